namespace Kelm.Game;

/// <summary>The controls of one hero in the list.</summary>
public sealed class ScriptHeroItem : ScriptBase
{
    public required Button btnIcon;
    public required Image imgIcon;
    public required Text textName;
    public required List<Image> imgTagArray;
    public required SceneObject objSelected;
    public required SceneObject objNotObtain;
}
