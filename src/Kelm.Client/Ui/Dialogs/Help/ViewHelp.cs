/*
 * Opens on CreateHelp, looks up the event's string1 as a language key, and closes through its one
 * button or on CloseHelp.
 */
namespace Kelm.Game;

/// <summary>Shows the help text of a language key.</summary>
public sealed class ViewHelp : ViewBase<ScriptHelp>
{
    public override void OnInstall()
    {
        mMoldType = EViewMoldType.Second;
        mSecondViewBGType = ESecondViewBGType.BlurUIAndGameCamera;
        mAsyncLoadEnable = false;
        OpensOn(EEventType.CreateHelp, EEventType.CloseHelp);
    }

    protected override void InitScript() => Listen(mScript.btnClose, OnClose);

    protected override void OnCreateData(CoreEvent e) => mScript.textDesc.Value = LanMgr.Instance.GetText(e.string1);
}
