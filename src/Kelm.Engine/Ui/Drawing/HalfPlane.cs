namespace Kelm.Engine;

/// <summary>The points on one side of a line: those whose <see cref="DistanceTo"/> is not negative.</summary>
internal readonly record struct HalfPlane(float X, float Y, float Offset)
{
    public static HalfPlane Left(Rect rect) => new(1, 0, -rect.X);

    public static HalfPlane Right(Rect rect) => new(-1, 0, rect.XMax);

    public static HalfPlane Bottom(Rect rect) => new(0, 1, -rect.Y);

    public static HalfPlane Top(Rect rect) => new(0, -1, rect.YMax);

    /// <summary>The half turn that follows a clock hand standing at <paramref name="angle"/> radians from twelve.</summary>
    public static HalfPlane ClockwiseOf(Vector2 center, float angle)
    {
        var (sin, cos) = MathF.SinCos(angle);
        return new HalfPlane(cos, -sin, sin * center.Y - cos * center.X);
    }

    public float DistanceTo(Vector2 point) => X * point.X + Y * point.Y + Offset;
}
