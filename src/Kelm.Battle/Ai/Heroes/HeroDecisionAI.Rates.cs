/*
 * Works out how likely a decision is and draws for it. For one decision the sum is cleared with
 * ResetRateValue, built up by a CalRateNode call for each condition, checked with RateNodeValid,
 * and then put to the draw by ConfirmRate until it succeeds. The sum and the valid flag are shared
 * by these calls, so rates of two decisions must not be mixed without a reset between them. The
 * table of tags is filled once from the hero's models.
 */
namespace Kelm.Battle;

// The chance of a decision is the sum, over the conditions that apply, of what the hero's models give each of them
// under the team's present pressure.
public sealed partial class HeroDecisionAI
{
    private const int CalRateNodeInterval = 800;

    private readonly Dictionary<(AiRateNodeType, PressureStage), AiRateTag> mAiRateNodeValueDic = [];
    private int mCurRateValue;
    private bool mHasValidRateNode;
    private int mLastCalRateNodeTime;

    public void ResetRateValue()
    {
        mCurRateValue = 0;
        mHasValidRateNode = false;
    }

    public bool CalRateNode(AiRateNodeType type)
    {
        if (!Applies(type))
        {
            return false;
        }

        // A pair that no model lists yields the enum's zero value, whose rate is 0. The method
        // still returns true, as its result tells only whether the condition applies.
        var tag = mAiRateNodeValueDic.GetValueOrDefault((type, AiWorld.GetTeamPressure(Faction)));
        mHasValidRateNode |= tag != AiRateTag.None;
        // Tags worth 60, 30 and -20 add up to 70; the sum is not clamped here.
        mCurRateValue += HeroActionAgent.RateArray[(int)tag];
        return true;
    }

    /// <summary>Whether any condition has contributed; it also lets the next draw happen at once.</summary>
    public bool RateNodeValid()
    {
        mLastCalRateNodeTime = 0;
        return mHasValidRateNode;
    }

    /// <summary>Keeps running, and draws again at intervals, until a draw confirms the decision.</summary>
    public NodeStatus ConfirmRate(AiTriggerType trigger)
    {
        // After a draw at 3000, a call at 3800 still waits and one at 3801 draws. Once
        // RateNodeValid has zeroed the clock, the test passes as soon as combat time is beyond
        // 800.
        if (BattleTimer.CombatTime - mLastCalRateNodeTime <= CalRateNodeInterval)
        {
            return NodeStatus.Running;
        }

        mLastCalRateNodeTime = BattleTimer.CombatTime;
        // Noted before the draw and whatever its outcome, so EventTrigger ignores this trigger
        // from now on.
        mCurTriggerType = trigger;
        return AiWorld.ConfirmRate(mCurRateValue) ? NodeStatus.Success : NodeStatus.Running;
    }

    private void InitAiRateNodeData(ReadOnlySpan<int> dataIds)
    {
        foreach (var id in dataIds)
        {
            if (Table.Instance.GetAiModelProp(id) is not { } model)
            {
                continue;
            }

            foreach (var node in model.RateNodeList)
            {
                // The tag later serves as an index into RateArray, so undefined values are kept
                // out. A later model replaces only the pairs that it lists itself.
                if (Enum.IsDefined(node.RateTag))
                {
                    mAiRateNodeValueDic[(node.Type, node.Stage)] = node.RateTag;
                }
            }
        }
    }

    /// <summary>
    /// HealthMoreThan includes equality, so the low-health conditions begin just below their
    /// limits: at 40 percent neither applies, at 39 the first does, at 19 both do. Types not listed
    /// never apply.
    /// </summary>
    private bool Applies(AiRateNodeType type) =>
        type switch
        {
            AiRateNodeType.AlertLevelLow or AiRateNodeType.InvadingAlertLevelLow => AiWorld.HasAlertTargetByType(
                Faction,
                AlertType.Low
            ),
            AiRateNodeType.AlertLevelHigh or AiRateNodeType.InvadingAlertLevelHigh => AiWorld.HasAlertTargetByType(
                Faction,
                AlertType.High
            ),
            AiRateNodeType.LowInvadingHeros => AiWorld.InvadedHeroCountLessThanDefense(Faction),
            AiRateNodeType.InvadingHerosEqual => AiWorld.InvadedHeroCountEqualDefense(Faction),
            AiRateNodeType.EnemyHeroInView => HasEnemyHeroInSelfView(),
            AiRateNodeType.DefensePressureLowThan => AiWorld.DefensePressureLowThan(Faction),
            AiRateNodeType.DefenseMoreThanInvade => AiWorld.DefenseMoreThanInvade(Faction),
            AiRateNodeType.LowHealthWarning => !HealthMoreThan(LowHealthPercent),
            AiRateNodeType.LowHealthWarningHigh => !HealthMoreThan(VeryLowHealthPercent),
            AiRateNodeType.HealthMoreThanTarget => IsHealthierThanTarget(),
            AiRateNodeType.BossExist => BossExist(),
            _ => false,
        };

    /// <summary>
    /// The lead in health, put through the target's GetPercentValue, must come out above 1. No
    /// living target, or one without charData, gives false.
    /// </summary>
    private bool IsHealthierThanTarget() =>
        entity.heroActionAI.GetValidTarget() is { charData: { } target }
        && target.GetPercentValue(entity.charData.Health - target.Health) > 1;
}
