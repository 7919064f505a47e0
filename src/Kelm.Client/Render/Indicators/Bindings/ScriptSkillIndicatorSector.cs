namespace Kelm.Game;

/// <summary>The reach, and a wedge and its edges along -z.</summary>
public class ScriptSkillIndicatorSector : ScriptBase
{
    public required Transform rangeRect;
    public required MeshRenderer rangeMesh;
    public required Transform sectorRect;
    public required MeshRenderer sectorMesh;
    public required Transform leftEdgeRect;
    public required MeshRenderer leftEdgeMesh;
    public required Transform rightEdgeRect;
    public required MeshRenderer rightEdgeMesh;
}
