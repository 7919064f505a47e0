using System.Globalization;

namespace Kelm.Playtest;

/// <summary>
/// The processor time that a process has spent so far, in seconds, by its threads: all of it, threads that have ended
/// included; its main thread's, with the time that the main thread has waited ready to run for a processor; the
/// runtime's worker that compiles hot code again, its pool's threads and the software renderer's threads by their names;
/// and what threads that have ended spent, such as the one that compiles the start's list ahead.
/// </summary>
/// <remarks>Read from the system's account of each thread, so only where there is one (Linux).</remarks>
public sealed record ThreadTimes(
    double Total,
    double Main,
    double MainWaited,
    double TopTier,
    double Pool,
    double Renderer,
    double Ended
)
{
    // The names that the runtime and the software renderer give their threads, as the system keeps them, cut to 15
    // characters.
    private const string TopTierName = ".NET Tiered Com";
    private const string PoolName = ".NET TP Worker";
    private const string RendererName = "llvmpipe-";

    // The system counts a process's time in ticks of its user clock, which is a hundred a second wherever it runs.
    private const double TicksPerSecond = 100;

    /// <summary>The process's threads now; none once it has gone, or where the system keeps no such account.</summary>
    public static ThreadTimes? Of(int process)
    {
        try
        {
            // The process's own line holds what its ended threads spent; its threads' lines hold only the living ones.
            var fields = AfterName(File.ReadAllText($"/proc/{process}/stat"));
            var total = (Tick(fields[11]) + Tick(fields[12])) / TicksPerSecond;
            double main = 0,
                mainWaited = 0,
                topTier = 0,
                pool = 0,
                renderer = 0,
                living = 0;
            foreach (var thread in Directory.EnumerateDirectories($"/proc/{process}/task"))
            {
                if (Read(thread) is not var (name, ran, waited))
                {
                    // Ended while it was read: its time is in the process's.
                    continue;
                }

                living += ran;
                if (Path.GetFileName(thread) == process.ToString(CultureInfo.InvariantCulture))
                {
                    (main, mainWaited) = (ran, waited);
                }
                else if (name == TopTierName)
                {
                    topTier += ran;
                }
                else if (name == PoolName)
                {
                    pool += ran;
                }
                else if (name.StartsWith(RendererName, StringComparison.Ordinal))
                {
                    renderer += ran;
                }
            }
            // The process's ticks are counted whole, so that a few living threads' rounding shows as ended time.
            return new(total, main, mainWaited, topTier, pool, renderer, Math.Max(0, total - living));
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // A thread's name, and the seconds for which it has run and waited ready to run.
    private static (string Name, double Ran, double Waited)? Read(string thread)
    {
        try
        {
            var name = File.ReadAllText(Path.Combine(thread, "comm")).TrimEnd('\n');
            var times = File.ReadAllText(Path.Combine(thread, "schedstat")).Split(' ');
            return (name, Tick(times[0]) / 1e9, Tick(times[1]) / 1e9);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // The fields after a process's name, which is in brackets and may hold spaces and brackets of its own.
    private static string[] AfterName(string stat) => stat[(stat.LastIndexOf(')') + 2)..].Split(' ');

    private static long Tick(string field) => long.Parse(field, CultureInfo.InvariantCulture);
}
