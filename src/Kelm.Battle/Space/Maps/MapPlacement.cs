/*
 * Scales the layout's integers through Units, which the position methods share, and turns degrees
 * about the up axis into direction vectors.
 */
namespace Kelm.Battle;

/// <summary>Turns the map layout's hundredths and degrees into world positions and facings.</summary>
public static class MapPlacement
{
    public static FP Units(int hundredths) => hundredths / FP._100;

    public static FPVector2 Ground(int x, int y) => new(Units(x), Units(y));

    public static FPVector3 Position(int x, int y) => Ground(x, y).XOY;

    public static FPVector3 Facing(int degrees) => FPQuaternion.AngleAxis(degrees, FPVector3.Up) * FPVector3.Forward;

    public static FPVector3 Position(this Point point) => Position(point.X, point.Y);

    public static FPVector3 Facing(this Point point) => Facing(point.Rotaiton);

    /// <summary>
    /// Stops at the shortest of X, Y and Count: 5, 4 and 3 give three points.
    /// </summary>
    public static FPVector3[] Waypoints(this MapPath path) => [.. path.X.Zip(path.Y, Position).Take(path.Count)];
}
