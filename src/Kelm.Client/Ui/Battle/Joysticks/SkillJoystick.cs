/*
 * Tracks whether the held pointer is on a cancel area and tells the current skill button through
 * callbacks set with SetEvent. Each press and drag goes through SetCancel, which reports only
 * changes and then recolours the stick. Blue parts show while the skill is usable and red ones
 * otherwise. The base class handles the pointer and the vector, and measures drags from the
 * position given to SetPosition.
 */
namespace Kelm.Game;

/// <summary>The aiming stick that the skill buttons share. It shows only while held, with the areas that cancel a skill.</summary>
public sealed class SkillJoystick : JoystickBase
{
    public List<RectTransform> CancleRect = [];
    public List<RectTransform> CancleRectBlue = [];
    public List<RectTransform> CancleRectRed = [];
    public required RectTransform RectBgBlue;
    public required RectTransform RectBgRed;
    public required RectTransform HandlerBgBlue;
    public required RectTransform HandlerBgRed;

    /// <summary>
    /// Outlives a release: after Reset it stays true until the next press works it out again.
    /// </summary>
    private bool mCancel;
    private bool mEnable = true;
    private Action<bool>? mCancleEvent;

    /// <summary>Replaces all four callbacks.</summary>
    public void SetEvent(
        Action<Vector2>? down,
        Action<Vector2>? up,
        Action<Vector2, PointerEvent>? dragAndPress,
        Action<bool>? cancel
    ) => (mPointerDownEvent, mPointerUpEvent, mDragAndPressEvent, mCancleEvent) = (down, up, dragAndPress, cancel);

    public void SetWorldPosition(Vector3 position)
    {
        UIUtils.WorldToLocalPointInRectangle(position, Rect.Parent as RectTransform, Camera, Camera, out var local);
        SetPosition(local);
    }

    /// <summary>
    /// Drags are measured from the base's centre, not from where the finger landed. With the base
    /// at x 100, a finger that lands at 110 and moves to 130 gives an offset of 30.
    /// </summary>
    public void SetPosition(Vector2 position) => Rect.AnchoredPosition = mPointDownPosition = position;

    /// <summary>
    /// Changes only the colours; presses and drags still go through while it is false.
    /// </summary>
    public void SetEnable(bool isEnable)
    {
        mEnable = isEnable;
        UpdateEnableState();
    }

    /// <summary>
    /// Does not ask whether the areas are active, since OnPressed calls it before they are shown.
    /// </summary>
    public bool IsCancle(PointerEvent pointer) =>
        CancleRect.Exists(area => area.Rect.Contains(PointerPositionToRectPosition(area, pointer)));

    /// <summary>Whether a screen point lies on one of the cancel areas that show while the stick is held.</summary>
    public bool IsOverShownCancel(Vector2 point) =>
        CancleRect.Exists(area =>
            area.SceneObject.ActiveInHierarchy
            && area.ScreenToLocalPoint(point, Camera, out var local)
            && area.Rect.Contains(local)
        );

    /// <summary>Reaches the button as a cancel followed by a release.</summary>
    public override void Reset()
    {
        mEnable |= !mCancel;
        // Raised even if no pointer is held, unless a cancel is already in force; the release that
        // follows needs a held pointer.
        SetCancel(true);
        base.Reset();
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        Show(false);
        UpdateEnableState();
    }

    protected override void OnPressed(PointerEvent pointer)
    {
        // Settles the cancel state first, so a cancel left from the last use is cleared before the
        // down callback runs.
        SetCancel(IsCancle(pointer));
        mPointerDownEvent?.Invoke(Vector);
        Show(true);
    }

    protected override void OnDragged(PointerEvent pointer) => SetCancel(IsCancle(pointer));

    /// <summary>
    /// The base class calls this before the up callback, by which time the areas are hidden and
    /// IsOverShownCancel answers false.
    /// </summary>
    protected override void OnReleased() => Show(false);

    private void Show(bool isShown)
    {
        SetActive(isShown);
        CancleRect.ForEach(area => UIUtils.SetActive(area, isShown));
    }

    private void SetCancel(bool isCancel)
    {
        // Drags call this at every move; the callback must hear only when the pointer enters or
        // leaves the areas.
        if (isCancel == mCancel)
        {
            return;
        }

        mCancel = isCancel;
        mCancleEvent?.Invoke(isCancel);
        UpdateEnableState();
    }

    private void UpdateEnableState()
    {
        // Both conditions must hold for blue: an enabled skill over a cancel area is red, and so
        // is a disabled one away from it.
        var isUsable = mEnable && !mCancel;
        foreach (var blue in CancleRectBlue.Append(RectBgBlue).Append(HandlerBgBlue))
        {
            UIUtils.SetActive(blue, isUsable);
        }

        foreach (var red in CancleRectRed.Append(RectBgRed).Append(HandlerBgRed))
        {
            UIUtils.SetActive(red, !isUsable);
        }
    }
}
