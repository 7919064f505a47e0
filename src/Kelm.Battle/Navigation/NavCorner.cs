namespace Kelm.Battle;

/// <summary>A corner of a wall that juts into the walkable ground: the only kind of place where a shortest path bends.</summary>
internal sealed class NavCorner(NavLocation location, MeshPoint before, MeshPoint after)
{
    public NavLocation Location { get; } = location;

    public MeshPoint Point => Location.Point;

    /// <summary>The corners that a taut path can reach from here in one line; found on first use.</summary>
    public NavCorner[]? Links { get; set; }

    /// <summary>The search that last settled this corner.</summary>
    public long SettledAt { get; set; }

    /// <summary>Where that search came from; null for its start.</summary>
    public NavCorner? Previous { get; set; }

    public static NavCorner[] FindAll(NavTriangle[] triangles)
    {
        var corners = new List<NavCorner>();
        foreach (var triangle in triangles)
        {
            for (var edge = 0; edge < NavTriangle.Sides; edge++)
            {
                if (triangle.Neighbour(edge) is not null)
                {
                    continue;
                }

                var (before, point) = (triangle.Vertex(edge), triangle.Vertex(edge + 1));
                var after = NextBoundaryVertex(triangle, edge);
                if (MeshPoint.Cross(before, point, after) > 0)
                {
                    corners.Add(new NavCorner(new NavLocation(triangle, point), before, after));
                }
            }
        }
        return [.. corners];
    }

    /// <summary>Whether a line from the point brushes past the corner instead of running into its wall.</summary>
    public bool IsTangentFrom(MeshPoint from) =>
        Math.Sign(MeshPoint.Cross(from, Point, before)) * Math.Sign(MeshPoint.Cross(from, Point, after)) >= 0;

    private static MeshPoint NextBoundaryVertex(NavTriangle triangle, int edge)
    {
        edge = (edge + 1) % NavTriangle.Sides;
        while (triangle.GetNeighborByEdge(edge, out var shared) is { } neighbour)
        {
            (triangle, edge) = (neighbour, (shared + 1) % NavTriangle.Sides);
        }

        return triangle.Vertex(edge + 1);
    }
}
