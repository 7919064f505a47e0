/*
 * Computes the MD5 digest of a span or of a stream. Both entry points put a fresh Words state into
 * a BlockDigest, append the message in one part or in many, and take the state that Finish returns
 * after padding. BlockDigest hands each 64-byte block to Compress, which mixes it into four 32-bit
 * words, and ToBytes then lays those words out as the digest. No state is shared between calls,
 * since each makes its own BlockDigest in a local.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.Numerics;

namespace Kelm.Common;

/// <summary>
/// The MD5 digest, computed here rather than by the platform's cryptography library: on Linux that is OpenSSL, which the
/// runtime loads and sets up at the first digest, some 6 MB of code, tables and heap that the process then holds for
/// its whole life, for the few short digests that name the device and the player's storage.
/// </summary>
public static class Md5
{
    public const int DigestBytes = 16;

    /// <summary>
    /// Entry i is the whole part of 2^32 times |sin(i + 1)|, in radians: sin(1) is about 0.84147,
    /// which gives 0xd76aa478. The order matters, as step i of Compress reads entry i, and the
    /// table's length sets the number of steps.
    /// </summary>
    private static ReadOnlySpan<uint> Sines =>
        [
            0xd76aa478,
            0xe8c7b756,
            0x242070db,
            0xc1bdceee,
            0xf57c0faf,
            0x4787c62a,
            0xa8304613,
            0xfd469501,
            0x698098d8,
            0x8b44f7af,
            0xffff5bb1,
            0x895cd7be,
            0x6b901122,
            0xfd987193,
            0xa679438e,
            0x49b40821,
            0xf61e2562,
            0xc040b340,
            0x265e5a51,
            0xe9b6c7aa,
            0xd62f105d,
            0x02441453,
            0xd8a1e681,
            0xe7d3fbc8,
            0x21e1cde6,
            0xc33707d6,
            0xf4d50d87,
            0x455a14ed,
            0xa9e3e905,
            0xfcefa3f8,
            0x676f02d9,
            0x8d2a4c8a,
            0xfffa3942,
            0x8771f681,
            0x6d9d6122,
            0xfde5380c,
            0xa4beea44,
            0x4bdecfa9,
            0xf6bb4b60,
            0xbebfbc70,
            0x289b7ec6,
            0xeaa127fa,
            0xd4ef3085,
            0x04881d05,
            0xd9d4d039,
            0xe6db99e5,
            0x1fa27cf8,
            0xc4ac5665,
            0xf4292244,
            0x432aff97,
            0xab9423a7,
            0xfc93a039,
            0x655b59c3,
            0x8f0ccc92,
            0xffeff47d,
            0x85845dd1,
            0x6fa87e4f,
            0xfe2ce6e0,
            0xa3014314,
            0x4e0811a1,
            0xf7537e82,
            0xbd3af235,
            0x2ad7d2bb,
            0xeb86d391,
        ];

    /// <summary>
    /// The left rotation of each of the 64 steps: four amounts for each round of 16 steps, repeated
    /// four times, written out so that the step number indexes them directly.
    /// </summary>
    private static ReadOnlySpan<byte> Shifts =>
        [
            7,
            12,
            17,
            22,
            7,
            12,
            17,
            22,
            7,
            12,
            17,
            22,
            7,
            12,
            17,
            22,
            5,
            9,
            14,
            20,
            5,
            9,
            14,
            20,
            5,
            9,
            14,
            20,
            5,
            9,
            14,
            20,
            4,
            11,
            16,
            23,
            4,
            11,
            16,
            23,
            4,
            11,
            16,
            23,
            4,
            11,
            16,
            23,
            6,
            10,
            15,
            21,
            6,
            10,
            15,
            21,
            6,
            10,
            15,
            21,
            6,
            10,
            15,
            21,
        ];

    public static byte[] HashData(ReadOnlySpan<byte> data)
    {
        // The explicit new() matters: it runs the field initializers of Words, where a default
        // value would start from zeros and give another digest.
        var digest = new BlockDigest<Words>(new());
        digest.Append(data);
        return digest.Finish().ToBytes();
    }

    /// <summary>Reads the stream to its end.</summary>
    public static byte[] HashData(Stream stream)
    {
        var digest = new BlockDigest<Words>(new());
        // 64 KB, a whole number of blocks, so that a full read with nothing held over is
        // compressed straight from the buffer. The array rented may be longer than asked for.
        var buffer = ArrayPool<byte>.Shared.Rent(BlockDigest<Words>.BlockBytes * 1024);
        try
        {
            int read;
            // Reading begins at the stream's current position and stops at a read of 0 bytes. A
            // short read does no harm: BlockDigest holds the odd bytes until the next part.
            while ((read = stream.Read(buffer)) > 0)
            {
                digest.Append(buffer.AsSpan(0, read));
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
        return digest.Finish().ToBytes();
    }

    private struct Words() : IBlockCompression
    {
        /// <summary>
        /// The fixed starting state; stored lowest byte first, the four words spell the bytes 01 23
        /// 45 67, 89 ab cd ef, fe dc ba 98, 76 54 32 10.
        /// </summary>
        private uint mA = 0x67452301;
        private uint mB = 0xefcdab89;
        private uint mC = 0x98badcfe;
        private uint mD = 0x10325476;

        public static bool LengthBigEndian => false;

        /// <summary>
        /// Each word goes out lowest byte first: for the message "abc", mA ends as 0x98500190 and
        /// the digest begins 90 01 50 98.
        /// </summary>
        public readonly byte[] ToBytes()
        {
            var digest = new byte[DigestBytes];
            BinaryPrimitives.WriteUInt32LittleEndian(digest, mA);
            BinaryPrimitives.WriteUInt32LittleEndian(digest.AsSpan(4), mB);
            BinaryPrimitives.WriteUInt32LittleEndian(digest.AsSpan(8), mC);
            BinaryPrimitives.WriteUInt32LittleEndian(digest.AsSpan(12), mD);
            return digest;
        }

        public void Compress(ReadOnlySpan<byte> block)
        {
            Span<uint> words = stackalloc uint[16];
            for (var i = 0; i < words.Length; i++)
            {
                words[i] = BinaryPrimitives.ReadUInt32LittleEndian(block[(4 * i)..]);
            }
            var sines = Sines;
            var shifts = Shifts;
            uint a = mA,
                b = mB,
                c = mC,
                d = mD;
            // Four rounds of 16 steps, chosen by i >> 4. Each round reads every message word once,
            // in its own order, because the multipliers 5, 3 and 7 are odd and so repeat no index
            // modulo 16.
            for (var i = 0; i < sines.Length; i++)
            {
                uint mixed;
                int word;
                switch (i >> 4)
                {
                    case 0:
                        // Picks bit by bit: c where b has a 1, d where it has a 0.
                        mixed = (b & c) | (~b & d);
                        word = i;
                        break;
                    case 1:
                        mixed = (d & b) | (~d & c);
                        // Step 16 reads word 81 & 15 = 1, and step 17 reads word 86 & 15 = 6.
                        word = (5 * i + 1) & 15;
                        break;
                    case 2:
                        mixed = b ^ c ^ d;
                        word = (3 * i + 5) & 15;
                        break;
                    default:
                        mixed = c ^ (b | ~d);
                        word = (7 * i) & 15;
                        break;
                }
                // The sums must wrap modulo 2^32, so this arithmetic cannot run in a checked
                // context.
                var rotated = BitOperations.RotateLeft(a + mixed + sines[i] + words[word], shifts[i]);
                // The order keeps each old value until it has been passed on: b goes to c before
                // it takes the rotated sum.
                a = d;
                d = c;
                c = b;
                b += rotated;
            }
            // The block's result is added to the state from before it, not put in its place, which
            // chains each block to the earlier ones.
            mA += a;
            mB += b;
            mC += c;
            mD += d;
        }
    }
}
