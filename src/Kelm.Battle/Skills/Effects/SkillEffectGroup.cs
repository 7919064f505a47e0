/*
 * Plays a group of table rows against targets. Each public entry has Begin take a SkillEffectParam
 * from the pool, adds what its kind of caller knows and hands it to the private DoEffectGroup,
 * which owns it from then on and returns it at the end. DoRows goes through the rows in order, and
 * DoEffect checks, searches and runs each. An effect may start a further group, so sNesting and
 * sRunaway, shared by all runs, track the depth and stop endless chains.
 */
namespace Kelm.Battle;

/// <summary>Runs an effect group: its rows in order, each with its conditions, its search and its operation.</summary>
public static partial class SkillEffectGroup
{
    private const int RowsPerGroup = 1000;
    private const int MaxNesting = 32;

    private static int sNesting;

    // Stays set until the outermost run ends: cutting only the deepest run would leave a branching loop exponential.
    private static bool sRunaway;

    public static void DoEffectGroup(int groupId, Entity? trigger, TargetParam target, FPVector3 curEntityPos) =>
        DoEffectGroup(groupId, Begin(trigger, target, curEntityPos));

    public static void DoEffectGroupWithPositionAndForwardForSkill(
        int groupId,
        Entity? trigger,
        TargetParam target,
        FPVector3 position,
        FPVector3 forward,
        CastSkillEffectParam? castSkillEffectParam
    )
    {
        if (groupId == 0)
        {
            return;
        }
        var param = Begin(trigger, target, FPVector3.Zero);
        param.joystickPos = position;
        param.joystickRot = forward;
        // Keeps the target as given, even if Begin left it out of searchTargets as invalid.
        param.skillTarget = target;
        param.castSkillEffectParam = CopyOf(castSkillEffectParam);
        DoEffectGroup(groupId, param);
    }

    public static void DoEffectGroupForSkill(
        int groupId,
        Entity? trigger,
        TargetParam target,
        FPVector3 curEntityPos,
        CastSkillEffectParam? castSkillEffectParam
    )
    {
        var param = Begin(trigger, target, curEntityPos);
        param.castSkillEffectParam = CopyOf(castSkillEffectParam);
        DoEffectGroup(groupId, param);
    }

    public static void DoEffectGroupMultiTargetForSkill(
        int groupId,
        Entity? trigger,
        List<TargetParam>? targets,
        FPVector3 curEntityPos,
        CastSkillEffectParam? castSkillEffectParam
    )
    {
        var param = Begin(trigger, default, curEntityPos);
        if (targets is not null)
        {
            // Taken over as they are; Begin's validity check does not apply to these targets.
            param.searchTargets.AddRange(targets);
        }
        param.castSkillEffectParam = CopyOf(castSkillEffectParam);
        DoEffectGroup(groupId, param);
    }

    public static void DoEffectGroupForStatusEffect(
        int groupId,
        Entity? trigger,
        TargetParam target,
        StatusEffect statusEffect,
        EModifyStatusType modifyStatusType,
        FPVector3 curEntityPos
    )
    {
        var param = Begin(trigger, target, curEntityPos);
        param.statusEffect = statusEffect;
        param.modifyStatusType = modifyStatusType;
        param.skillTarget = target;
        DoEffectGroup(groupId, param);
    }

    public static void DoEffectGroupForTriggerStatusEffect(
        int groupId,
        Entity? trigger,
        TargetParam target,
        FPVector3 curEntityPos,
        CastSkillEffectParam? castSkillEffectParam,
        StatusEffect triggerStatusEffect
    )
    {
        var param = Begin(trigger, target, curEntityPos);
        param.castSkillEffectParam = CopyOf(castSkillEffectParam);
        param.statusEffect = triggerStatusEffect;
        DoEffectGroup(groupId, param);
    }

    private static SkillEffectParam Begin(Entity? trigger, TargetParam target, FPVector3 curEntityPos)
    {
        var param = ClassPoolMgr.Instance.Get<SkillEffectParam>();
        param.trigger = trigger;
        param.curEntityPos = curEntityPos;
        if (target.handle.IsValid<Entity>())
        {
            param.searchTargets.Add(target);
        }
        return param;
    }

    /// <summary>
    /// A run needs a copy of its own because DoEffectGroup returns it to the pool; the caller's
    /// object would be recycled while still in use.
    /// </summary>
    private static CastSkillEffectParam CopyOf(CastSkillEffectParam? source)
    {
        var copy = ClassPoolMgr.Instance.Get<CastSkillEffectParam>();
        copy.CopyCastSkillEffectParam(source);
        return copy;
    }

    private static void DoEffectGroup(int groupId, SkillEffectParam param)
    {
        // The 33rd nested run sets the flag. Runs already under way go on with their rows, since
        // they got cutShort by value, but each group they start from now on is cut short until the
        // depth is back at 0.
        if (++sNesting > MaxNesting && !sRunaway)
        {
            sRunaway = true;
            SLogger.ErrorFormat("Effect groups set each other off without end, group:{0}", groupId);
        }
        try
        {
            DoRows(groupId, param, cutShort: sRunaway);
        }
        finally
        {
            // In a finally block, so that an exception cannot leave the depth too high for later
            // runs.
            if (--sNesting == 0)
            {
                sRunaway = false;
            }
        }
        ClassPoolMgr.Instance.Return(param.castSkillEffectParam);
        ClassPoolMgr.Instance.Return(param);
    }

    private static void DoRows(int groupId, SkillEffectParam param, bool cutShort)
    {
        // A status that is cut short still applies its reversible rows, or its removal would undo what was never done.
        if (cutShort && param.modifyStatusType == EModifyStatusType.Non)
        {
            return;
        }
        var undoing = param.statusEffect is not null && param.modifyStatusType == EModifyStatusType.Sub;
        // Group 12 has rows 12001, 12002 and so on. The first missing id ends the group, so a gap
        // hides the rows behind it, and order 1001 would already be the first row of group 13.
        for (var order = 1; Table.Instance.GetSkillEffectProp(groupId * RowsPerGroup + order) is { } row; order++)
        {
            // Undoing and cut-short runs play only rows of the status kind; a row skipped here
            // records no failure.
            if ((undoing || cutShort) && !CharStatus.IsStatusEffectSkillEffect(row.SkillEffectType))
            {
                if (undoing)
                {
                    SLogger.ErrorFormat("尝试反向执行非状态相关的技能效果，id:{0}", row.Id);
                }
                continue;
            }
            // Set before the row runs: the checks read prop, and a failure is filed under order.
            param.order = order;
            param.prop = row;
            DoEffect(param);
        }
    }

    private static void DoEffect(SkillEffectParam param)
    {
        if (CheckCond(param))
        {
            FilterTarget(param);
            // Runs even when the search has left exeTargets empty.
            SkillEffectOperation.Run(param);
        }
    }

    private static void FilterTarget(SkillEffectParam param)
    {
        // Targets found for the row before must not carry over into this one.
        param.exeTargets.Clear();
        TargetSearcher.FilterTarget(param);
    }
}
