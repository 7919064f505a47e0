using System.Collections;
using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Kelm.Game;

/// <summary>Holds a record to its bounds as patches change it, one patch record's change at a time.</summary>
public interface IPatchGate
{
    /// <summary>A patch has replaced the whole record with <paramref name="root"/>.</summary>
    void Replaced(IMessage root);

    /// <summary>
    /// Makes one record's change of <paramref name="target"/>, as <see cref="GprotosyncAgent.Merge"/> would, and holds
    /// what it changed. The target is null when the record's path left the messages after going through some map
    /// entries.
    /// </summary>
    /// <param name="clear">The fields of the target that the record resets before its merge.</param>
    /// <param name="merge">The record's new values, a message of the target's type; null when it carries none.</param>
    /// <param name="entries">The map entries that the record's path went through, outermost first.</param>
    void Change(IMessage? target, IReadOnlyList<int> clear, IMessage? merge, IReadOnlyList<PathEntry> entries);

    /// <summary>A patch's records have all been applied.</summary>
    void Applied();
}

/// <summary>A map entry that a patch record's path goes through, and whether the path made it.</summary>
public readonly record struct PathEntry(FieldDescriptor Field, IDictionary Map, object Key, bool Created);
