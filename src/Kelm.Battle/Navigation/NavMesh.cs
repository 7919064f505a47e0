using Google.Protobuf;
using Kelm.Navigation;

namespace Kelm.Battle;

/// <summary>
/// The walkable ground. A mesh never changes, so any thread may query it; switching a wall makes a new one. Ties go to
/// the lowest triangle index.
/// </summary>
public sealed class NavMesh
{
    public const int AnyRegion = -1;

    private static volatile NavMesh? sActive;

    private readonly NavMeshData mData;
    private readonly int[] mRaisedWalls;
    private readonly NavTriangle[] mTriangles;
    private readonly TriangleBuckets mBuckets;
    private NavPathSearch? mSearch;

    private NavMesh(NavMeshData data, int[] raisedWalls)
    {
        mData = data;
        mRaisedWalls = raisedWalls;
        mTriangles = NavMeshBuilder.Build(data, raisedWalls);
        mBuckets = new TriangleBuckets(mTriangles);
    }

    /// <summary>The running battle's mesh.</summary>
    public static NavMesh? Active
    {
        get => sActive;
        set => sActive = value;
    }

    internal ReadOnlySpan<NavTriangle> Triangles => mTriangles;

    /// <summary>The path search over this mesh. Unlike the queries, it belongs to the battle thread.</summary>
    public NavPathSearch Search => mSearch ??= new NavPathSearch(this, mTriangles);

    /// <exception cref="InvalidDataException">The bytes are not a sound mesh.</exception>
    public static NavMesh Load(byte[] bytes)
    {
        try
        {
            return new NavMesh(NavMeshData.Parser.ParseFrom(bytes), []);
        }
        catch (InvalidProtocolBufferException error)
        {
            throw new InvalidDataException("The nav-mesh does not parse.", error);
        }
    }

    /// <summary>This mesh with the ground under a wall cut out, or given back.</summary>
    public NavMesh WithWall(int wallId, bool raised)
    {
        if (mRaisedWalls.Contains(wallId) == raised)
        {
            return this;
        }

        return new NavMesh(mData, raised ? [.. mRaisedWalls, wallId] : Array.FindAll(mRaisedWalls, id => id != wallId));
    }

    public NavTriangle? TriangleAt(MeshPoint point, int region = AnyRegion)
    {
        foreach (ref readonly var candidate in mBuckets.At(point))
        {
            if ((region == AnyRegion || candidate.Region == region) && candidate.Outline.Contains(point))
            {
                return candidate.Triangle;
            }
        }
        return null;
    }

    /// <summary>
    /// The same as <see cref="Nearest(MeshPoint, int)"/>, found without a search where the point lies strictly inside
    /// <paramref name="near"/>, a triangle of this mesh in the region that no other triangle reaches into.
    /// </summary>
    public NavLocation? Nearest(MeshPoint point, int region, NavTriangle near) =>
        near.HoldsItsInsideAlone
        && near.Outline.ContainsStrictly(point)
        && IsIn(near, region)
        && (uint)near.Index < (uint)mTriangles.Length
        && mTriangles[near.Index] == near
            ? new NavLocation(near, point)
            : Nearest(point, region);

    /// <summary>The nearest walkable point however far it is; none only for an empty mesh.</summary>
    public NavLocation? Nearest(MeshPoint point, int region = AnyRegion)
    {
        if (TriangleAt(point, region) is { } under)
        {
            return new NavLocation(under, point);
        }

        NavTriangle? best = null;
        var bestDistance = long.MaxValue;
        foreach (var triangle in mTriangles)
        {
            if (!IsIn(triangle, region) || triangle.SqrDistanceToBounds(point) >= bestDistance)
            {
                continue;
            }

            var distance = MeshPoint.SqrDistance(triangle.ClosestPoint(point), point);
            if (distance < bestDistance)
            {
                (best, bestDistance) = (triangle, distance);
            }
        }
        return best is null ? null : new NavLocation(best, best.ClosestPointOnNodeXZActually(point));
    }

    private static bool IsIn(NavTriangle triangle, int region) => region == AnyRegion || triangle.Region == region;
}
