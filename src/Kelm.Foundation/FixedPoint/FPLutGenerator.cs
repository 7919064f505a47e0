using System.Buffers.Binary;

namespace Kelm.Common;

/// <summary>
/// Computes the lookup tables in place of shipping 11 MB of them. No entry lies near a rounding tie, so every
/// platform's double-precision functions give the same bytes; a test pins their digests.
/// </summary>
public static class FPLutGenerator
{
    private const long AtanLastIndex =
        FPLut.AtanCoarseIndex + ((FPLut.AtanCoarseEnd - FPLut.AtanMediumEnd) >> FPLut.AtanCoarseShift) + 1;

    // Every angle of a whole turn, and every value of [-1, 1].
    private const long TurnLength = 2 * FPLut.HalfTurn + 1;
    private const long UnitLength = 2 * FP.RAW_ONE + 1;

    /// <summary>A table's entries as little-endian 64-bit raws with no header, as a table file holds them.</summary>
    public static byte[] Generate(string name)
    {
        var entries = Entries(name);
        var bytes = new byte[entries.Length * sizeof(long)];
        for (var i = 0; i < entries.Length; i++)
        {
            BinaryPrimitives.WriteInt64LittleEndian(bytes.AsSpan(i * sizeof(long)), entries[i]);
        }

        return bytes;
    }

    /// <summary>
    /// A table's entries in 64 bits, as its file would hold them. A battle's preparation keeps the square roots' so; the
    /// tables kept in 32 bits it computes straight into those (<see cref="FPLut.Compute"/>).
    /// </summary>
    public static long[] Entries(string name) =>
        name switch
        {
            "FPSin" => Tabulate<Sine>(TurnLength),
            "FPCos" => Tabulate<Cosine>(TurnLength),
            "FPAcos" => Tabulate<ArcCosine>(UnitLength),
            "FPAtan" => Tabulate<ArcTangent>(AtanLastIndex + 1),
            "FPSqrt" => Tabulate<SquareRoot>(FP.RAW_ONE),
            // Required to exist, but no lookup reads them.
            "FPTan" or "FPAsin" => new long[1],
            _ => throw new ArgumentException($"There is no lookup table {name}.", nameof(name)),
        };

    /// <summary>
    /// The cosine and then the sine of each angle, side by side, in 32 bits: the table that the lookups read, made
    /// without the two tables of 64-bit entries that it holds.
    /// </summary>
    internal static int[] CosinesAndSines()
    {
        var both = new int[2 * TurnLength];
        for (var i = 0; i < TurnLength; i++)
        {
            both[2 * i] = FPLut.Narrow(Cosine.At(i), "FPCos", i);
            both[2 * i + 1] = FPLut.Narrow(Sine.At(i), "FPSin", i);
        }

        return both;
    }

    /// <summary>A table whose every entry fits in 32 bits, computed straight into the array that the lookups read.</summary>
    internal static int[] Narrowed(string name) =>
        name switch
        {
            "FPAcos" => TabulateNarrowed<ArcCosine>(UnitLength, name),
            "FPAtan" => TabulateNarrowed<ArcTangent>(AtanLastIndex + 1, name),
            _ => throw new ArgumentException($"The lookup table {name} is not kept in 32 bits.", nameof(name)),
        };

    private static long Raw(double value) => (long)Math.Floor(value * FP.RAW_ONE + 0.5);

    private static double Real(long raw) => (double)raw / FP.RAW_ONE;

    private static long[] Tabulate<TEntry>(long count)
        where TEntry : struct, IEntry
    {
        var table = new long[count];
        for (var i = 0; i < table.Length; i++)
        {
            table[i] = TEntry.At(i);
        }

        return table;
    }

    private static int[] TabulateNarrowed<TEntry>(long count, string name)
        where TEntry : struct, IEntry
    {
        var table = new int[count];
        for (var i = 0; i < table.Length; i++)
        {
            table[i] = FPLut.Narrow(TEntry.At(i), name, i);
        }

        return table;
    }

    private interface IEntry
    {
        static abstract long At(long i);
    }

    private readonly struct Sine : IEntry
    {
        public static long At(long i) => Raw(Math.Sin(Real(i - FPLut.HalfTurn)));
    }

    private readonly struct Cosine : IEntry
    {
        public static long At(long i) => Raw(Math.Cos(Real(i - FPLut.HalfTurn)));
    }

    private readonly struct ArcCosine : IEntry
    {
        public static long At(long i) => Raw(Math.Acos(Real(i - FP.RAW_ONE)));
    }

    private readonly struct SquareRoot : IEntry
    {
        public static long At(long i) => Raw(Math.Sqrt(Real(FP.RAW_ONE + FPLut.SqrtStep * i)));
    }

    private readonly struct ArcTangent : IEntry
    {
        public static long At(long i) =>
            i switch
            {
                <= FPLut.AtanFineEnd => Raw(Math.Atan(Real(i))),
                <= FPLut.AtanCoarseIndex => Raw(
                    Math.Atan(Real(FPLut.AtanFineEnd + ((i - FPLut.AtanFineEnd) << FPLut.AtanMediumShift)))
                ),
                < AtanLastIndex => Raw(
                    Math.Atan(Real(FPLut.AtanMediumEnd + ((i - FPLut.AtanCoarseIndex) << FPLut.AtanCoarseShift)))
                ),
                _ => FP.PiOver2.RawValue,
            };
    }
}
