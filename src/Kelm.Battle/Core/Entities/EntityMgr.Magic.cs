namespace Kelm.Battle;

public sealed partial class EntityMgr
{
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

    public ObjHandle CreateFixPositionSplineTrackFlyMagic(
        FlyMagicProp prop,
        SplineTrackProp track,
        ObjHandle trigger,
        FPVector3 position,
        FPVector3 rotation,
        FPVector3 targetPos,
        CastSkillEffectParam? castParam
    ) =>
        Launch(prop, trigger, position, rotation, ctrl =>
            ctrl.InitFixPositionSplineTrack(prop, trigger, track, targetPos, castParam)
        );

    public ObjHandle CreateFixDirectionSplineTrackFlyMagic(
        FlyMagicProp prop,
        SplineTrackProp track,
        ObjHandle trigger,
        FPVector3 position,
        FPVector3 rotation,
        CastSkillEffectParam? castParam
    ) =>
        Launch(prop, trigger, position, rotation, ctrl =>
            ctrl.InitFixDirectionSplineTrack(prop, trigger, track, rotation, castParam)
        );

    public ObjHandle CreateFixPositionLineTrackFlyMagic(
        FlyMagicProp prop,
        LineTrackProp track,
        ObjHandle trigger,
        FPVector3 position,
        FPVector3 targetPos,
        CastSkillEffectParam? castParam
    ) =>
        Launch(prop, trigger, position, (targetPos - position).Normalized, ctrl =>
            ctrl.InitFixPositionLineTrack(prop, trigger, track, targetPos, castParam)
        );

    public ObjHandle CreateFixDirectionLineTrackFlyMagic(
        FlyMagicProp prop,
        LineTrackProp track,
        ObjHandle trigger,
        FPVector3 position,
        FPVector3 rotation,
        CastSkillEffectParam? castParam
    ) =>
        Launch(prop, trigger, position, rotation, ctrl =>
            ctrl.InitFixDirectionLineTrack(prop, trigger, track, rotation, castParam)
        );

    public ObjHandle CreateTowardTargetLineTrackFlyMagic(
        FlyMagicProp prop,
        LineTrackProp track,
        ObjHandle trigger,
        FPVector3 position,
        FPVector3 rotation,
        Entity target,
        CharMountType targetMount,
        CastSkillEffectParam? castParam
    ) =>
        Launch(prop, trigger, position, rotation, ctrl =>
            ctrl.InitTowardTargetLineTrack(prop, trigger, track, target, targetMount, castParam)
        );

    public ObjHandle CreateCircieTrackFlyMagic(
        FlyMagicProp prop,
        CircleTrackProp track,
        ObjHandle trigger,
        FPVector3 position,
        FPVector3 rotation,
        FPVector3 initPos,
        FP initAngle,
        CastSkillEffectParam? castParam
    ) =>
        Launch(prop, trigger, position, rotation, ctrl =>
            ctrl.InitCircieTrack(prop, trigger, track, initPos, initAngle, castParam)
        );

    public ObjHandle CreateConnectionMagic(int connectionId, Entity trigger, CastSkillEffectParam? castParam)
    {
        if (Create(GameEntityType.ConnectionMagic) is not { } tether)
        {
            return default;
        }
        tether.AddComponent<ConnectionMagicCtrl>().Init(connectionId, trigger.handle, castParam);
        var info = EntitySnapshots.Of(tether);
        info.ConnectionMagicInfo = new() { EffectId = connectionId, TriggerEid = trigger.Eid };
        return Announce(tether, info);
    }

    private static ObjHandle Launch(
        FlyMagicProp prop,
        ObjHandle trigger,
        FPVector3 position,
        FPVector3 rotation,
        Action<FlyMagicCtrl> setOnTrack
    )
    {
        if (Create(GameEntityType.FlyMagic, position, rotation) is not { } projectile)
        {
            return default;
        }
        setOnTrack(projectile.AddComponent<FlyMagicCtrl>());
        var info = EntitySnapshots.At(projectile, position, rotation);
        info.FlyMagicInfo = new() { FlyMagicId = prop.Id, TriggerFaction = FactionOf(trigger) };
        return Announce(projectile, info);
    }

    private static int FactionOf(ObjHandle caster) =>
        (int)(caster.Get<Entity>()?.entityFaction?.Faction ?? FactionType.Max);
}
