namespace Kelm.Engine;

/// <summary>Lets one piece of layout code serve both axes.</summary>
internal static class AxisMath
{
    public static float Along(this Vector2 vector, Axis axis) => axis == Axis.Horizontal ? vector.X : vector.Y;

    public static Vector2 With(this Vector2 vector, Axis axis, float value) =>
        axis == Axis.Horizontal ? new Vector2(value, vector.Y) : new Vector2(vector.X, value);

    /// <summary>The share of the spare room that lies to the left of, or above, the aligned thing.</summary>
    public static float Along(this Alignment alignment, Axis axis) =>
        (axis == Axis.Horizontal ? (int)alignment % 3 : (int)alignment / 3) / 2f;
}
