/*
 * Keeps one mask for all the screens that ask for it through ShowLoadingMask, whose object1 is the
 * asker and whose bool1 says show or hide. Show turns such a request into the CreateLoadingMask or
 * CloseLoadingMask event that opens or closes this view. The last asker to show the mask is
 * remembered in mUsingView, and a hide from another asker is ignored.
 */
namespace Kelm.Game;

/// <summary>Blocks input while a screen opens or closes. Only the screen that asked last can take it down.</summary>
public sealed class ViewLoadingMask : ViewBase<ScriptLoadingMask>
{
    /// <summary>
    /// The asker that showed the mask last, compared by reference.
    /// </summary>
    private object? mUsingView;

    public override void OnInstall()
    {
        (mLayerType, mMoldType) = (EViewLayerType.High, EViewMoldType.Second);
        mSecondViewBGType = ESecondViewBGType.None;
        mAsyncLoadEnable = mLoadingMaskEnable = false;
        OpensOn(EEventType.CreateLoadingMask, EEventType.CloseLoadingMask);
        Always(EEventType.ShowLoadingMask, Show);
    }

    private void Show(CoreEvent e)
    {
        var (asker, isShow) = (e.object1, e.bool1);
        if (isShow)
        {
            // A mask that is already up is not created again; it only changes hands below.
            if (!IsShowing())
            {
                EventMgr.Instance.Dispatch(EEventType.CreateLoadingMask);
            }

            // Ownership passes even when the mask was already up. If A shows, B shows and A then
            // hides, the mask stays, since B owns it now; it closes when B hides.
            mUsingView = asker;
        }
        else if (asker == mUsingView)
        {
            EventMgr.Instance.Dispatch(EEventType.CloseLoadingMask);
        }
    }
}
