/*
 * Turns parsed mesh data into the triangle array that NavMesh searches, throwing
 * InvalidDataException at the first unsound value. Build reads the vertices, leaves out the
 * triangles under raised walls, then links and numbers the rest. The order matters: Connect needs
 * one winding for all triangles, and NumberRegions floods over the links that Connect made.
 */
using Kelm.Navigation;

namespace Kelm.Battle;

/// <summary>Checks a nav-mesh file and turns it into connected triangles.</summary>
internal static class NavMeshBuilder
{
    public static NavTriangle[] Build(NavMeshData data, int[] raisedWalls)
    {
        var vertices = ReadVertices(data);
        var triangles = new List<NavTriangle>(data.Triangles.Count);
        foreach (var triangle in data.Triangles)
        {
            // A triangle left out here goes unchecked, but Load passes no raised walls, so its
            // build has checked them all.
            if (!triangle.WallIds.Intersect(raisedWalls).Any())
            {
                // The index is the place among the kept triangles, not in the data: NavMesh and
                // LineOfSight use it as an array position.
                triangles.Add(new NavTriangle(triangles.Count, Clockwise(triangle, vertices), vertices));
            }
        }

        Connect(triangles);
        NumberRegions(triangles);
        return [.. triangles];
    }

    private static MeshPoint[] ReadVertices(NavMeshData data)
    {
        if (data.X.Count != data.Z.Count)
        {
            throw new InvalidDataException("The nav-mesh's coordinate lists differ in length.");
        }

        // Within the limit a coordinate difference is at most 2,000,000, so each product in Cross
        // stays within 4,000,000,000,000.
        if (data.X.Concat(data.Z).Any(c => c is < -MeshPoint.MaxCoordinate or > MeshPoint.MaxCoordinate))
        {
            throw new InvalidDataException("A nav-mesh vertex lies too far out.");
        }

        return [.. data.X.Zip(data.Z, (x, z) => new MeshPoint(x, z))];
    }

    private static int[] Clockwise(NavTriangleData triangle, MeshPoint[] vertices)
    {
        var (a, b, c) = (triangle.A, triangle.B, triangle.C);
        // A negative index becomes a huge uint, so one comparison catches both ends.
        if ((uint)a >= vertices.Length || (uint)b >= vertices.Length || (uint)c >= vertices.Length)
        {
            throw new InvalidDataException($"Nav-mesh triangle ({a}, {b}, {c}) names a missing vertex.");
        }

        // For (0,0), (0,1), (1,0) Cross is -1 and the order stays; for (0,0), (1,0), (0,1) it is 1
        // and the last two swap. The inside then lies right of each edge.
        return MeshPoint.Cross(vertices[a], vertices[b], vertices[c]) switch
        {
            < 0 => [a, b, c],
            > 0 => [a, c, b],
            _ => throw new InvalidDataException($"Nav-mesh triangle ({a}, {b}, {c}) has no area."),
        };
    }

    private static void Connect(List<NavTriangle> triangles)
    {
        var edges = new Dictionary<(int From, int To), (NavTriangle Triangle, int Edge)>();
        foreach (var triangle in triangles)
        {
            for (var edge = 0; edge < NavTriangle.Sides; edge++)
            {
                var (from, to) = (triangle.VertexIndex(edge), triangle.VertexIndex(edge + 1));
                // With one winding, neighbours run along their shared edge in opposite directions,
                // so the same direction twice means two triangles on one side.
                if (!edges.TryAdd((from, to), (triangle, edge)))
                {
                    throw new InvalidDataException($"Nav-mesh triangles overlap along edge ({from}, {to}).");
                }

                if (!edges.TryGetValue((to, from), out var opposite))
                {
                    continue;
                }

                triangle.Connect(edge, opposite.Triangle, opposite.Edge);
                opposite.Triangle.Connect(opposite.Edge, triangle, edge);
            }
        }
    }

    private static void NumberRegions(List<NavTriangle> triangles)
    {
        var pending = new Stack<NavTriangle>();
        foreach (var seed in triangles)
        {
            pending.Push(seed);
            while (pending.TryPop(out var triangle))
            {
                if (triangle.Region != NavMesh.AnyRegion)
                {
                    continue;
                }

                // Seeds come in index order, so a region is numbered by its lowest triangle index.
                triangle.Region = seed.Index;
                for (var edge = 0; edge < NavTriangle.Sides; edge++)
                {
                    if (triangle.Neighbour(edge) is { } neighbour)
                    {
                        pending.Push(neighbour);
                    }
                }
            }
        }
    }
}
