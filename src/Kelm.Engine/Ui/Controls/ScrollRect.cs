namespace Kelm.Engine;

/// <summary>Moves a content rectangle behind a viewport by drag and wheel, with inertia and springy ends.</summary>
public class ScrollRect : UiComponent, IPointerDown, IBeginDrag, IDrag, IEndDrag, IWheel
{
    private const float RestSpeed = 1;
    private const float VelocityResponse = 10;
    private const float RubberStiffness = 0.55f;
    private const float Tolerance = 0.01f;

    private Vector2 mDragStartPoint;
    private Vector2 mDragStartPosition;
    private Vector2 mPreviousPosition;
    private (Vector2 Position, Vector2 Content, Vector2 View) mReported;
    private int mDragPointer;

    /// <summary>Raised with the normalized position in each frame in which the content moved or changed size.</summary>
    public Signal<Vector2> ValueChanged { get; } = new();

    public RectTransform? Content { get; set; }

    /// <summary>The window on the content; the scroll rect's own rectangle when not set.</summary>
    public RectTransform? Viewport { get; set; }

    /// <summary>A thumb that shows, across its parent, which part of the content's height is in view.</summary>
    public RectTransform? VerticalBar { get; set; }

    /// <summary>Shown while the content has no active child.</summary>
    public SceneObject? EmptyState { get; set; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>The smoothing time of the spring back, in seconds.</summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;

    /// <summary>The share of the velocity that is left after a second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Units scrolled by one notch of the wheel; 0 leaves the wheel alone.</summary>
    public float WheelStep { get; set; } = 140;

    public Vector2 Velocity { get; private set; }
    public bool IsDragging { get; private set; }

    /// <summary>0 shows the content's left and bottom ends, 1 its right and top; beyond while pulled past an end.</summary>
    public Vector2 NormalizedPosition => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);

    [Transient]
    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(Axis.Horizontal);
        set => SetNormalized(Axis.Horizontal, value);
    }

    [Transient]
    public float VerticalNormalizedPosition
    {
        get => GetNormalized(Axis.Vertical);
        set => SetNormalized(Axis.Vertical, value);
    }

    private RectTransform View => Viewport ?? RectTransform;

    public void StopMovement() => Velocity = default;

    public virtual void OnPointerDown(PointerEvent pointer) => StopMovement();

    public virtual void OnBeginDrag(PointerEvent pointer)
    {
        if (Content is null || !View.ScreenToLocalPoint(pointer.Position, out mDragStartPoint))
        {
            return;
        }

        StopMovement();
        (IsDragging, mDragPointer) = (true, pointer.PointerId);
        mDragStartPosition = mPreviousPosition = Content.AnchoredPosition;
    }

    public virtual void OnDrag(PointerEvent pointer)
    {
        if (
            !IsDragging
            || pointer.PointerId != mDragPointer
            || !View.ScreenToLocalPoint(pointer.Position, out var point)
        )
        {
            return;
        }

        var wanted = mDragStartPosition + point - mDragStartPoint;
        DragTo(Axis.Horizontal, wanted.X);
        DragTo(Axis.Vertical, wanted.Y);
    }

    public virtual void OnEndDrag(PointerEvent pointer) => IsDragging &= pointer.PointerId != mDragPointer;

    public virtual void OnWheel(PointerEvent pointer)
    {
        if (Content is null || IsDragging || WheelStep == 0)
        {
            return;
        }

        var axis = Vertical ? Axis.Vertical : Axis.Horizontal;
        var step = pointer.Wheel * (Vertical ? -WheelStep : WheelStep);
        var overshoot = GetOffset(axis, step);

        // At an elastic end the wheel tugs a little past it, as a finger would: lists that load more wait for that.
        var tug = MovementType == MovementType.Elastic && GetSpan(axis).Hidden > 0 ? Rubber(overshoot / 4, axis) : 0;
        StopMovement();
        MoveTo(axis, Content.AnchoredPosition.Along(axis) + step + overshoot - tug);
    }

    internal override void BeforeLayout()
    {
        if (Content is null)
        {
            return;
        }

        EmptyState?.SetActive(!HasActiveChild(Content));
        if (VerticalBar is not null)
        {
            PlaceBar(VerticalBar);
        }
    }

    /// <summary>Brings the layout up to date, runs the physics and reports movement. An override calls it first.</summary>
    protected override void OnLateUpdate()
    {
        if (Content is null)
        {
            return;
        }

        UiLayout.Rebuild(Content);
        var seconds = Time.UnscaledDelta;
        if (seconds > 0 && !IsDragging)
        {
            Coast(Content, Axis.Horizontal, seconds);
            Coast(Content, Axis.Vertical, seconds);
        }
        else if (seconds > 0 && Inertia)
        {
            Velocity = Vector2.Lerp(
                Velocity,
                (Content.AnchoredPosition - mPreviousPosition) / seconds,
                seconds * VelocityResponse
            );
        }

        mPreviousPosition = Content.AnchoredPosition;
        var state = (mPreviousPosition, Content.Size, View.Size);
        if (state == mReported)
        {
            return;
        }

        mReported = state;
        ValueChanged.Invoke(NormalizedPosition);
    }

    protected override void OnDisabled() => (IsDragging, Velocity) = (false, default);

    private static bool HasActiveChild(Transform parent)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            if (parent.GetChild(i).SceneObject.ActiveSelf)
            {
                return true;
            }
        }
        return false;
    }

    private bool Scrolls(Axis axis) => axis == Axis.Horizontal ? Horizontal : Vertical;

    private void MoveTo(Axis axis, float position)
    {
        if (Content is not null && Scrolls(axis))
        {
            Content.AnchoredPosition = Content.AnchoredPosition.With(axis, position);
        }
    }

    private void DragTo(Axis axis, float wanted)
    {
        if (Content is null)
        {
            return;
        }

        var offset = GetOffset(axis, wanted - Content.AnchoredPosition.Along(axis));
        MoveTo(axis, wanted + offset - (MovementType == MovementType.Elastic ? Rubber(offset, axis) : 0));
    }

    private float Rubber(float stretch, Axis axis)
    {
        var view = Math.Max(View.Size.Along(axis), 1);
        return MathF.CopySign((1 - 1 / (Math.Abs(stretch) * RubberStiffness / view + 1)) * view, stretch);
    }

    private void Coast(RectTransform content, Axis axis, float seconds)
    {
        var offset = GetOffset(axis, 0);
        var speed = Velocity.Along(axis);
        if (offset == 0 && speed == 0)
        {
            return;
        }

        var current = content.AnchoredPosition.Along(axis);
        var position = current;
        if (MovementType == MovementType.Elastic && offset != 0)
        {
            position = MathEx.Spring(current, current + offset, ref speed, Elasticity, seconds);
            if (Math.Abs(speed) < RestSpeed && Math.Abs(offset) < 1)
            {
                (position, speed) = (current + offset, 0);
            }
        }
        else
        {
            speed = Inertia ? speed * MathF.Pow(DecelerationRate, seconds) : 0;
            speed = Math.Abs(speed) < RestSpeed ? 0 : speed;
            position += speed * seconds;
        }

        if (MovementType == MovementType.Clamped)
        {
            position += GetOffset(axis, position - current);
        }

        Velocity = Velocity.With(axis, speed);
        MoveTo(axis, position);
    }

    /// <summary>
    /// How much of the content lies before the view's low edge, and how much of it is out of view in all. Content
    /// smaller than the view counts as filling it, growing away from its pivot.
    /// </summary>
    private (float Before, float Hidden) GetSpan(Axis axis)
    {
        if (Content is null)
        {
            return default;
        }

        var bounds = Content.GetBoundsIn(View);
        var hidden = bounds.Size.Along(axis) - View.Size.Along(axis);
        var low = bounds.Min.Along(axis) + Math.Min(hidden, 0) * Content.Pivot.Along(axis);
        return (View.Rect.Min.Along(axis) - low, hidden > Tolerance ? hidden : 0);
    }

    /// <summary>The move that would bring the content back inside after it has moved by <paramref name="delta"/>.</summary>
    private float GetOffset(Axis axis, float delta)
    {
        if (MovementType == MovementType.Unrestricted || !Scrolls(axis))
        {
            return 0;
        }

        var (before, hidden) = GetSpan(axis);
        var offset = before - delta - Math.Clamp(before - delta, 0, hidden);
        return Math.Abs(offset) > Tolerance ? offset : 0;
    }

    private float GetNormalized(Axis axis)
    {
        var (before, hidden) = GetSpan(axis);
        if (hidden <= 0)
        {
            return before > Tolerance ? 1 : 0;
        }

        // Rounding must not make content that rests at an end look pulled past it.
        var inside = Math.Clamp(before, 0, hidden);
        return (Math.Abs(before - inside) > Tolerance ? before : inside) / hidden;
    }

    private void SetNormalized(Axis axis, float value)
    {
        if (Content is null || !float.IsFinite(value))
        {
            return;
        }

        UiLayout.Rebuild(Content);
        var (before, hidden) = GetSpan(axis);
        var position = Content.AnchoredPosition;
        Content.AnchoredPosition = position.With(axis, position.Along(axis) + before - value * hidden);
        Velocity = Velocity.With(axis, 0);
    }

    private void PlaceBar(RectTransform bar)
    {
        var (before, hidden) = GetSpan(Axis.Vertical);
        bar.SceneObject.SetActive(hidden > 0);
        if (hidden <= 0)
        {
            return;
        }

        var whole = hidden + View.Size.Y;
        bar.AnchorMin = new Vector2(bar.AnchorMin.X, Math.Clamp(before / whole, 0, 1));
        bar.AnchorMax = new Vector2(bar.AnchorMax.X, Math.Clamp((before + View.Size.Y) / whole, 0, 1));
    }
}
