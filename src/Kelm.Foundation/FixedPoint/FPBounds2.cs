/*
 * Stores a rectangle as centre and half-size, from which the corners are worked out on demand;
 * setting it by corners converts once.
 */
namespace Kelm.Common;

/// <summary>An axis-aligned rectangle on the ground plane.</summary>
public struct FPBounds2
{
    public FPVector2 Center;
    public FPVector2 Extents;

    public readonly FPVector2 Max => Center + Extents;
    public readonly FPVector2 Min => Center - Extents;

    public void SetMinMax(FPVector2 min, FPVector2 max)
    {
        Extents = (max - min) * FP._0_50;
        // Built from min, so Min gives back the corner exactly: corners 2 and 6 give extents 2,
        // centre 4.
        Center = min + Extents;
    }

    public void SetMinMax(FP minX, FP minY, FP maxX, FP maxY) => SetMinMax(new(minX, minY), new(maxX, maxY));
}
