namespace Kelm.Game;

/// <summary>The binding of <see cref="ViewBattleTimeFinish"/>.</summary>
public sealed class ScriptBattleTimeFinish : ScriptViewBase
{
    public required RectTransform content;
    public required Text textContent;
}
