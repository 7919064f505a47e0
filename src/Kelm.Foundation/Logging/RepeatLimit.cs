namespace Kelm.Common;

/// <summary>
/// Holds each kind of line to its first few: the rest are counted, and the count is told as it grows tenfold and once
/// more when the output ends, with the last line of the kind, so that a flood of one complaint costs a few lines.
/// </summary>
public sealed class RepeatLimit
{
    /// <summary>How many lines of one kind go through; the rest are counted.</summary>
    public const int LinesPerKind = 10;

    // Beyond this many kinds, every new kind is counted as one.
    private const int MaxKinds = 512;
    private const string OtherKind = "Lines of other kinds";

    private readonly Dictionary<string, Kind> mKinds = [];

    /// <summary>Not safe for concurrent calls: its writer holds a lock around it.</summary>
    /// <returns>What to write for the line: the line itself, a count in its place, or null for nothing.</returns>
    public string? Pass(string line)
    {
        var kindOf = LineKind.Of(line);
        if (!mKinds.TryGetValue(kindOf, out var kind))
        {
            if (mKinds.Count >= MaxKinds)
            {
                kindOf = OtherKind;
                kind = mKinds.GetValueOrDefault(kindOf);
            }
            kind ??= mKinds[kindOf] = new Kind();
        }

        kind.Count++;
        if (kind.Count <= LinesPerKind)
        {
            return line;
        }

        kind.Last = Cut(line, LineKind.Length);
        return LineKind.IsPowerOfTen(kind.Count) ? Told(kind, "so far") : null;
    }

    /// <summary>The counts of the kinds that went past their few, where that was not just told; every kind starts afresh.</summary>
    public List<string> TakeCounts()
    {
        List<string> counts =
        [
            .. mKinds
                .Values.Where(kind => kind.Count > LinesPerKind && !LineKind.IsPowerOfTen(kind.Count))
                .Select(kind => Told(kind, "in all")),
        ];
        mKinds.Clear();
        return counts;
    }

    /// <summary>The line held to a length, cut on a whole character.</summary>
    public static string Cut(string line, int length)
    {
        if (line.Length <= length)
        {
            return line;
        }

        var end = char.IsHighSurrogate(line[length - 1]) ? length - 1 : length;
        return $"{line[..end]}…";
    }

    private static string Told(Kind kind, string when) =>
        $"{kind.Count} lines of this kind {when}, of which the first {LinesPerKind} are written; the last: {kind.Last}";

    private sealed class Kind
    {
        public int Count;
        public string Last = "";
    }
}
