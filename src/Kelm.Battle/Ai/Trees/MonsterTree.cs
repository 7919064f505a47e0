/*
 * Builds a soldier's behaviour from three parallel branches that share state through the agent.
 * The search supplies the target that the fight tests, the fight calls SetEnterCombat, and the
 * movement selector marches out of combat or returns to the lane in it.
 */
using Node = Kelm.Battle.TreeNode<Kelm.Battle.MonsterAgent>;

namespace Kelm.Battle;

/// <summary>A lane soldier looks for a target, moves and fights, all three at every step.</summary>
internal sealed class MonsterTree : TreeBuilder<MonsterAgent>
{
    public const string Name = "npc/monster_ai";

    public static BehaviourTree<MonsterAgent> Build() =>
        new(Name, Parallel(0, ParallelPolicy.All, LookForTarget(), Selector(33, March(), ReturnToLane()), Fight()));

    /// <summary>
    /// A soldier that is leaving battle does not search, so it cannot pick up a new target on its
    /// way back.
    /// </summary>
    private static Node LookForTarget() =>
        Sequence(
            6,
            Condition(7, a => a.GetAiType() == AiType.Active),
            Condition(14, a => !a.InLeaveBattle()),
            Condition(8, a => !a.InSearchInterval()),
            Or(
                9,
                And(10, Condition(12, a => a.IsTargetValid()), Condition(13, a => !a.IsTargetInAttackRange())),
                Condition(11, a => !a.IsTargetValid())
            ),
            Do(15, a => a.SearchTarget())
        );

    /// <summary>
    /// The combat test stands twice: once to begin the march, and again on each update of the run,
    /// so that combat starting on the way ends it.
    /// </summary>
    private static Node March() =>
        Sequence(
            1,
            Condition(16, a => !a.InCombat()),
            Condition(2, a => !a.InBaseRange()),
            Run(3, a => a.ToBase()).When(44, OnUpdate, a => !a.InCombat())
        );

    /// <summary>
    /// A lost target or an overlong pursuit, by distance or by time, is enough to give up.
    /// SetLeaveBattle has to come before the run, whose update guard tests InLeaveBattle.
    /// </summary>
    private static Node ReturnToLane() =>
        Sequence(
            34,
            Condition(35, a => a.InCombat()),
            Or(
                36,
                Condition(42, a => !a.IsTargetValid()),
                Condition(43, a => a.IsExceedPursueMaxDis()),
                Condition(45, a => a.IsExceedPursueTime())
            ),
            Do(47, a => a.SetLeaveBattle()),
            Run(51, a => a.ReturnToBasePath())
                .Before(52, OnEnter, a => a.StartReturnToBasePath())
                .When(53, OnUpdate, a => a.InLeaveBattle())
                .After(54, EffectorPhase.Both, a => a.EndReturnToBasePath())
        );

    /// <summary>
    /// In range but still within the attack interval, neither alternative applies: the cast is
    /// refused and the pursuit needs a target out of range, so the soldier holds its place.
    /// </summary>
    private static Node Fight() =>
        Sequence(
            21,
            Condition(22, a => a.IsTargetValid()),
            Sequence(23, Condition(24, a => !a.InSelectSkillInterval()), Do(25, a => a.SelectSkill())),
            Do(48, a => a.SetEnterCombat()),
            Selector(
                26,
                Sequence(
                    27,
                    Condition(29, a => a.IsTargetInAttackRange()),
                    Do(30, a => a.CastSkill()).When(39, OnEnter, a => !a.InAttackInterval())
                ),
                Sequence(
                    28,
                    Condition(31, a => !a.IsTargetInAttackRange()),
                    Run(32, a => a.PursueTarget()).When(40, OnBoth, a => !a.IsExceedPursueTime())
                )
            )
        );
}
