namespace Kelm.Game;

/// <summary>The circles of the reach, of the target and, optionally, of the least distance.</summary>
public class ScriptSkillIndicatorRangePosition : ScriptBase
{
    public required Transform rangeRect;
    public required MeshRenderer rangeMesh;
    public required Transform rangePositionRect;
    public required MeshRenderer rangePositionMesh;
    public Transform? insideRangeRect;
    public MeshRenderer? insideRangeMesh;
}
