/*
 * Resolves enumeration names from the sources to their numbers, by comparing folded spellings
 * against the values of a descriptor.
 */
using Google.Protobuf.Reflection;

namespace Kelm.ContentBuild;

/// <summary>Finds enumeration values by name: in full or without their prefix, in any letter case.</summary>
internal static class EnumNames
{
    /// <summary>
    /// Schemas share files, and without Distinct a repeated file would make ToDictionary throw on
    /// its second copy of a type.
    /// </summary>
    private static readonly Dictionary<string, EnumDescriptor> Types = TableSet
        .Schemas.Values.SelectMany(schema => schema.Row.File.Dependencies.Append(schema.Row.File))
        .Distinct()
        .SelectMany(file => file.EnumTypes)
        .ToDictionary(type => type.Name);

    public static EnumDescriptor? FindType(string name) => Types.GetValueOrDefault(name);

    public static int Parse(EnumDescriptor type, Node name)
    {
        var wanted = Fold(name.AsText());
        var shared = SharedPrefix(type);
        // For a type Tone with TONE_KIND_LOW and TONE_KIND_HIGH, "low" is found through the shared
        // prefix, as TONEKINDLOW. The first declared match wins.
        string[] spellings = [wanted, Fold(type.Name) + wanted, Fold(shared) + wanted];
        if (type.Values.FirstOrDefault(value => spellings.Contains(Fold(value.Name))) is { } found)
        {
            return found.Number;
        }

        var known = type.Values.Select(value => value.Name[shared.Length..].TrimStart('_').ToLowerInvariant());
        throw name.Fail(
            $"{type.Name} has no value '{name}' (known: {string.Join(", ", known.Where(word => word != ""))})"
        );
    }

    private static string Fold(string name) => name.Replace("_", "").ToUpperInvariant();

    private static string SharedPrefix(EnumDescriptor type)
    {
        var words = type.Values.Select(value => value.Name.Split('_')).ToList();
        // Compares whole words, so MOVE_SLOW and MOVE_SLIDE share MOVE, not MOVE_SL. A name that
        // runs out of words gives null and ends the prefix.
        return string.Join(
            '_',
            words[0].TakeWhile((word, i) => words.All(other => other.ElementAtOrDefault(i) == word))
        );
    }
}
