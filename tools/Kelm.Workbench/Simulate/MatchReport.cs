/*
 * Plays one robot match without a window and keeps its outcome and its cost. Play runs the match
 * and fills the record; the computed properties derive rates and names from it, and ToJson and
 * ToLine put them into one line of output each.
 */
using System.Diagnostics;
using System.Text.Json;
using Kelm.Battle;
using Kelm.Common;
using TeamFlag = ProtoComm.TeamFlag;

namespace Kelm.Workbench;

/// <summary>How one robot match went and what its frames cost. The result is null when it never ended.</summary>
internal sealed record MatchReport(
    int Level,
    int Seed,
    int Frames,
    BattleDataStatistics? Result,
    ulong Digest,
    IReadOnlyList<string> Errors,
    TimeSpan Elapsed,
    long Allocated
)
{
    public TimeSpan Duration => TimeSpan.FromSeconds((double)Frames / RobotMatch.FramesPerSecond);

    /// <summary>
    /// Two minutes of match computed in four seconds give 30.
    /// </summary>
    public double RealtimeRatio => Duration / Elapsed;

    /// <summary>
    /// Whole bytes, with the remainder dropped; it takes a match of at least one frame.
    /// </summary>
    public long BytesPerFrame => Allocated / Frames;

    public string Winner =>
        (TeamFlag?)Result?.WinTeamFlag switch
        {
            TeamFlag.TeamBlue => "blue",
            TeamFlag.TeamRed => "red",
            _ => "none",
        };

    public static MatchReport Play(int level, int seed)
    {
        // Opened before the battle, so that errors while it is set up are recorded too, and
        // disposed after it.
        using var log = new ErrorRecorder();
        using var battle = new HeadlessBattle(RobotMatch.Create(level, seed), recycleEvents: true);
        List<string> failures = [];
        // Read once the battle exists, so setting it up is not charged to the frames. The counter
        // covers this thread only.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        try
        {
            battle.PlayToResult(RobotMatch.MaxFrames);
        }
        catch (InvalidOperationException failure)
        {
            // Kept as an error of this match, so the series can go on; exceptions of other types
            // pass through and end it.
            failures.Add(failure.ToString());
        }
        clock.Stop();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        return new(
            level,
            seed,
            battle.Frames,
            battle.Result?.BattleDataStatistics,
            battle.Digest,
            [.. log.Errors, .. failures],
            clock.Elapsed,
            allocated
        );
    }

    /// <summary>
    /// The digest is written as 16 hex digits in a string, because many JSON readers lose the low
    /// digits of a 64-bit number.
    /// </summary>
    public string ToJson() =>
        JsonSerializer.Serialize(
            new
            {
                seed = Seed,
                frames = Frames,
                winner = Winner,
                digest = $"{Digest:x16}",
                errors = Errors.Count,
                realtime_ratio = Math.Round(RealtimeRatio, 1),
                bytes_per_frame = BytesPerFrame,
            }
        );

    public string ToLine()
    {
        // The base health of each team joined by colons, or empty for a match without a result.
        var score = string.Join(':', Result?.TeamBaseHealth.Select(team => team.TeamBaseHealth) ?? []);
        return $@"seed {Seed, 4}  level {Level}  {Duration:m\:ss}  {Winner, -4} {score, -5}  {Digest:x16}"
            + $"  {Errors.Count} errors  {RealtimeRatio, 5:F0}x real time  {BytesPerFrame} B/frame";
    }
}
