/*
 * Turns the shapes written in map sources into NetTopologySuite geometry, with the area operations
 * that routes and walls build on. Read picks a reader by key, checks the result, rounds its
 * corners if asked and snaps it to hundredths, so what it returns has an area and lies on that
 * grid. Rings and Triangles go the other way and break an area, piece by piece, into coordinate
 * lists. The only shared state is the factory, so the methods may be called in any order.
 */
using NetTopologySuite;
using NetTopologySuite.Geometries;
using NetTopologySuite.Geometries.Utilities;
using NetTopologySuite.Precision;
using NetTopologySuite.Triangulate.Polygon;

namespace Kelm.ContentBuild;

/// <summary>Areas on the ground, in world units. A coordinate's Y is the world's z.</summary>
internal static class Shapes
{
    /// <summary>Few, for the look and because every corner makes the nav-mesh slower to search.</summary>
    private const int SegmentsPerQuarter = 3;

    public static readonly GeometryFactory Factory = new NtsGeometryServices(
        GeometryOverlay.NG
    ).CreateGeometryFactory();

    /// <summary>Reads "rect", "polygon" (both with "round"), "circle" with "radius", or "line" with "width".</summary>
    public static Geometry Read(MapNode shape)
    {
        var area = shape switch
        {
            _ when shape.Has("circle") => Disc(
                ReadPoint(shape.Only("circle", "radius")["circle"]),
                shape["radius"].AsFloat()
            ),
            _ when shape.Has("line") => Stroke(
                ReadPoints(shape.Only("line", "width")["line"], 2),
                shape["width"].AsFloat()
            ),
            _ when shape.Has("rect") => Rectangle(shape.Only("rect", "round")["rect"].AsFloats(4)),
            _ when shape.Has("polygon") => Outline(ReadPoints(shape.Only("polygon", "round")["polygon"], 3)),
            _ => throw shape.Fail("a shape is a rect, a polygon, a circle or a line"),
        };
        // This must come before the rounding, because a buffer would quietly turn a crossed
        // outline into some other valid area.
        if (!area.IsValid)
        {
            throw shape.Fail("this shape crosses itself or is flat");
        }

        var round = shape.Float("round", 0);
        // Shrinking and then growing rounds the outer corners but loses whatever is narrower than
        // twice the radius: a rect 4 wide with a round of 2 vanishes and fails below. Snapping
        // comes last because growing puts new corners off the grid.
        area = Snap(round > 0 ? area.Grow(-round).Grow(round) : area);
        return area.IsEmpty ? throw shape.Fail("this shape has no area") : area;
    }

    public static Coordinate ReadPoint(Node point) =>
        point is ListNode && point.AsFloats(2) is [var x, var z]
            ? new(Math.Round(x, 2), Math.Round(z, 2))
            : throw point.Fail("expected [x, z]");

    public static Coordinate[] ReadPoints(Node points, int least) =>
        points.AsList().Count >= least
            ? [.. points.AsList().Select(ReadPoint)]
            : throw points.Fail($"expected at least {least} points");

    public static Geometry Disc(Coordinate centre, double radius, int segmentsPerQuarter = SegmentsPerQuarter) =>
        Factory.CreatePoint(centre).Buffer(radius, segmentsPerQuarter);

    /// <summary>
    /// The buffer reaches half the width to either side and also past both ends: a width of 3 adds
    /// 1.5 beyond the first and last points.
    /// </summary>
    public static Geometry Stroke(Coordinate[] line, double width) => Factory.CreateLineString(line).Grow(width / 2);

    public static Geometry Box(double left, double bottom, double right, double top) =>
        Factory.ToGeometry(new Envelope(left, right, bottom, top));

    public static Geometry Outline(Coordinate[] corners) => Factory.CreatePolygon([.. corners, corners[0]]);

    /// <summary>
    /// Starting from an empty polygon makes the union of no areas an empty area rather than an
    /// exception.
    /// </summary>
    public static Geometry Union(IEnumerable<Geometry> areas) =>
        areas.Aggregate((Geometry)Factory.CreatePolygon(), (all, area) => all.Union(area));

    /// <summary>Moves every corner onto the hundredths in which a layout is stored.</summary>
    public static Geometry Snap(Geometry area) => GeometryPrecisionReducer.Reduce(area, new PrecisionModel(100));

    public static Geometry Grow(this Geometry area, double distance) => area.Buffer(distance, SegmentsPerQuarter);

    /// <summary>
    /// Intersects also accepts a point on the very edge, which Contains would refuse.
    /// </summary>
    public static bool Holds(this Geometry area, Coordinate point) => area.Intersects(Factory.CreatePoint(point));

    /// <summary>
    /// Flattens multi-part results and drops stray lines and points, so callers see plain polygons
    /// only.
    /// </summary>
    public static IEnumerable<Polygon> Pieces(this Geometry area) =>
        PolygonExtracter.GetPolygons(area).Cast<Polygon>().Where(piece => !piece.IsEmpty);

    /// <summary>Every outline, closed, with the area on its right hand.</summary>
    public static IEnumerable<Coordinate[]> Rings(this Geometry area) =>
        from piece in area.Pieces()
        let normal = (Polygon)piece.Normalized()
        from ring in normal.Holes.Prepend(normal.Shell)
        select ring.Coordinates;

    /// <summary>Well-shaped triangles that use all of the area's corners and no others, each clockwise.</summary>
    public static IEnumerable<Coordinate[]> Triangles(this Geometry area) =>
        from piece in area.Pieces()
        from triangle in ConstrainedDelaunayTriangulator.Triangulate(piece).Pieces()
        select triangle.Normalized().Coordinates[..3];

    /// <summary>
    /// The four numbers are left, bottom, right, top, not a corner and a size.
    /// </summary>
    private static Geometry Rectangle(float[] edges) => Box(edges[0], edges[1], edges[2], edges[3]);
}
