using NetTopologySuite.Geometries;

namespace Kelm.ContentBuild;

/// <summary>A way that NPCs walk.</summary>
/// <param name="Points">Where a walker starts, then its waypoints.</param>
/// <param name="PressureFrom">For a soldiers' lane, the waypoint from which they threaten the base; otherwise 0.</param>
internal sealed record Route(Location At, int Id, Coordinate[] Points, int PressureFrom, float Width)
{
    public Geometry Area => Shapes.Stroke(Points, Width);
}
