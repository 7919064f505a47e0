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
        var save = game.WaitForNode("btnSure");
        game.Expect(
            save.GetComponent<Button>() is { Interactable: false },
            "Save to look unavailable while the change must wait"
        );
        game.Tap(GameDriver.CentreOf(save));
        var refusal = LanMgr.Instance.GetText("player_info_cool_down_tip") ?? "player_info_cool_down_tip";
        var tip = (RectTransform)game.WaitForText(refusal).Transform.Parent!;
        var shown = game.Seconds;
        var crossed = CrossedOnTheWayUp(game, tip, seconds: 0.5);
        game.Shot("rename-too-soon", settleSeconds: 0);
        crossed.UnionWith(CrossedOnTheWayUp(game, tip, seconds: 0.5));
        game.ExpectEqual("", string.Join(", ", crossed), "what the refusal lies over on its way up");
        game.WaitForClose(EViewType.ViewCommonTips);
        game.Expect(
            game.Seconds - shown >= ToastSeconds,
            $"the refusal to stay up for {ToastSeconds} s as the other toasts do, not {game.Seconds - shown:0.0} s"
        );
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

    /// <summary>The toast's way up and its fading, less a frame or two for the steps of the driver.</summary>
    private const double ToastSeconds = 1.4;

    // All the way up, the toast keeps off the editor's title, its close button and its other words.
    private static SortedSet<string> CrossedOnTheWayUp(GameDriver game, RectTransform tip, double seconds)
    {
        var editor = game.WaitForScreen(EViewType.ViewChangeNameAndGender);
        var crossed = new SortedSet<string>();
        for (var end = game.Seconds + seconds; game.Seconds < end; game.Wait(0.1))
        {
            var box = GameDriver.BoundsOf(tip);
            var parts = editor
                .GetComponentsInChildren<Text>()
                .Where(text => text.Value.Length > 0)
                .Select(text => text.RectTransform)
                .Concat(editor.GetComponentsInChildren<Button>().Select(button => (RectTransform)button.Transform));
            // The dimmed background that closes the editor lies under everything.
            foreach (var part in parts.Where(part => part.SceneObject.ActiveInHierarchy && !IsBackground(part)))
            {
                if (box.Intersect(GameDriver.BoundsOf(part)) is { Width: > 0, Height: > 0 })
                {
                    crossed.Add(part.SceneObject.Path);
                }
            }
        }
        return crossed;

        static bool IsBackground(RectTransform part) => part.GetComponentInParent<ScriptSecondViewBG>() is not null;
    }
}
