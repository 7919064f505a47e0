/*
 * Checks how the rows of an effect group run: how they branch on each other, fail, set each other
 * off, and cope with a missing trigger or a full world. The groups are built from rows before
 * Start and then run by Run, by DoEffectGroup directly or through a status effect. Results are
 * mostly read from health lost, for which Lose supplies rows of distinct amounts, so that a sum
 * tells which rows took effect.
 */
using static Kelm.Battle.Tests.SkillBench;

namespace Kelm.Battle.Tests;

public sealed class EffectGroupTests
{
    [Fact]
    public void Later_rows_branch_on_an_earlier_one_by_row_and_by_target()
    {
        // Conditions name rows counted from 1. The victim bears the status and the other hero does
        // not, so by target they lose 1 and 10. By row the check has failed as soon as one target
        // fails it, so both lose 1000 and neither loses 100.
        var arena = new Arena().AddGroup(
            Id,
            OnTarget(SkillEffectType.IsInState, Arena.MarkStatus),
            Lose(1).With(row => row.TargetSuccessCond.Add(1)),
            Lose(10).With(row => row.TargetFailureCond.Add(1)),
            Lose(100).With(row => row.SuccessCond.Add(1)),
            Lose(1000).With(row => row.FailureCond.Add(1))
        );
        using var battle = arena.Start();
        Victim.charNormalStatusEffect.AddStatusEffect(Arena.MarkStatus, Caster.handle, 1, null);

        Run(Id, Caster, Victim, Arena.Hero(4));

        Assert.Equal((1001, 1010), (Victim.HealthLost(), Arena.Hero(4).HealthLost()));
    }

    [Fact]
    public void A_row_with_too_few_parameters_or_no_cast_is_logged_and_fails()
    {
        // The first row has one parameter, too few for its operation; the second is complete but
        // needs a cast. The third takes effect because rows 1 and 2 have failed.
        var arena = new Arena().AddGroup(
            Id,
            OnTarget(SkillEffectType.CreateNpc, Arena.Pet),
            OnTarget(SkillEffectType.NormalDamage, 0, 0, 0, 0, 500, 0),
            Lose(1).With(row => row.FailureCond.AddRange([1, 2]))
        );
        using var battle = arena.Start();
        using var log = new ErrorRecorder();

        // Called directly, since a group started this way has no cast behind it.
        SkillEffectGroup.DoEffectGroup(Id, Caster, new TargetParam(Victim.handle, 0), FPVector3.Zero);

        Assert.Equal(1, Victim.HealthLost());
        Assert.Equal(2, log.Errors.Count);
    }

    [Fact]
    public void No_operation_throws_whatever_its_parameters_search_or_trigger()
    {
        // From no parameters to seven, mixing ids that exist with small numbers and with values
        // such as -1 and 99 that fit nothing.
        int[][] parameterLists =
        [
            [],
            [1],
            [Arena.Dash, 1],
            [Arena.Volley, 0, 1],
            [Arena.Blast, 2, 0, 1],
            [1, 1, 1, 1, 1, 1],
            [Arena.Tether, 7, 3, 50, 0, 0, 1],
            [-1, 99, -1, 99, 99, -1],
        ];
        // Every operation meets every search and every list, and each combination gets a group of
        // its own, so one failing row cannot keep another from running.
        var rows = (
            from type in Enum.GetValues<SkillEffectType>()
            from search in Enum.GetValues<SkillEffectSearchType>()
            from parameters in parameterLists
            select Arena.Effect(search, type, parameters)
        ).ToList();
        // The status has no effect of its own; it only supplies the instance that the calls for
        // status effects need.
        var arena = new Arena().Add(new StatusEffectProp { Id = Id, StatusEffectType = StatusEffectType.Debuff });
        for (var i = 0; i < rows.Count; i++)
        {
            arena.AddGroup(Id + i, rows[i]);
        }
        using var battle = arena.Start();
        Victim.charNormalStatusEffect.AddStatusEffect(Id, Caster.handle, 1, null);
        var status = Victim.charNormalStatusEffect.GetStatusEffect(Id);
        Assert.NotNull(status);

        for (var i = 0; i < rows.Count; i++)
        {
            var target = new TargetParam(Victim.handle, 0);
            // Each group runs with and without a trigger, as a plain group and as a status effect
            // being added and removed. There is no assertion in the loop: an exception fails the
            // test.
            foreach (var trigger in new[] { Caster, null })
            {
                Run(Id + i, trigger, Victim, Caster);
                SkillEffectGroup.DoEffectGroupForStatusEffect(
                    Id + i,
                    trigger,
                    target,
                    status,
                    EModifyStatusType.Add,
                    FPVector3.Zero
                );
                SkillEffectGroup.DoEffectGroupForStatusEffect(
                    Id + i,
                    trigger,
                    target,
                    status,
                    EModifyStatusType.Sub,
                    FPVector3.Zero
                );
            }
            // A step now and then lets whatever the rows have launched run as well.
            if (i % 20 == 0)
            {
                battle.Step();
            }
        }
    }

    [Fact]
    public void Groups_that_set_each_other_off_for_ever_are_cut_short()
    {
        var echo = new TriggerStatusEffectProp
        {
            Id = Id,
            Condition = TriggerStatusEffectConditionType.Damage,
            MaxTriggerCount = int.MaxValue,
            TriggerRate = 100,
            TriggerSkillEffectId = Id,
        };
        // Both rows change health by 0, yet each sets off the whole group again. The number of
        // runs doubles with each level, so a limit on depth alone would still let it grow beyond
        // measure.
        var arena = new Arena()
            .Add(echo)
            .AddGroup(Id, OnTarget(SkillEffectType.ChangeHealth, 0, 1), OnTarget(SkillEffectType.ChangeHealth, 0, 1))
            .AddGroup(Id + 1, Lose(5));
        using var battle = arena.Start();
        using var log = new ErrorRecorder();
        Victim.charTriggerStatusEffect.AddTriggerStatusEffect(Id, Victim.handle, null);

        Run(Id, Caster, Victim);
        // Run after the cut to show that groups still work; the 5 lost are its doing alone, and
        // the log holds a single error for both runs.
        Run(Id + 1, Caster, Victim);

        Assert.Single(log.Errors);
        Assert.Equal(5, Victim.HealthLost());
    }

    [Fact]
    public void A_taunt_ends_although_the_taunter_has_left_the_world()
    {
        var arena = new Arena()
            .Add(
                new StatusEffectProp
                {
                    Id = Id,
                    Duration = 200,
                    SkillEffectId = Id,
                }
            )
            .AddGroup(Id, OnTarget(SkillEffectType.BuffTaunt));
        using var battle = arena.Start();
        // The taunter is a separate dummy, so it can leave while the taunted hero stays.
        var (taunter, cleared) = (Dummy(), 0);
        Caster.charTaunt.OnClearTarget.Add(() => cleared++);
        Caster.charNormalStatusEffect.AddStatusEffect(Id, taunter.handle, 1, null);
        Assert.True(Caster.charStatus.IsTaunt);

        // Leaves before the status ends. The 200 ms are 4 frames, so 6 are enough to see the end.
        taunter.SetInvalid();
        battle.Play(6);

        Assert.False(Caster.charStatus.IsTaunt);
        // The callback must come, and only once, or a listener would keep or drop its target
        // wrongly.
        Assert.Equal(1, cleared);
    }

    [Theory]
    [InlineData(SkillEffectType.CastAreaMagic, SkillEffectSearchType.StoragePosition, Arena.Blast, false)]
    [InlineData(SkillEffectType.CastFlyMagic, SkillEffectSearchType.TowardTargetRotation, Arena.Volley, false)]
    [InlineData(SkillEffectType.CastAreaMagic, SkillEffectSearchType.Self, Arena.Blast, true)]
    [InlineData(SkillEffectType.ConnectionEffect, SkillEffectSearchType.Target, Arena.Tether, true)]
    [InlineData(SkillEffectType.CreateNpc, SkillEffectSearchType.Self, Arena.Pet, true)]
    [InlineData(SkillEffectType.BuffFactionView, SkillEffectSearchType.Self, 500, true)]
    public void A_row_that_launches_or_opens_nothing_for_want_of_a_trigger_or_room_does_not_fail(
        SkillEffectType type,
        SkillEffectSearchType search,
        int parameter,
        bool worldFull
    )
    {
        // The second row takes 1000 from the victim if the first counts as failed, so no health
        // lost means that launching nothing was not a failure.
        var arena = new Arena()
            .Add(
                new StatusEffectProp
                {
                    Id = Id,
                    Duration = 200,
                    SkillEffectId = Id,
                }
            )
            .AddGroup(
                Id,
                Arena.Effect(search, type, parameter, 0, 0, 0, 0, 0),
                Lose(1000).With(row => row.FailureCond.Add(1))
            );
        using var battle = arena.Start();
        // Each case lacks one thing only: either the trigger is missing or the world has no room.
        var trigger = worldFull ? Caster : null;
        // Crystals fill the entity container until nothing more can be created. They lie at (35,
        // 39), and no frame is played, so none is picked up.
        while (worldFull && !FastContainer<Entity>.Instance.IsFull)
        {
            GameWorld.Instance.EntityMgr.CreateCrystal(CrystalType.Small1, default, new FPVector3(35, 0, 39));
        }

        // This operation needs a status effect to belong to, so it is started by adding the status
        // and not by Run.
        if (type == SkillEffectType.BuffFactionView)
        {
            Victim.charNormalStatusEffect.AddStatusEffect(Id, trigger?.handle ?? default, 1, null);
        }
        else
        {
            Run(Id, trigger, Victim);
        }

        Assert.Equal(0, Victim.HealthLost());
    }

    /// <summary>
    /// Takes the amount as a positive number and turns the sign, as ChangeHealth adds its
    /// parameter.
    /// </summary>
    private static SkillEffectProp Lose(int health) => OnTarget(SkillEffectType.ChangeHealth, -health);
}
