using System.Globalization;

namespace Kelm.LocalServer;

/// <summary>
/// Reads a table of characters that the server carries within itself: a line a character, in hexadecimal, then what
/// belongs to it, with lines of "#" for comments. The tables are written from Unicode's data, and say from which.
/// </summary>
internal static class CodeTable
{
    /// <summary>Each line's first code, with what follows it as text.</summary>
    public static Dictionary<int, string> ReadMapping(string name) =>
        Lines(name)
            .Select(fields => fields.Select(Code).ToArray())
            .ToDictionary(codes => codes[0], codes => string.Concat(codes[1..].Select(char.ConvertFromUtf32)));

    /// <summary>The fields of each line, split at spaces.</summary>
    public static IEnumerable<string[]> Lines(string name)
    {
        using var stream = typeof(CodeTable).Assembly.GetManifestResourceStream(name)
            ?? throw new InvalidDataException($"{name} is missing from the server.");
        using var reader = new StreamReader(stream);
        while (reader.ReadLine() is { } line)
        {
            if (line is not (['#', ..] or ""))
            {
                yield return line.Split(' ');
            }
        }
    }

    public static int Code(string hex) => int.Parse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
}
