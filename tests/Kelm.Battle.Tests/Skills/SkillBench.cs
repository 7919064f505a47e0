namespace Kelm.Battle.Tests;

/// <summary>Runs effect groups by hand, between two heroes of a quiet battle.</summary>
internal static class SkillBench
{
    /// <summary>The first of the ids that the arena leaves free, in every table.</summary>
    public const int Id = 900;

    public static Entity Caster => Arena.Hero(0);
    public static Entity Victim => Arena.Hero(3);

    public static int HealthLost(this Entity unit) => unit.charProperty.Health - unit.charData.Health;

    public static SkillEffectProp OnTarget(SkillEffectType type, params int[] parameters) =>
        Arena.Effect(SkillEffectSearchType.Target, type, parameters);

    public static SkillEffectProp OnSelf(SkillEffectType type, params int[] parameters) =>
        Arena.Effect(SkillEffectSearchType.Self, type, parameters);

    public static SkillEffectProp With(this SkillEffectProp row, Action<SkillEffectProp> change)
    {
        change(row);
        return row;
    }

    public static SkillEffectProp WithFormula(this SkillEffectProp row, string formula) =>
        row.With(it => (it.UseFormula, it.Formula) = (true, formula));

    public static void Run(int group, Entity? trigger, params Entity[] targets) =>
        SkillEffectGroup.DoEffectGroupMultiTargetForSkill(
            group,
            trigger,
            [.. targets.Select(target => new TargetParam(target.handle, 0))],
            FPVector3.Zero,
            new() { castSkillLv = 1 }
        );

    /// <summary>An NPC without AI on the second team, beside the caster.</summary>
    public static Entity Dummy()
    {
        var npc = GameWorld.Instance.EntityMgr.CreateCommonNpc(
            Arena.Boss,
            1,
            Caster.transform.Position,
            FPVector3.Forward,
            FP._1,
            FactionType.Team2,
            enableVisibleCtrl: false
        );
        Assert.NotNull(npc);
        return npc;
    }
}
