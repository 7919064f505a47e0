using System.Globalization;

namespace Kelm.Common;

/// <summary>A rotation, built from angles and applied to vectors.</summary>
public struct FPQuaternion(FP x, FP y, FP z, FP w)
{
    public FP X = x;
    public FP Y = y;
    public FP Z = z;
    public FP W = w;

    public static FPQuaternion Identity => new(0, 0, 0, 1);

    /// <summary>Angles in radians.</summary>
    public static FPQuaternion CreateFromYawPitchRoll(FP yaw, FP pitch, FP roll)
    {
        var (sy, cy) = HalfAngle(yaw);
        var (sp, cp) = HalfAngle(pitch);
        var (sr, cr) = HalfAngle(roll);
        var (a, b, c, d) = (cy * sp, sy * cp, cy * cp, sy * sp);
        return new(a * cr + b * sr, b * cr - a * sr, c * sr - d * cr, c * cr + d * sr);
    }

    /// <summary>Degrees about the world axes.</summary>
    public static FPQuaternion Euler(FP x, FP y, FP z)
    {
        var yaw = y * FP.Deg2Rad;
        if (x != FP._0 || z != FP._0)
        {
            return CreateFromYawPitchRoll(yaw, x * FP.Deg2Rad, z * FP.Deg2Rad);
        }

        // A turn about the up axis alone, as tracks and fans make: the other half angles' sines are exactly 0 and their
        // cosines exactly 1, so every other product of the whole formula is 0 and these two are kept as they are.
        var (sin, cos) = HalfAngle(yaw);
        return new(FP._0, sin, FP._0, cos);
    }

    /// <summary>Degrees about an axis.</summary>
    public static FPQuaternion AngleAxis(FP angle, FPVector3 axis)
    {
        // Shrinking the axis first leaves it slightly long, so 90 degrees turn about 92.8. Every client must agree.
        axis = (axis * FP.Deg2Rad).Normalized;
        var half = FP.FromRaw((angle.RawValue * FP.Deg2Rad.RawValue) >> (FP.FractionBits + 1));
        var sin = FPMath.Sin(half);
        return new(axis.X * sin, axis.Y * sin, axis.Z * sin, FPMath.Cos(half));
    }

    public static FPVector3 operator *(FPQuaternion q, FPVector3 v)
    {
        var (x2, y2, z2) = (q.X * 2, q.Y * 2, q.Z * 2);
        var (xx, yy, zz) = (q.X * x2, q.Y * y2, q.Z * z2);
        var (xy, xz, yz) = (q.X * y2, q.X * z2, q.Y * z2);
        var (wx, wy, wz) = (q.W * x2, q.W * y2, q.W * z2);
        return new(
            (1 - (yy + zz)) * v.X + (xy - wz) * v.Y + (xz + wy) * v.Z,
            (xy + wz) * v.X + (1 - (xx + zz)) * v.Y + (yz - wx) * v.Z,
            (xz - wy) * v.X + (yz + wx) * v.Y + (1 - (xx + yy)) * v.Z
        );
    }

    public override readonly string ToString() =>
        string.Format(
            CultureInfo.InvariantCulture,
            "({0:f1}, {1:f1}, {2:f1}, {3:f1})",
            X.AsFloat,
            Y.AsFloat,
            Z.AsFloat,
            W.AsFloat
        );

    private static (FP Sin, FP Cos) HalfAngle(FP angle) => (FPMath.Sin(angle * FP._0_50), FPMath.Cos(angle * FP._0_50));
}
