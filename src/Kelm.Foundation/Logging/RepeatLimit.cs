namespace Kelm.Common;

/// <summary>
/// Holds each kind of line to its first few: the rest are counted, and the count is told as it grows tenfold and once
/// more when the output ends, with the last line of the kind, so that a flood of one complaint costs a few lines. A
/// flood keeps coming: a kind that has been quiet for a while starts afresh, so that what a long run does now and then,
/// such as a sign-in or a battle's start, is still written at its hundredth time.
/// </summary>
public sealed class RepeatLimit(TimeProvider? time = null)
{
    /// <summary>How many lines of one kind go through; the rest are counted.</summary>
    public const int LinesPerKind = 10;

    /// <summary>How long a kind has no line before its next lines go through again.</summary>
    public static readonly TimeSpan QuietTime = TimeSpan.FromMinutes(1);

    // Beyond this many kinds, every new kind is counted as one.
    private const int MaxKinds = 512;
    private const string OtherKind = "Lines of other kinds";

    private readonly TimeProvider mTime = time ?? TimeProvider.System;
    private readonly Dictionary<string, Kind> mKinds = [];

    /// <summary>Not safe for concurrent calls: its writer holds a lock around it.</summary>
    /// <param name="ended">
    /// The count of the kind's lines that were held back before it went quiet, where that was not told yet: to be
    /// written before the line.
    /// </param>
    /// <returns>What to write for the line: the line itself, a count in its place, or null for nothing.</returns>
    public string? Pass(string line, out string? ended)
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

        var now = mTime.GetUtcNow();
        ended = null;
        if (kind.Count > 0 && now - kind.LastAt >= QuietTime)
        {
            ended = IsUntold(kind) ? Told(kind, "in all") : null;
            kind.Count = 0;
        }

        kind.LastAt = now;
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
        List<string> counts = [.. mKinds.Values.Where(IsUntold).Select(kind => Told(kind, "in all"))];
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

    private static bool IsUntold(Kind kind) => kind.Count > LinesPerKind && !LineKind.IsPowerOfTen(kind.Count);

    private static string Told(Kind kind, string when) =>
        $"{kind.Count} lines of this kind {when}, of which the first {LinesPerKind} are written; the last: {kind.Last}";

    private sealed class Kind
    {
        public int Count;
        public string Last = "";
        public DateTimeOffset LastAt;
    }
}
