using System.Buffers.Binary;
using ICSharpCode.SharpZipLib.BZip2;

namespace Kelm.Game;

/// <summary>Applies a BSDIFF40 patch: a header, then control, difference and extra blocks, each compressed with bzip2.</summary>
public static class BinaryPatch
{
    private const int HeaderLength = 32;
    private const int BufferLength = 64 * 1024;

    // A step is three numbers of the control block; reading one is work like writing as many bytes of the result.
    private const int StepLength = 3 * sizeof(long);

    // Steps that a patch may take besides those that its result pays for, so that a short result may have a few.
    private const int FreeSteps = 256;

    // How much of the work of steps that write less than their own length a byte of the patch may ask for. A patch made
    // by the differ has few such steps, and its control block packs no tighter than its numbers allow; zeros pack to
    // almost nothing, so without this the only bound on steps that write nothing would be twice the result.
    private const int UnpaidWorkPerByte = 16;

    /// <summary>Writes the patched file to <paramref name="result"/> as it is made, never more than is there.</summary>
    /// <param name="maxLength">The most that the result may hold; a patch that says it makes more is refused at once.</param>
    /// <returns>How many bytes were written.</returns>
    /// <exception cref="InvalidDataException">The patch is damaged, or makes a result longer than allowed.</exception>
    public static long Apply(ReadOnlySpan<byte> old, byte[] patch, long maxLength, Stream result)
    {
        if (patch.Length < HeaderLength || !patch.AsSpan().StartsWith("BSDIFF40"u8))
        {
            throw new InvalidDataException("Not a BSDIFF40 patch.");
        }

        using var header = new MemoryStream(patch[8..HeaderLength]);
        var controlLength = (int)ReadLength(header, patch.Length - HeaderLength);
        var differenceLength = (int)ReadLength(header, patch.Length - HeaderLength - controlLength);
        var resultLength = ReadNumber(header);
        if (resultLength > maxLength)
        {
            throw new InvalidDataException($"The patch makes {resultLength} bytes, more than the {maxLength} allowed.");
        }

        if (resultLength < 0)
        {
            throw Damaged();
        }

        var extraStart = HeaderLength + controlLength + differenceLength;

        // Read as they are needed, so that a block that unpacks to more than the result needs is never held.
        using var control = Block(patch, HeaderLength, controlLength);
        using var difference = Block(patch, HeaderLength + controlLength, differenceLength);
        using var extra = Block(patch, extraStart, patch.Length - extraStart);
        var buffer = new byte[Math.Clamp(resultLength, 1, BufferLength)];

        // Every step counts against the bound as well as what it writes, so that steps which write nothing cannot run
        // on: a patch made by the differ, whose steps write far more than a step's own length, stays well within it.
        // What a step's own writes do not pay for is bounded by the patch's size too, whatever the result it declares.
        var (written, oldAt, work, unpaid) = (0L, 0L, 0L, 0L);
        var mostWork = 2 * resultLength + FreeSteps * StepLength;
        var mostUnpaid = (long)UnpaidWorkPerByte * patch.Length + FreeSteps * StepLength;
        while (written < resultLength)
        {
            if ((work += StepLength) > mostWork)
            {
                throw Damaged();
            }

            var changed = ReadLength(control, resultLength - written);
            for (var left = changed; left > 0; )
            {
                var part = buffer.AsSpan(0, (int)Math.Min(left, buffer.Length));
                ReadBlock(difference, part);
                for (var i = 0; i < part.Length; i++, oldAt++)
                {
                    part[i] += oldAt >= 0 && oldAt < old.Length ? old[(int)oldAt] : (byte)0;
                }

                result.Write(part);
                left -= part.Length;
            }

            written += changed;
            var added = ReadLength(control, resultLength - written);
            Copy(extra, added, buffer, result);
            written += added;
            work += changed + added;
            if ((unpaid += Math.Max(0, StepLength - changed - added)) > mostUnpaid)
            {
                throw Damaged();
            }

            oldAt += ReadNumber(control);
        }
        return written;
    }

    private static InvalidDataException Damaged() => new("The patch is damaged.");

    private static BZip2InputStream Block(byte[] patch, int start, int length) =>
        new(new MemoryStream(patch, start, length)) { IsStreamOwner = true };

    private static void Copy(Stream block, long length, byte[] buffer, Stream result)
    {
        for (var left = length; left > 0; )
        {
            var part = buffer.AsSpan(0, (int)Math.Min(left, buffer.Length));
            ReadBlock(block, part);
            result.Write(part);
            left -= part.Length;
        }
    }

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

    private static long ReadLength(Stream stream, long most) =>
        ReadNumber(stream) is var length and >= 0 && length <= most ? length : throw Damaged();

    // Little-endian, with the sign in the top bit and the magnitude in the rest.
    private static long ReadNumber(Stream stream)
    {
        Span<byte> bytes = stackalloc byte[sizeof(long)];
        ReadBlock(stream, bytes);
        var raw = BinaryPrimitives.ReadInt64LittleEndian(bytes);
        return raw < 0 ? -(raw & long.MaxValue) : raw;
    }
}
