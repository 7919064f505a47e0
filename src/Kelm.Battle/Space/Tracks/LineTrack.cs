/*
 * Advances one entity by a step per Tick until its life time runs out, it arrives or Release is
 * called. An Init method stores the run's settings through Launch and sets the direction, and Tick
 * then picks the movement by the row's TowardType, so the row must match the Init method used.
 * Fixed directions may turn as they go, while the other two modes step towards mDestPosition and
 * raise an event on arrival. A null transform is the sign that the track is idle, and Tick then
 * does nothing.
 */
namespace Kelm.Battle;

/// <summary>Moves an entity in a straight line: along a direction, to a point or after a target, as its row says.</summary>
public sealed class LineTrack : IPoolObj
{
    /// <summary>
    /// Keeps mLineTrackProp from being null before the first launch and after a reset.
    /// </summary>
    private static readonly LineTrackProp NoRow = new();

    private readonly CastSkillEffectParam mCastSkillEffectParam = new();
    private LineTrackProp mLineTrackProp = NoRow;

    /// <summary>The moved entity's transform; absent while the track does not run.</summary>
    private EntityTransform? transform;
    /// <summary>
    /// Zero means that no turn is wanted.
    /// </summary>
    private FPVector3 mDestDirection;
    private FPVector3 mDestPosition;
    /// <summary>
    /// The speed reached at the end of the last step; the next step averages from it.
    /// </summary>
    private FP mSpeed;

    /// <summary>In degrees a frame.</summary>
    private FP mAngleStep;
    private bool mIgnoreRotation;
    private bool mHeldOnMesh;
    private int mElapse;
    private int mLifeTime;
    private ObjHandle mTrigger;
    private ObjHandle mTowardTargetHandle;
    private CharMountType mTargetCharMountType;

    public FPVector3 MoveDirection { get; private set; }

    public BTEvent OnReachTheTargetPosition { get; } = new();

    public BTEvent OnReachFixPosition { get; } = new();

    /// <summary>The direction's length scales the speed. False for a row that both turns and passes walls; it still moves.</summary>
    public bool InitFixDirection(
        Entity entity,
        int lifeTime,
        LineTrackProp prop,
        FPVector3 direction,
        bool ignoreRotation,
        bool ignoreCollide
    )
    {
        Launch(entity, lifeTime, prop, ignoreRotation, ignoreCollide);
        MoveDirection = direction;
        // Turns a rate per second into one per frame: an AngleStep of 90 with a DeltaTime of 50
        // gives 4.5 degrees.
        mAngleStep = prop.AngleStep * BattleTimer.DeltaTime / FP._1000;
        // A row may pass walls only if the run ends on the navmesh; otherwise the entity stays
        // held to it all the way. The check needs the speed, life time and direction, so it comes
        // after they are set.
        if (mHeldOnMesh && prop.IgnoreCollider)
        {
            mHeldOnMesh = !PathfinderUtil.PointOnNavmesh(EndOfRun(entity.transform.Position));
        }

        if (mAngleStep <= 0 || !prop.IgnoreCollider)
        {
            return true;
        }

        SLogger.ErrorFormat("直线轨迹配置错误，未支持 穿墙且角速度非零，轨迹id:{0}", prop.Id);
        return false;
    }

    public void InitFixPosition(
        Entity entity,
        int lifeTime,
        LineTrackProp prop,
        FPVector3 position,
        bool ignoreRotation,
        bool ignoreCollide
    )
    {
        Launch(entity, lifeTime, prop, ignoreRotation, ignoreCollide);
        AimAt(position, entity.transform);
        if (mHeldOnMesh && prop.IgnoreCollider)
        {
            mHeldOnMesh = !PathfinderUtil.PointOnNavmesh(position);
        }
    }

    public void InitTowardTarget(
        Entity entity,
        int lifeTime,
        LineTrackProp prop,
        Entity target,
        ObjHandle trigger,
        CharMountType targetMount,
        bool ignoreRotation,
        bool ignoreCollide,
        CastSkillEffectParam? castSkillEffectParam
    )
    {
        Launch(entity, lifeTime, prop, ignoreRotation, ignoreCollide);
        // A first aim, so that MoveDirection is set before the first Tick; each later step aims
        // anew while the target has a model.
        AimAt(target.transform.Position, entity.transform);
        mTargetCharMountType = targetMount;
        mTrigger = trigger;
        mTowardTargetHandle = target.handle;
        mCastSkillEffectParam.CopyCastSkillEffectParam(castSkillEffectParam);
    }

    /// <summary>Gives a turning track the direction to turn towards.</summary>
    public void OnChangeForward(FPVector3 offset)
    {
        if (offset != FPVector3.Zero)
        {
            mDestDirection = offset;
        }
    }

    public void Tick()
    {
        if (transform is not { } moved)
        {
            return;
        }

        mElapse += BattleTimer.DeltaTime;
        // The step below still runs through the local variable, so the frame that ends the life
        // time also moves. A life time of 100 with a DeltaTime of 50 gives two steps.
        if (mElapse >= mLifeTime)
        {
            transform = null;
        }

        switch (mLineTrackProp.TowardType)
        {
            case LineTrackTowardType.FixDirection:
                // The turn comes before the step, so that this frame already moves along the new
                // direction.
                UpdateDirection(moved.Rotation);
                Place(moved, moved.Position + NextStep(ref mSpeed, mElapse));
                Face(moved);
                break;
            case LineTrackTowardType.FixPosition:
                if (UpdatePosition(moved))
                {
                    OnReachFixPosition.Invoke();
                }

                break;
            case LineTrackTowardType.Target:
                ChaseTarget(moved);
                break;
        }
    }

    /// <summary>
    /// Stops the movement only; the row and the event handlers stay until Reset.
    /// </summary>
    public void Release() => transform = null;

    public void Reset()
    {
        mLineTrackProp = NoRow;
        transform = null;
        MoveDirection = mDestDirection = mDestPosition = FPVector3.Zero;
        mSpeed = mAngleStep = 0;
        mIgnoreRotation = mHeldOnMesh = false;
        mElapse = mLifeTime = 0;
        mTrigger = mTowardTargetHandle = default;
        mTargetCharMountType = default;
        mCastSkillEffectParam.Reset();
        OnReachTheTargetPosition.Clear();
        OnReachFixPosition.Clear();
    }

    private void Launch(Entity entity, int lifeTime, LineTrackProp prop, bool ignoreRotation, bool ignoreCollide)
    {
        transform = entity.transform;
        mLineTrackProp = prop;
        mSpeed = MapPlacement.Units(prop.Speed);
        mElapse = 0;
        mLifeTime = lifeTime;
        mIgnoreRotation = ignoreRotation;
        mHeldOnMesh = !ignoreCollide;
    }

    private void AimAt(FPVector3 destination, EntityTransform moved)
    {
        mDestPosition = destination;
        MoveDirection = (destination - moved.Position).Normalized;
    }

    /// <summary>Where a run along the direction ends, step for step as it will be taken.</summary>
    private FPVector3 EndOfRun(FPVector3 position)
    {
        // Works on copies, so that the rehearsal leaves the real speed as it was. The loop tests
        // at its end because Tick, too, takes one step even for a life time of 0.
        var (speed, elapse) = (mSpeed, 0);
        do
        {
            elapse += BattleTimer.DeltaTime;
            position += NextStep(ref speed, elapse);
        } while (elapse < mLifeTime);
        return position;
    }

    /// <summary>A frame's movement at the mean of the old speed and the new one.</summary>
    private FPVector3 NextStep(ref FP speed, int elapse)
    {
        var (row, oldSpeed) = (mLineTrackProp, speed);
        // The speed is worked out from the row each time, not added up, and stays level once
        // AccelarateTime has passed. With Speed 500, Accelarate 200 and a start at 100, an elapse
        // of 600 gives 5 + 2 * 0.5 = 6 units a second.
        if (row.Accelarate != 0 && elapse > row.AccelarateStartTime)
        {
            var accelerated = Math.Min(elapse - row.AccelarateStartTime, row.AccelarateTime);
            speed = MapPlacement.Units(row.Speed) + MapPlacement.Units(row.Accelarate) * accelerated / FP._1000;
        }
        return MoveDirection * (oldSpeed + speed) / FP._2 * (BattleTimer.DeltaTime / FP._1000);
    }

    // Nothing stops the turn at the wanted direction: the facing swings a step past it and back.
    private void UpdateDirection(FPVector3 facing)
    {
        if (mAngleStep == 0 || mDestDirection == FPVector3.Zero)
        {
            return;
        }

        // The sign tells on which side the wanted direction lies. It is 0 both when aligned and
        // when opposite, so the dot product tells these apart; without it an entity facing exactly
        // away would not turn.
        var side = FPVector3.Cross(facing, mDestDirection).Y;
        var turn = FP._0;
        if (side < 0)
        {
            turn = -mAngleStep;
        }
        else if (side > 0 || FPVector3.Dot(facing, mDestDirection) < 0)
        {
            turn = mAngleStep;
        }

        MoveDirection = FPQuaternion.AngleAxis(turn, FPVector3.Up) * facing;
    }

    private void ChaseTarget(EntityTransform moved)
    {
        // If the target or its model is gone, the track flies on to the last known destination.
        if (mTowardTargetHandle.Get<Entity>()?.charModel is { } model)
        {
            AimAt(model.GetPositionWithMountOffset(mTargetCharMountType), moved);
        }

        if (!UpdatePosition(moved))
        {
            return;
        }

        var groupId = mLineTrackProp.LockTargetSkillEffectId;
        // The effect needs both target and caster to exist still, but the arrival event below is
        // raised either way.
        if (groupId != 0 && mTowardTargetHandle.IsValid<Entity>() && mTrigger.Get<Entity>() is { } caster)
        {
            SkillEffectGroup.DoEffectGroupForSkill(
                groupId,
                caster,
                new TargetParam(mTowardTargetHandle, 0),
                moved.Position,
                mCastSkillEffectParam
            );
        }

        OnReachTheTargetPosition.Invoke();
    }

    /// <summary>Steps towards the destination; on arrival the track stops and the answer is true.</summary>
    private bool UpdatePosition(EntityTransform moved)
    {
        var step = NextStep(ref mSpeed, mElapse);
        var position = moved.Position + step;
        // Compares the step with what is left after it; zero or less means that the destination is
        // met or passed. With 5 to go and steps of 2, the third step leaves -1 and the entity is
        // put on the destination instead. A step of length zero also counts as arrival.
        var reached = FPVector3.Dot(step, mDestPosition - position) <= 0;
        Place(moved, reached ? mDestPosition : position);
        if (reached)
        {
            // Cleared before the caller raises its event, so a handler that launches this track
            // again is not undone.
            transform = null;
        }
        else
        {
            Face(moved);
        }

        return reached;
    }

    /// <summary>
    /// While held, even an arrival is moved to the nearest point of the navmesh, which may differ
    /// from the destination.
    /// </summary>
    private void Place(EntityTransform moved, FPVector3 position) =>
        moved.SetPosition(mHeldOnMesh ? PathfinderUtil.GetNearest(position) : position);

    private void Face(EntityTransform moved)
    {
        if (!mIgnoreRotation)
        {
            moved.SetRotation(MoveDirection);
        }
    }
}
