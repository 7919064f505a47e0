using System.Text;
using YamlDotNet.Serialization;
using YamlDotNet.Serialization.NamingConventions;

namespace Kelm.LocalServer;

/// <summary>
/// The YAML reader's underscored names, <c>completion_value</c> for <c>CompletionValue</c> and back, worked out by
/// hand: the reader's own convention runs two regular expressions for every property and every enumeration value that
/// it reads, calls enough to have the server's start compile their matching code again. A name that is not plain
/// ASCII, or an empty one, is left to it.
/// </summary>
internal sealed class UnderscoredNames : INamingConvention
{
    public static readonly UnderscoredNames Instance = new();

    private static readonly INamingConvention Library = UnderscoredNamingConvention.Instance;

    private UnderscoredNames() { }

    /// <summary>
    /// A property's name in the files: its first letter lowered, each separator and the letter after it joined into that
    /// letter raised, the first letter lowered again, and then each capital lowered behind an underscore.
    /// </summary>
    public string Apply(string value)
    {
        if (!IsPlain(value))
        {
            return Library.Apply(value);
        }

        var joined = Joined(char.ToLowerInvariant(value[0]) + value[1..]);
        var name = new StringBuilder(joined.Length + 8);
        name.Append(char.ToLowerInvariant(joined[0]));
        foreach (var c in joined.AsSpan(1))
        {
            if (char.IsAsciiLetterUpper(c))
            {
                name.Append('_').Append(char.ToLowerInvariant(c));
            }
            else
            {
                name.Append(c);
            }
        }

        return name.ToString();
    }

    /// <summary>An enumeration's member for a name in the files: each separator joined into the letter after it, raised.</summary>
    public string Reverse(string value)
    {
        if (!IsPlain(value))
        {
            return Library.Reverse(value);
        }

        var joined = Joined(value);
        return char.ToUpperInvariant(joined[0]) + joined[1..];
    }

    // Empty names and others fail or differ as the reader's own make them.
    private static bool IsPlain(string value) => value.Length > 0 && Ascii.IsValid(value);

    /// <summary>Each underscore or hyphen followed by a letter, of either case, replaced by that letter raised.</summary>
    private static string Joined(string value)
    {
        var joined = new StringBuilder(value.Length);
        for (var i = 0; i < value.Length; i++)
        {
            if (value[i] is '_' or '-' && i + 1 < value.Length && char.IsAsciiLetter(value[i + 1]))
            {
                joined.Append(char.ToUpperInvariant(value[++i]));
            }
            else
            {
                joined.Append(value[i]);
            }
        }

        return joined.ToString();
    }
}
