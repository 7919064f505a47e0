/*
 * Turns what happens to a character into conditions that its trigger status effects can be tested
 * against. Subscribe hooks the handlers to the owner's components, and Init calls it. A handler
 * picks the condition, packs the event's details into at most two integers and passes them to
 * CheckTrigger, either through Offer or OfferHit or directly. What the integers mean depends on
 * the condition, so a handler and the matching case in TriggerStatusEffect.CheckCondition must
 * change together.
 */
using Cond = RES.TriggerStatusEffectConditionType;

namespace Kelm.Battle;

// In the names of conditions "Take" means that the owner does it to another; the plain form, that it suffers it.
public sealed partial class CharTriggerStatusEffect
{
    private void Subscribe()
    {
        var data = entity.charData;
        data.OnTakeDamage.Add(mOnTakeDamage ??= OnTakeDamage);
        data.OnDamaged.Add(mOnDamaged ??= OnDamaged);
        data.OnEnterTriggerArea.Add(mOnEnterTriggerArea ??= OnEnterTriggerArea);
        data.OnExitTriggerArea.Add(mOnExitTriggerArea ??= OnExitTriggerArea);
        data.OnCombatStateChange.Add(mOnCombatStateChange ??= OnCombatStateChange);
        data.OnControlStatusEffect.Add(mOnControlled ??= OnControlled);
        entity.charState.OnDead.Add(mOnDead ??= OnDead);
        entity.charMovement.OnStartMove.Add(mOnStartMove ??= OnStartMove);
        entity.charMovement.OnStopMove.Add(mOnStopMove ??= OnStopMove);

        var skills = entity.charSkill;
        skills.OnCastSkill.Add(mOnCastSkill ??= OnCastSkill);
        skills.OnBreakSkill.Add(mOnBreakSkill ??= OnBreakSkill);
        skills.OnBreakSubSkill.Add(mOnBreakSubSkill ??= OnBreakSubSkill);
        skills.OnSkillCdOver.Add(mOnSkillCdOver ??= OnSkillCdOver);

        // An owner without one of these hero components just gets no subscription there, so
        // effects waiting for those events stay silent on it.
        entity.heroRevive?.OnRevive.Add(mOnRevive ??= OnRevive);
        entity.heroData?.OnMapFactionChange.Add(mOnChangeCurMapFaction ??= OnChangeCurMapFaction);
        entity.heroData?.OnLevelUp.Add(mOnHeroLevelUp ??= OnHeroLevelUp);
        entity.heroSkill?.OnSkillLevleUp.Add(mOnSkillLevelUp ??= OnSkillLevelUp);
        entity.heroShakeJoystick?.OnShakeJoystick.Add(mOnShakeJoystick ??= OnShakeJoystick);
    }

    /// <summary>
    /// Names the owner as the one that set the event off, so an effect aimed at the Trigger role
    /// lands on the owner itself.
    /// </summary>
    private void Offer(Cond condition, int param1 = 0, int param2 = 0) =>
        CheckTrigger(condition, param1, param2, entity.handle);

    /// <summary>
    /// The other party is passed as the trigger: the target when the owner deals the hit, the
    /// attacker when it suffers it. A heal ends the matter even when critical. A critical hit that
    /// does damage is offered twice, first as damage with its type, then as a critical with 0,
    /// which only an effect whose first parameter is 0 accepts.
    /// </summary>
    private void OfferHit(Cond damage, Cond crit, Cond heal, DamageType damageType, bool isCritical, ObjHandle other)
    {
        if (damageType == DamageType.Heal)
        {
            CheckTrigger(heal, 0, 0, other);
            return;
        }
        CheckTrigger(damage, (int)damageType, 0, other);
        if (isCritical)
        {
            CheckTrigger(crit, 0, 0, other);
        }
    }

    private void OnTakeDamage(
        ObjHandle attacker,
        ObjHandle target,
        DamageType damageType,
        int change,
        bool isCritical
    ) => OfferHit(Cond.TakeDamage, Cond.TakeCrit, Cond.TakeHeal, damageType, isCritical, target);

    private void OnDamaged(ObjHandle attacker, ObjHandle target, DamageType damageType, int change, bool isCritical) =>
        OfferHit(Cond.Damage, Cond.Crit, Cond.Heal, damageType, isCritical, attacker);

    private void OnCastSkill(int originSkillId, int exeSkillId, SkillProp exeSkillProp)
    {
        // One cast is offered four ways: by the type of the executed skill, with the origin id
        // there for the exclusion test, by the executed id, by the type of the origin skill, and
        // by the origin id.
        Offer(Cond.CastSkill, exeSkillId, originSkillId);
        Offer(Cond.CastSpecificSkill, exeSkillId);
        Offer(Cond.CastOriginSkill, originSkillId);
        Offer(Cond.CastSpecificOriginSkill, originSkillId);
    }

    private void OnDead(Entity target, Entity? trigger)
    {
        // Offered before the clearing, so that an effect which death removes can still answer that
        // death.
        Offer(Cond.Dead);
        RemoveTriggerStatusEffectByDeadClear();
    }

    private void OnStartMove() => Offer(Cond.StartMove);

    private void OnStopMove() => Offer(Cond.StopMove);

    private void OnCombatStateChange(bool isEnterCombat) => Offer(isEnterCombat ? Cond.EnterCombat : Cond.ExitCombat);

    private void OnEnterTriggerArea(TriggerAreaType areaType, ObjHandle area) =>
        Offer(Cond.EnterTriggerArea, (int)areaType);

    private void OnExitTriggerArea(TriggerAreaType areaType) => Offer(Cond.ExitTriggerArea, (int)areaType);

    private void OnRevive(Entity revived) => CheckTrigger(Cond.Revive, 0, 0, revived.handle);

    private void OnControlled() => Offer(Cond.BeControlled);

    /// <summary>
    /// The parameter is the result of checking the map's faction against the owner's, not the
    /// faction itself.
    /// </summary>
    private void OnChangeCurMapFaction(FactionType curMapFaction) =>
        Offer(
            Cond.ChangeCurMapFaction,
            (int)Table.Instance.FactionCheckFaction(curMapFaction, entity.entityFaction.Faction)
        );

    private void OnHeroLevelUp(int level) => Offer(Cond.HeroLevelUp, level);

    private void OnSkillLevelUp(int skillId) => Offer(Cond.SkillLevelUp, skillId);

    /// <summary>
    /// The condition accepts every break, so the ids do not filter. The executed id, or 0 when
    /// nothing is being executed, still becomes the effect's CurTirggerParam.
    /// </summary>
    private void OnBreakSkill(Skill skill) =>
        Offer(Cond.BreakSkill, skill.SkillExe?.ExeSkillId ?? 0, skill.OriginSkillId);

    private void OnBreakSubSkill() => Offer(Cond.BreakSubSkill);

    private void OnSkillCdOver(Skill skill) => Offer(Cond.RandSkillCdOver, (int)skill.FuncType);

    private void OnShakeJoystick() => Offer(Cond.ShakeJoystick);
}
