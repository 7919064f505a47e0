/*
 * Builds the meshes of the basic shapes that models are made of. Make settles how many facets a
 * shape gets and how wide its bevel is, then hands over to a builder: Lathe for whatever is round
 * about the y axis, Prism for outlines, Grid for planes, and Box or ChamferedBox for the rest.
 * Lathe, Prism, Grid and Box describe their surface as a function of u and v, which Sheet samples
 * into vertices and triangles; ChamferedBox joins its vertices by AddPolygon instead. Nothing is
 * kept between calls.
 */
using Kelm.Engine;

namespace Kelm.ContentBuild;

/// <summary>The primitives, centred on the origin, with normals smooth enough to carry an outline.</summary>
internal static class Primitives
{
    public static readonly string[] Kinds =
    [
        "ball",
        "dome",
        "box",
        "cylinder",
        "cone",
        "capsule",
        "torus",
        "gem",
        "lathe",
        "prism",
        "plane",
    ];

    private const float PlaneCell = 1.5f;

    /// <summary>A coarse primitive keeps at least this many sides, so that round stays round.</summary>
    private const int CoarseSides = 8;

    /// <param name="coarse">Fewer facets, for a model that is small on screen: its outline stays as it is.</param>
    public static Mesh Make(string kind, Vector3 size, MapNode shape, bool coarse = false)
    {
        var largest = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        var across = MathF.Max(size.X, size.Z);
        // By default a shape 0.1 across gets 8 sides, one of 0.5 gets 12, and one of 0.7 or more
        // gets 16. A number in the source replaces this, held between 3 and 64.
        var sides = Math.Clamp(
            shape.Int(
                "sides",
                across < 0.2f ? 8
                    : across < 0.7f ? 12
                    : 16
            ),
            3,
            64
        );
        if (coarse && sides > CoarseSides)
        {
            // 16 sides become 10 and 12 become 8; a shape that has 8 or fewer already keeps them.
            sides = Math.Max(CoarseSides, sides * 2 / 3);
        }
        // Steps of a rounded edge or end.
        var (bevelSteps, capSteps, tubeSteps) = coarse ? (1, 2, 4) : (2, 3, 6);
        var smallest = MathF.Min(size.X, MathF.Min(size.Y, size.Z));
        // "round" is a share of half the smallest side: a box of 1 by 2 by 3 with the default 0.3
        // gets a bevel of 0.15. The lower limit leaves a narrow bevel even at 0.
        var bevel = MathF.Max(MathEx.Clamp01(shape.Float("round", 0.3f)), 0.02f) * smallest / 2;
        // Lathe profiles are in shares of the size and are scaled afterwards, so the bevel is
        // divided by the size here. A cylinder 1 across and 2 high gets 0.15 and 0.075, which both
        // come out as 0.15.
        var (bevelR, bevelY) = (bevel / across, bevel / size.Y);
        // This keeps the tube's section circular: a torus 1 across and 0.2 high has a tube radius
        // of 0.1. The limit of 0.25 stops a tall one from crossing its own axis.
        var tube = MathF.Min(size.Y / across / 2, 0.25f);
        // Makes the ends half-balls: for a capsule 1 across and 2 high, 0.25 of the height is 0.5,
        // the same as the radius. One that is lower than it is wide has no straight part left.
        var cap = MathF.Min(across / size.Y / 2, 0.5f);
        // Profiles run from the bottom up, with radii to 0.5 and heights from -0.5 to 0.5, to fill
        // the given size. "box" has no case of its own and is what the last one makes.
        return kind switch
        {
            "ball" => Lathe(size, sides, Arc(default, new(0.5f, 0.5f), -90, 90, Math.Max(sides * 5 / 8, 2))),
            "dome" => Lathe(
                size,
                sides,
                [
                    new(0, -0.5f),
                    new(0.47f, -0.5f),
                    .. Arc(new(0, -0.45f), new(0.5f, 0.95f), 0, 90, Math.Max(sides / 3, 2)),
                ]
            ),
            "cylinder" => Lathe(
                size,
                sides,
                [
                    new(0, -0.5f),
                    .. Arc(new(0.5f - bevelR, bevelY - 0.5f), new(bevelR, bevelY), -90, 0, bevelSteps),
                    .. Arc(new(0.5f - bevelR, 0.5f - bevelY), new(bevelR, bevelY), 0, 90, bevelSteps),
                    new(0, 0.5f),
                ]
            ),
            "cone" => Lathe(
                size,
                sides,
                [new(0, -0.5f), new(0.46f, -0.5f), new(0.5f, -0.46f), new(0.04f, 0.47f), new(0, 0.5f)]
            ),
            "capsule" => Lathe(
                size,
                sides,
                [
                    .. Arc(new(0, cap - 0.5f), new(0.5f, cap), -90, 0, capSteps),
                    .. Arc(new(0, 0.5f - cap), new(0.5f, cap), 0, 90, capSteps),
                ]
            ),
            "torus" => Lathe(size, sides, Arc(new(0.5f - tube, 0), new(tube, 0.5f), -180, 180, tubeSteps)),
            "gem" => Lathe(
                size,
                shape.Has("sides") ? sides : 5,
                [new(0, -0.5f), new(0.42f, -0.15f), new(0.5f, 0.18f), new(0, 0.5f)]
            ),
            "lathe" => Lathe(size, sides, Points(shape, 2)),
            "prism" => Prism(size, Points(shape, 3)),
            "plane" => Grid(new(size.X, size.Z), (int)MathF.Ceiling(largest / PlaneCell)),
            _ => coarse ? ChamferedBox(size, bevel) : Box(size, bevel),
        };
    }

    /// <summary>A level sheet, subdivided so that it follows the bend of the world. Its top edge, v = 1, is at +z.</summary>
    public static Mesh Grid(Vector2 size, int cells) =>
        Sheet(new(), cells, cells, (u, v) =>
            new(new((u - 0.5f) * size.X, 0, (v - 0.5f) * size.Y), new(u, v), Color32.White) { Normal = Vector3.Up }
        );

    /// <summary>Adds a surface whose front is the side from which u runs right and v runs up.</summary>
    public static Mesh Sheet(Mesh mesh, int columns, int rows, Func<float, float, Vertex> at)
    {
        // The mesh may hold vertices already, as when Box adds its six faces to one mesh, so
        // indices count from here.
        var first = mesh.VertexCount;
        for (var row = 0; row <= rows; row++)
        {
            for (var column = 0; column <= columns; column++)
            {
                var index = mesh.AddVertex(at((float)column / columns, (float)row / rows));
                if (row == 0 || column == 0)
                {
                    continue;
                }
                // The vertex in the same column one row down. In a first sheet of 3 columns, row
                // 1, column 1 is vertex 5 and this is 1, so the cell becomes 0, 4, 5 and 0, 5, 1,
                // clockwise as seen from the front.
                var below = first + (row - 1) * (columns + 1) + column;
                mesh.AddTriangle(below - 1, index - 1, index);
                mesh.AddTriangle(below - 1, index, below);
            }
        }

        return mesh;
    }

    private static Vector2[] Points(MapNode shape, int least) =>
        shape["points"].AsList() is var points && points.Count >= least
            ? [.. points.Select(point => point.AsVector2())]
            : throw shape["points"].Fail($"expected at least {least} points");

    /// <summary>
    /// Angles are in degrees, from the radius axis towards up, so -90 is the lowest point and 90
    /// the highest. Both ends are included: 2 steps give 3 points.
    /// </summary>
    private static Vector2[] Arc(Vector2 center, Vector2 radii, float from, float to, int steps) =>
        [
            .. Enumerable
                .Range(0, steps + 1)
                .Select(i => MathF.SinCos(float.Lerp(from, to, (float)i / steps) * MathEx.DegToRad))
                .Select(a => center + Vector2.Scale(radii, new(a.Cos, a.Sin))),
        ];

    /// <summary>Turns a profile of (radius, height) points, bottom first, about the y axis.</summary>
    private static Mesh Lathe(Vector3 size, int sides, Vector2[] profile) =>
        Sheet(new(), sides, profile.Length - 1, (u, v) =>
        {
            // Undoes the division in Sheet; rounding absorbs the float error, so each row hits its
            // own profile point.
            var i = MathEx.RoundToInt(v * (profile.Length - 1));
            var point = profile[i];
            // The half step turns the middle of a flat side towards +x, so 4 sides make a box
            // square to the axes. The last column repeats the first one's place and closes the
            // seam.
            var (sin, cos) = MathF.SinCos((u + 0.5f / sides) * MathF.Tau);
            var normal = Facing(i - 1, i) + Facing(i, i + 1);
            // On the axis the sides have no common direction, so the normal points straight down
            // for the first point and straight up for a later one.
            if (point.X < MathEx.Epsilon)
            {
                normal = new(0, i == 0 ? -1 : 1, 0);
            }
            return new(Vector3.Scale(new(point.X * cos, point.Y, point.X * sin), size), default, Color32.White)
            {
                Normal = normal.Normalized,
            };

            // The longer stretch has more say, so that a bevel does not shade a whole flat face.
            Vector3 Facing(int from, int to)
            {
                if (from < 0 || to >= profile.Length)
                {
                    return default;
                }
                var along = profile[to] - profile[from];
                // The normal is at right angles to the stretch, and each part is multiplied by the
                // other two sizes. That equals dividing by its own size, which keeps it at right
                // angles after uneven scaling.
                var outward = new Vector3(
                    along.Y * cos * size.Y * size.Z,
                    -along.X * size.X * size.Z,
                    along.Y * sin * size.Y * size.X
                );
                // The square root tempers the weight: a stretch four times as long counts twice as
                // much.
                return outward.Normalized * MathF.Sqrt(outward.Length);
            }
        });

    private static Mesh Box(Vector3 size, float bevel)
    {
        var mesh = new Mesh();
        // The corners of an inner box; pushing them outward by the bevel brings the surface to the
        // full size.
        var core = size / 2 - Vector3.One * bevel;
        foreach (
            var normal in (Vector3[])
                [Vector3.Back, Vector3.Forward, Vector3.Left, Vector3.Right, Vector3.Up, Vector3.Down]
        )
        {
            // Top and bottom need another "up", since the cross product of parallel vectors is
            // zero.
            var up = normal.Y == 0 ? Vector3.Up : Vector3.Forward;
            var right = Vector3.Cross(normal, up);
            // Three cells each way: the flat middle, and half of the bevel on either side.
            Sheet(mesh, 3, 3, (u, v) =>
            {
                // u takes the values 0, 1/3, 2/3 and 1, so the signs are -1, -1, 1, 1. The outer
                // two cells therefore start and end at the same inner corner and differ only in
                // direction, which makes them the bevel.
                var corner = normal + right * MathEx.Sign(u - 0.5f) + up * MathEx.Sign(v - 0.5f);
                // On an edge this leans halfway towards the neighbouring face, which arrives at
                // the same position and normal, so the faces meet without a gap or a crease.
                var outward = (normal + right * Edge(u) + up * Edge(v)).Normalized;
                return new(Vector3.Scale(corner, core) + outward * bevel, default, Color32.White) { Normal = outward };
            });
        }
        return mesh;

        static int Edge(float t) =>
            t == 0 ? -1
            : t == 1 ? 1
            : 0;
    }

    /// <summary>A box whose edges are cut by one flat each, rather than rounded: 44 triangles in place of 108.</summary>
    private static Mesh ChamferedBox(Vector3 size, float bevel)
    {
        var mesh = new Mesh();
        var core = size / 2 - Vector3.One * bevel;
        Vector3[] faces = [Vector3.Right, Vector3.Left, Vector3.Up, Vector3.Down, Vector3.Forward, Vector3.Back];
        // The three bits of i choose the signs of x, y and z: 0 is (-1, -1, -1) and 5 is (1, -1,
        // 1).
        Vector3[] corners =
        [
            .. Enumerable.Range(0, 8).Select(i => new Vector3(i % 2 * 2 - 1, i / 2 % 2 * 2 - 1, i / 4 * 2 - 1)),
        ];
        // Each face has its own vertex at each of its four corners, inside the cuts.
        var vertices = new Dictionary<(Vector3 Face, Vector3 Corner), int>();
        foreach (var face in faces)
        {
            foreach (var corner in corners.Where(corner => Vector3.Dot(corner, face) > 0))
            {
                vertices[(face, corner)] = mesh.AddVertex(
                    new(Vector3.Scale(corner, core) + face * bevel, default, Color32.White) { Normal = face }
                );
            }
        }

        foreach (var face in faces)
        {
            AddPolygon(mesh, [.. corners.Where(c => Vector3.Dot(c, face) > 0).Select(c => vertices[(face, c)])], face);
            // A zero product leaves out the opposite face, and comparing indices takes each pair
            // once, so 12 edges are cut.
            foreach (var other in faces.Where(other => Vector3.Dot(other, face) == 0 && Index(other) > Index(face)))
            {
                var edge = corners.Where(c => Vector3.Dot(c, face) > 0 && Vector3.Dot(c, other) > 0).ToList();
                AddPolygon(
                    mesh,
                    [.. edge.Select(c => vertices[(face, c)]), .. edge.Select(c => vertices[(other, c)])],
                    face + other
                );
            }
        }
        // The three faces that meet at a corner leave a triangular hole there.
        foreach (var corner in corners)
        {
            AddPolygon(
                mesh,
                [.. faces.Where(f => Vector3.Dot(f, corner) > 0).Select(f => vertices[(f, corner)])],
                corner
            );
        }
        return mesh;

        int Index(Vector3 face) => Array.IndexOf(faces, face);
    }

    /// <summary>Fans a flat, convex polygon whose corners may come in any order, its front towards <paramref name="outward"/>.</summary>
    private static void AddPolygon(Mesh mesh, int[] corners, Vector3 outward)
    {
        var points = corners.Select(corner => mesh.Vertices[corner].Position).ToArray();
        var middle = points.Aggregate((a, b) => a + b) / points.Length;
        var across = (points[0] - middle).Normalized;
        // The vector given as outward need not have length 1. A longer one only stretches this
        // axis, which leaves the order of the angles as it was.
        var along = Vector3.Cross(outward, across);
        var around = corners
            .Zip(points)
            .OrderBy(corner =>
                MathF.Atan2(Vector3.Dot(corner.Second - middle, along), Vector3.Dot(corner.Second - middle, across))
            )
            .ToArray();
        for (var i = 1; i + 1 < around.Length; i++)
        {
            var (a, b, c) = (around[0], around[i], around[i + 1]);
            // Sorting does not settle the winding, so each triangle is turned until its cross
            // product points outward.
            if (Vector3.Dot(Vector3.Cross(b.Second - a.Second, c.Second - a.Second), outward) > 0)
            {
                mesh.AddTriangle(a.First, b.First, c.First);
            }
            else
            {
                mesh.AddTriangle(a.First, c.First, b.First);
            }
        }
    }

    /// <summary>An outline in the x-y plane, puffed up along z. Every point must be visible from the middle of them all.</summary>
    private static Mesh Prism(Vector3 size, Vector2[] points)
    {
        var count = points.Length;
        points = [.. points.Select(point => Vector2.Scale(point, size))];
        // The sum is twice the signed area, positive for a counter-clockwise outline: (0,0),
        // (1,0), (1,1), (0,1) gives 2 and is reversed. The sheet's front and the normals below
        // both rely on clockwise order.
        if (points.Select((p, i) => p.X * points[(i + 1) % count].Y - p.Y * points[(i + 1) % count].X).Sum() > 0)
        {
            Array.Reverse(points);
        }
        var middle = points.Aggregate((a, b) => a + b) / count;
        (float Share, float Depth)[] rings = [(0, 1), (0.8f, 1), (1, 0), (0.8f, -1), (0, -1)];
        // Rows go from the middle of the front over a flat face to 80% of the outline, out to a
        // sharp rim at half depth, and back to the middle of the rear.
        return Sheet(new(), count, rings.Length - 1, (u, v) =>
        {
            // The last column wraps round to point 0, which closes the rim.
            var i = MathEx.RoundToInt(u * count) % count;
            var (share, depth) = rings[MathEx.RoundToInt(v * (rings.Length - 1))];
            var along =
                (points[(i + 1) % count] - points[i]).Normalized
                + (points[i] - points[(i + count - 1) % count]).Normalized;
            // Turning the clockwise direction to its left points out of the shape. The rim faces
            // fully sideways, the 80% ring leans out by 0.16 and the middle not at all, so the
            // faces look slightly domed.
            var outward = new Vector3(-along.Y, along.X, 0).Normalized * (depth == 0 ? 1 : share * 0.2f);
            return new(
                (Vector3)Vector2.Lerp(middle, points[i], share) + Vector3.Back * (depth * size.Z / 2),
                default,
                Color32.White
            )
            {
                Normal = (outward + Vector3.Back * depth).Normalized,
            };
        });
    }
}
