namespace Kelm.Engine;

/// <summary>The top left corner of a panel layer, in pixels. <c>Width</c> is the ring's, the edge's or the blur's.</summary>
internal readonly record struct CornerShape(CornerKind Kind, int Radius, int Width)
{
    /// <summary>How far the picture reaches outside the rectangle.</summary>
    public int Margin => Kind == CornerKind.Shadow ? Width + 1 : 1;

    /// <summary>The distance from the picture's edge beyond which nothing changes any more.</summary>
    public int Reach => Margin + 1 + (Kind == CornerKind.TopEdge ? Radius + Width : Math.Max(Radius, Width));

    public float CoverageAt(float x, float y)
    {
        var distance = DistanceAt(x, y);
        return Kind switch
        {
            CornerKind.Ring => Cover(distance) - Cover(distance + Width),
            CornerKind.TopEdge => Math.Max(Cover(distance) - Cover(DistanceAt(x, y - Width)), 0),
            CornerKind.Shadow => Smooth(Math.Clamp(0.5f - distance / (2 * Width), 0, 1)),
            _ => Cover(distance),
        };
    }

    private static float Cover(float distance) => Math.Clamp(0.5f - distance, 0, 1);

    private static float Smooth(float t) => t * t * (3 - 2 * t);

    private float DistanceAt(float x, float y)
    {
        var (dx, dy) = (Margin + Radius - x, Margin + Radius - y);
        return (dx > 0 && dy > 0 ? MathF.Sqrt(dx * dx + dy * dy) : Math.Max(dx, dy)) - Radius;
    }
}
