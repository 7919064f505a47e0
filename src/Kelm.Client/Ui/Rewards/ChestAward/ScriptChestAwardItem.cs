/*
 * Holds the two groups, one of which receives the card, and the mark of an extra award.
 */
namespace Kelm.Game;

/// <summary>The controls of <see cref="ChestAwardItem"/>.</summary>
public sealed class ScriptChestAwardItem : ScriptBase
{
    public required RectTransform commonGroup;
    public required RectTransform heroGroup;
    public required RectTransform rectExtraLogo;
}
