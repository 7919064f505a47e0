namespace Kelm.Game;

/// <summary>A speech bubble beside a control of another screen, which a click on that control closes.</summary>
public sealed class ViewGuideTips : GuideView<ScriptGuideTips>
{
    private GuideTipsProp? mProp;
    private ScriptGuideButton? mBtn;

    public override void OnInstall()
    {
        OpensOn(EEventType.CreateGuideTips, EEventType.CloseGuideTips);
        Shows(EEventType.UpdateScreenOrientation, EEventType.SystemSaveLayout);
        UpdatesOn(EEventType.UpdateGuideTips, EEventType.CreateGuideTips, OnUpdateGuideTips);
    }

    protected override void OnCreateData(CoreEvent e)
    {
        UIUtils.SetActive(mScript.bgRect, false);
        OnUpdateGuideTips(TakeOpeningId(e));
    }

    protected override void OnOpenAnimation() =>
        After(mScript.animOpenAndClose.GetState(GuidePointing.BubbleInLeft)?.Clip.Length ?? 0, OnOpenAnimationFinish);

    // A frame later, when the control has taken its own new place.
    protected override void OnEventData(CoreEvent e) => Tweens.DelayedCall(0, UpdateTipsPos);

    protected override void OnCloseData() => RleaseBtnEvent();

    protected override void OnCloseAnimation() =>
        Play(mScript.animOpenAndClose, GuidePointing.BubbleOut, OnCloseAnimationFinish);

    private void OnUpdateGuideTips(int id)
    {
        mProp = Table.Instance.GetGuideTipsProp(id);
        if (mProp is null || GuideButton.GetShowingView(mProp.ViewType) is not { } screen)
        {
            return;
        }

        RleaseBtnEvent();
        // A bubble whose control has gone would point at nothing, and no click could close it.
        if (screen.GetGuideButton(mProp.ButtonType, mProp.Para) is not { } control)
        {
            UIUtils.SetActive(mScript.bgRect, false);
            return;
        }
        mBtn = ScriptGuideButton.Attach(control, GuideButtonResponseType.Click, OnClose);
        UIUtils.SetActive(mScript.bgRect, true);
        GuidePointing.Hang(this, mScript.bgRect, mScript.imageRectBg, mScript.animOpenAndClose, mProp.AnchorType);
        mScript.content.Value = LanMgr.Instance.GetText(mProp.TextId);
        UpdateTipsPos();
    }

    private void UpdateTipsPos()
    {
        if (mProp is null || mBtn.OrNull() is not { } control)
        {
            return;
        }

        mScript.bgRect.Position = control.Transform.Position;
        mScript.bgRect.AnchoredPosition += new Vector2(mProp.OffsetX, mProp.OffsetY);
        UIUtils.RestrictInWindow(mScript.bgRect, mScript.Rect.Rect);
    }

    private void RleaseBtnEvent()
    {
        mBtn?.Detach();
        mBtn = null;
    }
}
