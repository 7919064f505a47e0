using System.Collections;
using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Kelm.Game;

/// <summary>
/// Holds everything that a server sends to the game's bounds before any system or screen sees it: each text to its
/// field's length, cut on a whole character, each list and map to its field's count, keeping the first entries, and
/// entries of ids that the tables do not know dropped. It walks a message by its schema, so a field added later is held
/// to the bound of its kind. What it cuts is counted a message at a time and logged once a sign-in with the count.
/// </summary>
public static class ServerGate
{
    private static readonly HashSet<string> mReported = [];

    /// <summary>Forgets what was logged, so that the next sign-in's cuts are told again.</summary>
    public static void Reset() => mReported.Clear();

    /// <summary>Holds <paramref name="message"/> and all it holds to their bounds, in place.</summary>
    public static void Admit(IMessage? message)
    {
        if (message is null)
        {
            return;
        }

        var cuts = new Dictionary<string, int>();
        Walk(message, cuts);
        foreach (var (what, count) in cuts)
        {
            if (mReported.Add(what))
            {
                SLogger.WarningFormat(
                    "The server sent {0} {1} past the game's bounds; the game keeps to them",
                    count,
                    what
                );
            }
        }
    }

    /// <summary>Tells once a sign-in that something the server sent was left out for a fault the schema cannot show.</summary>
    public static void Refuse(string what)
    {
        if (mReported.Add(what))
        {
            SLogger.WarningFormat("The server sent {0}; the game leaves them out", what);
        }
    }

    private static void Walk(IMessage message, Dictionary<string, int> cuts)
    {
        foreach (var field in message.Descriptor.Fields.InDeclarationOrder())
        {
            if (field.IsMap)
            {
                WalkMap(field, (IDictionary)field.Accessor.GetValue(message), cuts);
            }
            else if (field.IsRepeated)
            {
                WalkList(field, (IList)field.Accessor.GetValue(message), cuts);
            }
            else if (field.FieldType == FieldType.String)
            {
                var text = (string)field.Accessor.GetValue(message);
                var cut = ServerText.Cut(text, ServerBounds.TextOf(field));
                if (cut.Length != text.Length)
                {
                    field.Accessor.SetValue(message, cut);
                    Count(cuts, $"texts of {field.FullName}", 1);
                }
            }
            else if (field.FieldType == FieldType.Message && field.Accessor.GetValue(message) is IMessage inner)
            {
                Walk(inner, cuts);
            }
        }
    }

    private static void WalkMap(FieldDescriptor field, IDictionary map, Dictionary<string, int> cuts)
    {
        var sent = map.Count;
        if (sent == 0)
        {
            return;
        }

        if (ServerBounds.KnownOf(field) is { } known)
        {
            var unknown = map.Keys.Cast<object>().Where(key => !known.Admits(key, map[key]!)).ToList();
            foreach (var key in unknown)
            {
                map.Remove(key);
            }

            Count(cuts, $"unknown {known.What}", unknown.Count);
        }

        var most = ServerBounds.CountOf(field);
        if (map.Count > most)
        {
            var extra = map
                .Keys.Cast<object>()
                .OrderBy(key => !ServerBounds.IsKeptFirst(field, key))
                .Skip(most)
                .ToList();
            Count(cuts, ServerBounds.ListName(field), sent);
            foreach (var key in extra)
            {
                map.Remove(key);
            }
        }

        var value = field.MessageType.FindFieldByNumber(2);
        if (value.FieldType == FieldType.Message)
        {
            foreach (var entry in map.Values)
            {
                Walk((IMessage)entry, cuts);
            }
        }
        else if (value.FieldType == FieldType.String)
        {
            var bound = ServerBounds.TextOf(value);
            foreach (var key in map.Keys.Cast<object>().Where(key => ((string)map[key]!).Length > bound).ToList())
            {
                map[key] = ServerText.Cut((string)map[key]!, bound);
                Count(cuts, $"texts of {field.FullName}", 1);
            }
        }
    }

    private static void WalkList(FieldDescriptor field, IList list, Dictionary<string, int> cuts)
    {
        var sent = list.Count;
        if (sent == 0)
        {
            return;
        }

        if (ServerBounds.KnownOf(field) is { } known)
        {
            var dropped = 0;
            for (var index = list.Count - 1; index >= 0; index--)
            {
                if (!known.Admits(list[index]!, list[index]!))
                {
                    list.RemoveAt(index);
                    dropped++;
                }
            }

            Count(cuts, $"unknown {known.What}", dropped);
        }

        var most = ServerBounds.CountOf(field);
        if (list.Count > most)
        {
            Count(cuts, ServerBounds.ListName(field), sent);
            while (list.Count > most)
            {
                list.RemoveAt(list.Count - 1);
            }
        }

        if (field.FieldType == FieldType.Message)
        {
            foreach (var element in list)
            {
                Walk((IMessage)element, cuts);
            }
        }
        else if (field.FieldType == FieldType.String)
        {
            var bound = ServerBounds.TextOf(field);
            for (var index = 0; index < list.Count; index++)
            {
                var text = (string)list[index]!;
                if (text.Length > bound)
                {
                    list[index] = ServerText.Cut(text, bound);
                    Count(cuts, $"texts of {field.FullName}", 1);
                }
            }
        }
    }

    private static void Count(Dictionary<string, int> cuts, string what, int count)
    {
        if (count > 0)
        {
            cuts[what] = cuts.GetValueOrDefault(what) + count;
        }
    }
}
