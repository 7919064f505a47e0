/*
 * Runs one effect row: Run checks the type and the parameters, then calls the entry in the
 * operation table. Most entries lead to DoOperationWithTarget, which filters the targets, sets the
 * formula context, calls the operation and brings the units into combat. Failures go to
 * SkillEffectGroup, for a single target or for the whole row. The helpers at the end are shared by
 * the operations, and those that check for a component or a trigger also log what is missing.
 */
using System.Diagnostics.CodeAnalysis;

namespace Kelm.Battle;

/// <summary>The interpreter of skill effect rows: runs a row's operation once, or once for each of its targets.</summary>
public static partial class SkillEffectOperation
{
    /// <summary>
    /// The whole, for rates held as integers: 2500 is a quarter.
    /// </summary>
    private const int BasisPoints = 10000;
    /// <summary>
    /// The TriggerCombatType that also checks the hero's view. Other values except 0 start combat
    /// only.
    /// </summary>
    private const int CombatAndView = 2;

    /// <summary>Runs the current row, whose search has filled in its targets.</summary>
    public static void Run(SkillEffectParam param)
    {
        var prop = param.prop;
        var type = (int)prop.SkillEffectType;
        // The unsigned comparison rejects both ends at once, since -1 turns into 4294967295.
        if ((uint)type >= Operations.Length)
        {
            // An unknown type is only logged; the condition failure below belongs to rows whose
            // parameters do not pass.
            SLogger.ErrorFormat("Unknown effect type {0}, SkillEffectId:{1}", type, prop.Id);
        }
        else if (CheckParam(RequiredParamCount(prop), prop))
        {
            Operations[type]?.Invoke(param);
        }
        else
        {
            SkillEffectGroup.SetCondFailure(param);
        }
    }

    private static void DoOperationWithTarget(SkillEffectParam param)
    {
        var prop = param.prop;
        var operation = TargetOperations[(int)prop.SkillEffectType];
        // Fixed before the loop, so targets added while operations run are not visited. Formulas
        // see this number too, and it includes targets that the checks below skip.
        var targetCount = param.exeTargets.Count;
        var succeeded = false;
        for (var i = 0; i < targetCount; i++)
        {
            var entry = param.exeTargets[i];
            // A skipped target does not count as a success, so a row whose targets are all skipped
            // fails at the end.
            if (
                entry.handle.Get<Entity>() is not { } target
                || !SkillEffectGroup.CheckTargetCond(entry.handle, param)
                || entry.priority != prop.DecisionPriority
            )
            {
                continue;
            }
            if (prop.UseFormula)
            {
                // The context is shared, so it is filled again for each target before the
                // operation runs; otherwise a formula would read the previous target. Trigger and
                // Self are both the row's trigger.
                var context = LuaLocalVar.LocalVar;
                context.Trigger.SetEntity(param.trigger);
                context.Self.SetEntity(param.trigger);
                context.Target.SetEntity(target);
                context.TargetCount = targetCount;
            }
            if (operation(target, param))
            {
                succeeded = true;
            }
            else
            {
                SkillEffectGroup.AddTargetCondFailure(entry.handle, param);
            }
            // Follows the attempt, not its result: a target on which the operation failed is still
            // drawn into combat.
            if (prop.TriggerCombatType != 0 && param.trigger is { charData: not null } trigger)
            {
                DealCombatState(target, trigger, prop);
                // Stands outside the enemy check in DealCombatState, so the list is updated for
                // targets of any faction.
                DealCombatList(target, trigger);
            }
        }
        // One success is enough for the row. An empty target list has none and fails.
        if (!succeeded)
        {
            SkillEffectGroup.SetCondFailure(param);
        }
    }

    private static void DealCombatState(Entity target, Entity trigger, SkillEffectProp prop)
    {
        // A target that has no faction or is not an enemy leaves both sides out of combat.
        if (
            target.entityFaction is not { } side
            || !Table.Instance.FactionIsEnemy(side.Faction, trigger.entityFaction.Faction)
        )
        {
            return;
        }
        EnterCombat(target, trigger);
        if (IsHero(trigger) && prop.TriggerCombatType == CombatAndView)
        {
            trigger.dynamicViewArea.CheckInView(target.handle);
        }
        // The trigger enters combat on its own account, so a hero is given its own handle here.
        EnterCombat(trigger, trigger);
    }

    private static void EnterCombat(Entity unit, Entity trigger)
    {
        // A hero is told who caused the combat; any other unit only gets a flag, if it has
        // charData at all.
        if (IsHero(unit))
        {
            unit.heroData.TriggerInCombat(trigger.handle, true);
        }
        else
        {
            unit.charData?.SetInCombat(true);
        }
    }

    private static void DealCombatList(Entity target, Entity trigger) =>
        target.heroHitAssistList?.AddData(trigger.handle);

    private static bool IsHero(Entity unit) => unit.entityType.Type == GameEntityType.Hero;

    /// <summary>A table length, in hundredths, as world units.</summary>
    private static FP Units(int hundredths) => (FP)hundredths / 100;

    /// <summary>
    /// Reads as a guard: true means that the component is missing and has been logged, so the
    /// caller should stop.
    /// </summary>
    private static bool TargetLacks<T>(Entity target)
        where T : EntityComponent => Lacks<T>(target, "目标没有{0}组件");

    private static bool TriggerLacks<T>(Entity trigger)
        where T : EntityComponent => Lacks<T>(trigger, "触发者没有{0}组件");

    /// <summary>
    /// Logs whenever it answers true, so it suits only components whose absence is an error; for
    /// optional ones use a null check.
    /// </summary>
    private static bool Lacks<T>(Entity unit, string complaint)
        where T : EntityComponent
    {
        if (unit.HasComponent<T>())
        {
            return false;
        }
        SLogger.ErrorFormat(complaint, typeof(T).Name);
        return true;
    }

    /// <summary>For operations that act from where the trigger stands.</summary>
    private static bool HasPlacedTrigger(SkillEffectParam param, [NotNullWhen(true)] out Entity? trigger)
    {
        trigger = param.trigger;
        // The order matters: the transform may be read only once the trigger is known to exist.
        return !Utils.CheckNull(trigger, "触发者为空")
            && !Utils.CheckNull(trigger.transform, "触发者没有Transform组件");
    }
}
