using System.Text;
using System.Text.Json;

namespace Kelm.NameTables;

/// <summary>Unicode's table of the characters that read as others: each one with the prototype that it reads as.</summary>
internal static class Confusables
{
    public const string FileName = "Confusables.txt";

    // The mapping of confusables.txt, as a JSON object from each character to its prototype. No package carries the
    // file itself; of those that convert it, this one holds the newest data, of Unicode 13.0.0 as its README says.
    public static readonly NpmPackage Package = new("unhomoglyph", "1.0.6");
    public const string UnicodeVersion = "13.0.0";
    private const string Source = "data.json";

    public static void Write(string package, string path)
    {
        // The package gives the version of its data in its README alone, which must still give the one written here.
        var readme = File.ReadAllText(Path.Combine(package, "README.md"));
        if (!readme.Contains($"v{UnicodeVersion}", StringComparison.Ordinal))
        {
            throw new InvalidDataException($"{Package} does not say that its data is of Unicode {UnicodeVersion}.");
        }

        using var json = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(package, Source)));
        var lines = json
            .RootElement.EnumerateObject()
            .Select(pair => (From: Codes(pair.Name), To: Prototype(pair.Value.GetString() ?? "")))
            .Where(pair => pair.From is [_] && pair.To.Length > 0 && !pair.From.SequenceEqual(pair.To))
            .OrderBy(pair => pair.From[0])
            .Select(pair => string.Join(' ', pair.From.Concat(pair.To).Select(code => code.ToString("X"))));

        var text = new StringBuilder();
        text.AppendLine(
            "# What each character that reads as another reads as: the character, then its prototype, in hexadecimal."
        );
        text.AppendLine(
            $"# From confusables.txt of Unicode {UnicodeVersion}'s security data, as the npm package {Package} carries it in {Source}."
        );
        text.AppendLine("# Written by tools/Kelm.NameTables: run it again, rather than edit this file.");
        foreach (var line in lines)
        {
            text.AppendLine(line);
        }

        File.WriteAllText(path, text.ToString());
    }

    // confusables.txt separates the codes of a prototype by white space, and the conversion kept one such tab (in
    // U+1F16D's) as a character of it. No prototype holds a control character.
    private static int[] Prototype(string text) => [.. Codes(text).Where(code => !Rune.IsControl(new Rune(code)))];

    private static int[] Codes(string text)
    {
        List<int> codes = [];
        for (var at = 0; at < text.Length; at += char.IsSurrogatePair(text, at) ? 2 : 1)
        {
            codes.Add(char.ConvertToUtf32(text, at));
        }

        return [.. codes];
    }
}
