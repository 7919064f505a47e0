namespace Kelm.Game;

/// <summary>The binding of <see cref="ViewBattleStartTips"/>.</summary>
public sealed class ScriptsBattleStartTips : ScriptViewBase
{
    public required RectTransform content;
    public required Text title;
    public required Text tips;
}
