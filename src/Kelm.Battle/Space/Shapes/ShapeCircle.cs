/*
 * Keeps a centre and a radius, bounds them by a square twice the radius wide, and tests points by
 * squared distance, which spares a square root.
 */
namespace Kelm.Battle;

/// <summary>A circle.</summary>
public sealed class ShapeCircle() : PooledShape<ShapeCircleData>(ShapeType.Circle)
{
    /// <summary>A point on the rim is outside.</summary>
    public bool ContainsPoint(FPVector2 point) => (point - Data.Center).SqrMagnitude < Data.Radius * Data.Radius;

    public override void GetAABB(out FPVector2 min, out FPVector2 max) =>
        (min, max) = SquareAround(Data.Center, Data.Radius);
}

public record struct ShapeCircleData(FPVector2 Center, FP Radius)
{
    public override readonly string ToString() => $"circle:center({Center.X}, {Center.Y}) radius({Radius})";
}
