using System.Runtime.CompilerServices;

namespace Kelm.Battle;

/// <summary>
/// A single-precision vector built from scalar + - * / and square root alone, so that every processor gives the same
/// bits.
/// </summary>
public readonly record struct Float3(float X, float Y, float Z)
{
    private const float MinNormalisableLength = 1e-5f;

    public float SqrMagnitude => Dot(this, this);

    public float Magnitude => MathF.Sqrt(SqrMagnitude);

    /// <summary>The unit vector, or zero when this one is too short to have a direction.</summary>
    public Float3 Normalized
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            var length = Magnitude;
            return length > MinNormalisableLength ? new Float3(X / length, Y / length, Z / length) : default;
        }
    }

    /// <summary>The same point at height 0.</summary>
    public Float3 OnGround => new(X, 0, Z);

    // The conversions, the rounding to the mesh and the length are inlined: a walker's frame makes a dozen of them, and
    // each call cost about as much as its work.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Float3 From(FPVector3 v) => new((float)v.X, (float)v.Y, (float)v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public FPVector3 ToFP() => new((FP)X, (FP)Y, (FP)Z);

    public Float3 ClampMagnitude(float max) => SqrMagnitude > max * max ? Normalized * max : this;

    public override string ToString() => $"({X}, {Y}, {Z})";

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Dot(Float3 a, Float3 b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z;

    public static float GroundDistance(Float3 a, Float3 b) => (a - b).OnGround.Magnitude;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Float3 operator +(Float3 a, Float3 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Float3 operator -(Float3 a, Float3 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Float3 operator -(Float3 a) => new(-a.X, -a.Y, -a.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Float3 operator *(Float3 a, float factor) => new(a.X * factor, a.Y * factor, a.Z * factor);
}
