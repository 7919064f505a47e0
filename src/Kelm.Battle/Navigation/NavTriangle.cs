using System.Runtime.CompilerServices;

namespace Kelm.Battle;

/// <summary>A walkable triangle, wound clockwise. Edge i runs from vertex i to the next.</summary>
public sealed class NavTriangle
{
    public const int Sides = 3;

    private readonly MeshPoint[] mVertices;
    private readonly int[] mVertexIndices;
    private readonly NavTriangle?[] mNeighbours = new NavTriangle?[Sides];
    private readonly int[] mNeighbourEdges = [-1, -1, -1];

    /// <summary>
    /// Whether the corners lie on one line. Such a triangle takes in the whole line; any other one lies within its
    /// bounds, which are quicker to test.
    /// </summary>
    private readonly bool mFlat;

    internal NavTriangle(int index, int[] vertexIndices, MeshPoint[] allVertices)
    {
        Index = index;
        mVertexIndices = vertexIndices;
        mVertices = Array.ConvertAll(vertexIndices, vertex => allVertices[vertex]);
        Min = new MeshPoint(mVertices.Min(v => v.X), mVertices.Min(v => v.Z));
        Max = new MeshPoint(mVertices.Max(v => v.X), mVertices.Max(v => v.Z));
        mFlat = MeshPoint.Cross(mVertices[0], mVertices[1], mVertices[2]) == 0;
    }

    public int Index { get; }

    /// <summary>Equal for triangles between which one can walk.</summary>
    public int Region { get; internal set; } = NavMesh.AnyRegion;

    public MeshPoint Min { get; }

    public MeshPoint Max { get; }

    /// <summary>Vertices are counted round the triangle: 3 is 0 again.</summary>
    public MeshPoint Vertex(int i) => mVertices[i % Sides];

    /// <summary>The mesh-wide index of a vertex, shared by all triangles that meet there.</summary>
    public int VertexIndex(int i) => mVertexIndices[i % Sides];

    public NavTriangle? Neighbour(int edge) => mNeighbours[edge];

    /// <summary>The triangle across an edge, and its own number for that edge.</summary>
    public NavTriangle? GetNeighborByEdge(int edge, out int neighbourEdge)
    {
        neighbourEdge = mNeighbourEdges[edge];
        return mNeighbours[edge];
    }

    /// <summary>Edges and corners count as inside.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Contains(MeshPoint p) =>
        (mFlat || (p.X >= Min.X && p.X <= Max.X && p.Z >= Min.Z && p.Z <= Max.Z)) && IsRightOfEveryEdge(p);

    /// <summary>The closest point that the triangle really contains: rounding can push the true one just outside.</summary>
    public MeshPoint ClosestPointOnNodeXZActually(MeshPoint p)
    {
        var closest = ClosestPoint(p);
        if (Contains(closest))
        {
            return closest;
        }

        for (var dx = -1; dx <= 1; dx++)
        {
            for (var dz = -1; dz <= 1; dz++)
            {
                var nudged = new MeshPoint(closest.X + dx, closest.Z + dz);
                if (Contains(nudged))
                {
                    return nudged;
                }
            }
        }
        return NearestVertex(closest);
    }

    private bool IsRightOfEveryEdge(MeshPoint p) =>
        MeshPoint.Cross(mVertices[0], mVertices[1], p) <= 0
        && MeshPoint.Cross(mVertices[1], mVertices[2], p) <= 0
        && MeshPoint.Cross(mVertices[2], mVertices[0], p) <= 0;

    internal MeshPoint ClosestPoint(MeshPoint p)
    {
        if (Contains(p))
        {
            return p;
        }

        var best = mVertices[0];
        for (var edge = 0; edge < Sides; edge++)
        {
            var candidate = MeshPoint.ClosestOnSegment(Vertex(edge), Vertex(edge + 1), p);
            if (MeshPoint.SqrDistance(candidate, p) < MeshPoint.SqrDistance(best, p))
            {
                best = candidate;
            }
        }
        return best;
    }

    internal long SqrDistanceToBounds(MeshPoint p) =>
        MeshPoint.SqrDistance(p, new MeshPoint(Math.Clamp(p.X, Min.X, Max.X), Math.Clamp(p.Z, Min.Z, Max.Z)));

    internal void Connect(int edge, NavTriangle neighbour, int neighbourEdge)
    {
        mNeighbours[edge] = neighbour;
        mNeighbourEdges[edge] = neighbourEdge;
    }

    private MeshPoint NearestVertex(MeshPoint p)
    {
        var best = mVertices[0];
        foreach (var vertex in mVertices)
        {
            if (MeshPoint.SqrDistance(vertex, p) <= MeshPoint.SqrDistance(best, p))
            {
                best = vertex;
            }
        }
        return best;
    }
}
