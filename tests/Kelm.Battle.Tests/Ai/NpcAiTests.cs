/*
 * Checks units that act without a player: a boss and soldiers in whole battles, then the event
 * script AiEvent by itself. The script tests add rows made by Row to the arena, start the battle
 * and only then call Script, which loads the rows of Group and collects the value of each cast.
 * Trigger or Tick drives the script, and the collected casts show which rows ran and in what
 * order.
 */
namespace Kelm.Battle.Tests;

public sealed class NpcAiTests
{
    private const int Group = 7;

    [Fact]
    public void A_boss_waits_until_it_is_hit_and_goes_back_to_healing_when_it_is_left_alone()
    {
        var arena = new Arena();

        // Neutral monsters have no team view, so a search that asks for sight finds them nobody.
        arena.Row<SubSkillProp>(row => row.SubSkillId == Arena.Bite).CheckView = false;
        using var battle = arena.Start();
        var hero = Arena.Hero(0);
        // With this hero's own attack off, it cannot be the source of the damage events that are
        // expected once the boss enters combat.
        hero.heroAutoAttack.autoAttackEnable = false;
        hero.transform.SetPosition(new FPVector3(5, 0, 35));
        var boss = Npcs.CreateBoss(new FPVector3(6, 0, 35));
        (bool Healing, bool Alone) Buffs() =>
            (
                boss.charNormalStatusEffect.HasStatusEffect(BossAi.CureBuff),
                boss.charNormalStatusEffect.HasStatusEffect(BossAi.LeaveBattleBuff)
            );

        Assert.Empty(battle.Play(40).Of(e => e.DamageNtf));
        Assert.Equal((true, false), Buffs());

        boss.charData.SetInCombat(true);
        Assert.NotEmpty(battle.Play(40).Of(e => e.DamageNtf));
        Assert.Equal((false, false), Buffs());

        hero.hero.ResetToBornPos();
        battle.Play(40);
        Assert.Equal((true, true), Buffs());
        Assert.Equal((false, FPVector3.Forward), (boss.charData.IsInCombat, boss.transform.Rotation));
    }

    [Fact]
    public void Unopposed_soldiers_march_to_the_base_and_raise_its_alarms()
    {
        var arena = new Arena();
        arena.Level(Arena.QuietLevel).SoldierLineGroupId = 1;
        using var battle = arena.Start();
        foreach (var hero in GameWorld.Instance.EntityMgr.GetHeros())
        {
            // Team 0 goes to X 15 and team 1 to X 55, both at Z 39, which leaves the soldiers
            // unopposed.
            hero.transform.SetPosition(hero.transform.Position with { Z = 39, X = hero.hero.TeamIndex * 40 + 15 });
        }

        var events = battle.Play(400);

        Assert.NotEmpty(events.Of(e => e.AttackTeamBase));
        var warnings = events.Of(e => e.BaseAlertWarning).Where(warning => warning.BaseFaction == 0).ToList();
        Assert.True(warnings[0].LowWarning);
        Assert.Contains(warnings, warning => !warning.LowWarning);
        // Distinct keeps first appearances in order, so the show must be switched on before it is
        // switched off.
        Assert.Equal([true, false], events.Of(e => e.BattleTvShow).Select(tv => tv.Show).Distinct());
    }

    /// <summary>
    /// At 51 nothing fires, at 50 row 1 casts 11, and at 40 it stays quiet because it has had its
    /// turn. At 10 row 2 switches to stage 2, which has a single row; the walk is already past that
    /// position, so row 3 never casts 12. The cast of 13 then proves the new stage.
    /// </summary>
    [Fact]
    public void Health_events_fire_once_a_stage_and_a_change_to_a_shorter_stage_ends_the_walk()
    {
        using var battle = new Arena()
            .Add(
                Row(1, stage: 1, AiEventType.LifeLessLessThan, [50], AiEventActionType.CastSkill, 11),
                Row(2, stage: 1, AiEventType.LifeLessLessThan, [20], AiEventActionType.ChangeStage, 2),
                Row(3, stage: 1, AiEventType.LifeLessLessThan, [20], AiEventActionType.CastSkill, 12),
                Row(4, stage: 2, AiEventType.NewTarget, [], AiEventActionType.CastSkill, 13)
            )
            .Start();
        var (script, casts) = Script();

        foreach (var percent in new[] { 51, 50, 40, 10 })
        {
            script.Trigger(AiEventType.LifeLessLessThan, percent);
        }

        script.Trigger(AiEventType.NewTarget, 0);

        Assert.Equal([11, 13], casts);
    }

    [Fact]
    public void A_row_without_its_value_is_refused_and_one_that_names_no_stage_leaves_the_stage_silently()
    {
        AiEventProp[] rows =
        [
            Row(1, stage: 1, AiEventType.NewTarget, [], AiEventActionType.ChangeStage, 2),
            Row(2, stage: 1, AiEventType.NewTarget, [], AiEventActionType.CastSkill, 11),
            Row(3, stage: 1, AiEventType.NewTarget, [], AiEventActionType.ChangeSkillList, 0),
        ];
        // Row stores one value in each list, so the empty lists have to be made afterwards, before
        // the arena takes the rows.
        rows[0].EventActionParam.Clear();
        rows[1].EventActionParam.Clear();
        using var battle = new Arena().Add(rows).Start();
        var (script, casts) = Script();
        List<string> errors = [];
        void Hear(string format, params object?[] args) => errors.Add(SLogger.Compose(format, args));
        SLogger.ErrorFormatFunc += Hear;

        script.Trigger(AiEventType.NewTarget, 0);

        // Unhooked before the asserts, so that a failed one does not leave the handler on the
        // static logger.
        SLogger.ErrorFormatFunc -= Hear;
        Assert.Equal((1, 0), (script.CurStage, casts.Count));
        // Row 2 reports that it has no parameter and row 3 that its skill list id is 0. Row 1
        // leaves the stage at 1 without a message, and the walk still goes on to the rows after
        // it.
        Assert.Equal(
            ["[error]操作参数数量不能等于0，AiEventProp.Id:2", "[error]技能列表ID不能为0， AiEventProp.Id:3"],
            errors.Where(error => error.Contains("AiEventProp.Id:"))
        );
    }

    [Fact]
    public void A_time_event_waits_in_battle_time_and_repeats_in_steps()
    {
        using var battle = new Arena()
            .Add(Row(1, stage: 1, AiEventType.Time, [600, 150], AiEventActionType.CastSkill, 11))
            .Start();
        var (script, casts) = Script();
        List<int> firedAt = [];
        script.OnCastSkill.Add(_ => firedAt.Add(BattleTimer.CombatTime));

        // The frame limit turns an event that never fires into a failed comparison instead of an
        // endless loop.
        while (casts.Count < 3 && battle.Frames < 100)
        {
            battle.Play(6);
            script.Tick();
        }

        Assert.Equal([900, 1800, 2700], firedAt);
    }

    private static (AiEvent Script, List<int> Casts) Script()
    {
        var script = new AiEvent();
        List<int> casts = [];
        // Checked here, since a script that failed to load could otherwise pass for one that cast
        // nothing.
        Assert.True(script.Init(Group));
        script.OnCastSkill.Add(casts.Add);
        return (script, casts);
    }

    private static AiEventProp Row(
        int id,
        int stage,
        AiEventType type,
        int[] when,
        AiEventActionType action,
        int value
    ) =>
        new()
        {
            Id = id,
            GroupId = Group,
            Stage = stage,
            EventType = type,
            EventTypeParam = { when },
            EventAction = action,
            EventActionParam = { value },
        };
}
