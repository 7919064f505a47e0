/*
 * Pins the fixed-point numbers bit by bit: rounding, overflow, conversions, table lookups and
 * rotations. Expected results come from decimal or double arithmetic, from freshly generated
 * tables or from a slower full formula, over random samples and chosen edges. The lookup tables in
 * FPLut are static and shared, so the constructor makes sure they are loaded before each test.
 * Tests that offer a damaged table count on its being refused with the loaded ones left in place.
 */
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using CsCheck;

namespace Kelm.Foundation.Tests;

public sealed class FixedPointTests
{
    /// <summary>
    /// Drawn as raws, so fractions down to the smallest step occur, from -1000 to 1000.
    /// </summary>
    private static readonly Gen<FP> Values = Gen.Long[-1000 * FP.RAW_ONE, 1000 * FP.RAW_ONE].Select(FP.FromRaw);

    public FixedPointTests() => FPMathUtils.LoadTables();

    [Fact]
    public void Products_floor_and_quotients_truncate() =>
        Gen.Select(Values, Values)
            .Sample(
                (a, b) =>
                {
                    // The two round differently below zero: raw -1 times raw 1 gives raw -1, while
                    // raw -1 divided by three gives 0. Decimal holds the full product of the raws
                    // without loss.
                    Assert.Equal(Math.Floor((decimal)a.RawValue * b.RawValue / FP.RAW_ONE), (a * b).RawValue);
                    if (b != 0)
                    {
                        Assert.Equal(Math.Truncate((decimal)a.RawValue * FP.RAW_ONE / b.RawValue), (a / b).RawValue);
                    }
                }
            );

    [Fact]
    public void Division_never_traps()
    {
        // Dividing by zero gives zero, and the smallest value, whose negation does not fit, stays
        // as it is.
        Assert.Equal(FP._0, FP._3 / FP._0);
        Assert.Equal(FP._0, FP._3 / 0);
        Assert.Equal(FP.MinValue, FP.MinValue / -1);
    }

    [Fact]
    public void Conversions_round_in_their_own_directions()
    {
        // -0.1 is -6553.6 raws and is cut toward zero; the conversion of -0.5 to int below goes
        // down to -1 instead.
        Assert.Equal(-6553, ((FP)(-0.1f)).RawValue);
        Assert.Equal(-1, (int)-FP._0_50);
        // A long is taken as a raw, so this is 5 / 65536 and not five.
        Assert.Equal(5, ((FP)5L).RawValue);
        // Cut rounds to one decimal first: 0.29 becomes 0.3, or 19660.8 raws, and -1.234 becomes
        // -1.2, or -78643.2; both then lose their fraction.
        Assert.Equal((19660, -78643), (FPMathUtils.Cut(0.29f).RawValue, FPMathUtils.Cut(-1.234f).RawValue));
        // The digits after the point are the raw fraction: a half is 32768 of 65536.
        Assert.Equal("(1.32768, 0.00000, -2.00000)", new FPVector3((FP)1.5f, 0, -2).ToString());
        Assert.Throws<OverflowException>(() => (FP)1e30f);
    }

    // Every bit pattern may come: not-a-number, infinities, subnormals and each side of the raw's range.
    [Fact]
    public void Conversions_from_floating_point_truncate_or_throw_as_a_checked_conversion_does()
    {
        // Times 65536 this is 2^63, the first value too large for a long, while its negative just
        // fits. The neighbours step over each limit by the least possible amount, and the last
        // entry is just under one raw, which becomes 0.
        const float Edge = 1L << 47;
        float[] floats = [Edge, -Edge, MathF.BitDecrement(Edge), -MathF.BitIncrement(Edge), -0.99999994f / FP.RAW_ONE];
        double[] doubles = [Edge, -Edge, Math.BitDecrement(Edge), -Math.BitIncrement(Edge), -0.9999999999 / FP.RAW_ONE];
        foreach (var value in floats)
        {
            Assert.Equal(Checked(() => checked((long)(value * FP.RAW_ONE))), Checked(() => ((FP)value).RawValue));
        }

        foreach (var value in doubles)
        {
            Assert.Equal(Checked(() => checked((long)(value * FP.RAW_ONE))), Checked(() => ((FP)value).RawValue));
        }

        Gen.Int.Sample(bits =>
        {
            var value = BitConverter.Int32BitsToSingle(bits);
            return Checked(() => checked((long)(value * FP.RAW_ONE))) == Checked(() => ((FP)value).RawValue);
        });
        Gen.Long.Sample(bits =>
        {
            var value = BitConverter.Int64BitsToDouble(bits);
            return Checked(() => checked((long)(value * FP.RAW_ONE))) == Checked(() => ((FP)value).RawValue);
        });
        // Random bits spread over all exponents and give few values of moderate size, so these get
        // a sample of their own.
        Gen.Float[-1e6f, 1e6f].Sample(value => checked((long)(value * FP.RAW_ONE)) == ((FP)value).RawValue);

        // Turns an overflow into null, so that two conversions agree when both throw as well as
        // when both give the same raw.
        static long? Checked(Func<long> convert)
        {
            try
            {
                return convert();
            }
            catch (OverflowException)
            {
                return null;
            }
        }
    }

    [Fact]
    public void Functions_agree_with_double_precision() =>
        Gen.Select(Values, Values)
            .Sample(
                (x, y) =>
                {
                    // Gives angles up to 20 either way, about three turns, so wrapping is tested
                    // too. Below, x / 1000 keeps the arc cosine within -1 to 1.
                    var angle = x / 50;
                    Assert.Equal(Math.Sin(Exact(angle)), Exact(FPMath.Sin(angle)), 1e-4);
                    Assert.Equal(Math.Cos(Exact(angle)), Exact(FPMath.Cos(angle)), 1e-4);
                    Assert.Equal(Math.Acos(Exact(x / 1000)), Exact(FPMath.Acos(x / 1000)), 1e-4);
                    Assert.Equal(Math.Atan2(Exact(y), Exact(x)), Exact(FPMath.Atan2(y, x)), 2e-3);
                    Assert.Equal(Math.Sqrt(Math.Abs(Exact(x))), Exact(FPMath.Sqrt(FPMath.Abs(x))), 1e-3);
                }
            );

    // Raws on both sides of each step of the scaling: (raw, table index, shift of the entry; negative shifts right).
    [Theory]
    [InlineData(1L, 0, -8)]
    [InlineData(65535L, 65534, -1)]
    [InlineData(65536L, 0, 0)]
    [InlineData(262144L, 65535, 0)]
    [InlineData(262145L, 0, 1)]
    [InlineData(1048579L, 65535, 1)]
    [InlineData(1048580L, 0, 2)]
    [InlineData(268436479L, 65535, 5)]
    [InlineData(268436480L, 0, 6)]
    [InlineData(long.MaxValue, 21845, 23)]
    public void Square_roots_read_the_table_at_each_scale(long raw, int index, int shift)
    {
        // Four times the raw means twice the root. Raw 1048580 divided by 16 falls back to entry
        // 0, which is then shifted left by 2; raw 1 is scaled up by 2^16, so its entry is shifted
        // right by 8.
        var table = MemoryMarshal.Cast<byte, long>(FPLutGenerator.Generate("FPSqrt"));
        Assert.Equal(shift < 0 ? table[index] >> -shift : table[index] << shift, FPMath.SqrtRaw(raw));
        // No scaling brings zero into the table's range, so it has an answer of its own.
        Assert.Equal(0, FPMath.SqrtRaw(0));
    }

    [Fact]
    public void A_square_root_table_with_a_root_outside_one_to_two_is_refused()
    {
        var roots = FPLutGenerator.Generate("FPSqrt");
        // Entries take eight bytes each, so this overwrites entry 100 with exactly two, the first
        // root not allowed.
        BitConverter.TryWriteBytes(roots.AsSpan(8 * 100), 2 * FP.RAW_ONE);
        var error = Assert.Throws<InvalidDataException>(() =>
            FPLut.Init(name => name == "FPSqrt" ? roots : FPLutGenerator.Generate(name))
        );
        Assert.Contains("131072 at 100", error.Message);
        // The raw just below four still gives the raw just below two, so the good table is still
        // in use.
        Assert.Equal(FP._2, FPMath.Sqrt(FP._4 - FP.FromRaw(1)) + FP.FromRaw(1));
    }

    [Fact]
    public void A_trigonometric_table_entry_beyond_32_bits_is_refused_and_the_loaded_tables_stay()
    {
        var sines = FPLutGenerator.Generate("FPSin");
        // 2^40 fits the generated eight-byte entry but not the 32-bit one that is kept.
        BitConverter.TryWriteBytes(sines.AsSpan(8 * 100), 1L << 40);
        var error = Assert.Throws<InvalidDataException>(() =>
            FPLut.Init(name => name == "FPSin" ? sines : FPLutGenerator.Generate(name))
        );
        Assert.Contains("FPSin holds 1099511627776 at 100", error.Message);
        Assert.Equal(FP.FromRaw(-65536), FPMath.Sin(-FP.PiOver2));
    }

    [Fact]
    public void Sines_and_cosines_are_their_tables_entries_alone_and_read_together()
    {
        var sines = MemoryMarshal.Cast<byte, long>(FPLutGenerator.Generate("FPSin")).ToArray();
        var cosines = MemoryMarshal.Cast<byte, long>(FPLutGenerator.Generate("FPCos")).ToArray();
        var halfTurn = FP.Pi.RawValue;
        // The tables hold one entry for each raw from minus to plus half a turn, so the index is
        // the raw plus halfTurn: -halfTurn reads entry 0.
        Gen.Long[-halfTurn, halfTurn]
            .Sample(raw =>
                FPMath.SinCos(FP.FromRaw(raw))
                    == (FP.FromRaw(sines[raw + halfTurn]), FP.FromRaw(cosines[raw + halfTurn]))
                && FPMath.Sin(FP.FromRaw(raw)).RawValue == sines[raw + halfTurn]
                && FPMath.Cos(FP.FromRaw(raw)).RawValue == cosines[raw + halfTurn]
            );
        // Beyond half a turn there is no entry to compare with, so the joint lookup is held
        // against the two single ones over all raws.
        Gen.Long.Sample(raw =>
            FPMath.SinCos(FP.FromRaw(raw)) == (FPMath.Sin(FP.FromRaw(raw)), FPMath.Cos(FP.FromRaw(raw)))
        );
    }

    [Fact]
    public void A_battle_s_tables_are_their_entries_and_cost_only_what_is_kept_of_them()
    {
        // These arrays are the reference. They are held here because the forced load below puts
        // new ones in the fields.
        FPLut.Init(FPLutGenerator.Entries);
        int[][] narrowed = [FPLut.cos_sin_lut, FPLut.acos_lut, FPLut.atan_lut];
        long[][] wide = [FPLut.tan_lut, FPLut.asin_lut, FPLut.sqrt_aprox_lut];
        var fractions = FPLut.sqrt_fraction_lut;

        var before = GC.GetAllocatedBytesForCurrentThread();
        // Without force the tables, loaded already, might not be made again. Nothing else may
        // stand between the two readings of the allocation counter.
        FPMathUtils.LoadTables(force: true);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        int[][] madeNarrowed = [FPLut.cos_sin_lut, FPLut.acos_lut, FPLut.atan_lut];
        long[][] madeWide = [FPLut.tan_lut, FPLut.asin_lut, FPLut.sqrt_aprox_lut];
        for (var i = 0; i < narrowed.Length; i++)
        {
            Assert.True(narrowed[i].AsSpan().SequenceEqual(madeNarrowed[i]), $"narrowed table {i}");
            Assert.True(wide[i].AsSpan().SequenceEqual(madeWide[i]), $"wide table {i}");
        }
        Assert.True(fractions.AsSpan().SequenceEqual(FPLut.sqrt_fraction_lut));

        // Every array that the lookups read, and nothing between: a few headers over their entries' bytes.
        var kept =
            madeNarrowed.Sum(table => (long)table.Length * sizeof(int))
            + madeWide.Sum(table => (long)table.Length * sizeof(long))
            + FPLut.sqrt_fraction_lut.Length * sizeof(ushort);
        // The lower bound proves that all arrays were really made anew, the upper one that no wide
        // copy of a narrowed table was made on the way.
        Assert.InRange(allocated, kept, kept + 64 * 1024);
    }

    [Fact]
    public void A_positive_yaw_turns_forward_toward_right()
    {
        var turned = FPQuaternion.Euler(0, 90, 0) * FPVector3.Forward;
        Assert.True(FPVector3.DistanceSquared(turned, FPVector3.Right) < FP.EN3);

        var overshot = FPQuaternion.AngleAxis(90, FPVector3.Up) * FPVector3.Forward;
        // The angle is measured from Z toward X. This 90 degree turn is expected to come out near
        // 92.8, so a more exact AngleAxis would fail here.
        Assert.Equal(92.8, double.RadiansToDegrees(Math.Atan2(Exact(overshot.X), Exact(overshot.Z))), 0.2);
    }

    [Fact]
    public void A_turn_about_the_up_axis_alone_is_the_whole_formula_to_the_bit()
    {
        // Compares the four components one by one, with no tolerance.
        static bool Same(FPQuaternion a, FPQuaternion b) => (a.X, a.Y, a.Z, a.W) == (b.X, b.Y, b.Z, b.W);
        // The reference: all three angles go through the general formula, which takes yaw first,
        // then pitch and roll.
        static FPQuaternion Whole(FP x, FP y, FP z) =>
            FPQuaternion.CreateFromYawPitchRoll(y * FP.Deg2Rad, x * FP.Deg2Rad, z * FP.Deg2Rad);

        // The wild raws cover the full range of a long, where the conversion to radians may
        // overflow and both ways must still agree. The near ones stay within 2^40 raws, or
        // 16777216 degrees.
        Gen.Long.Select(Gen.Long[-1L << 40, 1L << 40])
            .Sample(
                (wild, near) =>
                    Same(FPQuaternion.Euler(0, FP.FromRaw(wild), 0), Whole(0, FP.FromRaw(wild), 0))
                    && Same(FPQuaternion.Euler(0, FP.FromRaw(near), 0), Whole(0, FP.FromRaw(near), 0))
            );
        foreach (var degrees in new FP[] { 0, 90, -90, 180, 360, 720, FP.FromRaw(1), FP.FromRaw(-1) })
        {
            Assert.True(Same(FPQuaternion.Euler(0, degrees, 0), Whole(0, degrees, 0)), $"{degrees}");
        }
        // A pitch or a roll, even with the other at zero, takes the whole formula.
        Gen.Long[-1L << 30, 1L << 30]
            .Select(Gen.Long[-1L << 30, 1L << 30], Gen.Bool)
            .Sample(
                (yaw, tilt, pitched) =>
                {
                    var (x, z) = pitched ? (FP.FromRaw(tilt), FP._0) : (FP._0, FP.FromRaw(tilt));
                    // A tilt of zero is the yaw-only case, already compared above.
                    return tilt == 0 || Same(FPQuaternion.Euler(x, FP.FromRaw(yaw), z), Whole(x, FP.FromRaw(yaw), z));
                }
            );
    }

    /// <summary>
    /// The hash covers all bytes of a generated table, so a single entry that is off by one raw
    /// fails the test.
    /// </summary>
    [Theory]
    [InlineData("FPSin", "8e35aeabb61a351dff61fe65cabdf9a42794cdd46a819fbc5e25b706eef0ab5d")]
    [InlineData("FPCos", "9e0347d2aba5b71754f7c3fde97db805146b3399ee580da8bcd93770477d4c5b")]
    [InlineData("FPAcos", "2c3505e54884c950933608506296d99aad99f26488dbf444e2b85b0070784611")]
    [InlineData("FPAtan", "99d6e7f3b2ec60fbccde7cc93c940119f32b045894b32406c1e35081895d7134")]
    [InlineData("FPSqrt", "6b66a7d12482e8d4286fa02cdca8da8ba18c049d5056d5daa33510b08613d42e")]
    public void Lookup_tables_are_the_same_on_every_machine(string name, string digest) =>
        Assert.Equal(digest, Convert.ToHexStringLower(SHA256.HashData(FPLutGenerator.Generate(name))));

    /// <summary>
    /// Dividing by a power of two loses nothing, so the result is exact for raws up to 2^53.
    /// </summary>
    private static double Exact(FP value) => (double)value.RawValue / FP.RAW_ONE;
}
