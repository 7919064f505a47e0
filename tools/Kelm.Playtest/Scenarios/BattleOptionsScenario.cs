/*
 * Drives one battle from the lobby settings to a second sign-in and checks that what the player
 * changes shows on the screen and in the game's own state. The steps lean on one another: the
 * attack mode left by one decides which buttons the next finds, and the wide shape set by
 * TurnScreen has to hold for the pictures and the new sign-in after it. Input goes through the
 * driver, while ink, the TV and the lost connection are brought on by calls and events inside the
 * game. Helpers named Expect hold checks that are repeated in both screen shapes.
 */
using Kelm.Data;
using RES;

namespace Kelm.Playtest;

/// <summary>Both settings screens, the layout editor, quick chat, the battle TV and ink, in one ranked battle.</summary>
internal sealed class BattleOptionsScenario : Scenario
{
    private static BattleSystem Session => BattleSystem.Instance;

    protected override void Play(GameDriver game)
    {
        game.SignIn();
        ChangeLobbySettings(game);
        // Starts the battle by a direct call, then waits for the start screen to come and to go,
        // since the battle's controls are used right after it.
        game.Do(PrepareBattleMgr.Instance.StartBattle);
        game.WaitForScreen(EViewType.ViewBattleStart, 120);
        game.WaitForClose(EViewType.ViewBattleStart);
        Chat(game, "");
        RubInk(game, "", new(300, 900), new(700, 1300));
        DismissTv(game);
        ChangeAttackMode(game);
        EditLayout(game);
        TurnScreen(game);
        LookWide(game);
        game.ExpectCleanLook();
        SignInAgainFromWide(game);
    }

    /// <summary>
    /// The connection lost in the wide shape: signing in again turns the screen back, and every frame from the title to
    /// the battle that the player comes back into is drawn at the screen's own size, as the driver checks.
    /// </summary>
    private static void SignInAgainFromWide(GameDriver game)
    {
        // Only the dialog is raised here; it is the tap on Relogin that leads back to the login
        // state.
        game.Do(() => EventMgr.Instance.Dispatch(EEventType.CreateNetConnectDialog));
        game.Tap("net_connect_dialog/Relogin");
        game.WaitForState(EGameState.Login);
        game.Expect(Screen.Height > Screen.Width, "the title upright");
        // No match is started here, so the battle has to come back by itself within the wait.
        game.WaitForScreen(EViewType.ViewBattle, 60);
        game.Shot("back-in-battle");
    }

    private static void Open(GameDriver game, EEventType screen) => game.Do(() => EventMgr.Instance.Dispatch(screen));

    private static void ChangeLobbySettings(GameDriver game)
    {
        var audio = AudioMgr.Instance.AudioSettingMgr;
        Open(game, EEventType.CreateSetting);
        game.Tap("sliderMusicVolume");
        var volume = audio.MusicVolume;
        // The bounds leave room for a tap slightly off the middle: 47 passes, 40 and 60 do not.
        game.Expect(volume is > 40 and < 60, "a tap on the middle of a slider to set half the volume");
        var slider = game.Reach("sliderMusicVolume");
        game.Tap("toggleMusic");
        game.Tap(slider);
        game.Shot("settings");
        // Switch and volume are compared as one pair: after a volume of 50 only (false, 50)
        // passes, so silencing must not set the volume to 0.
        game.ExpectEqual((false, volume), (audio.MusicEnable, audio.MusicVolume), "the silenced music");

        // Low goes first to give the refusal a known quality to fall back to; High asks for
        // confirmation, and Cancel must leave Low in force.
        game.Tap("toggleQualityLow");
        game.Tap("toggleQualityHigh");
        game.TapText("Cancel");
        game.ExpectEqual((int)QualityLevel.Low, QualityMgr.Instance.GetQuality(), "the quality after a refusal");
        game.Tap("toggleQualityMiddle");
        game.Tap("setting/btnClose");
    }

    /// <param name="turn">Goes before the pictures' names.</param>
    private static void Chat(GameDriver game, string turn)
    {
        // The node is kept so that it can be tapped again straight after the message, while the
        // cooldown runs.
        var button = game.Reach("rectChat/btnOpen");
        game.Tap(button);
        game.Shot($"{turn}chat");
        game.Tap(game.FindAll("battle_quick_chat_item")[0]);
        game.WaitForNode("battle_quick_chat_broadcast_item");
        game.Tap(button);
        game.Expect(game.Find("battle_quick_chat_item") is null, "the cooldown to keep the list shut");
        game.Shot($"{turn}call");

        // The fifth entry is sent as an expression, unlike the first, which came up as a
        // broadcast, so both kinds of message are covered.
        game.Tap("rectChat/btnOpen");
        game.Tap(game.FindAll("battle_quick_chat_item")[4]);
        game.WaitForNode("battle_quick_chat_expression_item");
        game.Shot($"{turn}face");
        // The second search runs only if the first finds nothing, so the result is null only once
        // neither kind of message is left.
        game.WaitUntil(
            () =>
                (game.Find("battle_quick_chat_expression_item") ?? game.Find("battle_quick_chat_broadcast_item"))
                    is null,
            "the messages to go"
        );
    }

    /// <summary>
    /// The points are screen positions and must suit the screen's present shape; the turn prefix
    /// keeps the upright and wide pictures apart.
    /// </summary>
    private static void RubInk(GameDriver game, string turn, Vector2 from, Vector2 to)
    {
        // Hands the battle system an ink change for the own hero. Adding and removing use the same
        // instance id, so that the removal names the ink that was added.
        void Report(bool isInked) =>
            Session.ScreenInkChange(
                new()
                {
                    Eid = Session.GetSelfHeroEid(),
                    AddOrRemove = isInked,
                    ScreenInkBuffInstId = 1,
                    InkEraseWidthFactor = 100,
                    InkEffectType = (int)EScreenEffectType.ScreenEffectPink,
                }
            );

        game.Do(() => Report(isInked: true));
        game.Shot($"{turn}splash", settleSeconds: 0.15);
        game.Drag(from, to);
        game.Shot($"{turn}ink");
        // Rubbing wipes the ink but leaves its node in place; the node goes only after the removal
        // is reported and the ink has faded.
        game.ExpectEqual(1, game.FindAll("inkImgPrefab").Count, "the inks on the screen");
        game.Do(() => Report(isInked: false));
        game.WaitUntil(() => game.Find("inkImgPrefab") is null, "the ink to fade");
    }

    /// <summary>As the battle asks for the TV when the enemy base is attacked: the renderer turns its camera on.</summary>
    private static void AskForTv() => EventMgr.Instance.Dispatch(EEventType.TriggerBattleTvShow, true);

    private static void DismissTv(GameDriver game)
    {
        game.Do(AskForTv);
        var frame = game.WaitForNode("rectBattleTV");
        game.Shot("tv");
        game.Tap("rectBattleTV/btn");
        // Asks again straight after the dismissal: the TV must rest for a while and ignore this.
        // The frame stays findable, so its zero scale tells that it is hidden.
        game.Do(AskForTv);
        game.ExpectEqual(Vector3.Zero, frame.LocalScale, "the size of a dismissed TV");
    }

    private static void ChangeAttackMode(GameDriver game)
    {
        Open(game, EEventType.CreateBattleSetting);
        game.Tap("toggleSearchTargetBtnShow");
        game.Shot("battle-settings");
        ExpectReadable(game);
        // Measured while the search row still shows, to compare with the window after the third
        // attack mode has taken that row away.
        var foot = FootRoom(game);
        game.Tap("toggleAttackMode3");
        // The third toggle stands for mode value 2. While the hero's info is missing the
        // comparison is false, so the wait simply goes on.
        game.WaitUntil(() => Session.GetHeroInfo(Session.GetSelfHeroEid())?.AttackMode == 2, "the new attack mode");
        game.Wait(0.5);
        game.Shot("battle-settings-split");
        // The window has to shrink with its rows: from 40 units, anything between 39 and 41
        // passes, while a gap left by the lost row fails.
        game.Expect(
            Math.Abs(FootRoom(game) - foot) < 1,
            $"the window to end as far under its last row with the search row gone, {foot:0} units, but it is {FootRoom(game):0}"
        );
        game.Tap("battle_setting/btnClose");
        game.WaitForClose(EViewType.ViewBattleSetting);
        // Has to run before the mode is changed back, because it needs both attack buttons.
        ExpectKeysClear(game, "upright");

        Open(game, EEventType.CreateBattleSetting);
        // Back to one attack button, which EditLayout counts on. The settings stay open, since
        // EditLayout goes on from them with btnChange.
        game.Tap("toggleAttackMode2");
        game.Expect(
            game.WaitForNode("toggleSearchTargetBtnShow").GetComponent<Toggle>()?.IsOn == true,
            "the search button to stay wanted"
        );
    }

    /// <summary>Units between the settings' last shown row and the foot of their window.</summary>
    private static float FootRoom(GameDriver game)
    {
        // Starts above any row, so the first shown one replaces it. Y grows upwards, so the
        // smallest YMin belongs to the lowest row.
        var last = float.MaxValue;
        foreach (var row in game.WaitForNode("rectList").Children)
        {
            // Hidden rows remain children of the list and would otherwise count as the last row.
            if (row is RectTransform shown && shown.SceneObject.ActiveSelf)
            {
                last = Math.Min(last, GameDriver.BoundsOf(shown).YMin);
            }
        }
        // Turns pixels into units: a row ending at 300 over a window foot at 240, with 1.5 pixels
        // to the unit, gives 40.
        return (last - GameDriver.BoundsOf(game.WaitForNode("rectWnd")).YMin) / GameDriver.UnitSize();
    }

    private static void ExpectReadable(GameDriver game)
    {
        var smallest = game.SmallestTextUnder("battle_setting");
        game.Expect(smallest >= 30, $"the settings' texts at 30 units or more, but one is {smallest:0.#}");
    }

    /// <summary>
    /// Opens the editor three times: to cancel a move, to save one, and to try overlapping drops,
    /// which are cancelled so that the saved layout stays.
    /// </summary>
    private static void EditLayout(GameDriver game)
    {
        var chat = game.WaitForNode("battle_quick_chat/rectChat");
        var home = chat.AnchoredPosition;
        // A hint over the own hero waits unseen while the editor's placeholders stand over the battle.
        var tip = Table.Instance.GetGuideOptionProp(GuideOptionType.LowHealthTipsId)?.Value ?? 0;
        game.Do(() =>
        {
            EventMgr.Instance.Dispatch(EEventType.CreateGuideHUDTips);
            EventMgr.Instance.Dispatch(EEventType.AddGuideHUDTips, tip, Session.GetSelfHeroEid());
        });
        game.WaitForNode("guide_hud_tips_item/content");
        game.Tap("btnChange");
        game.Wait(0.5);
        game.Expect(game.Find("guide_hud_tips_item/content") is null, "no hint through the layout editor");
        game.Drag("element_3", new(-300, -100));
        game.Shot("editor");
        ExpectHandlesApart(game, "upright, one attack button");
        ExpectHandlesNamedApart(game);
        // The vector given to Drag is an offset, not a target. From X = -100 the button must pass
        // -300, so a small twitch is not enough.
        game.Expect(chat.AnchoredPosition.X < home.X - 200, "the real button to follow its placeholder");
        game.Tap("battle_layout/btnCancel");
        game.ExpectEqual(home, chat.AnchoredPosition, "the button's place after cancelling");
        game.WaitForNode("guide_hud_tips_item/content");
        game.Do(() => EventMgr.Instance.Dispatch(EEventType.RemoveGuideHUDTips, tip, Session.GetSelfHeroEid()));

        Open(game, EEventType.CreateBattleLayout);
        game.Drag("element_3", new(-300, -100));
        var moved = chat.AnchoredPosition;
        game.Tap("btnSave");
        // Applies the layout data again after saving, so the place has to come from that data and
        // not merely be left over from the drag.
        game.Do(() => Session.BattleLayoutMgr?.ApplyLayoutData());
        game.ExpectEqual(moved, chat.AnchoredPosition, "the button's saved place");

        Open(game, EEventType.CreateBattleLayout);
        ExpectUpgradesKeptClear(game, "upright");
        game.Tap("battle_layout/btnCancel");
    }

    /// <summary>The editor's handles of the skill slots and attack buttons lie apart, so that each can be taken.</summary>
    private static void ExpectHandlesApart(GameDriver game, string how)
    {
        // Handles that are missing or switched off drop out, because which attack buttons show
        // depends on the attack mode.
        var handles = new[] { 11, 12, 13, 19, 20, 21 }
            .Select(id => game.Find($"element_{id}"))
            .OfType<RectTransform>()
            .Where(handle => handle.SceneObject.ActiveInHierarchy)
            .ToList();
        // Pairs each handle with the later ones only: A, B and C give AB, AC and BC.
        foreach (var (one, other) in handles.SelectMany((one, i) => handles.Skip(i + 1).Select(other => (one, other))))
        {
            // They are round.
            var reach = (GameDriver.BoundsOf(one).Width + GameDriver.BoundsOf(other).Width) / 2;
            // Two circles are apart when their centres are at least the sum of their radii away:
            // widths of 120 and 80 ask for 100.
            game.Expect(
                Vector2.Distance(GameDriver.CentreOf(one), GameDriver.CentreOf(other)) >= reach,
                $"the handles {one.Name} and {other.Name} apart ({how})"
            );
        }
    }

    /// <summary>
    /// A control dragged onto the place of the upgrade choice stops at its edge, and so does that place dragged onto a
    /// control: the panel comes up there in the battle, over whatever lies in its way. A pressed control, such as the
    /// first card, stops at the edge of another, such as Invade, which it would hide.
    /// </summary>
    private static void ExpectUpgradesKeptClear(GameDriver game, string how)
    {
        // Each pair is the dragged handle and its target. The drops build on one another:
        // element_2 is a target first and is then moved itself.
        var drops = new[] { ("element_3", "element_2"), ("element_2", "element_1"), ("element_11", "element_1") };
        foreach (var (moved, onto) in drops)
        {
            var (handle, place) = (game.WaitForNode(moved), game.WaitForNode(onto));
            // The offset from centre to centre aims for full overlap: from (200, 300) to (500,
            // 700) it is (300, 400), and the editor has to hold the handle back.
            game.Drag(moved, GameDriver.CentreOf(place) - GameDriver.CentreOf(handle));
            game.Expect(
                !GameDriver.Crosses(GameDriver.BoundsOf(handle), GameDriver.BoundsOf(place)),
                $"{moved} dropped on {onto} to stop at its edge ({how})"
            );
        }
        game.Shot($"{how}-kept-clear");
    }

    /// <summary>No handle bears the name of one of the editor's own buttons, for which a player would take it.</summary>
    private static void ExpectHandlesNamedApart(GameDriver game)
    {
        var buttons = new[] { "btnCancel", "btnReset", "btnSave" }.Select(name => game.TextOf($"battle_layout/{name}"));
        var handles = game.FindAll("battle_layout/rectWndNode")
            .SelectMany(node => node.SceneObject.GetComponentsInChildren<Text>())
            .Select(text => text.Value);
        // Compares the shown captions, not the node names; case counts, and a caption shared
        // several times is listed once.
        var alike = handles.Intersect(buttons).ToList();
        game.Expect(alike.Count == 0, $"no handle named like the editor's buttons, but {string.Join(", ", alike)}");
    }

    private static void TurnScreen(GameDriver game)
    {
        Open(game, EEventType.CreateBattleSetting);
        game.Tap("toggleHorizontalGroup");
        game.WaitUntil(() => Screen.Width > Screen.Height, "a wide screen");
        game.Tap("dropLayout");
        game.TapText("Layout 2");
        game.Shot("wide-settings");
        ExpectReadable(game);
        game.ExpectEqual(2, Session.BattleLayoutMgr?.CurLayoutId, "the layout");
        // The second attack button has to be there before the editor opens, for the checks of the
        // handles and of the key's cap below.
        game.Tap("toggleAttackMode3");
        game.WaitUntil(() => Session.GetHeroInfo(Session.GetSelfHeroEid())?.AttackMode == 2, "the two attack buttons");
        game.Tap("btnChange");
        game.Tap("element_3");
        game.Shot("wide-editor");
        ExpectUpgradesKeptClear(game, "wide");
        ExpectHandlesApart(game, "wide, two attack buttons");
        game.Tap("battle_layout/btnCancel");
        game.Shot("wide");
        ExpectKeysClear(game, "wide");
    }

    /// <summary>With two attack buttons, the key's cap of the one for heroes keeps off the round button for the rest.</summary>
    private static void ExpectKeysClear(GameDriver game, string shape)
    {
        var cap = GameDriver.BoundsOf(game.WaitForNode("btnAttackModeHero/keyCap"));
        var other = GameDriver.BoundsOf(game.WaitForNode("btnAttackModeNpc"));
        // Clamps the button's centre to the cap, which gives the cap's nearest point: for a cap
        // from (0, 0) to (40, 20) and a centre at (70, 10) that is (40, 10).
        var nearest = Vector2.Min(Vector2.Max(other.Center, cap.Min), cap.Max);
        // Less the radius: a distance of 30 and a width of 50 leave a gap of 5. A centre inside
        // the cap gives distance 0 and so a negative gap.
        var gap = Vector2.Distance(nearest, other.Center) - other.Width / 2;
        game.Expect(
            gap > 0,
            $"the Space cap clear of the other attack button ({shape}), but it reaches {-gap:0} into it"
        );
    }

    /// <summary>The battle's own screens again, on the wide screen.</summary>
    private static void LookWide(GameDriver game)
    {
        Chat(game, "wide-");
        RubInk(game, "wide-", new(800, 300), new(1300, 700));
        var frame = game.WaitForNode("battle_tv/rectBattleTV");
        // Asks anew at each try, because a request made during the rest after DismissTv is not
        // kept for later.
        game.WaitUntil(
            () =>
            {
                AskForTv();
                return frame.LocalScale == Vector3.One;
            },
            "the TV to come back after its rest",
            30
        );
        game.Shot("wide-tv");
    }
}
