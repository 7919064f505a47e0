/*
 * Applies damage, heals and plain health changes to targets, then reports them. Damage and heals
 * share a pipeline: check the components, put the cast's temporary statuses on the trigger,
 * compute the amount, take the statuses off, adjust the amount, change the health and raise the
 * events. Plain changes skip the formulas and go straight to ApplyHealthChange, raising events
 * only when the row asks for it. DamageTarget and HealTarget need a cast as well as a trigger,
 * because the statuses and the skill level come from it.
 */
using ChangeCond = RES.DamageChangeStatusEffectCondType;

namespace Kelm.Battle;

// Damage, heals and plain changes of health. The order of the steps, and of the rolls among them, is shared state.
public static partial class SkillEffectOperation
{
    /// <summary>
    /// The first six arguments, 0 to 5, feed the base damage, so the limit on full hits sits at
    /// index 6 and is optional.
    /// </summary>
    private const int DamageCountMaxIndex = 6;

    /// <summary>
    /// The grass event is raised after the targets have been dealt with, and at most once per row,
    /// however many were hit.
    /// </summary>
    private static void AttackDamage(SkillEffectParam param)
    {
        DoOperationWithTarget(param);
        if (param.prop.HitExposeGrassView && param.ExeEntityHasHero(out var hero))
        {
            param.trigger?.charData?.OnHitExposeGrassView.Invoke(hero);
        }
    }

    private static void MagicalAttackDamage(SkillEffectParam param) => AttackDamage(param);

    private static bool AttackDamageTarget(Entity target, SkillEffectParam param) =>
        DamageTarget(target, param, DamageType.Attack);

    private static bool MagicalAttackDamageTarget(Entity target, SkillEffectParam param) =>
        DamageTarget(target, param, DamageType.MagicAttack);

    private static bool AttackIndirectDamageTarget(Entity target, SkillEffectParam param) =>
        DamageTarget(target, param, DamageType.IndirectAttack);

    private static bool MagicalAttackIndirectDamageTarget(Entity target, SkillEffectParam param) =>
        DamageTarget(target, param, DamageType.IndirectMagicAttack);

    /// <summary>
    /// Returns false if the hit did not take place, which covers missing components, a dead target,
    /// an evaded hit and an immune target. Nothing has been changed at any of those exits.
    /// </summary>
    private static bool DamageTarget(Entity target, SkillEffectParam param, DamageType damageType)
    {
        // The dead are turned away here, before evasion is worked out, so they use up no roll.
        if (
            TargetLacks<CharStatus>(target)
            || TargetLacks<CharState>(target)
            || TargetLacks<CharProperty>(target)
            || TargetLacks<CharData>(target)
            || TargetLacks<EntityType>(target)
            || param.trigger is not { } trigger
            || TriggerLacks<CharProperty>(trigger)
            || TriggerLacks<CharData>(trigger)
            || TriggerLacks<EntityType>(trigger)
            || target.charState.IsDead
        )
        {
            return false;
        }
        var isDirect = damageType is DamageType.Attack or DamageType.MagicAttack;
        // Indirect damage cannot be evaded. Evasion is worked out before immunity is looked at, so
        // a direct hit on an immune target still makes that call; swapping the two would change
        // the order of the rolls. The cast comes last, so its error is logged only for hits that
        // would otherwise land.
        if (
            (isDirect && Formula.CalculateEvasion(trigger.charProperty, target.charProperty))
            || target.charStatus.ImmuneDamageEffect
            || RequireCast(param) is not { } cast
        )
        {
            return false;
        }

        // The statuses must be on the trigger before BaseValue and FinalDamage read its
        // properties. No return may be put between here and ShedDamageStatuses, or the trigger
        // would keep them.
        WearDamageStatuses(trigger, cast);
        var damage = FinalDamage(damageType, trigger, target, BaseValue(trigger, param, cast), out var isCritical);
        ShedDamageStatuses(trigger, cast);

        damage = DealDamageCountMax(param, damage);
        DealDeathDamageTrigger(damage, target, trigger);
        // By now the cast's statuses are off, so unlike in HealTarget they are not on the trigger
        // while the amount is adjusted.
        damage = DamageChange(damage, trigger, target, ChangeCond.TakeDamage, ChangeCond.Damage, damageType);
        // A critical hit goes through a second round of changes that starts from the result of the
        // first, so the two rounds stack.
        if (isCritical)
        {
            damage = DamageChange(damage, trigger, target, ChangeCond.TakeCrit, ChangeCond.Crit, damageType);
        }
        // Damage is a positive amount up to here and is negated only for the health change, so
        // realChange is on the scale of health, where a loss is negative.
        var realChange = ApplyHealthChange(target, -damage, trigger);
        param.DealKillCount(target);
        DamageEventTrigger(trigger, target, damageType, realChange, isCritical, damage, param.prop.Id);
        return true;
    }

    /// <summary>
    /// Follows the path of DamageTarget without evasion, damage immunity, critical hits or the
    /// deadly-hit check.
    /// </summary>
    private static bool HealTarget(Entity target, SkillEffectParam param)
    {
        if (
            TargetLacks<CharState>(target)
            || TargetLacks<CharData>(target)
            || param.trigger is not { } trigger
            || TriggerLacks<CharProperty>(trigger)
            || TriggerLacks<CharData>(trigger)
            || target.charState.IsDead
            || RequireCast(param) is not { } cast
        )
        {
            return false;
        }

        WearDamageStatuses(trigger, cast);
        var heal = Formula.FinalHeal(trigger.charProperty, target.charProperty, BaseValue(trigger, param, cast));
        // The cast's statuses are still worn during this change, so they can affect it. The order
        // differs from DamageTarget, where they are shed first.
        heal = DamageChange(heal, trigger, target, ChangeCond.TakeHeal, ChangeCond.Heal, DamageType.Heal);
        ShedDamageStatuses(trigger, cast);

        // The split over many targets comes after the changes here, so it also scales whatever
        // they added.
        heal = DealDamageCountMax(param, heal);
        var realChange = ApplyHealthChange(target, heal, trigger);
        DamageEventTrigger(trigger, target, DamageType.Heal, realChange, isCritical: false, heal, param.prop.Id);
        return true;
    }

    /// <summary>
    /// The amount is signed: a negative one costs health and a positive one restores it. No
    /// formula, evasion, immunity or damage change is applied.
    /// </summary>
    private static bool ChangeHealthTarget(Entity target, SkillEffectParam param) =>
        !TargetLacks<CharState>(target)
        && !TargetLacks<CharData>(target)
        && !target.charState.IsDead
        && ChangeHealthBy(param.Amount(0), target, param);

    /// <summary>
    /// The rate is signed and measured against BasisPoints: a rate equal to that constant stands
    /// for the whole maximum health, and half of it for half.
    /// </summary>
    private static bool ChangeHealthRateByMaxHealthTarget(Entity target, SkillEffectParam param) =>
        HasHealthToShare(target) && ChangeHealthBy(Share(target.charProperty.Health, param.Args[0]), target, param);

    /// <summary>
    /// Takes its share of the health left at this moment, so repeating the row costs less each
    /// time.
    /// </summary>
    private static bool ChangeHealthRateByCurrentHealthTarget(Entity target, SkillEffectParam param) =>
        HasHealthToShare(target) && ChangeHealthBy(Share(target.charData.Health, param.Args[0]), target, param);

    private static bool HasHealthToShare(Entity target) =>
        !TargetLacks<CharProperty>(target) && !TargetLacks<CharData>(target) && !target.charState.IsDead;

    // Rounds down, so a loss of 123.4 costs 124.
    private static int Share(int health, int rate) => (int)((FP)health * rate / BasisPoints);

    /// <summary>
    /// The second argument decides whether the change is reported. When it is on and no trigger can
    /// be credited, the result is false although the health has already changed.
    /// </summary>
    private static bool ChangeHealthBy(int change, Entity target, SkillEffectParam param)
    {
        var realChange = ApplyHealthChange(target, change, param.trigger);
        if (!param.IsOn(1))
        {
            return true;
        }
        if (param.trigger is not { charData: not null } trigger)
        {
            SLogger.WarningFormat(
                "A change of health has no trigger to be credited to, SkillEffectId:{0}",
                param.prop.Id
            );
            return false;
        }
        // A change of zero is reported as an attack; 1 is the smallest change that counts as a
        // heal.
        var damageType = change < 1 ? DamageType.Attack : DamageType.Heal;
        DamageEventTrigger(trigger, target, damageType, realChange, isCritical: false, change, param.prop.Id);
        return true;
    }

    /// <summary>
    /// Logs the missing cast and returns null, so callers can do the check and the unwrapping in
    /// one pattern.
    /// </summary>
    private static CastSkillEffectParam? RequireCast(SkillEffectParam param)
    {
        if (param.castSkillEffectParam is null)
        {
            SLogger.ErrorFormat(
                "Damage and heal rows need a group that stems from a cast, SkillEffectId:{0}",
                param.prop.Id
            );
        }
        return param.castSkillEffectParam;
    }

    /// <summary>
    /// Ids of zero or below are treated as empty slots. The trigger is its own installer, and one
    /// without a CharNormalStatusEffect goes on without the statuses.
    /// </summary>
    private static void WearDamageStatuses(Entity trigger, CastSkillEffectParam cast)
    {
        foreach (var id in cast.castDamageStatus)
        {
            if (id > 0)
            {
                trigger.charNormalStatusEffect?.AddStatusEffect(id, trigger.handle, 1, null);
            }
        }
    }

    /// <summary>
    /// Walks the same list with the same test as WearDamageStatuses; the two must stay alike so
    /// that what was put on is taken off.
    /// </summary>
    private static void ShedDamageStatuses(Entity trigger, CastSkillEffectParam cast)
    {
        foreach (var id in cast.castDamageStatus)
        {
            if (id > 0)
            {
                trigger.charNormalStatusEffect?.RemoveStatusEffect(id);
            }
        }
    }

    /// <summary>
    /// A formula row computes its own amount. Any other row must have at least six arguments, which
    /// are combined with the trigger's properties and the skill level of the cast.
    /// </summary>
    private static int BaseValue(Entity trigger, SkillEffectParam param, CastSkillEffectParam cast)
    {
        var p = param.Args;
        return param.prop.UseFormula
            ? param.Amount(0)
            : Formula.CalculateBaseDamage(trigger.charProperty, cast.castSkillLv, p[0], p[1], p[2], p[3], p[4], p[5]);
    }

    private static int FinalDamage(
        DamageType damageType,
        Entity trigger,
        Entity target,
        int baseDamage,
        out bool isCritical
    )
    {
        var (from, to) = (trigger.charProperty, target.charProperty);
        var (fromHero, toHero) = (IsHero(trigger), IsHero(target));
        // The indirect formulas have no critical result, so the false set here stands for them.
        isCritical = false;
        return damageType switch
        {
            DamageType.Attack => Formula.FinalAttackDamage(from, to, baseDamage, fromHero, toHero, out isCritical),
            DamageType.MagicAttack => Formula.FinalMagicalAttackDamage(
                from,
                to,
                baseDamage,
                fromHero,
                toHero,
                out isCritical
            ),
            DamageType.IndirectAttack => Formula.FinalAttackIndirectDamage(from, to, baseDamage, fromHero, toHero),
            _ => Formula.FinalMagicalAttackIndirectDamage(from, to, baseDamage, fromHero, toHero),
        };
    }

    /// <summary>A row that hits more targets than its limit deals about as much in all as that many full hits.</summary>
    private static int DealDamageCountMax(SkillEffectParam effectParam, int finalDamage)
    {
        if (effectParam.prop.UseFormula || effectParam.Args.Count <= DamageCountMaxIndex)
        {
            return finalDamage;
        }
        // With a damage of 100, a limit of 3 and 5 targets, each takes 100 * 3 / 5 = 60, or 300 in
        // all. Rounding up can push the total slightly over: a limit of 2 with 3 targets gives 67
        // each, or 201. A limit of 0 means no limit. The count covers all targets of the row,
        // including those that evade.
        var (limit, count) = (effectParam.Args[DamageCountMaxIndex], effectParam.exeTargets.Count);
        return limit != 0 && limit < count ? FPMath.CeilToInt((FP)finalDamage * limit / count) : finalDamage;
    }

    // Comes before the shields, so a hit that one of them absorbs still counts as deadly.
    private static void DealDeathDamageTrigger(int finalDamage, Entity target, Entity trigger)
    {
        // Damage equal to the remaining health already counts as deadly, since it would leave
        // zero.
        if (finalDamage >= target.charData.Health)
        {
            target.charTriggerStatusEffect?.CheckTrigger(
                TriggerStatusEffectConditionType.OperationDeadDamage,
                0,
                0,
                trigger.handle
            );
        }
    }

    private static int DamageChange(
        int finalDamage,
        Entity trigger,
        Entity target,
        ChangeCond triggerCond,
        ChangeCond targetCond,
        DamageType damageType
    )
    {
        // The trigger's changes are applied first and their result is what the target's changes
        // receive, so swapping them could give another amount. A side without the component passes
        // the amount through untouched.
        var dealt = trigger.charDamageChangeStatusEffect?.ChangeDamage(triggerCond, damageType, target, finalDamage)
            ?? finalDamage;
        return target.charDamageChangeStatusEffect?.ChangeDamage(targetCond, damageType, trigger, dealt) ?? dealt;
    }

    /// <summary>
    /// Returns the change that was actually applied, which can differ from the one asked for; the
    /// events report this value.
    /// </summary>
    private static int ApplyHealthChange(Entity target, int change, Entity? trigger)
    {
        var realChange = target.charData.CalRealEffectiveHealth(change);
        target.charData.ModifyHealth(realChange, trigger);
        return realChange;
    }

    /// <summary>
    /// Must run after the health has changed, because the kill check at the end reads whether the
    /// target is dead now. The trigger is told first, then the target, then the world's listeners.
    /// </summary>
    private static void DamageEventTrigger(
        Entity trigger,
        Entity target,
        DamageType damageType,
        int realChangeDamage,
        bool isCritical,
        int damage,
        int skillEffectId
    )
    {
        trigger.charData.TakeDamage(trigger.handle, target.handle, damageType, realChangeDamage, isCritical);
        target.charData.Damaged(
            trigger.handle,
            target.handle,
            damageType,
            realChangeDamage,
            isCritical,
            damage,
            skillEffectId
        );
        // Heals come through here too, so the record receives them as well as losses.
        if (target.charStatus.IsRecordDamage)
        {
            target.charData.AddRecordDamage(realChangeDamage);
        }
        GameWorld.Instance.BattleEventMgr.Dispatch(
            BattleEventType.CharDamage,
            trigger,
            target,
            (int)damageType,
            realChangeDamage
        );
        if (target.charState.IsDead)
        {
            // Tells the trigger's own statuses about the kill and passes the type of the victim,
            // so that a condition can depend on it.
            trigger.charTriggerStatusEffect?.CheckTrigger(
                TriggerStatusEffectConditionType.OperationKillTarget,
                (int)target.entityType.Type,
                0,
                trigger.handle
            );
        }
    }
}
