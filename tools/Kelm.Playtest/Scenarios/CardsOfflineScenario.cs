using Kelm.Data;

namespace Kelm.Playtest;

/// <summary>Offline every hero and card can be tried, and the chosen level is remembered.</summary>
internal sealed class CardsOfflineScenario : Scenario
{
    protected override PlayOptions Configure(PlayOptions options) => options with { IsOffline = true };

    protected override void Play(GameDriver game)
    {
        var page = new HeroPage(game);
        game.Tap("btnSingleGame");
        page.Open();
        page.Step("btnNextHero", "Gumbo");
        page.SwitchGroup("toggleCardGroupThree", "Group 3");
        page.Rename("Shells");
        page.SelectSpare();
        page.UseSelected();
        page.PutInto(2);

        var level = Table.Instance.GetLevels()[1];
        game.Tap("dropdownLevels");
        game.Shot("levels", settleSeconds: 2);
        game.TapText(level.Des);
        game.ExpectEqual(level.Id, LocalBattleSimulator.Instance.LevelId, "the practice level");

        game.Restart();
        game.Tap("btnSingleGame");
        page.Open();
        game.ExpectEqual(level.Id, LocalBattleSimulator.Instance.LevelId, "the practice level after a restart");
    }
}
