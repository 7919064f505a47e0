namespace Kelm.Battle;

/// <summary>A box turned to a direction and pushed forward along it.</summary>
public sealed class ShapeOBB() : PooledShape<ShapeOBBData>(ShapeType.Obb)
{
    public override void GetAABB(out FPVector2 min, out FPVector2 max) =>
        (min, max) = SquareAround(Data.TrueCenter, Data.HalfLength.Magnitude);
}

/// <param name="HalfLength">X along the direction, Y across it.</param>
public readonly record struct ShapeOBBData(FPVector2 Center, FPVector2 HalfLength, FP Offset, FPVector2 Direction)
{
    public FPVector2 TrueCenter => Center + Direction * Offset;

    public override string ToString()
    {
        var (min, max) = (Center - HalfLength, Center + HalfLength);
        return $"obb:min({min.X}, {min.Y}) max({max.X}, {max.Y}) forward({Direction.X}, {Direction.Y}) offset({Offset}))";
    }
}
