/*
 * Places a text bubble on a point that the opening event gives as float1 and float2. OnCreateData
 * hands the text and the point to UpdateShow, which sizes the window, moves it to the point and
 * then keeps it on the screen. Those three steps depend on one another and must stay in that
 * order. The view closes through btnCloseBg or on CloseInfoTips.
 */
namespace Kelm.Game;

/// <summary>A bubble that stands on a point of the UI and explains it. A click anywhere closes it.</summary>
public sealed class ViewInfoTips : ViewBase<ScriptInfoTips>
{
    /// <summary>
    /// As a pivot, half the width and none of the height: the middle of the bubble's lower edge
    /// lands on the point, and the bubble rises above it.
    /// </summary>
    private static readonly Vector2 BottomCentre = new(0.5f, 0);

    public override void OnInstall()
    {
        (mLayerType, mMoldType) = (EViewLayerType.High, EViewMoldType.Second);
        mSecondViewBGType = ESecondViewBGType.None;
        mAsyncLoadEnable = false;
        OpensOn(EEventType.CreateInfoTips, EEventType.CloseInfoTips);
    }

    protected override void InitScript() => Listen(mScript.btnCloseBg, OnClose);

    protected override void OnCreateData(CoreEvent e) => UpdateShow(e.string1, new(e.float1, e.float2));

    private void UpdateShow(string? content, Vector2 worldPoint)
    {
        var (window, camera) = (mScript.rectWnd, UIMgr.Instance.GetUICamera());
        mScript.textContent.SetStr(content);
        // The window's size follows from its text, so the layout is rebuilt now; the restriction
        // below would otherwise measure the size left by the previous text.
        UiLayout.Rebuild(window);

        // AnchoredPosition needs a point local to the view, so the world point is converted into
        // the view's own rectangle. The same UI camera serves for both sides of the conversion.
        UIUtils.WorldToLocalPointInRectangle(worldPoint, mScript.Rect, camera, camera, out var local);
        (window.Pivot, window.AnchoredPosition) = (BottomCentre, local);
        // Comes last because it needs the final size, pivot and position. Near an edge the bubble
        // may therefore end up off the exact point.
        UIUtils.RestrictInScreen(window, mScript.Rect);
    }
}
