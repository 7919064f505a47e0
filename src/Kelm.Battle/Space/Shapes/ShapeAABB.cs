/*
 * Stores a box as centre and half lengths and works out the corners when asked: centre (5, 5) with
 * half lengths (2, 1) gives (3, 4) and (7, 6).
 */
namespace Kelm.Battle;

/// <summary>A box along the world's axes.</summary>
public sealed class ShapeAABB() : PooledShape<ShapeAABBData>(ShapeType.Aabb)
{
    public override void GetAABB(out FPVector2 min, out FPVector2 max) => (min, max) = (Data.Min, Data.Max);
}

public readonly record struct ShapeAABBData(FPVector2 Center, FPVector2 HalfLength)
{
    public FPVector2 Min => Center - HalfLength;

    public FPVector2 Max => Center + HalfLength;

    public override string ToString() => $"aabb:min({Min.X}, {Min.Y}) max({Max.X}, {Max.Y})";
}
