namespace Kelm.Battle;

/// <summary>Tells whether a straight line stays on the mesh. Grazing a wall or a corner counts as staying on it.</summary>
internal sealed class LineOfSight(int triangleCount)
{
    private readonly long[] mVisitedAt = new long[triangleCount];

    // The triangles of the last flood, in the order visited. They are the mesh's own, which outlives them, so a line
    // only sets the count back where a list cleared its references, a twentieth of a short line's time.
    private NavTriangle[] mVisited = new NavTriangle[16];
    private int mVisitedCount;
    private long mVisit;

    // Floods over the edges that the line touches. Each step keeps the covered piece of the line unbroken, so reaching
    // the far end proves the whole of it walkable, with no special cases for lines through vertices or along edges.
    public bool IsClear(NavLocation from, MeshPoint to)
    {
        mVisit++;
        mVisitedCount = 0;
        Visit(from.Triangle);
        for (var i = 0; i < mVisitedCount; i++)
        {
            var triangle = mVisited[i];
            if (triangle.Contains(to))
            {
                return true;
            }

            for (var edge = 0; edge < NavTriangle.Sides; edge++)
            {
                if (
                    triangle.Neighbour(edge) is { } neighbour
                    && mVisitedAt[neighbour.Index] != mVisit
                    && LeadsOn(triangle.Vertex(edge), triangle.Vertex(edge + 1), from.Point, to)
                )
                {
                    Visit(neighbour);
                }
            }
        }
        return false;
    }

    /// <summary>Where the line first leaves the mesh; none when it stays on it.</summary>
    public MeshPoint? FindExit(NavLocation from, MeshPoint to)
    {
        if (IsClear(from, to))
        {
            return null;
        }

        var exit = from.Point;
        foreach (var triangle in mVisited.AsSpan(0, mVisitedCount))
        {
            for (var edge = 0; edge < NavTriangle.Sides; edge++)
            {
                var (a, b) = (triangle.Vertex(edge), triangle.Vertex(edge + 1));
                if (
                    MeshPoint.Cross(a, b, to) > 0
                    && TouchesLine(a, b, from.Point, to)
                    && MeshPoint.IntersectionPoint(a, b, from.Point, to, out var crossing)
                    && MeshPoint.SqrDistance(crossing, to) < MeshPoint.SqrDistance(exit, to)
                )
                {
                    exit = triangle.ClosestPointOnNodeXZActually(crossing);
                }
            }
        }
        return exit;
    }

    private static bool TouchesLine(MeshPoint a, MeshPoint b, MeshPoint from, MeshPoint to) =>
        Math.Sign(MeshPoint.Cross(from, to, a)) * Math.Sign(MeshPoint.Cross(from, to, b)) <= 0;

    private static bool LeadsOn(MeshPoint a, MeshPoint b, MeshPoint from, MeshPoint to)
    {
        // From a vertex the way may lie on any side, also behind the edge.
        if (a == from || b == from)
        {
            return true;
        }

        return MeshPoint.Cross(a, b, to) >= 0 && TouchesLine(a, b, from, to);
    }

    private void Visit(NavTriangle triangle)
    {
        mVisitedAt[triangle.Index] = mVisit;
        if (mVisitedCount == mVisited.Length)
        {
            Array.Resize(ref mVisited, mVisited.Length * 2);
        }
        mVisited[mVisitedCount++] = triangle;
    }
}
