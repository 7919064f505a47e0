namespace Kelm.Battle;

/// <summary>What the tree of units that never move may ask of a boss or a tower.</summary>
public sealed class ImmovableAgent(ImmovableAi ai) : Agent<ImmovableAgent>
{
    public bool IsTargetValid() => ai.IsTargetValid();

    public bool IsTargetInAttackRange() => ai.IsTargetInAttackRange();

    public bool InCombat() => ai.InCombat();

    public bool InAttackInterval() => ai.InSkillAttackInterval();

    public bool InSelectSkillInterval() => ai.InSelectSkillInterval();

    public bool InSearchInterval() => ai.InSearchInterval();

    public void CastSkill() => ai.CastSkill();

    public void SearchTarget() => ai.SearchTarget();

    public void SelectSkill() => ai.SelectSkill();
}
