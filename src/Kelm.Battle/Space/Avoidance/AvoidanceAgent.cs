namespace Kelm.Battle;

/// <summary>
/// One body in local avoidance. What its owner sets takes effect at the agent's next turn; until then the others see
/// the working copies of its last one.
/// </summary>
public sealed class AvoidanceAgent
{
    private const int MaxNeighbours = 2;

    /// <summary>How many seconds ahead an agent looks.</summary>
    private static readonly FP TimeHorizon = 2;

    private readonly List<(AvoidanceAgent Agent, FP SqrDistance)> mNeighbours = new(MaxNeighbours + 1);
    private FPVector2 mNextTargetPoint;
    private FP mNextDesiredSpeed;
    private FP mNextMaxSpeed;
    private FPVector2 mCollisionNormal;
    private FP mRadius;
    private FP mDesiredSpeed;
    private FP mMaxSpeed;
    private FPVector2 mCurrentVelocity;
    private FPVector2 mDesiredOffset;

    public FPVector2 Position { get; set; }

    public FP Radius { get; set; }

    /// <summary>Runs at the start of every frame, to bring the position up to date.</summary>
    public Action? PreCalculationCallback { get; init; }

    public FPVector2 CalculatedTargetPoint { get; private set; }

    public FP CalculatedSpeed { get; private set; }

    internal FPVector2 WorkingPosition { get; private set; }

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
        mNeighbours.Clear();
        Next = null;
        Position = WorkingPosition = CalculatedTargetPoint = FPVector2.Zero;
        mNextTargetPoint = mCollisionNormal = mCurrentVelocity = mDesiredOffset = FPVector2.Zero;
        Radius = CalculatedSpeed = mNextDesiredSpeed = mNextMaxSpeed = mRadius = mDesiredSpeed = mMaxSpeed = 0;
    }

    internal void BufferSwitch()
    {
        (WorkingPosition, mRadius, mDesiredSpeed, mMaxSpeed) = (Position, Radius, mNextDesiredSpeed, mNextMaxSpeed);
        mDesiredOffset = mNextTargetPoint - Position;
        mCurrentVelocity = (CalculatedTargetPoint - Position).Normalized * CalculatedSpeed;
        if (mCollisionNormal == FPVector2.Zero)
            return;

        var normal = mCollisionNormal.Normalized;
        var intoWall = FPVector2.Dot(mCurrentVelocity, normal);
        if (intoWall < 0)
            mCurrentVelocity -= normal * intoWall;
        mCollisionNormal = FPVector2.Zero;
    }

    internal void CalculateNeighbours(AvoidanceQuadtree quadtree)
    {
        mNeighbours.Clear();
        quadtree.Query(this);
    }

    /// <summary>How far away an agent of that speed can be and still matter.</summary>
    internal FP ReachAgainst(FP otherSpeed) => FPMath.Max((otherSpeed + mMaxSpeed) * TimeHorizon, mRadius) + mRadius;

    /// <summary>Keeps the nearest agents in range; of two equally near ones, the first offered.</summary>
    internal void InsertAgentNeighbour(AvoidanceAgent other, FP rangeSq)
    {
        var distance = FPVector2.DistanceSquared(other.WorkingPosition, WorkingPosition);
        if (other == this || distance >= rangeSq)
            return;

        var place = mNeighbours.Count;
        while (place > 0 && distance < mNeighbours[place - 1].SqrDistance)
            place--;
        if (place == MaxNeighbours)
            return;

        mNeighbours.Insert(place, (other, distance));
        if (mNeighbours.Count > MaxNeighbours)
            mNeighbours.RemoveAt(MaxNeighbours);
    }

    internal void CalculateVelocity(VelocitySolver solver, FP inverseDeltaTime)
    {
        solver.Begin(mDesiredOffset.Normalized * mDesiredSpeed, mDesiredSpeed, mMaxSpeed, mRadius);

        // All agents rank alike and none counts on another to give way, so each obstacle lies round its own velocity.
        foreach (var (other, _) in mNeighbours)
            solver.Add(
                new VO(
                    other.WorkingPosition - WorkingPosition,
                    mCurrentVelocity,
                    mRadius + other.mRadius,
                    FP._1 / TimeHorizon,
                    inverseDeltaTime
                )
            );

        if (solver.BiasDesiredVelocity(ref mDesiredOffset))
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
}
