namespace Kelm.Game;

/// <summary>The controls of <see cref="ViewChestGetHero"/>.</summary>
public sealed class ScriptChestGetHero : ScriptViewBase
{
    public required RectTransform rectModelRoot;
    public required Text textName;
    public required Button btnClose;
}
