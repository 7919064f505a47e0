/*
 * Checks banners, notices, invasion cards, the layout editor, the settings and the quick chat
 * against a mirrored battle whose simulator has been stopped. The constructor brings the game into
 * that battle and records the hero ids, and the tests then dispatch events and read the resulting
 * nodes. As the battle's clock stands still, tests that need it to move send frames to the mirror
 * themselves, while mGame.Wait only lets the game run on. Table rows, entities and layouts are
 * changed in place, so tests put them back once the change has been used.
 */
using Kelm.Data;
using Kelm.Playtest;
using static Kelm.Game.EEventType;

namespace Kelm.Client.Tests;

/// <summary>
/// The broadcasts, the settings and the layout editor over a practice battle that has been stopped, so that only the
/// test reports anything.
/// </summary>
public sealed class BroadcastTests : IDisposable
{
    private readonly GameDriver mGame = new(new() { IsOffline = true });
    private readonly BattleSystem mMirror = BattleSystem.Instance;
    private readonly EventMgr mEvents = EventMgr.Instance;
    private readonly int mSelf;
    /// <summary>
    /// Entity ids of the opposing heroes, empty if the team is missing. Tests index the first two,
    /// so the battle has to have at least two enemies.
    /// </summary>
    private readonly int[] mEnemies;

    /// <summary>
    /// The order matters: the player's data is set up before the battle is entered, and the battle
    /// must have run for over a second of its own time before it is stopped, so that the mirror
    /// holds the teams read afterwards.
    /// </summary>
    public BroadcastTests()
    {
        mGame.WaitForScreen(EViewType.ViewLogin);
        mGame.Do(LocalPlayerSystem.Instance.Init);
        mGame.Do(LocalBattleSimulator.Instance.Enter);
        mGame.WaitUntil(() => mMirror.BattleTime > 1000, "the battle", 60);
        mGame.Do(LocalBattleSimulator.Instance.StopBattle);
        mSelf = mMirror.GetSelfHeroEid();
        var enemies = mMirror.GetTeamInfo(BattleSystem.GetOppositeFactionType(mMirror.GetSelfFactionType()));
        mEnemies = [.. enemies?.HeroEntityInfo.Select(hero => hero.Eid) ?? []];
    }

    [Fact]
    public void Banners_take_turns_and_each_is_opaque_even_after_a_boss_without_a_ghost()
    {
        const int Bear = 111;
        // The ghost id 999 given to the boss below has no NPC row, and the error this logs would
        // otherwise fail ExpectNoErrors at the end.
        mGame.AllowError("npcProp == null, NpcId:999");
        var script = UiStage.Script<ScriptAchievementBroadcast>();

        // The base's record stands in for the boss's.
        var boss = mMirror.GetEntityInfo(mMirror.GetTeamInfo(mMirror.GetSelfFactionType())?.TeamBaseEid ?? 0);
        Assert.NotNull(boss);
        // Taken before NpcInfo is set, because TeamBaseInfo is put back from this copy once the
        // events are out.
        var original = boss.Clone();
        boss.NpcInfo = new() { NpcId = Bear, BossGhostId = 999 };
        // All the events go out at once, so the banners have to queue: the first blood shows right
        // away, the boss kill follows it, and a hero banner comes after that.
        mEvents.Dispatch(AddFirstBloodTips, mSelf, mEnemies[0]);
        mEvents.Dispatch(BattleKillBossNtf, mSelf, boss.Eid, 1, 1);
        mEvents.Dispatch(AddSeriesKillTips, mSelf, mEnemies[0], 9);
        mEvents.Dispatch(AddSeriesKillTips, mEnemies[1], mSelf, 2);
        (boss.NpcInfo, boss.TeamBaseInfo) = (null, original.TeamBaseInfo);

        Assert.Equal((true, false), Shown(script.killHeroBgList[0], script.rectKillBossNode));
        mGame.WaitForNode("rectKillBossNode");
        Assert.Null(mGame.Find("rectKillHeroNode"));
        // The boss's missing ghost must not hold up the queue, so the next hero banner has only
        // 1.5 s to appear.
        mGame.WaitForNode("rectKillHeroNode", seconds: 1.5);
        Assert.Equal((true, true), Shown(script.killHeroBgList[1], script.heroDeadFrameList[0]));
        // Being active is not enough: a banner left faded out by the one before would still count
        // as shown.
        Assert.Equal(1, script.imgKillHeroNode.Alpha);

        mGame.Wait(2.5);
        // The wait is meant to fail. Once the last banner has gone, no hero banner may come back
        // within 3 s.
        Assert.False(mGame.TryWaitUntil(() => mGame.Find("rectKillHeroNode") is not null, 3));
        mGame.ExpectNoErrors();
    }

    [Fact]
    public void The_notices_under_the_strengthening_choice_or_the_overtime_banner_wait_unseen_until_it_goes()
    {
        const int Bear = 111;
        var boss = mMirror.GetEntityInfo(mMirror.GetTeamInfo(mMirror.GetSelfFactionType())?.TeamBaseEid ?? 0);
        Assert.NotNull(boss);
        var original = boss.Clone();
        boss.NpcInfo = new() { NpcId = Bear };
        // The three notices are raised before anything covers them, so the zeros below can only
        // come from hiding and not from a notice that never opened.
        mEvents.Dispatch(UpdateLevelBroadcast, 1, 35);
        mEvents.Dispatch(CreateAIControlTips);
        mEvents.Dispatch(BattleBossRefresh, boss.Eid, (int)mMirror.GetSelfFactionType());
        (boss.NpcInfo, boss.TeamBaseInfo) = (null, original.TeamBaseInfo);
        mGame.WaitForNode("rectBossRefresh");

        // The notices stay up through both turns, so each shape has to hide the same ones and
        // bring them back.
        foreach (var turn in new[] { RES.BattleLayoutType.Vertical, RES.BattleLayoutType.Horizontal })
        {
            mGame.Do(() => mMirror.BattleLayoutMgr?.ApplyLayoutType((int)turn));
            mEvents.Dispatch(CreateAbilityStrengthen, mMirror.GetHeroInfo(mSelf)?.SkillInfos[0]);
            mGame.WaitForScreen(EViewType.ViewAbilityStrengthen);
            mGame.Wait(0.1);
            Assert.Equal([0f, 0f, 0f], NoticeAlphas());
            mEvents.Dispatch(CloseAbilityStrengthen);
            mGame.Wait(0.1);
            Assert.Equal([1f, 1f, 1f], NoticeAlphas());
        }

        // On the wide screen the banner lies over the notices below the hero, but not over the robot's.
        mEvents.Dispatch(BattleEnterCrazyMode);
        mGame.Wait(0.1);
        Assert.Equal([0f, 0f, 1f], NoticeAlphas());
        // By now the overtime banner has gone, and the two notices it covered must be back without
        // any further event.
        mGame.Wait(3.5);
        Assert.Equal([1f, 1f, 1f], NoticeAlphas());

        // Lists the level, boss and robot notices in that order. A view that is missing or has no
        // AlphaGroup gives -1, which matches neither the hidden 0 nor the shown 1.
        static float[] NoticeAlphas() =>
            [
                .. new ViewBase?[]
                {
                    UIMgr.Instance.GetView<ViewLevelBroadcast>(),
                    UIMgr.Instance.GetView<ViewBossBroadcast>(),
                    UIMgr.Instance.GetView<ViewBattleAIContolTips>(),
                }.Select(view => view?.GetRect()?.SceneObject.GetComponent<AlphaGroup>()?.Alpha ?? -1),
            ];
    }

    [Fact]
    public void A_level_broadcast_or_a_kill_banner_asks_for_its_sound_whenever_its_id_is_not_0()
    {
        var row = Table.Instance.GetLevelBroadcastProp(1, 35);
        var kill = Table.Instance.m_AchievementBroadcastProp.Values.First(prop =>
            prop.Type == RES.AchievementBroadcastType.HeroKill
        );
        Assert.NotNull(row);
        // The rows belong to the shared table, so their sounds are kept here and restored after
        // the last event.
        var was = (row.AudioId, kill.Audio);
        // An id of 0 must ask for no sound and leave no error, while -7 must be asked for and
        // fail, which is how the request becomes visible.
        foreach (var id in new[] { 0, -7 })
        {
            row.AudioId = id;
            mEvents.Dispatch(UpdateLevelBroadcast, 1, 35);
        }
        kill.Audio = -9;
        mEvents.Dispatch(AddHeroKillTips, mSelf, mEnemies[0]);
        (row.AudioId, kill.Audio) = was;

        Assert.Equal(
            ["id:-7", "id:-9"],
            mGame.UnexpectedErrors.Where(error => error.Contains("音频数据为空")).Select(error => error[^5..])
        );
    }

    [Fact]
    public void An_invader_s_card_follows_the_battle_s_clock_and_hands_over_to_the_next()
    {
        // The first card is 19.5 s into its invasion and the second has just begun, so the first
        // is about to run out while the second waits behind it.
        var (first, second) = (Arrive(mEnemies[0], secondsAgo: 19.5), Arrive(mEnemies[1], secondsAgo: 0));
        Assert.Equal((false, true), Shown(first.rectBg, second.rectBg));

        var rate = mMirror.GetFrameRate();
        // The battle stands still for longer than any invasion lasts.
        mGame.Wait(25);
        // The 25 s passed only on the game's side, so the countdown still reads its last second.
        Assert.Equal("1S", first.textSingleTime.Value);
        // One frame rate's worth of frames is one second of battle. The first invasion is then
        // 20.5 s old and over, the second only 1 s old.
        mGame.Do(() => mMirror.FrameNtf(new() { Frame = mMirror.CurFrame + rate, FrameRate = rate }));
        mGame.Wait(1.5);
        Assert.Single(mGame.FindAll("enemy_invade_broadcast_item"));
        // With one card left, its frame has to have moved to the place for a single card.
        Assert.Equal(second.rectSinglePos.AnchoredPosition, second.rectFrame.AnchoredPosition);

        // Beating the invader back removes the card long before its time is up.
        mEvents.Dispatch(BattleInvadeBackSuccess, mEnemies[1], 0, 0);
        mGame.Wait(1);
        Assert.Empty(mGame.FindAll("enemy_invade_broadcast_item"));
    }

    [Theory]
    [InlineData(true, 1, true)]
    [InlineData(true, 1000, false)]
    [InlineData(false, 1, false)]
    public void Base_health_shows_only_when_low_and_enabled(bool isEnabled, int health, bool isShown)
    {
        mEvents.Dispatch(UpdateTeambaseHealthyBroadcastEnable, isEnabled);
        var faction = mMirror.GetSelfFactionType();
        mEvents.Dispatch(
            BattleTeamBaseHealthChange,
            mMirror.GetTeamInfo(faction)?.TeamBaseEid ?? 0,
            (int)faction,
            health
        );

        // Health of 1 counts as low and 1000 does not, and switching the broadcast off hides even
        // the low case.
        Assert.Equal(isShown, mGame.Find("teambase_health_broadcast/wnd") is not null);
        mGame.Wait(2);
        // The warning goes by itself within 2 s, so this holds for all three cases.
        Assert.Null(mGame.Find("teambase_health_broadcast/wnd"));
    }

    [Theory]
    [InlineData(RES.BattleLayoutType.Vertical)]
    [InlineData(RES.BattleLayoutType.Horizontal)]
    public void Overtime_and_a_team_call_keep_off_the_hero_and_the_call_off_the_enemy_base_s_picture(
        RES.BattleLayoutType turn
    )
    {
        const int AttackCall = 1;
        mGame.Do(() => mMirror.BattleLayoutMgr?.ApplyLayoutType((int)turn));
        mGame.Wait(1);
        mEvents.Dispatch(BattleEnterCrazyMode);
        mEvents.Dispatch(BattleQuickChatNtf, mSelf, AttackCall);
        mEvents.Dispatch(ViewBattleTvShow, true);
        mGame.Wait(0.2);

        // Every rectangle below is measured in this node's space, since bounds from different
        // spaces could not be compared.
        var space = mGame.WaitForNode("selfHeroRect");
        Rect[] notices = [Bounds("rectCrazyModeBroadcast"), Bounds("battle_quick_chat_broadcast_item/content")];
        var picture = Bounds("rectBattleTV");
        // The hero is taken as the visible parts under its node. The node itself is left out, as
        // are inactive parts and those without width.
        var hero = mGame
            .FindAll("selfHeroRect")
            .SelectMany(rect => rect.SceneObject.GetComponentsInChildren<RectTransform>().Where(part => part != rect))
            .Where(part => part.SceneObject.ActiveInHierarchy && part.Rect.Width > 0)
            .Select(part => part.GetBoundsIn(space))
            .ToList();
        // Without this, an empty list would let the overlap check below pass with nothing
        // compared.
        Assert.NotEmpty(hero);
        Assert.All(notices, notice => Assert.DoesNotContain(hero, part => part.Overlaps(notice)));
        // Only the team call, the second notice, is held to this; the overtime banner may cross
        // the picture.
        Assert.False(notices[1].Overlaps(picture), $"{notices[1]} and {picture}");

        Rect Bounds(string path) => mGame.WaitForNode(path).GetBoundsIn(space);
    }

    [Theory]
    [InlineData(RES.BattleLayoutType.Vertical)]
    [InlineData(RES.BattleLayoutType.Horizontal)]
    public void The_layout_editor_s_hint_leaves_every_control_of_the_default_layout_in_view(RES.BattleLayoutType turn)
    {
        mGame.Do(() => mMirror.BattleLayoutMgr?.ApplyLayoutType((int)turn));
        mGame.Wait(1);
        mEvents.Dispatch(CreateBattleLayout);
        var script = UiStage.Script<ScriptBattleLayout>();
        var space = script.Rect;

        // A default layout offers only the button that leaves the editor, with neither save nor
        // reset.
        Assert.Equal((true, false, false), Shown(script.btnEditorSave, script.btnSave, script.btnReset));
        var hint = new[] { script.rectModify, script.btnClosePanel.RectTransform }.Select(part =>
            part.GetBoundsIn(space)
        );
        // OfType skips the list's empty entries. The names are collected rather than a count, so
        // that a failure tells which controls are covered.
        var covered = script
            .rectList.OfType<RectTransform>()
            .Where(element => element.SceneObject.ActiveInHierarchy)
            .Where(element => hint.Any(part => part.Overlaps(element.GetBoundsIn(space))))
            .Select(element => element.Name);
        Assert.Empty(covered);
        mGame.Tap("battle_layout/btnEditorSave");
        mGame.WaitForClose(EViewType.ViewBattleLayout);
    }

    [Theory]
    [InlineData(EBattleLayoutElementType.HeroSeat1, UpdateRectHeroSeatOnePosition)]
    [InlineData(EBattleLayoutElementType.RectAttackDefault, UpdateRectAttackDefault)]
    public void A_dragged_skill_slot_or_attack_button_posts_its_place_from_its_parent_s_pivot(
        EBattleLayoutElementType element,
        EEventType placement
    )
    {
        // Anchored away from the parent's pivot, the local and the anchored position differ.
        var layout = mMirror.BattleLayoutMgr?.GetCurLayoutData();
        Assert.NotNull(layout);
        // The layout in use is edited in place, so the old item is kept and put back right after
        // the drag, before the editor is saved.
        var was = layout.Items[(int)element];
        layout.Items[(int)element] = new()
        {
            PosX = 300,
            PosY = -300,
            Width = was.Width,
            Height = was.Height,
            AnchorMinY = 1,
            AnchorMaxY = 1,
        };
        // Gathers each placement the drag posts. The last one counts, and if none came, reading it
        // throws and fails the test.
        var posted = new List<Proto.Storage.BattleElementLayoutProp>();
        mEvents.Register(placement, e =>
            posted.AddRange(e.object1 is Proto.Storage.BattleElementLayoutProp p ? [p] : [])
        );
        mEvents.Dispatch(CreateBattleLayout);
        var rect = UiStage.Script<ScriptBattleLayout>().rectList[(int)element];
        Assert.NotNull(rect);

        // The node's name carries the same number that indexes rectList and the layout's items, so
        // all three mean one element.
        mGame.Drag($"battle_layout/element_{(int)element}", new(-20, 20));
        layout.Items[(int)element] = was;

        var last = posted[^1];
        Assert.Equal((rect.LocalPosition.X, rect.LocalPosition.Y), (last.PosX, last.PosY));
        // Shows that the two positions really differ here; if they were equal, the check above
        // could not tell which one was posted.
        Assert.NotEqual((rect.AnchoredPosition.X, rect.AnchoredPosition.Y), (last.PosX, last.PosY));
        mGame.Tap("battle_layout/btnEditorSave");
        mGame.WaitForClose(EViewType.ViewBattleLayout);
    }

    [Fact]
    public void Only_a_new_choice_of_the_search_button_is_stored_and_announced()
    {
        var posts = 0;
        mEvents.Register(BattleSearchTargetBtnChange, _ => posts++);
        // Sets the starting choice, so that both taps on the show toggle repeat what is already
        // stored and must announce nothing.
        mGame.Do(() => LocalPlayerSystem.Instance.SetSearchBtnShow(true));
        mEvents.Dispatch(CreateBattleSetting);

        mGame.Tap("toggleSearchTargetBtnShow");
        mGame.Tap("toggleSearchTargetBtnShow");
        Assert.Equal((0, true), (posts, LocalPlayerSystem.Instance.GetSearchBtnShow()));
        mGame.Tap("toggleSearchTargetBtnHide");
        Assert.Equal((1, false), (posts, LocalPlayerSystem.Instance.GetSearchBtnShow()));
    }

    [Fact]
    public void Opening_the_settings_over_a_layout_without_a_name_leaves_the_layout_as_it_is()
    {
        var layouts = mMirror.BattleLayoutMgr;
        Assert.NotNull(layouts);
        mGame.Do(() => layouts.ApplyLayoutData(2));
        mEvents.Dispatch(CreateBattleSetting);
        var list = UiStage.Script<ScriptBattleSetting>().dropLayout;
        // The list counts from 0 and the layouts from 1, so layout 2 stands at index 1.
        Assert.Equal(1, list.Value);
        mEvents.Dispatch(CloseBattleSetting);

        // The first id past the default layouts has no entry in the list.
        var unnamed = layouts.GetDefaultLayoutCount() + 1;
        mGame.Do(() => layouts.ApplyLayoutData(unnamed));
        mEvents.Dispatch(CreateBattleSetting);

        // The list falls back to its first entry, but that must not count as a choice: the layout
        // in use keeps its id.
        Assert.Equal((0, unnamed), (list.Value, layouts.CurLayoutId));
        mEvents.Dispatch(CloseBattleSetting);
    }

    [Fact]
    public void A_quick_chat_message_too_long_for_its_card_narrows_its_box_to_fit()
    {
        var row = Table.Instance.m_BattleQuickChatProp.Values.First();
        var was = row.TextId;
        // The row borrows a longer text while the chat is closed and opened again, because the
        // items take their text when they are built. It can be restored as soon as that is done.
        row.TextId = "layout_hint";
        mEvents.Dispatch(CloseBattleQuickChat);
        mEvents.Dispatch(CreateBattleQuickChat);
        row.TextId = was;
        mGame.Tap("rectChat/btnOpen");

        var text = mGame.FindAll("battle_quick_chat_item")[0].SceneObject.GetComponentsInChildren<Text>()[0];
        var room = text.RectTransform.Size.X * text.RectTransform.LocalScale.X;
        // The box is as wide as the text wants to be, and its scale brings it down to the card's
        // 188. A text 376 wide would need a scale of 0.5.
        Assert.Equal(text.PreferredWidth, text.RectTransform.Size.X, 0.5f);
        Assert.Equal(188, room, 0.5f);
        mGame.Tap("rectChat/btnClose");
    }

    [Fact]
    public void The_quick_chat_cooldown_runs_on_the_battle_s_clock()
    {
        var script = UiStage.Script<ScriptBattleQuickChat>();
        var cooldown = Table.Instance.GetChatOptionProp(RES.ChatOptionType.BattleQuickChatCd)?.Value ?? 0;
        // Advance works in whole frames, so a very short cooldown could not be halved with any
        // precision.
        Assert.True(cooldown >= 1000);
        mGame.Tap("rectChat/btnOpen");
        mGame.Tap(mGame.FindAll("battle_quick_chat_item")[0]);
        Assert.Equal((true, 1f), (script.maskImage.SceneObject.ActiveInHierarchy, script.maskImage.FillAmount));

        // The battle stands still: so does the cooldown.
        mGame.Wait(cooldown / 1000.0 + 1);
        Assert.True(script.maskImage.SceneObject.ActiveInHierarchy);
        Advance(cooldown / 2);
        Assert.Equal(0.5f, script.maskImage.FillAmount, 0.05f);
        Advance(cooldown / 2);
        Assert.False(script.maskImage.SceneObject.ActiveInHierarchy);
        mGame.Tap("rectChat/btnOpen");

        // Moves the battle's clock by sending the mirror a later frame, then gives the screen a
        // moment to follow. At 30 frames a second, 2500 ms are 75 frames.
        void Advance(int milliseconds)
        {
            var rate = mMirror.GetFrameRate();
            mGame.Do(() =>
                mMirror.FrameNtf(new() { Frame = mMirror.CurFrame + rate * milliseconds / 1000, FrameRate = rate })
            );
            mGame.Wait(0.1);
        }
    }

    public void Dispose() => mGame.Dispose();

    /// <summary>
    /// Reads ActiveInHierarchy, so a component under a hidden parent counts as hidden even if it is
    /// switched on itself.
    /// </summary>
    private static (bool, bool) Shown(Component first, Component second) =>
        (first.SceneObject.ActiveInHierarchy, second.SceneObject.ActiveInHierarchy);

    private static (bool, bool, bool) Shown(Component first, Component second, Component third) =>
        (
            first.SceneObject.ActiveInHierarchy,
            second.SceneObject.ActiveInHierarchy,
            third.SceneObject.ActiveInHierarchy
        );

    /// <summary>
    /// Starts an invasion that began the given seconds ago and returns its card. The time stamp is
    /// set before the event, in milliseconds of battle time: 19.5 s puts it 19500 behind the clock.
    /// The new card is the one not found beforehand, and there must be exactly one.
    /// </summary>
    private ScriptEnemyInvadeBroadcastItem Arrive(int eid, double secondsAgo)
    {
        var before = mGame.FindAll("enemy_invade_broadcast_item");
        mMirror.GetHeroInfo(eid)?.InvadeTimeStamp = mMirror.BattleTime - (int)(secondsAgo * 1000);
        mEvents.Dispatch(BattleInvadeSuccess, eid);
        var card = Assert.Single(mGame.FindAll("enemy_invade_broadcast_item").Except(before));
        return Assert.IsType<ScriptEnemyInvadeBroadcastItem>(card.GetComponent<ScriptBase>());
    }
}
