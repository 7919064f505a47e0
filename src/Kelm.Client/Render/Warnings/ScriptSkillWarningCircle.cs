namespace Kelm.Game;

/// <summary>A round warning that fills from its centre.</summary>
public sealed class ScriptSkillWarningCircle : ScriptSkillWarning
{
    public override void SetSize(int param1, int param2) => Transform.LocalScale = DiscScale(param1);
}
