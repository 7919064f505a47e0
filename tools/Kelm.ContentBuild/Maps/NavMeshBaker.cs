/*
 * Bakes the walkable ground into an indexed triangle mesh covering both halves. Faces cuts the
 * ground along the wall outlines, and Bake triangulates the pieces, notes which walls cover each
 * and writes the result twice, the second time with x, vertex indices and wall ids moved. Input is
 * scaled to thousandths before any cutting, so the snapping to whole numbers happens ahead of the
 * triangulation.
 */
using Kelm.Navigation;
using NetTopologySuite.Geometries;
using NetTopologySuite.Geometries.Utilities;
using NetTopologySuite.Operation.OverlayNG;
using NetTopologySuite.Operation.Polygonize;

namespace Kelm.ContentBuild;

/// <summary>
/// Triangulates a map's walkable ground, split along the tutorial's walls so that they can be switched. It works in the
/// mesh's own whole thousandths, so that no triangle loses its area to rounding afterwards.
/// </summary>
internal static class NavMeshBaker
{
    private const int Thousandths = 1000;

    public static NavMeshData Bake(MapSource map)
    {
        var scale = AffineTransformation.ScaleInstance(Thousandths, Thousandths);
        var walls = map.Walls.Select(wall => (wall.Id, Area: scale.Transform(wall.Area))).ToList();
        // Wall outlines are among the cuts, so a face lies wholly inside or outside a wall and one
        // interior point decides for all its triangles. The casts to int rely on the corners
        // having been snapped to whole numbers in Faces.
        var triangles = (
            from face in Faces(scale.Transform(map.Walkable), walls.Select(wall => wall.Area))
            let covering = walls
                .Where(wall => wall.Area.Intersects(face.InteriorPoint))
                .Select(wall => wall.Id)
                .ToList()
            from corners in face.Triangles()
            select (Corners: corners.Select(corner => (X: (int)corner.X, Z: (int)corner.Y)).ToList(), Walls: covering)
        ).ToList();
        // Equal corners collapse into one vertex, so neighbouring triangles refer to the same
        // index.
        var vertices = triangles.SelectMany(triangle => triangle.Corners).Distinct().ToList();

        var mesh = new NavMeshData();
        foreach (var half in (int[])[0, 1])
        {
            mesh.X.Add(vertices.Select(vertex => vertex.X + half * map.Shift * Thousandths));
            mesh.Z.Add(vertices.Select(vertex => vertex.Z));
            foreach (var (corners, covering) in triangles)
            {
                // The second half's vertices follow the first's. With 40 vertices, corner 5
                // becomes 45 there.
                var indices = corners.ConvertAll(corner => vertices.IndexOf(corner) + half * vertices.Count);
                var wallIds = covering.Select(id => id + half * MapSource.SecondHalfIds);
                mesh.Triangles.Add(
                    new NavTriangleData
                    {
                        A = indices[0],
                        B = indices[1],
                        C = indices[2],
                        WallIds = { wallIds },
                    }
                );
            }
        }
        return mesh;
    }

    // All outlines are cut against each other at once, so that neighbouring faces share every corner.
    private static IEnumerable<Polygon> Faces(Geometry walkable, IEnumerable<Geometry> walls)
    {
        var outlines = Shapes.Factory.BuildGeometry(
            walls.Prepend(walkable).SelectMany(Shapes.Rings).Select(Shapes.Factory.CreateLineString)
        );
        var polygonizer = new Polygonizer();
        // The union with an empty line splits the outlines where they cross and merges shared
        // stretches, which the polygonizer needs to find closed faces. A precision of 1 snaps to
        // whole thousandths.
        polygonizer.Add(
            OverlayNG.Overlay(outlines, Shapes.Factory.CreateLineString(), OverlayNG.UNION, new PrecisionModel(1))
        );
        // The polygonizer also returns holes in the ground and parts of walls that reach beyond
        // it, so faces off the ground are dropped.
        return polygonizer.GetPolygons().Cast<Polygon>().Where(face => walkable.Intersects(face.InteriorPoint));
    }
}
