namespace Kelm.Battle;

/// <summary>
/// Finds shortest paths by A* over the wall corners that see each other. The paths are exact whatever the shape of the
/// triangles, so a walker that asks again every frame never wavers between two routes.
/// </summary>
public sealed class NavPathSearch
{
    private readonly NavMesh mMesh;
    private readonly NavCorner[] mCorners;
    private readonly LineOfSight mSight;
    private readonly PriorityQueue<Step, (long Estimate, int Order)> mOpen = new();
    private int mSteps;
    private long mSearch;

    internal NavPathSearch(NavMesh mesh, NavTriangle[] triangles)
    {
        mMesh = mesh;
        mCorners = NavCorner.FindAll(triangles);
        mSight = new LineOfSight(triangles.Length);
    }

    public bool CanWalkStraight(NavLocation from, MeshPoint to) => mSight.IsClear(from, to);

    public MeshPoint? FindExit(NavLocation from, MeshPoint to) => mSight.FindExit(from, to);

    /// <summary>
    /// Ends off the mesh snap to it; a goal out of reach becomes the nearest point that can be reached. The start is
    /// looked up from <paramref name="nearStart"/> and the goal from where the path's last search ended, which answers
    /// the same as a search of the mesh and most often sooner.
    /// </summary>
    public bool Find(Float3 start, Float3 goal, NavPath path, NavTriangle? nearStart = null)
    {
        var nearGoal = path.Mesh == mMesh ? path.EndTriangle : null;
        path.Mesh = null;
        path.EndTriangle = null;
        path.Points.Clear();
        if (Nearest(MeshPoint.From(start), NavMesh.AnyRegion, nearStart) is not { } from)
        {
            return false;
        }

        if (Nearest(MeshPoint.From(goal), from.Triangle.Region, nearGoal) is not { } to)
        {
            return false;
        }

        NavCorner? bend = null;
        if (!mSight.IsClear(from, to.Point) && (bend = FindLastBend(from, to.Point)) is null)
        {
            return false;
        }

        if (to.Point != from.Point)
        {
            path.Points.Add(to.Point.ToFloat());
        }

        for (; bend is not null; bend = bend.Previous)
        {
            path.Points.Add(bend.Point.ToFloat());
        }

        path.Points.Add(from.Point.ToFloat());
        path.Points.Reverse();

        path.Mesh = mMesh;
        path.EndTriangle = to.Triangle;
        path.Region = from.Triangle.Region;
        path.RequestedStart = start;
        path.ExactStart = Exact(start, from);
        path.ExactEnd = Exact(goal, to);
        return true;
    }

    private NavLocation? Nearest(MeshPoint point, int region, NavTriangle? near) =>
        near is null ? mMesh.Nearest(point, region) : mMesh.Nearest(point, region, near);

    private static Float3 Exact(Float3 wanted, NavLocation found) =>
        MeshPoint.From(wanted) == found.Point ? wanted.OnGround : found.Point.ToFloat();

    // Rounded up, so that two legs never cost less than the straight line.
    private static long Distance(MeshPoint a, MeshPoint b) =>
        (long)Math.Ceiling(Math.Sqrt(MeshPoint.SqrDistance(a, b)));

    private NavCorner? FindLastBend(NavLocation start, MeshPoint goal)
    {
        mSearch++;
        mSteps = 0;
        mOpen.Clear();
        foreach (var corner in mCorners)
        {
            if (corner.Location.Triangle.Region == start.Triangle.Region && corner.IsTangentFrom(start.Point))
            {
                Open(new Step(corner, null, Distance(start.Point, corner.Point)), goal);
            }
        }

        while (mOpen.TryDequeue(out var step, out _))
        {
            var corner = step.Corner;
            // Sight from the start is tested this late because most corners never come up.
            if (corner.SettledAt == mSearch || (step.Previous is null && !mSight.IsClear(start, corner.Point)))
            {
                continue;
            }

            corner.SettledAt = mSearch;
            corner.Previous = step.Previous;
            if (mSight.IsClear(corner.Location, goal))
            {
                return corner;
            }

            foreach (var next in corner.Links ??= FindLinks(corner))
            {
                if (next.SettledAt != mSearch)
                {
                    Open(new Step(next, corner, step.Cost + Distance(corner.Point, next.Point)), goal);
                }
            }
        }
        return null;
    }

    private void Open(Step step, MeshPoint goal) =>
        mOpen.Enqueue(step, (step.Cost + Distance(step.Corner.Point, goal), mSteps++));

    private NavCorner[] FindLinks(NavCorner from) =>
        Array.FindAll(mCorners, to =>
            to != from
            && to.Location.Triangle.Region == from.Location.Triangle.Region
            && to.IsTangentFrom(from.Point)
            && from.IsTangentFrom(to.Point)
            && mSight.IsClear(from.Location, to.Point)
        );

    private readonly record struct Step(NavCorner Corner, NavCorner? Previous, long Cost);
}
