namespace Kelm.Playtest;

/// <summary>A duel whose guest is killed in mid-battle. Its new process catches up, plays on and finishes in step.</summary>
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
        return StartGuest(game);
    }
}
