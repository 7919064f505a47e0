/*
 * Carries out the rows that act on a character's skills: it changes or starts cooldowns, and
 * replaces, copies or draws skills. Apart from ChangeSkillActionGroup, which runs once on the
 * trigger, the operations run for one target at a time, and a false answer makes the driver record
 * that target as failed. They check for the CharSkill component before they use it, and those that
 * name a skill look it up by id. The two operations that change a cooldown by an amount share
 * RateOf, and copying or drawing a skill works only from inside a trigger status.
 */
namespace Kelm.Battle;

// Cooldowns, and replacing, copying and drawing skills. Skills are named by their origin id.
public static partial class SkillEffectOperation
{
    /// <summary>
    /// Cast straight from a row's second argument, 0 for the time left and 1 for the total, so
    /// reordering the members would change what existing rows do.
    /// </summary>
    private enum CooldownPart
    {
        Remaining,
        Total,
    }

    /// <summary>
    /// Cast from a row's third argument, so here too the order of the members is part of the row
    /// format.
    /// </summary>
    private enum CooldownUnit
    {
        Milliseconds,
        Rate,
    }

    private static bool ChangeSkillCoolDownTarget(Entity target, SkillEffectParam param)
    {
        // A missing component is logged, while a skill that the target does not have, or one
        // without an executor, fails silently.
        if (TargetLacks<CharSkill>(target) || target.charSkill.GetSkill(param.Args[0])?.SkillExe is not { } exe)
        {
            return false;
        }
        var part = (CooldownPart)param.Args[1];
        // A rate is taken of the same quantity that it will change, the total or the time left. A
        // null change does not match an int pattern, so an undefined unit ends in the error below,
        // just as an undefined part does.
        switch (part, CooldownChange(param, part == CooldownPart.Total ? exe.Cd : exe.CdLeft))
        {
            case (CooldownPart.Total, int change):
                exe.ChangeTotalCd(change);
                return true;
            case (CooldownPart.Remaining, int change):
                exe.ChangeLeftCd(change, enablePlayEffect: param.IsOn(4));
                return true;
            default:
                SLogger.ErrorFormat("参数错误，技能效果ID:{0}", param.prop.Id);
                return false;
        }
    }

    /// <summary>
    /// A row with a formula counts as milliseconds whatever its unit argument says. An undefined
    /// unit gives null, which the caller reports.
    /// </summary>
    private static int? CooldownChange(SkillEffectParam param, int cooldown) =>
        (param.prop.UseFormula ? CooldownUnit.Milliseconds : (CooldownUnit)param.Args[2]) switch
        {
            CooldownUnit.Milliseconds => param.Amount(3),
            CooldownUnit.Rate => RateOf(cooldown, param.Args[3]),
            _ => null,
        };

    /// <summary>
    /// A rate of 2500 on a cooldown of 8000 gives 2000, and fractions are cut toward zero. The
    /// product needs a long: 10000 times 300000 is already beyond an int.
    /// </summary>
    private static int RateOf(int cooldown, int rate) => (int)((long)rate * cooldown / BasisPoints);

    private static bool ClearSkillWaitCdTarget(Entity target, SkillEffectParam param)
    {
        if (TargetLacks<CharSkill>(target))
        {
            return false;
        }
        (target.charSkill.GetSkill(param.Args[0])?.SkillExe as SkillExeStage)?.StartCd();
        // Success even when the skill was not found or its executor is not a SkillExeStage; only
        // the missing component fails.
        return true;
    }

    private static bool ResetNormalSkillLastCastTimeTarget(Entity target, SkillEffectParam param)
    {
        if (TargetLacks<CharSkill>(target))
        {
            return false;
        }
        target.charSkill.ResetNormalSkillLastCastTime();
        return true;
    }

    private static bool SkillStartCooldownTarget(Entity target, SkillEffectParam param)
    {
        if (TargetLacks<CharSkill>(target) || target.charSkill.GetSkill(param.Args[0]) is not { } skill)
        {
            return false;
        }
        // A skill that is already cooling down is not started again, and one with another kind of
        // executor is left alone. Both still count as success.
        if (skill.SkillExe is SkillExeStage { IsInCd: false } stage)
        {
            stage.StartCdForDelayCooldown();
        }
        return true;
    }

    private static void ChangeSkillActionGroup(SkillEffectParam param)
    {
        if (Utils.CheckNull(param.trigger, "触发者不能为空") || TriggerLacks<CharSkill>(param.trigger))
        {
            return;
        }
        // Changes the skill that the trigger is casting now, not one named by the row. Without
        // such a skill a warning is logged, but no failure is recorded for the row.
        if (param.trigger.charSkill.GetCurSkill() is { } skill)
        {
            skill.SkillExe?.ChangeExeUnit(param.Args[0]);
        }
        else
        {
            SLogger.WarningFormat("ChangeSkillActionGroup Failed! Not In Skill, AnimationId:{0}.", param.Args[0]);
        }
    }

    private static bool ReplaceSkillTarget(Entity target, SkillEffectParam param)
    {
        if (TargetLacks<CharSkill>(target))
        {
            return false;
        }
        target.charSkill.ReplaceSkill(param.Args[0], param.Args[1], isResetCD: param.IsOn(2), copySkill: false);
        return true;
    }

    private static bool SetSKillDamageStateTarget(Entity target, SkillEffectParam param)
    {
        if (TargetLacks<CharSkill>(target))
        {
            return false;
        }
        // A first argument of 0 sets the one id shared by the common skills and ignores the skill
        // id; any other value sets the id for the named skill alone.
        var (forCommonSkills, skillId, statusId) = (param.Args[0] == 0, param.Args[1], param.Args[2]);
        if (forCommonSkills)
        {
            target.charSkill.CommonSkillDamageStatusId = statusId;
        }
        else
        {
            target.charSkill.SetSkillDamageStatusId(skillId, statusId);
        }
        return true;
    }

    private static bool CopyCastSkillTarget(Entity target, SkillEffectParam param)
    {
        // The copy needs the parameter of the trigger that is being handled, and only a
        // TriggerStatusEffect carries it.
        if (param.statusEffect is not TriggerStatusEffect status)
        {
            SLogger.ErrorFormat("复制释放技能只能在触发器状态中使用, 技能效果ID:{0}", param.prop.Id);
            return false;
        }
        return !TargetLacks<CharSkill>(target) && target.charSkill.CopySkill(param.Args[0], status.CurTirggerParam);
    }

    /// <summary>Changes the cooldown of the skill that a copy was taken from, by at most a share of its total.</summary>
    private static bool ChangeCopySkillCooldownTarget(Entity target, SkillEffectParam param)
    {
        // The row names the copy, not the source. The copy's executor gives the source's id, and
        // the source must be found on the same target.
        if (
            TargetLacks<CharSkill>(target)
            || target.charSkill.GetSkill(param.Args[0])
                is not { ExeCreateType: ExeSkillCreateType.Copy, SkillExe: { } copy }
            || target.charSkill.GetSkill(copy.ExeSkillId)?.SkillExe is not { } source
        )
        {
            return false;
        }
        var change = param.Amount(1);
        var cap = RateOf(source.Cd, param.Args[2]);
        // With a total of 20000 and a rate of 3000 the cap is 6000, so a change of -9000 becomes
        // -6000. The widening to long matters because Math.Abs throws on the lowest int.
        if (Math.Abs((long)change) > cap)
        {
            change = change > 0 ? cap : -cap;
        }
        source.ChangeLeftCd(change, enablePlayEffect: param.IsOn(3));
        return true;
    }

    private static bool RandSkillTarget(Entity target, SkillEffectParam param)
    {
        // Checked before the component, so a row used outside a trigger status logs this error
        // whatever the target has.
        if (param.statusEffect is not TriggerStatusEffect status)
        {
            SLogger.ErrorFormat("随机技能只能在触发器状态中使用，技能效果ID:{0}", param.prop.Id);
            return false;
        }
        if (TargetLacks<CharSkill>(target))
        {
            return false;
        }
        target.charSkill.RandSkill(status.CurTirggerParam);
        return true;
    }
}
