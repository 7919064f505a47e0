namespace Kelm.Game;

/// <summary>The controls of the reconnecting notice.</summary>
public sealed class ScriptNetConnectTips : ScriptViewBase
{
    public required RectTransform ClickBg;
}
