using System.Buffers.Binary;
using ICSharpCode.SharpZipLib.BZip2;

namespace Kelm.Game;

/// <summary>Applies a BSDIFF40 patch: a header, then control, difference and extra blocks, each compressed with bzip2.</summary>
public static class BinaryPatch
{
    private const int HeaderLength = 32;

    public static byte[] Apply(ReadOnlySpan<byte> old, byte[] patch)
    {
        if (patch.Length < HeaderLength || !patch.AsSpan().StartsWith("BSDIFF40"u8))
        {
            throw new InvalidDataException("Not a BSDIFF40 patch.");
        }

        using var header = new MemoryStream(patch[8..HeaderLength]);
        var controlLength = ReadLength(header, patch.Length - HeaderLength);
        var differenceLength = ReadLength(header, patch.Length - HeaderLength - controlLength);
        var result = new byte[ReadLength(header, Array.MaxLength)];
        var extraStart = HeaderLength + controlLength + differenceLength;
        using var control = Block(patch, HeaderLength, controlLength);
        using var difference = Block(patch, HeaderLength + controlLength, differenceLength);
        using var extra = Block(patch, extraStart, patch.Length - extraStart);

        var (written, oldAt) = (0, 0L);
        while (written < result.Length)
        {
            var changed = result.AsSpan(written, ReadLength(control, result.Length - written));
            difference.ReadExactly(changed);
            for (var i = 0; i < changed.Length; i++, oldAt++)
            {
                changed[i] += oldAt >= 0 && oldAt < old.Length ? old[(int)oldAt] : (byte)0;
            }

            written += changed.Length;

            var added = result.AsSpan(written, ReadLength(control, result.Length - written));
            extra.ReadExactly(added);
            written += added.Length;
            oldAt += ReadNumber(control);
        }
        return result;
    }

    private static MemoryStream Block(byte[] patch, int start, int length)
    {
        var block = new MemoryStream();
        BZip2.Decompress(new MemoryStream(patch, start, length), block, isStreamOwner: false);
        block.Position = 0;
        return block;
    }

    private static int ReadLength(Stream stream, int most) =>
        ReadNumber(stream) is var length and >= 0 && length <= most
            ? (int)length
            : throw new InvalidDataException("The patch is damaged.");

    // Little-endian, with the sign in the top bit and the magnitude in the rest.
    private static long ReadNumber(Stream stream)
    {
        Span<byte> bytes = stackalloc byte[sizeof(long)];
        stream.ReadExactly(bytes);
        var raw = BinaryPrimitives.ReadInt64LittleEndian(bytes);
        return raw < 0 ? -(raw & long.MaxValue) : raw;
    }
}
