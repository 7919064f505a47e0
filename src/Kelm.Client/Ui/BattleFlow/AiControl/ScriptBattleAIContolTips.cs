namespace Kelm.Game;

/// <summary>The binding of <see cref="ViewBattleAIContolTips"/>.</summary>
public sealed class ScriptBattleAIContolTips : ScriptViewBase
{
    public required Text content;
    public required Text tips;
}
