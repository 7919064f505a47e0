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

    public static byte[] Generate(string name) =>
        name switch
        {
            "FPSin" => Tabulate(2 * FPLut.HalfTurn + 1, i => Raw(Math.Sin, i - FPLut.HalfTurn)),
            "FPCos" => Tabulate(2 * FPLut.HalfTurn + 1, i => Raw(Math.Cos, i - FPLut.HalfTurn)),
            "FPAcos" => Tabulate(2 * FP.RAW_ONE + 1, i => Raw(Math.Acos, i - FP.RAW_ONE)),
            "FPAtan" => Tabulate(AtanLastIndex + 1, AtanEntry),
            "FPSqrt" => Tabulate(FP.RAW_ONE, i => Raw(Math.Sqrt, FP.RAW_ONE + FPLut.SqrtStep * i)),
            // Required to exist, but no lookup reads them.
            "FPTan" or "FPAsin" => new byte[sizeof(long)],
            _ => throw new ArgumentException($"There is no lookup table {name}.", nameof(name)),
        };

    private static long AtanEntry(long i) =>
        i switch
        {
            <= FPLut.AtanFineEnd => Raw(Math.Atan, i),
            <= FPLut.AtanCoarseIndex => Raw(
                Math.Atan,
                FPLut.AtanFineEnd + ((i - FPLut.AtanFineEnd) << FPLut.AtanMediumShift)
            ),
            < AtanLastIndex => Raw(
                Math.Atan,
                FPLut.AtanMediumEnd + ((i - FPLut.AtanCoarseIndex) << FPLut.AtanCoarseShift)
            ),
            _ => FP.PiOver2.RawValue,
        };

    private static long Raw(Func<double, double> function, long argument) =>
        (long)Math.Floor(function((double)argument / FP.RAW_ONE) * FP.RAW_ONE + 0.5);

    private static byte[] Tabulate(long count, Func<long, long> entry)
    {
        var bytes = new byte[count * sizeof(long)];
        for (var i = 0; i < count; i++)
        {
            BinaryPrimitives.WriteInt64LittleEndian(bytes.AsSpan(i * sizeof(long)), entry(i));
        }

        return bytes;
    }
}
