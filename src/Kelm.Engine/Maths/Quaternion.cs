/*
 * Represents rotations as quaternions and passes construction, products and slerp to
 * System.Numerics by way of Raw and From. The product a * b applies b first, matching Matrix.
 * Rotating a vector, inverting and measuring angles expect unit length, which Normalized restores.
 * Since q and -q are the same rotation, the == operator and Angle ignore the overall sign, while
 * Equals does not. A default value is all zeros and is not Identity.
 */
namespace Kelm.Engine;

/// <summary>A rotation. Euler angles are degrees, applied roll (z), then pitch (x), then yaw (y).</summary>
public struct Quaternion(float x, float y, float z, float w) : IEquatable<Quaternion>
{
    public float X = x;
    public float Y = y;
    public float Z = z;
    public float W = w;

    public static Quaternion Identity => new(0, 0, 0, 1);
    /// <summary>
    /// Negating the vector part is the inverse only at unit length.
    /// </summary>
    public readonly Quaternion Inverse => new(-X, -Y, -Z, W);
    /// <summary>
    /// A length too close to zero has no usable rotation and becomes Identity.
    /// </summary>
    public readonly Quaternion Normalized =>
        MathF.Sqrt(Dot(this, this)) is var n and > MathEx.Epsilon ? new(X / n, Y / n, Z / n, W / n) : Identity;

    /// <summary>The angles, each from 0 up to 360.</summary>
    public readonly Vector3 EulerAngles
    {
        get
        {
            var q = Normalized;
            // Normalizing first keeps this a true sine, within rounding.
            var sinPitch = 2 * (q.W * q.X - q.Y * q.Z);
            // Looking straight up or down, yaw and roll share an axis: report it all as yaw.
            if (MathF.Abs(sinPitch) > 0.999999f)
            {
                return new(sinPitch > 0 ? 90 : 270, Degrees(2 * MathF.Atan2(q.Y, q.W)), 0);
            }
            // Asin gives a pitch from -90 to 90, and Degrees then wraps negatives: -30 is reported
            // as 330. Other angles can therefore come back than were passed to Euler, for the same
            // rotation.
            return new(
                Degrees(MathF.Asin(sinPitch)),
                Degrees(MathF.Atan2(2 * (q.W * q.Y + q.X * q.Z), 1 - 2 * (q.X * q.X + q.Y * q.Y))),
                Degrees(MathF.Atan2(2 * (q.W * q.Z + q.X * q.Y), 1 - 2 * (q.X * q.X + q.Z * q.Z)))
            );
        }
    }

    /// <summary>
    /// The library takes radians in the order yaw, pitch, roll, so y goes before x.
    /// </summary>
    public static Quaternion Euler(float x, float y, float z) =>
        From(
            System.Numerics.Quaternion.CreateFromYawPitchRoll(
                y * MathEx.DegToRad,
                x * MathEx.DegToRad,
                z * MathEx.DegToRad
            )
        );

    public static Quaternion Euler(Vector3 angles) => Euler(angles.X, angles.Y, angles.Z);

    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        // A quaternion holds half the angle: 90 degrees about Up gives roughly (0, 0.707, 0,
        // 0.707). A zero axis leaves no vector part and so gives no rotation.
        var (sin, cos) = MathF.SinCos(degrees * MathEx.DegToRad / 2);
        var v = axis.Normalized * sin;
        return new Quaternion(v.X, v.Y, v.Z, cos).Normalized;
    }

    public static Quaternion LookAlong(Vector3 direction) => LookAlong(direction, Vector3.Up);

    /// <summary>Turns +z onto the direction; identity for a zero direction.</summary>
    public static Quaternion LookAlong(Vector3 direction, Vector3 up)
    {
        var f = direction.Normalized;
        if (f == Vector3.Zero)
        {
            return Identity;
        }
        // Up cross forward points right in this left-handed world: (0, 1, 0) x (0, 0, 1) = (1, 0,
        // 0).
        var r = Vector3.Cross(up, f).Normalized;
        // A direction parallel to up leaves the right axis undefined, so pitch and yaw are taken
        // from the direction alone. Positive pitch looks down, hence the minus: straight up is
        // -90. The clamp keeps rounding from pushing Asin into NaN.
        if (r == Vector3.Zero)
        {
            return Euler(
                -MathF.Asin(MathEx.Clamp(f.Y, -1, 1)) * MathEx.RadToDeg,
                MathF.Atan2(f.X, f.Z) * MathEx.RadToDeg,
                0
            );
        }
        // Both inputs are perpendicular unit vectors, so the result needs no normalizing.
        var u = Vector3.Cross(f, r);
        // The library's rows are the images of the x, y and z axes, so right, up and forward go in
        // as rows.
        return From(
            System.Numerics.Quaternion.CreateFromRotationMatrix(
                new(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1)
            )
        );
    }

    public static float Dot(Quaternion a, Quaternion b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z + a.W * b.W;

    /// <summary>
    /// The dot product is the cosine of half the angle, hence the factor 2. Abs picks the shorter
    /// way round, and Min keeps rounding from taking Acos out of its range.
    /// </summary>
    public static float Angle(Quaternion a, Quaternion b) =>
        2 * MathF.Acos(MathF.Min(MathF.Abs(Dot(a, b)), 1)) * MathEx.RadToDeg;

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, MathEx.Clamp01(t));

    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t) =>
        From(System.Numerics.Quaternion.Slerp(a.Raw, b.Raw, t)).Normalized;

    /// <summary>
    /// With 90 degrees to go and a limit of 30, t is 1/3. A limit beyond the angle gives t above 1,
    /// which Slerp clamps so that the step ends at the target.
    /// </summary>
    public static Quaternion StepTowards(Quaternion from, Quaternion to, float maxDegrees) =>
        Angle(from, to) is var angle and > 0 ? Slerp(from, to, maxDegrees / angle) : to;

    public static Quaternion operator *(Quaternion a, Quaternion b) => From(a.Raw * b.Raw);

    /// <summary>
    /// Expands q * v * inverse(q) into two cross products, which holds only for a unit q.
    /// </summary>
    public static Vector3 operator *(Quaternion q, Vector3 v)
    {
        var axis = new Vector3(q.X, q.Y, q.Z);
        var twice = Vector3.Cross(axis, v) * 2;
        return v + twice * q.W + Vector3.Cross(axis, twice);
    }

    /// <summary>
    /// The threshold on the half-angle cosine makes rotations within about 0.16 degrees equal.
    /// </summary>
    public static bool operator ==(Quaternion a, Quaternion b) => MathF.Abs(Dot(a, b)) > 0.999999f;

    public static bool operator !=(Quaternion a, Quaternion b) => !(a == b);

    /// <summary>
    /// Exact on the components, so q and -q differ here though == calls them equal. GetHashCode
    /// agrees with this method, not with ==.
    /// </summary>
    public readonly bool Equals(Quaternion other) => Raw.Equals(other.Raw);

    public override readonly bool Equals(object? obj) => obj is Quaternion other && Equals(other);

    public override readonly int GetHashCode() => Raw.GetHashCode();

    public override readonly string ToString() => EulerAngles.ToString();

    internal readonly System.Numerics.Quaternion Raw => new(X, Y, Z, W);

    private static Quaternion From(System.Numerics.Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// Values that would print as 360 become 0, including the full 360 that Repeat can return after
    /// rounding.
    /// </summary>
    private static float Degrees(float radians) =>
        MathEx.Repeat(radians * MathEx.RadToDeg, 360) is var degrees and < 359.9995f ? degrees : 0;
}
