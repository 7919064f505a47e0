namespace Kelm.LocalServer;

/// <summary>
/// Tells a name written as people write, in one script or in Latin beside one other, from one whose letters are drawn
/// from scripts that nobody writes together, as a name made to pass for another is.
/// </summary>
internal static class WritingScripts
{
    private const string ScriptsName = "Scripts.txt";
    private const string Latin = "Latn";

    // The names that stand for scripts used together: Han with the Japanese kana, with Bopomofo, and with Hangul.
    private const string Japanese = "Jpan";
    private const string Chinese = "Hanb";
    private const string Korean = "Kore";

    // Common and Inherited characters, such as digits, spaces and marks, go with any script.
    private static readonly HashSet<string> AnyScript = ["Zyyy", "Zinh"];

    // The scripts that Unicode recommends for identifiers, beside which Latin may stand; Cyrillic and Greek may not,
    // so many of their letters are drawn like Latin ones.
    private static readonly HashSet<string> Recommended =
    [
        "Arab",
        "Armn",
        "Beng",
        "Bopo",
        "Deva",
        "Ethi",
        "Geor",
        "Gujr",
        "Guru",
        "Hang",
        "Hani",
        "Hebr",
        "Hira",
        "Kana",
        "Knda",
        "Khmr",
        "Laoo",
        "Mlym",
        "Mymr",
        "Orya",
        "Sinh",
        "Taml",
        "Telu",
        "Thaa",
        "Thai",
        "Tibt",
        Japanese,
        Chinese,
        Korean,
    ];

    private static readonly string[][] Together =
    [
        [Latin, Japanese],
        [Latin, Chinese],
        [Latin, Korean],
    ];

    // The first code of each range in order, and the scripts of each range.
    private static readonly Lazy<(int[] Firsts, int[] Lasts, string[][] Scripts)> Ranges = new(ReadRanges);

    /// <summary>
    /// Whether the text mixes scripts beyond one script, Latin with the scripts of Chinese, Japanese or Korean, or Latin
    /// with one other recommended script but Cyrillic and Greek.
    /// </summary>
    public static bool IsMixed(string text)
    {
        List<string[]> sets = [];
        for (var at = 0; at < text.Length; at += char.IsSurrogatePair(text, at) ? 2 : 1)
        {
            if (ScriptsOf(char.ConvertToUtf32(text, at)) is { } scripts)
            {
                sets.Add(scripts);
            }
        }

        if (sets.Count == 0 || sets.Skip(1).Aggregate(sets[0].AsEnumerable(), Enumerable.Intersect).Any())
        {
            return false;
        }

        bool IsCoveredBy(string[] cover) => sets.TrueForAll(scripts => scripts.Intersect(cover).Any());
        return !Array.Exists(Together, IsCoveredBy)
            && !sets.SelectMany(scripts => scripts)
                .Distinct()
                .Any(other => Recommended.Contains(other) && IsCoveredBy([Latin, other]));
    }

    /// <summary>
    /// Whether every character of the text is one that the look-alike data knows: the table leaves out those that
    /// Unicode assigned after it, so a letter of a newer script, which could be drawn like any other, is not taken.
    /// </summary>
    public static bool IsCovered(string text)
    {
        var (firsts, lasts, _) = Ranges.Value;
        for (var at = 0; at < text.Length; at += char.IsSurrogatePair(text, at) ? 2 : 1)
        {
            var code = char.ConvertToUtf32(text, at);
            var range = Array.BinarySearch(firsts, code);
            range = range >= 0 ? range : ~range - 1;
            if (range < 0 || code > lasts[range])
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The scripts that a character is used in, with those of the languages that use them together; null for any.</summary>
    private static string[]? ScriptsOf(int code)
    {
        var (firsts, lasts, scripts) = Ranges.Value;
        var at = Array.BinarySearch(firsts, code);
        at = at >= 0 ? at : ~at - 1;
        if (at < 0 || code > lasts[at])
        {
            return ["Zzzz"];
        }

        return scripts[at].Any(AnyScript.Contains) ? null : scripts[at];
    }

    private static (int[], int[], string[][]) ReadRanges()
    {
        var lines = CodeTable.Lines(ScriptsName).ToList();
        return (
            [.. lines.Select(fields => CodeTable.Code(fields[0]))],
            [.. lines.Select(fields => CodeTable.Code(fields[1]))],
            [.. lines.Select(fields => Augmented(fields[2..]))]
        );
    }

    private static string[] Augmented(string[] scripts)
    {
        List<string> all = [.. scripts];
        if (scripts.Contains("Hani"))
        {
            all.AddRange([Japanese, Chinese, Korean]);
        }

        if (scripts.Contains("Hira") || scripts.Contains("Kana"))
        {
            all.Add(Japanese);
        }

        if (scripts.Contains("Bopo"))
        {
            all.Add(Chinese);
        }

        if (scripts.Contains("Hang"))
        {
            all.Add(Korean);
        }

        return [.. all.Distinct()];
    }
}
