/*
 * Checks the three holders of status effects on a character (normal, triggered and
 * damage-changing) and the plain triggers beside them. A test puts rows and effect groups into the
 * arena, starts the battle, and then applies effects to hero 0 on behalf of heroes 3 and 4.
 * Results are read from the holders directly or from the events that Play returns. Rows have to be
 * in place before Start, and the hero handles are looked up in the battle that is running. The
 * helpers at the end build the smallest rows that these tests share.
 */
using Cond = RES.TriggerStatusEffectConditionType;

namespace Kelm.Battle.Tests;

public sealed class StatusEffectTests
{
    private const int Status = 50;
    private const int Group = 500;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so rows added or changed here do
    /// not reach another case.
    /// </summary>
    private readonly Arena mArena = new();

    /// <summary>
    /// Looked up at every access, so these are to be used after Start, when the heroes exist.
    /// </summary>
    private static Entity Owner => Arena.Hero(0);
    private static ObjHandle First => Arena.Hero(3).handle;
    private static ObjHandle Second => Arena.Hero(4).handle;

    /// <summary>
    /// First applies twice, then Second once. Unique keeps the two layers of First and gives Second
    /// none. Dispersive holds a separate effect per installer, 2 and 1. Concentrated gathers all
    /// three layers under the latest installer, but without CanReplace the first application stays
    /// alone at one layer.
    /// </summary>
    [Theory]
    [InlineData(StatusEffectOverlapType.Unique, true, 2, 0)]
    [InlineData(StatusEffectOverlapType.Dispersive, true, 2, 1)]
    [InlineData(StatusEffectOverlapType.Concentrated, true, 0, 3)]
    [InlineData(StatusEffectOverlapType.Concentrated, false, 1, 0)]
    public void Further_applications_stack_by_the_overlap_type(
        StatusEffectOverlapType overlap,
        bool canReplace,
        int firstLayers,
        int secondLayers
    )
    {
        using var battle = mArena
            .Add(
                new StatusEffectProp
                {
                    Id = Status,
                    OverlapType = overlap,
                    CanReplace = canReplace,
                    MaxLayer = 3,
                }
            )
            .Start();
        var effects = Owner.charNormalStatusEffect;

        foreach (var installer in new[] { First, First, Second })
        {
            effects.AddStatusEffect(Status, installer);
        }

        // A missing effect counts as 0 layers, which is how the rows express that an installer
        // holds nothing.
        Assert.Equal(firstLayers, effects.GetStatusEffect(Status, First)?.OverlapLayer ?? 0);
        Assert.Equal(secondLayers, effects.GetStatusEffect(Status, Second)?.OverlapLayer ?? 0);
    }

    [Fact]
    public void An_effect_acts_at_intervals_and_is_undone_once_its_time_is_exceeded()
    {
        // Changes the arena's own haste row in place, which has to happen before Start. A Scale of
        // 150 shows up as 1.5 on the transform.
        var haste = mArena.Row<StatusEffectProp>(row => row.Id == Arena.HasteStatus);
        (haste.Duration, haste.Interval, haste.IntervalSkillEffectId, haste.Scale) = (1000, 500, Group, 150);
        using var battle = WithHit().Start();
        var speed = Owner.charProperty.MoveSpeed;

        Owner.charNormalStatusEffect.AddStatusEffect(Arena.HasteStatus, First);
        Owner.charNormalStatusEffect.AddStatusEffect(Arena.HasteStatus, First);
        // Twenty frames of 50 ms make exactly 1000 ms, which reaches the duration without
        // exceeding it. The effect therefore still stands here and goes in the next frame.
        var events = battle.Play(20);

        // An interval of 500 fits twice into 1000 ms. The second application does not double the
        // hits.
        Assert.Equal(2, events.Of(e => e.DamageNtf).Count);
        Assert.Equal((649, FP._1 + FP._0_50), (Owner.charProperty.MoveSpeed, Owner.transform.Scale));
        Assert.Single(battle.Play(1).Of(e => e.RemoveCharStatusEffect));
        Assert.Equal((speed, FP._1), (Owner.charProperty.MoveSpeed, Owner.transform.Scale));
    }

    [Fact]
    public void Immunity_refuses_a_control_and_death_clears_one()
    {
        using var battle = mArena.Start();
        Owner.charStatus.AddStatus(CharStatusType.ImmuneControlEffect);
        Owner.charNormalStatusEffect.AddStatusEffect(Arena.StunStatus, First);
        Assert.False(Owner.charData.IsControlled);

        // The refused stun is not kept for later: once the immunity is gone, the stun has to be
        // applied again to take hold.
        Owner.charStatus.SubStatus(CharStatusType.ImmuneControlEffect);
        Owner.charNormalStatusEffect.AddStatusEffect(Arena.StunStatus, First);
        Assert.Equal((true, false), (Owner.charData.IsControlled, Owner.charStatus.CanMove));

        // Takes the full health with no attacker given, so the control has to be lifted by the
        // death itself and not by its time.
        Owner.charData.ModifyHealth(-Arena.HeroHealth, null);
        Assert.Equal((false, true), (Owner.charData.IsControlled, Owner.charStatus.CanMove));
    }

    /// <summary>
    /// A reportedDuration of 0 means that no update event is expected. Cutting 300 from 1000 leaves
    /// 700, which is less than the 800 ms already elapsed, so the effect ends with a removal event
    /// and no update. Adding 300 reports 1300. A duration of 0 is left alone both ways, and one of
    /// -1 is reported unchanged when time is cut.
    /// </summary>
    [Theory]
    [InlineData(1000, -300, 0, true)]
    [InlineData(1000, 300, 1300, false)]
    [InlineData(0, -300, 0, false)]
    [InlineData(0, 300, 0, false)]
    [InlineData(-1, -300, -1, false)]
    [InlineData(-1, 300, 0, false)] // Time added to an effect without limit would end it.
    public void A_change_of_time_extends_an_effect_or_ends_it_unreported(
        int duration,
        int change,
        int reportedDuration,
        bool ends
    )
    {
        using var battle = mArena
            .Add(
                new StatusEffectProp
                {
                    Id = Status,
                    Duration = duration,
                    MaxLayer = 1,
                }
            )
            .Start();
        var effects = Owner.charNormalStatusEffect;
        effects.AddStatusEffect(Status, First);
        // Sixteen frames of 50 ms let 800 ms pass, enough for the cut of 300 to end the effect of
        // 1000. The addition events are also played out here.
        battle.Play(16);

        effects.ChangeStatusEffectLeftTime(Status, change, First, onlySelfInstalled: true);
        var events = battle.Play(1);

        Assert.Equal(ends, events.Of(e => e.RemoveCharStatusEffect).Count == 1);
        Assert.Equal(
            reportedDuration == 0 ? [] : [reportedDuration],
            events.Of(e => e.UpdateCharStatusEffect).Select(update => update.Duration)
        );
    }

    [Fact]
    public void Layers_come_off_one_by_one_and_the_last_one_ends_the_effect()
    {
        using var battle = mArena.Add(new StatusEffectProp { Id = Status, MaxLayer = 3 }).Start();
        var effects = Owner.charNormalStatusEffect;
        effects.AddStatusEffect(Status, First, layer: 2);

        effects.RemoveStatusEffect(Status, First, 1, onlySelfInstalled: false);
        // Second did not install this effect, so with onlySelfInstalled the call takes nothing
        // off. The single update with layer 1 comes from the call before it.
        effects.RemoveStatusEffect(Status, Second, 1, onlySelfInstalled: true);
        Assert.Equal([1], battle.Play(1).Of(e => e.UpdateCharStatusEffect).Select(update => update.Layer));

        effects.RemoveStatusEffect(Status, First, 1, onlySelfInstalled: true);
        var events = battle.Play(1);
        Assert.Empty(events.Of(e => e.UpdateCharStatusEffect));
        Assert.Single(events.Of(e => e.RemoveCharStatusEffect));
    }

    /// <summary>
    /// The effect remembers its installers in order. First applies again after Second and so
    /// becomes the latest, yet it does not count twice: one removal by First hands the effect back
    /// to Second, and the removal by Second leaves nobody.
    /// </summary>
    [Fact]
    public void A_trigger_acts_for_its_latest_installer_until_each_has_taken_it_back()
    {
        using var battle = mArena.Add(TriggerRow(Cond.StartMove, 0)).Start();
        var triggers = Owner.charTriggerStatusEffect;
        foreach (var installer in new[] { First, Second, First })
        {
            triggers.AddTriggerStatusEffect(Status, installer, null);
        }

        // The reference is kept across the removals, so the test can read NeedDelete on the object
        // itself whether or not the holder still finds it.
        var effect = triggers.GetTriggerStatusEffect(Status);
        Assert.Equal(First, effect?.InstallerHandle);

        triggers.RemoveTriggerStatusEffect(Status, First, onlySelfInstalled: true);
        Assert.Equal((Second, false), (effect?.InstallerHandle, effect?.NeedDelete));

        triggers.RemoveTriggerStatusEffect(Status, Second, onlySelfInstalled: true);
        Assert.True(effect?.NeedDelete);
    }

    /// <summary>
    /// The meaning of wanted depends on the condition. For HeroLevelUp it is a lower bound, so with
    /// 5 level 6 fires and level 4 does not. For CastSkill it is a skill type that the cast skill
    /// must have, with All accepting Blast as well. CastSpecificSkill compares with the skill and
    /// refuses Shot when 0 is wanted, while BreakSkill fires for Shot although 9 is wanted.
    /// </summary>
    [Theory]
    [InlineData(Cond.Damage, 5, (int)DamageType.MagicAttack, 0, true)]
    [InlineData(Cond.Damage, 5, (int)DamageType.IndirectAttack, 0, false)]
    [InlineData(Cond.HeroLevelUp, 5, 6, 0, true)]
    [InlineData(Cond.HeroLevelUp, 5, 4, 0, false)]
    [InlineData(Cond.CastSkill, (int)SkillType.Normal, Arena.Shot, Arena.Shot, true)]
    [InlineData(Cond.CastSkill, (int)SkillType.Normal, Arena.Blast, Arena.Blast, false)]
    [InlineData(Cond.CastSkill, (int)SkillType.All, Arena.Blast, Arena.Blast, true)]
    [InlineData(Cond.OperationKillTarget, 0, 2, 0, true)]
    [InlineData(Cond.CastSpecificSkill, 0, Arena.Shot, 0, false)]
    [InlineData(Cond.BreakSkill, 9, Arena.Shot, 0, true)]
    public void A_trigger_fires_when_the_event_meets_its_condition(
        Cond condition,
        int wanted,
        int param1,
        int param2,
        bool fires
    )
    {
        using var battle = mArena.Add(TriggerRow(condition, wanted)).Start();
        var triggers = Owner.charTriggerStatusEffect;
        triggers.AddTriggerStatusEffect(Status, First, null);

        triggers.CheckTrigger(condition, param1, param2, First);

        // TriggerRow allows two firings, so the effect is still held after one and its count can
        // be read. A missing effect would give null and fail both kinds of row.
        Assert.Equal(fires ? 1 : 0, triggers.GetTriggerStatusEffect(Status)?.CurTriggerCount);
    }

    /// <summary>
    /// The effect group deals damage to the owner, and that damage meets the same condition, so one
    /// check calls the next. MaxTriggerCount ends the chain after two hits. The second round, added
    /// by Second, gets two hits again, which shows that the refresh starts the count anew.
    /// </summary>
    [Fact]
    public void A_trigger_that_sets_itself_off_stops_at_its_count_and_a_refresh_rearms_it()
    {
        var row = TriggerRow(Cond.Damage, 0);
        (row.TriggerSkillEffectId, row.SkillEffectTrigger) = (Group, TriggerStatusEffectTargetType.Installer);
        using var battle = WithHit().Add(row).Start();
        var triggers = Owner.charTriggerStatusEffect;

        foreach (var installer in new[] { First, Second })
        {
            triggers.AddTriggerStatusEffect(Status, installer, null);
            triggers.CheckTrigger(Cond.Damage, (int)DamageType.Attack, 0, First);

            // The check names First in both rounds, but the hits carry the Eid of the current
            // installer, as SkillEffectTrigger asks for.
            Assert.Equal(
                [installer.inner_id, installer.inner_id],
                battle.Play(1).Of(e => e.DamageNtf).Select(hit => hit.TriggerEid)
            );
        }
    }

    /// <summary>
    /// With a rate of 0 the trigger cannot fire, but it still has to advance the random generator.
    /// Skipping the draw would shift the numbers that later rolls get, and the event digest takes
    /// in the generator's state.
    /// </summary>
    [Fact]
    public void A_trigger_without_a_chance_still_draws()
    {
        var row = TriggerRow(Cond.StartMove, 0);
        row.TriggerRate = 0;
        using var battle = mArena.Add(row).Start();
        Owner.charTriggerStatusEffect.AddTriggerStatusEffect(Status, First, null);
        var before = FPMathUtils.Random.StateDigest;

        Owner.charTriggerStatusEffect.CheckTrigger(Cond.StartMove, 0, 0, First);

        Assert.NotEqual(before, FPMathUtils.Random.StateDigest);
        Assert.Equal(0, Owner.charTriggerStatusEffect.GetTriggerStatusEffect(Status)?.CurTriggerCount);
    }

    /// <summary>
    /// Both triggers answer to the same condition, and Hasting is removed while CheckTrigger is
    /// still at work. With once set, the row also asks for the trigger to be destroyed after it has
    /// fired, so the removal is wanted from two sides. Neither may cost Marking its turn.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_trigger_taken_away_by_its_own_effects_leaves_the_others_their_turn(bool once)
    {
        const int Marking = 71;
        const int Hasting = 72;
        using var battle = mArena
            .Add(
                new TriggerProp
                {
                    Id = Marking,
                    Condition = TriggerConditionType.Revive,
                    SkillEffectId = Group,
                },
                new TriggerProp
                {
                    Id = Hasting,
                    Condition = TriggerConditionType.Revive,
                    SkillEffectId = Group + 1,
                    TriggerDestroy = once,
                }
            )
            .AddGroup(Group, Arena.Effect(SkillEffectSearchType.Target, SkillEffectType.AddState, Arena.MarkStatus))
            .AddGroup(
                Group + 1,
                Arena.Effect(SkillEffectSearchType.Target, SkillEffectType.AddState, Arena.HasteStatus)
            )
            .Start();
        Owner.charTrigger.AddTrigger(Marking);
        Owner.charTrigger.AddTrigger(Hasting);
        // A listener of the speed that the haste changes stands in for an effect that takes its trigger away.
        Owner.charProperty.OnMoveSpeedChange.Add((_, _) => Owner.charTrigger.RemoveTrigger(Hasting));

        Owner.charTrigger.CheckTrigger(TriggerConditionType.Revive);

        // The owner sets off its own triggers, so the statuses are looked up with the owner as
        // their installer.
        Assert.NotNull(Owner.charNormalStatusEffect.GetStatusEffect(Arena.HasteStatus, Owner.handle));
        Assert.NotNull(Owner.charNormalStatusEffect.GetStatusEffect(Arena.MarkStatus, Owner.handle));
    }

    /// <summary>
    /// Each shield holds 100, and the one with priority 5 is used before the one with priority 1.
    /// </summary>
    [Fact]
    public void Shields_absorb_by_priority_and_let_the_rest_through()
    {
        using var battle = mArena.Add(Shield(Status, priority: 5), Shield(Status + 1, priority: 1)).Start();
        var shields = Owner.charDamageChangeStatusEffect;
        shields.Add(Status, First, null);
        shields.Add(Status + 1, First, null);
        int Hit(int amount) =>
            shields.ChangeDamage(DamageChangeStatusEffectCondType.Damage, DamageType.Attack, Arena.Hero(3), amount);

        // The hit of 150 empties the first shield and takes 50 from the second. The hit of 80 then
        // finds 50 left, so 30 comes through.
        Assert.Equal(0, Hit(150));
        Assert.True(shields.GetDamageChangeStatusEffect(Status)?.NeedDelete);
        Assert.Equal(30, Hit(80));
        // The event carries the sum over both shields. It rises to 100 and 200 as they are added,
        // falls to 100 and 50 within the first hit, one step per shield, and to 0 in the second.
        Assert.Equal([100, 200, 100, 50, 0], battle.Play(1).Of(e => e.ShieldChange).Select(change => change.Shield));
    }

    [Fact]
    public void Every_kind_of_effect_runs_out_of_time()
    {
        const int Duration = 500;
        var trigger = TriggerRow(Cond.Damage, 0);
        var shield = Shield(Status, priority: 1);
        (trigger.Duration, shield.Duration) = (Duration, Duration);
        // The three rows share the id Status without a clash, since each kind is looked up by its
        // own row type.
        using var battle = mArena
            .Add(new StatusEffectProp { Id = Status, Duration = Duration }, trigger, shield)
            .Start();
        Owner.charNormalStatusEffect.AddStatusEffect(Status, First);
        Owner.charTriggerStatusEffect.AddTriggerStatusEffect(Status, First, null);
        Owner.charDamageChangeStatusEffect.Add(Status, First, null);
        bool[] Held() =>
            [
                Owner.charNormalStatusEffect.GetStatusEffect(Status, First) is not null,
                Owner.charTriggerStatusEffect.GetTriggerStatusEffect(Status) is not null,
                Owner.charDamageChangeStatusEffect.GetDamageChangeStatusEffect(Status) is not null,
            ];

        Assert.Equal([true, true, true], Held());
        // At 20 frames a second this is 500 * 20 / 1000 + 2 = 12 frames, two more than the
        // duration needs, because an effect goes after its time is exceeded. Multiplying first
        // matters: 500 / 1000 would be 0 in whole numbers.
        battle.Play(Duration * BattleTimer.FrameRate / 1000 + 2);
        Assert.Equal([false, false, false], Held());
    }

    /// <summary>
    /// One kind at a time, so that no other effect on the character can keep its time running. The
    /// case above adds all three together and could not show that a single kind fails to start.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void An_effect_that_comes_to_a_character_without_effects_runs_out_of_time(int kind)
    {
        const int Duration = 500;
        var trigger = TriggerRow(Cond.Damage, 0);
        var shield = Shield(Status, priority: 1);
        (trigger.Duration, shield.Duration) = (Duration, Duration);
        using var battle = mArena
            .Add(new StatusEffectProp { Id = Status, Duration = Duration }, trigger, shield)
            .Start();
        // Asks the holder that belongs to kind: 0 for normal effects, 1 for triggered ones, and
        // the rest for damage changes. The switch that adds the effect has to use the same
        // numbering.
        bool Held() =>
            kind switch
            {
                0 => Owner.charNormalStatusEffect.GetStatusEffect(Status, First) is not null,
                1 => Owner.charTriggerStatusEffect.GetTriggerStatusEffect(Status) is not null,
                _ => Owner.charDamageChangeStatusEffect.GetDamageChangeStatusEffect(Status) is not null,
            };

        // Ticks on which the character holds nothing, and then one kind alone.
        battle.Play(3);
        switch (kind)
        {
            case 0:
                Owner.charNormalStatusEffect.AddStatusEffect(Status, First);
                break;
            case 1:
                Owner.charTriggerStatusEffect.AddTriggerStatusEffect(Status, First, null);
                break;
            default:
                Owner.charDamageChangeStatusEffect.Add(Status, First, null);
                break;
        }

        Assert.True(Held());
        battle.Play(Duration * BattleTimer.FrameRate / 1000 + 2);
        Assert.False(Held());
    }

    /// <summary>
    /// A row that fires without chance at a rate of 100 and at most twice. It has no duration or
    /// effect group, so tests that need them set them on the returned row before it goes into the
    /// arena.
    /// </summary>
    private static TriggerStatusEffectProp TriggerRow(Cond condition, int wanted) =>
        new()
        {
            Id = Status,
            Condition = condition,
            ConditionParam = { wanted },
            MaxTriggerCount = 2,
            TriggerRate = 100,
        };

    /// <summary>
    /// A shield of 100 points against the Damage condition. The amounts are strings in this row
    /// type, and the ids have to differ when two shields go into one arena.
    /// </summary>
    private static DamageChangeStatusEffectProp Shield(int id, int priority) =>
        new()
        {
            Id = id,
            Priority = priority,
            IsShield = true,
            TriggerCondition = DamageChangeStatusEffectCondType.Damage,
            TotalValue = "100",
            ChangeValue = "0",
        };

    /// <summary>
    /// Adds the group that deals normal damage to its target under the id Group. It changes mArena
    /// and returns it, so the call can be chained with Add and has to come before Start.
    /// </summary>
    private Arena WithHit() =>
        mArena.AddGroup(
            Group,
            Arena.Effect(SkillEffectSearchType.Target, SkillEffectType.NormalDamage, 1000, 0, 0, 0, 0, 0)
        );
}
