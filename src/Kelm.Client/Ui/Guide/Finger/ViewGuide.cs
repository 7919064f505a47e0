namespace Kelm.Game;

/// <summary>Points a finger at a control of another screen. For a forced click it darkens and blocks everything else.</summary>
public sealed class ViewGuide : GuideView<ScriptGuide>
{
    private const int BackdropOrder = 1;
    private const int TargetOrder = 2;
    private const int FingerOrder = 3;

    private Target? mButton;
    private UIEffect? mFingerEffect;
    private UIEffect? mBlackBgEffect;

    /// <summary>The control that the finger points at.</summary>
    public SceneObject? Control => mButton?.Marker.OrNull()?.SceneObject;

    public override void OnInstall()
    {
        (mAsyncLoadEnable, mLateUpdateEnable) = (false, true);
        OpensOn(EEventType.CreateGuide, EEventType.CloseGuide);
        Always(EEventType.AddGuide, OnAddGuide);
    }

    // The finger follows the control from outside, so that nothing of ours can go into another screen's pool.
    public override void LateUpdate()
    {
        if (mButton is not var (_, row, _))
        {
            return;
        }

        if (Control is not { } control || GuideButton.GetShowingView(row.ViewType) is not { } screen)
        {
            OnClose();
            return;
        }
        mScript.contentRect.Position = GuidePointing.CentreOf(control);
        GuidePointing.Reach(mFingerEffect, mScript.finger, control);
        UIUtils.SetActive(mScript.contentRect, control.ActiveInHierarchy);
        mScript.tipsRect.AnchoredPosition = new(
            0,
            row.FingerDirType == GuideDirType.Up ? -mScript.tipsDistance : mScript.tipsDistance
        );
        UIUtils.RestrictInScreen(mScript.tipsRect, mScript.contentRect, mScript.Rect.Rect);
        if (!row.ForceClick)
        {
            SetObjLayer(mScript.finger.SceneObject, screen.GetLayer() + UIMgr.Instance.GetModuleCapacity() - 1);
        }
    }

    protected override void OnCreateData(CoreEvent e)
    {
        mFingerEffect ??= GetUIEffect(EUIEffectType.GuideFingerEffect);
        mFingerEffect?.AttachTo(mScript.finger);
        AddGuide(e);
    }

    protected override void UpdateLayer()
    {
        SetChildLayer(mScript.tipsRect.SceneObject, FingerOrder);
        if (mButton is not { Row.ForceClick: true })
        {
            return;
        }

        SetChildLayer(mScript.finger.SceneObject, FingerOrder);
        SetChildLayer(Control, TargetOrder);
        SetChildLayer(mBlackBgEffect?.GetObj(), BackdropOrder);
    }

    protected override void OnCloseData()
    {
        ReleseButton();
        mFingerEffect?.Release();
        mBlackBgEffect?.Release();
        (mFingerEffect, mBlackBgEffect) = (null, null);
    }

    private void OnAddGuide(CoreEvent e)
    {
        if (e.object1 is null || e.object2 is null)
        {
            return;
        }

        if (!IsShowing())
        {
            EventMgr.Instance.Dispatch(EEventType.CreateGuide, e.int1, e.object1, e.object2, e.object3);
            return;
        }
        // The control's screen may have opened above this one.
        UIMgr.Instance.SetViewToTop(this);
        AddGuide(e);
    }

    private void AddGuide(CoreEvent e)
    {
        if (e is not { object1: SceneObject control, object2: GuideButtonProp row })
        {
            return;
        }

        ReleseButton();
        var marker = ScriptGuideButton.Attach(control, row.ResponseType, OnClickButton);
        if (row.ForceClick)
        {
            marker.KeepOrder();
        }

        mButton = new(marker, row, e.object3 as IReadOnlyList<string> ?? []);

        GuidePointing.Point(
            mScript.finger,
            row.FingerDirType == GuideDirType.None ? GuideDirType.Down : row.FingerDirType
        );
        UpdateClickBgEnable(row.ForceClick, GuidePointing.CentreOf(control));
        UIUtils.SetActive(mScript.tipsRect, row.TipsTextId.Length > 0);
        mScript.tipsText.Value = LanMgr.Instance.GetText(row.TipsTextId);
        UpdateLayer();
        LateUpdate();
    }

    private void UpdateClickBgEnable(bool enable, Vector3 position)
    {
        UIUtils.SetActive(mScript.clickBg, enable);
        mBlackBgEffect?.SetActive(enable);
        if (!enable)
        {
            return;
        }

        mBlackBgEffect ??= GetUIEffect(EUIEffectType.GuideBlackBgEffect);
        mBlackBgEffect?.AttachTo(mScript.Rect);
        mBlackBgEffect?.SetPosition(position);
        mBlackBgEffect?.Play();
    }

    private void OnClickButton()
    {
        if (mButton is not var (_, row, calls))
        {
            return;
        }

        if (row.ClickCloseViewGuide)
        {
            EventMgr.Instance.Dispatch(EEventType.CloseGuide);
        }

        GuideSystem.Instance.GuideCall?.HandleCall(calls);
        GuideSystem.Instance.GuideParamGenerater?.OnLastEventButtonClick(row.ButtonType);
    }

    private void ReleseButton()
    {
        mButton?.Marker.Detach();
        mButton = null;
    }

    private sealed record Target(ScriptGuideButton Marker, GuideButtonProp Row, IReadOnlyList<string> Calls);
}
