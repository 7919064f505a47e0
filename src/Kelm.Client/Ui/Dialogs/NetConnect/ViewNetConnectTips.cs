namespace Kelm.Game;

/// <summary>Says that the game is reconnecting, and blocks input meanwhile if asked to.</summary>
public sealed class ViewNetConnectTips : ViewBase<ScriptNetConnectTips>
{
    public override void OnInstall()
    {
        (mLayerType, mMoldType) = (EViewLayerType.High, EViewMoldType.Second);
        mSecondViewBGType = ESecondViewBGType.None;
        mAsyncLoadEnable = false;
        OpensOn(EEventType.CreateNetConnectTips, EEventType.CloseNetConnectTips);
    }

    protected override void OnCreateData(CoreEvent e) => UIUtils.SetActive(mScript.ClickBg, e.bool1);
}
