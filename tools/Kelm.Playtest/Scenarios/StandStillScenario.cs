namespace Kelm.Playtest;

/// <summary>
/// A ranked battle in which the player stands where the hero starts and touches nothing, as the tutorial teaches: the
/// hero's automatic attack fights what comes into its ring, and no robot takes the hero before the battle is over.
/// </summary>
internal sealed class StandStillScenario : Scenario
{
    private const double LongestBattle = 1200;

    /// <summary>A minute in, the shot shows the hero still standing as the player left it.</summary>
    private const double ShotSeconds = 60;

    protected override void Play(GameDriver game)
    {
        game.SignIn();
        game.Tap("btnMatch");
        game.WaitForScreen(EViewType.ViewBattle, 60);
        game.WaitForClose(EViewType.ViewBattleStart);
        var start = game.Seconds;

        var isHandedOver = false;
        bool HasEnded() => (isHandedOver = KeyboardPlayer.Hero.IsAiControl) || KeyboardPlayer.IsOver;
        if (!game.TryWaitUntil(HasEnded, ShotSeconds))
        {
            game.Shot("standing");
        }
        game.TryWaitUntil(HasEnded, LongestBattle);
        game.Report("battle_seconds", game.Seconds - start);
        game.Expect(!isHandedOver, $"the hero still the player's {game.Seconds - start:0} s into the battle");
        game.Expect(KeyboardPlayer.IsOver, "the end of the battle");
        game.Expect(!game.IsOpen(EViewType.ViewBattleAIContolTips), "no word of a robot playing for the player");

        var own = BattleSystem
            .Instance.SettlementDataSystem?.GetBattleStatistics()
            ?.FighterStatistics.FirstOrDefault(fighter => fighter.Uid == PlayerSystem.Instance.GetUID());
        var damage = own?.FighterBattleInfo?.SoliderDamage ?? 0;
        game.Report("soldier_damage", damage);
        game.Expect(damage > 0, "the automatic attack to have fought");
        game.WaitForScreen(EViewType.ViewScoreSettlement, 30);
    }
}
