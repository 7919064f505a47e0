namespace Kelm.Game;

/// <summary>The controls of a hero's card.</summary>
public sealed class ScriptCommonHeroItem : ScriptBase
{
    public required Image imageIcon;
    public required Button btnClick;
    public required Graphic imageBtn;
    public required List<Image> imgTagArray;
}
