using System.Text;

namespace Kelm.Common;

/// <summary>
/// What makes log lines one kind: the line with its numbers left out, and cut, so that lines that differ only by an id
/// are counted together and a flood of one kind costs a lookup.
/// </summary>
public static class LineKind
{
    /// <summary>How much of a line makes its kind.</summary>
    public const int Length = 160;

    public static string Of(string line)
    {
        var text = line.AsSpan(0, Math.Min(line.Length, Length));
        var kind = new StringBuilder(text.Length);
        foreach (var letter in text)
        {
            if (!char.IsAsciiDigit(letter))
            {
                kind.Append(letter);
            }
            else if (kind.Length == 0 || kind[^1] != '#')
            {
                kind.Append('#');
            }
        }

        return kind.ToString();
    }

    /// <summary>Whether a count is told: each time it grows tenfold.</summary>
    public static bool IsPowerOfTen(int count)
    {
        if (count <= 0)
        {
            return false;
        }

        for (; count % 10 == 0; count /= 10) { }
        return count == 1;
    }
}
