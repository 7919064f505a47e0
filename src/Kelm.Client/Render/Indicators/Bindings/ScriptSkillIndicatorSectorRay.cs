namespace Kelm.Game;

/// <summary>A wedge with its middle ray.</summary>
public sealed class ScriptSkillIndicatorSectorRay : ScriptSkillIndicatorSector
{
    public required Transform pointRect;
    public required MeshRenderer pointMesh;
}
