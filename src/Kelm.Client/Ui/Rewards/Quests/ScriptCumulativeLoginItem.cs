/*
 * Passive holder of one login day's controls: CumulativeLoginItem writes them, listens on
 * btnNormalBg and fills rectCardNode with the award card.
 */
namespace Kelm.Game;

/// <summary>The controls of <see cref="CumulativeLoginItem"/>.</summary>
public sealed class ScriptCumulativeLoginItem : ScriptBase
{
    public required Button btnNormalBg;
    public required RectTransform rectChooseBg;
    public required RectTransform rectCardNode;
    public required Text textName;
    public required RectTransform rectQuestScore;
    public required Text textQuestScore;
    public required RectTransform rectComplete;
}
