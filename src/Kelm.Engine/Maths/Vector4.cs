/*
 * Provides four-component maths in which w is an ordinary component: sums, lengths, blends and
 * comparisons include it. Homogeneous meaning comes only from the callers, such as Matrix.Project,
 * which sets w to 1, multiplies and divides by the resulting w. Conversion from Vector3 sets w to
 * 0, and Xyz drops w again. As with the smaller vectors, == tolerates rounding while Equals and
 * the hash are exact.
 */
namespace Kelm.Engine;

/// <summary>Four floats: a homogeneous point, a border or a shader value.</summary>
public struct Vector4(float x, float y, float z, float w) : IEquatable<Vector4>
{
    public float X = x;
    public float Y = y;
    public float Z = z;
    public float W = w;

    public static Vector4 Zero => default;
    public static Vector4 One => new(1, 1, 1, 1);

    public readonly float LengthSquared => Dot(this, this);
    public readonly float Length => MathF.Sqrt(LengthSquared);
    /// <summary>
    /// Tests the components themselves, because LengthSquared may overflow for large finite ones.
    /// </summary>
    public readonly bool IsFinite => float.IsFinite(X) && float.IsFinite(Y) && float.IsFinite(Z) && float.IsFinite(W);

    /// <summary>The same direction at length 1; zero when there is no direction to speak of.</summary>
    public readonly Vector4 Normalized => Length is var length and > MathEx.Epsilon ? this / length : Zero;

    public float this[int axis]
    {
        readonly get =>
            axis switch
            {
                0 => X,
                1 => Y,
                2 => Z,
                _ => W,
            };
        // Replaces one component and copies the rest. An axis outside 0..3 writes nothing, while
        // reading one returns W. Matrix.SetRow and similar loops should stay within 0..3.
        set => this = new(axis == 0 ? value : X, axis == 1 ? value : Y, axis == 2 ? value : Z, axis == 3 ? value : W);
    }

    /// <summary>
    /// Includes w, so for homogeneous points this is not the three-dimensional dot product.
    /// </summary>
    public static float Dot(Vector4 a, Vector4 b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z + a.W * b.W;

    public static float Distance(Vector4 a, Vector4 b) => (a - b).Length;

    public static Vector4 Scale(Vector4 a, Vector4 b) => new(a.X * b.X, a.Y * b.Y, a.Z * b.Z, a.W * b.W);

    public static Vector4 Min(Vector4 a, Vector4 b) =>
        new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Min(a.Z, b.Z), MathF.Min(a.W, b.W));

    public static Vector4 Max(Vector4 a, Vector4 b) =>
        new(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y), MathF.Max(a.Z, b.Z), MathF.Max(a.W, b.W));

    /// <summary>
    /// Limits t to 0..1 before blending, w included; a NaN t counts as 0 and gives a.
    /// </summary>
    public static Vector4 Lerp(Vector4 a, Vector4 b, float t) => LerpUnclamped(a, b, MathEx.Clamp01(t));

    public static Vector4 LerpUnclamped(Vector4 a, Vector4 b, float t) => a + (b - a) * t;

    /// <summary>
    /// Takes the components as they are, without dividing by w. A projected point needs the
    /// division first or afterwards, as Matrix.Project does.
    /// </summary>
    public readonly Vector3 Xyz => new(X, Y, Z);

    /// <summary>
    /// A w of 0 makes the value a direction: multiplied by a Matrix it is not translated. A point
    /// must be built with w = 1 explicitly.
    /// </summary>
    public static implicit operator Vector4(Vector3 v) => new(v.X, v.Y, v.Z, 0);

    public static Vector4 operator +(Vector4 a, Vector4 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z, a.W + b.W);

    public static Vector4 operator -(Vector4 a, Vector4 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z, a.W - b.W);

    /// <summary>
    /// Negates w as well, so a homogeneous point keeps its place, since the divide by w cancels
    /// both signs.
    /// </summary>
    public static Vector4 operator -(Vector4 a) => new(-a.X, -a.Y, -a.Z, -a.W);

    public static Vector4 operator *(Vector4 a, float k) => new(a.X * k, a.Y * k, a.Z * k, a.W * k);

    public static Vector4 operator *(float k, Vector4 a) => a * k;

    /// <summary>
    /// Divides w too, so dividing by W itself leaves w = 1. A zero divisor gives infinities or NaN
    /// without throwing.
    /// </summary>
    public static Vector4 operator /(Vector4 a, float k) => new(a.X / k, a.Y / k, a.Z / k, a.W / k);

    /// <summary>Equal within rounding error; <see cref="Equals(Vector4)"/> is exact.</summary>
    public static bool operator ==(Vector4 a, Vector4 b) => (a - b).LengthSquared < MathEx.Epsilon * MathEx.Epsilon;

    /// <summary>
    /// True for any vector with a NaN component, even against itself.
    /// </summary>
    public static bool operator !=(Vector4 a, Vector4 b) => !(a == b);

    /// <summary>
    /// Exact comparison, with NaN equal to NaN; vectors that == accepts can differ here.
    /// </summary>
    public readonly bool Equals(Vector4 other) =>
        X.Equals(other.X) && Y.Equals(other.Y) && Z.Equals(other.Z) && W.Equals(other.W);

    public override readonly bool Equals(object? obj) => obj is Vector4 other && Equals(other);

    /// <summary>
    /// Must use the same components as Equals, so that equal vectors share a hash.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Z, W);

    public override readonly string ToString() => $"({X:0.###}, {Y:0.###}, {Z:0.###}, {W:0.###})";
}
