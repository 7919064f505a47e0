namespace Kelm.Engine;

/// <summary>What a matrix does to the x-y plane when z is dropped.</summary>
internal readonly record struct PlaneMap(Vector2 AxisX, Vector2 AxisY, Vector2 Origin)
{
    public PlaneMap(in Matrix matrix)
        : this(new(matrix[0, 0], matrix[1, 0]), new(matrix[0, 1], matrix[1, 1]), new(matrix[0, 3], matrix[1, 3])) { }

    public float Determinant => AxisX.X * AxisY.Y - AxisX.Y * AxisY.X;

    public Vector2 Map(Vector2 point) => Origin + AxisX * point.X + AxisY * point.Y;

    /// <summary>False when the plane has collapsed to a line or a point.</summary>
    public bool TryUnmap(Vector2 mapped, out Vector2 point)
    {
        var p = mapped - Origin;
        point = new Vector2(p.X * AxisY.Y - p.Y * AxisY.X, p.Y * AxisX.X - p.X * AxisX.Y) / Determinant;
        if (point.IsFinite)
        {
            return true;
        }

        point = default;
        return false;
    }

    public Rect Bounds(Rect rect)
    {
        var (x, y) = (AxisX * rect.Width, AxisY * rect.Height);
        var size = new Vector2(Math.Abs(x.X) + Math.Abs(y.X), Math.Abs(x.Y) + Math.Abs(y.Y));
        return new Rect(Map(rect.Center) - size / 2, size);
    }
}
