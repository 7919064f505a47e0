/*
 * Lays the rank road out as a tall scrolling column in which more points stand higher.
 * OnCreateData has RankGradeSystem work out the node positions, makes the items through AddNode,
 * sizes the column and scrolls to the place of most interest. UpdateRankGradeInfo then keeps bars,
 * reward states and the two remembered heights current, on the award event and on changes of the
 * rank record. Those heights, mCurRankExpPosY and mCanGetAwardMaxPosY, drive the shortcut buttons
 * and are reset on closing.
 */
using static Kelm.Game.RankRoadLayout;

namespace Kelm.Game;

/// <summary>The rank road: every grade and reward at the height of its points, along a bar of the player's own.</summary>
public sealed class ViewRankGrade : ViewBase<ScriptRankGrade>
{
    private const int WindowOrder = 1;
    private const int ButtonOrder = 3;

    /// <summary>
    /// Holds the bar's marks as well as the grades; rewards have their own list because they alone
    /// are refreshed later.
    /// </summary>
    private readonly List<ItemBase> mRankGradeItems = [];
    private readonly List<RankGradeTargetItem> mRankGradeTargetItems = [];
    private UIEffect? mBgEffect;
    private Tween? mScrolling;
    private int mCurRankExpPosY;

    /// <summary>The height of the highest reward that waits to be claimed; 0 when none does.</summary>
    private int mCanGetAwardMaxPosY;

    private static RankGradeSystem? Road => PlayerSystem.Instance.RankGradeSystem;

    private float WindowHeight => mScript.rectScrollRectView.Size.Y;

    /// <summary>Moves a node of the road to a height.</summary>
    public static void Raise(RectTransform node, float posY) =>
        node.AnchoredPosition = new(node.AnchoredPosition.X, posY);

    public override void OnInstall()
    {
        OpensOn(EEventType.CreateRankGrade, EEventType.CloseRankGrade);
        Shows(EEventType.UpdateRankGradeAwardState, _ => UpdateRankGradeInfo());
    }

    protected override void InitScript()
    {
        Listen(mScript.btnClose, OnClose);
        // The heights are read at the click, not when the listener is added, so the buttons follow
        // later updates.
        Listen(mScript.btnUpQuickCurRankExp, () => ScrollToPosY(mCurRankExpPosY));
        Listen(mScript.btnDownQuickCurRankExp, () => ScrollToPosY(mCurRankExpPosY));
        Listen(mScript.btnUpNextAward, () => ScrollToPosY(mCanGetAwardMaxPosY));
        Listen(mScript.btnDownNextAward, () => ScrollToPosY(mCanGetAwardMaxPosY));
        Listen(mScript.scrollRect.ValueChanged, _ => UpdateQuickScrollBtnState());
    }

    protected override void OnCreateData(CoreEvent e)
    {
        if (Road is not { } road || road.RankGradeInfo() is null)
        {
            SLogger.Error("mRankGradeInfo == null");
            return;
        }
        mBgEffect = GetUIEffect(EUIEffectType.RankGradeBGEffect);
        mBgEffect?.AttachTo(mScript.rectBg);
        // Called here so that the effect just made gets its layer too.
        UpdateLayer();

        // Must come before the position list is read, as the nodes and sizes below are built from
        // it.
        road.InitRankExpPos();
        road.GetRankExpPosList().ForEach(AddNode);
        // Needs at least two nodes; the first gives the foot of the bar and the last the height of
        // the column.
        if (road.GetRankExpPosList() is [var first, .., var last])
        {
            mScript.imageSliderBgRankScore.SetSize(Axis.Vertical, last.PosY + RankOverMaxRankExpHeight);
            mScript.rectScrollContent.SetSize(Axis.Vertical, last.PosY + RankGradeHeadHeight + RankHeadHeight);
            Raise(mScript.rectSliderRankScore, first.PosY);
        }

        UpdateRankGradeInfo();
        mScript.scrollRect.StopMovement();
        // Prefers a waiting reward to the player's own place. It comes after the sizing and
        // UpdateRankGradeInfo because ContentYFor needs the content's size and the heights must be
        // known.
        Raise(mScript.rectScrollContent, ContentYFor(mCanGetAwardMaxPosY > 0 ? mCanGetAwardMaxPosY : mCurRankExpPosY));
        UpdateQuickScrollBtnState();
        GprotosyncAgent.RegisterUpdateCallBack(UpdateRankGradeInfo, RecordPaths.RankGrade);
    }

    protected override void UpdateLayer()
    {
        SetChildLayer(mBgEffect?.GetObj(), 0);
        SetChildLayer(mScript.rectWnd.SceneObject, WindowOrder);
        SetChildLayer(mScript.rectBottom.SceneObject, ButtonOrder);
    }

    protected override void OnCloseData()
    {
        // Undoes the registration of OnCreateData, so that data changes no longer reach this
        // screen once its items are released.
        GprotosyncAgent.UnregisterUpdateCallBack(UpdateRankGradeInfo, RecordPaths.RankGrade);
        mScrolling?.Kill();
        mRankGradeItems.ReleaseAll();
        mRankGradeTargetItems.ReleaseAll();
        mBgEffect?.Release();
        (mBgEffect, mCurRankExpPosY, mCanGetAwardMaxPosY) = (null, 0, 0);
    }

    private void AddNode(RankExpPos node)
    {
        // Each node gets a mark on the bar, and then either a reward or a grade beside it.
        Add(
            mRankGradeItems,
            CreateItem<RankSliderLineItem>(ESubItemType.RankSliderLineItem, mScript.rectRankSliderLineParent)
        )
            ?.Init(node);
        if (node.IsReward)
        {
            if (Table.Instance.GetRankExpProp(node.RankExp) is not { } reward)
            {
                SLogger.ErrorFormat("rankExpProp == null, RankExp:{0}", node.RankExp);
            }
            else
            {
                Add(
                    mRankGradeTargetItems,
                    CreateItem<RankGradeTargetItem>(ESubItemType.RankGradeTargetItem, mScript.rectRankScrollParent)
                )
                    ?.Init(reward);
            }
        }
        else if (Table.Instance.GetRankGradeProp(node.RankGradeId) is not { } grade)
        {
            SLogger.ErrorFormat("rankGradeProp == null, RankGradeId:{0}", node.RankGradeId);
        }
        else
        {
            Add(mRankGradeItems, CreateItem<RankGradeItem>(ESubItemType.RankGradeItem, mScript.rectRankScrollParent))
                ?.Init(grade);
        }

        T? Add<T, TListed>(List<TListed> items, T? item)
            where T : class, TListed
            where TListed : ItemBase
        {
            // An item that could not be created is not listed, and the null makes the caller skip
            // Init.
            if (item is null)
            {
                return null;
            }

            items.Add(item);
            Raise(item.GetRect(), node.PosY);
            return item;
        }
    }

    private void UpdateRankGradeInfo()
    {
        if (
            Road is not { } road
            || road.RankGradeInfo() is not { } rank
            || road.GetRankExpPosList() is not [var first, ..] nodes
        )
        {
            return;
        }

        mCurRankExpPosY = road.GetCurRankExpPosY(rank.CurRankGradeExp, rank.MaxRankGradeExp);
        // Relies on the list running upward, so the last match is the highest: with claimable
        // rewards at 200 and 500 and a locked one at 800, the result is 500.
        mCanGetAwardMaxPosY = nodes
            .FindLast(node => node.IsReward && RankGradeTargetItem.StateOf(node.RankExp) == EAwardState.CanAward)
            ?.PosY
            ?? 0;
        mRankGradeTargetItems.ForEach(item => item.UpdateItemState());

        // Lengths count from the first node, where OnCreateData put the bar's foot; a node height
        // of 700 over a first of 100 gives 600.
        mScript.rectSliderRankScore.SetSize(Axis.Vertical, road.GetMaxRankExpPosY(rank.MaxRankGradeExp) - first.PosY);
        mScript.sliderRankScore.SetSize(Axis.Vertical, mCurRankExpPosY - first.PosY);
        mScript.textCurRankScore.Value = $"{rank.CurRankGradeExp}";
        Raise(mScript.rectCurRankScore, mCurRankExpPosY);
        UpdateQuickScrollBtnState();
    }

    /// <summary>Where the content stands when a height is as near the window's middle as the road's ends allow.</summary>
    private float ContentYFor(int posY) =>
        -Math.Max(0, Math.Min(posY - WindowHeight / 2, mScript.rectScrollContent.Size.Y - WindowHeight));

    private void ScrollToPosY(int posY)
    {
        // Ends the scroll's own movement and any earlier tween, which would otherwise pull the
        // content against the new one.
        mScript.scrollRect.StopMovement();
        mScrolling?.Kill();
        // In a window of 1000 over content of 3000, height 1800 gives -(1800 - 500) = -1300, while
        // 300 stops at 0 and 2900 at -2000.
        mScrolling = mScript.rectScrollContent.TweenAnchoredY(ContentYFor(posY), mScript.ScrollTargetSecond);
    }

    private void UpdateQuickScrollBtnState()
    {
        // The content sinks as the view climbs, so its negated offset is the height at the
        // window's lower edge: -1300 in a window of 1000 shows 1300 to 2300.
        var bottom = -mScript.rectScrollContent.AnchoredPosition.Y;
        PointTo(mCanGetAwardMaxPosY, mScript.btnUpNextAward, mScript.btnDownNextAward);
        PointTo(mCurRankExpPosY, mScript.btnUpQuickCurRankExp, mScript.btnDownQuickCurRankExp);

        void PointTo(int posY, Button up, Button down)
        {
            UIUtils.SetActive(up, posY > bottom + WindowHeight);
            // A height of 0 means there is nothing to go to, and without this test it would count
            // as below the window.
            UIUtils.SetActive(down, posY > 0 && posY < bottom);
        }
    }
}
