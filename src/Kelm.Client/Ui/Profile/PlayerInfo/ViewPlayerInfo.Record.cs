/*
 * Shows the profile's record: rank and battle figures, collection progress, favourite heroes, and
 * the strongest and recently used cards. OnCreateData calls the three Init methods once
 * mPlayerInfo is set, since they read from it. The hero and card items they create are gathered in
 * mItems, which OnCloseData releases.
 */
using ProtoComm;

namespace Kelm.Game;

// What the player has achieved and plays with.
public sealed partial class ViewPlayerInfo
{
    private const int OwnedHeroStatus = 0;

    private readonly List<ItemBase> mItems = [];

    /// <summary>
    /// An empty collection stands in when the profile has none, so the counts fall to 0 and card
    /// lookups miss.
    /// </summary>
    private HeroSystemInfo Collection => mPlayerInfo.HeroSystemInfo ?? new();

    private void InitSeasonAndCollectInfo()
    {
        // Without fight data a blank rank record supplies the figures below.
        var rank = mPlayerInfo.FightDataInfo?.RankGradeInfo ?? new();
        SetSprite(mScript.imageSeasonRankInfo, UIUtils.GetRankGradeIcon(rank.CurRankGradeId));
        mScript.textRankName.Value = Texts.GetText(Table.Instance.GetRankGradeProp(rank.CurRankGradeId)?.NameTextId);
        // The control named for an MVP count carries the current rank score.
        mScript.textSeasonMvpCount.Value = Amounts.Of(rank.CurRankGradeExp, int.MaxValue);
        mScript.textHighestRankScore.Value = Amounts.Of(rank.MaxRankGradeExp, int.MaxValue);
        mScript.textTotalGameCount.Value = Amounts.Of(
            mPlayerInfo.FightDataInfo?.BattleInfo?.WinTotalCount ?? 0,
            int.MaxValue
        );

        // The map may hold heroes of another status, so the status decides which ones count as
        // collected.
        var ownedHeroes = Collection.HeroInfoMap.Values.Count(hero => hero.HeroStatusType == OwnedHeroStatus);
        mScript.textHeroCollectProgress.Value = Texts.Format(
            "player_info_exp",
            ownedHeroes,
            Table.Instance.m_HeroProp.Count
        );
        // Cards get no status check: an entry in the map is enough to count.
        mScript.textCardCollectProgress.Value = Texts.Format(
            "player_info_exp",
            Collection.SkillCardInfoMap.Count,
            Table.Instance.m_SkillCardProp.Count
        );
    }

    private void InitCommonHero()
    {
        foreach (var heroId in PlayerUsage.Heroes(mPlayerInfo).Select(use => use.HeroId))
        {
            // Favourites come from battle records as well as from the table, so an id may have no
            // row; it is logged and passed over.
            if (Table.Instance.GetHeroProp(heroId) is not { } hero)
            {
                SLogger.InfoFormat("ViewPlayerInfo : can not get heroprop ,heroid :{0}", heroId);
            }
            else if (
                CreateItem<PlayerInfoCommonUseHeroItem>(
                    ESubItemType.PlayerInfoCommonUseHoreItem,
                    mScript.rectCommonHeroShowContent
                ) is
                { } item
            )
            {
                item.Init(hero);
                mItems.Add(item);
            }
        }
    }

    private void InitSkillCards()
    {
        // The id settles equal scores, so the same cards take the same slots at each opening.
        var strongest = Collection
            .SkillCardInfoMap.Values.OrderByDescending(card => card.CurRankGradeExp)
            .ThenBy(card => card.SkillCardId);
        FillSlots(mScript.rectArrayStronghestCardPos, strongest.Select(card => card.SkillCardId));
        FillSlots(mScript.rectArrayRecentUseCardPos, PlayerUsage.SkillCards(mPlayerInfo).Select(use => use.SkillId));
    }

    /// <summary>A card that cannot be shown leaves its slot empty.</summary>
    private void FillSlots(List<RectTransform> slots, IEnumerable<int> cardIds)
    {
        // Zip stops at the shorter side: surplus cards are dropped and spare slots stay empty. A
        // skipped card uses up its slot, so later cards do not move forward.
        foreach (var (slot, cardId) in slots.Zip(cardIds))
        {
            if (Table.Instance.GetSkillCardProp(cardId) is not { } card)
            {
                SLogger.InfoFormat("ViewPlayerInfo : can not get skillCardProp ,SkillCardId :{0}", cardId);
            }
            else if (!Collection.SkillCardInfoMap.TryGetValue(cardId, out var info))
            {
                // A recently used card can end here, because PlayerUsage may fill its list from
                // the table's starting counts with cards that the player does not own.
                SLogger.InfoFormat(
                    "ViewPlayerInfo.InitCommonSkills : can not get SkillCardInfo ,SkillCardId :{0}",
                    cardId
                );
            }
            else if (
                CreateItem<PlayerInfoStronghestCardItem>(ESubItemType.PlayerInfoStronghestCardItem, slot) is { } item
            )
            {
                item.Init(card, info);
                mItems.Add(item);
            }
        }
    }
}
