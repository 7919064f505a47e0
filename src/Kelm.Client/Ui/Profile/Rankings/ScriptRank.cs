/*
 * Holds the references of the leaderboard view: the two tabs, a list with a no-data tip for each
 * of them, the paged card strip, and the bottom area for the player's own row.
 */
namespace Kelm.Game;

/// <summary>The controls of <see cref="ViewRank"/>.</summary>
public sealed class ScriptRank : ScriptViewBase
{
    public required Button btnClose;
    public required RectTransform rectBottom;
    public required Button btnSelfInfo;
    public required Toggle togPlayerRank;
    public required Toggle togSkillCardRank;
    public required Text textTogPlayerRank;
    public required Text textTogSkillCardRank;

    public required RectTransform rectPlayerRank;
    public required CustomScrollRect svPlayerRank;
    public required RectTransform rectNoPlayerRankDataTips;

    public required RectTransform rectSkillCardRank;
    public required CustomScrollRect svSkillCardRank;
    public required RectTransform rectNoSkillCardRankDataTips;
    public required ScrollTurnPage scrollCtrlRect;
    public required RectTransform rectCardsContent;
    public required RectTransform rectCardsPageContent;
    /// <summary>
    /// The current page's dot, moved by its sibling index as the pages turn.
    /// </summary>
    public required RectTransform rectCurPage;
}
