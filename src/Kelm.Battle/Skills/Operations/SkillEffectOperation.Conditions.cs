/*
 * Answers yes-or-no questions about a target or the running group. Most tests return false when
 * the target lacks the needed component, so a missing component reads as a failed test;
 * IsKillTarget has no target and reports through SetCondFailure instead. In the status tests the
 * first parameter is the id or type, and a switch can narrow the search to what the trigger
 * installed. ProbabilityLessTarget passes when the roll is below the amount, so an amount of 0
 * does not pass.
 */
namespace Kelm.Battle;

// Tests. They change nothing; later rows of the group branch on whether they failed.
public static partial class SkillEffectOperation
{
    // The roll comes first: the formula may draw too.
    private static bool ProbabilityLessTarget(Entity target, SkillEffectParam param) =>
        FPMathUtils.Range(0, 100) < param.Amount(0);

    /// <summary>
    /// Strictly greater: a health of 50 percent fails against a parameter of 50.
    /// </summary>
    private static bool IsHealthGreaterThanTarget(Entity target, SkillEffectParam param) =>
        !TargetLacks<CharData>(target) && target.charData.HealthPercent > param.Args[0];

    private static bool IsInStateTarget(Entity target, SkillEffectParam param)
    {
        if (TargetLacks<CharNormalStatusEffect>(target))
        {
            return false;
        }
        var (statuses, id) = (target.charNormalStatusEffect, param.Args[0]);
        // With the switch on, the same status put there by someone else does not count.
        return param.IsOn(1)
            ? statuses.HasStatusEffectByInstaller(id, param.TriggerHandle)
            : statuses.HasStatusEffect(id);
    }

    private static bool IsInTriggerStateTarget(Entity target, SkillEffectParam param)
    {
        if (TargetLacks<CharTriggerStatusEffect>(target))
        {
            return false;
        }
        var (statuses, id) = (target.charTriggerStatusEffect, param.Args[0]);
        var status = param.IsOn(1)
            ? statuses.GetTriggerStatusEffect(id, param.TriggerHandle)
            : statuses.GetTriggerStatusEffect(id);
        // Only presence matters here; layers and time left are not looked at.
        return status is not null;
    }

    private static bool IsInDamageChangeStateTarget(Entity target, SkillEffectParam param)
    {
        if (TargetLacks<CharDamageChangeStatusEffect>(target))
        {
            return false;
        }
        var (statuses, id) = (target.charDamageChangeStatusEffect, param.Args[0]);
        var status = param.IsOn(1)
            ? statuses.GetDamageChangeStatusEffect(id, param.TriggerHandle)
            : statuses.GetDamageChangeStatusEffect(id);
        return status is not null;
    }

    /// <summary>
    /// Matches by kind instead of id and takes no account of who installed the status.
    /// </summary>
    private static bool IsInStateTypeTarget(Entity target, SkillEffectParam param) =>
        !TargetLacks<CharNormalStatusEffect>(target)
        && target.charNormalStatusEffect.HasStatusEffectByType((StatusEffectType)param.Args[0]);

    private static bool IsStateLayerGreaterEqualThanTarget(Entity target, SkillEffectParam param)
    {
        if (TargetLacks<CharNormalStatusEffect>(target))
        {
            return false;
        }
        var (statuses, id, installer) = (target.charNormalStatusEffect, param.Args[0], param.TriggerHandle);
        // With the switch on, only the trigger's own layers count. If a status has 3 layers, 1 of
        // them from the trigger, a threshold of 2 passes with the switch off and fails with it on.
        var layers = param.IsOn(2)
            ? statuses.GetStatusEffect(id, installer)?.GetInstallerLayer(installer)
            : statuses.GetStatusEffect(id)?.OverlapLayer;
        // A missing status counts as 0 layers, so a threshold of 0 passes without it, provided the
        // target has the component.
        return (layers ?? 0) >= param.Args[1];
    }

    /// <summary>
    /// Looks at the kill count carried by the parameters, not at a target, so it returns nothing
    /// and marks the failure itself.
    /// </summary>
    private static void IsKillTarget(SkillEffectParam param)
    {
        if (param.killTargetCount == 0)
        {
            SkillEffectGroup.SetCondFailure(param);
        }
    }

    /// <summary>
    /// Reaching the distance exactly is enough. It reads the total that the move-distance record
    /// keeps in charData, with the parameter converted by Units as it is when that record is set.
    /// </summary>
    private static bool RecordMoveDistGreaterEqualThan(Entity target, SkillEffectParam param) =>
        !TargetLacks<CharData>(target) && target.charData.TotalMoveDist >= Units(param.Args[0]);
}
