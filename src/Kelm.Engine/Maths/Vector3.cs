/*
 * Provides three-component vector maths for the world, on which Quaternion, Matrix and Ray rely.
 * Dot and Cross carry the geometry: lengths, angles and tolerant equality come from Dot, and
 * signed angles also need Cross. Results are new values, so a vector changes only through its
 * fields or the indexer's setter. The == operator allows for rounding, while Equals and the hash
 * are exact, so the two kinds of equality must not be mixed when choosing keys.
 */
namespace Kelm.Engine;

/// <summary>A point or direction in the left-handed world: x right, y up, z forward.</summary>
public struct Vector3(float x, float y, float z) : IEquatable<Vector3>
{
    public float X = x;
    public float Y = y;
    public float Z = z;

    public static Vector3 Zero => default;
    public static Vector3 One => new(1, 1, 1);
    public static Vector3 Up => new(0, 1, 0);
    public static Vector3 Down => new(0, -1, 0);
    public static Vector3 Left => new(-1, 0, 0);
    public static Vector3 Right => new(1, 0, 0);
    public static Vector3 Forward => new(0, 0, 1);
    public static Vector3 Back => new(0, 0, -1);

    public readonly float LengthSquared => Dot(this, this);
    /// <summary>
    /// Squaring can overflow to infinity for huge components even when each of them is finite.
    /// </summary>
    public readonly float Length => MathF.Sqrt(LengthSquared);
    public readonly bool IsFinite => float.IsFinite(X) && float.IsFinite(Y) && float.IsFinite(Z);

    /// <summary>The same direction at length 1; zero when there is no direction to speak of.</summary>
    public readonly Vector3 Normalized => Length is var length and > MathEx.Epsilon ? this / length : Zero;

    public float this[int axis]
    {
        readonly get =>
            axis switch
            {
                0 => X,
                1 => Y,
                _ => Z,
            };
        // Assigns the whole struct with one component swapped. An axis outside 0..2 leaves it
        // unchanged, though the getter answers such an axis with Z.
        set => this = new(axis == 0 ? value : X, axis == 1 ? value : Y, axis == 2 ? value : Z);
    }

    public static float Dot(Vector3 a, Vector3 b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z;

    public static float Distance(Vector3 a, Vector3 b) => (a - b).Length;

    /// <summary>
    /// Multiplies component by component, which is scaling along the axes; Dot is the product that
    /// yields a number.
    /// </summary>
    public static Vector3 Scale(Vector3 a, Vector3 b) => new(a.X * b.X, a.Y * b.Y, a.Z * b.Z);

    public static Vector3 Min(Vector3 a, Vector3 b) =>
        new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Min(a.Z, b.Z));

    public static Vector3 Max(Vector3 a, Vector3 b) =>
        new(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y), MathF.Max(a.Z, b.Z));

    /// <summary>
    /// A t outside 0..1 stops at an end; use LerpUnclamped to extrapolate.
    /// </summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => LerpUnclamped(a, b, MathEx.Clamp01(t));

    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

    /// <summary>
    /// The test uses squares, so the root is taken only for vectors that are too long. (0, 3, 4)
    /// with max 1 becomes (0, 0.6, 0.8).
    /// </summary>
    public static Vector3 ClampLength(Vector3 v, float max) => v.LengthSquared > max * max ? v.Normalized * max : v;

    public static Vector3 StepTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var distance = Distance(from, to);
        // The last step lands exactly on the target, so callers can compare against it to see that
        // they have arrived. Otherwise the offset is scaled to maxStep: 4 of a distance of 10
        // moves by 0.4 of the offset.
        return distance <= maxStep || distance == 0 ? to : from + (to - from) * (maxStep / distance);
    }

    /// <summary>The unsigned angle in degrees; 0 when either vector is zero.</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        var lengths = a.Length * b.Length;
        // Very short vectors have no reliable direction, so they count as angle 0. Clamping the
        // cosine stops a rounding excess such as 1.0000001 from turning into NaN.
        return lengths < 1e-15f ? 0 : MathF.Acos(MathEx.Clamp(Dot(a, b) / lengths, -1, 1)) * MathEx.RadToDeg;
    }

    /// <summary>
    /// The order matters, as swapping the operands flips the result. Right x Up is Forward.
    /// Parallel inputs give zero, which Quaternion.LookAlong uses to detect a direction along up.
    /// </summary>
    public static Vector3 Cross(Vector3 a, Vector3 b) =>
        new(a.Y * b.Z - a.Z * b.Y, a.Z * b.X - a.X * b.Z, a.X * b.Y - a.Y * b.X);

    /// <summary>
    /// Only the sign comes from the axis; the size is the full angle between a and b, not its
    /// projection around the axis. Forward to Right about Up has the cross product (0, 1, 0) and so
    /// gives +90, the same sense as a positive yaw. A zero dot product counts as positive.
    /// </summary>
    public static float SignedAngle(Vector3 a, Vector3 b, Vector3 axis) =>
        Angle(a, b) * (Dot(axis, Cross(a, b)) < 0 ? -1 : 1);

    public static Vector3 operator +(Vector3 a, Vector3 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);

    public static Vector3 operator -(Vector3 a, Vector3 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);

    public static Vector3 operator -(Vector3 a) => new(-a.X, -a.Y, -a.Z);

    public static Vector3 operator *(Vector3 a, float k) => new(a.X * k, a.Y * k, a.Z * k);

    public static Vector3 operator *(float k, Vector3 a) => a * k;

    /// <summary>
    /// A zero divisor does not throw but gives infinities or NaN, so Normalized checks the length
    /// first.
    /// </summary>
    public static Vector3 operator /(Vector3 a, float k) => new(a.X / k, a.Y / k, a.Z / k);

    /// <summary>Equal within rounding error; <see cref="Equals(Vector3)"/> is exact.</summary>
    public static bool operator ==(Vector3 a, Vector3 b) => (a - b).LengthSquared < MathEx.Epsilon * MathEx.Epsilon;

    /// <summary>
    /// Negates ==, so a vector containing NaN counts as different from itself.
    /// </summary>
    public static bool operator !=(Vector3 a, Vector3 b) => !(a == b);

    /// <summary>
    /// Compares without tolerance, and NaN matches NaN. This keeps equality transitive, which the
    /// tolerant == is not.
    /// </summary>
    public readonly bool Equals(Vector3 other) => X.Equals(other.X) && Y.Equals(other.Y) && Z.Equals(other.Z);

    public override readonly bool Equals(object? obj) => obj is Vector3 other && Equals(other);

    /// <summary>
    /// Built from the exact components, so nearly equal vectors may land in different hash buckets.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Z);

    /// <summary>
    /// Three decimals at most, with the current culture's decimal sign; small differences do not
    /// show.
    /// </summary>
    public override readonly string ToString() => $"({X:0.###}, {Y:0.###}, {Z:0.###})";
}
