namespace Kelm.Game;

/// <summary>An on-screen stick: follows one pointer, and turns its drag into a vector no longer than 1.</summary>
public abstract class JoystickBase : Behaviour, IPointerDown, IDrag, IPointerUp
{
    /// <summary>Drags are measured here; it must share its frame with the parent of <see cref="Rect"/>.</summary>
    public required RectTransform ClickRect;
    public required RectTransform Rect;
    public required RectTransform Handle;
    public RectTransform? HandleArrow;

    /// <summary>How far the knob travels, in half widths of the base.</summary>
    public float HandleLimit = 1;
    public float DragActiveThreshold;
    public JoystickMode JoystickMode;

    protected Vector2 mPointDownPosition;
    protected Action<Vector2>? mPointerDownEvent;
    protected Action<Vector2>? mPointerUpEvent;
    protected Action<Vector2, PointerEvent>? mDragAndPressEvent;

    private PointerEvent? mEventData;
    private bool mIsDragAndPress;

    [Transient]
    public Camera? Camera { get; set; }
    public Vector2 Vector { get; private set; }

    /// <summary>The pointer that it follows, if any.</summary>
    public int? PointerId => mEventData?.PointerId;

    /// <summary>The length of a drag that deflects it fully.</summary>
    public float Reach => Rect.Size.X * 0.5f * HandleLimit;

    /// <summary>Degrees from straight up, clockwise.</summary>
    public static float VectorToRotation(Vector2 vector) => Vector2.Angle(vector, Vector2.Up) * (vector.X > 0 ? 1 : -1);

    public void RegistEvent(Action<Vector2> down, Action<Vector2> up, Action<Vector2, PointerEvent> dragAndPress)
    {
        mPointerDownEvent += down;
        mPointerUpEvent += up;
        mDragAndPressEvent += dragAndPress;
    }

    public void UnregistEvent(Action<Vector2> down, Action<Vector2> up, Action<Vector2, PointerEvent> dragAndPress)
    {
        mPointerDownEvent -= down;
        mPointerUpEvent -= up;
        mDragAndPressEvent -= dragAndPress;
    }

    public void SetActive(bool isActive) => UIUtils.SetActive(Rect, isActive);

    /// <summary>Lets go of the pointer, whose further drags are then ignored.</summary>
    public virtual void Reset()
    {
        if (mEventData is { } held)
        {
            OnPointerUp(held);
        }
    }

    public void OnPointerDown(PointerEvent pointer)
    {
        if (mEventData is not null && !Follows(pointer))
        {
            return;
        }

        mEventData = pointer;
        Centre();
        OnPressed(pointer);
    }

    public void OnDrag(PointerEvent pointer)
    {
        if (!Follows(pointer))
        {
            return;
        }

        mEventData = pointer;
        var offset = PointerPositionToRectPosition(ClickRect, pointer) - mPointDownPosition;
        mIsDragAndPress = offset.Length >= DragActiveThreshold;
        Vector = ClampVector(Vector2.ClampLength(offset / Reach, 1));
        Handle.AnchoredPosition = Vector * Reach;
        UIUtils.SetActive(HandleArrow, true);
        HandleArrow?.LocalEulerAngles = new(0, 0, -VectorToRotation(Vector));
        OnDragged(pointer);
    }

    public void OnPointerUp(PointerEvent pointer)
    {
        if (!Follows(pointer))
        {
            return;
        }

        (Vector, mIsDragAndPress, mEventData) = (Vector2.Zero, false, null);
        Centre();
        OnReleased();
        mPointerUpEvent?.Invoke(Vector2.Zero);
    }

    /// <summary>Raises the down callback, with whatever must come before and after it.</summary>
    protected abstract void OnPressed(PointerEvent pointer);

    protected virtual void OnDragged(PointerEvent pointer) { }

    protected abstract void OnReleased();

    protected override void OnCreated() => Centre();

    protected override void OnUpdate()
    {
        if (mIsDragAndPress && mEventData is { } held)
        {
            mDragAndPressEvent?.Invoke(Vector, held);
        }
        // The release was lost.
        if (mEventData is not null && UIUtils.GetTouchCount() == 0)
        {
            Reset();
        }
    }

    protected Vector2 PointerPositionToRectPosition(RectTransform rect, PointerEvent pointer)
    {
        rect.ScreenToLocalPoint(pointer.Position, Camera, out var local);
        return local;
    }

    private bool Follows(PointerEvent pointer) => PointerId == pointer.PointerId;

    private Vector2 ClampVector(Vector2 vector) =>
        JoystickMode switch
        {
            JoystickMode.Horizontal => vector with { Y = 0 },
            JoystickMode.Vertical => vector with { X = 0 },
            _ => vector,
        };

    private void Centre()
    {
        Handle.AnchoredPosition = Vector2.Zero;
        UIUtils.SetActive(HandleArrow, false);
    }
}
