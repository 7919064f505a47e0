/*
 * Plays offline from the title to the practice lobby, checks which entries are hidden, chooses a
 * hero and starts a battle with the lobby's button. It then tries both answers to the exit
 * question: cancelling must keep the battle, confirming must lead back to the lobby. The steps
 * depend on each other, since each tap needs the page that the step before it left open.
 */
namespace Kelm.Playtest;

/// <summary>Without a sign-in the lobby offers only practice, and its battle button starts it.</summary>
internal sealed class LobbyOfflineScenario : Scenario
{
    /// <summary>
    /// The id that GetFightHeroId must return once the list entry with the text "Tinka" is tapped.
    /// </summary>
    private const int Tinka = 4;

    protected override PlayOptions Configure(PlayOptions options) => options with { IsOffline = true };

    protected override void Play(GameDriver game)
    {
        game.Tap("btnSingleGame");
        game.WaitForNode("rectPractice");
        game.Shot("battle-page");
        foreach (
            var entry in (string[])
                ["rectTitle", "btnSocial", "btnActiveBox", "btnInviteLeft", "btnLeaveTeam", "btnMode"]
        )
        {
            game.Expect(game.Find($"main_interface/{entry}") is null, $"{entry} is hidden offline");
        }

        // Page 1 comes last because the hero list is opened from the page this loop ends on.
        foreach (var tab in (int[])[3, 1])
        {
            game.Tap($"rectTags_{tab}");
            game.Shot($"page-{tab}", settleSeconds: 1);
        }
        game.Tap("btnHerosNode");
        game.TapText("Tinka");
        game.ExpectEqual(Tinka, PrepareBattleMgr.Instance.GetFightHeroId(), "the hero chosen from the list");
        game.Tap("rectTags_2");
        game.Shot("other-hero", settleSeconds: 1);

        game.Tap("btnMatch");
        game.WaitForScreen(EViewType.ViewBattle);
        game.Expect(!game.IsOpen(EViewType.ViewMainInterface), "the lobby closes for the battle");
        game.Shot("battle", settleSeconds: 6);

        // The exit asks first; staying keeps the battle going.
        game.Tap("btnExit");
        game.WaitForScreen(EViewType.ViewConfirm);
        game.Shot("leave-asked");
        game.Tap("confirm/btnCancle");
        game.WaitForClose(EViewType.ViewConfirm);
        game.Expect(game.IsOpen(EViewType.ViewBattle), "staying keeps the battle");

        // Leaving goes back to the practice lobby, not to the title.
        game.Tap("btnExit");
        game.Tap("confirm/btnConfirm");
        game.Reach("btnMatch");
        game.Expect(!game.IsOpen(EViewType.ViewLogin), "the title stays closed");
        game.Shot("left", settleSeconds: 1);
        // With window sight the run ends by closing the window from the lobby; otherwise it goes
        // on to show that a second battle can start after leaving the first.
        if (game.HasWindowSight)
        {
            game.CloseWindow();
            return;
        }
        game.Tap("btnMatch");
        game.WaitForScreen(EViewType.ViewBattle);
    }
}
