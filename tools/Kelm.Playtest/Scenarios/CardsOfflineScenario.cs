/*
 * Plays with IsOffline set. It stores the tutorial battle's level as the selected one, opens the
 * hero page, and checks that the dropdown leaves that level out and the simulator falls back to
 * the first of the rest. It then edits card group 3, picks another level and restarts to find that
 * choice again. The stored level has to be written before the page opens, or the fallback is not
 * put to the test.
 */
using Kelm.Data;
using Proto.Storage;

namespace Kelm.Playtest;

/// <summary>
/// Offline every hero and card can be tried on the levels that end by themselves, and the chosen level is remembered.
/// </summary>
internal sealed class CardsOfflineScenario : Scenario
{
    private const int TutorialBattle = 1;

    protected override PlayOptions Configure(PlayOptions options) => options with { IsOffline = true };

    protected override void Play(GameDriver game)
    {
        var page = new HeroPage(game);
        game.Tap("btnSingleGame");
        // Without guide data the id is 0, and the filter below drops only a level numbered 0.
        var tutorialLevel = Table.Instance.GetGuideInitData(TutorialBattle)?.LevelId ?? 0;
        game.Do(() =>
            Storage
                .Instance.GetValue<DebugInfo>(GlobalStorageInfo.DebugInfoFieldNumber)
                ?.LocalSelectLevel = tutorialLevel
        );
        page.Open();
        var ordinary = Table.Instance.GetLevels().Where(level => level.Id != tutorialLevel).ToList();
        game.ExpectEqual(
            string.Join(", ", ordinary.Select(level => level.Des)),
            string.Join(", ", game.WaitForNode("dropdownLevels").GetComponent<DropDown>()?.Options ?? []),
            "the practice levels, without the tutorial's"
        );
        game.ExpectEqual(
            ordinary[0].Id,
            LocalBattleSimulator.Instance.LevelId,
            "the first level for a stored tutorial"
        );
        page.Step("btnNextHero", "Gumbo");
        page.SwitchGroup("toggleCardGroupThree", "Group 3");
        page.Rename("Shells");
        page.SelectSpare();
        page.UseSelected();
        page.PutInto(2);

        // The second level, because the first is also the fallback: finding it selected would not
        // show that the tap or the restart had worked.
        var level = ordinary[1];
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
