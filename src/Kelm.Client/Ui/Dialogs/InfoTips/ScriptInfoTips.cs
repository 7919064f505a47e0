namespace Kelm.Game;

/// <summary>The controls of the tip that points at something.</summary>
public sealed class ScriptInfoTips : ScriptViewBase
{
    public required RectTransform rectWnd;
    public required Button btnCloseBg;
    public required MultiLanText textContent;
}
