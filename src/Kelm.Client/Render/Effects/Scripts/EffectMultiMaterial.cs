namespace Kelm.Game;

/// <summary>Switches an effect's renderers between numbered sets of materials.</summary>
public sealed class EffectMultiMaterial : Behaviour
{
    public List<MeshMaterials> MultiMaterials = [];

    public void SetMaterial(int index)
    {
        foreach (var entry in MultiMaterials)
        {
            if (index >= 0 && index < entry.Materials.Count)
            {
                entry.Renderer?.Material = entry.Materials[index];
            }
        }
    }
}
