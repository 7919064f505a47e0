using Kelm.Playtest;

namespace Kelm.Client.Tests;

/// <summary>
/// The playtests' look at a shot finds each kind of fault that a player would see, naming the screen and both parts, and
/// finds none where nothing is wrong. Faults are planted in a stopped practice battle and in the lobby.
/// </summary>
public sealed class LookCheckTests
{
    private const int LowHealthTip = 1;

    [Fact]
    public void Crossed_texts_a_text_off_the_screen_and_the_world_over_the_hud_are_named_with_their_screens()
    {
        using var game = new GameDriver(new() { IsOffline = true });
        EnterStoppedBattle(game);
        game.Wait(1);
        Assert.Empty(game.FaultsOfLook());

        var clock = game.WaitForNode("textGameTime");
        var mate = game.WaitForNode("partner_info_item/textPlayerNickName");
        var (place, matePlace) = (clock.Position, mate.Position);
        mate.Position = clock.Position;
        Assert.Contains(game.FaultsOfLook(), fault =>
            fault.Contains("textPlayerNickName, ViewBattleInfo) crosses")
            && fault.Contains("textGameTime, ViewBattleInfo)")
        );
        mate.Position = matePlace;

        // Half of it past the left edge.
        var camera = UIMgr.Instance.GetUICamera();
        Assert.NotNull(camera);
        var worldPerPoint = 2 * camera.OrthographicSize / Screen.Height;
        clock.Position = place with { X = place.X - GameDriver.CentreOf(clock).X * worldPerPoint };
        Assert.Contains(game.FaultsOfLook(), fault =>
            fault.Contains("textGameTime, ViewBattleInfo) runs off the screen")
        );
        clock.Position = place;

        // Head-up bars that lay above the mini-map, as they would if their screen had opened last.
        var bars = UIMgr.Instance.GetView(EViewType.ViewBattleHUD);
        var map = UIMgr.Instance.GetView(EViewType.ViewBattleMap);
        Assert.True(bars is not null && map is not null);
        var name = game.WaitForNode("selfHeroRect/playerName");
        var order = bars.GetLayer();
        name.Position = game.WaitForNode("battle_map/mainRect").Position;
        Assert.DoesNotContain(game.FaultsOfLook(), fault => fault.Contains("in the world"));

        // Under the clock, which is drawn over it, the name cannot be read.
        name.Position = game.WaitForNode("rectGameTime").Position;
        Assert.Contains(game.FaultsOfLook(), fault =>
            fault.Contains("playerName, ViewBattleHUD), on a head-up bar, lies under")
            && fault.Contains("rectGameTime (ViewBattleInfo)")
        );
        name.Position = game.WaitForNode("battle_map/mainRect").Position;
        bars.SetLayer(map.GetLayer() + 50);
        Assert.Contains(game.FaultsOfLook(), fault =>
            fault.Contains("playerName, ViewBattleHUD), in the world, lies over") && fault.Contains("ViewBattleMap)")
        );
        bars.SetLayer(order);
    }

    [Fact]
    public void A_text_under_another_banner_and_a_bubble_cut_at_the_window_edge_are_named_with_their_screens()
    {
        using var game = new GameDriver(new() { IsOffline = true });
        EnterStoppedBattle(game);
        ShowLowHealthTipWith(game, () => EventMgr.Instance.Dispatch(EEventType.UpdateLevelBroadcast, 1, 35));
        game.Wait(1);
        var bubble = game.WaitForNode("guide_hud_tips_item");
        var banner = game.WaitForNode("rectTopBg");
        Assert.DoesNotContain(game.FaultsOfLook(), fault => fault.Contains("lies under") || fault.Contains("runs off"));

        // The banner laid over the bubble's words, which opened later and hides the banner's; then over the clock.
        var place = banner.Position;
        banner.Position = game.WaitForNode("guide_hud_tips_item/content").Position;
        Assert.Contains(game.FaultsOfLook(), fault =>
            fault.Contains("ViewLevelBroadcast) lies under") && fault.Contains("ViewGuideHUDTips)")
        );
        banner.Position = game.WaitForNode("textGameTime").Position;
        Assert.Contains(game.FaultsOfLook(), fault =>
            fault.Contains("textGameTime, ViewBattleInfo) lies under") && fault.Contains("ViewLevelBroadcast)")
        );
        banner.Position = place;

        // The score panel over the bubble's words, drawn after them as in an online battle, which opens the hints first.
        var (info, tips) = (
            UIMgr.Instance.GetView(EViewType.ViewBattleInfo),
            UIMgr.Instance.GetView(EViewType.ViewGuideHUDTips)
        );
        Assert.True(info is not null && tips is not null);
        var (order, score) = (info.GetLayer(), game.WaitForNode("rectScoreNode"));
        var scorePlace = score.Position;
        info.SetLayer(tips.GetLayer() + 10);
        score.Position = game.WaitForNode("guide_hud_tips_item/content").Position;
        Assert.Contains(game.FaultsOfLook(), fault =>
            fault.Contains("ViewGuideHUDTips) lies under rectParent/rectScoreNode")
            && fault.EndsWith("(ViewBattleInfo)")
        );
        score.Position = scorePlace;
        info.SetLayer(order);

        // The gloom of a death over the whole screen, drawn after the bubble as online, tints it with the world.
        var battle = UIMgr.Instance.GetView(EViewType.ViewBattle);
        Assert.NotNull(battle);
        var battleOrder = battle.GetLayer();
        battle.SetLayer(tips.GetLayer() + 10);
        var gloom = battle.GetRect()?.FindDescendant("dieBgRect");
        Assert.NotNull(gloom);
        game.Do(() =>
        {
            gloom.SceneObject.SetActive(true);
            gloom.GetComponentInChildren<Image>()!.Alpha = 1;
        });
        game.Step();
        Assert.DoesNotContain(game.FaultsOfLook(), fault => fault.Contains("lies under dieBgRect"));
        game.Do(() => gloom.SceneObject.SetActive(false));
        battle.SetLayer(battleOrder);

        // The bubble half past the top left corner, as over a boss near the edge of the view.
        var camera = UIMgr.Instance.GetUICamera();
        Assert.NotNull(camera);
        var worldPerPoint = 2 * camera.OrthographicSize / Screen.Height;
        var centre = GameDriver.CentreOf(bubble);
        bubble.Position -= new Vector3(centre.X * worldPerPoint, (Screen.Height - centre.Y) * worldPerPoint, 0);
        Assert.Contains(game.FaultsOfLook(), fault => fault.Contains("ViewGuideHUDTips) runs off the screen"));
    }

    // The low-health hint and the call to invade come in one frame: the hint about the own hero has its turn first, and
    // the call shows once it has gone.
    [Fact]
    public void Hint_bubbles_take_turns_pass_as_they_pop_in_or_out_and_read_at_the_smallest_size_both_ways_round()
    {
        const int InvadeTip = 1;
        using var game = new GameDriver(new() { IsOffline = true });
        EnterStoppedBattle(game);
        ShowLowHealthTipWith(game, () => EventMgr.Instance.Dispatch(EEventType.UpdateGuideTips, InvadeTip));
        game.Step();
        Assert.True(game.SmallestTextUnder("guide_hud_tips_item") < GameDriver.SmallestReadable);
        Assert.DoesNotContain(game.FaultsOfLook(), fault => fault.Contains("under the smallest readable"));

        foreach (var turn in new[] { RES.BattleLayoutType.Horizontal, RES.BattleLayoutType.Vertical })
        {
            game.Do(() => BattleSystem.Instance.BattleLayoutMgr?.ApplyLayoutType((int)turn));
            game.Wait(1);
            Assert.True(game.SmallestTextUnder("guide_hud_tips_item") >= GameDriver.SmallestReadable);
            Assert.False(game.Find("guide_tips/bgRect/content")?.SceneObject.ActiveInHierarchy ?? false);
            Assert.DoesNotContain(game.FaultsOfLook(), fault =>
                fault.Contains("under the smallest") || IsOfHints(fault)
            );
        }

        game.Do(() =>
            EventMgr.Instance.Dispatch(
                EEventType.RemoveGuideHUDTips,
                LowHealthTip,
                BattleSystem.Instance.GetSelfHeroEid()
            )
        );
        game.Wait(1);
        Assert.True(game.SmallestTextUnder("guide_tips/bgRect") >= GameDriver.SmallestReadable);
        Assert.DoesNotContain(game.FaultsOfLook(), IsOfHints);

        game.Do(() => EventMgr.Instance.Dispatch(EEventType.CloseGuideTips));
        game.Step();
        game.Step();
        Assert.True(game.SmallestTextUnder("guide_tips/bgRect") < GameDriver.SmallestReadable);
        Assert.DoesNotContain(game.FaultsOfLook(), fault => fault.Contains("under the smallest readable"));

        static bool IsOfHints(string fault) =>
            fault.Contains("hints show at once") || fault.Contains("over the own hero");
    }

    // Wide, the kill banner stands where the right-hand area that cancels an aimed key shows, and where a mate may walk.
    [Fact]
    public void A_banner_leaves_a_shown_cancel_area_and_a_mates_name_and_health_readable()
    {
        using var game = new GameDriver(new() { IsOffline = true });
        EnterStoppedBattle(game);
        game.Do(() => BattleSystem.Instance.BattleLayoutMgr?.ApplyLayoutType((int)RES.BattleLayoutType.Horizontal));
        game.WaitUntil(() => Screen.Width > Screen.Height, "a wide screen");
        var mirror = BattleSystem.Instance;
        var self = mirror.GetSelfHeroEid();
        var own = mirror.GetSelfFactionType();
        var mate = mirror.GetTeamInfo(own)!.HeroEntityInfo.First(hero => hero.Eid != self).Eid;
        var enemy = mirror.GetTeamInfo(1 - (int)own)!.HeroEntityInfo.First().Eid;

        game.Do(() => EventMgr.Instance.Dispatch(EEventType.AddHeroKillTips, self, enemy));
        game.Wait(1);
        var banner = GameDriver.BoundsOf(game.WaitForNode("rectKillHeroNode"));
        var cancel = UIMgr
            .Instance.GetView(EViewType.ViewBattle)!
            .GetRect()!
            .GetComponentsInChildren<RectTransform>(includeInactive: true)
            .First(node => node.Name == "rectCancelSkillRight");
        Assert.True(banner.Intersect(GameDriver.BoundsOf(cancel)) is { Width: > 0, Height: > 0 });
        game.Do(() => cancel.SceneObject.SetActive(true));
        game.Step();
        game.Step();
        Assert.DoesNotContain(game.FaultsOfLook(), fault => fault.Contains("rectCancelSkillRight"));
        game.Do(() => cancel.SceneObject.SetActive(false));

        // The mate's head under the banner's middle.
        var drawn = BattleRenderMgr.Instance.RenderCharMgr;
        var camera = Camera.Main!;
        var feet = drawn.GetRenderChar(self)!.GetModelPosition();
        var under = (
            from x in Enumerable.Range(-40, 81)
            from z in Enumerable.Range(-40, 81)
            let place = feet + new Vector3(x / 4f, 0, z / 4f)
            let head = CursorAim.OnScreen(camera, place + new Vector3(0, 2, 0))
            orderby (head - banner.Center).Length
            select place
        ).First();
        game.Do(() => drawn.GetRenderChar(mate)?.SetPosition(under, immediate: true));
        game.Wait(0.5);
        Assert.DoesNotContain(game.FaultsOfLook(), fault =>
            fault.Contains("teamerHeroRect") && fault.Contains("under")
        );
    }

    [Fact]
    public void A_model_drawn_over_a_dialog_that_opened_above_its_screen_is_named_with_both_screens()
    {
        using var game = new GameDriver();
        game.SignIn();
        game.Do(() => UIUtils.CreateConfirmUI("common_tips", "Leave?", null));
        var dialog = UIMgr.Instance.GetView(EViewType.ViewConfirm);
        game.WaitForScreen(EViewType.ViewConfirm);
        game.Wait(1);
        Assert.NotNull(dialog);
        Assert.DoesNotContain(game.FaultsOfLook(), fault => fault.Contains("the model"));

        var models = Main
            .Instance.GetComponentsInChildren<MeshRenderer>()
            .Where(model =>
                model.SceneObject.Layer != Layers.Ui && Layers.Contains(Layers.UiMask, model.SceneObject.Layer)
            )
            .ToList();
        Assert.NotEmpty(models);
        models.ForEach(model => model.SortingOrder = dialog.GetLayer() + 10);
        Assert.Contains(game.FaultsOfLook(), fault => fault.Contains("the model") && fault.Contains("ViewConfirm)"));
    }

    [Fact]
    public void A_text_drawn_under_the_smallest_readable_size_is_named_with_its_size_whether_set_small_or_scaled_down()
    {
        using var game = new GameDriver();
        game.SignIn();
        game.Wait(1);
        Assert.DoesNotContain(game.FaultsOfLook(), fault => fault.Contains("under the smallest readable"));

        var label = game.WaitForNode("btnMatch").GetComponentsInChildren<Text>().First(text => text.Value != "");
        var (size, shrinks) = (label.FontSize, label.ShrinkToFit);
        (label.FontSize, label.ShrinkToFit) = (24, false);
        Assert.Contains(game.FaultsOfLook(), fault =>
            fault.Contains("btnMatch/") && fault.Contains("ViewPrepareBattle) is drawn at 2")
        );
        (label.FontSize, label.ShrinkToFit) = (size, shrinks);

        // Whole at its size, but drawn at a quarter of it.
        label.RectTransform.LocalScale = Vector3.One * 0.25f;
        Assert.Contains(game.FaultsOfLook(), fault =>
            fault.Contains("btnMatch/") && fault.Contains("under the smallest readable 30")
        );

        // A bubble that pops in passes through smaller sizes while its clip plays, but may not rest at one.
        var animator = label.SceneObject.AddComponent<Animator>();
        animator.Clips = [new AnimationClip { Name = "pop_in", Length = 0.2f }];
        animator.Play("pop_in");
        Assert.DoesNotContain(game.FaultsOfLook(), fault => fault.Contains("under the smallest readable"));
        animator.Advance(0.2f);
        Assert.Contains(game.FaultsOfLook(), fault =>
            fault.Contains("btnMatch/") && fault.Contains("under the smallest readable 30")
        );

        // So do a banner's words while its stamp, which a clip player drives, plays on a node around them.
        var stamp = label.RectTransform.Parent!.SceneObject.AddComponent<ClipPlayer>();
        stamp.Clips = [new AnimationClip { Name = "stamp", Length = 0.2f }];
        stamp.Play("stamp", loop: false);
        Assert.DoesNotContain(game.FaultsOfLook(), fault => fault.Contains("under the smallest readable"));
        stamp.Advance(0.2f);
        Assert.Contains(game.FaultsOfLook(), fault =>
            fault.Contains("btnMatch/") && fault.Contains("under the smallest readable 30")
        );
        label.RectTransform.LocalScale = Vector3.One;
        Assert.DoesNotContain(game.FaultsOfLook(), fault => fault.Contains("under the smallest readable"));
    }

    [Fact]
    public void A_notice_under_the_layout_editor_s_handles_is_named_and_waits_unseen_while_the_editor_is_open()
    {
        using var game = new GameDriver(new() { IsOffline = true });
        EnterStoppedBattle(game);
        game.Do(() => EventMgr.Instance.Dispatch(EEventType.UpdateLevelBroadcast, 1, 35));
        game.Wait(1);
        game.Do(() => EventMgr.Instance.Dispatch(EEventType.CreateBattleLayout));
        game.WaitForScreen(EViewType.ViewBattleLayout);
        game.Wait(1);
        Assert.DoesNotContain(game.FaultsOfLook(), fault => fault.Contains("ViewLevelBroadcast)"));

        // The banner shown under a handle's name, as it was while the battle went on under the editor.
        var banner = game.WaitForNode("rectTopBg");
        var words = banner.GetComponentInChildren<Text>();
        Assert.NotNull(words);
        var handle = Enumerable
            .Range(0, 23)
            .Select(i => game.Find($"battle_layout/name_{i}"))
            .OfType<RectTransform>()
            .MinBy(name => MathF.Abs(name.Position.X - words.RectTransform.Position.X));
        Assert.NotNull(handle);
        banner.Position += new Vector3(0, handle.Position.Y - words.RectTransform.Position.Y, 0);
        var screen = UIMgr.Instance.GetView(EViewType.ViewLevelBroadcast)?.GetRect();
        Assert.NotNull(screen);
        screen.SceneObject.GetOrAddComponent<AlphaGroup>().Alpha = 1;
        var faults = game.FaultsOfLook();
        Assert.True(
            faults.Any(fault => fault.Contains("ViewBattleLayout) crosses") && fault.Contains("ViewLevelBroadcast)")),
            string.Join(" | ", faults)
        );
        game.Wait(0.5);
        Assert.DoesNotContain(game.FaultsOfLook(), fault => fault.Contains("ViewLevelBroadcast)"));

        game.Tap("battle_layout/btnEditorSave");
        game.WaitForClose(EViewType.ViewBattleLayout);
        game.Wait(0.5);
        Assert.Equal(1, screen.SceneObject.GetOrAddComponent<AlphaGroup>().Alpha);
    }

    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(10, 0, true)]
    // Past the edge over the top and over most of each row below it, the world only a strip at the side.
    [InlineData(30, 60, true)]
    [InlineData(100, 100, true)]
    public void The_void_past_the_world_s_edge_is_named_however_much_of_the_picture_it_fills(
        int voidRows,
        int voidColumnsBelow,
        bool isNamed
    )
    {
        const int Width = 100;
        var pixels = new byte[Width * Width * 4];
        for (var at = 0; at < pixels.Length; at += 4)
        {
            var (x, y) = (at / 4 % Width, at / 4 / Width);
            // The renderer's clear colour past the edge, grass within it.
            (pixels[at], pixels[at + 1], pixels[at + 2], pixels[at + 3]) =
                y < voidRows || x < voidColumnsBelow
                    ? ((byte)0x14, (byte)0x1B, (byte)0x33, (byte)255)
                    : ((byte)0x4E, (byte)0x8A, (byte)0x3C, (byte)255);
        }
        var remark = GameDriver.DarkBandAcross(new Texture(Width, Width, pixels));
        Assert.Equal(isNamed, remark?.Contains($"a dark band {voidRows} of {Width} pixels high") == true);
    }

    // A practice battle stopped after its first second, so that nothing moves while faults are planted.
    private static void EnterStoppedBattle(GameDriver game)
    {
        game.WaitForScreen(EViewType.ViewLogin);
        game.Do(LocalPlayerSystem.Instance.Init);
        game.Do(LocalBattleSimulator.Instance.Enter);
        game.WaitUntil(() => BattleSystem.Instance.BattleTime > 1000, "the battle", 60);
        game.Do(LocalBattleSimulator.Instance.StopBattle);
    }

    /// <summary>Opens the low-health hint over the own hero, and in the same frame another message.</summary>
    private static void ShowLowHealthTipWith(GameDriver game, Action message)
    {
        var self = BattleSystem.Instance.GetSelfHeroEid();
        game.Do(() =>
        {
            EventMgr.Instance.Dispatch(EEventType.CreateGuideHUDTips);
            EventMgr.Instance.Dispatch(EEventType.AddGuideHUDTips, LowHealthTip, self);
            message();
        });
    }
}
