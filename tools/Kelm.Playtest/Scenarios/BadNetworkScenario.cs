/*
 * Plays three outages in one run, each ended by clearing the flag that caused it before the game
 * tries again. The link failures share `Unplug`: the first is mended while the game is still
 * relinking, the second only once the disconnect dialog is up, so the game restarts and signs in
 * anew.
 */
namespace Kelm.Playtest;

/// <summary>The content server is down at first, then a link breaks under a request, then the server is gone for good.</summary>
internal sealed class BadNetworkScenario : Scenario
{
    private const double RelinkSeconds = 130;

    protected override void Play(GameDriver game)
    {
        game.Local.IsSiteDown = true;
        game.Tap("launcher_confirm/Confirm");
        game.WaitForNode("launcher_confirm");
        game.Shot("retry");
        game.Local.IsSiteDown = false;
        game.Tap("launcher_confirm/Confirm");
        game.SignIn();

        const string signature = "Back soon";
        Unplug(game);
        // Sent while the link is down, so the signature can only change if the request outlives
        // the break.
        game.Do(() => SendMsg.ChangePlayerSignature(signature));
        game.WaitForScreen(EViewType.ViewNetConnectTips);
        game.Shot("relinking");
        game.Local.Network.IsUnreachable = false;
        game.WaitUntil(
            () => PlayerSystem.Instance.GetPlayerInfo()?.RoleInfo.Signature == signature,
            "the request to get through"
        );
        game.WaitForClose(EViewType.ViewNetConnectTips);

        Unplug(game);
        var dialog = game.WaitForScreen(EViewType.ViewNetConnectDialog, RelinkSeconds);
        game.Shot("disconnected");
        game.Local.Network.IsUnreachable = false;
        game.Tap(dialog.GetComponentsInChildren<Button>()[^1]);
        game.WaitForNode("game_init");
        game.SignIn();
        game.Expect(GameStateMgr.Instance.IsInState(EGameState.Main), "the lobby after the restart");
    }

    private static void Unplug(GameDriver game)
    {
        // Set before the cut, so that an immediate relink already finds the network unreachable.
        game.Local.Network.IsUnreachable = true;
        game.Local.Network.Cut();
    }
}
