using Kelm.Data;
using Kelm.Playtest;
using RES;
using static Kelm.Game.EEventType;

namespace Kelm.Client.Tests;

public sealed class HudTests : IDisposable
{
    private const int Self = 1;
    private const int Mate = 2;
    private const int Enemy = 3;
    private const int Level = 1;
    private const int FrameRate = 20;
    private const int LowHealthTip = 1;

    // Wider than the level's ring and the bar under it.
    private const string LongName = "Bramblefoot";

    private readonly UiStage mStage = new();
    private readonly BattleSystem mMirror = BattleSystem.Instance;
    private readonly CameraBehaviour mCamera = CameraBehaviour.Install();

    public HudTests()
    {
        mMirror.SetBattleData(
            new()
            {
                FramesPerSecond = FrameRate,
                LevelId = Level,
                Fighters =
                {
                    new Kelm.Common.FighterData { Uid = Mate, NickName = LongName },
                },
            },
            Self,
            (int)ProtoComm.TeamFlag.TeamBlue,
            isOffline: true
        );
        mMirror.Init();
        mCamera.SetRoattion(Quaternion.Euler(new(60, 0, 0)));
        mCamera.SetLogicPosition(Vector3.Zero);
        foreach (
            var screen in new[]
            {
                CreateBattleHUD,
                CreateBattleInfo,
                CreateBattleMap,
                CreateBattleGather,
                CreateBattleFlyTips,
            }
        )
        {
            EventMgr.Instance.Dispatch(screen, Level);
        }

        mStage.Settle();

        // Nobody is drawn here, so the sound listener finds no hero to follow.
        Assert.Single(
            SceneStage.ErrorsOf(() =>
                mMirror.CreateTeam(
                    new() { TeamInfo = { Team(FactionType.Team1, Self, Mate), Team(FactionType.Team2, Enemy) } }
                )
            )
        );
    }

    private static ScriptBattleHUDHeroItem EnemyBar =>
        Assert.Single(Shown<ScriptBattleHUDHeroItem>(UiStage.Script<ScriptBattleHUD>().enemyHeroRect));

    [Theory]
    [InlineData(600, 400, 0.6f, 1, "6")]
    [InlineData(500, 0, 0.625f, 0.625f, "5")]
    [InlineData(1, 0, 0.00125f, 0.00125f, "1")]
    public void A_shield_follows_the_health_and_squeezes_it_when_both_overflow(
        int health,
        int shield,
        float healthShare,
        float shieldShare,
        string text
    )
    {
        mMirror.HealthChange(new() { Eid = Enemy, CurHealth = health });
        mMirror.ShieldChange(new() { Eid = Enemy, Shield = shield });

        var bar = EnemyBar;
        Assert.Equal(
            ["imageShield", "imageRedHealth"],
            Shown<BattleHUDSlider>(bar.Rect).Select(slider => slider.SceneObject.Name)
        );
        Assert.Equal(healthShare, Share(bar.imageRedHealth), 0.001f);
        Assert.Equal(shieldShare, Share(bar.imageShield), 0.001f);
        Assert.Equal(text, bar.healthText?.Value);

        static float Share(BattleHUDSlider? slider) => slider?.RectTransform.Size.X / slider?.fullWidth ?? 0;
    }

    [Fact]
    public void A_bar_that_was_hidden_while_the_camera_moved_comes_back_over_its_owner()
    {
        var own = Assert.Single(Shown<ScriptBattleHUDHeroItem>(UiStage.Script<ScriptBattleHUD>().selfHeroRect));
        SetEnemyView(RendererViewStatus.Hide);
        // Not as far as the screen's side, where each bar moves in by its own width.
        mCamera.SetLogicPosition(new(2, 0, 0));
        EventMgr.Instance.Dispatch(BattleCameraChange);
        UIMgr.Instance.LateUpdate();
        Assert.NotEqual(own.Rect.AnchoredPosition, EnemyBar.Rect.AnchoredPosition);

        SetEnemyView(RendererViewStatus.Expose);

        // Both stand on one spot, so one of the bars stands higher to be read.
        Assert.Equal(own.Rect.AnchoredPosition.X, EnemyBar.Rect.AnchoredPosition.X);

        void SetEnemyView(RendererViewStatus status) =>
            mMirror.UpdateCharViewState(new() { Eid = Enemy, ViewState = (int)status });
    }

    [Fact]
    public void Heroes_on_one_spot_stack_their_bars_and_the_bars_come_down_when_they_part_with_their_hints()
    {
        var hud = UiStage.Script<ScriptBattleHUD>();
        var bars = new[] { hud.selfHeroRect, hud.teamerHeroRect, hud.enemyHeroRect }
            .Select(layer => Assert.Single(Shown<ScriptBattleHUDHeroItem>(layer)).Rect)
            .ToArray();
        EventMgr.Instance.Dispatch(CreateGuideHUDTips);
        EventMgr.Instance.Dispatch(AddGuideHUDTips, LowHealthTip, Enemy);
        RunFramesWithLateUpdate();
        var bubble = Assert.Single(Shown<ScriptGuideHUDTipsItem>(UiStage.View(EViewType.ViewGuideHUDTips).GetRect()));
        var bubbleOverBar = bubble.Rect.AnchoredPosition.Y - bars[2].AnchoredPosition.Y;

        // Each bar's room, from its level's ring to the top of its name, apart from the next by a gap: edge to edge, a
        // name would lie on the bar over it.
        var heights = bars.Select(bar => bar.AnchoredPosition.Y).Order().ToArray();
        var step = 80 + HudStacking.BarGap;
        Assert.Equal([step, step], heights.Zip(heights.Skip(1), (low, high) => high - low));
        Assert.Single(bars.Select(bar => bar.AnchoredPosition.X).Distinct());

        EventMgr.Instance.Dispatch(UpdateRenderCharPostion, Mate, -6f, 0f, 0f);
        EventMgr.Instance.Dispatch(UpdateRenderCharPostion, Enemy, 6f, 0f, 0f);
        RunFramesWithLateUpdate();

        Assert.Single(bars.Select(bar => bar.AnchoredPosition.Y).Distinct());
        Assert.Equal(bubbleOverBar, bubble.Rect.AnchoredPosition.Y - bars[2].AnchoredPosition.Y, 0.01f);
    }

    [Fact]
    public void A_hint_over_a_unit_under_the_score_panel_moves_clear_of_it_since_the_panel_is_drawn_over_it()
    {
        EventMgr.Instance.Dispatch(CreateGuideHUDTips);
        EventMgr.Instance.Dispatch(AddGuideHUDTips, LowHealthTip, Enemy);
        RunFramesWithLateUpdate();
        var space = UiStage.View(EViewType.ViewGuideHUDTips).GetRect();
        Assert.NotNull(space);
        var bubble = Assert.Single(Shown<ScriptGuideHUDTipsItem>(space)).Rect;
        var score = UiStage.Script<ScriptBattleInfo>().rectScoreNode;
        Assert.False(Overlaps());

        // The unit walks up to the top of the view, where its hint would hang behind the score.
        score.Position = bubble.TransformPoint(new(bubble.Rect.Center.X, bubble.Rect.Center.Y, 0));
        RunFramesWithLateUpdate();
        Assert.False(Overlaps());

        bool Overlaps() => bubble.GetBoundsIn(space).Intersect(score.GetBoundsIn(space)) is { Width: > 0, Height: > 0 };
    }

    [Fact]
    public void The_low_health_tip_over_the_own_hero_goes_when_its_health_comes_back()
    {
        var tips = new BattleGuideTipsSystem();
        tips.Init();
        tips.EnableAll();
        EventMgr.Instance.Dispatch(CreateGuideHUDTips);
        var maxHealth = mMirror.GetHeroInfo(Self)!.MaxHealth;
        Assert.Equal(0, Table.Instance.GetGuideHUDTipsProp(LowHealthTip)?.Eid);

        mMirror.HealthChange(new() { Eid = Self, CurHealth = maxHealth / 10 });
        RunFramesWithLateUpdate();
        var low = Bubbles().Count();
        mMirror.HealthChange(new() { Eid = Self, CurHealth = maxHealth });
        RunFramesWithLateUpdate();
        tips.Release();

        Assert.Equal((1, 0), (low, Bubbles().Count()));

        static IEnumerable<ScriptGuideHUDTipsItem> Bubbles() =>
            Shown<ScriptGuideHUDTipsItem>(UiStage.View(EViewType.ViewGuideHUDTips).GetRect());
    }

    [Fact]
    public void The_low_health_tip_goes_with_the_hero_s_death_and_does_not_come_back_while_it_is_dead()
    {
        var tips = new BattleGuideTipsSystem();
        tips.Init();
        tips.EnableAll();
        EventMgr.Instance.Dispatch(CreateGuideHUDTips);
        var maxHealth = mMirror.GetHeroInfo(Self)!.MaxHealth;
        mMirror.HealthChange(new() { Eid = Self, CurHealth = maxHealth / 10 });
        RunFramesWithLateUpdate();
        Assert.Single(Bubbles());

        mMirror.HealthChange(new() { Eid = Self, CurHealth = 0 });
        mMirror.CharStateChange(new() { Eid = Self, State = (int)CharStateType.Dead });
        RunFramesWithLateUpdate();
        Assert.Empty(Bubbles());
        // The team levels the fallen hero up.
        mMirror.MaxHealthChange(new() { Eid = Self, MaxHealth = maxHealth + 100 });
        RunFramesWithLateUpdate();
        Assert.Empty(Bubbles());
        tips.Release();

        static IEnumerable<ScriptGuideHUDTipsItem> Bubbles() =>
            Shown<ScriptGuideHUDTipsItem>(UiStage.View(EViewType.ViewGuideHUDTips).GetRect());
    }

    // The numbers start at random around the hero's middle and leap up and aside: none may cross the words over its head,
    // neither where the bar stood when they started nor where it goes while they fly, as when the camera moves away from
    // the hero and its bar comes down the screen over the numbers under it.
    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    public void Numbers_of_blows_on_the_own_hero_leap_clear_of_its_name_level_and_health(float cameraStep)
    {
        var own = Assert.Single(Shown<ScriptBattleHUDHeroItem>(UiStage.Script<ScriptBattleHUD>().selfHeroRect));
        RunFramesWithLateUpdate();
        var words = own.SceneObject.GetComponentsInChildren<Text>().Where(text => text.Value != "").ToList();
        Assert.NotEmpty(words);
        for (var blow = 0; blow < 40; blow++)
        {
            EventMgr.Instance.Dispatch(BattleAddDamage, blow % 2 == 0 ? Enemy : Mate, Self, 12_300, 0);
        }

        var numbers = Shown<ScriptBattleFlyTipsDamageItem>(UiStage.View(EViewType.ViewBattleFlyTips).GetRect());
        Assert.Equal(40, numbers.Count);
        for (var frame = 1; frame <= FrameRate; frame++)
        {
            mCamera.SetLogicPosition(new(0, 0, frame * cameraStep));
            EventMgr.Instance.Dispatch(BattleCameraChange);
            RunFrameWithLateUpdate();
            foreach (var number in numbers.Where(number => number.SceneObject.ActiveInHierarchy))
            {
                var letters = GameDriver.LettersOf(number.textValue);
                Assert.DoesNotContain(words, word =>
                    GameDriver.LettersOf(word).Intersect(letters) is { Width: > 0, Height: > 0 }
                );
            }
        }
    }

    [Fact]
    public void A_hero_s_bar_under_the_clock_moves_below_it_since_the_clock_is_drawn_over_it()
    {
        // The enemy walks up to the top of the view, where its name would hang behind the clock.
        EventMgr.Instance.Dispatch(UpdateRenderCharPostion, Enemy, 0f, 0f, 6f);
        RunFramesWithLateUpdate();
        var name = EnemyBar.playerName.RectTransform;
        var space = UiStage.Script<ScriptBattleHUD>().enemyHeroRect;
        var info = UiStage.Script<ScriptBattleInfo>();
        var panels = new[] { info.rectGameTime, info.rectScoreNode };
        Assert.True(name.GetBoundsIn(space).Center.Y > 0);
        Assert.DoesNotContain(panels, Overlaps);

        var clock = info.rectGameTimeNode;
        var place = clock.Position;
        clock.Position = name.TransformPoint(new(name.Rect.Center.X, name.Rect.Center.Y, 0));
        Assert.True(Overlaps(info.rectGameTime));
        RunFramesWithLateUpdate();
        Assert.DoesNotContain(panels, Overlaps);
        Assert.True(name.GetBoundsIn(space).YMax <= info.rectGameTime.GetBoundsIn(space).YMin);
        clock.Position = place;

        bool Overlaps(RectTransform panel) =>
            name.GetBoundsIn(space).Intersect(panel.GetBoundsIn(space)) is { Width: > 0, Height: > 0 };
    }

    [Fact]
    public void Bars_that_a_panel_sends_down_stand_under_each_other_not_on_each_other()
    {
        // Three heroes on one spot high on the view, their bars stacked; then the clock comes over the stack.
        foreach (var eid in new[] { Self, Mate, Enemy })
        {
            EventMgr.Instance.Dispatch(UpdateRenderCharPostion, eid, 0f, 0f, 6f);
        }
        RunFramesWithLateUpdate();
        var hud = (ViewBattleHUD)UiStage.View(EViewType.ViewBattleHUD);
        var space = UiStage.Script<ScriptBattleHUD>().selfHeroRect;
        var info = UiStage.Script<ScriptBattleInfo>();
        var clock = info.rectGameTimeNode;
        var place = clock.Position;
        var middle = EnemyBar.playerName.RectTransform;
        clock.Position = middle.TransformPoint(new(middle.Rect.Center.X, middle.Rect.Center.Y, 0));
        RunFramesWithLateUpdate();

        var rooms = hud.Rooms().ToArray();
        Assert.Equal(3, rooms.Length);
        var clockBox = info.rectGameTime.GetBoundsIn(space);
        Assert.DoesNotContain(rooms, room => Crosses(room, clockBox));
        var overlapping = rooms.SelectMany((room, i) => rooms.Skip(i + 1).Where(other => Crosses(room, other)));
        Assert.Empty(overlapping);
        clock.Position = place;

        static bool Crosses(Rect a, Rect b) => a.Intersect(b) is { Width: > 0, Height: > 0 };
    }

    [Fact]
    public void Stacked_bars_that_change_places_never_lie_on_each_other_on_the_way()
    {
        // Two heroes on one spot, the player's nearer the bottom; then the player's hero steps behind its mate.
        EventMgr.Instance.Dispatch(UpdateRenderCharPostion, Self, 0f, 0f, 2f);
        EventMgr.Instance.Dispatch(UpdateRenderCharPostion, Mate, 0.2f, 0f, 2.1f);
        RunFramesWithLateUpdate();
        var hud = (ViewBattleHUD)UiStage.View(EViewType.ViewBattleHUD);
        Assert.False(Crossing(), "the bars stacked at first");

        var frames = new List<int>();
        EventMgr.Instance.Dispatch(UpdateRenderCharPostion, Self, 0f, 0f, 2.2f);
        for (var frame = 0; frame < 30; frame++)
        {
            RunFrameWithLateUpdate();
            if (Crossing())
            {
                frames.Add(frame);
            }
        }

        Assert.True(frames.Count == 0, $"the bars on each other in frames {string.Join(", ", frames)}");

        bool Crossing()
        {
            var rooms = hud.Rooms().ToArray();
            return rooms.SelectMany((room, i) => rooms.Skip(i + 1).Where(other => Crosses(room, other))).Any();
        }

        static bool Crosses(Rect a, Rect b) => a.Intersect(b) is { Width: > 0, Height: > 0 };
    }

    [Theory]
    [InlineData(1.9f)]
    [InlineData(2.1f)]
    public void The_own_hero_s_bar_stays_over_it_and_a_mate_s_bar_beside_it_makes_room(float mateDepth)
    {
        // The player's hero with a team-mate on almost the same spot, just before it or just behind it.
        EventMgr.Instance.Dispatch(UpdateRenderCharPostion, Enemy, 6f, 0f, 0f);
        EventMgr.Instance.Dispatch(UpdateRenderCharPostion, Self, 0f, 0f, 2f);
        EventMgr.Instance.Dispatch(UpdateRenderCharPostion, Mate, 0.2f, 0f, mateDepth);
        RunFramesWithLateUpdate();
        var hud = (ViewBattleHUD)UiStage.View(EViewType.ViewBattleHUD);
        var rooms = hud.Rooms().ToArray();

        Assert.Equal(0, hud.BarLiftOf(Self));
        Assert.True(hud.BarLiftOf(Mate) > 0, "the mate's bar over the player's");
        Assert.Empty(rooms.SelectMany((room, i) => rooms.Skip(i + 1).Where(other => Crosses(room, other))));

        static bool Crosses(Rect a, Rect b) => a.Intersect(b) is { Width: > 0, Height: > 0 };
    }

    [Fact]
    public void A_hero_s_bar_between_two_panels_side_by_side_moves_clear_of_both()
    {
        // The enemy stands at the middle of the view, where the clock, moved into the upper half, and the score, moved
        // into the lower half, meet side by side over its bar, as the layout editor may stand them.
        EventMgr.Instance.Dispatch(UpdateRenderCharPostion, Enemy, 0f, 0f, 2.2f);
        RunFramesWithLateUpdate();
        var hud = (ViewBattleHUD)UiStage.View(EViewType.ViewBattleHUD);
        var space = UiStage.Script<ScriptBattleHUD>().enemyHeroRect;
        var info = UiStage.Script<ScriptBattleInfo>();
        var bar = hud.RoomOf(Enemy) ?? default;
        var places = (info.rectGameTimeNode.Position, info.rectScoreNode.Position);
        Centre(info.rectGameTimeNode, info.rectGameTime, new(bar.XMin + 40, 20));
        Centre(info.rectScoreNode, info.rectScoreNode, new(bar.XMax + 180, -40));
        var panels = new[] { info.rectGameTime, info.rectScoreNode }
            .Select(panel => panel.GetBoundsIn(space))
            .ToArray();
        Assert.All(panels, panel => Assert.True(Crosses(panel, bar), $"{panel} over the bar {bar} at first"));
        RunFramesWithLateUpdate();
        var moved = hud.RoomOf(Enemy) ?? default;
        (info.rectGameTimeNode.Position, info.rectScoreNode.Position) = places;

        Assert.True(
            !panels.Any(panel => Crosses(panel, moved)),
            $"the bar {moved} under {string.Join(" or ", panels)}"
        );

        void Centre(RectTransform node, RectTransform panel, Vector2 centre)
        {
            var now = panel.GetBoundsIn(space).Center;
            node.Position +=
                space.TransformPoint(new(centre.X, centre.Y, 0)) - space.TransformPoint(new(now.X, now.Y, 0));
        }

        static bool Crosses(Rect a, Rect b) => a.Intersect(b) is { Width: > 0, Height: > 0 };
    }

    // A banner over two tags and a panel under them, each less than a tag's height from the lower one, as the own hero
    // lies dead with the knock-out banner above and the revival's count below. Where the two together leave room for
    // both, the lower tag makes room rather than the upper lie on it; where they leave none, the upper says that it is
    // squeezed, which the look check of the shots reads. Either way both stand still once placed.
    [Theory]
    [InlineData(60f, true)]
    [InlineData(20f, false)]
    public void Tags_squeezed_between_panels_make_room_for_each_other_and_keep_still(float room, bool isRoom)
    {
        EventMgr.Instance.Dispatch(UpdateRenderCharPostion, Self, -6f, 0f, 0f);
        EventMgr.Instance.Dispatch(UpdateRenderCharPostion, Mate, 0f, 0f, 2.2f);
        EventMgr.Instance.Dispatch(UpdateRenderCharPostion, Enemy, 0.2f, 0f, 2.3f);
        RunFramesWithLateUpdate();
        var hud = (ViewBattleHUD)UiStage.View(EViewType.ViewBattleHUD);
        var space = UiStage.Script<ScriptBattleHUD>().selfHeroRect;
        var info = UiStage.Script<ScriptBattleInfo>();
        var lower = hud.RoomOf(Mate) ?? default;
        Assert.True((hud.RoomOf(Enemy) ?? default).YMin > lower.YMax, "the enemy's tag over the mate's at first");
        var places = (info.rectGameTimeNode.Position, info.rectScoreNode.Position);
        Bottom(info.rectGameTimeNode, info.rectGameTime, new(lower.Center.X, lower.YMax + room), top: false);
        Bottom(info.rectScoreNode, info.rectScoreNode, new(lower.Center.X, lower.YMin - room), top: true);
        var (clock, score) = (info.rectGameTime.GetBoundsIn(space), info.rectScoreNode.GetBoundsIn(space));
        var middle = space.Rect.Center.Y;
        Assert.True(
            clock.Center.Y > middle && score.Center.Y < middle,
            $"the clock {clock} above, the score {score} below"
        );

        var (crossings, rooms) = (new List<string>(), new List<(Rect, Rect)>());
        for (var frame = 0; frame < 30; frame++)
        {
            RunFrameWithLateUpdate();
            var (mate, enemy) = (hud.RoomOf(Mate) ?? default, hud.RoomOf(Enemy) ?? default);
            if (
                Crosses(mate, enemy)
                || new[] { clock, score }.Any(panel => Crosses(panel, mate) || Crosses(panel, enemy))
            )
            {
                crossings.Add($"{frame}: {mate} and {enemy}");
            }

            rooms.Add((mate, enemy));
        }

        var squeezed = hud.Owners().Count(owner => owner.IsSqueezed);
        (info.rectGameTimeNode.Position, info.rectScoreNode.Position) = places;

        Assert.Single(rooms.Skip(10).Distinct());
        Assert.Equal(isRoom ? 0 : 1, squeezed);
        if (isRoom)
        {
            Assert.Equal("", string.Join("; ", crossings.Take(3)));
            Assert.True(rooms[^1].Item2.YMin > rooms[^1].Item1.YMax, "the enemy's tag still over the mate's");
        }

        // Moves the panel so that the middle of its bottom edge, or of its top edge, stands at the point.
        void Bottom(RectTransform node, RectTransform panel, Vector2 point, bool top)
        {
            var now = panel.GetBoundsIn(space);
            var edge = new Vector2(now.Center.X, top ? now.YMax : now.YMin);
            node.Position +=
                space.TransformPoint(new(point.X, point.Y, 0)) - space.TransformPoint(new(edge.X, edge.Y, 0));
        }

        static bool Crosses(Rect a, Rect b) => a.Intersect(b) is { Width: > 0, Height: > 0 };
    }

    [Fact]
    public void A_long_name_moves_clear_of_a_panel_that_stands_over_its_ends_beside_the_bar()
    {
        // The team-mate's name reaches past its bar on either side; the clock comes beside the bar, over the name's
        // last letters alone, as the invade button may come beside a bar in the lower half.
        EventMgr.Instance.Dispatch(UpdateRenderCharPostion, Self, -6f, 0f, 0f);
        EventMgr.Instance.Dispatch(UpdateRenderCharPostion, Enemy, 6f, 0f, 0f);
        EventMgr.Instance.Dispatch(UpdateRenderCharPostion, Mate, 0f, 0f, 2.2f);
        RunFramesWithLateUpdate();
        var space = UiStage.Script<ScriptBattleHUD>().teamerHeroRect;
        var name = Assert.Single(Shown<ScriptBattleHUDHeroItem>(space)).playerName;
        Assert.Equal(LongName, name.Value);
        var info = UiStage.Script<ScriptBattleInfo>();
        var (clock, place) = (info.rectGameTimeNode, info.rectGameTimeNode.Position);
        var letters = LettersIn(name, space);
        var box = info.rectGameTime.GetBoundsIn(space);
        var centre = new Vector2(letters.XMax - 6 + box.Width / 2, letters.Center.Y);
        clock.Position +=
            space.TransformPoint(new(centre.X, centre.Y, 0)) - space.TransformPoint(new(box.Center.X, box.Center.Y, 0));
        Assert.True(Crosses(info.rectGameTime.GetBoundsIn(space), letters), "the clock over the name's end at first");

        RunFramesWithLateUpdate();
        var (moved, clockBox) = (LettersIn(name, space), info.rectGameTime.GetBoundsIn(space));
        var room = ((ViewBattleHUD)UiStage.View(EViewType.ViewBattleHUD)).RoomOf(Mate);
        clock.Position = place;

        Assert.False(Crosses(clockBox, moved), $"the name {moved} under the clock {clockBox}, its bar {room}");

        static Rect LettersIn(Text text, Transform space)
        {
            var (local, node) = (text.LetterBounds, text.RectTransform);
            var (a, b) = (
                space.InverseTransformPoint(node.TransformPoint(new(local.XMin, local.YMin, 0))),
                space.InverseTransformPoint(node.TransformPoint(new(local.XMax, local.YMax, 0)))
            );
            return Rect.FromMinMax(
                new(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y)),
                new(Math.Max(a.X, b.X), Math.Max(a.Y, b.Y))
            );
        }

        static bool Crosses(Rect a, Rect b) => a.Intersect(b) is { Width: > 0, Height: > 0 };
    }

    // A name cut by the screen's side or top, as "Mossbac", or a tag beside another, whose ring then reads as the
    // neighbour's level, is misread at a glance.
    [Fact]
    public void A_tag_stays_whole_on_the_screen_while_its_owner_stands_on_it_and_keeps_a_gap_to_the_next()
    {
        EventMgr.Instance.Dispatch(UpdateRenderCharPostion, Enemy, -40f, 0f, 0f);
        var hud = UiStage.Script<ScriptBattleHUD>();
        var (own, mate) = (Tag(hud.selfHeroRect), Tag(hud.teamerHeroRect));
        var camera = CameraBehaviour.Instance?.Camera;
        Assert.NotNull(camera);
        var screen = new Rect(Vector2.Zero, Screen.Size);
        var (cut, crowded, pinned) = (new List<string>(), new List<string>(), new List<string>());
        // To the side, finely where the two come apart, a tag's width away; then up to the top, with the panels that
        // stand there out of the way.
        var across = Enumerable.Range(0, 120).Select(k => new Vector3(k * 0.02f, 0, 0));
        var further = Enumerable.Range(0, 180).Select(k => new Vector3(2.4f + k * 0.1f, 0, 0));
        var up = Enumerable.Range(0, 200).Select(k => new Vector3(0, 0, k * 0.1f));
        foreach (var (place, k) in across.Concat(further).Concat(up).Select((place, k) => (place, k)))
        {
            if (k == 300)
            {
                EventMgr.Instance.Dispatch(CloseBattleInfo);
                EventMgr.Instance.Dispatch(CloseBattleMap);
            }

            EventMgr.Instance.Dispatch(UpdateRenderCharPostion, Mate, place.X, place.Y, place.Z);
            RunFramesWithLateUpdate();
            var (mine, theirs) = (Parts(own), Parts(mate));
            var whole = theirs.Aggregate(
                (a, b) => Rect.FromMinMax(Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max))
            );
            // The point over the owner's head, which its tag hangs on, in the bent world.
            UIUtils.WorldToCurcedToLocalPointInRectangle(
                UIUtils.GetWorldPosWithMountType(mMirror.GetEntityInfo(Mate), CharMountType.Top, place),
                hud.teamerHeroRect,
                camera,
                UIMgr.Instance.GetUICamera(),
                out var point
            );
            var layer = hud.teamerHeroRect.Rect;
            if (
                layer.Contains(point) && !(whole.XMin >= 0 && whole.XMax <= screen.Width && whole.YMax <= screen.Height)
            )
            {
                cut.Add($"{whole} at {place}");
            }

            // Out with its owner, not pinned at the side.
            if (point.X > layer.XMax + 2 * whole.Width && whole.XMin < screen.Width)
            {
                pinned.Add($"{whole} at {place}");
            }

            if (mine.Any(one => theirs.Any(other => Overlaps(Grown(one), other))))
            {
                crowded.Add($"{whole} at {place}");
            }
        }

        Assert.Equal(
            ("", "", ""),
            (string.Join("; ", cut.Take(3)), string.Join("; ", crowded.Take(3)), string.Join("; ", pinned.Take(3)))
        );

        static ScriptBattleHUDHeroItem Tag(RectTransform layer) => Assert.Single(Shown<ScriptBattleHUDHeroItem>(layer));

        // What the tag draws: its ring, its bar and the letters of its name.
        static List<Rect> Parts(ScriptBattleHUDHeroItem tag) =>
            [
                .. tag
                    .Rect.SceneObject.GetComponentsInChildren<Graphic>()
                    .Where(part => part.IsActiveAndEnabled && part.Color.A > 0.05f && part.Transform is RectTransform)
                    .Select(part =>
                        part is Text text ? GameDriver.LettersOf(text) : GameDriver.BoundsOf(part.RectTransform)
                    )
                    .Where(box => box.Width > 0 && box.Height > 0),
            ];

        static Rect Grown(Rect box) => Rect.FromMinMax(box.Min - new Vector2(4, 4), box.Max + new Vector2(4, 4));

        static bool Overlaps(Rect a, Rect b) => a.Intersect(b) is { Width: > 0, Height: > 0 };
    }

    [Fact]
    public void A_hero_s_bar_never_shows_under_a_panel_on_its_way_to_or_from_it()
    {
        EventMgr.Instance.Dispatch(UpdateRenderCharPostion, Enemy, 0f, 0f, 6f);
        RunFramesWithLateUpdate();
        var name = EnemyBar.playerName.RectTransform;
        var space = UiStage.Script<ScriptBattleHUD>().enemyHeroRect;
        var info = UiStage.Script<ScriptBattleInfo>();
        var clock = info.rectGameTimeNode;
        var place = clock.Position;

        // The clock comes over the name: in the next frame the name stands below it.
        clock.Position = name.TransformPoint(new(name.Rect.Center.X, name.Rect.Center.Y, 0));
        Assert.True(UnderTheClock());
        RunFrameWithLateUpdate();
        Assert.False(UnderTheClock(), "the name under the clock a frame after it came");

        // The enemy walks on up past the clock: its bar, held below the clock, must not glide up under it.
        var frames = new List<int>();
        for (var frame = 0; frame < 80; frame++)
        {
            EventMgr.Instance.Dispatch(UpdateRenderCharPostion, Enemy, 0f, 0f, 6f + frame * 0.05f);
            RunFrameWithLateUpdate();
            if (UnderTheClock())
            {
                frames.Add(frame);
            }
        }
        Assert.True(
            name.GetBoundsIn(space).YMin >= info.rectGameTime.GetBoundsIn(space).YMax,
            "the name above the clock"
        );
        Assert.Empty(frames);
        clock.Position = place;

        bool UnderTheClock() =>
            name.GetBoundsIn(space).Intersect(info.rectGameTime.GetBoundsIn(space)) is { Width: > 0, Height: > 0 };
    }

    [Fact]
    public void A_team_mates_countdown_shows_the_stay_and_ends_at_once_when_there_is_no_invasion()
    {
        var mate = Assert.Single(Shown<ScriptBattlePartnerItem>(UiStage.Script<ScriptBattleInfo>().Rect));
        SetBattleSeconds(50);

        EventMgr.Instance.Dispatch(BattleInvadeSuccess, Mate);
        Assert.Equal("0:00", mate.textTeamerInvadeTime.Value);
        mStage.Host.RunFrames(90);
        Assert.False(mate.rectTeamerInvadeTime.SceneObject.ActiveSelf);

        mMirror.InvadeSuccess(new() { Eid = Mate });
        SetBattleSeconds(53);
        mStage.Host.RunFrames(90);
        Assert.Equal(
            $"{Table.Instance.GetInvadeOption(InvadeOptionType.MaxTime)?.Value / 1000 - 3}S",
            mate.textTeamerInvadeTime.Value
        );
    }

    [Fact]
    public void A_hero_s_gather_bar_follows_the_pickup_s_start_and_break()
    {
        var bar = Assert
            .Single(Shown<ScriptBattleHUDHeroItem>(UiStage.Script<ScriptBattleHUD>().Rect), item =>
                Shown(item.imageGreenHealth)
            )
            .sliderGather;
        var hero = mMirror.GetHeroInfo(Self);
        Assert.NotNull(hero);
        SetBattleSeconds(10);

        // Only the mirror's announcement starts the bar.
        hero.IsPickGatherItem = true;
        mStage.Host.RunFrames(5);
        Assert.False(Shown(bar));

        mMirror.GatherItemPickupStart(
            new()
            {
                Eid = Self,
                PickupTotalTime = 4000,
                StartPickTimeStamp = 9000,
            }
        );
        mStage.Host.RunFrames(5);
        Assert.Equal((true, 0.25f), (Shown(bar), bar.Value));
        SetBattleSeconds(11);
        mStage.Host.RunFrames(5);
        Assert.Equal(0.5f, bar.Value);

        mMirror.GatherItemPickupBreak(new() { Eid = Self });
        Assert.False(Shown(bar));
    }

    [Fact]
    public void With_the_filling_turned_off_an_invasion_shows_the_stay_group_empty()
    {
        var info = UiStage.Script<ScriptBattleInfo>();
        EventMgr.Instance.Dispatch(UpdateInvadeInfoEnable, false);

        EventMgr.Instance.Dispatch(BattleInvadeSuccess, Self);

        Assert.Equal((true, ""), (Shown(info.rectInvadeInfoNode), info.textInvadeTime.Value));
        Assert.Empty(Shown<ScriptBattleInvadeKillItem>(info.rectInvadeKillContent));
        EventMgr.Instance.Dispatch(BattleInvadeBackSuccess, Self);
        Assert.False(Shown(info.rectInvadeInfoNode));
    }

    [Fact]
    public void A_second_gather_event_shows_its_own_items()
    {
        for (var turn = 0; turn < 2; turn++)
        {
            var side = new GatherDataGroupInfo
            {
                GatherDataInfos = { new GatherDataInfo(), new GatherDataInfo(), new GatherDataInfo() },
            };
            mMirror.GatherEventStart(
                new()
                {
                    GatherEventStage = (int)GatherEventStage.Start,
                    GatherEventId = Level * 10 + turn,
                    GatherDataGroupInfos = { side },
                }
            );
            mMirror.GatherDataStateChange(new() { BornIdx = turn, GatherDataState = (int)GatherDataState.Item });
            mMirror.GatherEventStageChange(new() { GatherEventStage = (int)GatherEventStage.GatherStart });
        }

        Assert.Equal(
            [false, true, false],
            UiStage
                .Script<ScriptBattleGather>()
                .leftGatherItems.Select(slot => slot.imageIcon.SceneObject.ActiveInHierarchy)
        );
    }

    [Fact]
    public void The_markers_stay_above_the_map_in_the_tutorials_spotlight()
    {
        var map = UiStage.Script<ScriptBattleMap>();

        EventMgr.Instance.Dispatch(UpdateBattleMapHighLightEnable, true);

        Assert.True(
            map.leftContentRect.GetComponent<Canvas>()?.SortingOrder > map.mainRect.GetComponent<Canvas>()?.SortingOrder
        );
    }

    [Theory]
    [InlineData(Self, Enemy, -250, "3")]
    [InlineData(Enemy, Self, 100, "1")]
    [InlineData(Mate, Enemy, 100, "")]
    [InlineData(Self, Enemy, 0, "")]
    public void Only_the_players_own_hits_float_a_number_and_it_goes_again(
        int source,
        int target,
        int value,
        string shown
    )
    {
        mMirror.DamageNtf(
            new()
            {
                TriggerEid = source,
                TargetEid = target,
                Value = value,
            }
        );

        Assert.Equal(shown, Numbers());
        mStage.Host.RunFrames(90);
        UIMgr.Instance.Update();
        Assert.Equal("", Numbers());

        static string Numbers() =>
            string.Concat(
                Shown<ScriptBattleFlyTipsDamageItem>(UiStage.View(EViewType.ViewBattleFlyTips).GetRect())
                    .Select(item => item.textValue.Value)
            );
    }

    [Fact]
    public void Following_the_camera_and_the_heroes_health_allocates_nothing()
    {
        // Warmed up once: what the earlier tests of the process leave behind can still do one-time work in the first
        // round, a list grown to its size.
        Frames(collectMidway: false);

        Assert.Equal([0, 0, 0], new[] { Frames(), Frames(), Frames() });

        // A collection stops every thread as it ends, and counts what is left of each thread's block of memory to
        // allocate from as allocated, though nothing was: one that an earlier test began in the background may end in
        // the middle of a round, as one does here in each. So each round begins with that block given back, and an
        // end of a collection finds nothing left to count unless a frame took a new block.
        long Frames(bool collectMidway = true)
        {
            GC.Collect();
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var frame = 0; frame < 30; frame++)
            {
                EventMgr.Instance.Dispatch(BattleCameraChange);
                EventMgr.Instance.Dispatch(BattleCharHealthChange, Mate);
                UIMgr.Instance.Update();
                UIMgr.Instance.LateUpdate();
                if (collectMidway && frame == 15)
                {
                    GC.Collect();
                }
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }

    // Thirty frames, each ending with the screens' late update, in which the bars and bubbles take their places.
    private void RunFramesWithLateUpdate()
    {
        for (var frame = 0; frame < 30; frame++)
        {
            RunFrameWithLateUpdate();
        }
    }

    private void RunFrameWithLateUpdate()
    {
        mStage.Host.RunFrames(1);
        UIMgr.Instance.LateUpdate();
    }

    public void Dispose()
    {
        mMirror.Release();
        CameraBehaviour.Uninstall();
        mStage.Dispose();
    }

    private static bool Shown(Component node) => node.SceneObject.ActiveInHierarchy;

    private static List<T> Shown<T>(RectTransform? root)
        where T : Component => root?.SceneObject.GetComponentsInChildren<T>() ?? [];

    private static TeamInfo Team(FactionType faction, params int[] eids) =>
        new()
        {
            FactionType = (int)faction,
            HeroEntityInfo =
            {
                eids.Select(eid => new EntityInfo
                {
                    Eid = eid,
                    Type = (int)GameEntityType.Hero,
                    HeroInfo = new()
                    {
                        Uid = (ulong)eid,
                        HeroId = 1,
                        Level = 1,
                        FactionType = (int)faction,
                        CurHealth = 800,
                        MaxHealth = 800,
                    },
                }),
            },
        };

    private void SetBattleSeconds(int seconds) =>
        mMirror.FrameNtf(new() { Frame = seconds * FrameRate, FrameRate = FrameRate });
}
