using Kelm.Engine;
using NetTopologySuite.Geometries;

namespace Kelm.ContentBuild;

/// <summary>Builds flat-shaded scenery from areas on the ground and from rings of corners.</summary>
internal sealed class SceneryMesh
{
    /// <summary>Flat areas are cut into cells of this size, because the world is bent at its vertices only.</summary>
    private const int Cell = 2;

    private readonly Dictionary<(Vector3, Vector3, Color32), int> mIndices = [];

    public Mesh Mesh { get; } = new();

    /// <summary>Drawn as one chunk, so that its strips need not be cut where chunks meet.</summary>
    public bool IsWhole { get; init; }

    public static Vector3 ToWorld(Coordinate point, float height = 0) => new((float)point.X, height, (float)point.Y);

    /// <summary>Adds a triangle, clockwise from its front; without a normal it is lit by the way that it faces.</summary>
    public void AddTriangle(Vertex a, Vertex b, Vertex c, Vector3? normal = null)
    {
        var facing = Vector3.Cross(b.Position - a.Position, c.Position - a.Position);
        if (facing.LengthSquared == 0)
        {
            return;
        }

        a.Normal = b.Normal = c.Normal = normal ?? facing / facing.Length;
        Mesh.AddTriangle(Index(a), Index(b), Index(c));
    }

    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color colour)
    {
        AddTriangle(At(a, colour), At(b, colour), At(c, colour));
        AddTriangle(At(a, colour), At(c, colour), At(d, colour));
    }

    /// <summary>Lays an area flat in one colour, or in two as a chequerboard.</summary>
    public void AddFlat(Geometry area, float height, Color colour, Color? chequer = null)
    {
        foreach (var (row, strip) in Slices(area, alongZ: true, Cell))
        {
            foreach (var (column, piece) in Columns(strip, chequer is not null))
            {
                var paint = chequer is { } other && (row + column) % 2 != 0 ? other : colour;
                foreach (var corners in piece.Triangles())
                {
                    AddTriangle(
                        At(ToWorld(corners[0], height), paint),
                        At(ToWorld(corners[1], height), paint),
                        At(ToWorld(corners[2], height), paint),
                        Vector3.Up
                    );
                }
            }
        }
    }

    /// <summary>Joins rings of corners, listed from the bottom up, into a closed surface.</summary>
    public void AddRings(IReadOnlyList<Vector3[]> rings, Func<int, Color> colourOfBand)
    {
        for (var band = 0; band + 1 < rings.Count; band++)
        {
            var (lower, upper) = (rings[band], rings[band + 1]);
            for (var i = 0; i < lower.Length; i++)
            {
                var next = (i + 1) % lower.Length;
                AddQuad(lower[i], lower[next], upper[next], upper[i], colourOfBand(band));
            }
        }
    }

    public static Vertex At(Vector3 position, Color colour, float sway = 0) =>
        new(position, default, colour) { Bone = sway };

    private int Index(Vertex vertex)
    {
        var key = (vertex.Position, vertex.Normal, vertex.Color);
        return mIndices.TryGetValue(key, out var index) ? index : mIndices[key] = Mesh.AddVertex(vertex);
    }

    // A strip is cut at least where chunks meet, so that none reaches across the map and is never out of view.
    private IEnumerable<(int Index, Geometry Piece)> Columns(Geometry strip, bool isChequered) =>
        isChequered ? Slices(strip, alongZ: false, Cell)
        : IsWhole ? [(0, strip)]
        : Slices(strip, alongZ: false, Scenery.ChunkSide);

    private static IEnumerable<(int Index, Geometry Piece)> Slices(Geometry area, bool alongZ, double size)
    {
        if (area.IsEmpty)
        {
            yield break;
        }

        var box = area.EnvelopeInternal;
        var (from, to) = alongZ ? (box.MinY, box.MaxY) : (box.MinX, box.MaxX);
        for (var index = (int)Math.Floor(from / size); index * size < to; index++)
        {
            var (low, high) = (index * size, (index + 1) * size);
            var band = alongZ
                ? Shapes.Box(box.MinX - 1, low, box.MaxX + 1, high)
                : Shapes.Box(low, box.MinY - 1, high, box.MaxY + 1);
            foreach (var piece in area.Intersection(band).Pieces())
            {
                yield return (index, piece);
            }
        }
    }
}
