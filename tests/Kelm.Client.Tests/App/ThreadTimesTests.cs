using Kelm.Playtest;

namespace Kelm.Client.Tests;

public sealed class ThreadTimesTests
{
    // Ten of the ticks in which the system counts a process's time: enough to tell from their rounding, and little of a
    // processor taken from the tests beside it.
    private static readonly TimeSpan Spun = TimeSpan.FromMilliseconds(100);
    private static readonly TimeSpan Ending = TimeSpan.FromSeconds(30);

    // The start's list is compiled ahead on a thread that has ended by the lobby: its time is the process's still.
    [Fact]
    public void A_thread_that_has_ended_still_counts_in_the_process_s_time()
    {
        var before = ThreadTimes.Of(Environment.ProcessId);
        Assert.NotNull(before);
        var spinner = new Thread(() =>
        {
            for (var start = ThreadClock.Now; ThreadClock.Now - start < Spun; ) { }
        });
        spinner.Start();
        spinner.Join();

        // The process's time is counted in whole ticks of 10 ms, which leaves each reading up to two ticks short, and the
        // threads that run while the others are read make the living look longer: half the spin covers both, where a
        // thread's time lost at its end is all of it. The system lists a thread a moment longer than it runs, and on a
        // busy machine that moment can take a while.
        var grace = Spun.TotalSeconds / 2;
        var after = before;
        Poll.Until(
            () =>
            {
                after = ThreadTimes.Of(Environment.ProcessId)!;
                return after.Ended - before.Ended >= Spun.TotalSeconds - grace;
            },
            Ending
        );
        Assert.True(after.Total - before.Total >= Spun.TotalSeconds - grace, $"{before} then {after}");
        Assert.True(after.Ended - before.Ended >= Spun.TotalSeconds - grace, $"{before} then {after}");
        Assert.True(after.Main >= 0 && after.MainWaited >= 0 && after.Ended <= after.Total);
    }
}
