/*
 * Looks up a hero's card groups and a card's pieces in a HeroSystemInfo, giving null, or 0 for an
 * index, when an entry on the way is missing.
 */
using ProtoComm;

namespace Kelm.Game;

/// <summary>The look-ups that the player record and the offline profile share.</summary>
internal static class HeroSystemInfoExtensions
{
    public static int UsedGroupIdx(this HeroSystemInfo heroes, int heroId) =>
        heroes.HeroInfoMap.GetValueOrDefault(heroId)?.UsedSkillCardGroupIdx ?? 0;

    public static SkillCardGroupInfo? Group(this HeroSystemInfo heroes, int heroId, int groupIdx) =>
        heroes.HeroInfoMap.GetValueOrDefault(heroId)?.SkillCardGroupInfoMap.GetValueOrDefault(groupIdx);

    public static SkillCardGroupInfo? UsedGroup(this HeroSystemInfo heroes, int heroId) =>
        heroes.Group(heroId, heroes.UsedGroupIdx(heroId));

    /// <summary>
    /// Pieces are keyed by the card's CardPieceId, not by its own id, so the table row is needed
    /// first.
    /// </summary>
    public static SkillCardPiecesInfo? PiecesOf(this HeroSystemInfo heroes, int skillCardId) =>
        Table.Instance.GetSkillCardProp(skillCardId) is { } card
            ? heroes.SkillCardPiecesInfoMap.GetValueOrDefault(card.CardPieceId)
            : null;
}
