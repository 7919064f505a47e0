namespace Kelm.Game;

/// <summary>
/// Says that the game is reconnecting, and blocks input meanwhile if asked to; never once the connection is lost, while
/// that dialog is up.
/// </summary>
public sealed class ViewNetConnectTips : ViewBase<ScriptNetConnectTips>
{
    public override void OnInstall()
    {
        (mLayerType, mMoldType) = (EViewLayerType.High, EViewMoldType.Second);
        mSecondViewBGType = ESecondViewBGType.None;
        mAsyncLoadEnable = false;
        Always(EEventType.CreateNetConnectTips, e =>
        {
            if (!UIMgr.Instance.IsShowing(EViewType.ViewNetConnectDialog))
            {
                OnCreate(e);
            }
        });
        Always(EEventType.CloseNetConnectTips, OnClose);
    }

    protected override void OnCreateData(CoreEvent e) => UIUtils.SetActive(mScript.ClickBg, e.bool1);
}
