/*
 * Builds the tree that turns a hero's posted decision into movement and attacks. A selector holds
 * eight branches, each opened by a test for its own decision type, so at most one of them matches.
 * Five branches pursue a target and then attack it; the other three run a single action. The same
 * test is attached to the running actions, so a changed decision ends them and the selector can
 * reach another branch.
 */
using Node = Kelm.Battle.TreeNode<Kelm.Battle.HeroActionAgent>;

namespace Kelm.Battle;

/// <summary>How a computer-played hero carries out its decision: one branch each, left when the decision changes.</summary>
internal sealed class HeroActionTree : TreeBuilder<HeroActionAgent>
{
    public const string Name = "hero/hero_action_ai";

    public static BehaviourTree<HeroActionAgent> Build() =>
        new(
            Name,
            Selector(
                0,
                AttackSoldiers(),
                DefendBase(),
                Expel(),
                AttackHeroes(),
                StartInvade(),
                InvadeBack(),
                Recover(),
                AttackBoss()
            )
        );

    /// <summary>
    /// The soldier target is fetched anew at each update of the pursuit, so the hero can turn to
    /// another one on the way. The attack does not fetch it, and lasts only while something is in
    /// auto-attack range.
    /// </summary>
    private static Node AttackSoldiers()
    {
        var decided = Decided(DecisionType.AttackSoldier);
        return Sequence(
            1,
            Condition(3, decided),
            Sequence(
                4,
                Pursue(8, 2).When(12, OnUpdate, decided).Before(5, OnUpdate, a => a.GetSoldierTarget()),
                Attack(10).When(14, OnUpdate, decided).When(13, OnUpdate, a => a.HasTargetInAutoAttackRange())
            )
        );
    }

    /// <summary>
    /// Here the target is fetched on entering the pursuit and not again while the hero runs.
    /// </summary>
    private static Node DefendBase()
    {
        var decided = Decided(DecisionType.AlertBase);
        return Sequence(
            15,
            Condition(16, decided),
            Sequence(
                20,
                Pursue(17, 25).When(19, OnUpdate, decided).Before(9, OnEnter, a => a.GetAlertTarget()),
                Attack(26).When(28, OnUpdate, decided).When(27, OnUpdate, a => a.HasTargetInAutoAttackRange())
            )
        );
    }

    /// <summary>
    /// The attack tests for an invader on entry as well as on update, so it does not even begin
    /// once the invader has gone. It has no range test.
    /// </summary>
    private static Node Expel()
    {
        var decided = Decided(DecisionType.Expel);
        return Sequence(
            18,
            Condition(29, decided),
            Sequence(
                30,
                Pursue(34, 36).When(35, OnUpdate, decided).Before(11, OnUpdate, a => a.GetExpelTarget()),
                Attack(37).When(39, OnUpdate, decided).When(38, OnBoth, a => a.HasInvadedHero())
            )
        );
    }

    /// <summary>
    /// Unlike the other fighting branches, this one also fetches its target during the attack, and
    /// TargetInAttackRange ends the attack when the hero is out of reach.
    /// </summary>
    private static Node AttackHeroes()
    {
        var decided = Decided(DecisionType.AttackHero);
        return Sequence(
            32,
            Condition(40, decided),
            Sequence(
                41,
                Pursue(6, 23).When(7, OnUpdate, decided).Before(21, OnUpdate, a => a.GetEnemyHeroTarget()),
                Attack(24)
                    .When(33, OnUpdate, decided)
                    .Before(22, OnUpdate, a => a.GetEnemyHeroTarget())
                    .When(50, OnUpdate, a => a.TargetInAttackRange())
            )
        );
    }

    /// <summary>
    /// A failure, such as a changed decision, calls BreakInvading here, where the other moving
    /// actions call StopMove.
    /// </summary>
    private static Node StartInvade()
    {
        var decided = Decided(DecisionType.StartInvade);
        return Sequence(
            31,
            Condition(42, decided),
            Run(43, a => a.StartInvade())
                .When(44, OnUpdate, decided)
                .After(47, EffectorPhase.Failure, a => a.BreakInvading())
        );
    }

    private static Node InvadeBack()
    {
        var decided = Decided(DecisionType.InvadeBack);
        return Sequence(
            45,
            Condition(46, decided),
            Run(48, a => a.StartInvadeBack())
                .When(49, OnUpdate, decided)
                .After(65, EffectorPhase.Failure, a => a.StopMove())
        );
    }

    private static Node Recover()
    {
        var decided = Decided(DecisionType.RecoverySelf);
        return Sequence(
            51,
            Condition(52, decided),
            Run(53, a => a.RecoveryOrRetreatAction())
                .When(54, OnUpdate, decided)
                .After(55, EffectorPhase.Failure, a => a.StopMove())
        );
    }

    /// <summary>
    /// GetBossTarget is a condition here, not an effect: if it answers false, the pursuit is not
    /// entered and the branch fails.
    /// </summary>
    private static Node AttackBoss()
    {
        var decided = Decided(DecisionType.AttackBoss);
        return Sequence(
            56,
            Condition(57, decided),
            Sequence(
                59,
                Pursue(58, 63).When(61, OnUpdate, decided).When(64, OnEnter, a => a.GetBossTarget()),
                Attack(60).When(62, OnUpdate, decided).When(66, OnUpdate, a => a.TargetInAttackRange())
            )
        );
    }

    /// <summary>
    /// One test serves both the entry condition of a branch and its running actions, so the two
    /// cannot come to disagree.
    /// </summary>
    private static Func<HeroActionAgent, bool> Decided(DecisionType decision) => a => a.GetDecisionCmd() == decision;

    /// <summary>
    /// StopMove is tied to failure, so a hero whose pursuit is cut short does not run on; a
    /// successful pursuit passes to the attack without it.
    /// </summary>
    private static Node Pursue(int id, int stopId) =>
        Run(id, a => a.PursueTarget()).After(stopId, EffectorPhase.Failure, a => a.StopMove());

    private static Node Attack(int id) => Run(id, a => a.AutoAttack());
}
