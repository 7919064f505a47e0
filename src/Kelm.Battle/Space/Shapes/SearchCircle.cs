namespace Kelm.Battle;

/// <summary>
/// A group of one circle, laid anew for each search. A search that does not nest needs no circle and group of its own
/// from the pools, given back after each call.
/// </summary>
public sealed class SearchCircle
{
    private readonly ShapeCircle mCircle = new();
    private readonly ShapeGroup mGroup = new();

    public SearchCircle() => mGroup.AddShape(mCircle);

    /// <param name="radius">In hundredths of a unit.</param>
    /// <returns>The group, good until the next call.</returns>
    public ShapeGroup Around(int radius, FPVector2 position)
    {
        mCircle.Init(0, ShapeUtil.Circle(radius, position));
        return mGroup;
    }
}
