using System.Buffers.Binary;
using System.Runtime.CompilerServices;

namespace Kelm.Common;

/// <summary>
/// Cuts a message given in parts into 64-byte blocks for a digest's compression, holding what is short of a block
/// between parts, and pads its end as MD5 and SHA-256 both do.
/// </summary>
/// <remarks>A mutable value: keep it in a local or a field and never copy it.</remarks>
internal struct BlockDigest<TCompression>(TCompression start)
    where TCompression : struct, IBlockCompression
{
    public const int BlockBytes = 64;

    private TCompression mCompression = start;
    private TwoBlocks mPending;
    private int mHeld;
    private ulong mLength;

    public void Append(ReadOnlySpan<byte> part)
    {
        mLength += (ulong)part.Length;
        Span<byte> pending = mPending;
        if (mHeld > 0)
        {
            var taken = Math.Min(BlockBytes - mHeld, part.Length);
            part[..taken].CopyTo(pending[mHeld..]);
            mHeld += taken;
            part = part[taken..];
            if (mHeld < BlockBytes)
            {
                return;
            }
            mCompression.Compress(pending[..BlockBytes]);
            mHeld = 0;
        }
        while (part.Length >= BlockBytes)
        {
            mCompression.Compress(part[..BlockBytes]);
            part = part[BlockBytes..];
        }
        part.CopyTo(pending);
        mHeld = part.Length;
    }

    /// <summary>Pads the message and gives the state that its last block leaves.</summary>
    public TCompression Finish()
    {
        // A single 1 bit, zeros up to 8 bytes short of a block, then the length in bits.
        Span<byte> pending = mPending;
        pending[mHeld..].Clear();
        pending[mHeld] = 0x80;
        var tail = mHeld + 1 + 8 <= BlockBytes ? BlockBytes : 2 * BlockBytes;
        var length = pending[(tail - 8)..tail];
        if (TCompression.LengthBigEndian)
        {
            BinaryPrimitives.WriteUInt64BigEndian(length, mLength * 8);
        }
        else
        {
            BinaryPrimitives.WriteUInt64LittleEndian(length, mLength * 8);
        }
        mCompression.Compress(pending[..BlockBytes]);
        if (tail > BlockBytes)
        {
            mCompression.Compress(pending[BlockBytes..]);
        }
        return mCompression;
    }

    // The second block is only for the padding of a message whose last part leaves no room for its length.
    [InlineArray(2 * BlockBytes)]
    private struct TwoBlocks
    {
        private byte mFirst;
    }
}
