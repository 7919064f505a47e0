/*
 * Builds one grade's entry on the rank road when ViewRankGrade calls Init. Init fills the badge
 * and name, then InitSkillCards lays out the cards and hands back their height, which decides how
 * far down the maps of InitMaps stand. Cards and map pages share mItems, which OnRelease gives
 * back after dropping the page-turn callback.
 */
using static Kelm.Game.RankRoadLayout;

namespace Kelm.Game;

/// <summary>A grade on the rank road: its badge, and below that the cards and maps that it adds.</summary>
public sealed class RankGradeItem : ItemBase<ScriptRankGradeItem>
{
    private readonly List<ItemBase> mItems = [];

    public void Init(RankGradeProp grade)
    {
        Listen(mScript.btnMap, () => EventMgr.Instance.Dispatch(EEventType.CreateRankGradeMap, grade.RankGradeId));
        mScript.textRankGradeName.Value = LanMgr.Instance.GetText(grade.NameTextId);
        SetSprite(mScript.imageRankGradeIcon, UIUtils.GetRankGradeIcon(grade.RankGradeId));
        // The offset is negative because the maps hang below the cards; with no cards it is 0 and
        // the maps move up into their place.
        ViewRankGrade.Raise(mScript.rectMap, -InitSkillCards(grade));
        InitMaps(PlayerSystem.Instance.RankGradeSystem?.GetAddedLevelDatas(grade.RankGradeId) ?? []);
    }

    protected override void OnRelease()
    {
        mScript.scrollTurnPageMap.RegisterTurnEvent(null);
        mItems.ReleaseAll();
    }

    private static void OnClickSkillCardItem(RankGradeProp grade, int cardId)
    {
        var rank = PlayerSystem.Instance.RankGradeSystem?.RankGradeInfo();
        if (Utils.CheckNull(rank, "rankGradeInfo == null"))
        {
            return;
        }

        // Compares the best points, not the current ones, so a grade once reached stays open after
        // points are lost.
        if (rank.MaxRankGradeExp < grade.RankTotalExp)
        {
            UIUtils.CreateCommonTips(
                LanMgr.Instance.Format("rank_grade_award_unlock", LanMgr.Instance.Format(grade.NameTextId))
            );
        }
        else
        {
            AssetDetails.ShowCardAtMaxLevel(cardId);
        }
    }

    /// <summary>Gives the height that the cards take.</summary>
    private int InitSkillCards(RankGradeProp grade)
    {
        // Rounds up to whole lines: if a line held 4 cards, 5 cards would give (5 + 3) / 4 = 2
        // lines. No cards give 0, which hides the block.
        var lines = (grade.UnlockSkills.Count + SkillCardsPerLine - 1) / SkillCardsPerLine;
        UIUtils.SetActive(mScript.rectAward, lines > 0);
        if (lines == 0)
        {
            return 0;
        }

        var height =
            RankTitleBetweenMapSpaceHeight
            + RankSkillCardTitleHeight
            + lines * RankSkillCardLineHeight
            + RankMapBetweenSkillCardSpaceHeight;
        mScript.rectAward.SetSize(Axis.Vertical, height);
        var cards = grade.UnlockSkills.Select(id => (AssetType.SkillCard, id, 0));
        mItems.AddRange(
            AssetCards.Fill(
                mViewBase,
                mScript.rectAwardParent,
                cards,
                (_, id, _) => OnClickSkillCardItem(grade, id),
                SkillCardsPerLine
            )
        );
        return height;
    }

    private void InitMaps(List<RankLevelData> maps)
    {
        UIUtils.SetActive(mScript.rectMap, maps.Count > 0);
        UIUtils.SetActive(mScript.rectHandle, maps.Count > 1);
        foreach (var (i, dot) in mScript.handle.Index())
        {
            // Lights one dot fewer than there are maps, as rectHandleCur stands for the open page:
            // 3 maps light dots 0 and 1.
            UIUtils.SetActive(dot, i + 1 < maps.Count);
        }

        foreach (var map in maps)
        {
            if (
                mViewBase?.CreateItem<RankGradeItemMapItem>(ESubItemType.RankGradeItemMapItem, mScript.rectMapParent)
                is not { } item
            )
            {
                continue;
            }

            item.Init(map.LevelId);
            mItems.Add(item);
        }

        var pages = mScript.scrollTurnPageMap;
        (pages.pageNum, pages.index) = (maps.Count, 0);
        pages.InitPage();
        pages.RegisterTurnEvent(ScrollTurn);
        // Puts the marker on the first page without waiting for a turn.
        ScrollTurn(0);
    }

    private void ScrollTurn(int page) => mScript.rectHandleCur.SiblingIndex = page;
}
