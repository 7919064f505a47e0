namespace Kelm.Playtest;

/// <summary>
/// The game closes in mid-battle and stays closed while the battle plays on to its end without the player; the lobby
/// after the next sign-in says how it went, once.
/// </summary>
internal sealed class AwayMatchScenario : Scenario
{
    private const double LongestBattle = 1200;

    protected override void Play(GameDriver game)
    {
        game.SignIn();
        game.Tap("btnMatch");
        DuelScenario.WaitForFight(game);
        game.Wait(3);

        game.Restart(() =>
            game.Expect(
                game.RunServerAlone(() => !game.Local.Server.IsBusy, LongestBattle),
                "the battle to end without the player"
            )
        );
        game.SignIn();
        var trophies = PlayerSystem.Instance.GetPlayerInfo()?.FightDataInfo?.RankGradeInfo?.CurRankGradeExp ?? 0;
        var (won, lost) = (
            LanMgr.Instance.Format("battle_away_won", trophies),
            LanMgr.Instance.Format("battle_away_lost", trophies)
        );
        game.WaitUntil(
            () =>
                game.IsOpen(EViewType.ViewConfirm)
                && game.TextOf("confirm/textContent") is var said
                && (said == won || said == lost),
            "the word on the battle that ended while the game was closed"
        );
        game.Shot("told");
        game.Tap("confirm/btnConfirm");
        game.WaitForClose(EViewType.ViewConfirm);

        // Told once: the lobby opened again says nothing more.
        game.Do(() => (GameStateMgr.Instance.GetCurState() as GameStateMain)?.RefreshMainUI());
        game.WaitForScreen(EViewType.ViewMainInterface);
        game.Wait(1);
        game.Expect(!game.IsOpen(EViewType.ViewConfirm), "no second word on the same battle");
    }
}
