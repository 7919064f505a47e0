/*
 * Maps effect type numbers to the code that runs them, in two arrays that share one index. Run
 * looks in Operations and calls what it finds with the whole row. For a type registered with
 * PerTarget that is a driver, which by default is DoOperationWithTarget; it takes the operation
 * for a single target from TargetOperations. Once fills only the first array. The static
 * constructor fills both before any member of the class can be used, and the shown code does not
 * write to them afterwards.
 */
using Op = RES.SkillEffectType;

namespace Kelm.Battle;

// Which operation each effect type runs. A type that is not listed does nothing and records nothing.
public static partial class SkillEffectOperation
{
    // A fixed range of effect type numbers, 0 to 150, with room above the highest that the schema gives: a type added
    // within it needs only its line below. A row whose type lies beyond it is reported as unknown, and a line below for
    // such a type throws as the table is filled.
    private const int TableSize = 151;

    /// <summary>
    /// A slot that was never filled stays null, and Run passes over it.
    /// </summary>
    private static readonly Action<SkillEffectParam>?[] Operations = new Action<SkillEffectParam>?[TableSize];
    /// <summary>
    /// Read by DoOperationWithTarget under the row's type. Slots of types registered with Once stay
    /// null in spite of the element type, so such a type must not be given that driver.
    /// </summary>
    private static readonly TargetOperation[] TargetOperations = new TargetOperation[TableSize];

    /// <summary>Answers whether the row succeeded on this target.</summary>
    private delegate bool TargetOperation(Entity target, SkillEffectParam param);

    /// <summary>
    /// The field initialisers run before this body, so both arrays exist by now. An exception here
    /// surfaces as a TypeInitializationException and leaves the whole class unusable, not just the
    /// one entry.
    /// </summary>
    static SkillEffectOperation()
    {
        // For the per-target entries, a false answer is recorded against the target, and the row
        // fails if no target answers true.
        PerTarget(Op.AddState, AddStateTarget);
        PerTarget(Op.ClearState, ClearStateTarget);
        PerTarget(Op.AddTriggerState, AddTriggerStateTarget);
        PerTarget(Op.ClearTriggerState, ClearTriggerStateTarget);
        PerTarget(Op.AddDamageChangeState, AddDamageChangeStateTarget);
        PerTarget(Op.ClearDamageChangeState, ClearDamageChangeStateTarget);
        // Bound to the operation that calls the longer overload of RemoveStatusEffect, despite the
        // different names.
        PerTarget(Op.ChangeStateLayer, ClearStatusEffectLayerTarget);
        PerTarget(Op.ClearStateType, ClearStateTypeTarget);
        Once(Op.CastFlyMagic, CastFlyMagic);
        PerTarget(Op.CastMoveMagic, CastMovementMagicTarget);
        // Registered once because CastAreaMagic decides by search type whether to go over the
        // targets or place a single area.
        Once(Op.CastAreaMagic, CastAreaMagic);
        Once(Op.CreateNpc, CreateNPC);
        // This entry and the next bring a driver of their own, which takes the place of
        // DoOperationWithTarget. The target operation is stored as well, under the same number.
        PerTarget(Op.NormalDamage, AttackDamageTarget, AttackDamage);
        PerTarget(Op.AdvancedDamage, MagicalAttackDamageTarget, MagicalAttackDamage);
        PerTarget(Op.IndirectNormalDamage, AttackIndirectDamageTarget);
        PerTarget(Op.IndirectAdvancedDamage, MagicalAttackIndirectDamageTarget);
        PerTarget(Op.Heal, HealTarget);
        PerTarget(Op.ChangeHealth, ChangeHealthTarget);
        PerTarget(Op.ChangeHealthRateWithMaxHealth, ChangeHealthRateByMaxHealthTarget);
        PerTarget(Op.ChangeHealthRateWithCurrentHealth, ChangeHealthRateByCurrentHealthTarget);
        PerTarget(Op.ChangeSkillCoolDown, ChangeSkillCoolDownTarget);
        PerTarget(Op.ClearWaitCd, ClearSkillWaitCdTarget);
        PerTarget(Op.ResetNormalSkillLastCastTime, ResetNormalSkillLastCastTimeTarget);
        PerTarget(Op.StartCooldown, SkillStartCooldownTarget);
        // Works on the trigger's current skill, so the row's targets play no part.
        Once(Op.ChangeSkillActionGroup, ChangeSkillActionGroup);
        Once(Op.FlashMovement, Flash);
        PerTarget(Op.GetCrystal, GetCrystalTarget);
        PerTarget(Op.ChangeExp, ChangeExpTarget);
        PerTarget(Op.ChangeGold, ChangeGoldTarget);
        PerTarget(Op.StorageValue, SetStorageValueTarget);
        PerTarget(Op.ReplaceSkill, ReplaceSkillTarget);
        PerTarget(Op.ChangeStateLeftTime, ChangeStateLeftTimeTarget);
        PerTarget(Op.ChangeTriggerStateLeftTime, ChangeTriggerStateLeftTimeTarget);
        PerTarget(Op.ChangeDamageStateLeftTime, ChangeDamageStateLeftTimeTarget);
        Once(Op.StoragePosition, StoragePosition);
        Once(Op.StorageToward, StorageToward);
        PerTarget(Op.SetSkillDamageState, SetSKillDamageStateTarget);
        PerTarget(Op.CopyCastSkill, CopyCastSkillTarget);
        PerTarget(Op.ChangeCopySkillCooldown, ChangeCopySkillCooldownTarget);
        PerTarget(Op.TrainLevelUp, TrainLevelUpTarget);
        PerTarget(Op.StartRecordMoveDist, StartRecordMoveDist);
        PerTarget(Op.SetRecordMoveDist, SetRecordMoveDist);
        PerTarget(Op.StopRecordMoveDist, StopRecordMoveDist);
        // Goes over the search targets itself, so a target that it skips is not recorded as a
        // failure.
        Once(Op.ConnectionEffect, ConnectionSkillEffect);
        PerTarget(Op.RandSkill, RandSkillTarget);
        // Sends one notice for the trigger, however many targets the row has.
        Once(Op.CreateShadow, CreateShadow);
        PerTarget(Op.BuffChangeProperty, ChangePropertyTarget);
        PerTarget(Op.BuffForbidMovement, ForbidMovementTarget);
        PerTarget(Op.BuffForbidTurn, ForbidTurnTarget);
        PerTarget(Op.BuffForbidCastSkill, ForbidCastSkillTarget);
        PerTarget(Op.BuffForbidNormalSkill, ForbidNormalSkillTarget);
        PerTarget(Op.BuffImmuneDamage, ImmuneDamageTarget);
        PerTarget(Op.BuffImmunePositiveMovementMagic, ImmunePositiveMovementMagicTarget);
        PerTarget(Op.BuffImmunePassiveMovementMagic, ImmunePassiveMovementMagicTarget);
        PerTarget(Op.BuffImmuneStateType, ImmuneStateTypeTarget);
        PerTarget(Op.BuffImmuneSelect, ImmuneSelectTarget);
        PerTarget(Op.BuffHitForeverExpose, HitForeverExposeTarget);
        PerTarget(Op.BuffInvadedForeverExpose, InvadedForeverExposeTarget);
        // Runs once for the row, unlike the Buff entries around it.
        Once(Op.BuffFactionView, FactionView);
        PerTarget(Op.BuffTaunt, TauntTarget);
        PerTarget(Op.BuffDizzinessTag, DizzinessTarget);
        PerTarget(Op.BuffRecordDamage, RecordDamageTarget);
        PerTarget(Op.BuffNegativeDirection, NegativeDirectionTarget);
        PerTarget(Op.BuffSpinModel, SpinModelTarget);
        PerTarget(Op.BuffStopBattle, StopBattleTarget);
        PerTarget(Op.BuffShakeJoystick, SetShakeJoystick);
        PerTarget(Op.BuffScreenInk, ScreenInk);
        PerTarget(Op.BuffBubbleTag, BubbleTagTarget);
        PerTarget(Op.BuffForbidGather, ForbidGatherTarget);
        // To the driver a check is no different from an action: its answer is the condition
        // result, and one target that answers true is enough for the row.
        PerTarget(Op.ProbabilityLess, ProbabilityLessTarget);
        PerTarget(Op.IsHealthGreaterThan, IsHealthGreaterThanTarget);
        PerTarget(Op.IsInState, IsInStateTarget);
        PerTarget(Op.IsInTriggerState, IsInTriggerStateTarget);
        PerTarget(Op.IsInDamageChangeState, IsInDamageChangeStateTarget);
        PerTarget(Op.IsInStateType, IsInStateTypeTarget);
        PerTarget(Op.IsStateLayerGreaterEqualThan, IsStateLayerGreaterEqualThanTarget);
        // Runs once, so no driver turns an answer into a failure; the operation receives only the
        // row and returns nothing.
        Once(Op.IsKillTarget, IsKillTarget);
        PerTarget(Op.RecordMoveDistGreaterEqualThan, RecordMoveDistGreaterEqualThan);
        // This operation and the next answer true for each target they get, so such a row fails
        // only when no target passes the driver's checks.
        PerTarget(Op.ShakeScreen, ShockScreenTarget);
        PerTarget(Op.ModelShake, ModelShakeTarget);
    }

    /// <summary>
    /// An operation registered here gets no loop over targets, no formula context, no combat
    /// handling and no record of failure; whatever it needs of these it must do itself. Registering
    /// a type twice keeps the later entry.
    /// </summary>
    private static void Once(Op type, Action<SkillEffectParam> operation) => Operations[(int)type] = operation;

    /// <summary>
    /// Both slots are set together so that the driver can find the operation by the row's type. A
    /// driver passed in replaces the default completely, including its checks and its recording of
    /// failures.
    /// </summary>
    private static void PerTarget(Op type, TargetOperation operation, Action<SkillEffectParam>? driver = null)
    {
        Operations[(int)type] = driver ?? DoOperationWithTarget;
        TargetOperations[(int)type] = operation;
    }
}
