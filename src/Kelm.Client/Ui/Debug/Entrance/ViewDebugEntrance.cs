namespace Kelm.Game;

/// <summary>An invisible corner that asks for the debug command screen after a quick series of taps.</summary>
public sealed class ViewDebugEntrance : ViewBase<ScriptDebugEntrance>
{
    public override void OnInstall()
    {
        (mLayerType, mMoldType) = (EViewLayerType.Debug, EViewMoldType.Debug);
        OpensOn(EEventType.CreateDebugEntrance, EEventType.CloseDebugEntrance);
    }

    protected override void InitScript()
    {
        mScript.btnOpenGM.RegisterCallBack(OnClickCallBack);
        AtRelease(() => mScript.btnOpenGM.UnregisterCallBack(OnClickCallBack));
    }

    private void OnClickCallBack(int num)
    {
        if (num == mScript.btnOpenGM.ClickNum)
        {
            EventMgr.Instance.Dispatch(EEventType.CreateDebugGM);
        }
    }
}
