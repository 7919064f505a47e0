/*
 * Keeps one centre with an inner and an outer radius, and takes its bounds from the outer one
 * alone, since the hole does not change how far the band extends.
 */
namespace Kelm.Battle;

/// <summary>The band between two circles round one centre.</summary>
public sealed class ShapeRing() : PooledShape<ShapeRingData>(ShapeType.Ring)
{
    public override void GetAABB(out FPVector2 min, out FPVector2 max) =>
        (min, max) = SquareAround(Data.Center, Data.RadiusLong);
}

public readonly record struct ShapeRingData(FPVector2 Center, FP RadiusShort, FP RadiusLong)
{
    public override string ToString() =>
        $"ring:center({Center.X}, {Center.Y}) radius_short({RadiusShort}) radius_long({RadiusLong})";
}
