/*
 * Keeps one hint beside a control of another screen. The create event opens the view and builds
 * the item through UpdateContent; an update event rebuilds it, or opens the view first if it is
 * closed. From then on LateUpdate moves the item each frame, and closes the view once the control
 * is gone or its screen no longer shows.
 */
namespace Kelm.Game;

/// <summary>Shows the current hint of <see cref="FreeGuideSystem"/>, for as long as its control's screen is open.</summary>
public sealed class ViewFreeGuide : GuideView<ScriptViewBase>
{
    private FreeGuideItem? mFreeGuideItem;
    private SceneObject? mControl;
    /// <summary>
    /// Stays set after closing; LateUpdate reads it only while mControl is alive.
    /// </summary>
    private ViewType mScreen;

    /// <summary>The control that the hint points at, while it shows.</summary>
    public SceneObject? Control => mControl.OrNull();

    public override void OnInstall()
    {
        (mLayerType, mAsyncLoadEnable, mLateUpdateEnable) = (EViewLayerType.High, false, true);
        OpensOn(EEventType.CreateFreeGuide, EEventType.CloseFreeGuide);
        Always(EEventType.UpdateFreeGuide, OnUpdate);
    }

    // The hint follows the control from outside, so that it cannot go into another screen's pool.
    public override void LateUpdate()
    {
        if (mControl.OrNull() is { } control && GuideButton.GetShowingView(mScreen) is { } screen)
        {
            mFreeGuideItem?.Follow(
                control,
                screen.GetLayer() + FreeGuideItem.OrderAboveScreen,
                !GuidePointing.IsBehindDialog(control, screen)
            );
        }
        else
        {
            OnClose();
        }
    }

    protected override void OnCreateData(CoreEvent e) => UpdateContent(e);

    protected override void OnCloseData()
    {
        mFreeGuideItem?.Release();
        (mFreeGuideItem, mControl) = (null, null);
    }

    private void OnUpdate(CoreEvent e)
    {
        if (IsShowing())
        {
            UpdateContent(e);
        }
        else
        {
            // Passes the same arguments on, so the opening ends in UpdateContent as well.
            EventMgr.Instance.Dispatch(EEventType.CreateFreeGuide, e.int1, e.object1, e.object2);
        }
    }

    private void UpdateContent(CoreEvent e)
    {
        if (e is not { object1: SceneObject control, object2: GuideButtonProp row })
        {
            // An event without both objects leaves the current hint standing.
            return;
        }

        mFreeGuideItem?.Release();
        (mControl, mScreen) = (control, row.ViewType);
        mFreeGuideItem = CreateItem<FreeGuideItem>(ESubItemType.FreeGuideItem, mScript.Rect);
        mFreeGuideItem?.Init(row);
        // Places the new item at once, with the order that the event brings; the next LateUpdate
        // takes the order from the screen's layer instead. A screen that is not showing yet counts
        // as in reach.
        mFreeGuideItem?.Follow(
            control,
            e.int1,
            GuideButton.GetShowingView(mScreen) is not { } screen || !GuidePointing.IsBehindDialog(control, screen)
        );
    }
}
