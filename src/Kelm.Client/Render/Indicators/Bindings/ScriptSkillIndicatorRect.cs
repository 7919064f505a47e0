namespace Kelm.Game;

/// <summary>The reach, and a lane along -z in two looks.</summary>
public sealed class ScriptSkillIndicatorRect : ScriptBase
{
    public required Transform rangeRect;
    public required MeshRenderer rangeMesh;
    public required Transform pointRect;
    public required MeshRenderer pointMesh1;
    public required MeshRenderer pointMesh2;
}
