/*
 * Builds the behaviour of a unit that has no movement node: a target that leaves its range is
 * never pursued, only replaced. Two branches run in parallel, a search that picks the target and a
 * fight that tests and uses it.
 */
using Node = Kelm.Battle.TreeNode<Kelm.Battle.ImmovableAgent>;

namespace Kelm.Battle;

/// <summary>A boss or tower looks for a target while in combat, and casts at one that is in range.</summary>
internal sealed class ImmovableTree : TreeBuilder<ImmovableAgent>
{
    public const string Name = "npc/immovable_ai";

    public static BehaviourTree<ImmovableAgent> Build() =>
        new(Name, Parallel(0, ParallelPolicy.All, LookForTarget(), Fight()));

    /// <summary>
    /// A valid target within range fails both sides of the Or, so it is kept and no new search
    /// starts.
    /// </summary>
    private static Node LookForTarget() =>
        Sequence(
            6,
            Condition(14, a => a.InCombat()),
            Condition(8, a => !a.InSearchInterval()),
            Or(
                9,
                And(10, Condition(12, a => a.IsTargetValid()), Condition(13, a => !a.IsTargetInAttackRange())),
                Condition(11, a => !a.IsTargetValid())
            ),
            Do(15, a => a.SearchTarget())
        );

    /// <summary>
    /// The skill is selected before range is tested, and a running selection interval fails the
    /// whole sequence, cast included.
    /// </summary>
    private static Node Fight() =>
        Sequence(
            21,
            Condition(22, a => a.IsTargetValid()),
            Sequence(23, Condition(24, a => !a.InSelectSkillInterval()), Do(25, a => a.SelectSkill())),
            Sequence(
                27,
                Condition(29, a => a.IsTargetInAttackRange()),
                Do(30, a => a.CastSkill()).When(39, OnEnter, a => !a.InAttackInterval())
            )
        );
}
