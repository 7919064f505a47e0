/*
 * Steps an entity along an arc under constant gravity. One of the two Init methods starts it:
 * Launch picks the vertical speed so that the height reaches zero as the life ends, and the
 * horizontal speed comes from the row or from the distance to a target. Tick then calls Step,
 * which moves the entity and raises OnSplineFallGround on landing. Listeners may return the track
 * to the pool in the middle of a step, which mGeneration detects.
 */
namespace Kelm.Battle;

/// <summary>Moves an entity along a ballistic arc that meets the ground when its life is over.</summary>
public sealed class SplineTrack : IPoolObj
{
    /// <summary>
    /// Built from integers so that the value stays in fixed point throughout.
    /// </summary>
    private static readonly FP EarthGravity = (FP)98 / 10;

    /// <summary>The moved entity's transform; absent while the track does not run.</summary>
    private EntityTransform? transform;
    private FP mHorSpeed;
    private FP mVerSpeed;
    private FP mG;
    private int mElapse;
    private FP mLifeTime;
    private bool mIgnoreRotation;

    /// <summary>Changes with every return to the pool, which a listener to the entity's motion can cause.</summary>
    private int mGeneration;

    public BTEvent OnSplineFallGround { get; } = new();
    public FPVector3 MoveDirection { get; private set; }

    private FP LifeSeconds => mLifeTime / FP._1000;

    public bool InitFixDirection(
        Entity entity,
        int lifeTime,
        SplineTrackProp prop,
        FPVector3 direction,
        bool ignoreRotation
    )
    {
        Launch(entity, lifeTime, prop, ignoreRotation);
        // Only the height is dropped. The length is kept, so a direction that is not a unit vector
        // scales the horizontal speed.
        MoveDirection = direction.XZ.XOY;
        mHorSpeed = prop.HorSpeed / FP._100;
        return true;
    }

    public bool InitFixPosition(
        Entity entity,
        int lifeTime,
        SplineTrackProp prop,
        FPVector3 position,
        bool ignoreRotation
    )
    {
        Launch(entity, lifeTime, prop, ignoreRotation);
        // Must follow Launch, because the horizontal speed divides by the life that Launch stores.
        CalculateTrackParam(entity.transform.Position, position);
        return true;
    }

    public void Tick()
    {
        if (transform is not { } moved)
        {
            return;
        }
        mElapse += BattleTimer.DeltaTime;
        // With a life of 1000 and ticks of 50, the tick at 1000 leaves the track running and the
        // one at 1050 is its last; that tick still moves the entity.
        if (mElapse >= mLifeTime + 1)
        {
            transform = null;
        }
        Step(moved);
    }

    public void Release() => transform = null;

    public void Reset()
    {
        // Tells a Step still on the stack that the track has been given back.
        mGeneration++;
        transform = null;
        MoveDirection = FPVector3.Zero;
        mHorSpeed = mVerSpeed = mG = mLifeTime = FP._0;
        mElapse = 0;
        mIgnoreRotation = false;
        // Listeners do not outlive a use, so they must be added again after each Reset.
        OnSplineFallGround.Clear();
    }

    private void Launch(Entity entity, int lifeTime, SplineTrackProp prop, bool ignoreRotation)
    {
        transform = entity.transform;
        mLifeTime = lifeTime;
        mIgnoreRotation = ignoreRotation;
        mG = EarthGravity * prop.GFactor / 100;
        // Solves height + v·t - g·t²/2 = 0 for the end of the life. With a gravity of 9.8, a life
        // of 1 second and a height of 2, the speed is 4.9 - 2 = 2.9. The life must be above zero,
        // since it is the divisor.
        mVerSpeed = mG * LifeSeconds / 2 - transform.Position.Y / LifeSeconds;
    }

    private void CalculateTrackParam(FPVector3 position, FPVector3 targetPosition)
    {
        var way = targetPosition.XZ - position.XZ;
        MoveDirection = way.Normalized.XOY;
        // Covers the ground distance in exactly one life: 6 units in 1500 ms make a speed of 4.
        mHorSpeed = way.Magnitude / LifeSeconds;
    }

    private void Step(EntityTransform moved)
    {
        var dt = BattleTimer.DeltaTime / FP._1000;
        var oldSpeed = mVerSpeed;
        mVerSpeed -= mG * dt;
        // The mean of the old and new vertical speeds is exact under constant gravity, so the
        // length of a tick does not bend the arc.
        var step = MoveDirection * mHorSpeed * dt + new FPVector3(FP._0, (mVerSpeed + oldSpeed) / 2 * dt, FP._0);

        // Taken before the entity is turned or moved, since either can reach a listener that
        // resets this track.
        var generation = mGeneration;
        if (!mIgnoreRotation)
        {
            moved.SetRotation(step.Normalized);
        }
        var position = moved.Position + step;
        var landed = position.Y <= 0;
        // On landing the height is dropped and the pathfinder supplies the nearest point, so the
        // entity may end slightly off the computed arc.
        moved.SetPosition(landed ? PathfinderUtil.GetNearest(position.XZ.XOY) : position);
        // After a reset the track may already belong to another entity, so the landing is no
        // longer announced.
        if (landed && generation == mGeneration)
        {
            OnSplineFallGround.Invoke();
        }
    }
}
