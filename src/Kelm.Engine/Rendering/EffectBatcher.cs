namespace Kelm.Engine;

/// <summary>Merges effects that follow one another with the same material into one draw call.</summary>
internal sealed class EffectBatcher
{
    private const int MaxMeshVertices = 4000;
    private const int MaxBatchVertices = 60000;

    // Counts the scenes that have stood in another's place, and the one that this batcher last made its mesh for.
    private static int sScene;
    private int mScene;
    private Mesh mMesh = new();

    /// <summary>
    /// The merged mesh keeps its storage from frame to frame, and the GPU its buffers, as large as the busiest frame has
    /// needed: a battle's thousands of particles. Once a scene stands in another's place, each batcher starts a mesh of
    /// its own with its next frame, so the lobby does not hold them.
    /// </summary>
    public static void SceneStands() => sScene++;

    public void Clear()
    {
        if (mScene == sScene)
        {
            mMesh.Clear();
            return;
        }
        mScene = sScene;
        mMesh.Destroy();
        mMesh = new();
    }

    public void Release() => mMesh.Destroy();

    public void Append(List<DrawCommand> commands, in DrawCommand command)
    {
        if (!CanMerge(command))
        {
            commands.Add(command);
            return;
        }
        var firstVertex = mMesh.VertexCount;
        var firstIndex = mMesh.IndexCount;
        mMesh.Append(command.Mesh.Vertices, command.Mesh.Indices.Slice(command.FirstIndex, command.IndexCount));
        var tinted = command.Tint != Color.White;
        foreach (ref var vertex in mMesh.EditVertices()[firstVertex..])
        {
            vertex.Position = command.LocalToWorld.TransformPoint(vertex.Position);
            if (tinted)
            {
                vertex.Color = (Color)vertex.Color * command.Tint;
            }
        }
        if (commands is [.., var last] && last.Mesh == mMesh && last.Material == command.Material)
        {
            commands[^1] = last with { IndexCount = last.IndexCount + command.IndexCount };
        }
        else
        {
            commands.Add(
                new(mMesh, command.Material)
                {
                    FirstIndex = firstIndex,
                    IndexCount = command.IndexCount,
                    SortingOrder = command.SortingOrder,
                    Layer = command.Layer,
                }
            );
        }
    }

    private bool CanMerge(in DrawCommand command) =>
        command
            is {
                Material.Shader.Kind: ShaderKind.Effect,
                Properties: null,
                Texture: null,
                Bones: null,
                Clip: null,
                Mesh.VertexCount: <= MaxMeshVertices
            }
        && mMesh.VertexCount < MaxBatchVertices;
}
