/*
 * Fill clears the grid, then adds a row when the last is full and has the caller's function make
 * each card inside it. The grid keeps both rows and items until Release or the next Fill.
 */
namespace Kelm.Game;

/// <summary>Card items in rows of four.</summary>
public sealed class SkillCardGrid
{
    private const int SkillCardNumPerRow = 4;

    private readonly List<SkillCardGroup> mRows = [];
    private readonly List<SkillCardItem> mItems = [];

    public IReadOnlyList<SkillCardItem> Items => mItems;

    public int RowCount => mRows.Count;

    public SkillCardItem? Find(int cardId) => mItems.Find(item => item.SkillCardId == cardId);

    /// <summary>Replaces the grid's cards; one that <paramref name="create"/> cannot make leaves no gap.</summary>
    public void Fill(
        ViewBase view,
        RectTransform content,
        IEnumerable<int> cardIds,
        Func<int, RectTransform, SkillCardItem?> create
    )
    {
        Release();
        foreach (var cardId in cardIds)
        {
            // Also true at the start, as 0 == 0 * 4; with eight cards made, 8 == 2 * 4 opens a
            // third row.
            if (mItems.Count == mRows.Count * SkillCardNumPerRow)
            {
                if (view.CreateItem<SkillCardGroup>(ESubItemType.SkillCardGroup, content) is not { } row)
                {
                    // Without a row the remaining cards are left out, and those already made stay.
                    break;
                }

                mRows.Add(row);
            }
            if (create(cardId, mRows[^1].GetRect()) is { } item)
            {
                mItems.Add(item);
            }
        }
        UiLayout.Rebuild(content);
    }

    public void Release()
    {
        mItems.ReleaseAll();
        mRows.ReleaseAll();
    }
}
