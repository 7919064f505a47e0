namespace Kelm.Playtest;

/// <summary>A new player goes from the launcher to a name of their own, and is known again after a restart.</summary>
internal sealed class SignInScenario : Scenario
{
    private const string Nickname = "Acorn";

    protected override void Play(GameDriver game)
    {
        game.WaitForText("(");
        game.Wait(0.4);
        game.Shot("launcher", settleSeconds: 0);

        game.WaitForScreen(EViewType.ViewLogin);
        game.Wait(0.1);
        game.Shot("login", settleSeconds: 0);

        game.WaitForScreen(EViewType.ViewCreateRole);
        game.Tap("btnConfirm");
        game.WaitForText(LanMgr.Instance.Format("common_nickname_empty"));
        game.Shot("no-name");
        // Only the server sees that blanks make no name; its refusal is told once, in the form.
        game.Type("inputName", "   ");
        game.Tap("btnConfirm");
        game.Wait(1);
        game.ExpectEqual(1, game.CountText(LanMgr.Instance.Format("common_nickname_empty")), "the times it says so");
        // The field stops at the longest name there is, and shows all of it.
        game.Type("inputName", new string('W', UIUtils.NameCharLimitCount + 2));
        game.ExpectEqual(
            new string('W', UIUtils.NameCharLimitCount),
            game.TextOf("inputName/label"),
            "the name the field takes"
        );
        game.Shot("longest-name");
        game.ExpectCleanLook();
        game.Type("inputName", Nickname);
        game.Shot("name", settleSeconds: 3);
        game.Tap("btnConfirm");
        game.WaitForState(EGameState.Main);
        game.Shot("loading", settleSeconds: 0);
        game.WaitForClose(EViewType.ViewLoading);
        game.Shot("lobby");
        var uid = PlayerSystem.Instance.GetUID();

        game.Restart();
        game.WaitForState(EGameState.Main);
        game.ExpectEqual(uid, PlayerSystem.Instance.GetUID(), "the player after a restart");
        game.ExpectEqual(
            Nickname,
            PlayerSystem.Instance.GetPlayerInfo()?.RoleInfo.Nickname,
            "the name after a restart"
        );
    }
}
