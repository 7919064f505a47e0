/*
 * Reads the package's UnicodeData.json and writes two text tables of full character
 * decompositions, one row per character. Write first gathers every entry's mapping and combining
 * class into two dictionaries, which its local functions then share. For each row, WriteTable has
 * Whole expand the character recursively and Ordered sort the marks of the result. The
 * dictionaries must be complete before the first table is written, since a part may have its own
 * entry anywhere in the data.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Kelm.NameTables;

/// <summary>
/// What each character decomposes into, whole: once by its canonical decompositions alone, and once by its
/// compatibility decompositions as well, each part decomposed again and the marks in their canonical order.
/// </summary>
internal static class Decompositions
{
    public const string CompatibilityName = "Decompositions.txt";
    public const string CanonicalName = "CanonicalDecompositions.txt";

    // The same package as the scripts'.
    private const string UnicodeVersion = "17.0.0";

    public static void Write(string package, string compatibilityPath, string canonicalPath)
    {
        using var json = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(package, "UnicodeData.json")));
        Dictionary<int, (bool Canonical, int[] Parts)> mappings = [];
        Dictionary<int, int> classes = [];
        foreach (var entry in json.RootElement.GetProperty("UnicodeData").EnumerateArray())
        {
            var code = Hex(Text(entry, "codepoint"));
            // An entry without this property, or with a null one, stops the run before either file
            // is written.
            classes[code] = int.Parse(Text(entry, "canonicalCombiningClass"), CultureInfo.InvariantCulture);
            if (entry.TryGetProperty("characterDecompositionMapping", out var mapping))
            {
                // A compatibility decomposition starts with its kind in angle brackets, such as "<compat>".
                var fields = (mapping.GetString() ?? "").Split(' ');
                // "<compat> 0020 0308" gives canonical false and the parts 20 and 308; "0055 0308"
                // has no kind to skip, so both fields are parsed.
                var canonical = !fields[0].StartsWith('<');
                mappings[code] = (canonical, [.. fields.Skip(canonical ? 0 : 1).Select(Hex)]);
            }
        }

        // A code with no usable mapping stands for itself, which ends the recursion: 1D5 gives DC
        // 304, and DC gives 55 308, so the whole is 55 308 304. With canonicalOnly, a
        // compatibility mapping met on the way is left unexpanded.
        int[] Whole(int code, bool canonicalOnly) =>
            mappings.TryGetValue(code, out var mapping) && (mapping.Canonical || !canonicalOnly)
                ? [.. mapping.Parts.SelectMany(part => Whole(part, canonicalOnly))]
                : [code];

        // Each run of marks sorted by class, keeping the order of those of one class.
        int[] Ordered(int[] codes)
        {
            var ordered = codes.ToArray();
            for (var start = 0; start < ordered.Length; start++)
            {
                var end = start;
                // A code of class 0, or one with no entry, ends the run and is never moved.
                while (end < ordered.Length && classes.GetValueOrDefault(ordered[end]) != 0)
                {
                    end++;
                }

                if (end > start + 1)
                {
                    // OrderBy is stable, which Array.Sort is not: 301 (class 230) then 323 (class
                    // 220) swap, but two marks of class 230 stay as they were.
                    var run = ordered[start..end].OrderBy(code => classes[code]).ToArray();
                    run.CopyTo(ordered, start);
                }

                // The code at end has class 0 or is past the array, so the loop's own increment
                // may skip it.
                start = end;
            }

            return ordered;
        }

        void WriteTable(string path, bool canonicalOnly, string what)
        {
            var text = new StringBuilder();
            text.AppendLine($"# How each character that has {what} reads, after the Unicode Character Database");
            text.AppendLine(
                $"# {UnicodeVersion}: the character, then the characters that it decomposes into, all in hexadecimal."
            );
            text.AppendLine(
                $"# Hangul syllables are left out; they decompose by rule. From UnicodeData.txt, as the npm package"
            );
            text.AppendLine(
                $"# {Scripts.Package} carries it. Written by tools/Kelm.NameTables: run it again, rather than edit this file."
            );
            foreach (var (code, mapping) in mappings.OrderBy(pair => pair.Key))
            {
                // The same test as in Whole, so the compatibility table also holds the characters
                // whose mapping is canonical.
                if (mapping.Canonical || !canonicalOnly)
                {
                    var parts = Ordered(Whole(code, canonicalOnly));
                    text.AppendLine(string.Join(' ', parts.Prepend(code).Select(part => part.ToString("X"))));
                }
            }

            File.WriteAllText(path, text.ToString());
        }

        WriteTable(compatibilityPath, canonicalOnly: false, "a compatibility decomposition");
        WriteTable(canonicalPath, canonicalOnly: true, "a canonical decomposition");
    }

    private static string Text(JsonElement entry, string property) =>
        entry.GetProperty(property).GetString() ?? throw new InvalidDataException($"No {property} in {entry}.");

    private static int Hex(string text) => int.Parse(text, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
}
