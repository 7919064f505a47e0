using System.Diagnostics;
using Kelm.Playtest;

namespace Kelm.Client.Tests;

public sealed class SessionTimesTests
{
    // Ten of the ticks in which the system counts a process's time.
    private static readonly TimeSpan Spun = TimeSpan.FromMilliseconds(100);

    // What runs in the game's session shares the game's part of the machine; what runs in a session of its own does not.
    [Fact]
    public void Only_the_processes_of_the_game_s_own_session_count()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        using var beside = Process.Start("sleep", ["60"]);
        using var alone = Process.Start("setsid", ["sh", "-c", "while :; do :; done"]);
        try
        {
            var besideBefore = SessionTimes.Of(beside.Id);
            var aloneBefore = SessionTimes.Of(alone.Id);
            Assert.NotNull(besideBefore);
            Assert.NotNull(aloneBefore);
            // This process is in the first one's session, and the spinning one runs meanwhile in its own.
            for (var start = ThreadClock.Now; ThreadClock.Now - start < Spun; ) { }

            // The process's time is counted in whole ticks of 10 ms, which leaves each reading up to two ticks short.
            Assert.True(SessionTimes.Of(beside.Id)!.Since(besideBefore) >= Spun.TotalSeconds / 2);
            Assert.Equal(0, SessionTimes.Of(alone.Id)!.Since(aloneBefore));
        }
        finally
        {
            beside.Kill();
            alone.Kill();
        }
    }
}
