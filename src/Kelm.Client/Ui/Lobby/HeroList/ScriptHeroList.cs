namespace Kelm.Game;

/// <summary>The controls of the hero list.</summary>
public sealed class ScriptHeroList : ScriptViewBase
{
    public required RectTransform rectContent;
    public required Button btnClose;
}
