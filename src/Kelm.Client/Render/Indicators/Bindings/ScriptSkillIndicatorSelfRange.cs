namespace Kelm.Game;

/// <summary>The circle of a skill's reach.</summary>
public sealed class ScriptSkillIndicatorSelfRange : ScriptBase
{
    public required Transform rangeRect;
    public required MeshRenderer rangeMesh;
}
