/*
 * Passes status rows on to the three status containers that an entity can have: normal, trigger
 * and damage change. An operation checks that the target has the container it needs, hands over
 * the row's arguments, often with the trigger's handle, and answers true without looking at what
 * the container did. False therefore means that the container is missing or, in ClearStateTarget,
 * that there is no trigger to match. ClearStateTypeTarget differs, since it goes through all three
 * containers and requires none of them.
 */
namespace Kelm.Battle;

// Installing and removing statuses. These succeed even when the container decides to do nothing.
public static partial class SkillEffectOperation
{
    private static bool AddStateTarget(Entity target, SkillEffectParam param)
    {
        if (TargetLacks<CharNormalStatusEffect>(target))
        {
            return false;
        }
        // The second argument is optional: a row with only a status id passes 1.
        target.charNormalStatusEffect.AddStatusEffect(
            param.Args[0],
            param.TriggerHandle,
            param.Args.Count > 1 ? param.Args[1] : 1,
            param.castSkillEffectParam
        );
        return true;
    }

    private static bool ClearStateTarget(Entity target, SkillEffectParam param)
    {
        if (TargetLacks<CharNormalStatusEffect>(target))
        {
            return false;
        }
        // With the flag off, the id alone decides what is removed, whoever installed it, and no
        // trigger is needed.
        if (!param.IsOn(1))
        {
            target.charNormalStatusEffect.RemoveStatusEffect(param.Args[0]);
            return true;
        }
        // Removal by installer has nothing to match without a trigger, so the target fails, though
        // nothing is logged.
        if (param.trigger is null)
        {
            return false;
        }
        target.charNormalStatusEffect.RemoveStatusEffectByInstaller(param.TriggerHandle, param.Args[0]);
        return true;
    }

    private static bool ClearStatusEffectLayerTarget(Entity target, SkillEffectParam param)
    {
        if (TargetLacks<CharNormalStatusEffect>(target))
        {
            return false;
        }
        // The longer overload of RemoveStatusEffect: besides the id it takes the trigger's handle,
        // the second argument and a flag, where ClearStateTarget passes the id alone.
        target.charNormalStatusEffect.RemoveStatusEffect(
            param.Args[0],
            param.TriggerHandle,
            param.Args[1],
            param.IsOn(2)
        );
        return true;
    }

    private static bool ChangeStateLeftTimeTarget(Entity target, SkillEffectParam param)
    {
        if (TargetLacks<CharNormalStatusEffect>(target))
        {
            return false;
        }
        // The first two values come from the same argument list and have the same type, so
        // swapping them would still compile but address the wrong status.
        target.charNormalStatusEffect.ChangeStatusEffectLeftTime(
            param.Args[0],
            param.Args[1],
            param.TriggerHandle,
            param.IsOn(2)
        );
        return true;
    }

    private static bool AddTriggerStateTarget(Entity target, SkillEffectParam param)
    {
        if (TargetLacks<CharTriggerStatusEffect>(target))
        {
            return false;
        }
        // No second argument is read here, unlike in AddStateTarget.
        target.charTriggerStatusEffect.AddTriggerStatusEffect(
            param.Args[0],
            param.TriggerHandle,
            param.castSkillEffectParam
        );
        return true;
    }

    private static bool ClearTriggerStateTarget(Entity target, SkillEffectParam param)
    {
        if (TargetLacks<CharTriggerStatusEffect>(target))
        {
            return false;
        }
        // The flag is handed to the container instead of choosing between two calls as in
        // ClearStateTarget, so a missing trigger is not refused here.
        target.charTriggerStatusEffect.RemoveTriggerStatusEffect(param.Args[0], param.TriggerHandle, param.IsOn(1));
        return true;
    }

    private static bool ChangeTriggerStateLeftTimeTarget(Entity target, SkillEffectParam param)
    {
        if (TargetLacks<CharTriggerStatusEffect>(target))
        {
            return false;
        }
        // The same argument layout as for normal statuses: id, time, then the flag in third place.
        target.charTriggerStatusEffect.ChangeTriggerStatusEffectLeftTime(
            param.Args[0],
            param.Args[1],
            param.TriggerHandle,
            param.IsOn(2)
        );
        return true;
    }

    private static bool AddDamageChangeStateTarget(Entity target, SkillEffectParam param)
    {
        // The other two containers do not count: a target that has only those is logged and fails.
        if (TargetLacks<CharDamageChangeStatusEffect>(target))
        {
            return false;
        }
        target.charDamageChangeStatusEffect.Add(param.Args[0], param.TriggerHandle, param.castSkillEffectParam);
        return true;
    }

    private static bool ClearDamageChangeStateTarget(Entity target, SkillEffectParam param)
    {
        if (TargetLacks<CharDamageChangeStatusEffect>(target))
        {
            return false;
        }
        // As with trigger statuses, the container receives both the handle and the flag.
        target.charDamageChangeStatusEffect.Remove(param.Args[0], param.TriggerHandle, param.IsOn(1));
        return true;
    }

    private static bool ChangeDamageStateLeftTimeTarget(Entity target, SkillEffectParam param)
    {
        if (TargetLacks<CharDamageChangeStatusEffect>(target))
        {
            return false;
        }
        // Keeps the layout of the other two time changes, so one row format serves all three kinds
        // of status.
        target.charDamageChangeStatusEffect.ChangeDamageStatusEffectLeftTime(
            param.Args[0],
            param.Args[1],
            param.TriggerHandle,
            param.IsOn(2)
        );
        return true;
    }

    private static bool ClearStateTypeTarget(Entity target, SkillEffectParam param)
    {
        // The cast does not check the number, so a value outside the enum reaches the containers
        // as it is.
        var type = (StatusEffectType)param.Args[0];
        // Each container is optional. A missing one is skipped without a log, and a target that
        // has none of them still succeeds.
        target.charNormalStatusEffect?.RemoveStatusEffectByType(type);
        target.charTriggerStatusEffect?.RemoveTriggerStatusEffectByType(type);
        target.charDamageChangeStatusEffect?.RemoveByType(type);
        return true;
    }
}
