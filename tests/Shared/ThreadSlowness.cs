using System.Diagnostics;

namespace Kelm.Tests;

/// <summary>
/// How many times longer than their own work a process's threads, or those of one name, have taken since this was
/// made: what they ran and waited for a processor, over what they ran, as far as the machine has processors to run
/// them at once. A busy machine gives a thread a share of the processor that no fixed wait allows for, while what the
/// thread does is the same.
/// </summary>
/// <param name="thread">The threads' name; every thread of the process when null.</param>
internal sealed partial class ThreadSlowness(int process, string? thread = null)
{
    private readonly Dictionary<int, (long Run, long Waited)> mFrom = ThreadTimes(process, thread);
    private readonly long mSince = Stopwatch.GetTimestamp();

    /// <summary>At least 1, and 1 while the threads have not run.</summary>
    public double Factor() => Measure().Factor;

    /// <summary>What the threads have run since, and the factor, in words.</summary>
    public string Say()
    {
        var (ran, _, factor) = Measure();
        return $"ran {ran.TotalSeconds:F3} s and took {factor:F1} times that";
    }

    /// <summary>What the threads have run since, the processors that they had on average, and the factor.</summary>
    public (TimeSpan Ran, double Had, double Factor) Measure()
    {
        long ran = 0;
        long waited = 0;
        // Each thread from where it stood, or from its start; one that has ended since is not counted.
        foreach (var (id, now) in ThreadTimes(process, thread))
        {
            var from = mFrom.GetValueOrDefault(id);
            ran += now.Run - from.Run;
            waited += now.Waited - from.Waited;
        }

        var wall = Math.Max(1, Stopwatch.GetElapsedTime(mSince).TotalSeconds * 1e9);
        var ready = Math.Min(ran + waited, wall * Environment.ProcessorCount);
        return (TimeSpan.FromTicks(ran / 100), ran / wall, ran <= 0 ? 1 : Math.Max(1, ready / ran));
    }

    /// <summary>
    /// What each thread of a process, or each of them with that name, has run so far and how long it was ready to run
    /// yet waited for a processor, in nanoseconds, from the scheduler; by thread id. A thread that has ended is not
    /// there, and a process that has ended has none.
    /// </summary>
    public static Dictionary<int, (long Run, long Waited)> ThreadTimes(int process, string? name = null)
    {
        Dictionary<int, (long Run, long Waited)> times = [];
        string[] tasks;
        try
        {
            tasks = Directory.GetDirectories($"/proc/{process}/task");
        }
        catch (DirectoryNotFoundException)
        {
            return times;
        }

        foreach (var task in tasks)
        {
            try
            {
                if (name is not null && File.ReadAllText(Path.Combine(task, "comm")).Trim() != name)
                {
                    continue;
                }

                var fields = File.ReadAllText(Path.Combine(task, "schedstat")).Split(' ');
                times[int.Parse(Path.GetFileName(task))] = (long.Parse(fields[0]), long.Parse(fields[1]));
            }
            catch (IOException)
            {
                // A thread that has ended since the folder was listed.
            }
        }

        return times;
    }
}
