namespace Kelm.Engine;

/// <summary>
/// A transform with a rectangle that hangs between two anchors in its parent's rectangle. Everything can be read
/// straight after a change, on inactive objects too. Values that are not finite are ignored.
/// </summary>
public sealed class RectTransform : Transform
{
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    private Vector2 mAnchorMin = Middle;
    private Vector2 mAnchorMax = Middle;
    private Vector2 mPivot = Middle;
    private Vector2 mSizeDelta = new(100, 100);
    private Vector3 mAnchored;

    /// <summary>The rectangle in this transform's own space, whose origin is the pivot.</summary>
    public Rect Rect { get; private set; } = new(-50, -50, 100, 100);

    public Vector2 Size => Rect.Size;

    /// <summary>The lower left anchor, as fractions of the parent's rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => mAnchorMin;
        set => Change(ref mAnchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => mAnchorMax;
        set => Change(ref mAnchorMax, value);
    }

    public Vector2 Pivot
    {
        get => mPivot;
        set => Change(ref mPivot, value);
    }

    /// <summary>How much larger the rectangle is than the span between its anchors.</summary>
    public Vector2 SizeDelta
    {
        get => mSizeDelta;
        set => Change(ref mSizeDelta, value);
    }

    /// <summary>From the anchors to the pivot.</summary>
    public Vector2 AnchoredPosition
    {
        get => mAnchored;
        set => AnchoredPosition3D = new Vector3(value.X, value.Y, mAnchored.Z);
    }

    public Vector3 AnchoredPosition3D
    {
        get => mAnchored;
        set
        {
            if (value.Equals(mAnchored) || !float.IsFinite(value.X + value.Y + value.Z))
            {
                return;
            }

            mAnchored = value;
            MarkMoved();
        }
    }

    /// <summary>From the parent's pivot to this one.</summary>
    [Transient]
    public override Vector3 LocalPosition
    {
        get => mAnchored + (Vector3)AnchorPoint;
        set => AnchoredPosition3D = value - (Vector3)AnchorPoint;
    }

    /// <summary>From the lower left anchor to the lower left corner.</summary>
    [Transient]
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - Vector2.Scale(mSizeDelta, mPivot);
        set => SetOffsets(value, OffsetMax);
    }

    /// <summary>From the upper right anchor to the upper right corner.</summary>
    [Transient]
    public Vector2 OffsetMax
    {
        get => OffsetMin + mSizeDelta;
        set => SetOffsets(OffsetMin, value);
    }

    /// <summary>The last frame in which a tween moved this rectangle; layout groups do not fight a running tween.</summary>
    internal int TweenedFrame { get; set; } = -1;

    private Rect ParentRect => Parent is RectTransform parent ? parent.Rect : default;

    private Vector2 AnchorSpan => Vector2.Scale(ParentRect.Size, mAnchorMax - mAnchorMin);

    private Vector2 AnchorPoint =>
        ParentRect.Min + Vector2.Scale(ParentRect.Size, mAnchorMin) + Vector2.Scale(AnchorSpan, mPivot);

    public void SetOffsets(Vector2 min, Vector2 max)
    {
        SizeDelta = max - min;
        AnchoredPosition = min + Vector2.Scale(mSizeDelta, mPivot);
    }

    /// <summary>Sets the length along an axis, keeping the anchors and the pivot where they are.</summary>
    public void SetSize(Axis axis, float length) => SizeDelta = mSizeDelta.With(axis, length - AnchorSpan.Along(axis));

    /// <summary>Covers the parent's rectangle.</summary>
    public void Stretch()
    {
        (AnchorMin, AnchorMax) = (Vector2.Zero, Vector2.One);
        SetOffsets(Vector2.Zero, Vector2.Zero);
    }

    /// <summary>Writes the corners in world space: bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        corners[0] = TransformPoint(Rect.Min);
        corners[1] = TransformPoint(new Vector2(Rect.X, Rect.YMax));
        corners[2] = TransformPoint(Rect.Max);
        corners[3] = TransformPoint(new Vector2(Rect.XMax, Rect.Y));
    }

    /// <summary>The upright box around this rectangle in another transform's space.</summary>
    public Rect GetBoundsIn(Transform space)
    {
        if (!ReferenceEquals(Parent, space))
        {
            return new PlaneMap(space.WorldToLocal * LocalToWorld).Bounds(Rect);
        }

        return new PlaneMap(Matrix.Compose(LocalPosition, LocalRotation, LocalScale)).Bounds(Rect);
    }

    /// <summary>The point of this rectangle's plane that a camera shows at a point of the screen.</summary>
    public bool ScreenToWorldPoint(Vector2 screen, Camera? camera, out Vector3 world)
    {
        world = default;
        if (camera == null)
        {
            return false;
        }

        // The plane may lie behind the camera: UI is drawn whatever its z.
        var ray = camera.ScreenToRay(screen);
        var slope = Vector3.Dot(ray.Direction, Forward);
        if (Math.Abs(slope) < MathEx.Epsilon)
        {
            return false;
        }

        world = ray.Origin + ray.Direction * (Vector3.Dot(Position - ray.Origin, Forward) / slope);
        return true;
    }

    public bool ScreenToLocalPoint(Vector2 screen, Camera? camera, out Vector2 local)
    {
        local = default;
        return ScreenToWorldPoint(screen, camera, out var world)
            && new PlaneMap(LocalToWorld).TryUnmap(world, out local);
    }

    /// <summary>Converts through the camera of the canvas that this rectangle is on.</summary>
    public bool ScreenToLocalPoint(Vector2 screen, out Vector2 local) =>
        ScreenToLocalPoint(screen, Canvas.RootOf(this)?.Camera, out local);

    /// <summary>Where a point of this rectangle is on the screen; zero when it is on no canvas.</summary>
    public Vector2 LocalToScreenPoint(Vector2 local) =>
        Canvas.RootOf(this)?.Camera?.WorldToScreen(TransformPoint(local)) ?? default;

    /// <summary>Puts the rectangle at a distance from its parent's left or top edge, for a layout group.</summary>
    internal void Place(Axis axis, float inset, float length)
    {
        var pivot = mPivot.Along(axis);
        var edge = axis == Axis.Horizontal ? 0 : 1;
        AnchorMin = mAnchorMin.With(axis, edge);
        AnchorMax = mAnchorMax.With(axis, edge);
        SizeDelta = mSizeDelta.With(axis, length);
        if (TweenedFrame != Time.FrameCount)
        {
            AnchoredPosition = AnchoredPosition.With(
                axis,
                axis == Axis.Horizontal ? inset + length * pivot : -inset - length * (1 - pivot)
            );
        }
    }

    protected override void OnParentChanged() => Refresh();

    private void Change(ref Vector2 setting, Vector2 value)
    {
        if (value.Equals(setting) || !value.IsFinite)
        {
            return;
        }

        setting = value;
        Refresh();
    }

    private void Refresh()
    {
        MarkMoved();
        var previous = Rect;
        var size = AnchorSpan + mSizeDelta;
        Rect = new Rect(-Vector2.Scale(size, mPivot), size);
        if (Rect == previous)
        {
            return;
        }

        foreach (var child in Children)
        {
            (child as RectTransform)?.Refresh();
        }

        if (size == previous.Size)
        {
            return;
        }

        foreach (var component in SceneObject.Components)
        {
            if (component is IRectSizeListener listener and Behaviour { IsActiveAndEnabled: true })
            {
                EngineLog.Guard(static target => target.OnRectSizeChanged(), listener);
            }
        }
    }
}
