namespace Kelm.Playtest;

/// <summary>A new player empties the offered name and confirms, then takes the longest name there is.</summary>
internal sealed class TutorialNamingScenario : Scenario
{
    private const string Widest = "WWWWWWWWWWWWWWWW";

    protected override PlayOptions Configure(PlayOptions options) => Pupil.WithTutorial(options);

    protected override void Play(GameDriver game)
    {
        game.SignIn();
        new Pupil(game).FollowWhile(() => !game.IsOpen(EViewType.ViewGuideChangeName));
        game.WaitForScreen(EViewType.ViewGuideChangeName);
        game.Shot("offered");

        game.Type("inputNewName", "   ");
        game.Tap("btnSure");
        game.Shot("empty");
        game.ExpectEqual(
            1,
            game.CountText(LanMgr.Instance.GetText("common_nickname_empty") ?? ""),
            "the times it says so"
        );

        game.Type("inputNewName", Widest + "W");
        game.ExpectEqual(Widest, game.TextOf("inputNewName/label"), "the name cut to its longest");
        game.Tap("btnSure");
        game.WaitForClose(EViewType.ViewGuideChangeName);
        game.WaitUntil(() => PlayerSystem.Instance.GetPlayerInfo()?.RoleInfo.Nickname == Widest, "the new name");
        game.Shot("named");
        game.ExpectCleanLook();
    }
}
