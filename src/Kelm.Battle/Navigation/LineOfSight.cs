namespace Kelm.Battle;

/// <summary>Tells whether a straight line stays on the mesh. Grazing a wall or a corner counts as staying on it.</summary>
internal sealed class LineOfSight(int triangleCount)
{
    private readonly long[] mVisitedAt = new long[triangleCount];
    private readonly List<NavTriangle> mVisited = [];
    private long mVisit;

    // Floods over the edges that the line touches. Each step keeps the covered piece of the line unbroken, so reaching
    // the far end proves the whole of it walkable, with no special cases for lines through vertices or along edges.
    public bool IsClear(NavLocation from, MeshPoint to)
    {
        mVisit++;
        mVisited.Clear();
        Visit(from.Triangle);
        for (var i = 0; i < mVisited.Count; i++)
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
        foreach (var triangle in mVisited)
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
        mVisited.Add(triangle);
    }
}
