/*
 * Adapts one rectangle a single time, when OnAdapter receives the screen ratio. For each enabled
 * aspect, AdaptMgr works out a value for that ratio from the template's value and the two limits,
 * and an unset limit falls back to the template. The template's values are all read before the
 * first write, so that one step does not change the starting point of the next.
 */
namespace Kelm.Game;

/// <summary>Moves, sizes and scales a rectangle once, towards the values given for the widest or the narrowest screen.</summary>
public sealed class Adapter : Behaviour
{
    /// <summary>Stands for "as in the template".</summary>
    private static readonly Vector2 DefaultVector = new(float.NaN, float.NaN);

    public RectTransform? Target;

    public bool EnableRatioScale;
    public float MaxRatioScale = 1;
    public float MinRatioScale = 1;

    public bool EnableRatioPosition;
    public Vector2 MaxRatioPosition = DefaultVector;
    public Vector2 MinRatioPosition = DefaultVector;

    public bool EnableRatioSize;
    public Vector2 MaxRatioSize = DefaultVector;
    public Vector2 MinRatioSize = DefaultVector;

    // The upper right corner's offsets are given as positive distances.
    public bool EnableRatioOffset;
    public Vector2 MaxRatioOffsetMax = DefaultVector;
    public Vector2 MinRatioOffsetMax = DefaultVector;
    public Vector2 MaxRatioOffsetMin = DefaultVector;
    public Vector2 MinRatioOffsetMin = DefaultVector;

    private bool mIsAdapted;

    public void OnAdapter(float ratio)
    {
        if (mIsAdapted)
        {
            return;
        }

        // Set before the target is checked, so a first call without a target uses up the one
        // adaptation as well.
        mIsAdapted = true;
        if (Target is not { } target)
        {
            return;
        }

        var adapt = AdaptMgr.Instance;
        var (scale, position, size) = (target.LocalScale, target.AnchoredPosition, target.SizeDelta);
        var (offsetMax, offsetMin) = (target.OffsetMax, target.OffsetMin);
        if (EnableRatioScale)
        {
            target.LocalScale = new(Scale(scale.X), Scale(scale.Y), Scale(scale.Z));
        }

        if (EnableRatioPosition)
        {
            target.AnchoredPosition = Blend(
                position,
                position,
                Or(MaxRatioPosition, position),
                Or(MinRatioPosition, position)
            );
        }

        if (EnableRatioSize)
        {
            target.SizeDelta = BlendScaled(size, target.SizeDelta, MaxRatioSize, MinRatioSize);
        }

        if (EnableRatioOffset)
        {
            // The upper right offset is negative when the corner lies inside its anchor, so a
            // given distance of 20 enters as -20. An unset limit is still NaN after the negation,
            // and Or still recognises it.
            target.OffsetMax = BlendScaled(offsetMax, target.OffsetMax, -MaxRatioOffsetMax, -MinRatioOffsetMax);
            target.OffsetMin = BlendScaled(offsetMin, target.OffsetMin, MaxRatioOffsetMin, MinRatioOffsetMin);
        }

        float Scale(float initial) => adapt.GetValue(initial, MaxRatioScale, MinRatioScale, ratio);

        Vector2 Blend(Vector2 initial, Vector2 current, Vector2 max, Vector2 min) =>
            new(
                adapt.GetXValue(initial.X, current.X, max.X, min.X, ratio),
                adapt.GetYValue(initial.Y, current.Y, max.Y, min.Y, ratio)
            );

        // Each limit is multiplied by its own scale limit before the blend, and InUnitsOf converts
        // the result for the target: a width of 100 with a MaxRatioScale of 2 enters as 200.
        Vector2 BlendScaled(Vector2 initial, Vector2 current, Vector2 max, Vector2 min) =>
            AdaptMgr.InUnitsOf(
                target,
                Blend(initial, current, Or(max, initial) * MaxRatioScale, Or(min, initial) * MinRatioScale)
            );
    }

    /// <summary>
    /// Falls back only when both components are NaN, so a limit has to be set on both axes or on
    /// neither.
    /// </summary>
    private static Vector2 Or(Vector2 value, Vector2 initial) =>
        float.IsNaN(value.X) && float.IsNaN(value.Y) ? initial : value;
}
