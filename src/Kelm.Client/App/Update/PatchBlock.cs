using ICSharpCode.SharpZipLib.BZip2;

namespace Kelm.Game;

/// <summary>
/// One of a patch's bzip2 blocks, unpacked a buffer at a time: a step's few bytes are then taken from the buffer rather
/// than asked of the decompressor, which costs far more a call than a small step is worth.
/// </summary>
internal sealed class PatchBlock : IDisposable
{
    private const int BufferLength = 64 * 1024;

    private static long sTaken;

    private readonly BZip2InputStream mStream;
    private readonly byte[] mBuffer;
    private int mStart;
    private int mEnd;
    private long mTaken;

    /// <param name="room">The most that will be asked of the block, so that a short one is not read far ahead.</param>
    public PatchBlock(byte[] patch, int start, int length, long room)
    {
        mStream = new BZip2InputStream(new MemoryStream(patch, start, length)) { IsStreamOwner = true };
        mBuffer = new byte[Math.Clamp(room, sizeof(long), BufferLength)];
    }

    /// <summary>
    /// The bytes that every block read in this process has given so far, a step's numbers and what it writes: the work
    /// that patches have asked for, refused ones too, counted whatever else the machine does.
    /// </summary>
    public static long Taken => Interlocked.Read(ref sTaken);

    public void Dispose()
    {
        Interlocked.Add(ref sTaken, mTaken);
        mStream.Dispose();
    }

    /// <summary>The next bytes, at least one and at most <paramref name="most"/>, valid until the next read.</summary>
    public ReadOnlySpan<byte> Read(int most)
    {
        if (mStart == mEnd)
        {
            Fill(1);
        }

        var part = mBuffer.AsSpan(mStart, Math.Min(most, mEnd - mStart));
        mStart += part.Length;
        mTaken += part.Length;
        return part;
    }

    /// <summary>The next of the patch's numbers.</summary>
    public long ReadNumber()
    {
        if (mEnd - mStart < sizeof(long))
        {
            Fill(sizeof(long));
        }

        var number = BinaryPatch.NumberAt(mBuffer, mStart);
        mStart += sizeof(long);
        mTaken += sizeof(long);
        return number;
    }

    /// <summary>Unpacks more, until at least <paramref name="least"/> bytes wait.</summary>
    /// <exception cref="InvalidDataException">The block ends first.</exception>
    private void Fill(int least)
    {
        mBuffer.AsSpan(mStart, mEnd - mStart).CopyTo(mBuffer);
        (mEnd, mStart) = (mEnd - mStart, 0);
        while (mEnd < least)
        {
            var read = mStream.Read(mBuffer, mEnd, mBuffer.Length - mEnd);
            if (read == 0)
            {
                throw BinaryPatch.Damaged();
            }

            mEnd += read;
        }
    }
}
