/*
 * Launches projectiles from the entity that triggered a skill effect row. CastFlyMagic looks up
 * the projectile's properties from the first argument and lets the row's search type choose
 * between a flight to a point, along a direction, after a target or around the trigger. The
 * creators then share one pattern: they require a placed trigger, ask TrackLookup for a track that
 * fits the kind of flight, and hand the result to the EntityMgr. Flights along a direction and
 * around the trigger spread into a fan of magic.Count projectiles, while the other two create one
 * per call.
 */
namespace Kelm.Battle;

// Launching projectiles. The row's search type decides where they go.
public static partial class SkillEffectOperation
{
    private const int QuarterTurn = 90;

    /// <summary>
    /// Read from GameWorld.Instance at each use instead of being kept, so it follows whichever
    /// world is current.
    /// </summary>
    private static EntityMgr Entities => GameWorld.Instance.EntityMgr;

    /// <summary>
    /// A search type without a case launches nothing and logs nothing.
    /// </summary>
    private static void CastFlyMagic(SkillEffectParam param)
    {
        if (Table.Instance.GetFlyMagicProp(param.Args[0]) is not { } magic)
        {
            SLogger.ErrorFormat("FlyMagicProp is null. id:{0}", param.Args[0]);
            return;
        }
        switch (param.prop.SearchType)
        {
            case SkillEffectSearchType.Self:
                CreateFlyMagicSelf(magic, param);
                break;
            case SkillEffectSearchType.Target or SkillEffectSearchType.TargetPosition:
                LaunchAtEachTarget(magic, param);
                break;
            case SkillEffectSearchType.PointerPosition or SkillEffectSearchType.StoragePosition:
                CreateFlyMagicFixPosition(magic, param, param.position);
                break;
            // With no targets found there is nothing to turn toward, so the trigger's own facing
            // is used. This guarded case has to stand before the general one below, which takes
            // the same search type when there are targets and uses param.rotation.
            case SkillEffectSearchType.TowardTargetRotation when param.exeTargets.Count == 0:
                if (HasPlacedTrigger(param, out var trigger))
                {
                    CreateFlyMagicFixRotation(magic, param, trigger.transform.Rotation);
                }
                break;
            case SkillEffectSearchType.PointerRotation
            or SkillEffectSearchType.StorageToward
            or SkillEffectSearchType.TowardTargetRotation:
                CreateFlyMagicFixRotation(magic, param, param.rotation);
                break;
        }
    }

    private static void LaunchAtEachTarget(FlyMagicProp magic, SkillEffectParam param)
    {
        // A mount is read only when the row has exactly two arguments; with any other number the
        // centre is used for homing flights.
        var namesMount = param.Args.Count == 2;
        var mount = namesMount ? (CharMountType)param.Args[1] : CharMountType.Center;
        foreach (var entry in param.exeTargets)
        {
            // Targets that no longer resolve to an entity with a transform are skipped, and the
            // others are still shot at.
            if (entry.handle.Get<Entity>() is not { transform: not null } target)
            {
                continue;
            }
            if (param.prop.SearchType == SkillEffectSearchType.Target)
            {
                CreateFlyMagicTarget(magic, param, target, mount);
            }
            else
            {
                // This point is taken once, at launch, so the projectile does not follow the
                // target. The mount counts only if the row names one and the target has a model;
                // otherwise the target's plain position is the goal.
                var goal =
                    namesMount && target.charModel is { } model
                        ? model.GetPositionWithMountOffset(mount)
                        : target.transform.Position;
                CreateFlyMagicFixPosition(magic, param, goal);
            }
        }
    }

    private static void CreateFlyMagicFixPosition(FlyMagicProp magic, SkillEffectParam param, FPVector3 position)
    {
        if (!HasPlacedTrigger(param, out var trigger))
        {
            return;
        }
        var (start, cast) = (LaunchPoint(magic, trigger), param.castSkillEffectParam);
        var track = TrackLookup.ForFlight(param.prop, magic);
        // A line track is preferred and a spline is the fallback. If neither fits a fixed
        // position, nothing is launched.
        if (track.Line(LineTrackTowardType.FixPosition) is { } line)
        {
            Entities.CreateFixPositionLineTrackFlyMagic(magic, line, trigger.handle, start, position, cast);
        }
        else if (track.Spline(SplineTrackTowardType.FixPosition) is { } spline)
        {
            var facing = trigger.transform.Rotation;
            Entities.CreateFixPositionSplineTrackFlyMagic(magic, spline, trigger.handle, start, facing, position, cast);
        }
    }

    private static void CreateFlyMagicFixRotation(FlyMagicProp magic, SkillEffectParam param, FPVector3 rotation)
    {
        if (!HasPlacedTrigger(param, out var trigger))
        {
            return;
        }
        var (start, cast) = (LaunchPoint(magic, trigger), param.castSkillEffectParam);
        var track = TrackLookup.ForFlight(param.prop, magic);
        // Both tracks are looked up once, before the loop, because they are the same for the whole
        // fan.
        var line = track.Line(LineTrackTowardType.FixDirection);
        var spline = track.Spline(SplineTrackTowardType.FixDirection);
        for (var i = 0; i < magic.Count; i++)
        {
            // Every heading is turned from the same base rotation, not from the previous heading,
            // so no rounding builds up across the fan.
            var heading = Turned(rotation, FanAngle(magic, i));
            if (line is not null)
            {
                Entities.CreateFixDirectionLineTrackFlyMagic(magic, line, trigger.handle, start, heading, cast);
            }
            else if (spline is not null)
            {
                Entities.CreateFixDirectionSplineTrackFlyMagic(magic, spline, trigger.handle, start, heading, cast);
            }
        }
    }

    private static void CreateFlyMagicTarget(
        FlyMagicProp magic,
        SkillEffectParam param,
        Entity target,
        CharMountType targetMount
    )
    {
        if (!HasPlacedTrigger(param, out var trigger))
        {
            return;
        }
        // Only line tracks can home in on a target. Other track types are logged with the row's
        // id, while a line track of another toward type is passed over silently.
        if (magic.TrackType != TrackType.Line)
        {
            SLogger.ErrorFormat("非直线轨迹不支持指定目标, 技能效果ID:{0}", param.prop.Id);
        }
        else if (TrackLookup.ForFlight(param.prop, magic).Line(LineTrackTowardType.Target) is { } line)
        {
            Entities.CreateTowardTargetLineTrackFlyMagic(
                magic,
                line,
                trigger.handle,
                LaunchPoint(magic, trigger),
                trigger.transform.Rotation,
                target,
                targetMount,
                param.castSkillEffectParam
            );
        }
    }

    private static void CreateFlyMagicSelf(FlyMagicProp magic, SkillEffectParam param)
    {
        if (!HasPlacedTrigger(param, out var trigger))
        {
            return;
        }
        if (magic.TrackType != TrackType.Circle)
        {
            SLogger.ErrorFormat("不支持自身, FlyMagicId:{0}", magic.Id);
            return;
        }
        if (TrackLookup.ForFlight(param.prop, magic).Circle() is not { } circle)
        {
            return;
        }
        // The circle is centred on the trigger itself, raised by OffsetY. OffsetX is left out
        // here, unlike in LaunchPoint, since it would shift the whole orbit to one side.
        var (center, facing) = (LaunchHeight(magic, trigger), trigger.transform.Rotation);
        // The table gives the radius in hundredths, so 250 becomes 2.5.
        var radius = (FP)(circle.Radius / 100f);
        // A projectile must set out along the tangent of its circle, a quarter turn from the
        // radius. The sign of the speed picks the side, and a speed of zero counts as negative.
        var tangent = circle.Speed > 0 ? QuarterTurn : -QuarterTurn;
        for (var i = 0; i < magic.Count; i++)
        {
            // The angle places the projectile on the circle and the tangent is added only for its
            // heading. At angle 0 with a positive speed it starts straight in front of the trigger
            // and heads 90 degrees away from that facing.
            var angle = FanAngle(magic, i);
            Entities.CreateCircieTrackFlyMagic(
                magic,
                circle,
                trigger.handle,
                center + Turned(facing, angle) * radius,
                Turned(facing, angle + tangent),
                facing,
                angle,
                param.castSkillEffectParam
            );
        }
    }

    private static FPVector3 LaunchHeight(FlyMagicProp magic, Entity trigger) =>
        trigger.transform.Position + new FPVector3(FP._0, Units(magic.OffsetY), FP._0);

    /// <summary>
    /// The sideways offset follows the trigger's facing, so it turns with the trigger; a negative
    /// OffsetX falls on the opposite side.
    /// </summary>
    private static FPVector3 LaunchPoint(FlyMagicProp magic, Entity trigger) =>
        LaunchHeight(magic, trigger) + Turned(trigger.transform.Rotation, QuarterTurn) * Units(magic.OffsetX);

    /// <summary>A fan runs from one edge to the other, so a fan of one lies on its first edge.</summary>
    private static FP FanAngle(FlyMagicProp magic, int index)
    {
        // The span is divided by the gaps, not by the projectiles: 5 with a HalfAngle of 40 give
        // steps of 80 / 4 = 20 and angles of -40, -20, 0, 20 and 40. The check on Count also keeps
        // a single projectile from dividing by zero. The cast comes before the division, so uneven
        // steps keep their fraction.
        var step = magic.Count > 1 ? (FP)(2 * magic.HalfAngle) / (magic.Count - 1) : FP._0;
        return step * index - magic.HalfAngle;
    }

    /// <summary>
    /// Turns about the vertical axis only, so the height part of the direction is kept. Rotations
    /// in this code are direction vectors, not angles, which is why they can be turned here and
    /// then multiplied by a length.
    /// </summary>
    private static FPVector3 Turned(FPVector3 direction, FP degrees) =>
        FPQuaternion.Euler(FP._0, degrees, FP._0) * direction;
}
