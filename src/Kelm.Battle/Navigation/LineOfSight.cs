namespace Kelm.Battle;

/// <summary>Tells whether a straight line stays on the mesh. Grazing a wall or a corner counts as staying on it.</summary>
internal sealed class LineOfSight(int triangleCount)
{
    private readonly long[] mVisitedAt = new long[triangleCount];
    private readonly Stack<NavTriangle> mPending = new();
    private long mVisit;

    // Floods over the edges that the line touches. Each step keeps the covered piece of the line unbroken, so reaching
    // the far end proves the whole of it walkable, with no special cases for lines through vertices or along edges.
    public bool IsClear(NavLocation from, MeshPoint to)
    {
        mVisit++;
        mPending.Clear();
        Visit(from.Triangle);
        while (mPending.TryPop(out var triangle))
        {
            if (triangle.Contains(to))
                return true;

            for (var edge = 0; edge < NavTriangle.Sides; edge++)
            {
                if (
                    triangle.Neighbour(edge) is { } neighbour
                    && mVisitedAt[neighbour.Index] != mVisit
                    && LeadsOn(triangle.Vertex(edge), triangle.Vertex(edge + 1), from.Point, to)
                )
                    Visit(neighbour);
            }
        }
        return false;
    }

    private static bool LeadsOn(MeshPoint a, MeshPoint b, MeshPoint from, MeshPoint to)
    {
        // From a vertex the way may lie on any side, also behind the edge.
        if (a == from || b == from)
            return true;
        return MeshPoint.Cross(a, b, to) >= 0
            && Math.Sign(MeshPoint.Cross(from, to, a)) * Math.Sign(MeshPoint.Cross(from, to, b)) <= 0;
    }

    private void Visit(NavTriangle triangle)
    {
        mVisitedAt[triangle.Index] = mVisit;
        mPending.Push(triangle);
    }
}
