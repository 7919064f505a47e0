/*
 * Switches the fog on from outside the battle and judges it by two points: the hero's own place
 * must be visible, and a spot where nobody stands must not. The manager is set up before the match
 * is asked for.
 */
namespace Kelm.Playtest;

/// <summary>Turns on the fog of war, which no battle does by itself, and walks the hero through it.</summary>
internal sealed class FogScenario : Scenario
{
    private static readonly Vector3 BetweenTheHalves = new(58, 0, 20);

    protected override PlayOptions Configure(PlayOptions options) => options with { IsOffline = true };

    protected override void Play(GameDriver game)
    {
        var fog = new FogOfWarMgr();
        game.Tap("btnSingleGame");
        game.Do(fog.Init);
        try
        {
            game.Tap("btnMatch");
            game.WaitForScreen(EViewType.ViewBattle);
            game.WaitUntil(() => BattleSystem.Instance.BattleTime > 1000, "the start");
            game.Key(Key.W, 2);
            game.Do(FOWSystem.instance.RenderImmediately);
            game.Do(FOWSystem.instance.RenderImmediately);
            game.Shot("fog");
            game.Expect(FOWSystem.instance.IsVisible(KeyboardPlayer.Place), "the hero to clear the fog around it");
            game.Expect(!FOWSystem.instance.IsVisible(BetweenTheHalves), "fog where nobody stands");
        }
        finally
        {
            // In the finally block, so that a failed wait or expectation still releases the fog
            // that Init set up.
            game.Do(fog.Release);
        }
    }
}
