namespace Kelm.Engine;

/// <summary>A number in a range, shown and set along a horizontal track.</summary>
public sealed class Slider : Control, IDrag
{
    private float mValue;

    public Signal<float> ValueChanged { get; } = new();

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1;
    public bool WholeNumbers { get; set; }

    /// <summary>Grows with the value: by its fill amount when it is a filled image, else across its parent.</summary>
    public RectTransform? Fill { get; set; }

    /// <summary>Travels across its parent, which is the track that the pointer is measured on.</summary>
    public RectTransform? Handle { get; set; }

    // Constrained when read, so that the value and its range may be set in any order.
    public float Value
    {
        get => Constrain(mValue);
        set
        {
            var previous = Value;
            SetWithoutNotify(value);
            if (Value != previous)
            {
                ValueChanged.Invoke(Value);
            }
        }
    }

    public float NormalizedValue
    {
        get => MaxValue > MinValue ? (Value - MinValue) / (MaxValue - MinValue) : 0;
        set => Value = float.Lerp(MinValue, MaxValue, Math.Clamp(value, 0, 1));
    }

    public void SetWithoutNotify(float value) => mValue = float.IsNaN(value) ? MinValue : value;

    public override void OnPointerDown(PointerEvent pointer)
    {
        base.OnPointerDown(pointer);
        OnDrag(pointer);
    }

    public void OnDrag(PointerEvent pointer)
    {
        var track = (Handle ?? Fill)?.Parent as RectTransform ?? RectTransform;
        if (Interactable && track.Size.X > 0 && track.ScreenToLocalPoint(pointer.Position, out var point))
        {
            NormalizedValue = (point.X - track.Rect.X) / track.Size.X;
        }
    }

    internal override void BeforeLayout()
    {
        var share = NormalizedValue;
        if (Fill?.GetComponent<Image>() is { Type: ImageType.Filled } image)
        {
            image.FillAmount = share;
        }
        else if (Fill is not null)
        {
            Fill.AnchorMax = new Vector2(share, Fill.AnchorMax.Y);
        }

        if (Handle is null)
        {
            return;
        }

        Handle.AnchorMin = new Vector2(share, Handle.AnchorMin.Y);
        Handle.AnchorMax = new Vector2(share, Handle.AnchorMax.Y);
    }

    private float Constrain(float value) =>
        Math.Max(MinValue, Math.Min(WholeNumbers ? MathF.Round(value) : value, MaxValue));
}
