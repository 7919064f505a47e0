using System.Buffers.Binary;
using ICSharpCode.SharpZipLib.BZip2;

namespace Kelm.Game;

/// <summary>Applies a BSDIFF40 patch: a header, then control, difference and extra blocks, each compressed with bzip2.</summary>
public static class BinaryPatch
{
    private const int HeaderLength = 32;

    /// <param name="maxLength">The most that the result may hold; a patch that says it makes more is refused at once.</param>
    /// <exception cref="InvalidDataException">The patch is damaged, or makes a result longer than allowed.</exception>
    public static byte[] Apply(ReadOnlySpan<byte> old, byte[] patch, int maxLength)
    {
        if (patch.Length < HeaderLength || !patch.AsSpan().StartsWith("BSDIFF40"u8))
        {
            throw new InvalidDataException("Not a BSDIFF40 patch.");
        }

        using var header = new MemoryStream(patch[8..HeaderLength]);
        var controlLength = ReadLength(header, patch.Length - HeaderLength);
        var differenceLength = ReadLength(header, patch.Length - HeaderLength - controlLength);
        var resultLength = ReadNumber(header);
        if (resultLength > maxLength)
        {
            throw new InvalidDataException($"The patch makes {resultLength} bytes, more than the {maxLength} allowed.");
        }

        var result = new byte[resultLength >= 0 ? resultLength : throw Damaged()];
        var extraStart = HeaderLength + controlLength + differenceLength;

        // Read as they are needed, so that a block that unpacks to more than the result needs is never held.
        using var control = Block(patch, HeaderLength, controlLength);
        using var difference = Block(patch, HeaderLength + controlLength, differenceLength);
        using var extra = Block(patch, extraStart, patch.Length - extraStart);

        // Each step but the last adds to the result, so more steps than bytes can only come from a damaged patch.
        var (written, oldAt, steps) = (0, 0L, 0);
        while (written < result.Length)
        {
            if (++steps > result.Length)
            {
                throw Damaged();
            }

            var changed = result.AsSpan(written, ReadLength(control, result.Length - written));
            ReadBlock(difference, changed);
            for (var i = 0; i < changed.Length; i++, oldAt++)
            {
                changed[i] += oldAt >= 0 && oldAt < old.Length ? old[(int)oldAt] : (byte)0;
            }

            written += changed.Length;

            var added = result.AsSpan(written, ReadLength(control, result.Length - written));
            ReadBlock(extra, added);
            written += added.Length;
            oldAt += ReadNumber(control);
        }
        return result;
    }

    private static InvalidDataException Damaged() => new("The patch is damaged.");

    private static BZip2InputStream Block(byte[] patch, int start, int length) =>
        new(new MemoryStream(patch, start, length)) { IsStreamOwner = true };

    private static void ReadBlock(Stream block, Span<byte> into)
    {
        try
        {
            block.ReadExactly(into);
        }
        catch (EndOfStreamException)
        {
            throw Damaged();
        }
    }

    private static int ReadLength(Stream stream, int most) =>
        ReadNumber(stream) is var length and >= 0 && length <= most ? (int)length : throw Damaged();

    // Little-endian, with the sign in the top bit and the magnitude in the rest.
    private static long ReadNumber(Stream stream)
    {
        Span<byte> bytes = stackalloc byte[sizeof(long)];
        ReadBlock(stream, bytes);
        var raw = BinaryPrimitives.ReadInt64LittleEndian(bytes);
        return raw < 0 ? -(raw & long.MaxValue) : raw;
    }
}
