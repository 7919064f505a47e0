/*
 * Turns a tree of described shapes into triangles of one growing mesh. The public Add hands each
 * item to a private overload that checks the keys, works out the shape's matrix and colour, and
 * calls itself for the children with both. A shape of some kind goes through Append, which bends,
 * colours and places the primitive's vertices, and then through AppendTriangles, which copies them
 * into Mesh. Bone is read while vertices are appended, so a caller sets it before the Add that it
 * is meant for.
 */
using Kelm.Engine;

namespace Kelm.ContentBuild;

/// <summary>Merges coloured primitives, written as in docs/content.md, into one mesh.</summary>
public sealed class ShapeBuilder(Palette palette)
{
    private const float SmallestOutlined = 0.28f;

    /// <summary>
    /// Keys such as "points" and "sides" are not read in this class, but the whole shape is handed
    /// to Primitives.Make. A newly supported key has to be listed here too, since Only runs on
    /// every shape and child first.
    /// </summary>
    private static readonly string[] Keys =
    [
        .. Primitives.Kinds,
        "name",
        "at",
        "to",
        "rotation",
        "scale",
        "color",
        "glow",
        "mirror",
        "taper",
        "round",
        "sides",
        "flat",
        "jitter",
        "sway",
        "outline",
        "points",
        "children",
    ];

    public static Matrix MirrorX => Matrix.Scale(new(-1, 1, 1));

    public Mesh Mesh { get; } = new();

    /// <summary>The bone that carries the shapes added from now on.</summary>
    public int Bone { get; set; }

    /// <summary>Scenery is faceted unless told otherwise, and may sway.</summary>
    public bool IsScenery { get; init; }

    /// <summary>Builds the primitives with fewer facets, for a model that is small on screen.</summary>
    public bool IsCoarse { get; init; }

    /// <summary>For the unlit shader: colours keep their opacity, and this is how additive they are.</summary>
    public float? EffectGlow { get; init; }

    /// <summary>Adds a shape, or a group of them, in the space that <paramref name="place"/> gives.</summary>
    public void Add(Node item, Matrix place) => Add(item.AsMap(), place, null);

    private void Add(MapNode shape, Matrix outer, Node? outerColor)
    {
        shape.Only(Keys);
        if (shape.Bool("mirror"))
        {
            // Adds the reflected copy, children included, and then goes on with the shape itself.
            // Taking the key away ends the recursion. The reflection is across X = 0 of the
            // surrounding space, not of the shape's own.
            Add(shape.Without("mirror"), outer * MirrorX, outerColor);
        }
        var kinds = Primitives.Kinds.Where(shape.Has).ToList();
        if (kinds.Count > 1 || (kinds.Count == 0 && !shape.Has("children")))
        {
            throw shape.Fail($"a shape is one of {string.Join(", ", Primitives.Kinds)}, or has children");
        }
        var (position, rotation) = (shape.Position(), Quaternion.Euler(shape.Angles()));
        // Stays null without "to". With it, the shape is centred between both ends and its Y axis
        // turned along the way: from (0, 0, 0) to (0, 2, 0) gives the centre (0, 1, 0) and, below,
        // the height 2. The shape's own rotation applies before that turn.
        var span = shape.Find("to")?.AsVector3() - position;
        if (span is { } way)
        {
            (position, rotation) = (position + way / 2, Upright(way) * rotation);
        }
        var place = outer * Matrix.Compose(position, rotation, shape.Scale());
        // Only the colour passes down to children; taper, jitter, glow and sway are read from each
        // shape alone.
        var color = shape.Find("color") ?? outerColor;
        if (kinds is [var kind])
        {
            var size = SizeOf(shape[kind], kind);
            size.Y = span?.Length ?? size.Y;
            if (size.X <= 0 || size.Y <= 0 || size.Z <= 0)
            {
                throw shape[kind].Fail("a size must be above 0");
            }
            Append(
                Primitives.Make(kind, size, shape, IsCoarse),
                shape,
                place,
                color,
                shape.Bool("flat", kind == "gem" || IsScenery)
            );
        }
        foreach (var child in shape.List("children"))
        {
            // Children live in the shape's final space, so its scale, and the centre and turn that
            // "to" gave it, apply to them as well.
            Add(child.AsMap(), place, color);
        }
    }

    /// <summary>Two numbers are the width and the height; of a plane, the width and the length.</summary>
    private static Vector3 SizeOf(Node size, string kind) =>
        size is ListNode { Items.Count: 2 } && size.AsVector2() is var two
            ? kind == "plane"
                ? new(two.X, 1, two.Y)
                : new(two.X, two.Y, two.X)
            : size.AsVector3();

    /// <summary>
    /// The cross product is zero when the way runs along Y and gives no axis to turn about, so that
    /// case is chosen by sign: no turn for up, half a turn about X for down.
    /// </summary>
    private static Quaternion Upright(Vector3 way) =>
        Vector3.Cross(Vector3.Up, way) is var axis && axis != Vector3.Zero
            ? Quaternion.AngleAxis(Vector3.Angle(Vector3.Up, way), axis)
            : Quaternion.Euler(way.Y < 0 ? 180 : 0, 0, 0);

    private void Append(Mesh primitive, MapNode shape, Matrix place, Node? color, bool flat)
    {
        Color[] colors = [.. color?.OneOrMany().Select(item => item.AsColor(palette)) ?? []];
        var (taper, jitter, glow, sway) = (
            shape.Float("taper", 1),
            shape.Float("jitter", 0),
            shape.Float("glow", 0),
            shape.Float("sway", 0)
        );
        var (min, max) = primitive.Bounds;
        // Measured on the primitive's diagonal before the matrix applies, so "scale" does not
        // change the default.
        var outlined = shape.Bool("outline", (max - min).Length > SmallestOutlined);
        var toNormals = place.Inverse;
        foreach (ref var vertex in primitive.EditVertices())
        {
            // Runs from 0 at the primitive's bottom to 1 at its top, and drives taper, colour and
            // sway. A taper of 0.5 leaves the width whole at the bottom, 0.75 of it halfway up and
            // half at the top.
            var height = MathEx.InverseLerp(min.Y, max.Y, vertex.Position.Y);
            var width = float.Lerp(1, taper, height);
            var local = Vector3.Scale(
                vertex.Position + Noise(vertex.Position, place.Translation) * jitter,
                new(width, 1, width)
            );
            var n = vertex.Normal;
            var tint = Ramp.At(colors, height);
            vertex.Position = place.TransformPoint(local);
            // Multiplies by the transposed inverse, which keeps normals perpendicular to their
            // surface under uneven scale, where the plain matrix would tilt them.
            vertex.Normal = (
                toNormals.GetRow(0).Xyz * n.X + toNormals.GetRow(1).Xyz * n.Y + toNormals.GetRow(2).Xyz * n.Z
            ).Normalized;
            vertex.Color = EffectGlow is null ? tint.WithAlpha(1 - glow) : tint;
            vertex.Uv = new(outlined ? 0 : 1, 0);
            // Scenery has no bones here, so the field carries the sway strength instead, which is
            // 0 at the foot and keeps it still.
            vertex.Bone = IsScenery ? sway * height : Bone;
            if (EffectGlow is { } additive)
            {
                // Effects give up their normal: its X holds how additive the shape is, with the
                // shape's own "glow" going before the builder's value.
                vertex.Normal = new(shape.Float("glow", additive), 0, 0);
            }
        }
        // A negative determinant means that the matrix reflects. Testing the matrix rather than
        // the "mirror" key also covers negative scales and two reflections that cancel out.
        var mirrored = Vector3.Dot(Vector3.Cross(place.GetRow(0).Xyz, place.GetRow(1).Xyz), place.GetRow(2).Xyz) < 0;
        // Flat shading would write face normals over the glow that effects keep there.
        AppendTriangles(primitive, mirrored, flat && EffectGlow is null);
    }

    private void AppendTriangles(Mesh primitive, bool mirrored, bool flat)
    {
        // Must be read before the vertices are appended, as it is the offset from the primitive's
        // indices to those in Mesh.
        var first = Mesh.VertexCount;
        var vertices = primitive.Vertices;
        if (!flat)
        {
            Mesh.Append(vertices, []);
        }
        foreach (var triangle in primitive.Indices.ToArray().Chunk(3))
        {
            // Reflection turns the winding round, so the order is reversed before the face normal
            // is taken from it.
            if (mirrored)
            {
                Array.Reverse(triangle);
            }
            var (a, b, c) = (vertices[triangle[0]], vertices[triangle[1]], vertices[triangle[2]]);
            var face = Vector3.Cross(b.Position - a.Position, c.Position - a.Position);
            // Drops triangles without area, such as the top of a box tapered to 0, whose normal
            // would be a division by zero.
            if (face.Length < 1e-7f)
            {
                continue;
            }
            face /= face.Length;
            if (flat)
            {
                Mesh.Append([a with { Normal = face }, b with { Normal = face }, c with { Normal = face }], [0, 1, 2]);
            }
            else
            {
                Mesh.AddTriangle(first + triangle[0], first + triangle[1], first + triangle[2]);
            }
        }
    }

    /// <summary>Equal for equal points, so that a roughened shape stays closed, and different for each copy of it.</summary>
    private static Vector3 Noise(Vector3 point, Vector3 seed)
    {
        var hash = 17u;
        for (var axis = 0; axis < 3; axis++)
        {
            // Rounding to a grid lets corners that differ by a tiny float error mostly share one
            // offset.
            hash =
                (hash ^ (uint)(MathEx.RoundToInt(point[axis] * 211) * 31 + MathEx.RoundToInt(seed[axis] * 97)))
                * 2654435761;
            hash ^= hash >> 15;
        }
        // Three bytes of the hash become the axes, each from -1 (0) to 1 (255), so "jitter" is the
        // furthest shift per axis.
        return new Vector3(hash & 255, hash >> 8 & 255, hash >> 16 & 255) / 127.5f - Vector3.One;
    }
}
