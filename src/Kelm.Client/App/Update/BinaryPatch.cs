using System.Buffers.Binary;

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

    // Unpacking a step's numbers costs several times as much as copying as many bytes of the result, and numbers that do
    // not pack cost the most, so steps that each wrote little more than their own length would take seconds where a few
    // long steps making the same result take a fraction of one. A patch made by the differ starts a step only where its
    // place in the old file moves: past as many steps as a content file edited all over needs, its steps must make this
    // much of the result on average.
    private const int ShortSteps = 128 * 1024;
    private const int ResultPerStep = 8 * StepLength;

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

        var controlLength = (int)LengthOf(NumberAt(patch, 8), patch.Length - HeaderLength);
        var differenceLength = (int)LengthOf(NumberAt(patch, 16), patch.Length - HeaderLength - controlLength);
        var resultLength = NumberAt(patch, 24);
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
        using var control = new PatchBlock(patch, HeaderLength, controlLength, long.MaxValue);
        using var difference = new PatchBlock(patch, HeaderLength + controlLength, differenceLength, resultLength);
        using var extra = new PatchBlock(patch, extraStart, patch.Length - extraStart, resultLength);
        var output = new Output(result, resultLength);

        // Every step counts against the bound as well as what it writes, so that steps which write nothing cannot run
        // on: a patch made by the differ, whose steps write far more than a step's own length, stays well within it.
        // What a step's own writes do not pay for is bounded by the patch's size too, whatever the result it declares,
        // and short steps by their number. A step's bytes are taken from the blocks' buffers and gathered into one of
        // the result's, so that a short step costs little more than its bytes.
        var (written, oldAt, work, unpaid, steps) = (0L, 0L, 0L, 0L, 0L);
        var mostWork = 2 * resultLength + FreeSteps * StepLength;
        var mostSteps = ShortSteps + resultLength / ResultPerStep;
        var mostUnpaid = (long)UnpaidWorkPerByte * patch.Length + FreeSteps * StepLength;
        while (written < resultLength)
        {
            if ((work += StepLength) > mostWork || ++steps > mostSteps)
            {
                throw Damaged();
            }

            var changed = LengthOf(control.ReadNumber(), resultLength - written);
            for (var left = changed; left > 0; )
            {
                var part = difference.Read(output.Room(left));
                AddOld(part, old, oldAt, output.Next(part.Length));
                oldAt += part.Length;
                left -= part.Length;
            }

            written += changed;
            var added = LengthOf(control.ReadNumber(), resultLength - written);
            for (var left = added; left > 0; )
            {
                var part = extra.Read(output.Room(left));
                part.CopyTo(output.Next(part.Length));
                left -= part.Length;
            }

            written += added;
            work += changed + added;
            if ((unpaid += Math.Max(0, StepLength - changed - added)) > mostUnpaid)
            {
                throw Damaged();
            }

            oldAt += control.ReadNumber();
        }

        output.Flush();
        return written;
    }

    internal static InvalidDataException Damaged() => new("The patch is damaged.");

    /// <summary>Writes the difference's bytes added to the old file's from <paramref name="oldAt"/>, which may lie outside it.</summary>
    private static void AddOld(ReadOnlySpan<byte> difference, ReadOnlySpan<byte> old, long oldAt, Span<byte> into)
    {
        difference.CopyTo(into);
        var (from, to) = (Math.Clamp(-oldAt, 0, into.Length), Math.Clamp(old.Length - oldAt, 0, into.Length));
        for (var i = (int)from; i < to; i++)
        {
            into[i] += old[(int)(oldAt + i)];
        }
    }

    /// <summary>A number of the patch: little-endian, with the sign in the top bit and the magnitude in the rest.</summary>
    internal static long NumberAt(ReadOnlySpan<byte> bytes, int at)
    {
        var raw = BinaryPrimitives.ReadInt64LittleEndian(bytes[at..]);
        return raw < 0 ? -(raw & long.MaxValue) : raw;
    }

    private static long LengthOf(long number, long most) => number is >= 0 && number <= most ? number : throw Damaged();

    /// <summary>Gathers the result's bytes into a buffer, which is written out whenever it is full.</summary>
    private sealed class Output(Stream result, long resultLength)
    {
        private readonly byte[] mBuffer = new byte[Math.Clamp(resultLength, 1, BufferLength)];
        private int mFilled;

        /// <summary>How many of the <paramref name="wanted"/> bytes the buffer takes next, writing it out if it is full.</summary>
        public int Room(long wanted)
        {
            if (mFilled == mBuffer.Length)
            {
                Flush();
            }

            return (int)Math.Min(wanted, mBuffer.Length - mFilled);
        }

        /// <summary>The next <paramref name="length"/> bytes of the buffer, which <see cref="Room"/> has said it has.</summary>
        public Span<byte> Next(int length)
        {
            var next = mBuffer.AsSpan(mFilled, length);
            mFilled += length;
            return next;
        }

        public void Flush()
        {
            result.Write(mBuffer, 0, mFilled);
            mFilled = 0;
        }
    }
}
