/*
 * Does arithmetic on three FP components, one component at a time. Both equality operators and the
 * object overload go through the typed Equals, and the hash is built from the same three
 * components, so those must change together. Lengths rest on SqrMagnitude: Magnitude takes its
 * root, DistanceSquared applies it to a difference, and Normalize also tests it for zero.
 */
namespace Kelm.Common;

/// <summary>A position, direction or Euler rotation in the world, where Y is up.</summary>
public struct FPVector3(FP x, FP y, FP z) : IEquatable<FPVector3>
{
    public FP X = x;
    public FP Y = y;
    public FP Z = z;

    public static FPVector3 Zero => default;
    public static FPVector3 One => new(1, 1, 1);
    public static FPVector3 Left => new(-1, 0, 0);
    public static FPVector3 Right => new(1, 0, 0);
    public static FPVector3 Up => new(0, 1, 0);
    public static FPVector3 Down => new(0, -1, 0);
    public static FPVector3 Back => new(0, 0, -1);
    public static FPVector3 Forward => new(0, 0, 1);
    public static FPVector3 MinValue => new(FP.MinValue, FP.MinValue, FP.MinValue);
    public static FPVector3 MaxValue => new(FP.MaxValue, FP.MaxValue, FP.MaxValue);

    /// <summary>
    /// Enough for comparing lengths, without the root that Magnitude has to take.
    /// </summary>
    public readonly FP SqrMagnitude => X * X + Y * Y + Z * Z;
    public readonly FP Magnitude => FPMath.Sqrt(SqrMagnitude);
    public readonly FPVector3 Normalized => Normalize(this);
    /// <summary>
    /// Drops the height; Z becomes the second component of the result.
    /// </summary>
    public readonly FPVector2 XZ => new(X, Z);

    public static FPVector3 operator +(FPVector3 a, FPVector3 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);

    public static FPVector3 operator -(FPVector3 a, FPVector3 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);

    public static FPVector3 operator -(FPVector3 a) => new(-a.X, -a.Y, -a.Z);

    public static FPVector3 operator *(FPVector3 v, FP s) => new(v.X * s, v.Y * s, v.Z * s);

    public static FPVector3 operator *(FP s, FPVector3 v) => v * s;

    public static FPVector3 operator /(FPVector3 v, FP s) => new(v.X / s, v.Y / s, v.Z / s);

    public static bool operator ==(FPVector3 a, FPVector3 b) => a.Equals(b);

    public static bool operator !=(FPVector3 a, FPVector3 b) => !a.Equals(b);

    public static FP Dot(FPVector3 a, FPVector3 b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z;

    /// <summary>
    /// The order of the arguments sets the sign: Cross(Right, Up) gives (0, 0, 1), which is
    /// Forward, and Cross(Up, Right) gives Back.
    /// </summary>
    public static FPVector3 Cross(FPVector3 a, FPVector3 b) =>
        new(a.Y * b.Z - a.Z * b.Y, a.Z * b.X - a.X * b.Z, a.X * b.Y - a.Y * b.X);

    public static FP DistanceSquared(FPVector3 a, FPVector3 b) => (a - b).SqrMagnitude;

    /// <summary>Multiplies by the truncated reciprocal, so the last bits differ from the ground-plane form.</summary>
    public static FPVector3 Normalize(FPVector3 v)
    {
        var squared = v.SqrMagnitude;
        // A squared length of 0 has no direction and would make the reciprocal divide by zero, so
        // Zero comes back instead.
        return squared == 0 ? Zero : v * (FP._1 / FPMath.Sqrt(squared));
    }

    public readonly bool Equals(FPVector3 other) => X == other.X && Y == other.Y && Z == other.Z;

    public override readonly bool Equals(object? obj) => obj is FPVector3 other && Equals(other);

    /// <summary>
    /// The weights 961, 31 and 1 make the hash depend on which component holds which value.
    /// </summary>
    public override readonly int GetHashCode() =>
        961 * X.GetHashCode() + 31 * Y.GetHashCode() + Z.GetHashCode() + 506447;

    public override readonly string ToString() =>
        string.Format("({0}, {1}, {2})", X.ToStringInternal(), Y.ToStringInternal(), Z.ToStringInternal());
}
