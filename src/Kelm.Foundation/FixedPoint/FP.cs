using System.Globalization;
using System.Runtime.CompilerServices;

namespace Kelm.Common;

/// <summary>
/// The battle's number: a 64-bit raw value with 16 fraction bits. Products round toward minus infinity, quotients
/// toward zero, a zero divisor gives zero and overflow wraps, identically on every processor.
/// </summary>
public readonly partial struct FP(long raw) : IEquatable<FP>, IComparable<FP>
{
    public const long RAW_ONE = 1L << FractionBits;
    public const long RAW_ZERO = 0;
    public const int FRACTIONS_COUNT = 5;
    public const int FractionBits = 16;
    public const long FractionMask = RAW_ONE - 1;

    /// <summary>2 to the 63rd, exact in both float and double: the raws lie in [-RawLimit, RawLimit).</summary>
    private const float RawLimit = 9223372036854775808f;

    public readonly long RawValue = raw;

    public float AsFloat => RawValue * (1f / RAW_ONE);

    public static FP FromRaw(long raw) => new(raw);

    public static long RawMultiply(FP a, FP b) => (a.RawValue * b.RawValue) >> FractionBits;

    public static implicit operator FP(int whole) => new((long)whole << FractionBits);

    /// <summary>Takes the argument as a raw value, not as a whole number.</summary>
    public static explicit operator FP(long raw) => new(raw);

    /// <summary>Truncates toward zero; a value beyond the raw's range, or not a number, throws.</summary>
    // The bounds test in place of a checked conversion, which the runtime leaves to a call of its own: walkers convert a
    // dozen of these a frame each.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static explicit operator FP(float value)
    {
        var scaled = value * RAW_ONE;
        return scaled is >= -RawLimit and < RawLimit ? new((long)scaled) : OutOfRange();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static explicit operator FP(double value)
    {
        var scaled = value * RAW_ONE;
        return scaled is >= -RawLimit and < RawLimit ? new((long)scaled) : OutOfRange();
    }

    /// <summary>Rounds toward minus infinity.</summary>
    public static explicit operator int(FP value) => (int)(value.RawValue >> FractionBits);

    public static explicit operator float(FP value) => value.AsFloat;

    public static FP operator -(FP a) => new(-a.RawValue);

    public static FP operator +(FP a, FP b) => new(a.RawValue + b.RawValue);

    public static FP operator -(FP a, FP b) => new(a.RawValue - b.RawValue);

    public static FP operator *(FP a, FP b) => new(RawMultiply(a, b));

    public static FP operator *(FP a, int n) => new(a.RawValue * n);

    public static FP operator *(int n, FP a) => new(a.RawValue * n);

    public static FP operator /(FP a, FP b) => Quotient(a.RawValue << FractionBits, b.RawValue);

    public static FP operator /(FP a, int n) => Quotient(a.RawValue, n);

    public static bool operator ==(FP a, FP b) => a.RawValue == b.RawValue;

    public static bool operator !=(FP a, FP b) => a.RawValue != b.RawValue;

    public static bool operator <(FP a, FP b) => a.RawValue < b.RawValue;

    public static bool operator <=(FP a, FP b) => a.RawValue <= b.RawValue;

    public static bool operator >(FP a, FP b) => a.RawValue > b.RawValue;

    public static bool operator >=(FP a, FP b) => a.RawValue >= b.RawValue;

    public bool Equals(FP other) => RawValue == other.RawValue;

    public override bool Equals(object? obj) => obj is FP other && Equals(other);

    public override int GetHashCode() => RawValue.GetHashCode();

    public int CompareTo(FP other) => RawValue.CompareTo(other.RawValue);

    public override string ToString() => AsFloat.ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>The exact form: the digits after the point are the raw fraction, so 1.5 prints as 1.32768.</summary>
    public string ToStringInternal()
    {
        var magnitude = (ulong)(RawValue < 0 ? -RawValue : RawValue);
        var fraction = (magnitude & FractionMask).ToString().PadLeft(FRACTIONS_COUNT, '0');
        return (RawValue < 0 ? "-" : "") + string.Format("{0}.{1}", magnitude >> FractionBits, fraction);
    }

    // Apart, so that the conversions stay small enough to be inlined.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static FP OutOfRange() => throw new OverflowException("The number lies outside the fixed-point range.");

    // The processor traps on a zero divisor and on the most negative dividend over -1.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static FP Quotient(long dividend, long divisor) =>
        new(
            divisor switch
            {
                0 => 0,
                -1 => -dividend,
                _ => dividend / divisor,
            }
        );
}
