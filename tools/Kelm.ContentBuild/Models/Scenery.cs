using Kelm.Engine;

namespace Kelm.ContentBuild;

/// <summary>Writes static geometry as square chunks, each one draw call that is skipped while out of view.</summary>
public static class Scenery
{
    public const string MaterialPath = "/res/model/common/material/scenery.mat";

    /// <summary>The chunks' edges lie on multiples of this, so that geometry cut there falls into whole chunks.</summary>
    public const float ChunkSide = 14;

    /// <summary>Adds the chunks' meshes as "<paramref name="stem"/>_n.mesh" and gives the template nodes that draw them.</summary>
    /// <param name="isWhole">One chunk for all: for what is always in view, which would only cost draw calls apart.</param>
    public static List<MapNode> Write(BuildContext context, string stem, Mesh mesh, Location at, bool isWhole = false)
    {
        var chunks = mesh
            .Indices.ToArray()
            .Chunk(3)
            .GroupBy(triangle => isWhole ? default : ChunkOf(Middle(mesh, triangle)));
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

    private static Vector3 Middle(Mesh mesh, int[] triangle) =>
        (
            mesh.Vertices[triangle[0]].Position
            + mesh.Vertices[triangle[1]].Position
            + mesh.Vertices[triangle[2]].Position
        ) / 3;

    private static (int X, int Z) ChunkOf(Vector3 point) =>
        ((int)MathF.Floor(point.X / ChunkSide), (int)MathF.Floor(point.Z / ChunkSide));
}
