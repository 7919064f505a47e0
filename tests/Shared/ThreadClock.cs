using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Kelm.Tests;

/// <summary>
/// The time that the calling thread has run on a processor, where the system tells it, else the time on the clock: on
/// a busy machine the clock also holds what others ran meanwhile, and whatever stopped the thread.
/// </summary>
internal static class ThreadClock
{
    private const int ThreadProcessorClock = 3;

    public static TimeSpan Now =>
        OperatingSystem.IsLinux() && ClockGetTime(ThreadProcessorClock, out var time) == 0
            ? TimeSpan.FromTicks(time.Seconds * TimeSpan.TicksPerSecond + time.Nanoseconds / 100)
            : Stopwatch.GetElapsedTime(0);

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }
}
