namespace Kelm.Game;

/// <summary>The controls of the toast.</summary>
public sealed class ScriptCommonTips : ScriptViewBase
{
    public required RectTransform rectBg;
    public required TextTips text;
}
