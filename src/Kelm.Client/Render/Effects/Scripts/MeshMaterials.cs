namespace Kelm.Game;

/// <summary>The materials that one renderer of an effect can wear.</summary>
[Serializable]
public sealed class MeshMaterials
{
    public Renderer? Renderer;
    public List<Material> Materials = [];
}
