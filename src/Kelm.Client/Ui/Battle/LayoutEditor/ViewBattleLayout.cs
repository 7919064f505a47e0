using Proto.Storage;
using static Kelm.Game.EBattleLayoutElementType;

namespace Kelm.Game;

/// <summary>Lets the player drag the battle controls to new places; the real ones follow their placeholders at once.</summary>
public sealed class ViewBattleLayout : ViewBase<ScriptBattleLayout>
{
    /// <summary>The step between the places that the hint panel tries, in canvas units.</summary>
    private const float PanelStep = 4;

    /// <summary>The attack mode in which the battle shows the two attack buttons, NPCs and heroes, in place of one.</summary>
    private const int TwoButtonAttackMode = 2;

    private BattleLayoutProp mTempProp = new();
    private (RectTransform Rect, Vector2 Home)[] mPanelParts = [];

    private static BattleLayoutMgr? Layouts => BattleSystem.Instance.BattleLayoutMgr;

    private IEnumerable<(EBattleLayoutElementType Type, RectTransform Rect)> Elements
    {
        get
        {
            for (var i = 0; i < mScript.rectList.Count; i++)
            {
                if (mScript.rectList[i] is { } rect)
                {
                    yield return ((EBattleLayoutElementType)i, rect);
                }
            }
        }
    }

    public override void OnInstall()
    {
        mMoldType = EViewMoldType.Second;
        mAsyncLoadEnable = false;
        mClickBGEnable = false;
        OpensOn(EEventType.CreateBattleLayout, EEventType.CloseBattleLayout);
    }

    protected override void InitScript()
    {
        Listen(mScript.btnOpenPanel, () => SetRectPanelState(isOpen: true));
        Listen(mScript.btnClosePanel, () => SetRectPanelState(isOpen: false));
        Listen(mScript.btnEditorSave, OnClose);
        Listen(mScript.btnReset, OnClickResetBtn);
        Listen(mScript.btnSave, OnClickSaveBtn);
        Listen(mScript.btnCancel, OnClickCancelBtn);
        mPanelParts =
        [
            .. new[]
            {
                mScript.rectModify,
                mScript.btnClosePanel.RectTransform,
                mScript.btnOpenPanel.RectTransform,
            }.Select(part => (part, part.AnchoredPosition)),
        ];
        foreach (var (type, rect) in Elements)
        {
            var monitor = Monitor(rect.SceneObject);
            monitor.onDrag += (_, pointer) => OnDragElement(type, rect, pointer);
            if (type == RectChat)
            {
                monitor.onClick += OnClickChatRect;
            }
        }
    }

    protected override void OnCreateData(CoreEvent e)
    {
        var isOffline = BattleSystem.Instance.IsOffline;
        UIUtils.SetActive(mScript.btnEditorSave, isOffline);
        UIUtils.SetActive(mScript.btnSave, !isOffline);
        UIUtils.SetActive(mScript.btnReset, !isOffline);
        SetRectPanelState(isOpen: true);
        InitLayoutData(Layouts?.GetCurLayoutData());
        ShowAttackHandles();
        LeaveNamesToTheirControls();
        PlaceHintPanel();
    }

    // A control that shows its own name, as Invade does, says it under its box already: the box's name would repeat it.
    private void LeaveNamesToTheirControls()
    {
        var screen = mScript.Rect;
        var said = UIMgr
            .Instance.Views.Where(view => view != this && view.IsShowing())
            .Select(view => view.GetRect())
            .OfType<RectTransform>()
            .SelectMany(root => root.GetComponentsInChildren<Text>())
            .Where(text => text.SceneObject.ActiveInHierarchy && text.Value.Trim() != "")
            .ToList();
        foreach (var (type, rect) in Elements)
        {
            if (mScript.textNameList.ElementAtOrDefault((int)type) is not { SceneObject.ActiveSelf: true } name)
            {
                continue;
            }

            var box = rect.GetBoundsIn(screen);
            var isSaid = said.Any(text =>
                string.Equals(text.Value.Trim(), name.Value.Trim(), StringComparison.OrdinalIgnoreCase)
                && text.RectTransform.GetBoundsIn(screen).Overlaps(box)
            );
            UIUtils.SetActive(name, !isSaid);
        }
    }

    // The battle shows either the one attack button or the two that share its place, so the editor shows the handles
    // of the hero's attack mode alone, which no longer lie on each other. Hidden handles keep their places for a save.
    private void ShowAttackHandles()
    {
        var isTwoButtons =
            BattleSystem.Instance.GetHeroInfo(BattleSystem.Instance.GetSelfHeroEid())?.AttackMode
            is TwoButtonAttackMode;
        UIUtils.SetActive(mScript.rectList[(int)RectAttackDefault], !isTwoButtons);
        UIUtils.SetActive(mScript.rectList[(int)RectAttackNPC], isTwoButtons);
        UIUtils.SetActive(mScript.rectList[(int)RectAttackHero], isTwoButtons);
    }

    protected override void ReleaseScript() => mPanelParts = [];

    protected override void OnCloseData() => mTempProp = new();

    /// <param name="fromParentPivot">The position counts from the parent's pivot, as the battle screen places the
    /// skill slots and attack buttons, not from the anchors.</param>
    private static BattleElementLayoutProp Measure(RectTransform rect, bool fromParentPivot = false) =>
        new()
        {
            PosX = fromParentPivot ? rect.LocalPosition.X : rect.AnchoredPosition.X,
            PosY = fromParentPivot ? rect.LocalPosition.Y : rect.AnchoredPosition.Y,
            Width = rect.Size.X,
            Height = rect.Size.Y,
            AnchorMinX = rect.AnchorMin.X,
            AnchorMinY = rect.AnchorMin.Y,
            AnchorMaxX = rect.AnchorMax.X,
            AnchorMaxY = rect.AnchorMax.Y,
        };

    private void InitLayoutData(BattleLayoutProp? layout)
    {
        mTempProp = layout?.Clone() ?? new();
        foreach (var (type, rect) in Elements)
        {
            if (!mTempProp.Items.TryGetValue((int)type, out var element))
            {
                continue;
            }

            ControlPlacement.Apply(rect, element);
            if (type == MoveJoyStickArea)
            {
                rect.SizeDelta = new(element.Width, element.Height);
            }

            if (mScript.textNameList.ElementAtOrDefault((int)type) is not { } label)
            {
                continue;
            }

            var row = Table.Instance.GetBattleLayoutNameProp((int)type);
            UIUtils.SetActive(label, row is not null);
            if (row is not null)
            {
                label.Value = LanMgr.Instance.GetText(row.TextId);
            }
        }
    }

    // While dragging, the skill slots and attack buttons post their local position, which the battle screen gives
    // them; a save stores every element's anchored position.
    private void OnDragElement(EBattleLayoutElementType type, RectTransform rect, PointerEvent pointer)
    {
        if (!IsShowing())
        {
            return;
        }

        Move(type, rect, pointer.Delta * (mScript.rectView.Rect.Width / Screen.Width));
        if (type is not (MoveJoyStickArea or (>= RectChatSubView and <= RectAttackHero)))
        {
            rect.SetAsFirstSibling();
        }

        var fromParentPivot = type is (>= HeroSeat1 and <= HeroSeat3) or (>= RectAttackDefault and <= RectAttackHero);
        var element = mTempProp.Items[(int)type] = Measure(rect, fromParentPivot);
        Layouts?.UpdateLayout(type, element);
    }

    /// <summary>
    /// Takes the step, or as much of it along one axis as keeps the element from lying further over the place of the
    /// upgrade choice, which comes up there in the battle over whatever the player left in its way, or, for a control
    /// that the player presses, over another such control, which it would hide.
    /// </summary>
    private void Move(EBattleLayoutElementType type, RectTransform rect, Vector2 step)
    {
        var from = rect.AnchoredPosition;
        var crowding = Crowding(type, rect);
        foreach (var tried in new[] { step, new(step.X, 0), new(0, step.Y) })
        {
            rect.AnchoredPosition = from + tried;
            Restrict(type, rect);
            if (Crowding(type, rect) <= crowding)
            {
                return;
            }
        }
        rect.AnchoredPosition = from;
    }

    /// <summary>
    /// How much of the element lies over the upgrade panel's place and, for a pressed control, over the other pressed
    /// controls; or, for the panel, how much of it lies over the other controls.
    /// </summary>
    /// <remarks>The stick's area and the chat list show nothing where they lie, so they may share its place.</remarks>
    private float Crowding(EBattleLayoutElementType type, RectTransform rect)
    {
        if (type is MoveJoyStickArea or RectChatSubView)
        {
            return 0;
        }

        var shown = Elements
            .Where(element => element.Rect != rect && element.Rect.SceneObject.ActiveInHierarchy)
            .ToList();
        IEnumerable<RectTransform> others =
            type == RectSkillStrengthen
                ? shown.Where(element => element.Type is not (MoveJoyStickArea or RectChatSubView)).Select(e => e.Rect)
                :
                [
                    .. mScript.rectList[(int)RectSkillStrengthen] is { } panel ? [panel] : Array.Empty<RectTransform>(),
                    .. IsPressed(type) ? shown.Where(element => IsPressed(element.Type)).Select(e => e.Rect) : [],
                ];
        var screen = mScript.Rect;
        var box = rect.GetBoundsIn(screen);
        return others.Sum(other =>
            other.GetBoundsIn(screen) is var place && place.Overlaps(box) ? Area(place.Intersect(box)) : 0
        );
    }

    /// <summary>The controls that a player presses in the battle; the others only show.</summary>
    private static bool IsPressed(EBattleLayoutElementType type) =>
        type
            is MiniMap
                or RectInvade
                or RectChat
                or RectSetting
                or RectFocus
                or (>= HeroSeat1 and <= HeroSeat3)
                or DefaultJoyStick
                or (>= RectAttackDefault and <= RectAttackHero);

    private static float Area(Rect box) => box.Width * box.Height;

    private void Restrict(EBattleLayoutElementType type, RectTransform rect)
    {
        switch (type)
        {
            case HeroSeat1 or HeroSeat2 or HeroSeat3:
                UIUtils.RestrictInWindow(rect, mScript.rectHerosNode.Rect);
                break;
            case MoveJoyStickArea:
                UIUtils.RestrictInScreen(rect, mScript.rectWndNode, mScript.rectView.Rect);
                break;
            case DefaultJoyStick when mScript.rectList[(int)MoveJoyStickArea] is { } area:
                UIUtils.RestrictInWindow(rect, area.Rect);
                break;
            case RectAttackDefault or RectAttackNPC or RectAttackHero:
                UIUtils.RestrictInScreen(rect, mScript.rectAttackModeNode);
                break;
            default:
                UIUtils.RestrictInScreen(rect, mScript.rectWndNode);
                break;
        }
    }

    private void OnClickChatRect(SceneObject _, PointerEvent pointer)
    {
        if (IsShowing() && !pointer.IsDragging && mScript.rectList[(int)RectChatSubView] is { } list)
        {
            list.SceneObject.SetActive(!list.SceneObject.ActiveSelf);
        }
    }

    private void SetRectPanelState(bool isOpen)
    {
        UIUtils.SetActive(mScript.rectModify, isOpen);
        UIUtils.SetActive(mScript.btnClosePanel, isOpen);
        UIUtils.SetActive(mScript.btnOpenPanel, !isOpen);
    }

    private void OnClickSaveBtn()
    {
        mTempProp.Items.Clear();
        foreach (var (type, rect) in Elements)
        {
            mTempProp.Items[(int)type] = Measure(rect);
        }

        Layouts?.SaveLayoutData(mTempProp, isDefault: false);
        OnClose();
    }

    private void OnClickResetBtn()
    {
        Layouts?.ApplyDefaultLayoutData();
        InitLayoutData(Layouts?.GetCurDefaultLayoutData());
        ShowAttackHandles();
        LeaveNamesToTheirControls();
        PlaceHintPanel();
    }

    /// <summary>
    /// Moves the hint panel and its fold button up or down to where they cover the least of the controls, nearest to
    /// their own place. Controls dragged under it later stay there: the panel folds away.
    /// </summary>
    private void PlaceHintPanel()
    {
        foreach (var (part, home) in mPanelParts)
        {
            part.AnchoredPosition = home;
        }

        var screen = mScript.Rect;
        var controls = Elements
            .Where(element => element.Rect.SceneObject.ActiveInHierarchy)
            .Select(element => element.Rect.GetBoundsIn(screen))
            .ToList();
        var panel = mPanelParts
            .Select(part => part.Rect.GetBoundsIn(screen))
            .Aggregate((a, b) => Rect.FromMinMax(Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max)));
        var area = screen.Rect;
        var best = (Covered: float.MaxValue, Shift: 0f);
        var lowest = MathF.Ceiling((area.YMin - panel.YMin) / PanelStep) * PanelStep;
        for (var shift = lowest; panel.YMax + shift <= area.YMax; shift += PanelStep)
        {
            var place = panel with { Y = panel.Y + shift };
            var covered = controls.Sum(control => control.Overlaps(place) ? Area(control.Intersect(place)) : 0);
            if (covered < best.Covered || (covered == best.Covered && Math.Abs(shift) < Math.Abs(best.Shift)))
            {
                best = (covered, shift);
            }
        }
        foreach (var (part, home) in mPanelParts)
        {
            part.AnchoredPosition = home + new Vector2(0, best.Shift);
        }
    }

    private void OnClickCancelBtn()
    {
        Layouts?.ApplyLayoutData();
        OnClose();
    }
}
