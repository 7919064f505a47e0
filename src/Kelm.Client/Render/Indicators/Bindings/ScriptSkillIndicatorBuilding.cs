namespace Kelm.Game;

/// <summary>The reach, and an upright icon on the point aimed at.</summary>
public sealed class ScriptSkillIndicatorBuilding : ScriptBase
{
    public required Transform rangeRect;
    public required MeshRenderer rangeMesh;
    public required Transform rangePositionRect;
    public required Transform iconRect;
    public required MeshRenderer iconMesh;
}
