namespace Kelm.Game;

/// <summary>The entry of the game's guide that the tables name, with a way to its web page if it has one.</summary>
/// <remarks>The way to the page shows only when the entry names one, since a button that opens nothing reads as broken.</remarks>
public sealed class ViewIllustrated : ViewBase<ScriptIllustrated>
{
    private IllustratedProp? mProp;

    public override void OnInstall()
    {
        (mMoldType, mAsyncLoadEnable) = (EViewMoldType.Second, false);
        OpensOn(EEventType.CreateIllustrated, EEventType.CloseIllustrated);
    }

    protected override void InitScript()
    {
        Listen(mScript.btnClose, OnClose);
        Listen(mScript.btnJump, OnClickBtnJump);
    }

    protected override void OnCloseData() => mProp = null;

    protected override void OnCreateData(CoreEvent e)
    {
        var id = Table.Instance.GetGlobalInt(GlobalType.CurUseIllustratedId);
        mProp = Table.Instance.GetIllustratedProp(id);
        UIUtils.SetActive(mScript.btnJump, mProp is { Url.Length: > 0 });
        if (mProp is null)
        {
            SLogger.ErrorFormat("IllustratedProp is null, id = {0}", id);
        }
        else
        {
            mScript.textDesc.Value = LanMgr.Instance.GetText(mProp.Desc);
        }
    }

    private void OnClickBtnJump()
    {
        TraceEventMgr.Instance.TraceClickData(ClickPageType.GameIllustrations, "btn_jump");
        if (mProp is null)
        {
            SLogger.Error("IllustratedProp is null");
            return;
        }
        if (mProp.Url == "")
        {
            SLogger.Error("Illustrated web url is null, plz check table");
            return;
        }

        SLogger.InfoFormat("Click btn, jump to web, url = {0}", mProp.Url);
        ChannelMgr.Instance.ShowWebView(mProp.Url);
    }
}
