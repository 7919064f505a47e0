/*
 * Builds the strip of cards, twelve to a page, and keeps track of the chosen one. InitSkillCards
 * runs at each opening, before a board is loaded, and ReleaseSkillCards undoes it on close. A
 * click marks the card and then has ChangeTo reload the card leaderboard, which reads
 * mCurSkillCardId through SubType.
 */
using ProtoComm;

namespace Kelm.Game;

// The paged strip from which the card of the card leaderboard is chosen.
public sealed partial class ViewRank
{
    private const int SinglePageContainsCardsNum = 12;

    private readonly Dictionary<int, RankSkillCardItem> mSkillCardsDic = [];
    /// <summary>
    /// Pages and dots share one list because they are needed again only to be released.
    /// </summary>
    private readonly List<ItemBase> mPagesAndDots = [];
    private int mCurSkillCardId;

    private void InitSkillCards()
    {
        var cards = Table
            .Instance.m_SkillCardProp.Values.OrderBy(card => card.Type)
            .ThenByDescending(card => card.Quality)
            .ThenBy(card => card.Id)
            .ToList();
        // One page past every full dozen, so that an exact multiple of twelve ends on an empty page.
        var pages = Enumerable
            .Range(0, cards.Count / SinglePageContainsCardsNum + 1)
            .Select(page => cards.Skip(page * SinglePageContainsCardsNum).Take(SinglePageContainsCardsNum).ToArray())
            .ToList();
        // With 30 cards there are 30 / 12 + 1 = 3 pages, of 12, 12 and 6. With no cards there is
        // still one page.
        pages.ForEach(AddPage);

        // The current page's dot belongs to the template.
        for (var page = 1; page < pages.Count; page++)
        {
            if (
                CreateItem<RankSkillCardGroupPageItem>(
                    ESubItemType.RankSkillCardGroupPageItem,
                    mScript.rectCardsPageContent
                ) is
                { } dot
            )
            {
                mPagesAndDots.Add(dot);
            }
        }
        (mScript.scrollCtrlRect.pageNum, mScript.scrollCtrlRect.index) = (pages.Count, 0);
        // InitPage takes no arguments, so the page count and index have to be set before it.
        mScript.scrollCtrlRect.InitPage();
        ScrollTurnCtrlLogic(0);
        // Marks without fetching: OnCreateData goes on to load the player board, and the card
        // board waits for its tab or a click. An empty table gives the id 0.
        MarkSkillCard(cards.FirstOrDefault()?.Id ?? 0);
    }

    private void ReleaseSkillCards()
    {
        mSkillCardsDic.ReleaseAll();
        mPagesAndDots.ReleaseAll();
    }

    private void AddPage(SkillCardProp[] cards)
    {
        if (
            CreateItem<RankSkillCardGroupItem>(ESubItemType.RankSkillCardGroupItem, mScript.rectCardsContent)
            is not { } page
        )
        {
            // Without the page its cards have no parent, so they are left out as well.
            return;
        }

        mPagesAndDots.Add(page);
        foreach (var card in cards)
        {
            if (CreateItem<RankSkillCardItem>(ESubItemType.RankSkillCardItem, page.GetRect()) is not { } item)
            {
                continue;
            }

            item.Init(card, ClickSkillCard);
            mSkillCardsDic[card.Id] = item;
        }
    }

    private void ScrollTurnCtrlLogic(int page) => mScript.rectCurPage.SiblingIndex = page;

    private void MarkSkillCard(int cardId)
    {
        mCurSkillCardId = cardId;
        foreach (var (id, item) in mSkillCardsDic)
        {
            item.SetLogo(id == cardId);
        }
    }

    private void ClickSkillCard(int cardId)
    {
        if (cardId == mCurSkillCardId)
        {
            return;
        }

        // Marked first, because ChangeTo queries with the id that is stored here.
        MarkSkillCard(cardId);
        ChangeTo(RankType.SkillCardRankExp);
    }
}
