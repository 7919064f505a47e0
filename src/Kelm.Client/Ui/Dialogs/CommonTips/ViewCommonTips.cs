/*
 * Routes every toast request to UpdateContent: directly while the screen is up, or through a
 * create event that opens it first. The text's animation calls OnClose when it is done.
 */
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

    protected override void OnCreateData(CoreEvent e) => UpdateContent(e.string1, e.object1 as RectTransform);

    protected override void OnCloseData() => mScript.text.Destory();

    private void OnAddTips(CoreEvent e)
    {
        if (IsShowing())
        {
            UpdateContent(e.string1, e.object1 as RectTransform);
        }
        else
        {
            // The clone is retyped rather than the event received, whose type stays as it was
            // sent; its text and object travel on to OnCreateData.
            EventMgr.Instance.Dispatch(e.CloneEvent() is { } create ? Retyped(create) : null);
        }

        static CoreEvent Retyped(CoreEvent e)
        {
            e.type = EEventType.CreateCommonTips;
            return e;
        }
    }

    private void UpdateContent(string? content, RectTransform? clearOf)
    {
        mScript.Rect.SetAsLastSibling();
        List<Rect> taken = [];
        // Only a screen that is active in the hierarchy gives boxes to avoid; otherwise the list
        // stays empty.
        if (clearOf is { SceneObject.ActiveInHierarchy: true })
        {
            NoticeBoxes.AddPlates(clearOf, taken, mScript.Rect);
        }

        mScript.text.MoveUpAndDisapearWithBg(content, taken, mScript.Rect.Rect, OnClose);
        // The background is laid out again after the new words are handed over.
        UiLayout.Rebuild(mScript.rectBg);
    }
}
