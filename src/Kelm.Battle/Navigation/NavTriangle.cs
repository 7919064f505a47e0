using System.Runtime.CompilerServices;

namespace Kelm.Battle;

/// <summary>A walkable triangle, wound clockwise. Edge i runs from vertex i to the next.</summary>
public sealed class NavTriangle
{
    public const int Sides = 3;

    // Kept inside the triangle itself, as the outline is: a walk over the mesh reads one object a triangle.
    private readonly Three<MeshPoint> mVertices;
    private readonly Three<int> mVertexIndices;
    private Three<NavTriangle?> mNeighbours;
    private Three<int> mNeighbourEdges;

    /// <summary>What <see cref="Contains"/> reads.</summary>
    internal readonly TriangleOutline Outline;

    internal NavTriangle(int index, int[] vertexIndices, MeshPoint[] allVertices)
    {
        Index = index;
        for (var i = 0; i < Sides; i++)
        {
            mVertexIndices[i] = vertexIndices[i];
            mVertices[i] = allVertices[vertexIndices[i]];
            mNeighbourEdges[i] = -1;
        }

        Outline = new TriangleOutline(mVertices[0], mVertices[1], mVertices[2]);
    }

    public int Index { get; }

    /// <summary>Equal for triangles between which one can walk.</summary>
    public int Region { get; internal set; } = NavMesh.AnyRegion;

    /// <summary>No other triangle of the mesh holds a point strictly inside this one.</summary>
    internal bool HoldsItsInsideAlone { get; set; }

    public MeshPoint Min => Outline.Min;

    public MeshPoint Max => Outline.Max;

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
    public bool Contains(MeshPoint p) => Outline.Contains(p);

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
        foreach (var vertex in (ReadOnlySpan<MeshPoint>)mVertices)
        {
            if (MeshPoint.SqrDistance(vertex, p) <= MeshPoint.SqrDistance(best, p))
            {
                best = vertex;
            }
        }
        return best;
    }

    [InlineArray(Sides)]
    private struct Three<T>
    {
        private T mFirst;
    }
}

/// <summary>A triangle's corners and bounds: all that a test of whether it holds a point reads, in one piece.</summary>
internal readonly struct TriangleOutline(MeshPoint a, MeshPoint b, MeshPoint c)
{
    public readonly MeshPoint Min = new(Math.Min(a.X, Math.Min(b.X, c.X)), Math.Min(a.Z, Math.Min(b.Z, c.Z)));
    public readonly MeshPoint Max = new(Math.Max(a.X, Math.Max(b.X, c.X)), Math.Max(a.Z, Math.Max(b.Z, c.Z)));

    /// <summary>
    /// Whether the corners lie on one line. Such a triangle takes in the whole line; any other one lies within its
    /// bounds, which are quicker to test.
    /// </summary>
    public readonly bool IsFlat = MeshPoint.Cross(a, b, c) == 0;

    private readonly MeshPoint mA = a;
    private readonly MeshPoint mB = b;
    private readonly MeshPoint mC = c;

    /// <summary>Edges and corners count as inside.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Contains(MeshPoint p) =>
        (IsFlat || (p.X >= Min.X && p.X <= Max.X && p.Z >= Min.Z && p.Z <= Max.Z))
        && MeshPoint.Cross(mA, mB, p) <= 0
        && MeshPoint.Cross(mB, mC, p) <= 0
        && MeshPoint.Cross(mC, mA, p) <= 0;

    /// <summary>Off every edge and corner; never true of a flat outline.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool ContainsStrictly(MeshPoint p) =>
        MeshPoint.Cross(mA, mB, p) < 0 && MeshPoint.Cross(mB, mC, p) < 0 && MeshPoint.Cross(mC, mA, p) < 0;

    /// <summary>
    /// Whether no point strictly inside this outline is one that <paramref name="other"/> contains: the line along an
    /// edge of one has the other wholly on or beyond it. A flat outline contains the whole of its line, past its
    /// corners, so only the line along one of its own edges, where the two ends differ, can part it from another.
    /// </summary>
    public bool IsApartFrom(in TriangleOutline other) =>
        (!other.IsFlat && (other.LiesBeyond(mA, mB) || other.LiesBeyond(mB, mC) || other.LiesBeyond(mC, mA)))
        || (other.mA != other.mB && LiesBeyond(other.mA, other.mB))
        || (other.mB != other.mC && LiesBeyond(other.mB, other.mC))
        || (other.mC != other.mA && LiesBeyond(other.mC, other.mA));

    // All three corners on the line from a to b or left of it: an outline wound clockwise holds nothing left of an edge.
    private bool LiesBeyond(MeshPoint a, MeshPoint b) =>
        MeshPoint.Cross(a, b, mA) >= 0 && MeshPoint.Cross(a, b, mB) >= 0 && MeshPoint.Cross(a, b, mC) >= 0;
}
