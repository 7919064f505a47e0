namespace Kelm.Battle;

/// <summary>What the tree of free-walking units may ask of one.</summary>
public sealed class MovableAgent(SummonNpcAi npcAi) : Agent<MovableAgent>
{
    public bool SearchEnemyTarget() => npcAi.SearchTarget();

    public bool TargetInAttackRange() => npcAi.IsTargetInAttackRange();

    public NodeStatus PursueTarget() => npcAi.PursueTarget();

    public NodeStatus AutoAttack() => npcAi.AutoAttack();
}
