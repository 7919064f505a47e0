/*
 * Reads the calling thread's processor time through libc, turning a failed call or missing library
 * into a plain "no reading" instead of an exception.
 */
using System.Runtime.InteropServices;

namespace Kelm.Transport;

/// <summary>How long the calling thread has run on a processor, where the system tells it.</summary>
internal static class ThreadClock
{
    private const int ThreadCpuTime = 3;

    public static bool IsAvailable { get; } = OperatingSystem.IsLinux() && TryRead(out _);

    /// <summary>
    /// Two failed readings differ by zero, so ThreadWaits.Count then counts the step's whole
    /// elapsed time as waiting.
    /// </summary>
    public static TimeSpan Elapsed() => TryRead(out var elapsed) ? elapsed : TimeSpan.Zero;

    private static bool TryRead(out TimeSpan elapsed)
    {
        elapsed = TimeSpan.Zero;
        try
        {
            if (clock_gettime(ThreadCpuTime, out var time) != 0)
            {
                return false;
            }
            // A tick is 100 ns, so 2 s and 350 ns give 20,000,003 ticks, the remainder being
            // dropped.
            elapsed = TimeSpan.FromTicks(time.Seconds * TimeSpan.TicksPerSecond + time.Nanoseconds / 100);
            return true;
        }
        catch (Exception error) when (error is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Timespec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int clock_gettime(int clock, out Timespec time);
}
