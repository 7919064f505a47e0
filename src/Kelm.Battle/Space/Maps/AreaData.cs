namespace Kelm.Battle;

/// <summary>A polygon of the map layout.</summary>
public sealed class AreaData
{
    private readonly FP[] mX;
    private readonly FP[] mY;

    /// <summary>Corners are in hundredths of a unit; what one list has more than the other is dropped.</summary>
    public AreaData(IReadOnlyList<int> x, IReadOnlyList<int> y)
    {
        mX = [.. x.Take(y.Count).Select(MapPlacement.Units)];
        mY = [.. y.Take(x.Count).Select(MapPlacement.Units)];
    }

    public bool ContainsPointInPolygon(FPVector2 point) => ShapeUtil.ContainsPointInPolygon(point, mX, mY);
}
