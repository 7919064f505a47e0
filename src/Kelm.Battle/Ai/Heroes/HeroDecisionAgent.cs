namespace Kelm.Battle;

/// <summary>What the decision trees may ask of a hero.</summary>
public sealed class HeroDecisionAgent(HeroDecisionAI heroAI) : Agent<HeroDecisionAgent>
{
    // The highest team pressure of each stage; the last has no limit in practice.
    public const int LowPressure = 100;
    public const int MiddlePressure = 200;
    public const int HighPressure = 300;
    public const int SuperPressure = 400;

    // The two models with which the AI stands in for an idle player.
    public const int LevelModel = 2;
    public const int PreferModel = 4;

    public NodeStatus SetDecision(DecisionType decision) => heroAI.SetDecision(decision);

    public void ResetRateValue() => heroAI.ResetRateValue();

    public bool CalRateNode(AiRateNodeType type) => heroAI.CalRateNode(type);

    public bool RateNodeValid() => heroAI.RateNodeValid();

    public NodeStatus ConfirmRate(AiTriggerType trigger) => heroAI.ConfirmRate(trigger);

    public bool InInvading() => heroAI.InInvading();

    public bool InAlertState() => heroAI.InAlertState();

    public int GetInvadedHeroCount() => heroAI.GetInvadedHeroCount();

    public bool HasEnemyHeroInSelfView() => heroAI.HasEnemyHeroInSelfView();

    public bool HealthMoreThan(int percent) => heroAI.HealthMoreThan(percent);

    public bool CheckCanInvade() => heroAI.CheckCanInvade();

    public bool BreakRecovery() => heroAI.BreakRecovery();

    public bool BossExist() => heroAI.BossExist();
}
