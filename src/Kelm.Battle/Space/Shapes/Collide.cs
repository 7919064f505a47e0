/*
 * Decides whether a hit circle touches an area. Intersects picks the test by the shape's class and
 * answers false for a class it does not list. Both box tests end in one distance check, the turned
 * box after the circle is moved into its frame. Directions must be unit vectors, because they
 * serve as axes without being scaled.
 */
namespace Kelm.Battle;

/// <summary>Tests shapes against a circle. Touching counts, and the order of the operations is shared by all clients.</summary>
public static class Collide
{
    public static bool Intersects(IShape shape, ShapeCircle circle) =>
        shape switch
        {
            ShapeCircle other => IntersectsCircleAndCircle(other.Data, circle.Data),
            ShapeOBB box => IntersectsOBBAndCircle(box.Data, circle.Data),
            ShapeSector sector => IntersectsSectionAndCircle(sector.Data, circle.Data),
            ShapeRing ring => IntersectsRingAndCircle(ring.Data, circle.Data),
            _ => false,
        };

    public static bool IntersectsCircleAndCircle(in ShapeCircleData first, in ShapeCircleData second)
    {
        var reach = first.Radius + second.Radius;
        return (first.Center - second.Center).SqrMagnitude <= reach * reach;
    }

    public static bool IntersectsAABBAndCircle(in ShapeAABBData box, in ShapeCircleData circle) =>
        IsWithinReachOfBox(circle.Center - box.Center, box.HalfLength, circle.Radius);

    public static bool IntersectsOBBAndCircle(in ShapeOBBData box, in ShapeCircleData circle)
    {
        var (dx, dy) = (box.Direction.X, box.Direction.Y);
        var center = box.TrueCenter;
        // The rows are the box's forward and sideways axes, less the centre's share. With
        // direction (0, 1) and centre (2, 3), a circle at (2, 5) lands on (2, 0): two ahead, none
        // across.
        var toLocal = new FPMatrix(
            dx,
            dy,
            -dx * center.X - dy * center.Y,
            -dy,
            dx,
            dy * center.X - dx * center.Y,
            0,
            0,
            1
        );
        var local = toLocal * new FPVector3(circle.Center.X, circle.Center.Y, 1);
        return IsWithinReachOfBox(new FPVector2(local.X, local.Y), box.HalfLength, circle.Radius);
    }

    public static bool IntersectsSectionAndCircle(in ShapeSectorData sector, in ShapeCircleData circle)
    {
        var offset = circle.Center - sector.Center;
        var reach = circle.Radius + sector.Radius;
        if (offset.SqrMagnitude > reach * reach)
        {
            return false;
        }

        // Folded onto one side of the axis, so that one edge is enough to test.
        var along = FPVector2.Dot(offset, sector.Direction);
        var across = FPMath.Abs(FPVector2.Dot(offset, new FPVector2(-sector.Direction.Y, sector.Direction.X)));
        var cos = FPMath.Cos(sector.Theta);
        // Holds when the centre lies inside the opening angle. A centre on the apex compares 0
        // with 0 and is left to the edge test, which finds distance 0.
        if (along > offset.Magnitude * cos)
        {
            return true;
        }

        var edge = sector.Radius * new FPVector2(cos, FPMath.Sin(sector.Theta));
        return SegmentPointSqrDistance(FPVector2.Zero, edge, new FPVector2(along, across))
            <= circle.Radius * circle.Radius;
    }

    public static bool IntersectsRingAndCircle(in ShapeRingData ring, in ShapeCircleData circle)
    {
        var distance = FPVector2.Distance(circle.Center, ring.Center);
        // For radii 2 and 5 and a circle of radius 1, distances from 1 to 6 hit; below 1 the
        // circle lies wholly in the hole.
        return distance <= circle.Radius + ring.RadiusLong && distance + circle.Radius >= ring.RadiusShort;
    }

    /// <summary>The squared distance from x to the segment from x0 to x0 + u.</summary>
    public static FP SegmentPointSqrDistance(FPVector2 x0, FPVector2 u, FPVector2 x)
    {
        var t = FPMath.Clamp01(FPVector2.Dot(x - x0, u) / u.SqrMagnitude);
        return (x - (x0 + t * u)).SqrMagnitude;
    }

    /// <summary>
    /// Folding both signs together leaves one corner to measure: (-5, 1) against half lengths (2,
    /// 3) leaves (3, 0), so a reach of 3 just hits.
    /// </summary>
    private static bool IsWithinReachOfBox(FPVector2 local, FPVector2 halfLength, FP reach) =>
        FPVector2.Max(FPVector2.Max(local, -local) - halfLength, FPVector2.Zero).SqrMagnitude <= reach * reach;
}
