/*
 * Raises and lowers the status flags of a target on behalf of skill effect rows. An operation
 * picks a CharStatusType and hands it to UpdateFlag, which forwards the row's modifyStatusType to
 * the target's charStatus, so one method serves both for putting a status on and for taking it
 * off. A few operations do more around that call: they break the current skill, clear the recorded
 * damage or register a taunter. A target without the needed component makes an operation return
 * false before any flag is touched.
 */
namespace Kelm.Battle;

// The flags that a status holds: counted up when its group runs forward, and down when it is undone.
public static partial class SkillEffectOperation
{
    private static bool ForbidMovementTarget(Entity target, SkillEffectParam param) =>
        UpdateFlag(target, param, CharStatusType.DisableMove);

    private static bool ForbidTurnTarget(Entity target, SkillEffectParam param) =>
        UpdateFlag(target, param, CharStatusType.DisableTurn);

    private static bool ForbidNormalSkillTarget(Entity target, SkillEffectParam param) =>
        UpdateFlag(target, param, CharStatusType.DisableNormalSkill);

    private static bool ForbidGatherTarget(Entity target, SkillEffectParam param) =>
        UpdateFlag(target, param, CharStatusType.DisableGather);

    private static bool ImmuneDamageTarget(Entity target, SkillEffectParam param) =>
        UpdateFlag(target, param, CharStatusType.ImmuneDamageEffect);

    private static bool ImmunePositiveMovementMagicTarget(Entity target, SkillEffectParam param) =>
        UpdateFlag(target, param, CharStatusType.ImmunePositiveMoveEffect);

    private static bool ImmunePassiveMovementMagicTarget(Entity target, SkillEffectParam param) =>
        UpdateFlag(target, param, CharStatusType.ImmunePassiveMoveEffect);

    private static bool HitForeverExposeTarget(Entity target, SkillEffectParam param) =>
        UpdateFlag(target, param, CharStatusType.HitForeverExposed);

    private static bool InvadedForeverExposeTarget(Entity target, SkillEffectParam param) =>
        UpdateFlag(target, param, CharStatusType.InvadedForeverExposed);

    private static bool DizzinessTarget(Entity target, SkillEffectParam param) =>
        UpdateFlag(target, param, CharStatusType.DizzinessTag);

    private static bool NegativeDirectionTarget(Entity target, SkillEffectParam param) =>
        UpdateFlag(target, param, CharStatusType.NegativeDirectionTag);

    private static bool SpinModelTarget(Entity target, SkillEffectParam param) =>
        UpdateFlag(target, param, CharStatusType.SpinModelTag);

    private static bool StopBattleTarget(Entity target, SkillEffectParam param) =>
        UpdateFlag(target, param, CharStatusType.StopBattleTag);

    private static bool SetShakeJoystick(Entity target, SkillEffectParam param) =>
        UpdateFlag(target, param, CharStatusType.ShakeJoystickTag);

    private static bool BubbleTagTarget(Entity target, SkillEffectParam param) =>
        UpdateFlag(target, param, CharStatusType.BubbleTag);

    /// <summary>
    /// The immunity is read back after the update, so a lowering that ends it returns false even
    /// though the flag was changed.
    /// </summary>
    private static bool ImmuneSelectTarget(Entity target, SkillEffectParam param) =>
        UpdateFlag(target, param, CharStatusType.ImmuneSelect) && target.charStatus.IsImmuneSelect;

    /// <summary>
    /// Args[0] chooses which kind of status the target becomes immune to. A kind with no flag here
    /// changes nothing, and the result then only tells whether the target has a CharStatus.
    /// </summary>
    private static bool ImmuneStateTypeTarget(Entity target, SkillEffectParam param) =>
        (StatusEffectType)param.Args[0] switch
        {
            StatusEffectType.Debuff => UpdateFlag(target, param, CharStatusType.ImmuneDebuffEffect),
            StatusEffectType.Control => UpdateFlag(target, param, CharStatusType.ImmuneControlEffect),
            StatusEffectType.Slow => UpdateFlag(target, param, CharStatusType.ImmuneSlowEffect),
            _ => !TargetLacks<CharStatus>(target),
        };

    // Breaks the cast when the status goes, too.
    private static bool ForbidCastSkillTarget(Entity target, SkillEffectParam param)
    {
        // Both components are checked before either is used, so a target with only one of them
        // neither loses its current skill nor has its flag changed.
        if (TargetLacks<CharSkill>(target) || TargetLacks<CharStatus>(target))
        {
            return false;
        }
        target.charSkill.BreakCurSkill();
        return UpdateFlag(target, param, CharStatusType.DisableSkill);
    }

    private static bool RecordDamageTarget(Entity target, SkillEffectParam param)
    {
        SLogger.Error("RecordDamageTarget");
        if (!UpdateFlag(target, param, CharStatusType.RecordDamageTag))
        {
            return false;
        }
        // Only an Add clears the record, so lowering the flag leaves the gathered damage in place.
        // An Add that comes while another status holds the flag also starts the record afresh.
        if (param.modifyStatusType == EModifyStatusType.Add)
        {
            target.charData.ClearRecordDamage();
        }
        SLogger.ErrorFormat("RecordDamageTarget modity_status_type:{0}", param.modifyStatusType);
        return true;
    }

    private static bool TauntTarget(Entity target, SkillEffectParam param)
    {
        // A taunt must end even when the taunter has left the world; the status still knows who it was.
        var undoing = param.modifyStatusType == EModifyStatusType.Sub;
        // The installer stands in for a missing trigger only while undoing. An Add without a
        // trigger finds no taunter and returns false below.
        var source = param.trigger?.handle ?? (undoing ? param.statusEffect?.InstallerHandle : null);
        if (source is not { } taunter || TargetLacks<CharStatus>(target) || TargetLacks<CharTaunt>(target))
        {
            return false;
        }
        // The result can be ignored because the CharStatus that UpdateFlag asks for was checked
        // just above.
        UpdateFlag(target, param, CharStatusType.Taunt);
        // The taunt is registered under the ID of the status that carries it, so the row has to
        // come from a normal status.
        if (param.statusEffect is not NormalStatusEffect status)
        {
            SLogger.Error("嘲讽只能在普通状态表中使用");
            return false;
        }
        if (undoing)
        {
            target.charTaunt.RemoveTauntTarget(taunter);
        }
        else if (param.modifyStatusType != EModifyStatusType.Non)
        {
            // A modifyStatusType of Non reaches neither branch, so the registered taunters stay as
            // they are.
            target.charTaunt.AddTauntTarget(taunter, status.ID);
        }
        return true;
    }

    /// <summary>
    /// Returns true once the change has been passed on, whatever modifyStatusType says; it does not
    /// tell whether the flag is now set. The status effect goes along as the holder on whose behalf
    /// the flag changes.
    /// </summary>
    private static bool UpdateFlag(Entity target, SkillEffectParam param, CharStatusType flag)
    {
        if (TargetLacks<CharStatus>(target))
        {
            return false;
        }
        target.charStatus.UpdateStatus(param.modifyStatusType, flag, param.statusEffect);
        return true;
    }
}
