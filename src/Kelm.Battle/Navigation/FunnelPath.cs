namespace Kelm.Battle;

/// <summary>A path being walked: gives the next corners from wherever the walker is, and keeps it on the mesh.</summary>
public sealed class FunnelPath
{
    /// <summary>A walker further than this from where its last step left it has been moved by something else.</summary>
    private const float MaxDrift = 0.1f;

    private readonly List<Float3> mPoints = [];
    private NavMesh? mMesh;
    private int mRegion;
    private int mNext;
    private Float3 mLastPosition;
    private bool mFresh;

    // The last point looked up, and what was found there: a walker's frame most often begins where its last step was
    // held on the mesh. A mesh never changes, so the answer holds for as long as the mesh and the region do.
    private NavMesh? mLocatedOn;
    private int mLocatedRegion;
    private MeshPoint mLocatedPoint;
    private NavLocation? mLocated;

    /// <summary>Stays true once the path is completed.</summary>
    public bool HasPath => mMesh is not null;

    public bool Completed { get; private set; }

    public Float3 ExactEnd => mPoints[^1];

    /// <summary>The triangle under the point looked up last, on whatever mesh that was.</summary>
    public NavTriangle? LocatedTriangle => mLocated?.Triangle;

    /// <summary>
    /// Starts on a path of at least two points. The last lookup is kept: a new path most often begins where the walker
    /// was last found, on the same mesh, and the lookup's answer holds on it whatever the path.
    /// </summary>
    public void Begin(NavPath path)
    {
        mPoints.Clear();
        Completed = false;
        mPoints.AddRange(path.Points);
        mMesh = path.Mesh;
        mRegion = path.Region;
        mNext = 1;
        mLastPosition = path.RequestedStart;
        mFresh = true;
    }

    public void Complete() => Completed = true;

    public void Clear()
    {
        mPoints.Clear();
        mMesh = mLocatedOn = null;
        mLocated = null;
        Completed = false;
    }

    /// <summary>
    /// Gives the next corner, and whether it is the path's end, and returns the position held on the mesh. A walker
    /// that has lost the path must search again and is left where it is. A fresh path is never lost.
    /// </summary>
    public Float3 Update(Float3 position, out Float3 corner, out bool lastLeg, out bool searchAgain)
    {
        var clamped = position;
        var onPath =
            mMesh == NavMesh.Active
            && Float3.GroundDistance(position, mLastPosition) <= MaxDrift
            && Advance(ref clamped);
        searchAgain = !onPath && !mFresh;
        mFresh = false;
        corner = mPoints[mNext];
        lastLeg = mNext + 1 == mPoints.Count;
        return onPath ? clamped : position;
    }

    /// <summary>The nearest place to a step's end from which the path can go on, at the same height.</summary>
    public Float3 Clamp(Float3 position)
    {
        Locate(ref position);
        return mLastPosition = position;
    }

    /// <summary>Drops the corners that are no longer in the way; false when the next one is out of sight or behind.</summary>
    private bool Advance(ref Float3 position)
    {
        if (mMesh is null || Locate(ref position) is not { } here)
        {
            return false;
        }

        var before = mNext;
        while (mNext + 1 < mPoints.Count && mMesh.Search.CanWalkStraight(here, MeshPoint.From(mPoints[mNext + 1])))
        {
            mNext++;
        }

        return mNext != before
            || (!HasOvershot(position) && mMesh.Search.CanWalkStraight(here, MeshPoint.From(mPoints[mNext])));
    }

    // Turning back for a corner would overshoot it again, for ever.
    private bool HasOvershot(Float3 position)
    {
        var corner = mPoints[mNext];
        return mNext + 1 < mPoints.Count && Float3.Dot(corner - position, corner - mPoints[mNext - 1]) < 0;
    }

    private NavLocation? Locate(ref Float3 position)
    {
        var point = MeshPoint.From(position);
        if (mMesh is null)
        {
            return null;
        }

        if (mLocatedOn != mMesh || mLocatedRegion != mRegion || mLocatedPoint != point)
        {
            // Most steps end inside the triangle where the last one began.
            mLocated =
                mLocatedOn == mMesh && mLocatedRegion == mRegion && mLocated is { } last
                    ? mMesh.Nearest(point, mRegion, last.Triangle)
                    : mMesh.Nearest(point, mRegion);
            (mLocatedOn, mLocatedRegion, mLocatedPoint) = (mMesh, mRegion, point);
        }

        var location = mLocated;
        if (location is { } found && found.Point != point)
        {
            position = found.Point.ToFloat() with { Y = position.Y };
        }

        return location;
    }
}
