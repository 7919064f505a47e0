using System.Numerics;
using System.Runtime.CompilerServices;

namespace Kelm.Common;

/// <summary>Fixed-point functions; the transcendental ones read <see cref="FPLut"/>. Angles are in radians.</summary>
public static class FPMath
{
    private const long Pi = FPLut.HalfTurn;

    public static FP Sin(FP x) => new(FPLut.cos_sin_lut[2 * SineIndex(x) + 1]);

    public static FP Cos(FP x) => new(FPLut.cos_sin_lut[2 * CosineIndex(x)]);

    /// <summary>The same as <see cref="Sin"/> and <see cref="Cos"/>, for the price of one lookup within a half turn.</summary>
    // Inlined: an obstacle's two sides take one each, and the call cost as much as the two lookups.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static (FP Sin, FP Cos) SinCos(FP x)
    {
        var table = FPLut.cos_sin_lut;
        return (new(table[2 * SineIndex(x) + 1]), new(table[2 * CosineIndex(x)]));
    }

    // Both fold an angle beyond a half turn back into the table, each by its own symmetry.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static long SineIndex(FP x)
    {
        var angle = x.RawValue % (2 * Pi);
        var folded = angle switch
        {
            < -Pi => -Pi - angle,
            > Pi => Pi - angle,
            _ => angle,
        };
        return folded + Pi;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static long CosineIndex(FP x)
    {
        var angle = x.RawValue % (2 * Pi);
        var folded = angle switch
        {
            < -Pi => angle + 2 * Pi,
            > Pi => 2 * Pi - angle,
            _ => angle,
        };
        return folded + Pi;
    }

    /// <summary>Gives <see cref="FP.MinValue"/> outside [-1, 1].</summary>
    public static FP Acos(FP x) => x < -1 || x > 1 ? FP.MinValue : new(FPLut.acos_lut[x.RawValue + FP.RAW_ONE]);

    public static FP Atan(FP y)
    {
        var raw = Abs(y).RawValue;
        var index = raw switch
        {
            < 0 or > FPLut.AtanCoarseEnd => FPLut.atan_lut.Length - 1,
            > FPLut.AtanMediumEnd => FPLut.AtanCoarseIndex + ((raw - FPLut.AtanMediumEnd) >> FPLut.AtanCoarseShift),
            > FPLut.AtanFineEnd => FPLut.AtanFineEnd + ((raw - FPLut.AtanFineEnd) >> FPLut.AtanMediumShift),
            _ => raw,
        };
        var angle = new FP(FPLut.atan_lut[index]);
        return y >= 0 ? angle : -angle;
    }

    public static FP Atan2(FP y, FP x)
    {
        if (x == 0)
        {
            return FP.PiOver2 * Math.Sign(y.RawValue);
        }

        var angle = Atan(y / x);
        if (x > 0)
        {
            return angle;
        }

        return y >= 0 ? angle + FP.Pi : angle - FP.Pi;
    }

    // Inlined as the root itself is: a call would cost as much as the root.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FP Sqrt(FP x) => new(SqrtRaw(x.RawValue));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static long SqrtRaw(long raw)
    {
        if (raw <= 0)
        {
            return raw == 0 ? 0 : NotPositive();
        }

        // The table covers [1, 4]: scale into that range by quarters, then undo the scaling on the root. The scaled
        // value is never below 1, so the index cannot be negative.
        var belowOne = raw < FP.RAW_ONE;
        var scaled = belowOne ? raw << FP.FractionBits : raw;
        var quarterings = Quarterings(scaled);
        var index = Math.Min((ulong)((scaled >> (2 * quarterings)) - FP.RAW_ONE) / FPLut.SqrtStep, FP.RAW_ONE - 1);
        var root = (FP.RAW_ONE + FPLut.sqrt_fraction_lut[(int)index]) << quarterings;
        return belowOne ? root >> (FP.FractionBits / 2) : root;
    }

    // Apart, so that the root itself stays small enough to be inlined.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static long NotPositive() => throw new ArgumentException("The number have to be positive");

    /// <summary>How often a positive raw must be quartered, rounding down each time, to come to 4 or below.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Quarterings(long scaled)
    {
        const int FourBits = FP.FractionBits + 2;
        var bits = BitOperations.Log2((ulong)scaled);
        if (bits < FourBits)
        {
            return 0;
        }

        // Quartering k times leaves the top bit at bits - 2k: one more is needed when that is 4 and bits follow it.
        var quarterings = (bits - FourBits + 1) >> 1;
        return (scaled >> (2 * quarterings)) > 4 * FP.RAW_ONE ? quarterings + 1 : quarterings;
    }

    public static FP Abs(FP v) => v.RawValue < 0 ? -v : v;

    public static FP Floor(FP v) => new(v.RawValue & ~FP.FractionMask);

    public static FP Ceiling(FP v) => HasFraction(v) ? Floor(v + 1) : v;

    public static int CeilToInt(FP v) => (int)v + (HasFraction(v) ? 1 : 0);

    public static FP Max(FP a, FP b) => a > b ? a : b;

    public static FP Min(FP a, FP b) => a < b ? a : b;

    public static FP Clamp(FP v, FP min, FP max) => v < min ? min : Min(v, max);

    public static FP Clamp01(FP v) => Clamp(v, 0, 1);

    public static FP Lerp(FP start, FP end, FP t) => start + (end - start) * Clamp01(t);

    private static bool HasFraction(FP v) => (v.RawValue & FP.FractionMask) != 0;
}
