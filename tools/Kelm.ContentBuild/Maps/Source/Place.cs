using NetTopologySuite.Geometries;

namespace Kelm.ContentBuild;

/// <summary>A position, and the heading of what stands there: degrees from +z toward +x.</summary>
internal sealed record Place(Location At, Coordinate Position, int Facing = 0);
