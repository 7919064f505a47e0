/*
 * Tells how many parameters an operation needs and checks a row against that, its status and its
 * search type. RequiredParamCount covers the positions that must be present: a formula stands in
 * for the amount, so ChangeHealth needs 1 without it and 0 with it. BuffChangeProperty needs 3, or
 * 6 when its second parameter is not 0, since the share is then read up to index 5. Optional
 * switches are left out, so IsInState needs 1 although its test also looks at index 1. Operations
 * not listed need 0.
 */
using Op = RES.SkillEffectType;

namespace Kelm.Battle;

// Checks of a row's shape; each logs what is wrong and answers whether the row is sound.
public static partial class SkillEffectOperation
{
    /// <summary>How many parameters the row's operation cannot do without.</summary>
    public static int RequiredParamCount(SkillEffectProp prop) =>
        prop.SkillEffectType switch
        {
            Op.ChangeHealth or Op.ChangeExp or Op.ChangeGold or Op.ProbabilityLess => prop.UseFormula ? 0 : 1,
            >= Op.NormalDamage and <= Op.Heal => prop.UseFormula ? 0 : 6,
            Op.StorageValue => prop.UseFormula ? 1 : 2,
            Op.ChangeSkillCoolDown => prop.UseFormula ? 2 : 4,
            Op.BuffChangeProperty when prop.UseFormula => 1,
            Op.BuffChangeProperty => prop.SkillEffectTypeParam is [_, not 0, ..] ? 6 : 3,

            Op.AddState
            or Op.ClearState
            or Op.AddTriggerState
            or Op.ClearTriggerState
            or Op.AddDamageChangeState
            or Op.ClearDamageChangeState
            or Op.ClearStateType
            or Op.CastFlyMagic
            or Op.CastAreaMagic
            or Op.ChangeHealthRateWithMaxHealth
            or Op.ChangeHealthRateWithCurrentHealth
            or Op.ClearWaitCd
            or Op.StartCooldown
            or Op.ChangeSkillActionGroup
            or Op.GetCrystal
            or Op.CopyCastSkill
            or Op.SetRecordMoveDist
            or Op.ConnectionEffect
            or Op.CreateShadow
            or Op.BuffImmuneStateType
            or Op.IsHealthGreaterThan
            or Op.IsInState
            or Op.IsInTriggerState
            or Op.IsInDamageChangeState
            or Op.IsInStateType
            or Op.RecordMoveDistGreaterEqualThan => 1,

            Op.ChangeStateLayer
            or Op.CastMoveMagic
            or Op.ChangeStateLeftTime
            or Op.ChangeTriggerStateLeftTime
            or Op.ChangeDamageStateLeftTime
            or Op.StartRecordMoveDist
            or Op.BuffFactionView
            or Op.BuffScreenInk
            or Op.IsStateLayerGreaterEqualThan => 2,

            Op.FlashMovement or Op.ReplaceSkill or Op.SetSkillDamageState or Op.ChangeCopySkillCooldown => 3,
            Op.CreateNpc or Op.ShakeScreen or Op.ModelShake => 6,
            _ => 0,
        };

    /// <summary>
    /// Extra parameters are accepted and only a shortage is an error: a row with 3 where 6 are
    /// needed is logged and refused, while a need of 0 passes with an empty list.
    /// </summary>
    public static bool CheckParam(int NeedCount, SkillEffectProp prop)
    {
        var count = prop.SkillEffectTypeParam.Count;
        if (count < NeedCount)
        {
            SLogger.ErrorFormat("技能效果{0}操作参数数量{1}小于{2}, 请检查配表", prop.Id, count, NeedCount);
        }
        return count >= NeedCount;
    }

    /// <summary>
    /// For operations that keep something in a status, such as an attribute change that caches its
    /// amount there and could not be undone without it.
    /// </summary>
    public static bool CheckStatusEffect(SkillEffectParam param)
    {
        if (param.statusEffect is null)
        {
            SLogger.ErrorFormat("状态效果必须在状态效果组中使用, id:{0}", param.prop.Id);
        }
        return param.statusEffect is not null;
    }

    public static bool CheckSearchType(SkillEffectProp prop, params SkillEffectSearchType[] searchType)
    {
        // IndexOf gives -1 when the type is not in the list and 0 for the first one, hence the
        // comparison with 0. An empty list refuses all types.
        var allowed = Array.IndexOf(searchType, prop.SearchType) >= 0;
        if (!allowed)
        {
            SLogger.ErrorFormat("无效的筛选管道，技能效果ID:{0}，操作:{1}", prop.Id, prop.SkillEffectType);
        }
        return allowed;
    }
}
