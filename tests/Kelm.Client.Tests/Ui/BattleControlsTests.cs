/*
 * Plays an offline practice battle by keys and pointer and checks which commands the controls send
 * and what the screen shows. The constructor starts the battle with three known skills and
 * collects the commands that InputMgr reports, from which Casts picks the skill casts. A test
 * presses and releases inputs, lets frames pass with Step or Wait, and only then reads the result,
 * since input takes effect in a frame. Deaths, revivals and forced returns are brought about by
 * dispatching their events for the player's own hero.
 */
using Kelm.Data;
using Kelm.Playtest;
using ProtoComm;
using RES;
using static Kelm.Playtest.KeyboardPlayer;

namespace Kelm.Client.Tests;

public sealed class BattleControlsTests : IDisposable
{
    /// <summary>
    /// Ids of skill cards. Their order in SetSkills decides the slot, and so the key: Bomb is slot
    /// 0 on Q, Fan slot 1 on E and Glow slot 2 on R.
    /// </summary>
    private const int Bomb = 113;
    private const int Fan = 109;
    private const int Glow = 124;

    /// <summary>
    /// The battle is started by this initialiser, before the constructor's body subscribes, so
    /// commands sent while loading are not in mSent.
    /// </summary>
    private readonly GameDriver mGame = StartPractice(new() { IsOffline = true });
    private readonly List<SingleCommand> mSent = [];

    public BattleControlsTests() => InputMgr.Instance.OnDoCommand += mSent.Add;

    /// <summary>A practice battle under way, with Bomb, Fan and Glow in the hero's three slots.</summary>
    internal static GameDriver StartPractice(PlayOptions options)
    {
        var game = new GameDriver(options);
        game.WaitForScreen(EViewType.ViewLogin);
        var player = LocalPlayerSystem.Instance;
        game.Do(player.Init);
        var hero = player.GetSelectHeroId();
        // Set on the card group in use and before Enter, so that the battle begins with these
        // skills.
        player.SetSkills(hero, player.GetUsedSkillCardGroupIdx(hero), [Bomb, Fan, Glow]);
        game.Do(LocalBattleSimulator.Instance.Enter);
        // Loading is paced by frames, and so takes its time at a low frame rate.
        game.WaitUntil(() => BattleSystem.Instance.BattleTime > 500, "the start", seconds: 200);
        return game;
    }

    /// <summary>
    /// Filtered anew at each read, so it covers what was sent since the battle started or since
    /// mSent was last cleared.
    /// </summary>
    private List<SingleCommand> Casts =>
        mSent.FindAll(command => command is { CommandType: (int)OperateCommandType.Attack, SubCommandType: 0 });

    [Fact]
    public void A_skill_lands_at_the_cursor_even_when_its_key_is_up_before_the_battle_has_answered()
    {
        var target = Place + new Vector2(-2.5f, 3);
        Input.PressKey(Key.Q);
        mGame.Step();
        PointAt(target);
        // No frame passes between the cursor's move and the release, so the cast must take the aim
        // as it is at the release, not as it was in the last frame.
        Input.ReleaseKey(Key.Q);
        mGame.Wait(0.6);

        var aim = Assert.Single(Casts).Data64;
        // The aim is in fixed point with 65536 to the unit, so 2.5 units are 163840. Its ground
        // coordinates are at indices 0 and 2.
        Assert.InRange(Vector2.Distance(target, new Vector2(aim[0], aim[2]) / 65536), 0, 0.15f);
        mGame.ExpectNoErrors();
    }

    [Fact]
    public void Two_quick_taps_cast_both_skills_but_a_second_key_cancels_a_held_one()
    {
        Input.PressKey(Key.Q);
        mGame.Wait(0.2);
        PointAt(Place + Vector2.Up);
        mGame.Key(Key.E);
        mGame.Wait(0.05);
        mGame.Key(Key.R);
        mGame.Wait(0.6);
        Input.ReleaseKey(Key.Q);
        mGame.Wait(0.3);

        // Data[0] is the slot. E and R, tapped 0.05 seconds apart, are both cast, while Q, held
        // since before them, is cancelled by E and casts nothing when it is let go.
        Assert.Equal([1, 2], Casts.Select(cast => cast.Data[0]));
    }

    // At a low frame rate a quick stroke begins and ends between two frames.
    [Fact]
    public void Strokes_shorter_than_a_frame_cast_cancel_and_end_a_hold()
    {
        Input.PressKey(Key.E);
        // Released with no step since the press, so no frame ever sees the key down.
        Input.ReleaseKey(Key.E);
        mGame.Wait(0.6);
        Assert.Equal([1], Casts.Select(cast => cast.Data[0]));

        Input.PressKey(Key.Q);
        mGame.Wait(0.2);
        PointAt(Place + new Vector2(-2, 2));
        mGame.Wait(0.2);
        Input.PressKey(Key.RightMouse);
        Input.ReleaseKey(Key.RightMouse);
        mGame.Step();
        Input.ReleaseKey(Key.Q);
        mGame.Wait(0.6);
        // Still only the cast of E: the click took the aim back, so letting Q go added nothing.
        Assert.Equal([1], Casts.Select(cast => cast.Data[0]));

        Input.PressKey(Key.Q);
        mGame.Wait(0.2);
        PointAt(Place + new Vector2(2, 2));
        mGame.Wait(0.3);
        Input.ReleaseKey(Key.Q);
        // Up and down again within one frame. The release must end the first hold with a cast of
        // slot 0, and the press begins a second hold, which has cast nothing by the assert below.
        Input.PressKey(Key.Q);
        mGame.Wait(0.6);
        Assert.Equal([1, 0], Casts.Select(cast => cast.Data[0]));
        Input.ReleaseKey(Key.Q);
        mGame.Wait(0.3);
        mGame.ExpectNoErrors();
    }

    // The aiming stick shows every cancel area of the layout while a card is held, by its key as by a finger: one on each
    // side of the screen, so that either thumb reaches one. A finger let go in either takes the cast back; a key's aim
    // is taken back by Escape or the right button, and its cursor aims wherever it points.
    [Theory]
    [InlineData("rectCancelSkillLeft")]
    [InlineData("rectCancelSkillRight")]
    public void A_held_card_shows_both_cancel_areas_and_either_takes_a_finger_s_cast_back(string area)
    {
        string[] areas = ["rectCancelSkillLeft", "rectCancelSkillRight"];
        Input.PressKey(Key.Q);
        mGame.Wait(0.2);
        Assert.All(areas, name => Assert.True(mGame.Find(name)?.SceneObject.ActiveInHierarchy, $"{name} hidden"));
        // Takes the key's aim back, so that the release adds no cast and Casts can be checked
        // once, at the end, for the key and the finger together.
        mGame.Key(Key.Escape);
        Input.ReleaseKey(Key.Q);
        mGame.Wait(0.6);

        var button = mGame.Reach("skillSlotRects_0/clickBg");
        Input.PressPointer(Input.MouseId, button);
        mGame.Wait(0.2);
        Assert.All(areas, name => Assert.True(mGame.Find(name)?.SceneObject.ActiveInHierarchy, $"{name} hidden"));
        var cancel = GameDriver.CentreOf(mGame.Find(area)!);
        // The finger stops halfway for a frame, so that the game sees a drag and not one jump into
        // the area.
        Input.MovePointer(Input.MouseId, Vector2.Lerp(button, cancel, 0.5f));
        mGame.Step();
        Input.MovePointer(Input.MouseId, cancel);
        mGame.Wait(0.2);
        Input.ReleasePointer(Input.MouseId, cancel);
        mGame.Wait(0.6);

        Assert.Empty(Casts);
        // A node that is not found counts as hidden, just like one that is inactive.
        Assert.All(areas, name => Assert.True(mGame.Find(name) is not { SceneObject.ActiveInHierarchy: true }, name));
        mGame.ExpectNoErrors();
    }

    [Fact]
    public void Turning_about_keeps_the_stick_held()
    {
        Input.PressKey(Key.A);
        mGame.Wait(0.2);
        mGame.Key(Key.D, 0.2);
        Input.ReleaseKey(Key.A);
        mGame.Step();
        mGame.Key(Key.D, 0.2);
        mGame.Wait(0.3);

        var sides = mSent.Select(command => Math.Sign(command.Data64.FirstOrDefault())).ToList();
        // Repeats are folded, so only changes of side remain: A, D over A, A again, D, and rest.
        // There is no 0 before the last D, although A was up for a frame: the stick must stay held
        // across that gap.
        Assert.Equal([-1, 1, -1, 1, 0], sides.Where((side, i) => i == 0 || side != sides[i - 1]));
    }

    [Fact]
    public void A_forced_return_stops_the_keys_only_until_the_hero_is_back_even_without_a_cooldown()
    {
        Input.PressKey(Key.W);
        mGame.Wait(0.2);
        mGame.Do(() => EventMgr.Instance.Dispatch(EEventType.BattleStartInvadeBack, Self.Eid, true));
        // W has already sent moves, so the list is emptied to show that neither the held W nor a
        // tap of E sends anything during the return.
        mSent.Clear();
        mGame.Key(Key.E);
        mGame.Wait(0.3);
        Assert.Empty(mSent);

        Post(EEventType.BattleInvadeBackSuccess);
        mGame.Wait(0.3);
        // W has been down all along, so the forward move must come back without a new press.
        Assert.Contains(mSent, command => command.Data64 is [0, 0, > 0]);
    }

    // The button glows once the crystals are full, and the tutorial rings it: its key stays whole over both.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_invasion_key_stays_over_the_button_s_glow_and_the_tutorial_s_ring(bool isTaught)
    {
        mGame.Do(() =>
        {
            Self.HeroInfo.Crystal = Self.HeroInfo.MaxCrystal;
            EventMgr.Instance.Dispatch(EEventType.BattleHeroCrystalChange, Self.Eid);
            EventMgr.Instance.Dispatch(EEventType.UpdateBtnInvadeHighLightEnable, isTaught);
        });
        mGame.Wait(0.5);

        var button = mGame.WaitForNode("rectInvade");
        var key = mGame.WaitForNode("rectInvadeKey");
        var glows = button
            .SceneObject.GetComponentsInChildren<Renderer>()
            .Where(glow => glow.IsActiveAndEnabled && !glow.Transform.IsChildOf(key))
            .Select(glow => glow.SortingOrder)
            .ToList();
        // Max throws on an empty list, and without a glow the comparison would show nothing.
        Assert.NotEmpty(glows);
        Assert.True(OrderOf(key) > glows.Max(), $"the key at {OrderOf(key)}, the glows at {string.Join(", ", glows)}");

        // A graphic draws at the order of the nearest canvas that sorts on its own.
        static int OrderOf(Transform? node)
        {
            // The search starts at the node itself and climbs to the root; with no such canvas on
            // the way the order is 0.
            for (; node is not null; node = node.Parent)
            {
                if (node.GetComponent<Canvas>() is { OverrideSorting: true } canvas)
                {
                    return canvas.SortingOrder;
                }
            }
            return 0;
        }
    }

    [Fact]
    public void A_death_ends_the_aim_and_outlasts_the_fade_of_an_earlier_revival()
    {
        Input.PressKey(Key.E);
        mGame.Wait(0.3);
        Post(EEventType.BattleCharDead);
        Input.ReleaseKey(Key.E);
        Post(EEventType.BattleCharRevive);
        mGame.Step();
        // Comes one frame after the revival, while its fade is still under way. When that fade
        // ends, it must not bring the stick back for a dead hero.
        Post(EEventType.BattleCharDead);
        mGame.Wait(0.5);
        Assert.Empty(Casts);
        Assert.Null(mGame.Find("moveJoystick"));

        Post(EEventType.BattleCharRevive);
        mGame.Reach("moveJoystick");
    }

    [Fact]
    public void A_later_death_shows_its_countdown_from_its_first_moment()
    {
        Die(reviveMs: 1000);
        // Longer than the countdown of one second, so the first death has run out before the
        // second begins.
        mGame.Wait(2.5);
        Post(EEventType.BattleCharRevive);
        mGame.Wait(1);

        Die(reviveMs: 8000);
        mGame.Wait(0.3);
        // About 7.7 seconds are left and are rounded up to 8. A text left over from the first
        // death would show here.
        Assert.Equal("8s", mGame.Find("dieTipBgRect/textReviveTime")?.GetComponent<Text>()?.Value);
        mGame.ExpectNoErrors();
    }

    [Theory]
    [InlineData(-3, 0)]
    [InlineData(3, 1)]
    public void A_skill_for_a_team_mate_goes_to_the_portrait_on_the_side_of_the_cursor(float side, int mate)
    {
        var mirror = BattleSystem.Instance;
        UseGlowAimed(SkillCastSelectParamType.SelfGroupHeroTarget);

        Input.PressKey(Key.R);
        mGame.Wait(0.2);
        PointAt(Place + new Vector2(side, 1));
        mGame.Wait(0.2);
        Input.ReleaseKey(Key.R);
        mGame.Wait(0.3);

        // The team's list without the player's hero keeps its order, so index 0 is the portrait on
        // the left and index 1 the one on the right.
        var mates = mirror.GetTeamInfo(mirror.GetSelfFactionType())?.HeroEntityInfo.Where(hero => hero.Eid != Self.Eid);
        Assert.Equal(mates?.ElementAt(mate).Eid, Assert.Single(Casts).Data[2]);
        mGame.ExpectNoErrors();
    }

    [Theory]
    [InlineData(SkillCastSelectParamType.FriendTarget)]
    [InlineData(SkillCastSelectParamType.SelfGroupHeroTarget)]
    public void A_tap_casts_a_heal_on_a_friend(SkillCastSelectParamType aim)
    {
        var mirror = BattleSystem.Instance;
        UseGlowAimed(aim);

        mGame.Key(Key.R);
        mGame.Wait(0.6);

        var friends = mirror.GetTeamInfo(mirror.GetSelfFactionType())?.HeroEntityInfo.Select(hero => hero.Eid);
        // Data[2] is the target's Eid. The player's own hero is in this list too, so a heal on
        // oneself also passes.
        Assert.Contains(Assert.Single(Casts).Data[2], friends ?? []);
        // The command alone shows only that the controls asked; a running cooldown shows that the
        // battle carried out the cast.
        Assert.True(Hero.SkillInfos[2].StageSkill.CdLeft > 0, "the heal was not cast");
        mGame.ExpectNoErrors();
    }

    public void Dispose()
    {
        // A delegate made anew from the same list and method equals the one added in the
        // constructor, so this removes it.
        InputMgr.Instance.OnDoCommand -= mSent.Add;
        mGame.Dispose();
    }

    /// <summary>
    /// Shows the form of Glow that aims so in the third slot. Only the mirror changes: the simulation casts the card's
    /// own form, which completes the aim of a unit skill in the same way.
    /// </summary>
    private void UseGlowAimed(SkillCastSelectParamType aim)
    {
        var card = Table.Instance.GetSkillCardProp(Glow);
        var forms = (card?.StrengthenSkills.Select(option => option.SkillId) ?? []).Prepend(Hero.SkillInfos[2].SkillId);
        // The form in the slot is tried first, then the strengthened ones. First throws if none
        // aims this way, so a change in the tables fails the test here.
        var form = forms.First(skillId => AimOf(skillId) == aim);
        if (form == Hero.SkillInfos[2].SkillId)
        {
            return;
        }

        // A copy is changed and sent with the event, so the mirror's own record is not altered
        // behind its back.
        var skill = Hero.SkillInfos[2].Clone();
        skill.SkillId = skill.ExeSkillId = form;
        mGame.Do(() => EventMgr.Instance.Dispatch(EEventType.BattleChangeSkillInfo, Self.Eid, 2, skill));
    }

    /// <summary>
    /// Only the first stage decides. A skill that is unknown or has no stages gives null, which
    /// equals no aim.
    /// </summary>
    private static SkillCastSelectParamType? AimOf(int skillId) =>
        Table.Instance.GetSkillProp(skillId) is { MultiStageSkillArray: [var stage, ..] }
            ? Table.Instance.GetSubSkillProp(stage.SkillId)?.SelectParamType
            : null;

    // The mirror's own record of a death, which the simulation's event would have written.
    private void Die(int reviveMs)
    {
        // Stamped with the current battle time, so the countdown starts at the whole of reviveMs.
        // It is written before the event, so that the screen finds it when told of the death.
        mGame.Do(() => (Hero.DeadTimestamp, Hero.ReviveTime) = (BattleSystem.Instance.BattleTime, reviveMs));
        Post(EEventType.BattleCharDead);
    }

    private void Post(EEventType type) => mGame.Do(() => EventMgr.Instance.Dispatch(type, Self.Eid));
}
