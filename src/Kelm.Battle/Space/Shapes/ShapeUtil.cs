/*
 * Turns table rows or plain numbers into shapes ready for collision tests, and answers two related
 * questions about areas. CreateShapeGroup reads a row and passes its entries to CreateShape, while
 * the single-shape methods skip the table and use priority 0. Both ways end in Create, which takes
 * a shape from the pool and fills it, and the shape then joins a pooled group. GetGridCoord maps a
 * finished group's bounds to grid cells; the polygon test stands apart and uses no pool.
 */
namespace Kelm.Battle;

/// <summary>Builds pooled shapes. Lengths come in hundredths of a unit and angles in degrees; the caller returns the group.</summary>
public static class ShapeUtil
{
    private const int HalfTurnDegrees = 180;

    private static ClassPoolMgr Pool => ClassPoolMgr.Instance;

    public static ShapeGroup? CreateShapeGroup(int collideId, FPVector2 position, FPVector2 direction)
    {
        // The row is checked before anything is taken from the pool, so the null result leaves
        // nothing to give back.
        if (Table.Instance.GetShapeProp(collideId) is not { } row)
        {
            SLogger.ErrorFormat("ShapeProp is null. id:{0}", collideId);
            return null;
        }

        var group = Pool.Get<ShapeGroup>();
        for (var i = 0; i < row.ShapeArray.Count; i++)
        {
            // Unsupported entries are left out, so the group can hold fewer shapes than the row
            // has entries, or none at all.
            if (CreateShape(row.ShapeArray[i], position, direction, row.Offset) is { } shape)
            {
                group.AddShape(shape);
            }
        }
        return group;
    }

    public static ShapeGroup CreateShapeGroupOnlyCircle(int radius, FPVector2 position) =>
        GroupOf(Create<ShapeCircle, ShapeCircleData>(0, Circle(radius, position)));

    public static ShapeCircleData Circle(int radius, FPVector2 position) => new(position, Units(radius));

    /// <param name="theta">Half the opening angle.</param>
    public static ShapeGroup CreateShapeGroupOnlySector(
        FPVector2 position,
        int radius,
        int theta,
        FPVector2 direction
    ) => GroupOf(CreateSector(0, position, radius, theta, direction, 0));

    /// <summary>
    /// The angle becomes a direction on the ground plane, and with an offset of 0 the box stays
    /// centred on the position.
    /// </summary>
    public static ShapeGroup CreateShapeGroupOnlyObb(FPVector2 position, int halfWidth, int halfHeight, int angle) =>
        GroupOf(CreateOBB(halfWidth, halfHeight, 0, 0, position, MapPlacement.Facing(angle).XZ));

    /// <summary>None for a type that no test supports. A parameter that the entry lacks reads as 0.</summary>
    public static IShape? CreateShape(ShapeArray entry, FPVector2 position, FPVector2 direction, FP offset)
    {
        // Their meaning depends on the type: half lengths along and across for a box, radius and
        // half angle for a sector, inner and outer radius for a ring. A circle uses the first
        // alone, as its radius.
        var (first, second) = (Param(entry, 0), Param(entry, 1));
        return entry.ShapeType switch
        {
            ShapeType.Circle => CreateCircle(entry, position, direction, offset),
            ShapeType.Obb => CreateOBB(first, second, entry.Priority, entry.OffsetX, position, direction),
            ShapeType.Sector => CreateSector(entry.Priority, position, first, second, direction, offset),
            ShapeType.Ring => CreateRing(entry, position, direction, offset),
            _ => null,
        };
    }

    public static ShapeCircle CreateCircle(ShapeArray entry, FPVector2 position, FPVector2 direction, FP offset) =>
        Create<ShapeCircle, ShapeCircleData>(
            entry.Priority,
            new(CenterOf(entry, position, direction, offset), Units(Param(entry, 0)))
        );

    /// <summary>The centre of a circle or ring: the entry's offset is in world axes, the row's is along the direction.</summary>
    public static FPVector2 CenterOf(ShapeArray entry, FPVector2 position, FPVector2 direction, FP offset) =>
        position + new FPVector2(Units(entry.OffsetX), Units(entry.OffsetY)) + direction * offset / FP._100;

    public static GridScene.GridCoord GetGridCoord(ShapeGroup group)
    {
        group.GetShapeGroupAABB(out var min, out var max);
        return GridScene.GetGridCord(min, max);
    }

    /// <summary>The even-odd rule, on a polygon that closes by itself.</summary>
    public static bool ContainsPointInPolygon(FPVector2 p, ReadOnlySpan<FP> vx, ReadOnlySpan<FP> vy)
    {
        // A line or a point encloses nothing, though rounding can make its edge's two crossings disagree.
        if (vx.Length < 3)
        {
            return false;
        }

        var inside = false;
        // j trails i by one and starts at the last vertex, so the closing edge is tested without
        // repeating the first point.
        for (int i = 0, j = vx.Length - 1; i < vx.Length; j = i++)
        {
            // An edge counts if its ends lie on different sides of p.Y and it crosses to the right
            // of p. An end exactly at p.Y counts as not above, so level edges drop out before the
            // division by their height. In the square from (0, 0) to (4, 4), the point (1, 2) has
            // only the crossing at x = 4, which makes it inside.
            if (vy[i] > p.Y != vy[j] > p.Y && p.X < (vx[j] - vx[i]) * (p.Y - vy[i]) / (vy[j] - vy[i]) + vx[i])
            {
                inside = !inside;
            }
        }
        return inside;
    }

    /// <summary>
    /// The forward push comes from the entry's own offsetX; the row's offset plays no part for a
    /// box.
    /// </summary>
    private static ShapeOBB CreateOBB(
        int halfX,
        int halfY,
        int priority,
        int offsetX,
        FPVector2 position,
        FPVector2 direction
    ) =>
        Create<ShapeOBB, ShapeOBBData>(
            priority,
            new(position, new(Units(halfX), Units(halfY)), Units(offsetX), direction)
        );

    /// <summary>
    /// The cast comes before the division because 45 / 180 in integers would be 0. As it stands, 45
    /// gives a quarter of pi to each side of the direction, a slice of 90 degrees.
    /// </summary>
    private static ShapeSector CreateSector(
        int priority,
        FPVector2 apex,
        int radius,
        int theta,
        FPVector2 direction,
        FP offset
    ) =>
        Create<ShapeSector, ShapeSectorData>(
            priority,
            new(apex, Units(radius), (FP)theta / HalfTurnDegrees * FP.Pi, offset / FP._100, direction)
        );

    private static ShapeRing CreateRing(ShapeArray entry, FPVector2 position, FPVector2 direction, FP offset) =>
        Create<ShapeRing, ShapeRingData>(
            entry.Priority,
            new(CenterOf(entry, position, direction, offset), Units(Param(entry, 0)), Units(Param(entry, 1)))
        );

    /// <summary>
    /// Init replaces both priority and geometry, so no value from the shape's earlier use can reach
    /// the new one.
    /// </summary>
    private static TShape Create<TShape, TData>(int priority, TData data)
        where TShape : PooledShape<TData>, new()
        where TData : struct
    {
        var shape = Pool.Get<TShape>();
        shape.Init(priority, data);
        return shape;
    }

    private static ShapeGroup GroupOf(IShape shape)
    {
        var group = Pool.Get<ShapeGroup>();
        group.AddShape(shape);
        return group;
    }

    private static int Param(ShapeArray entry, int index) => index < entry.Params.Count ? entry.Params[index] : 0;

    private static FP Units(int hundredths) => MapPlacement.Units(hundredths);
}
