/*
 * Builds the tree that turns a trigger into a posted decision. The trigger is the argument of the
 * root task, and a selector tries seven branches, each opened by a test for one trigger type. All
 * but the Invading branch then weigh: rates are added up, ConfirmRate draws on the sum, and only a
 * success lets Decide post the decision. Conditions placed on the draw are repeated on the
 * decision, so the reason must hold during both. Event handlers on six branches let a new trigger
 * in while one is running.
 */
using Node = Kelm.Battle.TreeNode<Kelm.Battle.HeroDecisionAgent>;

namespace Kelm.Battle;

/// <summary>
/// How a computer-played hero answers a trigger: it adds up the rates that apply, draws until the decision is
/// confirmed, and keeps the decision posted for as long as its reason holds.
/// </summary>
internal sealed class HeroDecisionEventTree : TreeBuilder<HeroDecisionAgent>
{
    public const string Name = "hero/hero_decision_event_trigger";
    /// <summary>
    /// The handlers listen for this event and answer it by starting this same tree, by its Name,
    /// for the new trigger.
    /// </summary>
    public const string EventName = "event_trigger";

    /// <summary>
    /// Used for the draw and for the decision in CrystalsFull, so an invasion is no longer posted
    /// once HealthMoreThan(50) turns false.
    /// </summary>
    private const int HealthToInvade = 50;
    /// <summary>
    /// The test is negated where it is used: recovery goes on until HealthMoreThan(60) becomes
    /// true.
    /// </summary>
    private const int HealthToStopRecovering = 60;

    /// <summary>
    /// The branches test different trigger types, so one argument opens at most one of them and
    /// their order does not rank the triggers.
    /// </summary>
    public static BehaviourTree<HeroDecisionAgent> Build() =>
        new(
            Name,
            Task(
                1,
                (int)AiTriggerType.AlertBase,
                Selector(
                    0,
                    BaseAlert(),
                    Invaded(),
                    EnemyInView(),
                    CrystalsFull(),
                    Invading(),
                    LowHealth(),
                    BossRefreshed()
                )
            )
        );

    /// <summary>
    /// InInvading splits the answer: a hero at home defends, and one on an invasion turns back.
    /// Each half repeats its side of the test while it runs, so a hero that starts or ends an
    /// invasion leaves the half that no longer fits.
    /// </summary>
    private static Node BaseAlert() =>
        Sequence(2, TriggerIs(6, AiTriggerType.AlertBase), Selector(75, DefendAtHome(), ReturnToDefend()))
            .OnEvent(24, EventName, Name, TriggerMode.Return);

    private static Node DefendAtHome() =>
        Sequence(
            60,
            Condition(73, a => !a.InInvading()),
            Weigh(
                3,
                3,
                AnyRate(9, Rate(4, AiRateNodeType.AlertLevelLow), Rate(28, AiRateNodeType.AlertLevelHigh)),
                Confirm(5, 58, AiTriggerType.AlertBase)
                    .When(103, OnUpdate, a => !a.InInvading())
                    .When(15, OnUpdate, a => a.InAlertState())
            ),
            Decide(7, DecisionType.AlertBase)
                .When(102, OnUpdate, a => !a.InInvading())
                .When(14, OnUpdate, a => a.InAlertState())
        );

    /// <summary>
    /// Weighs its own pair of rates and posts InvadeBack instead of AlertBase, so the action tree
    /// runs its way-back branch and not the defending one.
    /// </summary>
    private static Node ReturnToDefend() =>
        Sequence(
            76,
            Condition(77, a => a.InInvading()),
            Weigh(
                78,
                79,
                AnyRate(
                    80,
                    Rate(8, AiRateNodeType.InvadingAlertLevelLow),
                    Rate(62, AiRateNodeType.InvadingAlertLevelHigh)
                ),
                Confirm(63, 66, AiTriggerType.AlertBase)
                    .When(67, OnUpdate, a => a.InInvading())
                    .When(68, OnUpdate, a => a.InAlertState())
            ),
            Decide(84, DecisionType.InvadeBack)
                .When(85, OnUpdate, a => a.InInvading())
                .When(69, OnUpdate, a => a.InAlertState())
        );

    /// <summary>
    /// One invading hero is enough to keep the draw and the Expel decision going; a count of 0 ends
    /// either.
    /// </summary>
    private static Node Invaded() =>
        Sequence(
                17,
                TriggerIs(18, AiTriggerType.Invaded),
                Weigh(
                    19,
                    10,
                    AnyRate(21, Rate(22, AiRateNodeType.LowInvadingHeros), Rate(27, AiRateNodeType.InvadingHerosEqual)),
                    Confirm(23, 59, AiTriggerType.Invaded).When(11, OnUpdate, a => a.GetInvadedHeroCount() >= 1)
                ),
                Decide(25, DecisionType.Expel).When(26, OnUpdate, a => a.GetInvadedHeroCount() >= 1)
            )
            .OnEvent(39, EventName, Name, TriggerMode.Return);

    /// <summary>
    /// With a single rate in the group, no decision is reached unless that very rate applies.
    /// </summary>
    private static Node EnemyInView() =>
        Sequence(
                31,
                TriggerIs(32, AiTriggerType.EnemyInView),
                Weigh(
                    33,
                    12,
                    AnyRate(34, Rate(35, AiRateNodeType.EnemyHeroInView)),
                    Confirm(16, 64, AiTriggerType.EnemyInView).When(20, OnUpdate, a => a.HasEnemyHeroInSelfView())
                ),
                Decide(40, DecisionType.AttackHero).When(41, OnUpdate, a => a.HasEnemyHeroInSelfView())
            )
            .OnEvent(42, EventName, Name, TriggerMode.Return);

    /// <summary>
    /// Health and CheckCanInvade must both hold throughout. This is the one handler that uses
    /// TriggerMode.Transfer; the others use Return.
    /// </summary>
    private static Node CrystalsFull() =>
        Sequence(
                44,
                TriggerIs(45, AiTriggerType.CrystalMax),
                Weigh(
                    46,
                    13,
                    AnyRate(
                        50,
                        Rate(51, AiRateNodeType.DefensePressureLowThan),
                        Rate(54, AiRateNodeType.DefenseMoreThanInvade)
                    ),
                    Confirm(52, 65, AiTriggerType.CrystalMax)
                        .When(53, OnUpdate, a => a.HealthMoreThan(HealthToInvade))
                        .When(57, OnUpdate, a => a.CheckCanInvade())
                ),
                Decide(47, DecisionType.StartInvade)
                    .When(56, OnUpdate, a => a.HealthMoreThan(HealthToInvade))
                    .When(48, OnUpdate, a => a.CheckCanInvade())
            )
            .OnEvent(55, EventName, Name, TriggerMode.Transfer);

    /// <summary>
    /// Nothing is weighed here: the decision is posted at once and lasts while InInvading holds.
    /// </summary>
    private static Node Invading() =>
        Sequence(
                29,
                TriggerIs(36, AiTriggerType.Invading),
                Decide(37, DecisionType.AttackHero).When(38, OnUpdate, a => a.InInvading())
            )
            .OnEvent(43, EventName, Name, TriggerMode.Return);

    // No event handler: a hero that looks after its health hears no other trigger.
    private static Node LowHealth() =>
        Sequence(
            30,
            TriggerIs(49, AiTriggerType.LowHealth),
            Weigh(
                70,
                61,
                AnyRate(
                    72,
                    Rate(74, AiRateNodeType.LowHealthWarning),
                    Rate(83, AiRateNodeType.LowHealthWarningHigh),
                    Rate(86, AiRateNodeType.HealthMoreThanTarget)
                ),
                Confirm(81, 87, AiTriggerType.LowHealth)
                    .When(82, OnUpdate, a => !a.HealthMoreThan(HealthToStopRecovering))
            ),
            Decide(71, DecisionType.RecoverySelf)
                .When(88, OnUpdate, a => !a.HealthMoreThan(HealthToStopRecovering))
                .When(89, OnUpdate, a => !a.BreakRecovery())
        );

    /// <summary>
    /// BossExist guards the draw and the decision alike, so AttackBoss is not kept up after the
    /// boss is gone.
    /// </summary>
    private static Node BossRefreshed() =>
        Sequence(
                90,
                TriggerIs(91, AiTriggerType.BossRefresh),
                Weigh(
                    92,
                    92,
                    AnyRate(94, Rate(95, AiRateNodeType.BossExist)),
                    Confirm(96, 97, AiTriggerType.BossRefresh).When(98, OnUpdate, a => a.BossExist())
                ),
                Decide(93, DecisionType.AttackBoss).When(100, OnUpdate, a => a.BossExist())
            )
            .OnEvent(99, EventName, Name, TriggerMode.Return);

    /// <summary>
    /// Compares the argument the task was started with, so a later trigger cannot change the branch
    /// from within; it has to arrive as an event.
    /// </summary>
    private static Node TriggerIs(int id, AiTriggerType trigger) => ArgumentIs(id, (int)trigger);

    /// <summary>
    /// Both children must succeed, so without an applicable rate there is no decision. The reset is
    /// attached to entry and update alike, which keeps the rates of one pass from piling up on
    /// those of the last. The rates stand before the draw because the draw needs their sum.
    /// </summary>
    private static Node Weigh(int id, int resetId, Node rates, Node confirm) =>
        Parallel(id, ParallelPolicy.All, rates, confirm).Before(resetId, OnBoth, a => a.ResetRateValue());

    /// <summary>
    /// A parallel and not a selector, because a selector would stop at the first rate that applies
    /// and leave the others out of the sum. If one of two applies, the group succeeds with that one
    /// alone.
    /// </summary>
    private static Node AnyRate(int id, params Node[] rates) => Parallel(id, ParallelPolicy.One, rates);

    /// <summary>
    /// More than a test: CalRateNode also feeds the value that ResetRateValue clears and
    /// ConfirmRate draws on.
    /// </summary>
    private static Node Rate(int id, AiRateNodeType type) => Condition(id, a => a.CalRateNode(type));

    /// <summary>
    /// RateNodeValid is checked on entry only; the conditions that callers add are checked while
    /// the draw runs.
    /// </summary>
    private static Node Confirm(int id, int validId, AiTriggerType trigger) =>
        Run(id, a => a.ConfirmRate(trigger)).When(validId, OnEnter, a => a.RateNodeValid());

    /// <summary>
    /// Has no end condition of its own, so a caller must attach the OnUpdate conditions that
    /// withdraw the decision when its reason is gone.
    /// </summary>
    private static Node Decide(int id, DecisionType decision) => Run(id, a => a.SetDecision(decision));
}
