using System.Diagnostics;

namespace Kelm.Transport;

/// <summary>
/// What the calling thread has waited for, such as the disk taking a flushed write, that its processor time does not
/// show; a <see cref="FlowServer"/> counts it in what a message cost, so that a client whose requests make the thread
/// wait is charged for the wait as for work.
/// </summary>
public static class ThreadWaits
{
    [ThreadStatic]
    private static long tWaited;

    /// <summary>All that this thread has waited so far.</summary>
    public static TimeSpan Total => TimeSpan.FromTicks(tWaited);

    /// <summary>Runs the step and counts, as this thread's wait, the time it took beyond what it ran on a processor.</summary>
    public static void Count(Action step)
    {
        var (from, ranFrom) = (Stopwatch.GetTimestamp(), ThreadClock.Elapsed());
        try
        {
            step();
        }
        finally
        {
            Add(Stopwatch.GetElapsedTime(from) - (ThreadClock.Elapsed() - ranFrom));
        }
    }

    /// <summary>Counts a wait of this thread's.</summary>
    public static void Add(TimeSpan waited)
    {
        if (waited > TimeSpan.Zero)
        {
            tWaited += waited.Ticks;
        }
    }
}
