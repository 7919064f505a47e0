using System.Collections.Concurrent;
using Google.Protobuf.Reflection;
using Kelm.Bounds;

namespace Kelm.Data;

/// <summary>
/// The fixed bound that the schema writes beside a text, bytes, list or map field: its own number, the common
/// definition or kind that it names, or its kind's for a field that has none. Both ends read a field's bound here: the
/// game for what a server sends, the server for what a player sends.
/// </summary>
public static class SchemaBounds
{
    // Every enumeration that a bound may name: the kinds of bound and the common definitions.
    private static readonly Dictionary<string, EnumDescriptor> Enumerations = new[]
    {
        BoundsReflection.Descriptor,
        CommonDefReflection.Descriptor,
    }
        .SelectMany(file => file.EnumTypes)
        .ToDictionary(type => type.Name);

    private static readonly ConcurrentDictionary<FieldDescriptor, int> mMost = new();

    /// <summary>The most entries of a list or a map, UTF-16 units of a text, or bytes of a bytes field.</summary>
    public static int Most(FieldDescriptor field) => mMost.GetOrAdd(field, Read);

    /// <summary>The number that an enumeration value named "Enum.VALUE" stands for; null for a name of none.</summary>
    public static int? Number(string name) =>
        name.Split('.') is [var type, var value]
        && Enumerations.GetValueOrDefault(type)?.FindValueByName(value) is { } found
            ? found.Number
            : null;

    private static int Read(FieldDescriptor field)
    {
        var bound = field.GetOptions()?.GetExtension(BoundsExtensions.Bound) ?? new Bound();
        var kind = field.IsRepeated ? (int)Kind.List : (int)Kind.Line;
        return bound.By.Length > 0 ? Number(bound.By) ?? kind
            : bound.Most > 0 ? bound.Most
            : kind;
    }
}
