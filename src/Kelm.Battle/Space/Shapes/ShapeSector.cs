namespace Kelm.Battle;

/// <summary>A slice of a circle, with its apex at the centre.</summary>
public sealed class ShapeSector() : PooledShape<ShapeSectorData>(ShapeType.Sector)
{
    public override void GetAABB(out FPVector2 min, out FPVector2 max) =>
        (min, max) = SquareAround(Data.Center, Data.Radius);
}

/// <param name="Theta">Half the opening angle, in radians.</param>
/// <param name="Offset">Does not move the sector.</param>
public readonly record struct ShapeSectorData(FPVector2 Center, FP Radius, FP Theta, FP Offset, FPVector2 Direction)
{
    public override string ToString() =>
        $"sector:center({Center.X}, {Center.Y}) radius({Radius}) theta({Theta}) forward({Direction.X}, {Direction.Y} offset({Offset}))";
}
