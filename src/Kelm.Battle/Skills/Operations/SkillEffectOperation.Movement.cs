/*
 * Moves characters through skill effect rows, either by a movement magic that runs along a track
 * or by an instant blink. CastMovementMagicTarget checks immunity, reads the goal from the
 * arguments and lets Aim turn it into a point or a direction, where null means that no aim could
 * be found. Points and directions then go to separate creators, which pick a line or spline track
 * and start the move on the target's charMoveMagic. Flash stands apart: it moves the trigger
 * itself, at once, and uses no track.
 */
namespace Kelm.Battle;

// Dashes, leaps, pulls, knock-backs and blinks.
public static partial class SkillEffectOperation
{
    /// <summary>
    /// The values are cast straight from the second argument of the row, so their numbers, 0 to 7,
    /// are part of the table data. Their order matters too: those up to AimedPosition yield points
    /// and the later ones directions, and the range check relies on the first and last members.
    /// </summary>
    private enum MoveGoal
    {
        TriggerPosition,
        StoredPosition,
        AimedPosition,
        AimedDirection,
        AwayFromTrigger,
        TriggerFacing,
        StoredDirection,
        OwnMotion,
    }

    /// <summary>
    /// Cast from the third argument of the row, so reordering the members would change what
    /// existing rows do.
    /// </summary>
    private enum MoveOffset
    {
        Beyond,
        ShortOf,
        Ahead,
        Behind,
    }

    // A missing or unfitting track is logged and moves nothing, but does not fail the row.
    private static bool CastMovementMagicTarget(Entity target, SkillEffectParam param)
    {
        if (TargetLacks<CharStatus>(target) || TargetLacks<CharMoveMagic>(target))
        {
            return false;
        }
        var status = target.charStatus;
        // A character that moves itself is stopped by the immunity to positive moves, and one
        // moved by somebody else by the immunity to passive moves.
        if (target == param.trigger ? status.ImmunePositiveMoveEffect : status.ImmunePassiveMoveEffect)
        {
            return false;
        }
        if (Table.Instance.GetCharMoveMagicProp(param.Args[0]) is not { } magic)
        {
            SLogger.ErrorFormat("CharMoveMagicProp is null. id:{0}", param.Args[0]);
            return false;
        }
        var goal = (MoveGoal)param.Args[1];
        // An unknown goal moves nothing but still counts as success, whereas a known goal that
        // yields no aim returns false below.
        if (goal is < MoveGoal.TriggerPosition or > MoveGoal.OwnMotion)
        {
            return true;
        }
        if (Aim(goal, target, param) is not { } aim)
        {
            return false;
        }
        if (goal <= MoveGoal.AimedPosition)
        {
            // A move that passes walls is not held to the mesh, and would leave the character at the goal's height.
            CreateMoveMagicFixPosition(target, magic, param, aim.XZ.XOY);
        }
        else
        {
            // Unlike a point, a direction is passed on with its height part intact.
            CreateMoveMagicFixDirection(target, magic, param, aim);
        }
        return true;
    }

    /// <summary>
    /// The offset applies only to the trigger's position and the stored one; an aimed position is
    /// used as it is. The caller has already checked the range, so the last arm stands for
    /// OwnMotion alone.
    /// </summary>
    private static FPVector3? Aim(MoveGoal goal, Entity target, SkillEffectParam param) =>
        goal switch
        {
            MoveGoal.TriggerPosition => WithOffset(TriggerPosition(target, param), target, param),
            MoveGoal.StoredPosition => WithOffset(StoredPosition(param), target, param),
            MoveGoal.AimedPosition => param.joystickPos,
            MoveGoal.AimedDirection => param.joystickRot,
            MoveGoal.AwayFromTrigger => AwayFromTrigger(target, param),
            MoveGoal.TriggerFacing => param.trigger?.transform?.Rotation,
            MoveGoal.StoredDirection => StoredDirection(param),
            _ => target.charMovement?.GetMoveDirection(),
        };

    private static FPVector3? TriggerPosition(Entity target, SkillEffectParam param)
    {
        if (param.trigger is null)
        {
            SLogger.ErrorFormat("自身位置释放位移魔法，自身不能为空, 效果ID:{0}", param.prop.Id);
            return null;
        }
        if (param.trigger.transform is null)
        {
            SLogger.ErrorFormat("自身位置释放位移魔法，自身Transform组件不能为空, 效果ID:{0}", param.prop.Id);
            return null;
        }
        // The trigger is already at its own position, so there would be nowhere to go.
        if (target == param.trigger)
        {
            SLogger.WarningFormat("自己不能朝自身位置释放位移魔法, 效果ID:{0}", param.prop.Id);
            return null;
        }
        return param.trigger.transform.Position;
    }

    private static FPVector3? StoredPosition(SkillEffectParam param)
    {
        if (param.trigger is not { } trigger)
        {
            SLogger.ErrorFormat("储存位置释放位移魔法，自身不能为空, 效果ID:{0}", param.prop.Id);
            return null;
        }
        if (Utils.CheckNull(trigger.charStorage, "目标没有CharStorage"))
        {
            return null;
        }
        var position = trigger.charStorage.GetPosition();
        // The zero vector is taken to mean that nothing was stored, so the exact origin cannot
        // serve as a stored goal.
        if (position == FPVector3.Zero)
        {
            SLogger.ErrorFormat("获取储存位置为:(0, 0, 0), triggerEid:{0}, 效果ID:{1}", trigger.Eid, param.prop.Id);
            return null;
        }
        return position;
    }

    private static FPVector3? AwayFromTrigger(Entity target, SkillEffectParam param)
    {
        if (target == param.trigger)
        {
            SLogger.WarningFormat("自己不能朝自身连线释放位移魔法, 效果ID:{0}", param.prop.Id);
            return null;
        }
        // Points from the trigger to the target with length 1: a trigger at (0, 0, 0) and a target
        // at (3, 0, 4) give about (0.6, 0, 0.8). If either has no transform, the null carries
        // through the subtraction and the result is null.
        return (target.transform?.Position - param.trigger?.transform?.Position)?.Normalized;
    }

    private static FPVector3? StoredDirection(SkillEffectParam param)
    {
        var direction = param.trigger?.charStorage?.GetToward();
        // A missing trigger or storage gives null, which is not equal to zero, so it skips this
        // log and is returned as null below.
        if (direction == FPVector3.Zero)
        {
            SLogger.ErrorFormat("储存方向为0向量，效果ID:{0}", param.prop.Id);
            return null;
        }
        return direction;
    }

    /// <summary>
    /// The offset needs both its type and its distance, at indexes 2 and 3. A row with fewer
    /// arguments keeps the plain goal, and a null goal stays null.
    /// </summary>
    private static FPVector3? WithOffset(FPVector3? goal, Entity target, SkillEffectParam param) =>
        goal is { } point && param.Args.Count > 3
            ? point + GetCastMoveMagicOffset(target, point, (MoveOffset)param.Args[2], param.Args[3])
            : goal;

    private static FPVector3 GetCastMoveMagicOffset(
        Entity exeEntity,
        FPVector3 targetPos,
        MoveOffset offsetType,
        int dist
    )
    {
        if (exeEntity.transform is not { } transform)
        {
            return FPVector3.Zero;
        }
        // Beyond and ShortOf follow the line between the character and the goal, while Ahead and
        // Behind follow the character's own facing. For a character at 0 and a goal at 10 on one
        // axis, an offset of 2 gives 12 for Beyond and 8 for ShortOf. An unknown type adds
        // nothing.
        var direction = offsetType switch
        {
            MoveOffset.Beyond => targetPos.XZ - transform.Position.XZ,
            MoveOffset.ShortOf => transform.Position.XZ - targetPos.XZ,
            MoveOffset.Ahead => transform.Rotation.XZ,
            MoveOffset.Behind => -transform.Rotation.XZ,
            _ => FPVector2.Zero,
        };
        // Only the ground plane is used, so the offset never changes the height of the goal.
        return (direction.Normalized * Units(dist)).XOY;
    }

    private static void CreateMoveMagicFixPosition(
        Entity exeTarget,
        CharMoveMagicProp magic,
        SkillEffectParam param,
        FPVector3 position
    )
    {
        var (mover, cast) = (exeTarget.charMoveMagic, param.castSkillEffectParam);
        var track = TrackLookup.ForMovement(param.prop, magic);
        // A line track wins over a spline, and with neither the move is dropped without an error
        // to the caller.
        if (track.Line(LineTrackTowardType.FixPosition) is { } line)
        {
            mover.CreateCharMoveMagicLineFixPosition(magic, line, position, param.TriggerHandle, cast);
        }
        else if (track.Spline(SplineTrackTowardType.FixPosition) is { } spline)
        {
            mover.CreateCharMoveMagicSplineFixPosition(magic, spline, position, param.TriggerHandle, cast);
        }
    }

    private static void CreateMoveMagicFixDirection(
        Entity exeTarget,
        CharMoveMagicProp magic,
        SkillEffectParam param,
        FPVector3 direction
    )
    {
        var (mover, cast) = (exeTarget.charMoveMagic, param.castSkillEffectParam);
        var track = TrackLookup.ForMovement(param.prop, magic);
        // Asks for tracks of the fixed-direction kind, so a track meant for a fixed position is
        // not used here even if the magic has one.
        if (track.Line(LineTrackTowardType.FixDirection) is { } line)
        {
            mover.CreateCharMoveMagicLineFixDirection(magic, line, direction, param.TriggerHandle, cast);
        }
        else if (track.Spline(SplineTrackTowardType.FixDirection) is { } spline)
        {
            mover.CreateCharMoveMagicSplineFixDirection(magic, spline, direction, param.TriggerHandle, cast);
        }
    }

    private static void Flash(SkillEffectParam param)
    {
        if (!HasPlacedTrigger(param, out var trigger))
        {
            return;
        }
        var offset = param.rotation * Units(param.Args[0]);
        var start = trigger.transform.Position;
        // Shown before the move, at the place the trigger leaves; the second effect marks where it
        // ends up.
        ShowEffect(param.Args[1], start);

        // A blink crosses a thin wall, but stops at one whose far side is further off than its own length.
        var goal = PathfinderUtil.GetNearest(start + offset);
        // The wall lies between start and goal, so the rest of the way can exceed the blink's
        // length only when GetNearest has pushed the goal further out. For a blink of 5, a goal 6
        // past the wall gives 36 - 25 = 11 and stops at the wall, while one 4 past it gives 16 -
        // 25 and goes through. Squared lengths avoid the roots, and FP.EN1 absorbs small
        // differences.
        if (
            PathfinderUtil.Linecast(start, goal, out var wall)
            && (goal - wall).SqrMagnitude - offset.SqrMagnitude > FP.EN1
        )
        {
            goal = wall;
        }
        trigger.transform.SetPosition(goal, immediate: true);
        ShowEffect(param.Args[2], goal);
    }

    /// <summary>
    /// The fixed-point position is turned into floats only for display; the position set on the
    /// transform stays in fixed point.
    /// </summary>
    private static void ShowEffect(int effectId, FPVector3 at) =>
        SyncMgr.Instance.SyncCreateEffect(effectId, 0, 0, at.X.AsFloat, at.Y.AsFloat, at.Z.AsFloat, 0, 0, 1);
}
