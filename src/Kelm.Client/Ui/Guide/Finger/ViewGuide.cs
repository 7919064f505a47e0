namespace Kelm.Game;

/// <summary>Points a finger at a control of another screen. For a forced click it darkens and blocks everything else.</summary>
public sealed class ViewGuide : GuideView<ScriptGuide>
{
    private const int BackdropOrder = 1;
    private const int TargetOrder = 2;
    private const int FingerOrder = 3;

    // Units that the tip keeps from the words around, and a step of its search for a place that does.
    private const float TipsRoom = 16;
    private const float TipsStep = 16;
    private const int TipsSteps = 96;

    // How far the hand's poke takes it from the control, in units.
    private const float HandPoke = 36;

    private readonly List<Rect> mTaken = [];
    private float? mTipsHeight;
    private Target? mButton;
    private UIEffect? mFingerEffect;
    private UIEffect? mBlackBgEffect;

    /// <summary>The control that the finger points at.</summary>
    public SceneObject? Control => mButton?.Marker.OrNull()?.SceneObject;

    /// <summary>What the hand points at: the control, or the part of it that its screen names.</summary>
    public SceneObject? Aim =>
        mButton is var (_, row, _) && Control is { } control
            ? GuideButton.GetShowingView(row.ViewType)?.GetGuideAim(row.ButtonType, row.Para) ?? control
            : null;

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
        var aim = screen.GetGuideAim(row.ButtonType, row.Para) ?? control;
        mScript.contentRect.Position = GuidePointing.CentreOf(aim);
        GuidePointing.Reach(mFingerEffect, mScript.finger, aim);
        UIUtils.SetActive(mScript.contentRect, control.ActiveInHierarchy);
        PlaceTips(row, control);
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
        mTipsHeight = null;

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

    /// <summary>
    /// Stands the tip behind the finger, or further out that way, at the first place where it leaves the words of the
    /// screens below in sight, and the control and the hand too; failing that, as far on the control's other side.
    /// Where no place is free it stays where it last found one, or else behind the finger.
    /// </summary>
    private void PlaceTips(GuideButtonProp row, SceneObject control)
    {
        var behind = row.FingerDirType == GuideDirType.Up ? -1 : 1;
        if (!mScript.tipsRect.SceneObject.ActiveSelf)
        {
            StandTips(behind * mScript.tipsDistance);
            return;
        }

        var pointsPerUnit = BoxOf(mScript.Rect, mScript.Rect.Rect).Width / Math.Max(mScript.Rect.Rect.Width, 1);
        CollectTaken(control, pointsPerUnit);
        foreach (var side in (ReadOnlySpan<int>)[behind, -behind])
        {
            Rect? last = null;
            for (var step = 0; step <= TipsSteps; step++)
            {
                var box = StandTips(side * (mScript.tipsDistance + step * TipsStep));
                if (box == last)
                {
                    break; // held at the screen's edge
                }

                last = box;
                if (!mTaken.Exists(taken => box.Intersect(taken) is { Width: > 0, Height: > 0 }))
                {
                    mTipsHeight = side * (mScript.tipsDistance + step * TipsStep);
                    return;
                }
            }
        }
        // Words that pass over the screen for a moment, such as an award's, leave the tip where it stood.
        StandTips(mTipsHeight ?? behind * mScript.tipsDistance);
    }

    /// <summary>Where the tip stands on the screen, held on it, with its middle at a height from the control.</summary>
    private Rect StandTips(float height)
    {
        mScript.tipsRect.AnchoredPosition = new(0, height);
        UIUtils.RestrictInScreen(mScript.tipsRect, mScript.contentRect, mScript.Rect.Rect);
        return BoxOf(mScript.tipsRect, mScript.tipsRect.Rect);
    }

    // The words of every other screen that shows, but the control's own, with room around them; the control; and the
    // hand all the way of its poke.
    private void CollectTaken(SceneObject control, float pointsPerUnit)
    {
        mTaken.Clear();
        var room = TipsRoom * pointsPerUnit;
        foreach (var view in UIMgr.Instance.Views)
        {
            if (view == this || !view.IsShowing() || view.GetRect() is not { } root)
            {
                continue;
            }

            foreach (var text in root.GetComponentsInChildren<Text>())
            {
                if (
                    text.Enabled
                    && text.Color.A > 0
                    && text.Value.Trim() != ""
                    && !text.Transform.IsChildOf(control.Transform)
                )
                {
                    mTaken.Add(Grow(BoxOf(text.RectTransform, text.LetterBounds), room));
                }
            }
        }
        if (control.Transform is RectTransform target)
        {
            mTaken.Add(Grow(BoxOf(target, target.Rect), room));
        }

        foreach (var hand in mScript.finger.GetComponentsInChildren<Graphic>())
        {
            mTaken.Add(Grow(BoxOf(hand.RectTransform, hand.RectTransform.Rect), room + HandPoke * pointsPerUnit));
        }
    }

    private static Rect BoxOf(RectTransform node, Rect local)
    {
        var (a, b) = (node.LocalToScreenPoint(local.Min), node.LocalToScreenPoint(local.Max));
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    private static Rect Grow(Rect box, float by) =>
        Rect.FromMinMax(box.Min - new Vector2(by, by), box.Max + new Vector2(by, by));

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
