using System.Diagnostics;

namespace Kelm.Tests;

/// <summary>
/// Waits for what another thread or process brings about by looking at it now and then, sleeping in between. A spin
/// keeps a processor busy for the whole wait, mostly in the system's yield: in a run that keeps every processor busy
/// that is taken from the very work waited for, and a look that reads the system's files, as a process's memory map,
/// costs the system more each time.
/// </summary>
internal static class Poll
{
    /// <summary>How long a look waits for the next: short beside the waits of seconds that these are.</summary>
    public static readonly TimeSpan Interval = TimeSpan.FromMilliseconds(20);

    /// <returns>Whether the condition held within the time, looked at once more as the time ends.</returns>
    public static bool Until(Func<bool> condition, TimeSpan within)
    {
        var since = Stopwatch.GetTimestamp();
        while (!condition())
        {
            var left = within - Stopwatch.GetElapsedTime(since);
            if (left <= TimeSpan.Zero)
            {
                return false;
            }

            Thread.Sleep(left < Interval ? left : Interval);
        }
        return true;
    }
}
