/*
 * Works out where a move ends on the mesh. Move resets the shared state and calls MoveFromNode,
 * which steps from triangle to triangle and lets MoveFromVertex choose the way when a leg begins
 * on a vertex. At a wall MoveAlongEdge takes over, and where the slide outruns the edge it passes
 * the rest to the next triangle or edge. These methods call each other in turn, so the step count
 * and the checked triangles belong to the whole move and are reset only in Move.
 */
namespace Kelm.Battle;

/// <summary>
/// Traces a straight move through the triangles and spends what is left of it sliding along the wall that it meets.
/// Not safe for two threads at once.
/// </summary>
internal sealed class NavSlide
{
    private const int Sides = NavTriangle.Sides;
    private const int NoEdge = -1;

    /// <summary>Far more than any move needs; stops one that circles a corner without getting anywhere.</summary>
    private const int MaxSteps = 512;

    private readonly List<NodeInfo> mListNodes = new(4);
    /// <summary>
    /// Triangles that a slide has left at a corner. MoveFromVertex passes over them, so that the
    /// move does not turn back into one.
    /// </summary>
    private readonly List<NavTriangle> mCheckedNodes = [];
    private int mSteps;

    /// <summary>
    /// An end returned as it was given keeps its height; one worked out on the mesh has height 0.
    /// </summary>
    public Float3 Move(NavTriangle node, Float3 start, Float3 dest)
    {
        mCheckedNodes.Clear();
        mSteps = 0;
        return MoveFromNode(node, NoEdge, start, dest);
    }

    private Float3 MoveFromNode(NavTriangle node, int startEdge, Float3 start, Float3 dest)
    {
        var s = MeshPoint.From(start);
        var d = MeshPoint.From(dest);
        while (mSteps++ < MaxSteps)
        {
            var edgeCount = 2;
            if (IsVertex(node, s, out var vertex))
            {
                if (MoveFromVertex(ref node, vertex, start, dest, ref edgeCount, ref startEdge) is { } finished)
                {
                    return finished;
                }
            }

            // After a crossing the entry edge is left out: entered over edge 2, startEdge is 3,
            // and edges 3 and 4 wrap to 0 and 1. From a vertex only the edge facing it is tested.
            var edge =
                startEdge == NoEdge
                    ? EdgeIntersect(node, s, d, 0, Sides)
                    : EdgeIntersect(node, s, d, startEdge, edgeCount);
            if (edge == NoEdge)
            {
                // SegmentsIntersect counts a point on an edge as inside, so a move that ends on an
                // edge crosses nothing and ends here.
                if (node.Contains(d))
                {
                    return dest;
                }

                edge = GetColinearEdge(node, s, d);
                return edge == NoEdge ? start : MoveAlongEdge(node, edge, start, dest, tryAnotherEdge: true);
            }

            if (node.GetNeighborByEdge(edge, out var shared) is not { } neighbour)
            {
                return MoveAlongEdge(node, edge, start, dest, tryAnotherEdge: true);
            }

            (node, startEdge) = (neighbour, shared + 1);
        }
        // Out of steps, the walker stays where this leg began, which after a slide is the last
        // corner reached.
        return start;
    }

    /// <summary>
    /// Leaves a corner through the triangle whose wedge holds the direction, answering null; or else finishes the move
    /// along the best-aligned edge.
    /// </summary>
    private Float3? MoveFromVertex(
        ref NavTriangle node,
        int vertex,
        Float3 start,
        Float3 dest,
        ref int edgeCount,
        ref int startEdge
    )
    {
        mListNodes.Clear();
        GetAllNodesByVert(node, node.VertexIndex(vertex));

        var d = MeshPoint.From(dest);
        for (var i = mListNodes.Count - 1; i >= 0; i--)
        {
            var info = mListNodes[i];
            // The wedge's bounds are strict, so a way straight along an edge fits no wedge and is
            // left to the cosine search below.
            if (!mCheckedNodes.Contains(info.Node) && info.WedgeHolds(d))
            {
                (node, startEdge, edgeCount) = (info.Node, (info.Vi + 1) % Sides, 1);
                return null;
            }
        }

        NavTriangle? bestNode = null;
        var bestEdge = NoEdge;
        // Lower than any cosine, so the first unchecked triangle is taken; on a tie the earlier
        // one stays.
        FP bestCos = -2;
        foreach (var info in mListNodes)
        {
            if (mCheckedNodes.Contains(info.Node))
            {
                continue;
            }

            var cos = (FP)info.GetCosAngle(dest, out var edge);
            if (cos > bestCos)
            {
                (bestNode, bestEdge, bestCos) = (info.Node, edge, cos);
            }
        }
        // MoveAlongEdge may lead to a refill of mListNodes, so the loops over it must be finished
        // by now. With no triangle left to try, null lets the caller go on with node and edges
        // unchanged.
        return bestNode is null ? null : MoveAlongEdge(bestNode, bestEdge, start, dest, tryAnotherEdge: true);
    }

    /// <summary>Spends the whole length of the move along the edge, not only its projection.</summary>
    private Float3 MoveAlongEdge(NavTriangle node, int edge, Float3 start, Float3 dest, bool tryAnotherEdge)
    {
        var (v0, v1) = (node.Vertex(edge), node.Vertex(edge + 1));
        // A move parallel to the edge, such as one along its own line, has no crossing to slide
        // from and ends on this triangle.
        if (!MeshPoint.IntersectionPoint(v0, v1, MeshPoint.From(start), MeshPoint.From(dest), out var crossing))
        {
            return node.ClosestPointOnNodeXZActually(MeshPoint.From(dest)).ToFloat();
        }

        var (p0, p1, hit) = (v0.ToFloat(), v1.ToFloat(), crossing.ToFloat());
        var direction = (p1 - p0).Normalized;
        var move = dest - start;
        // Signed along the edge: positive towards v1, also for a move at right angles to the wall.
        var along = Float3.Dot(direction, move) >= 0 ? move.Magnitude : -move.Magnitude;
        var back = (p0 - hit).Magnitude;
        var forward = (p1 - hit).Magnitude;
        // With 4 back and 6 forward, a move of 5 ends on this edge, while 8 reaches p1 with 2 left
        // over and -7 reaches p0 with -3 left over.
        if (-back <= along && along <= forward)
        {
            var slid = hit + direction * along;
            var point = MeshPoint.From(slid);
            // Rounding to a mesh point can put the end just outside the triangle.
            return node.Contains(point) ? slid : node.ClosestPointOnNodeXZActually(point).ToFloat();
        }

        // The next edge is the other one at that corner: edge 0 meets edge 2 at p0 and edge 1 at
        // p1.
        var (corner, nextEdge, rest) =
            along < -back ? (p0, (edge + 2) % Sides, along + back) : (p1, (edge + 1) % Sides, along - forward);
        var over = direction * rest;
        if (node.GetNeighborByEdge(nextEdge, out var shared) is { } neighbour)
        {
            mCheckedNodes.Add(node);
            return MoveFromNode(neighbour, shared, corner, corner + over);
        }
        // Both edges are walls here. The slide turns onto the second only if what is left points
        // along it, and not twice running, or it could bounce between the two.
        if (tryAnotherEdge && Float3.Dot((node.Vertex(edge + 2).ToFloat() - corner).Normalized, over) > 0)
        {
            mCheckedNodes.Add(node);
            return MoveAlongEdge(node, nextEdge, corner, corner + over, tryAnotherEdge: false);
        }
        return corner;
    }

    private void GetAllNodesByVert(NavTriangle node, int vertexIndex)
    {
        // The list doubles as the visited set that ends the recursion.
        foreach (var listed in mListNodes)
        {
            if (listed.Node == node)
            {
                return;
            }
        }

        for (var vi = 0; vi < Sides; vi++)
        {
            // Going on only from triangles that hold the vertex keeps the walk in the ring round
            // it. Vertices are matched by index, not by place.
            if (node.VertexIndex(vi) != vertexIndex)
            {
                continue;
            }

            mListNodes.Add(new NodeInfo(node, vi));
            for (var edge = 0; edge < Sides; edge++)
            {
                if (node.Neighbour(edge) is { } neighbour)
                {
                    GetAllNodesByVert(neighbour, vertexIndex);
                }
            }
        }
    }

    private static bool IsVertex(NavTriangle node, MeshPoint point, out int vertex)
    {
        for (vertex = 0; vertex < Sides; vertex++)
        {
            if (node.Vertex(vertex) == point)
            {
                return true;
            }
        }
        return false;
    }

    private static int EdgeIntersect(NavTriangle node, MeshPoint s, MeshPoint d, int firstEdge, int count)
    {
        for (var edge = firstEdge; edge < firstEdge + count; edge++)
        {
            if (MeshPoint.SegmentsIntersect(node.Vertex(edge), node.Vertex(edge + 1), s, d))
            {
                return edge % Sides;
            }
        }
        return NoEdge;
    }

    private static int GetColinearEdge(NavTriangle node, MeshPoint s, MeshPoint d)
    {
        for (var edge = 0; edge < Sides; edge++)
        {
            var (a, b) = (node.Vertex(edge), node.Vertex(edge + 1));
            // Cross is exact on whole coordinates, so a line even one step off the edge does not
            // count.
            if (MeshPoint.Cross(a, b, s) == 0 && MeshPoint.Cross(a, b, d) == 0)
            {
                return edge;
            }
        }
        return NoEdge;
    }

    /// <summary>One triangle round a shared vertex, which is its vertex <paramref name="Vi"/>.</summary>
    private readonly record struct NodeInfo(NavTriangle Node, int Vi)
    {
        private MeshPoint V0 => Node.Vertex(Vi);
        private MeshPoint V1 => Node.Vertex(Vi + 1);
        private MeshPoint V2 => Node.Vertex(Vi + 2);

        /// <summary>
        /// The wedge lies left of V0-V2 and right of V0-V1, and the far edge sets no limit: with V0
        /// (0,0), V1 (0,1) and V2 (1,0) it holds (5,5).
        /// </summary>
        public bool WedgeHolds(MeshPoint p) => MeshPoint.Cross(V0, V2, p) > 0 && MeshPoint.Cross(V0, V1, p) < 0;

        /// <summary>The cosine between the way to the destination and the better aligned of the corner's two edges.</summary>
        public float GetCosAngle(Float3 dest, out int edge)
        {
            var corner = V0.ToFloat();
            var way = (dest - corner).Normalized;
            var first = Float3.Dot(way, (V1.ToFloat() - corner).Normalized);
            var second = Float3.Dot(way, (V2.ToFloat() - corner).Normalized);
            // V0-V1 is edge Vi and V2-V0 is edge Vi + 2; a tie goes to the latter.
            edge = first > second ? Vi : (Vi + 2) % Sides;
            return first > second ? first : second;
        }
    }
}
