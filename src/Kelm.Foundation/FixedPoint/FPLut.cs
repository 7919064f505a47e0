using System.Runtime.InteropServices;

namespace Kelm.Common;

/// <summary>
/// The lookup tables behind <see cref="FPMath"/>: loaded as a battle is prepared, read-only while it runs, and let go by
/// a program that has no battle to run for a while (some 6 MB).
/// </summary>
public static class FPLut
{
    internal const long HalfTurn = 205887;
    internal const long SqrtStep = 3;

    // The arc tangent table has three zones: every raw up to 6, steps of 1/16 up to 250, steps of 16 up to 10000.
    internal const long AtanFineEnd = 6 * FP.RAW_ONE;
    internal const long AtanMediumEnd = 250 * FP.RAW_ONE;
    internal const long AtanCoarseEnd = 10000 * FP.RAW_ONE;
    internal const int AtanMediumShift = 12;
    internal const int AtanCoarseShift = 20;
    internal const long AtanCoarseIndex = AtanFineEnd + ((AtanMediumEnd - AtanFineEnd) >> AtanMediumShift);

    // Every angle and every sine lies well inside 32 bits, so these keep half the bytes of their files, and more of
    // them stays in the processor's cache.

    /// <summary>
    /// Each angle's cosine and then its sine, side by side: a turn by an angle needs both, and so reads one cache line
    /// where two tables would cost two.
    /// </summary>
    internal static int[] cos_sin_lut = [];
    internal static long[] tan_lut = [];
    internal static long[] asin_lut = [];
    internal static int[] acos_lut = [];
    internal static int[] atan_lut = [];
    internal static long[] sqrt_aprox_lut = [];

    /// <summary>
    /// The square-root table less 1.0: every root of 1 to 4 lies in [1, 2), so it fits in 16 bits, and the quarter-size
    /// copy stays in the processor's cache.
    /// </summary>
    internal static ushort[] sqrt_fraction_lut = [];

    /// <summary>Gives a table's bytes: little-endian 64-bit raws with no header.</summary>
    public delegate byte[] LutProvider(string name);

    /// <summary>Gives a table's entries, an array of its own for each call.</summary>
    public delegate long[] EntryProvider(string name);

    public static bool IsLoaded =>
        cos_sin_lut.Length > 0
        && tan_lut.Length > 0
        && asin_lut.Length > 0
        && acos_lut.Length > 0
        && atan_lut.Length > 0
        && sqrt_aprox_lut.Length > 0;

    public static void Init(LutProvider provider) =>
        Init(name =>
        {
            Load(provider, name, out var table);
            return table;
        });

    public static void Init(EntryProvider provider)
    {
        cos_sin_lut = Interleave(Narrow(provider, "FPCos"), Narrow(provider, "FPSin"));
        tan_lut = provider("FPTan");
        asin_lut = provider("FPAsin");
        acos_lut = Narrow(provider, "FPAcos");
        atan_lut = Narrow(provider, "FPAtan");
        var roots = provider("FPSqrt");
        sqrt_fraction_lut = Fractions(roots);
        sqrt_aprox_lut = roots;
    }

    /// <summary>
    /// Computes the tables into the arrays that the lookups read: the same as <see cref="Init(EntryProvider)"/> makes of
    /// <see cref="FPLutGenerator.Entries"/>, without the 64-bit entries of the tables kept in 32 bits. Each battle's
    /// preparation makes the tables again, and those entries, some 14 MB each time on the large-object heap, were only
    /// ever copied out of.
    /// </summary>
    public static void Compute()
    {
        cos_sin_lut = FPLutGenerator.CosinesAndSines();
        tan_lut = FPLutGenerator.Entries("FPTan");
        asin_lut = FPLutGenerator.Entries("FPAsin");
        acos_lut = FPLutGenerator.Narrowed("FPAcos");
        atan_lut = FPLutGenerator.Narrowed("FPAtan");
        var roots = FPLutGenerator.Entries("FPSqrt");
        sqrt_fraction_lut = Fractions(roots);
        sqrt_aprox_lut = roots;
    }

    /// <summary>Lets the tables go; nothing may read them until they are loaded or computed again.</summary>
    public static void Release()
    {
        cos_sin_lut = acos_lut = atan_lut = [];
        tan_lut = asin_lut = sqrt_aprox_lut = [];
        sqrt_fraction_lut = [];
    }

    public static void Load(LutProvider provider, string name, out long[] table)
    {
        var bytes = provider(name);
        if (bytes.Length % sizeof(long) != 0)
        {
            throw new InvalidDataException($"Lookup table {name} is not a whole number of entries.");
        }

        table = MemoryMarshal.Cast<byte, long>(bytes).ToArray();
    }

    private static int[] Narrow(EntryProvider provider, string name)
    {
        var table = provider(name);
        var narrow = new int[table.Length];
        for (var i = 0; i < table.Length; i++)
        {
            narrow[i] = Narrow(table[i], name, i);
        }
        return narrow;
    }

    /// <summary>An entry of a table kept in 32 bits.</summary>
    /// <exception cref="InvalidDataException">It does not fit.</exception>
    internal static int Narrow(long entry, string name, long index) =>
        entry is >= int.MinValue and <= int.MaxValue
            ? (int)entry
            : throw new InvalidDataException($"Lookup table {name} holds {entry} at {index}, outside 32 bits.");

    private static int[] Interleave(int[] cosines, int[] sines)
    {
        if (cosines.Length != sines.Length)
        {
            throw new InvalidDataException("Lookup tables FPCos and FPSin differ in length.");
        }

        var both = new int[2 * cosines.Length];
        for (var i = 0; i < cosines.Length; i++)
        {
            (both[2 * i], both[2 * i + 1]) = (cosines[i], sines[i]);
        }
        return both;
    }

    private static ushort[] Fractions(long[] roots)
    {
        var fractions = new ushort[roots.Length];
        for (var i = 0; i < roots.Length; i++)
        {
            var fraction = roots[i] - FP.RAW_ONE;
            if (fraction is < 0 or > ushort.MaxValue)
            {
                throw new InvalidDataException($"Lookup table FPSqrt holds {roots[i]} at {i}, outside [1, 2).");
            }

            fractions[i] = (ushort)fraction;
        }
        return fractions;
    }
}
