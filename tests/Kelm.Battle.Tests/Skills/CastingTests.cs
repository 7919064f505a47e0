/*
 * Checks the casting of skills: stages, charges, cooldowns, random slots, aiming, and the refusal
 * of impossible input. The tests share Caster, Victim and Dummy from SkillBench, which act on the
 * running battle, so they are used only after Start. Most casts go through charSkillPreCast;
 * others enter by a client command, by charSkill or by an effect group, depending on the layer
 * under test. Rows added under Id stand beside the arena's own skills.
 */
using static Kelm.Battle.Tests.SkillBench;

namespace Kelm.Battle.Tests;

public sealed class CastingTests
{
    private const int VolleySlot = 0;

    [Fact]
    public void A_series_goes_on_within_its_window_and_cools_down_after_it()
    {
        var arena = new Arena();
        var skill = arena.Row<SkillProp>(row => row.SkillId == Arena.Volley);
        // The default stages give way to three, each with a window of 500 ms, which is 10 frames.
        skill.MultiStageSkillArray.Clear();
        skill.MultiStageSkillArray.AddRange(
            Enumerable.Repeat(new MultiStageSkillArray { SkillId = Arena.Volley, WaitTime = 500 }, 3)
        );
        using var battle = arena.Start();
        var exe = Assert.IsType<SkillExeStage>(Caster.charSkill.GetSkill(Arena.Volley)?.SkillExe);

        Cast(Arena.Volley);
        // The stage just begun still blocks the next one.
        Assert.False(Caster.charSkill.CanCastSkill(Arena.Volley));
        battle.Play(9);
        Cast(Arena.Volley);
        battle.Play(9);
        // CurIndex counts from 0, so 1 is the second stage; nine frames after it the window is
        // still open and no cooldown has begun.
        Assert.Equal((1, false), (exe.CurIndex, exe.IsInCd));

        battle.Play(1);
        // The tenth frame closes the window although a third stage was left. The cooldown of 6000
        // ms then takes 120 frames, after which the index is back at -1.
        Assert.Equal(6000, exe.CdLeft);
        battle.Play(120);
        Assert.Equal((-1, false), (exe.CurIndex, exe.IsInCd));
    }

    [Fact]
    public void Charges_come_back_one_a_cooldown_and_pass_to_a_replacement()
    {
        using var battle = new Arena().Start();

        // Lists the numbers of the frames in which the caster's charges changed. ToList is needed
        // here: without it the query would be lazy and the 400 frames would be played only after
        // the cast below.
        var gains = Enumerable
            .Range(1, 400)
            .Where(_ => battle.Play(1).Of(e => e.CountSkillCastCountChange).Any(e => e.Eid == Caster.Eid))
            .ToList();
        Cast(Arena.Dash);
        Caster.charSkill.ReplaceSkill(Arena.Dash, Arena.Dash + Arena.Strengthened, isResetCD: false, copySkill: true);

        // A charge comes every 6 s, and none at frame 360, so two is the most.
        Assert.Equal([120, 240], gains);
        var slot = Caster.heroSkill.GetHeroSkillItem(SkillSlotType.Skill3);
        Assert.Equal(Arena.Dash + Arena.Strengthened, slot?.SkillId);
        // Two charges gained less one spent leaves one, which the replacement takes over.
        Assert.Equal(1, Assert.IsType<SkillExeCount>(slot?.Skill.SkillExe).CurCount);
    }

    [Theory]
    [InlineData(SkillEffectType.AddState, Arena.StunStatus)]
    [InlineData(SkillEffectType.ChangeSkillActionGroup, Arena.Blast)]
    [InlineData(SkillEffectType.ChangeHealthRateWithMaxHealth, -10_000)]
    public void An_action_that_its_own_effect_ends_leaves_no_flag_behind(SkillEffectType type, int parameter)
    {
        var arena = new Arena().AddGroup(Id, OnSelf(type, parameter));
        // The effect runs at frame 0 of the action that also sets the flag, so the action is ended
        // while it is still being started.
        var point = arena.Row<SkillEffectExeProp>(row => row.Id == Arena.Volley).EffectExeArray[0];
        (point.Frame, point.EffectGroupId, point.AddStateFlag) = (0, Id, (int)ActionStatusType.CastRecover);
        using var battle = arena.Start();
        using var log = new ErrorRecorder();

        Cast(Arena.Volley);
        var events = battle.Play(30);

        // The flag must have been set at some time, or finding no status afterwards would prove
        // nothing.
        Assert.NotEmpty(events.Of(e => e.AddStatus));
        Assert.Empty(Caster.charStatus.GetAllStatus() ?? []);
        Assert.True(Caster.charSkill.GetSkill(Arena.Volley)?.SkillExe is SkillExeStage { IsInCd: true });
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData(3, 65_536, true)]
    [InlineData(3, 3 * 65_536, false)]
    [InlineData(3, 1L << 32, false)]
    [InlineData(0, long.MinValue, false)]
    [InlineData(2, 5000L * 65_536, false)]
    public void A_command_with_an_impossible_vector_casts_nothing(int index, long raw, bool casts)
    {
        // Indexes 0 to 2 are the position and 3 to 5 the direction. As a direction, 65,536 passes
        // and three times that is refused; long.MinValue is among the cases because its absolute
        // value does not fit into a long.
        using var battle = new Arena().Start();
        var command = Commands.Cast(VolleySlot);
        command.Data64[index] = raw;

        battle.Step((0, command));

        Assert.Equal(casts, Caster.charSkill.InSkill());
    }

    [Theory]
    [InlineData(0L, true)]
    [InlineData(1L << 40, false)]
    [InlineData(-(1L << 41), false)]
    public void Dragging_an_area_finds_those_at_a_sound_aim_and_none_at_an_impossible_one(long offset, bool found)
    {
        using var battle = new Arena().Start();
        var dummy = Dummy();
        dummy.transform.SetPosition(Caster.transform.Position + new FPVector3(3, 0, 0));
        // An offset of 2^40 squares to 2^80, whose low 64 bits are all zero, so a plain 64-bit
        // distance check would take the aim for a perfect one.
        var aim = Commands.Raws(dummy.transform.Position);
        // Far enough off that the square of the distance would wrap round to nothing.
        aim[0] += offset;

        Caster.heroSkillQuery.QuerySkill(
            new()
            {
                SubType = (int)ProtoComm.JoyStickCommandType.Joystickmove,
                Data = { Caster.Eid, 1, Arena.Blast, 0 },
                Data64 = { aim },
            }
        );

        // An answer comes even when the aim is refused; only its list of targets differs.
        var query = Assert.Single(battle.Play(1).Of(e => e.SkillSelectTarget));
        Assert.Equal(found, query.TargetInnerIds.Contains(dummy.Eid));
    }

    [Fact]
    public void A_dash_aimed_into_the_air_stays_on_the_ground()
    {
        // Track, move magic and effect group are rows of different kinds and can therefore share
        // one Id.
        var arena = new Arena()
            .Add(
                new LineTrackProp
                {
                    Id = Id,
                    TowardType = LineTrackTowardType.FixPosition,
                    Speed = 2000,
                    IgnoreCollider = true,
                }
            )
            .Add(
                new CharMoveMagicProp
                {
                    Id = Id,
                    Life = 500,
                    TrackId = Id,
                }
            )
            .AddGroup(Id, OnSelf(SkillEffectType.CastMoveMagic, Id, 2));
        using var battle = arena.Start();
        var goal = Caster.transform.Position + FPVector3.Forward;

        // The aim is 8 above the goal, and only this height may be lost on the way.
        SkillEffectGroup.DoEffectGroupWithPositionAndForwardForSkill(
            Id,
            Caster,
            default,
            goal + FPVector3.Up * 8,
            FPVector3.Forward,
            null
        );
        // 12 frames are 600 ms, longer than the magic's life of 500 ms.
        battle.Play(12);

        Assert.Equal(goal, Caster.transform.Position);
    }

    [Fact]
    public void An_attack_begun_at_attack_speed_0_still_ends()
    {
        using var battle = new Arena().Start();
        battle.Play(40);
        // Adding the negative of the present speed brings the total to exactly 0, where a duration
        // divided by speed would have no end.
        Caster.charProperty.SetSkillAdditionProperty(AttrType.AttackSpeed, -Caster.charProperty.AttackSpeed);

        Caster.charSkill.CastSkill(Caster.charSkill.NormalSkillId, FPVector3.Zero, FPVector3.Forward, default);
        // Makes sure that the attack did begin at speed 0, so that the check at the end means
        // something.
        Assert.Equal((0, true), (Caster.charProperty.AttackSpeed, Caster.charSkill.InSkill()));
        battle.Play(60);

        Assert.False(Caster.charSkill.InSkill());
    }

    [Fact]
    public void Aiming_at_a_random_target_answers_without_drawing()
    {
        var arena = new Arena();
        arena.Row<SubSkillProp>(row => row.SubSkillId == Arena.Tether).CheckView = false;
        using var battle = arena.Start();
        int[] candidates = [Dummy().Eid, Dummy().Eid];
        battle.Play(1);
        // Taken after the step and compared before the next one, so that only a draw made by the
        // query itself can change it.
        var before = FPMathUtils.Random.StateDigest;

        Caster.heroSkillQuery.QuerySkill(new() { SubType = 1, Data = { Caster.Eid, 0, Arena.Tether, 0 } });

        Assert.Equal(before, FPMathUtils.Random.StateDigest);
        Assert.Contains(Assert.Single(battle.Play(1).Of(e => e.SkillSelectTarget)).TargetInnerId, candidates);
    }

    [Fact]
    public void A_random_slot_drawn_twice_within_its_own_cast_keeps_the_cooldown()
    {
        // Each cast of the skill sets off the group below, whose two rows draw the slot anew while
        // that cast is still being carried out.
        var redraw = new TriggerStatusEffectProp
        {
            Id = Id,
            Condition = TriggerStatusEffectConditionType.CastSpecificOriginSkill,
            ConditionParam = { Arena.Volley },
            MaxTriggerCount = 9,
            TriggerRate = 100,
            TriggerSkillEffectId = Id,
        };
        var arena = new Arena()
            .Add(redraw)
            .AddGroup(Id, OnSelf(SkillEffectType.RandSkill), OnSelf(SkillEffectType.RandSkill));
        // This makes the slot a random one, which the check of ExeCreateType confirms before the
        // cast.
        arena.Row<SkillProp>(row => row.SkillId == Arena.Volley).FuncType = SkillFuncType.Rand;
        arena.Row<SkillProp>(row => row.SkillId == Arena.Dash).SkillCdType = SkillCDType.Normal;
        using var battle = arena.Start();
        using var log = new ErrorRecorder();
        Caster.charTriggerStatusEffect.AddTriggerStatusEffect(Id, Caster.handle, null);
        var skill = Caster.charSkill.GetSkill(Arena.Volley);
        Assert.Equal(ExeSkillCreateType.Rand, skill?.ExeCreateType);

        Caster.charSkill.CastSkill(Arena.Volley, Caster.transform.Position, FPVector3.Forward, default);
        var events = battle.Play(20);

        Assert.Equal(2, events.Of(e => e.ChangeSkillInfo).Count);
        // The slot now runs a drawn skill in place of its own, and the cooldown of the cast must
        // have survived both draws.
        Assert.True(skill?.SkillExe is SkillExeStage { IsInCd: true } exe && exe.ExeSkillId != Arena.Volley);
        Assert.False(Caster.charSkill.InSkill());
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void An_aimed_attack_at_a_fallen_hero_finds_a_living_target_instead()
    {
        using var battle = new Arena().Start();
        // The victim stands one step away, so distance cannot be the reason for passing him over.
        Victim.transform.SetPosition(Caster.transform.Position + FPVector3.Right);
        Victim.charData.ModifyHealth(-Victim.charData.Health, Caster);
        battle.Play(40);
        // Created only after the death, as the one living target meant to be found.
        var living = Dummy();
        Assert.True(Victim.charState.IsDead);

        Assert.True(Caster.charSkillPreCast.CastSkill(Arena.Shot, Victim.handle, FPVector3.Zero, FPVector3.Forward));

        Assert.Equal(living.handle, Caster.charSkill.CurTargetHandle);
    }

    /// <summary>
    /// Casts without a target, straight ahead. A refused cast fails the test here and not at some
    /// later check.
    /// </summary>
    private static void Cast(int skill) =>
        Assert.True(Caster.charSkillPreCast.CastSkill(skill, default, FPVector3.Zero, FPVector3.Forward));
}
