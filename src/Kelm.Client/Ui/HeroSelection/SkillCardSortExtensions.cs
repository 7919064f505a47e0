/*
 * Sorts cards by one ascending comparison of tuples, in which a descending part is a negated
 * number. FirstKey supplies the chosen order, and the parts after it settle ties.
 */
using SkillCardInfo = ProtoComm.SkillCardInfo;

namespace Kelm.Game;

/// <summary>Sorts card records. Every order is total, whatever rows a card lacks.</summary>
public static class SkillCardSortExtensions
{
    private enum Readiness
    {
        /// <summary>
        /// The order of declaration is the sort order, whichever way the other parts run.
        /// </summary>
        Upgradable,
        HasPieces,
        NoPieces,
    }

    /// <summary>
    /// HpDesc is 7 and 8 is not defined, so the step after it returns to LevelDesc.
    /// </summary>
    public static SkillCardSort Next(this SkillCardSort sort) => Enum.IsDefined(sort + 1) ? sort + 1 : default;

    /// <summary>Ties go by level, then cards that can be upgraded first, then by quality and id.</summary>
    public static IEnumerable<SkillCardInfo> Apply(this SkillCardSort sort, IEnumerable<SkillCardInfo> cards)
    {
        // With -1, level 5 becomes -5 and comes before level 3 as -3.
        var sign = sort is SkillCardSort.RankGradeAsc or SkillCardSort.QualityAsc ? 1 : -1;
        return cards.OrderBy(card =>
            (
                FirstKey(sort, card),
                sign * card.Level,
                ReadinessOf(card),
                sign * QualityOf(card),
                sign * card.SkillCardId
            )
        );
    }

    /// <summary>
    /// LevelDesc gets 0 for every card, which leaves the level to decide. A card without a level
    /// row also gets 0, and so follows cards whose attack or health is positive.
    /// </summary>
    private static int FirstKey(SkillCardSort sort, SkillCardInfo card) =>
        sort switch
        {
            SkillCardSort.RankGradeDesc => -card.CurRankGradeExp,
            SkillCardSort.RankGradeAsc => card.CurRankGradeExp,
            SkillCardSort.Type => (int?)Table.Instance.GetSkillCardProp(card.SkillCardId)?.Type ?? 0,
            SkillCardSort.QualityDesc => -QualityOf(card),
            SkillCardSort.QualityAsc => QualityOf(card),
            SkillCardSort.AtkDesc => -LevelOf(card)?.Attack ?? 0,
            SkillCardSort.HpDesc => -LevelOf(card)?.Health ?? 0,
            _ => 0,
        };

    private static int QualityOf(SkillCardInfo card) =>
        (int?)Table.Instance.GetSkillCardProp(card.SkillCardId)?.Quality ?? 0;

    private static SkillCardLevel? LevelOf(SkillCardInfo card) =>
        Table.Instance.GetSkillCardLevel(card.SkillCardId, card.Level);

    /// <summary>
    /// The missing record is tested first, so the piece count is not asked for without one.
    /// </summary>
    private static Readiness ReadinessOf(SkillCardInfo card) =>
        PrepareBattleMgr.Instance.GetSkillCardPiecesInfo(card.SkillCardId) is null ? Readiness.NoPieces
        : SkillCardRows.HasPiecesFor(card.SkillCardId, card.Level) ? Readiness.Upgradable
        : Readiness.HasPieces;
}
