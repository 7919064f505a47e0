namespace Kelm.Game;

/// <summary>The one toast. A new text replaces the one that is up, and the screen closes when it has faded.</summary>
public sealed class ViewCommonTips : ViewBase<ScriptCommonTips>
{
    public override void OnInstall()
    {
        (mLayerType, mMoldType) = (EViewLayerType.High, EViewMoldType.Second);
        mSecondViewBGType = ESecondViewBGType.None;
        mAsyncLoadEnable = false;
        OpensOn(EEventType.CreateCommonTips, EEventType.CloseCommonTips);
        Always(EEventType.AddCommonTips, OnAddTips);
    }

    protected override void OnCreateData(CoreEvent e) => UpdateContent(e.string1);

    protected override void OnCloseData() => mScript.text.Destory();

    private void OnAddTips(CoreEvent e)
    {
        if (IsShowing())
        {
            UpdateContent(e.string1);
        }
        else
        {
            EventMgr.Instance.Dispatch(EEventType.CreateCommonTips, e.string1);
        }
    }

    private void UpdateContent(string? content)
    {
        mScript.Rect.SetAsLastSibling();
        mScript.text.MoveUpAndDisapearWithBg(content, OnClose);
        UiLayout.Rebuild(mScript.rectBg);
    }
}
