/*
 * Passes the action tree's questions and orders on to one HeroActionAI, which holds the state and
 * does the work. RateArray serves the decision side instead: HeroDecisionAI indexes it with the
 * numeric value of a tag, so value 1 adds 60 and value 5 takes 20 away. Its order and length must
 * therefore match the enum.
 */
namespace Kelm.Battle;

/// <summary>What the action tree may ask of a hero.</summary>
public sealed class HeroActionAgent(HeroActionAI heroAI) : Agent<HeroActionAgent>
{
    /// <summary>The percentage points that each <see cref="AiRateTag"/> adds to the chance of a decision.</summary>
    public static ReadOnlySpan<int> RateArray => [0, 60, 30, 10, 100, -20];

    public DecisionType GetDecisionCmd() => heroAI.GetDecisionCmd();

    /// <summary>
    /// Served by GetPursueTarget, which may keep the present target instead of searching.
    /// </summary>
    public void GetSoldierTarget() => heroAI.GetPursueTarget();

    public void GetAlertTarget() => heroAI.GetAlertTarget();

    public void GetExpelTarget() => heroAI.GetExpelTarget();

    public void GetEnemyHeroTarget() => heroAI.GetEnemyHeroTarget();

    public bool GetBossTarget() => heroAI.GetBossTarget();

    public NodeStatus PursueTarget() => heroAI.PursueTarget();

    public bool TargetInAttackRange() => heroAI.IsTargetInAttackRange();

    public bool HasTargetInAutoAttackRange() => heroAI.HasTargetInAutoAttackRange();

    public NodeStatus AutoAttack() => heroAI.AutoAttack();

    public void StopMove() => heroAI.StopMove();

    public bool HasInvadedHero() => heroAI.HasInvadedHero();

    public NodeStatus StartInvade() => heroAI.StartInvade();

    public NodeStatus StartInvadeBack() => heroAI.StartInvadeBack();

    public void BreakInvading() => heroAI.BreakInvading();

    public NodeStatus RecoveryOrRetreatAction() => heroAI.RecoveryOrRetreatAction();
}
