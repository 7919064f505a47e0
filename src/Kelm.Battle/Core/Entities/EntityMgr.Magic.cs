/*
 * Creates area magic, projectiles and connections, and announces each to the presentation. The
 * methods share one path: create the entity, attach and initialise its controller, fill a
 * snapshot, and pass it to Announce, whose handle is returned. Projectiles go through Launch, and
 * their makers differ only in the track they set. Announcing comes last, so that the snapshot
 * describes a finished entity. If creation fails, the result is an empty handle and nothing is
 * announced.
 */
namespace Kelm.Battle;

public sealed partial class EntityMgr
{
    /// <summary>
    /// Checks both table rows before creating the entity, so an unknown id costs only a log line
    /// and an empty handle.
    /// </summary>
    public ObjHandle CreateAreaMagic(
        int id,
        ObjHandle trigger,
        FPVector3 position,
        FPVector3 rotation,
        CastSkillEffectParam? castParam
    )
    {
        if (Table.Instance.GetAreaMagicProp(id) is not { } prop)
        {
            SLogger.ErrorFormat("AreaMagicProp is null. id:{0}", id);
            return default;
        }
        // The row itself is not kept: AreaMagicCtrl.Init receives the area's own row, which
        // carries the effect id.
        if (Table.Instance.GetDurationEffectProp(prop.DurationEffectId) is null)
        {
            SLogger.ErrorFormat("DurationEffectProp is null. id:{0}", prop.DurationEffectId);
            return default;
        }
        // The transform takes the facing too, so that the shape that hits is the one that is shown.
        if (Create(GameEntityType.AreaMagic, position, rotation) is not { } area)
        {
            return default;
        }
        // Has to run before the snapshot is filled, because PlayDelayEffect is read back from this
        // controller.
        area.AddComponent<AreaMagicCtrl>().Init(prop, trigger, castParam);
        var info = EntitySnapshots.At(area, position, rotation);
        info.AreaMagicInfo = new()
        {
            AreaMagicId = id,
            PlayDelayEffect = area.areaMagicCtrl.PlayDelayEffect,
            TriggerFaction = FactionOf(trigger),
        };
        return Announce(area, info);
    }

    /// <summary>
    /// Aims the track at targetPos, while the starting facing is the caller's rotation and is not
    /// derived from the target.
    /// </summary>
    public ObjHandle CreateFixPositionSplineTrackFlyMagic(
        FlyMagicProp prop,
        SplineTrackProp track,
        ObjHandle trigger,
        FPVector3 position,
        FPVector3 rotation,
        FPVector3 targetPos,
        CastSkillEffectParam? castParam
    )
    {
        if (Launch(position, rotation) is not { } projectile)
        {
            return default;
        }
        // The track is set between Launch and Announce, since Launch returns a projectile whose
        // controller has none.
        projectile.flyMagicCtrl.InitFixPositionSplineTrack(prop, trigger, track, targetPos, castParam);
        return Announce(projectile, prop, trigger, position, rotation);
    }

    /// <summary>
    /// Has no target point: the same rotation serves as the entity's facing, the track's direction
    /// and the announced rotation.
    /// </summary>
    public ObjHandle CreateFixDirectionSplineTrackFlyMagic(
        FlyMagicProp prop,
        SplineTrackProp track,
        ObjHandle trigger,
        FPVector3 position,
        FPVector3 rotation,
        CastSkillEffectParam? castParam
    )
    {
        if (Launch(position, rotation) is not { } projectile)
        {
            return default;
        }
        projectile.flyMagicCtrl.InitFixDirectionSplineTrack(prop, trigger, track, rotation, castParam);
        return Announce(projectile, prop, trigger, position, rotation);
    }

    /// <summary>
    /// Takes no rotation from the caller, unlike the other projectile makers, but works it out from
    /// the two points.
    /// </summary>
    public ObjHandle CreateFixPositionLineTrackFlyMagic(
        FlyMagicProp prop,
        LineTrackProp track,
        ObjHandle trigger,
        FPVector3 position,
        FPVector3 targetPos,
        CastSkillEffectParam? castParam
    )
    {
        // The unit vector from start to target: from (0, 0, 0) to (3, 0, 4) the difference has
        // length 5, which gives (0.6, 0, 0.8). It becomes the facing and is announced too.
        var rotation = (targetPos - position).Normalized;
        if (Launch(position, rotation) is not { } projectile)
        {
            return default;
        }
        projectile.flyMagicCtrl.InitFixPositionLineTrack(prop, trigger, track, targetPos, castParam);
        return Announce(projectile, prop, trigger, position, rotation);
    }

    /// <summary>
    /// The straight counterpart of the fixed-direction spline: rotation is both the facing and the
    /// direction given to the track.
    /// </summary>
    public ObjHandle CreateFixDirectionLineTrackFlyMagic(
        FlyMagicProp prop,
        LineTrackProp track,
        ObjHandle trigger,
        FPVector3 position,
        FPVector3 rotation,
        CastSkillEffectParam? castParam
    )
    {
        if (Launch(position, rotation) is not { } projectile)
        {
            return default;
        }
        projectile.flyMagicCtrl.InitFixDirectionLineTrack(prop, trigger, track, rotation, castParam);
        return Announce(projectile, prop, trigger, position, rotation);
    }

    /// <summary>
    /// Takes the target as an Entity and not as a handle, so the caller must have resolved it
    /// already. The controller receives it with the mount to aim for, and the announcement does not
    /// mention it.
    /// </summary>
    public ObjHandle CreateTowardTargetLineTrackFlyMagic(
        FlyMagicProp prop,
        LineTrackProp track,
        ObjHandle trigger,
        FPVector3 position,
        FPVector3 rotation,
        Entity target,
        CharMountType targetMount,
        CastSkillEffectParam? castParam
    )
    {
        if (Launch(position, rotation) is not { } projectile)
        {
            return default;
        }
        projectile.flyMagicCtrl.InitTowardTargetLineTrack(prop, trigger, track, target, targetMount, castParam);
        return Announce(projectile, prop, trigger, position, rotation);
    }

    /// <summary>
    /// The entity is placed and announced at position, whereas initPos and initAngle go only to the
    /// track.
    /// </summary>
    public ObjHandle CreateCircieTrackFlyMagic(
        FlyMagicProp prop,
        CircleTrackProp track,
        ObjHandle trigger,
        FPVector3 position,
        FPVector3 rotation,
        FPVector3 initPos,
        FP initAngle,
        CastSkillEffectParam? castParam
    )
    {
        if (Launch(position, rotation) is not { } projectile)
        {
            return default;
        }
        projectile.flyMagicCtrl.InitCircieTrack(prop, trigger, track, initPos, initAngle, castParam);
        return Announce(projectile, prop, trigger, position, rotation);
    }

    /// <summary>
    /// Takes the caster as an Entity, because both its handle and its Eid are needed. The
    /// connection id is not looked up here, but handed straight to the controller.
    /// </summary>
    public ObjHandle CreateConnectionMagic(int connectionId, Entity trigger, CastSkillEffectParam? castParam)
    {
        if (Create(GameEntityType.ConnectionMagic) is not { } tether)
        {
            return default;
        }
        tether.AddComponent<ConnectionMagicCtrl>().Init(connectionId, trigger.handle, castParam);
        // Created without a position or facing, so the snapshot is taken with Of and not with At.
        var info = EntitySnapshots.Of(tether);
        info.ConnectionMagicInfo = new() { EffectId = connectionId, TriggerEid = trigger.Eid };
        return Announce(tether, info);
    }

    /// <summary>A projectile without its track, which its maker sets before announcing it.</summary>
    private static Entity? Launch(FPVector3 position, FPVector3 rotation)
    {
        // Null is passed on, and each maker turns it into an empty handle.
        if (Create(GameEntityType.FlyMagic, position, rotation) is not { } projectile)
        {
            return null;
        }
        projectile.AddComponent<FlyMagicCtrl>();
        return projectile;
    }

    /// <summary>
    /// Fills in what all projectiles announce alike, their id and the caster's side, then passes
    /// the snapshot to the general Announce. The position and rotation are those of the launch, as
    /// its maker supplied them.
    /// </summary>
    private static ObjHandle Announce(
        Entity projectile,
        FlyMagicProp prop,
        ObjHandle trigger,
        FPVector3 position,
        FPVector3 rotation
    )
    {
        var info = EntitySnapshots.At(projectile, position, rotation);
        info.FlyMagicInfo = new() { FlyMagicId = prop.Id, TriggerFaction = FactionOf(trigger) };
        return Announce(projectile, info);
    }

    /// <summary>
    /// Gives FactionType.Max, as a number, both when the handle yields no entity and when the
    /// entity has no faction component. A caster that has one gives its own side.
    /// </summary>
    private static int FactionOf(ObjHandle caster) =>
        (int)(caster.Get<Entity>()?.entityFaction?.Faction ?? FactionType.Max);
}
