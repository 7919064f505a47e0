/*
 * Computes a circular path from the total time elapsed. Init stores the path, Tick then moves the
 * entity until its life is over, and Reset prepares the object for the pool. A null transform
 * marks a track that is not running, which makes Tick do nothing.
 */
namespace Kelm.Battle;

/// <summary>Moves an entity round its caster; once the caster is gone, round where it last stood.</summary>
public sealed class CircleTrack : IPoolObj
{
    /// <summary>The moved entity's transform; absent while the track does not run.</summary>
    private EntityTransform? transform;
    private ObjHandle mTrigger;
    private FPVector3 mCenter;

    /// <summary>The caster's facing at launch, from which the angles count.</summary>
    private FPVector3 mInitPos;
    private FP mInitAngle;
    private FP mSpeed;
    private FP mRadius;
    private int mElapse;
    private int mLifeTime;

    public bool Init(
        Entity entity,
        int lifeTime,
        CircleTrackProp prop,
        FPVector3 initPos,
        FP initAngle,
        ObjHandle triggerHandle
    )
    {
        // Without a living caster handle there is no centre, so the track does not start.
        if (triggerHandle.Get<Entity>() is not { } caster)
        {
            return false;
        }
        transform = entity.transform;
        mTrigger = triggerHandle;
        mCenter = caster.transform.Position;
        mLifeTime = lifeTime;
        mInitPos = initPos;
        mInitAngle = initAngle;
        mSpeed = prop.Speed / FP._100;
        mRadius = prop.Radius / FP._100;
        return true;
    }

    public void Tick()
    {
        if (transform is not { } moved)
        {
            return;
        }
        mElapse += BattleTimer.DeltaTime;
        // The transform is cleared before the last move, which still happens through the local
        // reference.
        if (mElapse >= mLifeTime)
        {
            transform = null;
        }
        mCenter = mTrigger.Get<Entity>()?.transform.Position ?? mCenter;

        var arc = mSpeed * (mElapse / FP._1000);
        // Turns arc length into degrees: at speed 3 and radius 2, 1000 ms give an arc of 3 and
        // about 85.9 degrees. Starting from the total time keeps rounding errors from adding up
        // over the ticks.
        var angle = arc / (FP.Pi * mRadius) * 180 + mInitAngle;
        var position = FPQuaternion.Euler(FP._0, angle, FP._0) * mInitPos * mRadius + mCenter;
        // Must be taken before SetPosition, while the transform still holds the old position.
        var heading = (position - moved.Position).Normalized;
        moved.SetPosition(position);
        moved.SetRotation(heading);
    }

    public void Release() => transform = null;

    /// <summary>
    /// Init does not clear the elapsed time, so a reused track must pass through here first.
    /// </summary>
    public void Reset()
    {
        transform = null;
        mTrigger = default;
        mCenter = mInitPos = FPVector3.Zero;
        mInitAngle = mSpeed = mRadius = FP._0;
        mElapse = mLifeTime = 0;
    }
}
