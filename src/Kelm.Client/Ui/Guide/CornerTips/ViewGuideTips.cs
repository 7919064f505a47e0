namespace Kelm.Game;

/// <summary>A speech bubble beside a control of another screen, which a click on that control closes.</summary>
public sealed class ViewGuideTips : GuideView<ScriptGuideTips>
{
    private GuideTipsProp? mProp;
    private ScriptGuideButton? mBtn;
    private Vector2 mWanted;
    private readonly List<Rect> mBanners = [];

    public override void OnInstall()
    {
        mLateUpdateEnable = true;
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

    /// <summary>The bubble hangs beside its control, whether or not it waits unseen now, until it has closed.</summary>
    public bool IsHinting =>
        IsResLoadFinish()
        && mProp is not null
        && mScript.Rect.SceneObject.ActiveInHierarchy
        && mScript.bgRect.SceneObject.ActiveSelf;

    // While a banner or the upgrade choice stands where the bubble hangs, or the own hero, while a hint about the own
    // hero has its turn, or while the layout editor or a dialog is open, the bubble waits unseen, so that neither hides the other's words and only one hint shows;
    // climbing over them would take it into the fight, over the own hero, whose controls lie below.
    public override void LateUpdate()
    {
        if (mProp is null || !mScript.bgRect.SceneObject.ActiveSelf)
        {
            return;
        }

        mBanners.Clear();
        NoticeBoxes.AddBanners(mBanners, mScript.Rect, mScript.bgRect);
        var self = BattleSystem.Instance.GetSelfHeroEid();
        if (UIMgr.Instance.GetView(EViewType.ViewBattleHUD) is ViewBattleHUD hud && hud.BodyOf(self) is { } own)
        {
            mBanners.Add(own);
        }
        NoticeBoxes.Widen(mBanners);
        var at = NoticeBoxes.KeepClear(mWanted, mScript.bgRect.Rect, [], mScript.Rect.Rect);
        var isFree =
            NoticeBoxes.IsClear(at, mScript.bgRect.Rect, mBanners)
            && !UIMgr.Instance.IsShowing(EViewType.ViewBattleLayout)
            && !IsBehindDialog()
            && UIMgr.Instance.GetView(EViewType.ViewGuideHUDTips) is not ViewGuideHUDTips { ShowsOwnHint: true };
        UIUtils.SetActive(mScript.imageRectBg, isFree);
        UIUtils.SetActive(mScript.content, isFree);
        mScript.bgRect.AnchoredPosition = at;
    }

    private bool IsBehindDialog() =>
        mBtn.OrNull() is { } control
        && mProp is not null
        && GuideButton.GetShowingView(mProp.ViewType) is { } screen
        && GuidePointing.IsBehindDialog(control.SceneObject, screen);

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
        mWanted = mScript.bgRect.AnchoredPosition;
    }

    private void RleaseBtnEvent()
    {
        mBtn?.Detach();
        mBtn = null;
    }
}
