using Kelm.Engine;

namespace Kelm.ContentBuild;

/// <summary>Writes static geometry as square chunks, each one draw call that is skipped while out of view.</summary>
public static class Scenery
{
    public const string MaterialPath = "/res/model/common/material/scenery.mat";
    private const float ChunkSide = 14;

    /// <summary>Adds the chunks' meshes as "<paramref name="stem"/>_n.mesh" and gives the template nodes that draw them.</summary>
    public static List<MapNode> Write(BuildContext context, string stem, Mesh mesh, Location at)
    {
        var chunks = mesh.Indices.ToArray().Chunk(3).GroupBy(triangle => ChunkOf(mesh.Vertices[triangle[0]].Position));
        var nodes = new List<MapNode>();
        foreach (var triangles in chunks)
        {
            var chunk = new Mesh();
            var copies = new Dictionary<int, int>();
            foreach (var triangle in triangles)
            {
                chunk.AddTriangle(Copy(triangle[0]), Copy(triangle[1]), Copy(triangle[2]));
            }
            var path = $"{stem}_{nodes.Count}.mesh";
            context.Assets.Add(path, MeshFile.Write(chunk), at);
            nodes.Add(
                MapNode.Of(
                    at,
                    ("name", $"chunk_{nodes.Count}"),
                    (nameof(MeshRenderer), MapNode.Of(at, ("Mesh", path), ("SharedMaterial", MaterialPath)))
                )
            );

            int Copy(int index) =>
                copies.TryGetValue(index, out var copy) ? copy : copies[index] = chunk.AddVertex(mesh.Vertices[index]);
        }
        return nodes;
    }

    private static (int X, int Z) ChunkOf(Vector3 point) =>
        (MathEx.RoundToInt(point.X / ChunkSide), MathEx.RoundToInt(point.Z / ChunkSide));
}
