/*
 * Holds the close button, the scroll area and the parent for the portrait items.
 */
namespace Kelm.Game;

/// <summary>The controls of <see cref="ViewChangeHead"/>.</summary>
public sealed class ScriptChangeHead : ScriptViewBase
{
    public required Button btnClose;
    public required RectTransform rectHeadsContent;
    public required ScrollRect scrollRectHead;
}
