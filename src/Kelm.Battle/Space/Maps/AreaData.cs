namespace Kelm.Battle;

/// <summary>A polygon of the map layout.</summary>
public sealed class AreaData
{
    private readonly FP[] mX;
    private readonly FP[] mY;

    // The band of rows that its sides span: a point below its lowest corner, or at or above its highest, crosses none
    // of them, as a third of the points asked about do.
    private readonly FP mLowY = FP.MaxValue;
    private readonly FP mHighY = FP.MinValue;

    /// <summary>Corners are in hundredths of a unit; what one list has more than the other is dropped.</summary>
    public AreaData(IReadOnlyList<int> x, IReadOnlyList<int> y)
    {
        mX = [.. x.Take(y.Count).Select(MapPlacement.Units)];
        mY = [.. y.Take(x.Count).Select(MapPlacement.Units)];
        foreach (var corner in mY)
        {
            (mLowY, mHighY) = (FPMath.Min(mLowY, corner), FPMath.Max(mHighY, corner));
        }
    }

    public bool ContainsPointInPolygon(FPVector2 point) =>
        point.Y >= mLowY && point.Y < mHighY && ShapeUtil.ContainsPointInPolygon(point, mX, mY);
}
