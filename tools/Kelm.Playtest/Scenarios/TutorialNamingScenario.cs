namespace Kelm.Playtest;

/// <summary>
/// A new player empties the offered name and confirms, tries names that would read as another player's, then takes the
/// longest name there is.
/// </summary>
internal sealed class TutorialNamingScenario : Scenario
{
    private const string Widest = "WWWWWWWWWWWWWWWW";

    protected override PlayOptions Configure(PlayOptions options) => Pupil.WithTutorial(options);

    protected override void Play(GameDriver game)
    {
        game.SignIn();
        var other = new Companion(game, "Taken");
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

        // Shown as the other player's name: a change of direction, then the letters backwards; then in wide letters.
        (string Name, string Refusal, int Code)[] tries =
        [
            ("\u202EnekaT", "common_nickname_error", 301),
            ("Ｔａｋｅｎ", "common_nickname_exist", 303),
        ];
        foreach (var (name, refusal, code) in tries)
        {
            game.AllowError($"set playerinfo name rsp.error code:{code}");
            game.Type("inputNewName", name);
            game.Tap("btnSure");
            game.WaitForText(LanMgr.Instance.GetText(refusal) ?? refusal);
            game.Shot(refusal == "common_nickname_error" ? "hidden-characters" : "look-alike");
            game.ExpectEqual(true, game.IsOpen(EViewType.ViewGuideChangeName), "the step open after the refusal");
        }

        game.Type("inputNewName", Widest + "W");
        game.ExpectEqual(Widest, game.TextOf("inputNewName/label"), "the name cut to its longest");
        game.Tap("btnSure");
        game.WaitForClose(EViewType.ViewGuideChangeName);
        game.WaitUntil(() => PlayerSystem.Instance.GetPlayerInfo()?.RoleInfo.Nickname == Widest, "the new name");
        game.Shot("named");
        RenameTooSoon(game);
        game.ExpectCleanLook();
    }

    /// <summary>
    /// The naming step counts as the day's change, also for a player who kept the offered name, so the profile's editor
    /// refuses another: with the rule, since such a player has changed nothing.
    /// </summary>
    private static void RenameTooSoon(GameDriver game)
    {
        new Pupil(game).FollowWhile(GuideSystem.Instance.IsInGuide);
        game.Tap("btnPlayerInfo");
        game.Tap("btnModifNameAndSex");
        game.WaitForNode("textRemainText");
        game.Type("inputName", "Renamed");
        game.Tap("btnSure");
        var refusal = LanMgr.Instance.GetText("player_info_cool_down_tip") ?? "player_info_cool_down_tip";
        game.WaitForText(refusal);
        game.Shot("rename-too-soon");
        game.Expect(
            !refusal.Contains("changed", StringComparison.OrdinalIgnoreCase),
            $"the refusal to tell the rule, not \"{refusal}\""
        );
        game.ExpectEqual(
            Widest,
            PlayerSystem.Instance.GetPlayerInfo()?.RoleInfo.Nickname,
            "the name after the refusal"
        );
        game.Tap("btnColse");
        game.Tap("player_info/btnClose");
    }
}
