using System.Globalization;

namespace Kelm.Playtest;

/// <summary>
/// The processor time, in seconds, that the other processes of a process's session have spent so far, by process. The
/// system shares its processors between sessions before it shares a session's part between its threads, so whatever
/// else runs in the game's session, such as the display and the program that watches the game, runs on the game's
/// part of the machine.
/// </summary>
/// <remarks>Read from the system's account of each process, so only where there is one (Linux).</remarks>
public sealed class SessionTimes
{
    // The system counts a process's time in ticks of its user clock, which is a hundred a second wherever it runs.
    private const double TicksPerSecond = 100;

    private readonly Dictionary<int, double> mSeconds;

    private SessionTimes(Dictionary<int, double> seconds) => mSeconds = seconds;

    /// <summary>The other processes of the process's session now; none where the system keeps no such account.</summary>
    public static SessionTimes? Of(int process)
    {
        if (Read(process) is not { } game)
        {
            return null;
        }

        Dictionary<int, double> seconds = [];
        foreach (var folder in Directory.EnumerateDirectories("/proc"))
        {
            if (
                int.TryParse(Path.GetFileName(folder), NumberStyles.None, CultureInfo.InvariantCulture, out var other)
                && other != process
                && Read(other) is { } stat
                && stat.Session == game.Session
            )
            {
                seconds[other] = stat.Seconds;
            }
        }
        return new(seconds);
    }

    /// <summary>
    /// What the session's other processes spent between <paramref name="before"/> and this reading: a process that began
    /// meanwhile counts whole, and one that ended meanwhile not at all.
    /// </summary>
    public double Since(SessionTimes before) =>
        mSeconds.Sum(process => process.Value - before.mSeconds.GetValueOrDefault(process.Key));

    // A process's session, and the seconds that it has run; none once it has gone.
    private static (int Session, double Seconds)? Read(int process)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{process}/stat");
            // The fields after the name, which is in brackets and may hold spaces and brackets of its own.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return (
                int.Parse(fields[3], CultureInfo.InvariantCulture),
                (
                    long.Parse(fields[11], CultureInfo.InvariantCulture)
                    + long.Parse(fields[12], CultureInfo.InvariantCulture)
                ) / TicksPerSecond
            );
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
