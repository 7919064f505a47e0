namespace Kelm.Battle;

/// <summary>Walks a character along its path corner by corner, by way of local avoidance when it takes part in that.</summary>
internal sealed class Pathfinder(EntityComponent owner, Action onTargetReached)
{
    private const float EndReachedDistance = 0.01f;
    private const float NegligibleSqrLength = 0.001f;

    private readonly NavPath mSearchResult = new();
    private readonly FunnelPath richPath = new();
    private Float3 destination;

    /// <summary>The wished velocity, on the ground.</summary>
    private Float3 velocity2D;
    private Float3 steeringTarget;
    private float distanceToSteeringTarget;
    private bool lastLeg;

    public bool canMove { get; set; }

    /// <summary>In world units a second.</summary>
    public float maxSpeed { get; set; }

    /// <summary>Walks away from the next corner instead of towards it.</summary>
    public bool isNegativeDirection { get; set; }

    /// <summary>Whether a walker that has lost its path looks for a new one.</summary>
    public bool canSearch { get; set; }

    /// <summary>Its path's end is the only corner left.</summary>
    public bool approachingPathEndpoint => lastLeg;

    public bool reachedEndOfPath => approachingPathEndpoint && distanceToSteeringTarget <= EndReachedDistance;

    /// <summary>False at the end of a path that only leads near the destination.</summary>
    public bool reachedDestination =>
        reachedEndOfPath
        && distanceToSteeringTarget + Float3.GroundDistance(richPath.ExactEnd, destination) <= EndReachedDistance;

    private EntityTransform Transform => owner.entity.transform;

    private CharRVOController? Avoidance => owner.entity.charRVOController is { Enable: true } rvo ? rvo : null;

    private Float3 FeetPosition => Float3.From(Transform.Position);

    public void Init(float speed)
    {
        canMove = canSearch = true;
        maxSpeed = speed;
        Teleport(Transform.Position, clearPath: false);
    }

    /// <summary>Puts the character on the nearest walkable spot; a cleared path is searched again from there.</summary>
    public void Teleport(FPVector3 position, bool clearPath)
    {
        Transform.SetPosition(PathfinderUtil.GetNearest(position) with { Y = position.Y });
        if (!clearPath || !richPath.HasPath)
        {
            return;
        }

        richPath.Clear();
        lastLeg = false;
        SearchPath(destination);
    }

    public void Reset()
    {
        richPath.Clear();
        destination = velocity2D = steeringTarget = default;
        maxSpeed = distanceToSteeringTarget = 0;
        canMove = isNegativeDirection = lastLeg = false;
    }

    /// <summary>A search that fails leaves the previous path in place.</summary>
    public void SearchPath(Float3 goal)
    {
        destination = goal;
        PathfinderUtil.IncreasePathFindingCount();
        if (NavMesh.Active?.Search.Find(FeetPosition, goal, mSearchResult, richPath.LocatedTriangle) != true)
        {
            return;
        }

        UseExactEnds(mSearchResult);
        richPath.Begin(mSearchResult);
        UpdateTarget();
    }

    public void Update()
    {
        if (!canMove || !richPath.HasPath)
        {
            return;
        }

        var position = UpdateTarget();
        velocity2D = (steeringTarget - position).OnGround.Normalized * maxSpeed;
        if (isNegativeDirection)
        {
            velocity2D = -velocity2D;
        }

        // An estimate: the corners in between are left out.
        var distanceToEnd = distanceToSteeringTarget + (richPath.ExactEnd - steeringTarget).Magnitude;
        var next = position + CalculateDeltaToMoveThisFrame(position, distanceToEnd);

        var facing = velocity2D.Normalized;
        if (facing.SqrMagnitude > NegligibleSqrLength)
        {
            Transform.SetRotation(facing.ToFP());
        }

        Transform.SetPosition(ClampToNavmesh(next).ToFP());
    }

    public FPVector3 GetMoveForward()
    {
        if (velocity2D == default)
        {
            SLogger.Warning("pathfinder velocity2D can not be zero.");
        }

        return velocity2D.Normalized.ToFP();
    }

    private static void UseExactEnds(NavPath path)
    {
        if (path.Points is [var only])
        {
            path.Points.Add(only);
        }

        path.Points[0] = path.ExactStart;
        path.Points[^1] = path.ExactEnd;
    }

    /// <summary>Picks the corner to steer for, reports an arrival, and answers the position held on the mesh.</summary>
    private Float3 UpdateTarget()
    {
        // Into the fields themselves: a new path's search sets them anew, and its corner is then the one to steer for.
        var position = richPath.Update(FeetPosition, out steeringTarget, out lastLeg, out var searchAgain);
        if (searchAgain && canSearch)
        {
            SearchPath(destination);
        }

        distanceToSteeringTarget = Float3.GroundDistance(steeringTarget, position);
        if (reachedEndOfPath && !richPath.Completed)
        {
            richPath.Complete();
            onTargetReached();
        }
        return position;
    }

    private Float3 CalculateDeltaToMoveThisFrame(Float3 position, float distanceToEnd)
    {
        if (Avoidance is not { } rvo)
        {
            return (velocity2D * (float)BattleTimer.DeltaTimeSec).ClampMagnitude(distanceToEnd);
        }

        var here = position.ToFP();
        var velocity = velocity2D.ToFP().XZ;
        rvo.SetTarget(
            here + FPVector2.ClampMagnitude(velocity, (FP)distanceToEnd).XOY,
            velocity.Magnitude,
            (FP)maxSpeed
        );
        return Float3.From(rvo.CalculateMovementDelta(here));
    }

    private Float3 ClampToNavmesh(Float3 position)
    {
        var correction = (richPath.Clamp(position) - position).OnGround;
        if (correction.SqrMagnitude <= NegligibleSqrLength)
        {
            return position;
        }

        Avoidance?.SetCollisionNormal(correction.ToFP());
        return position + correction;
    }
}
