/*
 * Keeps leaderboard rows keyed by player, so that overlapping pages refresh rows instead of
 * doubling them. Add brings in a page and switches the no-data tip, ScrollTo glides to one player,
 * and Clear empties the list before a board is loaded anew. ViewRank uses Count to work out the
 * next place to fetch.
 */
namespace Kelm.Game;

/// <summary>The rows of one leaderboard, one for each player, in their scroll view.</summary>
public sealed class RankList(ViewBase view, CustomScrollRect scroll, RectTransform noDataTips)
{
    private const float JumpSeconds = 1;

    private readonly Dictionary<ulong, RankItem> mRows = [];
    private Tween? mJump;

    public int Count => mRows.Count;

    public void Clear()
    {
        // A jump still running would go on moving the content after the reset to the top.
        mJump?.Kill();
        mRows.ReleaseAll();
        scroll.StopMovement();
        scroll.VerticalNormalizedPosition = 1;
    }

    /// <summary>A player who is listed already keeps that row.</summary>
    public void Add(IEnumerable<RankInfo> infos)
    {
        foreach (var info in infos)
        {
            var (key, place) = (info.rankListInfo.Key, info.rankListInfo.RankIndex);
            if (
                (mRows.GetValueOrDefault(key) ?? view.CreateItem<RankItem>(ESubItemType.RankItem, scroll.Content))
                is not { } row
            )
            {
                continue;
            }

            mRows[key] = row;
            row.UpdateRankInfo(info);
            // Odd places get the blue background and even ones the grey, so neighbouring places
            // differ.
            row.UpdateBgShow(isSelfBtm: false, key == PlayerSystem.Instance.GetUID(), int.IsOddInteger(place));
        }
        UIUtils.SetActive(noDataTips, Count == 0);
        UIUtils.SetActive(scroll, Count > 0);
    }

    /// <summary>Brings a player's row to the middle, unless it is in view already.</summary>
    public void ScrollTo(ulong key)
    {
        if (!mRows.TryGetValue(key, out var row) || scroll.Content is not { } content)
        {
            return;
        }

        // Rows may have been added just before this call, and their bounds mean nothing until the
        // layout has been rebuilt.
        UiLayout.Rebuild(content);
        var viewport = (RectTransform)scroll.Transform;
        var (window, bounds) = (viewport.Rect, row.GetRect().GetBoundsIn(viewport));
        if (bounds.Min.Y >= window.Min.Y && bounds.Max.Y <= window.Max.Y)
        {
            return;
        }

        // Shifts the content by the gap between the two centres: from 0, with the window centred
        // at -300 and the row at -1900, this gives 1600. For a window 600 high over content of
        // 2000, the clamp below cuts that to 1400, where the list ends.
        var centred = content.AnchoredPosition.Y + window.Center.Y - bounds.Center.Y;
        scroll.StopMovement();
        mJump?.Kill();
        mJump = content.TweenAnchoredY(Math.Max(0, Math.Min(centred, content.Size.Y - window.Height)), JumpSeconds);
    }
}
