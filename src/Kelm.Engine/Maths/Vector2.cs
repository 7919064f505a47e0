/*
 * Provides two-component vector maths for positions and directions, with angles in degrees.
 * Methods return new values; only the fields and the indexer's setter change a vector in place.
 * Lengths, distances and the tolerant == all rest on Dot. Equality has two forms: == forgives
 * rounding, whereas Equals and GetHashCode are exact and are what hashed collections use.
 */
namespace Kelm.Engine;

/// <summary>A point or direction on a plane; on the screen, y points up.</summary>
public struct Vector2(float x, float y) : IEquatable<Vector2>
{
    public float X = x;
    public float Y = y;

    public static Vector2 Zero => default;
    public static Vector2 One => new(1, 1);
    public static Vector2 Up => new(0, 1);
    public static Vector2 Down => new(0, -1);
    public static Vector2 Left => new(-1, 0);
    public static Vector2 Right => new(1, 0);

    /// <summary>
    /// Comparing squared lengths avoids the square root, as ClampLength and == do.
    /// </summary>
    public readonly float LengthSquared => Dot(this, this);
    public readonly float Length => MathF.Sqrt(LengthSquared);
    public readonly bool IsFinite => float.IsFinite(X) && float.IsFinite(Y);

    /// <summary>The same direction at length 1; zero when there is no direction to speak of.</summary>
    public readonly Vector2 Normalized => Length is var length and > MathEx.Epsilon ? this / length : Zero;

    public float this[int axis]
    {
        readonly get =>
            axis switch
            {
                0 => X,
                _ => Y,
            };
        // Rebuilds the vector with one component replaced. An axis other than 0 or 1 changes
        // nothing, whereas the getter returns Y for it.
        set => this = new(axis == 0 ? value : X, axis == 1 ? value : Y);
    }

    public static float Dot(Vector2 a, Vector2 b) => a.X * b.X + a.Y * b.Y;

    public static float Distance(Vector2 a, Vector2 b) => (a - b).Length;

    public static Vector2 Scale(Vector2 a, Vector2 b) => new(a.X * b.X, a.Y * b.Y);

    public static Vector2 Min(Vector2 a, Vector2 b) => new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y));

    public static Vector2 Max(Vector2 a, Vector2 b) => new(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));

    /// <summary>
    /// Clamping t keeps the result between a and b; LerpUnclamped goes beyond, so from 0 to 10 a t
    /// of 1.5 gives 15.
    /// </summary>
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => LerpUnclamped(a, b, MathEx.Clamp01(t));

    public static Vector2 LerpUnclamped(Vector2 a, Vector2 b, float t) => a + (b - a) * t;

    /// <summary>
    /// Shorter vectors pass through untouched, without a root. (3, 4) with max 2 has 25 &gt; 4, so
    /// it becomes (0.6, 0.8) * 2 = (1.2, 1.6).
    /// </summary>
    public static Vector2 ClampLength(Vector2 v, float max) => v.LengthSquared > max * max ? v.Normalized * max : v;

    public static Vector2 StepTowards(Vector2 from, Vector2 to, float maxStep)
    {
        var distance = Distance(from, to);
        // Returning the target itself when it is in reach avoids overshoot and rounding residue.
        // From (0, 0) to (10, 0) with step 4, the factor is 0.4 and the result (4, 0). The zero
        // test guards the division when maxStep is negative, which otherwise moves away from the
        // target.
        return distance <= maxStep || distance == 0 ? to : from + (to - from) * (maxStep / distance);
    }

    /// <summary>The unsigned angle in degrees; 0 when either vector is zero.</summary>
    public static float Angle(Vector2 a, Vector2 b)
    {
        var lengths = a.Length * b.Length;
        // The small threshold avoids dividing by zero, and also counts extremely short vectors as
        // having no angle. The clamp is needed because rounding can take the cosine of parallel
        // vectors just past 1, where Acos gives NaN.
        return lengths < 1e-15f ? 0 : MathF.Acos(MathEx.Clamp(Dot(a, b) / lengths, -1, 1)) * MathEx.RadToDeg;
    }

    /// <summary>The angle from a to b in degrees, counter-clockwise positive.</summary>
    public static float SignedAngle(Vector2 a, Vector2 b) => Angle(a, b) * (a.X * b.Y - a.Y * b.X < 0 ? -1 : 1);

    /// <summary>
    /// Drops z silently, since the conversion is implicit; the way back sets z to 0.
    /// </summary>
    public static implicit operator Vector2(Vector3 v) => new(v.X, v.Y);

    public static implicit operator Vector3(Vector2 v) => new(v.X, v.Y, 0);

    public static Vector2 operator +(Vector2 a, Vector2 b) => new(a.X + b.X, a.Y + b.Y);

    public static Vector2 operator -(Vector2 a, Vector2 b) => new(a.X - b.X, a.Y - b.Y);

    public static Vector2 operator -(Vector2 a) => new(-a.X, -a.Y);

    public static Vector2 operator *(Vector2 a, float k) => new(a.X * k, a.Y * k);

    public static Vector2 operator *(float k, Vector2 a) => a * k;

    public static Vector2 operator /(Vector2 a, float k) => new(a.X / k, a.Y / k);

    /// <summary>Equal within rounding error; <see cref="Equals(Vector2)"/> is exact.</summary>
    public static bool operator ==(Vector2 a, Vector2 b) => (a - b).LengthSquared < MathEx.Epsilon * MathEx.Epsilon;

    /// <summary>
    /// A vector with a NaN component is unequal even to itself here, as the comparison inside ==
    /// fails.
    /// </summary>
    public static bool operator !=(Vector2 a, Vector2 b) => !(a == b);

    /// <summary>
    /// float.Equals treats NaN as equal to NaN, so such a vector can still be found as a dictionary
    /// key.
    /// </summary>
    public readonly bool Equals(Vector2 other) => X.Equals(other.X) && Y.Equals(other.Y);

    public override readonly bool Equals(object? obj) => obj is Vector2 other && Equals(other);

    /// <summary>
    /// Agrees with Equals only: two vectors that == accepts may have different hashes.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(X, Y);

    /// <summary>
    /// Rounds to three decimals in the current culture, so the text is for display and not for
    /// reading back.
    /// </summary>
    public override readonly string ToString() => $"({X:0.###}, {Y:0.###})";
}
