/*
 * Carries a projectile entity from one of the Init methods to its destruction. Each public Init
 * first runs the private Init, which hooks the tick, the movement events and the optional duration
 * effect, and then takes one track from the pool. Every tick moves the track, lets the effect
 * search from the new place and counts the life. Arrival, the target limit, the trigger's death
 * and the end of the life all lead to Destory, which marks the entity invalid and tells listeners.
 * Release then gives the pooled parts back, and Reset clears the fields.
 */
namespace Kelm.Battle;

/// <summary>A projectile: a track moves it, a duration effect does its hits, and this decides when it ends.</summary>
public sealed class FlyMagicCtrl : EntityComponent
{
    private static readonly FlyMagicProp NoRow = new();

    // Made once: projectiles are the most frequent entities.
    private readonly Action mTick;
    private readonly Action mDestory;
    private readonly Action mOnFinish;
    private readonly Action mOnReachTheTargetPosition;
    private readonly Action<ObjHandle, FPVector3> mOnPositionOrRotationChange;

    private FlyMagicProp mFlyMagicProp = NoRow;
    private LineTrack? mLineTrack;
    private SplineTrack? mSplineTrack;
    private CircleTrack? mCircleTrack;
    private DurationEffect? mDurationEffect;
    private int mElapse;
    /// <summary>
    /// Handle of the entity that cast the projectile; its inner_id is compared with the Eid of
    /// characters that die.
    /// </summary>
    private ObjHandle mTrigger;

    public FlyMagicCtrl()
    {
        mTick = Tick;
        mDestory = Destory;
        mOnFinish = OnFinish;
        mOnReachTheTargetPosition = OnReachTheTargetPosition;
        mOnPositionOrRotationChange = OnPositionOrRotationChange;
    }

    public BTEvent OnDoDestory { get; } = new();

    /// <summary>
    /// Flies a spline in a given direction. Touching the ground ends it through OnFinish, so the
    /// finish group runs. False means the duration effect could not start, and no track is taken.
    /// </summary>
    public bool InitFixDirectionSplineTrack(
        FlyMagicProp flyMagicProp,
        ObjHandle trigger,
        SplineTrackProp splineTrackProp,
        FPVector3 direction,
        CastSkillEffectParam? castSkillEffectParam
    )
    {
        if (!Init(flyMagicProp, trigger, castSkillEffectParam))
        {
            return false;
        }
        mSplineTrack = ClassPoolMgr.Instance.Get<SplineTrack>();
        mSplineTrack.InitFixDirection(entity, flyMagicProp.Life, splineTrackProp, direction, ignoreRotation: false);
        mSplineTrack.OnSplineFallGround.Add(mOnFinish);
        return true;
    }

    /// <summary>
    /// As with the fixed direction, falling to the ground ends the flight; only the way the spline
    /// is laid out differs, here by a position.
    /// </summary>
    public bool InitFixPositionSplineTrack(
        FlyMagicProp flyMagicProp,
        ObjHandle trigger,
        SplineTrackProp splineTrackProp,
        FPVector3 position,
        CastSkillEffectParam? castSkillEffectParam
    )
    {
        if (!Init(flyMagicProp, trigger, castSkillEffectParam))
        {
            return false;
        }
        mSplineTrack = ClassPoolMgr.Instance.Get<SplineTrack>();
        mSplineTrack.InitFixPosition(entity, flyMagicProp.Life, splineTrackProp, position, ignoreRotation: false);
        mSplineTrack.OnSplineFallGround.Add(mOnFinish);
        return true;
    }

    /// <summary>
    /// Nothing is hooked to this track, so the flight ends by its life, the target limit or the
    /// death of the trigger.
    /// </summary>
    public bool InitFixDirectionLineTrack(
        FlyMagicProp flyMagicProp,
        ObjHandle trigger,
        LineTrackProp lineTrackProp,
        FPVector3 direction,
        CastSkillEffectParam? castSkillEffectParam
    )
    {
        if (!Init(flyMagicProp, trigger, castSkillEffectParam))
        {
            return false;
        }
        mLineTrack = ClassPoolMgr.Instance.Get<LineTrack>();
        mLineTrack.InitFixDirection(
            entity,
            flyMagicProp.Life,
            lineTrackProp,
            direction,
            ignoreRotation: false,
            ignoreCollide: true
        );
        return true;
    }

    public bool InitFixPositionLineTrack(
        FlyMagicProp flyMagicProp,
        ObjHandle trigger,
        LineTrackProp lineTrackProp,
        FPVector3 position,
        CastSkillEffectParam? castSkillEffectParam
    )
    {
        if (!Init(flyMagicProp, trigger, castSkillEffectParam))
        {
            return false;
        }
        mLineTrack = ClassPoolMgr.Instance.Get<LineTrack>();
        mLineTrack.InitFixPosition(
            entity,
            flyMagicProp.Life,
            lineTrackProp,
            position,
            ignoreRotation: false,
            ignoreCollide: true
        );
        // Arrival at the fixed point counts as a normal end, so the finish group runs before the
        // projectile is destroyed.
        mLineTrack.OnReachFixPosition.Add(mOnFinish);
        return true;
    }

    public bool InitTowardTargetLineTrack(
        FlyMagicProp flyMagicProp,
        ObjHandle trigger,
        LineTrackProp lineTrackProp,
        Entity target,
        CharMountType targetMount,
        CastSkillEffectParam? castSkillEffectParam
    )
    {
        if (!Init(flyMagicProp, trigger, castSkillEffectParam))
        {
            return false;
        }
        mLineTrack = ClassPoolMgr.Instance.Get<LineTrack>();
        // Receives the trigger and the cast parameters as well, which the other line tracks do not
        // need, since this track runs a group of its own on arrival.
        mLineTrack.InitTowardTarget(
            entity,
            flyMagicProp.Life,
            lineTrackProp,
            target,
            trigger,
            targetMount,
            ignoreRotation: false,
            ignoreCollide: true,
            castSkillEffectParam
        );
        mLineTrack.OnReachTheTargetPosition.Add(mOnReachTheTargetPosition);
        return true;
    }

    /// <summary>
    /// Circles from a starting position and angle. No arrival event is hooked, so the life or one
    /// of the early ends has to stop it.
    /// </summary>
    public bool InitCircieTrack(
        FlyMagicProp flyMagicProp,
        ObjHandle trigger,
        CircleTrackProp circleTrackProp,
        FPVector3 initPos,
        FP initAngle,
        CastSkillEffectParam? castSkillEffectParam
    )
    {
        if (!Init(flyMagicProp, trigger, castSkillEffectParam))
        {
            return false;
        }
        mCircleTrack = ClassPoolMgr.Instance.Get<CircleTrack>();
        mCircleTrack.Init(entity, flyMagicProp.Life, circleTrackProp, initPos, initAngle, trigger);
        return true;
    }

    /// <summary>
    /// Runs no finish group itself; OnFinish does that first where it is wanted. The entity is
    /// marked invalid before listeners are told.
    /// </summary>
    public void Destory()
    {
        entity.SetInvalid();
        OnDoDestory.Invoke();
    }

    /// <summary>
    /// Each part is released before it goes back to the pool, because it still holds things of its
    /// own, such as the effect's shape. Must run before Reset, which clears both the references and
    /// the row that tells whether the death event was registered.
    /// </summary>
    public override void Release()
    {
        var pools = ClassPoolMgr.Instance;
        mDurationEffect?.Release();
        pools.Return(mDurationEffect);
        mSplineTrack?.Release();
        pools.Return(mSplineTrack);
        mLineTrack?.Release();
        pools.Return(mLineTrack);
        mCircleTrack?.Release();
        pools.Return(mCircleTrack);
        if (mFlyMagicProp.DestoryWhenTriggerDead)
        {
            World.BattleEventMgr.Unregister(BattleEventType.CharDead, HandleCharDead);
        }
    }

    public override void Reset()
    {
        mFlyMagicProp = NoRow;
        mLineTrack = null;
        mSplineTrack = null;
        mCircleTrack = null;
        mDurationEffect = null;
        mElapse = 0;
        mTrigger = default;
        OnDoDestory.Clear();
    }

    /// <summary>
    /// Shared start of all the public Init methods. Returns false only when the row names a
    /// duration effect that cannot start; an id of 0 or less means the projectile has none.
    /// </summary>
    private bool Init(FlyMagicProp prop, ObjHandle trigger, CastSkillEffectParam? castSkillEffectParam)
    {
        entity.RegisterTick(mTick);
        entity.transform.OnPositionChange.Add(mOnPositionOrRotationChange);
        entity.transform.OnRotationChange.Add(mOnPositionOrRotationChange);
        mFlyMagicProp = prop;
        mTrigger = trigger;
        if (prop.DurationEffectId > 0)
        {
            var effect = ClassPoolMgr.Instance.Get<DurationEffect>();
            // Hooked before Init, as the effect requires of its owner. Reaching the target limit
            // destroys the projectile without going through OnFinish.
            effect.OnOverIntervalTackCout.Add(mDestory);
            if (!effect.Init(prop.DurationEffectId, prop.Life, trigger, entity, castSkillEffectParam))
            {
                // An effect whose Init failed has laid no shape, so it can be returned without
                // Release.
                ClassPoolMgr.Instance.Return(effect);
                return false;
            }
            // Stored only after a successful start, so Tick and Release do not meet a failed
            // effect.
            mDurationEffect = effect;
        }
        if (prop.DestoryWhenTriggerDead)
        {
            World.BattleEventMgr.Register(BattleEventType.CharDead, HandleCharDead);
        }
        return true;
    }

    private void Tick()
    {
        // Tracks move first, so that a search in the same tick uses the new position passed on by
        // OnPositionOrRotationChange.
        mLineTrack?.Tick();
        mSplineTrack?.Tick();
        mCircleTrack?.Tick();
        mDurationEffect?.Tick();
        mElapse += BattleTimer.DeltaTime;
        // Strictly greater, while the effect finishes at equal. With a life of 1000 and ticks of
        // 50, the effect runs its finish group on tick 20 and the projectile is destroyed on tick
        // 21.
        if (mElapse > mFlyMagicProp.Life)
        {
            Destory();
        }
    }

    /// <summary>
    /// Runs at every move or turn, which is cheap because the effect only notes the place. The
    /// arguments are not used; the effect reads the transform itself.
    /// </summary>
    private void OnPositionOrRotationChange(ObjHandle handle, FPVector3 newPos) => mDurationEffect?.UpdateShapeGroup();

    private void OnFinish()
    {
        // Must come before Destory, whose listeners may dispose of the projectile. If the effect
        // has already finished by its lifetime, this call does nothing.
        mDurationEffect?.DoFinish();
        Destory();
    }

    // A homing track runs its own group on arrival, so the finish group does not run.
    private void OnReachTheTargetPosition() => Destory();

    private void HandleCharDead(BattleEvent evt)
    {
        // The dead character is obj2. The validity check keeps a projectile that is already
        // destroyed from being destroyed again by a later death.
        if (entity.IsValid && evt is { obj1: Entity, obj2: Entity dead } && dead.Eid == mTrigger.inner_id)
        {
            Destory();
        }
    }
}
