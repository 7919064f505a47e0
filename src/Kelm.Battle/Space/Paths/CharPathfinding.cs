/*
 * Steers a character to a fixed position or after a moving entity by driving a Pathfinder.
 * FollowPosition and FollowTarget choose the goal and search at once; Tick then walks the path
 * and, when following, searches again after an interval. The Pathfinder reports arrivals to
 * OnTargetReached, which goes idle, searches again or gives up the target. Init must run for each
 * new owner, since it subscribes the events and sets the speed.
 */
namespace Kelm.Battle;

/// <summary>Keeps a character on its way to a position or after an entity, searching again as the entity moves.</summary>
public sealed class CharPathfinding : EntityComponent
{
    private const int FollowTargetSearchIntervalMs = 1000;

    /// <summary>
    /// Squared because it is compared with a squared distance, which saves a root.
    /// </summary>
    private static readonly FP SqrTargetTolerance = FP.EN2 * FP.EN2;

    private readonly Pathfinder mPathfinder;
    private FPVector3 mDestPosition;
    private bool mFollowTarget;
    private ObjHandle mFollowTargetHandle;
    private int mLastFollowTargetSearchTime;

    // Bound once: the pool hands this object to one owner after another, and each subscribes it anew.
    private Action? mTick;
    private Action<ObjHandle, int>? mOnChangeMoveSpeed;
    private Action<CharStateType, CharStateType>? mOnStateChange;

    public CharPathfinding() => mPathfinder = new Pathfinder(this, OnTargetReached);

    /// <summary>Also puts the character onto the nav-mesh.</summary>
    public void Init()
    {
        entity.charState.OnStateChange.Add(mOnStateChange ??= OnStateChange);
        entity.charProperty.OnMoveSpeedChange.Add(mOnChangeMoveSpeed ??= OnChangeMoveSpeed);
        entity.RegisterTick(mTick ??= Tick);
        mPathfinder.Init((float)entity.charMovement.Speed);
    }

    public void FollowPosition(FPVector3 destPosition)
    {
        mFollowTarget = false;
        SearchPath(mDestPosition = destPosition);
    }

    public void FollowTarget(ObjHandle target)
    {
        // With no entity behind the handle, whatever was being followed before stays in force.
        if (target.Get<Entity>() is not { } followed)
        {
            return;
        }

        // These fields are set before the search runs, because the search itself can report an
        // arrival, and OnTargetReached then reads them.
        mFollowTarget = true;
        mFollowTargetHandle = target;
        SearchPath(mDestPosition = followed.transform.Position);
    }

    /// <summary>
    /// Halts the walk but keeps the path and mFollowTarget; only Reset clears those.
    /// </summary>
    public void StopFollowTarget()
    {
        if (!mPathfinder.canMove)
        {
            return;
        }

        mPathfinder.canMove = false;
        if (mFollowTarget)
        {
            mFollowTargetHandle = default;
        }
    }

    public void SearchPath(FPVector3 destPosition)
    {
        // A search also switches walking back on after CanMove(false) or StopFollowTarget.
        mPathfinder.canMove = true;
        mPathfinder.SearchPath(Float3.From(destPosition));
        UpdateLastSearchPathTime();
    }

    public FPVector3 GetMoveForward() => mPathfinder.GetMoveForward();

    public void SetNegativeDirection(bool negative) => mPathfinder.isNegativeDirection = negative;

    public void CanMove(bool canMove) => mPathfinder.canMove = canMove;

    /// <summary>
    /// After a search at 5000 the interval covers times up to 5999; at 6000 Tick may search again.
    /// </summary>
    public bool IsInSearchPathInterval() =>
        BattleTimer.CombatTime - mLastFollowTargetSearchTime < FollowTargetSearchIntervalMs;

    public void UpdateLastSearchPathTime() => mLastFollowTargetSearchTime = BattleTimer.CombatTime;

    public override void Reset()
    {
        mPathfinder.Reset();
        mDestPosition = FPVector3.Zero;
        mFollowTarget = false;
        mFollowTargetHandle = default;
        mLastFollowTargetSearchTime = 0;
    }

    private void Tick()
    {
        // Walking comes first: an arrival in here may already search, which restarts the interval
        // and spares a second search below.
        mPathfinder.Update();
        if (mFollowTarget && !IsInSearchPathInterval() && mFollowTargetHandle.Get<Entity>() is { } target)
        {
            SearchPath(target.transform.Position);
        }
    }

    private void OnTargetReached()
    {
        if (!mFollowTarget)
        {
            entity.charMovement.StartIdle();
            return;
        }
        if (mFollowTargetHandle.Get<Entity>()?.transform.Position is not { } position)
        {
            return;
        }

        // Having caught up, the character stays in its running state until it is told otherwise.
        if (FPVector2.DistanceSquared(mDestPosition.XZ, position.XZ) > SqrTargetTolerance)
        {
            SearchPath(mDestPosition = position);
        }
        else
        {
            mFollowTargetHandle = default;
        }
    }

    private void OnStateChange(CharStateType from, CharStateType to)
    {
        // Leaving Run for another state, such as a skill, ends the walk as well as becoming idle
        // does.
        if (from == CharStateType.Run || (to == CharStateType.Idle && from != CharStateType.Idle))
        {
            StopFollowTarget();
        }
    }

    /// <summary>
    /// The property is in hundredths of a unit a second: 350 becomes 3.5.
    /// </summary>
    private void OnChangeMoveSpeed(ObjHandle handle, int moveSpeed) => mPathfinder.maxSpeed = moveSpeed / 100f;
}
