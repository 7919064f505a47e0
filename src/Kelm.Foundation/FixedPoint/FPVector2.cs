/*
 * Does plane-vector arithmetic in fixed point, component by component, and converts to a 3D vector
 * by placing Y on the Z axis. Lengths build on the squared magnitude, whose root FPMath reads from
 * a table, and normalizing and clamping divide by that root. Rotation reads the sine and cosine
 * table. The tables in FPLut must therefore be loaded before a nonzero length or any rotation is
 * asked for, while sums, dot products and comparisons need none.
 */
using System.Globalization;
using System.Runtime.CompilerServices;

namespace Kelm.Common;

/// <summary>A point or direction on the ground plane; its Y is the world's Z.</summary>
public struct FPVector2(FP x, FP y) : IEquatable<FPVector2>
{
    public FP X = x;
    public FP Y = y;

    public static FPVector2 Zero => default;
    public static FPVector2 One => new(1, 1);
    public static FPVector2 Right => new(1, 0);
    public static FPVector2 Left => new(-1, 0);
    public static FPVector2 Up => new(0, 1);
    public static FPVector2 Down => new(0, -1);

    // The arithmetic is inlined wherever it is used: avoidance works out a neighbour's obstacle and an agent's wish from
    // a few dozen of these a frame, and past the inlining that the compiler allows one method each was a call.

    public readonly FP SqrMagnitude
    {
        // Squares of tiny components vanish: raw 100 squared is 10000/65536 of a raw step, which
        // becomes 0. A nonzero vector can therefore have a magnitude of 0.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => X * X + Y * Y;
    }
    public readonly FP Magnitude
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => FPMath.Sqrt(SqrMagnitude);
    }
    public readonly FPVector2 Normalized
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => Normalize(this);
    }
    public readonly FPVector3 XOY => new(X, 0, Y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FPVector2 operator +(FPVector2 a, FPVector2 b) => new(a.X + b.X, a.Y + b.Y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FPVector2 operator -(FPVector2 a, FPVector2 b) => new(a.X - b.X, a.Y - b.Y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FPVector2 operator -(FPVector2 a) => new(-a.X, -a.Y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FPVector2 operator *(FPVector2 a, FP s) => new(a.X * s, a.Y * s);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FPVector2 operator *(FP s, FPVector2 a) => a * s;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FPVector2 operator *(FPVector2 a, int n) => new(a.X * n, a.Y * n);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FPVector2 operator *(int n, FPVector2 a) => a * n;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FPVector2 operator /(FPVector2 a, FP s) => new(a.X / s, a.Y / s);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FPVector2 operator /(FPVector2 a, int n) => new(a.X / n, a.Y / n);

    public static bool operator ==(FPVector2 a, FPVector2 b) => a.Equals(b);

    public static bool operator !=(FPVector2 a, FPVector2 b) => !a.Equals(b);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FP Dot(FPVector2 a, FPVector2 b) => a.X * b.X + a.Y * b.Y;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FP DistanceSquared(FPVector2 a, FPVector2 b) => (a - b).SqrMagnitude;

    /// <summary>
    /// Costs a root lookup; to test against a radius, DistanceSquared against the squared radius
    /// avoids it.
    /// </summary>
    public static FP Distance(FPVector2 a, FPVector2 b) => (a - b).Magnitude;

    /// <summary>
    /// Taken per component, so the result may be neither input: (1, 5) and (3, 2) give (3, 5).
    /// </summary>
    public static FPVector2 Max(FPVector2 a, FPVector2 b) => new(FPMath.Max(a.X, b.X), FPMath.Max(a.Y, b.Y));

    /// <summary>
    /// The clamp keeps the result between the two ends: t = 2 gives b, and a negative t gives a.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FPVector2 Lerp(FPVector2 a, FPVector2 b, FP t) => a + (b - a) * FPMath.Clamp01(t);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FPVector2 Normalize(FPVector2 v) => Normalize(v, out _);

    /// <summary>Divides by the length, so the last bits differ from <see cref="FPVector3.Normalize"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FPVector2 Normalize(FPVector2 v, out FP magnitude)
    {
        magnitude = v.SqrMagnitude;
        // Tested before the root because a length of 0 cannot be divided by and FPMath.Sqrt throws
        // on a negative value. On this path the out value is still the squared magnitude.
        if (magnitude.RawValue < 1)
        {
            return Zero;
        }

        magnitude = FPMath.Sqrt(magnitude);
        return v / magnitude;
    }

    public static FPVector2 ClampMagnitude(FPVector2 v, FP length)
    {
        var squared = v.SqrMagnitude;
        // Comparing squares spares vectors within the limit the root and any rounding. Squaring
        // drops the sign of length, so it should not be negative.
        if (squared <= length * length)
        {
            return v;
        }

        var magnitude = FPMath.Sqrt(squared);
        // For (3, 4) and length 2, 25 exceeds 4, the root is 5, and the result is about (1.2,
        // 1.6). Dividing first rounds differently from multiplying first, so swapping the two
        // would change the last bits.
        return magnitude <= FP.Epsilon ? Zero : v / magnitude * length;
    }

    /// <summary>Turns counter-clockwise by an angle in radians.</summary>
    public static FPVector2 Rotate(FPVector2 v, FP angle)
    {
        // Any angle will do, as the lookup folds it into one turn. A quarter turn takes (1, 0) to
        // about (0, 1).
        var (sin, cos) = FPMath.SinCos(angle);
        return new(cos * v.X - sin * v.Y, sin * v.X + cos * v.Y);
    }

    /// <summary>
    /// Exact, with no tolerance: points reached by different roundings can compare unequal.
    /// </summary>
    public readonly bool Equals(FPVector2 other) => X == other.X && Y == other.Y;

    public override readonly bool Equals(object? obj) => obj is FPVector2 other && Equals(other);

    /// <summary>
    /// Weighting X by 31 makes the order of the coordinates count.
    /// </summary>
    public override readonly int GetHashCode() => 31 * X.GetHashCode() + Y.GetHashCode() + 16337;

    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "({0}, {1})", X, Y);
}
