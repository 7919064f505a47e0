namespace Kelm.Battle;

/// <summary>A summoned unit runs to the target it finds and attacks while that stays in range.</summary>
internal sealed class MovableTree : TreeBuilder<MovableAgent>
{
    public const string Name = "npc/movable_ai";

    public static BehaviourTree<MovableAgent> Build() =>
        new(
            Name,
            Sequence(
                0,
                Run(1, a => a.PursueTarget()).When(3, OnEnter, a => a.SearchEnemyTarget()),
                Run(2, a => a.AutoAttack()).When(4, OnUpdate, a => a.TargetInAttackRange())
            )
        );
}
