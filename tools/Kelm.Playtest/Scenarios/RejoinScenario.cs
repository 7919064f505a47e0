using System.Diagnostics;

namespace Kelm.Playtest;

/// <summary>
/// A duel whose guest is killed in mid-battle. Its new process catches up, plays on and finishes in step. It reports
/// how long the new process took from its start to the fight: starting, signing in, loading and replaying what it missed.
/// </summary>
internal sealed class RejoinScenario : DuelScenario
{
    private const int KillFrame = 900;

    protected override GuestProcess Interrupt(GameDriver game, BattleWitness witness, GuestProcess guest)
    {
        var isRunning = new KeyboardPlayer(game).FightUntil(
            () => witness.Frame > KillFrame && witness.CountPlayersSince(0) == 2,
            Patience
        );
        game.Expect(isRunning, "the battle to last until the kill");
        guest.Kill();
        var started = Stopwatch.GetTimestamp();
        // At the game's own pace while the new process starts, signs in and loads, as long as a busy machine takes: at
        // speed, the rest of the battle would pass in less time than that.
        var clock = (FastClock)game.Options.UdpServerClock!;
        clock.Speed = 1;
        var second = StartGuest(game);
        try
        {
            second.WaitForLine(game, DuelGuestScenario.Fighting, Patience);
        }
        catch
        {
            second.Dispose();
            throw;
        }
        game.Report("catch_up_seconds", Stopwatch.GetElapsedTime(started).TotalSeconds);
        clock.Speed = Speed;
        return second;
    }
}
