namespace Kelm.Battle;

/// <summary>
/// One body in local avoidance. What its owner sets takes effect at the agent's next turn; until then the others see
/// the working copies of its last one.
/// </summary>
public sealed class AvoidanceAgent
{
    public const int DefaultLayer = 1;

    private const int AllLayers = -1;
    private const int DefaultRadius = 5;
    private const int DefaultTimeHorizon = 2;
    private const int DefaultMaxNeighbours = 10;

    /// <summary>The nearest agents, nearest first; the first <see cref="NeighbourCount"/> entries count.</summary>
    private (AvoidanceAgent Agent, FP SqrDistance)[] mNeighbours = [];
    private FPVector2 mNextTargetPoint;
    private FP mNextDesiredSpeed;
    private FP mNextMaxSpeed;
    private FPVector2 mCollisionNormal;
    private FP mRadius;
    private FP mDesiredSpeed;
    private FP mMaxSpeed;
    private FPVector2 mCurrentVelocity;
    private FPVector2 mDesiredVelocity;
    private FPVector2 mDesiredOffset;
    private FP mTimeHorizon;
    private int mMaxNeighbours;
    private int mLayer;
    private int mCollidesWith;
    private bool mLocked;

    public AvoidanceAgent() => Reset();

    public FPVector2 Position { get; set; }

    public FP Radius { get; set; }

    /// <summary>How many seconds ahead it looks.</summary>
    public int AgentTimeHorizon { get; set; }

    /// <summary>How many of the nearest agents it avoids.</summary>
    public int MaxNeighbours { get; set; }

    /// <summary>A locked agent stands still, and the others do all the avoiding.</summary>
    public bool Locked { get; set; }

    public int Layer { get; set; }

    /// <summary>The mask of the layers that it avoids.</summary>
    public int CollidesWith { get; set; }

    /// <summary>An agent of priority 0 gives way to any higher one.</summary>
    public int Priority { get; set; }

    public int NeighbourCount { get; private set; }

    /// <summary>Runs at the start of every frame, to bring the position up to date.</summary>
    public Action? PreCalculationCallback { get; init; }

    public FPVector2 CalculatedTargetPoint { get; private set; }

    public FP CalculatedSpeed { get; private set; }

    internal FPVector2 WorkingPosition { get; private set; }

    internal EntityAvoidanceMgr? Simulator { get; set; }

    /// <summary>The next agent of the same quadtree leaf.</summary>
    internal AvoidanceAgent? Next { get; set; }

    public void SetTarget(FPVector2 targetPoint, FP desiredSpeed, FP maxSpeed)
    {
        mNextTargetPoint = targetPoint;
        mNextMaxSpeed = FPMath.Max(maxSpeed, 0);
        mNextDesiredSpeed = FPMath.Clamp(desiredSpeed, 0, mNextMaxSpeed);
    }

    /// <summary>Tells the agent of a wall that it was pushed back from.</summary>
    public void SetCollisionNormal(FPVector2 normal) => mCollisionNormal = normal;

    public void Reset()
    {
        ClearNeighbours();
        Next = null;
        Position = WorkingPosition = CalculatedTargetPoint = FPVector2.Zero;
        mNextTargetPoint = mCollisionNormal = mCurrentVelocity = mDesiredVelocity = mDesiredOffset = FPVector2.Zero;
        CalculatedSpeed = mNextDesiredSpeed = mNextMaxSpeed = mRadius = mDesiredSpeed = mMaxSpeed = 0;
        (Radius, AgentTimeHorizon, MaxNeighbours) = (DefaultRadius, DefaultTimeHorizon, DefaultMaxNeighbours);
        (Layer, CollidesWith, Priority, Locked) = (DefaultLayer, AllLayers, 1, false);

        // On no layer, so that nobody avoids it before its first turn has put it in its place.
        (mLayer, mLocked) = (0, false);
    }

    internal void BufferSwitch()
    {
        (WorkingPosition, mRadius, mDesiredSpeed, mMaxSpeed) = (Position, Radius, mNextDesiredSpeed, mNextMaxSpeed);
        (mTimeHorizon, mMaxNeighbours) = (AgentTimeHorizon, MaxNeighbours);
        (mLayer, mCollidesWith, mLocked) = (Layer, CollidesWith, Locked);
        if (mLocked)
        {
            mCurrentVelocity = mDesiredVelocity = FPVector2.Zero;
            return;
        }

        mDesiredOffset = mNextTargetPoint - Position;
        mDesiredVelocity = mDesiredOffset.Normalized * mDesiredSpeed;
        mCurrentVelocity = (CalculatedTargetPoint - Position).Normalized * CalculatedSpeed;
        if (mCollisionNormal == FPVector2.Zero)
        {
            return;
        }

        var normal = mCollisionNormal.Normalized;
        var intoWall = FPVector2.Dot(mCurrentVelocity, normal);
        if (intoWall < 0)
        {
            mCurrentVelocity -= normal * intoWall;
        }

        mCollisionNormal = FPVector2.Zero;
    }

    internal void CalculateNeighbours(AvoidanceQuadtree quadtree)
    {
        ClearNeighbours();
        if (mNeighbours.Length < mMaxNeighbours)
        {
            mNeighbours = new (AvoidanceAgent, FP)[mMaxNeighbours];
        }

        if (mMaxNeighbours > 0 && !mLocked)
        {
            quadtree.Query(this);
        }
    }

    /// <summary>How far away an agent of that speed can be and still matter.</summary>
    internal FP ReachAgainst(FP otherSpeed) => FPMath.Max((otherSpeed + mMaxSpeed) * mTimeHorizon, mRadius) + mRadius;

    /// <summary>Keeps the nearest agents in range; of two equally near ones, the first offered.</summary>
    internal void InsertAgentNeighbour(AvoidanceAgent other, FP rangeSq)
    {
        var distance = FPVector2.DistanceSquared(other.WorkingPosition, WorkingPosition);
        if (other == this || (other.mLayer & mCollidesWith) == 0 || distance >= rangeSq)
        {
            return;
        }

        var place = NeighbourCount;
        while (place > 0 && distance < mNeighbours[place - 1].SqrDistance)
        {
            place--;
        }

        if (place == mMaxNeighbours)
        {
            return;
        }

        // When the list is full, the farthest falls off its end. The list holds a few, so it is shifted here rather
        // than by a copy that the runtime does for arrays of references.
        NeighbourCount = Math.Min(NeighbourCount + 1, mMaxNeighbours);
        for (var i = NeighbourCount - 1; i > place; i--)
        {
            mNeighbours[i] = mNeighbours[i - 1];
        }
        mNeighbours[place] = (other, distance);
    }

    internal void CalculateVelocity(VelocitySolver solver, FP inverseDeltaTime)
    {
        if (mLocked)
        {
            (CalculatedTargetPoint, CalculatedSpeed) = (WorkingPosition, 0);
            return;
        }

        var inverseHorizon = FP._1 / mTimeHorizon;
        var neighbours = mNeighbours.AsSpan(0, NeighbourCount);

        // Most wishes lie well short of every neighbour's obstacle, which would then neither block nor turn them.
        if (IsWishClearOf(neighbours, inverseHorizon))
        {
            (CalculatedTargetPoint, CalculatedSpeed) = (WorkingPosition + mDesiredOffset, mDesiredSpeed);
            return;
        }

        solver.Begin(mDesiredVelocity, mDesiredSpeed, mMaxSpeed, mRadius);
        foreach (var (other, _) in neighbours)
        {
            solver.Add(
                new VO(
                    other.WorkingPosition - WorkingPosition,
                    ObstacleApex(other),
                    mRadius + other.mRadius,
                    inverseHorizon,
                    inverseDeltaTime
                )
            );
        }

        var isBlocked = solver.BiasDesiredVelocity(ref mDesiredOffset);
        mDesiredVelocity = solver.DesiredVelocity;
        if (isBlocked)
        {
            var velocity = solver.GradientDescent(mCurrentVelocity);
            (CalculatedTargetPoint, CalculatedSpeed) = (
                WorkingPosition + velocity,
                FPMath.Min(velocity.Magnitude, mMaxSpeed)
            );
        }
        else
        {
            (CalculatedTargetPoint, CalculatedSpeed) = (WorkingPosition + mDesiredOffset, mDesiredSpeed);
        }
    }

    private bool IsWishClearOf(ReadOnlySpan<(AvoidanceAgent Agent, FP SqrDistance)> neighbours, FP inverseHorizon)
    {
        foreach (var (other, _) in neighbours)
        {
            if (
                !VO.IsClearlyShortOfTip(
                    other.WorkingPosition - WorkingPosition,
                    ObstacleApex(other),
                    mRadius + other.mRadius,
                    inverseHorizon,
                    mDesiredVelocity
                )
            )
            {
                return false;
            }
        }

        return true;
    }

    private void ClearNeighbours()
    {
        Array.Clear(mNeighbours);
        NeighbourCount = 0;
    }

    /// <summary>The more of the avoiding falls to this agent, the nearer the apex lies to the other's velocity.</summary>
    private FPVector2 ObstacleApex(AvoidanceAgent other)
    {
        var share = ShareAgainst(other);
        var otherOptimal = FPVector2.Lerp(other.mCurrentVelocity, other.mDesiredVelocity, 2 * share - 1);
        return FPVector2.Lerp(mCurrentVelocity, otherOptimal, share);
    }

    private FP ShareAgainst(AvoidanceAgent other)
    {
        if (other.mLocked)
        {
            return 1;
        }

        if (Priority <= 0 && other.Priority <= 0)
        {
            return FP.EN1 * 5;
        }

        // A whole quotient: between equals it is 0.
        var sum = Priority + other.Priority;
        return sum == 0 ? 0 : other.Priority / sum;
    }
}
