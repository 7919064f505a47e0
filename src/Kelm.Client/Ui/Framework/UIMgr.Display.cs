/*
 * Puts screens on display, takes them off, and decides which covered screens and whether the world
 * camera are shown. mViews is sorted by layer when a screen is added, so an index tells what lies
 * above and below. AddView and RemoveView drive a screen's Open and Shut, whose callbacks finish
 * the work when the animation ends. Removal needs its order: covered screens are shown while the
 * closing one still has its place in the list, then TakeOut frees its layer and, when recycling,
 * moves it to mWastedViewPool.
 */
namespace Kelm.Game;

// A screen without an animation finishes inside Open or Shut, so every step here may be re-entered.
public sealed partial class UIMgr
{
    private List<ViewBase> mViews = [];
    private ViewBase? mTopView;
    private Action<EViewType, bool>? mDelegateOnViewChange;

    /// <summary>Hides covered screens only when the new one's animation has ended.</summary>
    public bool mAfterCreateAnimationHideOtherViews { get; set; }

    /// <summary>Shows covered screens again only when the closing one's animation has ended.</summary>
    public bool mAfterCloseAnimationShowOtherViews { get; set; }

    /// <summary>The listener hears when a screen has finished opening (true) or closing (false).</summary>
    public void RegisteViewChange(Action<EViewType, bool> listener) => mDelegateOnViewChange += listener;

    public void UnregisteViewChange(Action<EViewType, bool> listener) => mDelegateOnViewChange -= listener;

    /// <summary>
    /// False when either side is null, as a comparison with null is.
    /// </summary>
    public bool GetIsHaveAHeigherMainView(ViewBase? view) => view?.GetLayer() < mTopView?.GetLayer();

    public void AddView(ViewBase view, bool firstCreate)
    {
        if (firstCreate)
        {
            mWastedViewPool.Delete(view);
        }

        if (view.IsSetLayerEnable())
        {
            AssignLayerAndDepth(view);
        }

        // Sorted after the layer is assigned, since the sort reads it. Union keeps a screen
        // already listed from appearing twice, as when SetViewToTop adds it again.
        mViews = [.. mViews.Union([view]).OrderBy(other => other.GetLayer())];
        OnViewChange(view, isAdd: true, isAnimationEnd: false);

        // Read once, so the callback and the code after Open agree even if the flag changes during
        // the animation.
        var hidesLater = firstCreate && mAfterCreateAnimationHideOtherViews;
        if (firstCreate)
        {
            view.Open(() =>
            {
                if (hidesLater)
                {
                    OnHideOtherViewsWhenAdd(view);
                }

                OnViewChange(view, isAdd: true, isAnimationEnd: true);
            });
        }
        if (!hidesLater)
        {
            OnHideOtherViewsWhenAdd(view);
        }
    }

    public bool RemoveView(ViewBase view, bool quickRemove, bool isRecycle)
    {
        if (!mViews.Contains(view))
        {
            SLogger.WarningFormat("此界面还未完全创建，无法调用关闭事件:{0}", view.GetViewType());
            return false;
        }

        var showsLater = !quickRemove && mAfterCloseAnimationShowOtherViews;
        if (!showsLater)
        {
            OnShowOtherViewsWhenRemove(view);
        }

        if (quickRemove)
        {
            // This way makes no end report, so listeners are not called and mTopView stays as it
            // is.
            TakeOut(view, isRecycle);
        }
        else
        {
            view.Shut(() =>
            {
                if (showsLater)
                {
                    OnShowOtherViewsWhenRemove(view);
                }

                TakeOut(view, isRecycle);
                OnViewChange(view, isAdd: false, isAnimationEnd: true);
            });
        }
        OnViewChange(view, isAdd: false, isAnimationEnd: false);
        return true;
    }

    public void SetViewToTop(ViewBase view)
    {
        if (!view.IsShowing() || !mViews.Contains(view))
        {
            return;
        }

        // Without recycling, the screen stays in mViews and gives up only its layer and depth;
        // AddView then assigns new ones and sorts again.
        RemoveView(view, quickRemove: true, isRecycle: false);
        AddView(view, firstCreate: false);
        view.Hide(false);
    }

    /// <summary>Closes a screen's children with their animations, or releases them.</summary>
    public void OnCloseParentView(ViewBase parent, bool isClose)
    {
        var children = mViews.FindAll(view => view.GetParentView() == parent);
        // If a child were also the parent's parent, closing would go round without end, so the
        // loop is logged and nothing is closed.
        if (children.Find(child => child == parent.GetParentView()) is { } loop)
        {
            SLogger.ErrorFormat(
                "{0}与{1}互为父界面，形成死循环，请检查界面父子关系。",
                parent.GetViewType(),
                loop.GetViewType()
            );
            return;
        }
        children.ForEach(isClose ? child => child.OnClose() : ReleaseTargetView);
    }

    public void ReleaseTargetView(EViewType type) => ReleaseTargetView(GetView(type));

    public void ReleaseTargetView(ViewBase? view)
    {
        if (view is null)
        {
            return;
        }

        // A displayed screen goes through the pool: RemoveView recycles it there, and the pool's
        // own release follows.
        if (!mWastedViewPool.ContainsViewBase(view) && mViews.Contains(view))
        {
            RemoveView(view, quickRemove: true, isRecycle: true);
        }

        mWastedViewPool.ReleaseTargetView(view);
    }

    public void CloseAllUI(bool containDebug)
    {
        bool Goes(ViewBase view) => containDebug || view.GetLevelType() != EViewMoldType.Debug;

        while (mViews.Find(Goes) is { } view)
        {
            ReleaseTargetView(view);
            // Lets the loop end: ReleaseTargetView skips RemoveView for a screen that is in the
            // pool, and one left in mViews would be found again.
            mViews.Remove(view);
        }
        // A screen whose template is still loading would otherwise appear over whatever comes next.
        foreach (
            var loading in mViewDic.Values.Where(view => Goes(view) && view.IsShowing() && !view.IsResLoadFinish())
        )
        {
            loading.AbandonOpening();
        }

        mLayered.RemoveAll(view => containDebug || view.GetLayerType() != EViewLayerType.Debug);
        mWastedViewPool.ReleaseAllView();
    }

    public void CheckShowMainCamera()
    {
        // The list runs lowest first, so the last match is the topmost full screen showing. It
        // alone decides; with none, the world camera is on.
        var top = mViews.FindLast(view => view.GetIsFullScreen() && view.IsShowing());
        CameraBehaviour.Instance?.Camera.Enabled = top?.IsMainCameraEnable() ?? true;
    }

    private void TakeOut(ViewBase view, bool isRecycle)
    {
        OnUpdateLayerAndDepthWhenRemove(view);
        if (!isRecycle)
        {
            return;
        }

        mViews.Remove(view);
        mWastedViewPool.Recycle(view);
    }

    private void OnHideOtherViewsWhenAdd(ViewBase view)
    {
        if (view.GetIsFullScreen() && view.IsShowing())
        {
            mViews
                .FindAll(other => other.GetIsMainView() && other.GetLayer() < view.GetLayer())
                .ForEach(other => other.Hide(true));
        }
    }

    private void OnShowOtherViewsWhenRemove(ViewBase view)
    {
        var index = mViews.IndexOf(view);
        // Nothing is uncovered if the screen is not full or another full screen showing lies above
        // it.
        if (
            index < 0
            || !view.GetIsFullScreen()
            || mViews.Skip(index + 1).Any(above => above.GetIsFullScreen() && above.IsShowing())
        )
        {
            return;
        }

        // Shows down to and including the next full screen, which covers the rest. With A full, B,
        // C full, D and E full, closing E at index 4 finds C at 2, so D and then C are shown, and
        // A and B are left alone. With no full screen below, -1 becomes 0 and the range starts at
        // the bottom.
        var nextFull = Math.Max(mViews.FindLastIndex(index, other => other != view && other.GetIsFullScreen()), 0);
        foreach (
            var below in Enumerable.Reverse(mViews[nextFull..index]).Where(other => other.GetLayer() < view.GetLayer())
        )
        {
            below.Hide(false);
        }
    }

    private void OnViewChange(ViewBase view, bool isAdd, bool isAnimationEnd)
    {
        if (isAnimationEnd)
        {
            mDelegateOnViewChange?.Invoke(view.GetViewType(), isAdd);
        }

        if (!view.GetIsMainView())
        {
            return;
        }

        if (!isAnimationEnd)
        {
            CheckShowMainCamera();
        }

        // Negated so that a null mTopView, for which the comparison is false, also lets the screen
        // become top; one below the current top does not.
        if (isAdd && !isAnimationEnd && !(mTopView?.GetLayer() >= view.GetLayer()))
        {
            mTopView = view;
        }
        else if (!isAdd && isAnimationEnd)
        {
            mTopView = mViews.FindLast(other => other != view && other.IsShowing() && other.GetIsMainView())
                ?? mTopView;
        }
    }
}
