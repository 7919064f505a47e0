/*
 * Checks path search, sliding moves, line casts, triangle lookup and path following on small
 * meshes, nearly all drawn as text by SquareMesh. SquareMesh.Use also makes its mesh the active
 * one, which the PathfinderUtil calls work on, so it must come before them; Dispose clears that
 * static afterwards. Several tests hold a shortcut against a plain answer: a lookup against a scan
 * of the triangles, a reused path or walker against a new one. Float3 counts in units, MeshPoint
 * and mesh data in thousandths.
 */
using Google.Protobuf;
using Kelm.Navigation;

namespace Kelm.Battle.Tests;

public sealed class NavMeshTests : IDisposable
{
    /// <summary>
    /// Five by five units with a hole from 2 to 3 on both axes.
    /// </summary>
    private static readonly string[] sPillar = [".....", ".....", "..#..", ".....", "....."];

    /// <summary>
    /// No battle is started here, so the fixed-point tables are loaded by hand.
    /// </summary>
    public NavMeshTests() => FPMathUtils.LoadTables();

    public void Dispose() => NavMesh.Active = null;

    /// <summary>
    /// From (0.5, 2.3) the way by (2, 2) and (3, 2) is about 4.06 long and the way by z = 3 about
    /// 4.31, so the first is taken; from z = 2.7 it is the other way round. A target off the mesh,
    /// such as (9, 0.5), gives way to the nearest point on it.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 4.5f, 1.5f, "(4.5, 1.5)")]
    [InlineData(0f, 2f, 5f, 2f, "(5, 2)")] // Along the pillar's face.
    [InlineData(1f, 3f, 3f, 1f, "(3, 1)")] // Through its corner.
    [InlineData(0.5f, 2.3f, 4.5f, 2.3f, "(2, 2) (3, 2) (4.5, 2.3)")]
    [InlineData(0.5f, 2.7f, 4.5f, 2.7f, "(2, 3) (3, 3) (4.5, 2.7)")]
    [InlineData(0.5f, 0.5f, 9f, 0.5f, "(5, 0.5)")]
    public void A_path_is_the_shortest_way_to_the_nearest_walkable_point(
        float x,
        float z,
        float toX,
        float toZ,
        string expected
    )
    {
        var path = new NavPath();

        Assert.True(SquareMesh.Use(sPillar).Search.Find(new(x, 0, z), new(toX, 0, toZ), path));

        Assert.Equal(expected, string.Join(" ", path.Points.Skip(1).Select(p => $"({p.X:0.###}, {p.Z:0.###})")));
    }

    [Fact]
    public void A_raised_wall_stops_paths_at_its_face_until_it_is_taken_away()
    {
        var open = SquareMesh.Use(["..7.."]);
        var cut = open.WithWall(7, raised: true);
        float EndOn(NavMesh mesh)
        {
            var path = new NavPath();
            mesh.Search.Find(new(0.5f, 0, 0.5f), new(4.5f, 0, 0.5f), path);
            return MathF.Round(path.ExactEnd.X, 3);
        }

        // The wall covers x from 2 to 3. The open mesh is asked last, which shows that WithWall
        // left it as it was.
        Assert.Equal([2f, 4.5f, 4.5f], [EndOn(cut), EndOn(cut.WithWall(7, raised: false)), EndOn(open)]);
    }

    /// <summary>
    /// After meeting the wall, a move goes the full length of its step along it. From (0.2, 0.1) to
    /// (0.5, -0.3) is a step of 0.5 that meets z = 0 at x = 0.275 and so ends at 0.775.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 4.5f, 4.5f, 4.5f, 4.5f)] // A walkable end is taken whatever lies between.
    [InlineData(0.2f, 0.1f, 0.5f, -0.3f, 0.775f, 0f)] // The whole length goes along the wall.
    [InlineData(1.7f, 0f, 1.3f, -0.3f, 1.2f, 0f)]
    [InlineData(0.8f, 0.1f, 1.2f, -0.2f, 1.433f, 0f)] // On into the next triangle.
    [InlineData(4.9f, 0.05f, 5.1f, -0.1f, 5f, 0f)] // A corner stops it.
    public void A_move_into_a_wall_slides_along_it(float x, float z, float toX, float toZ, float endX, float endZ)
    {
        SquareMesh.Use(sPillar);

        PathfinderUtil.InternalMove(At(x, z), At(toX, toZ), out var end);

        Assert.Equal(endX, (float)end.X, 0.003f);
        Assert.Equal(endZ, (float)end.Z, 0.003f);
    }

    /// <summary>
    /// The diagonal is blocked at the hole's corner (2, 2), and a cast that meets no wall reports
    /// its own target as the hit.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2.5f, 4.5f, 2.5f, true, 2f, 2.5f)]
    [InlineData(0.5f, 0.5f, 4.5f, 4.5f, true, 2f, 2f)]
    [InlineData(0.5f, 0.5f, 4.5f, 1.5f, false, 4.5f, 1.5f)]
    public void A_line_cast_finds_the_first_wall(
        float x,
        float z,
        float toX,
        float toZ,
        bool blocked,
        float hitX,
        float hitZ
    )
    {
        SquareMesh.Use(sPillar);

        Assert.Equal(blocked, PathfinderUtil.Linecast(At(x, z), At(toX, toZ), out var hit));
        Assert.Equal(MeshPoint.From(new(hitX, 0, hitZ)), MeshPoint.From(Float3.From(hit)));
    }

    // Points on shared corners and edges lie in several triangles, and far outside in none.
    [Theory]
    [InlineData(0)]
    [InlineData(240)]
    public void The_triangle_under_a_point_is_the_first_of_the_whole_mesh_that_holds_it(int jitter)
    {
        var mesh = SquareMesh.Use(SquareMesh.Maze, jitter);
        var regions = new HashSet<int>();
        foreach (var triangle in mesh.Triangles)
        {
            regions.Add(triangle.Region);
        }

        // Steps of an eighth of a unit put points right on the corners and edges of the unjittered
        // mesh, and the range runs past the 10-unit maze on each side.
        for (var x = -1500; x <= 12_500; x += 125)
        {
            for (var z = -1500; z <= 12_500; z += 125)
            {
                var point = new MeshPoint(x, z);
                Assert.Equal(FirstHolding(NavMesh.AnyRegion), mesh.TriangleAt(point));
                foreach (var region in regions)
                {
                    Assert.Equal(FirstHolding(region), mesh.TriangleAt(point, region));
                }

                // The plain scan in mesh order sets the answer, ties included, that TriangleAt
                // must give.
                NavTriangle? FirstHolding(int region)
                {
                    foreach (var triangle in mesh.Triangles)
                    {
                        if ((region == NavMesh.AnyRegion || triangle.Region == region) && triangle.Contains(point))
                        {
                            return triangle;
                        }
                    }
                    return null;
                }
            }
        }
    }

    // Overlapping triangles are not what the map build makes, but a file may hold them: the first that holds a point
    // still answers.
    [Theory]
    [InlineData(0)]
    [InlineData(240)]
    [InlineData(-1)]
    public void A_lookup_from_a_nearby_triangle_finds_what_a_search_finds(int jitter)
    {
        var mesh = jitter >= 0 ? SquareMesh.Use(SquareMesh.Maze, jitter) : OverlappingTriangles();
        var regions = mesh
            .Triangles.ToArray()
            .Select(triangle => triangle.Region)
            .Append(NavMesh.AnyRegion)
            .Distinct()
            .ToArray();
        var random = new Random(4);
        // A triangle of another mesh is a useless hint and must not change the answer.
        var other = SquareMesh.Use(SquareMesh.Maze, 240).Triangles[0];
        // Use has just made the other mesh active, so the one under test is put back.
        NavMesh.Active = mesh;
        foreach (var near in mesh.Triangles.ToArray().Append(other))
        {
            // A quarter of the points are corners; the rest fall in the triangle's bounding box
            // widened by 200 thousandths. Next leaves out its upper bound, hence 201.
            for (var i = 0; i < 400; i++)
            {
                // Mostly near the triangle, on its edges and corners too.
                var point =
                    i % 4 == 0
                        ? near.Vertex(i / 4)
                        : new MeshPoint(
                            random.Next(near.Min.X - 200, near.Max.X + 201),
                            random.Next(near.Min.Z - 200, near.Max.Z + 201)
                        );
                foreach (var region in regions)
                {
                    Assert.Equal(mesh.Nearest(point, region), mesh.Nearest(point, region, near));
                }
            }
        }
    }

    [Fact]
    public void A_walker_on_a_new_path_is_held_where_a_new_walker_would_be()
    {
        // Two islands, the right one with a wall across its lower row.
        var open = SquareMesh.Use(["..#.7", "..#.."]);
        var cut = open.WithWall(7, raised: true);
        var (left, right, inWall) = (new Float3(0.5f, 0, 1.5f), new Float3(3.5f, 0, 1.5f), new Float3(4.5f, 0, 0.5f));
        var walker = new FunnelPath();

        // The walker keeps its last lookup from one path to the next, here always of the same point: on another mesh or
        // island it must look again.
        foreach (var (mesh, from) in new[] { (open, right), (cut, right), (open, right), (open, left), (cut, right) })
        {
            var path = new NavPath();
            Assert.True(mesh.Search.Find(from, from + new Float3(0.5f, 0, 0), path));
            var fresh = new FunnelPath();
            fresh.Begin(path);
            walker.Begin(path);

            Assert.Equal(fresh.Clamp(inWall), walker.Clamp(inWall));
        }
    }

    [Fact]
    public void A_walker_held_where_it_stands_sees_a_wall_raised_across_its_way()
    {
        var open = SquareMesh.Use(["..7.."]);
        var cut = open.WithWall(7, raised: true);
        var (start, end) = (new Float3(0.5f, 0, 0.5f), new Float3(4.5f, 0, 0.5f));
        var walker = new FunnelPath();

        // The same line asked again and again from where the walker stands, on the mesh as it is at each turn.
        foreach (var mesh in new[] { open, cut, cut, open, open, cut })
        {
            // Built by hand, as a search on the cut mesh would end at x = 2 and give no line
            // through the wall.
            var path = new NavPath { Mesh = mesh, RequestedStart = start };
            path.Points.AddRange([start, end]);
            NavMesh.Active = mesh;
            walker.Begin(path);
            // The first update puts the walker at the start; the second, from the same spot, must
            // still judge by this turn's mesh and not by the one before.
            walker.Update(start, out _, out _, out _);

            walker.Update(start, out _, out _, out var searchAgain);

            Assert.Equal(mesh == cut, searchAgain);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(240)]
    public void Random_steps_never_leave_the_mesh_or_jump(int jitter)
    {
        SquareMesh.Use(SquareMesh.Maze, jitter);
        var random = new Random(1);
        var position = At(0.5f, 0.5f);
        for (var i = 0; i < 100_000; i++)
        {
            var step = At(random.Next(-4, 5) / 16f, random.Next(-4, 5) / 16f);

            PathfinderUtil.InternalMove(position, position + step, out var next);

            Assert.True(
                (Float3.From(PathfinderUtil.GetNearest(next)) - Float3.From(next)).Magnitude < 0.003f,
                $"{position} + {step}"
            );
            // A slide adds up to a full step after the part that reached the wall, so a move may
            // come to nearly twice its step; the rest allows for rounding.
            Assert.True((next - position).Magnitude <= step.Magnitude * 2 + FP.EN2, $"{position} + {step} = {next}");
            position = next;
        }
    }

    [Theory]
    [InlineData(0.25f, -0.01f)]
    [InlineData(0.2f, -0.15f)]
    [InlineData(0.125f, -0.125f)]
    [InlineData(0.05f, -0.245f)]
    public void Pushing_along_a_wall_never_catches_on_a_vertex(float x, float z)
    {
        SquareMesh.Use(SquareMesh.Maze);
        var (position, step) = (At(0.5f, 0), At(x, z));

        // Row 0 is open for its 10 units, and 30 steps of about 0.25 from x = 0.5 end near 8, so
        // the far edge does not cut the sum short. Pressed into the wall, a step still counts in
        // full: (0.125, -0.125) moves 0.177 along x.
        for (var i = 0; i < 30; i++)
        {
            PathfinderUtil.InternalMove(position, position + step, out position);
        }

        Assert.Equal(0.5f + 30 * (float)step.Magnitude, (float)position.X, 0.05f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(240)]
    public void Paths_stay_on_the_mesh_and_are_as_long_there_as_back(int jitter)
    {
        var mesh = SquareMesh.Use(SquareMesh.Maze, jitter);
        var random = new Random(2);
        Float3 Anywhere() => new(random.Next(41) / 4f, 0, random.Next(41) / 4f);
        // The path is searched again from where the last search ended and from a triangle near the start, and found as
        // a new search finds it.
        var path = new NavPath();
        var near = mesh.Triangles[0];
        float Walk(Float3 from, Float3 to)
        {
            Assert.True(mesh.Search.Find(from, to, path, near), $"{from} to {to}");
            var fresh = new NavPath();
            Assert.True(mesh.Search.Find(from, to, fresh));
            Assert.Equal(fresh.Points, path.Points);
            Assert.Equal(
                (fresh.ExactStart, fresh.ExactEnd, fresh.Region),
                (path.ExactStart, path.ExactEnd, path.Region)
            );
            // The return trip starts where this walk was sent, so the triangle there is the next
            // hint; a point in no triangle keeps the old one.
            near = mesh.TriangleAt(MeshPoint.From(to)) ?? near;
            var legs = path.Points.Zip(path.Points.Skip(1)).ToList();
            foreach (var (a, b) in legs)
            {
                for (var share = 0f; share < 1; share += 0.05f)
                {
                    var point = MeshPoint.From(a + (b - a) * share);
                    // A squared distance of 8 is 2 thousandths off on both axes, which leaves room
                    // for rounding.
                    Assert.InRange(MeshPoint.SqrDistance(point, Assert.NotNull(mesh.Nearest(point)).Point), 0, 8);
                }
            }
            return legs.Sum(leg => (leg.Second - leg.First).Magnitude);
        }

        for (var i = 0; i < 2000; i++)
        {
            var (from, to) = (Anywhere(), Anywhere());
            Assert.Equal(Walk(from, to), Walk(to, from), 0.02f);
        }
    }

    /// <summary>
    /// Vertex 9 does not exist among three, the triangle 0, 1, 1 has no area, and 0, 1, 2 repeats
    /// the first triangle.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 9)]
    [InlineData(0, 1, 1)]
    [InlineData(0, 1, 2)]
    public void A_missing_vertex_and_a_flat_or_doubled_triangle_are_refused(int a, int b, int c)
    {
        var data = new NavMeshData { X = { 0, 1000, 0 }, Z = { 0, 0, 1000 } };
        data.Triangles.Add([
            new()
            {
                A = 0,
                B = 1,
                C = 2,
            },
            new()
            {
                A = a,
                B = b,
                C = c,
            },
        ]);

        Assert.Throws<InvalidDataException>(() => NavMesh.Load(data.ToByteArray()));
    }

    private static FPVector3 At(float x, float z) => new Float3(x, 0, z).ToFP();

    // A large triangle and one beside it that shares its long edge, with a third across both, listed first.
    private static NavMesh OverlappingTriangles()
    {
        var data = new NavMeshData
        {
            X = { 0, 4000, 0, 1000, 3000, 1000, 4000 },
            Z = { 0, 0, 4000, 1000, 1000, 5000, 4000 },
        };
        // The point (1500, 1500) lies in the first and second of these, and (1500, 3000) in the
        // first and third, so the right answer there depends on the order of this list.
        foreach (var (a, b, c) in new[] { (3, 4, 5), (0, 1, 2), (1, 6, 2) })
        {
            data.Triangles.Add(
                new NavTriangleData
                {
                    A = a,
                    B = b,
                    C = c,
                }
            );
        }
        return NavMesh.Load(data.ToByteArray());
    }
}
