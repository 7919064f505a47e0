namespace Kelm.Engine;

/// <summary>Merges effects that follow one another with the same material into one draw call.</summary>
internal sealed class EffectBatcher
{
    private const int MaxMeshVertices = 4000;
    private const int MaxBatchVertices = 60000;
    private readonly Mesh mMesh = new();

    public void Clear() => mMesh.Clear();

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
