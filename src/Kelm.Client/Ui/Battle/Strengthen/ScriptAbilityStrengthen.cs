namespace Kelm.Game;

/// <summary>The controls of <see cref="ViewAbilityStrengthen"/>.</summary>
public sealed class ScriptAbilityStrengthen : ScriptViewBase
{
    public required RectTransform rectWnd;
    public List<RectTransform> rectParents = [];
}
