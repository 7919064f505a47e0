/*
 * Computes SHA-256 digests and HMACs, and compares digests without stopping at the first
 * difference. HashData and KeyedHashData both go through Hash, which feeds two spans in turn to a
 * BlockDigest over a fresh Words state, so that a key pad and the data need no joining in memory.
 * Compress mixes each 64-byte block into eight 32-bit words, and WriteTo lays them out greatest
 * byte first. A keyed digest takes two such passes, the second over the result of the first.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Kelm.Common;

/// <summary>
/// SHA-256 and its keyed form, computed here for the same reason as <see cref="Md5"/>: the game proves its profile's
/// server with them at every start, and the platform's own would load and set up OpenSSL for the process's life.
/// </summary>
public static class Sha256
{
    public const int DigestBytes = 32;

    private const int BlockBytes = BlockDigest<Words>.BlockBytes;

    /// <summary>
    /// One constant for each of the 64 steps, in order: the first 32 bits of the fractional parts
    /// of the cube roots of the first 64 primes.
    /// </summary>
    private static ReadOnlySpan<uint> Rounds =>
        [
            0x428a2f98,
            0x71374491,
            0xb5c0fbcf,
            0xe9b5dba5,
            0x3956c25b,
            0x59f111f1,
            0x923f82a4,
            0xab1c5ed5,
            0xd807aa98,
            0x12835b01,
            0x243185be,
            0x550c7dc3,
            0x72be5d74,
            0x80deb1fe,
            0x9bdc06a7,
            0xc19bf174,
            0xe49b69c1,
            0xefbe4786,
            0x0fc19dc6,
            0x240ca1cc,
            0x2de92c6f,
            0x4a7484aa,
            0x5cb0a9dc,
            0x76f988da,
            0x983e5152,
            0xa831c66d,
            0xb00327c8,
            0xbf597fc7,
            0xc6e00bf3,
            0xd5a79147,
            0x06ca6351,
            0x14292967,
            0x27b70a85,
            0x2e1b2138,
            0x4d2c6dfc,
            0x53380d13,
            0x650a7354,
            0x766a0abb,
            0x81c2c92e,
            0x92722c85,
            0xa2bfe8a1,
            0xa81a664b,
            0xc24b8b70,
            0xc76c51a3,
            0xd192e819,
            0xd6990624,
            0xf40e3585,
            0x106aa070,
            0x19a4c116,
            0x1e376c08,
            0x2748774c,
            0x34b0bcb5,
            0x391c0cb3,
            0x4ed8aa4a,
            0x5b9cca4f,
            0x682e6ff3,
            0x748f82ee,
            0x78a5636f,
            0x84c87814,
            0x8cc70208,
            0x90befffa,
            0xa4506ceb,
            0xbef9a3f7,
            0xc67178f2,
        ];

    /// <summary>
    /// The state before the first block: the first 32 bits of the fractional parts of the square
    /// roots of the first eight primes. The root of 2 is 1.41421..., whose fraction gives
    /// 0x6a09e667.
    /// </summary>
    private static ReadOnlySpan<uint> Start =>
        [0x6a09e667, 0xbb67ae85, 0x3c6ef372, 0xa54ff53a, 0x510e527f, 0x9b05688c, 0x1f83d9ab, 0x5be0cd19];

    public static byte[] HashData(ReadOnlySpan<byte> data)
    {
        var digest = new byte[DigestBytes];
        Hash(data, [], digest);
        return digest;
    }

    /// <summary>The keyed digest (HMAC) of the data under the key.</summary>
    public static byte[] KeyedHashData(ReadOnlySpan<byte> key, ReadOnlySpan<byte> data)
    {
        // A key longer than a block is its digest; a shorter one is padded with zeros.
        Span<byte> block = stackalloc byte[BlockBytes];
        // What the key does not fill must be zero: a 20-byte key leaves 44 bytes, and the digest
        // of a long key leaves 32.
        block.Clear();
        if (key.Length > BlockBytes)
        {
            Hash(key, [], block);
        }
        else
        {
            // A key of exactly 64 bytes comes here too and fills the block as it is.
            key.CopyTo(block);
        }
        Span<byte> pad = stackalloc byte[BlockBytes];
        for (var i = 0; i < BlockBytes; i++)
        {
            pad[i] = (byte)(block[i] ^ 0x36);
        }
        Span<byte> inner = stackalloc byte[DigestBytes];
        // The inner pass: one whole block of pad, then the data, which may be empty.
        Hash(pad, data, inner);
        for (var i = 0; i < BlockBytes; i++)
        {
            // Made from the key block again, not from the inner pad, so the block must stay
            // unchanged until here.
            pad[i] = (byte)(block[i] ^ 0x5c);
        }
        var digest = new byte[DigestBytes];
        // The outer pass covers 64 + 32 = 96 bytes, which pad out to two blocks however long the
        // data was.
        Hash(pad, inner, digest);
        return digest;
    }

    /// <summary>The digest of the first part followed by the second.</summary>
    private static void Hash(ReadOnlySpan<byte> first, ReadOnlySpan<byte> second, Span<byte> digest)
    {
        // The digest span needs room for 32 bytes and is written only after both parts are read.
        // An empty part changes nothing.
        var blocks = new BlockDigest<Words>(new());
        blocks.Append(first);
        blocks.Append(second);
        blocks.Finish().WriteTo(digest);
    }

    /// <summary>Whether the two are the same, in a time that depends on their lengths alone.</summary>
    public static bool FixedTimeEquals(ReadOnlySpan<byte> left, ReadOnlySpan<byte> right)
    {
        // Unequal lengths end the comparison at once; two empty spans count as equal.
        if (left.Length != right.Length)
        {
            return false;
        }
        var difference = 0;
        for (var i = 0; i < left.Length; i++)
        {
            // A differing bit, once set, stays set: 0x0f against 0x0d leaves 2 whatever follows.
            // Leaving the loop early would make the time tell where the difference lies.
            difference |= left[i] ^ right[i];
        }
        return difference == 0;
    }

    private struct Words : IBlockCompression
    {
        /// <summary>
        /// Held inside the struct, so that the copy Finish returns carries its own eight words; an
        /// array field would be shared between copies.
        /// </summary>
        private State mState;

        /// <summary>
        /// Must run for each new digest: a default Words would hold zeros.
        /// </summary>
        public Words() => Start.CopyTo(mState);

        public static bool LengthBigEndian => true;

        public readonly void WriteTo(Span<byte> digest)
        {
            ReadOnlySpan<uint> state = mState;
            for (var i = 0; i < state.Length; i++)
            {
                // For the message "abc" the first word ends as 0xba7816bf and is written ba 78 16
                // bf.
                BinaryPrimitives.WriteUInt32BigEndian(digest[(4 * i)..], state[i]);
            }
        }

        public void Compress(ReadOnlySpan<byte> block)
        {
            // A view of the field itself, so the additions at the end change the stored state.
            Span<uint> state = mState;
            Span<uint> words = stackalloc uint[64];
            for (var i = 0; i < 16; i++)
            {
                words[i] = BinaryPrimitives.ReadUInt32BigEndian(block[(4 * i)..]);
            }
            // Stretches the 16 message words to 64, each from four earlier ones, so the loop must
            // run upwards: word 16 comes from words 0, 1, 9 and 14.
            for (var i = 16; i < 64; i++)
            {
                var early = words[i - 15];
                var late = words[i - 2];
                // The last term is a shift, not a rotation: its low bits are dropped.
                var s0 = BitOperations.RotateRight(early, 7) ^ BitOperations.RotateRight(early, 18) ^ (early >> 3);
                var s1 = BitOperations.RotateRight(late, 17) ^ BitOperations.RotateRight(late, 19) ^ (late >> 10);
                words[i] = words[i - 16] + s0 + words[i - 7] + s1;
            }
            var rounds = Rounds;
            uint a = state[0],
                b = state[1],
                c = state[2],
                d = state[3],
                e = state[4],
                f = state[5],
                g = state[6],
                h = state[7];
            for (var i = 0; i < 64; i++)
            {
                var sum1 =
                    BitOperations.RotateRight(e, 6)
                    ^ BitOperations.RotateRight(e, 11)
                    ^ BitOperations.RotateRight(e, 25);
                // Takes f's bit where e has a 1 and g's where it has a 0.
                var choice = (e & f) ^ (~e & g);
                var first = h + sum1 + choice + rounds[i] + words[i];
                var sum0 =
                    BitOperations.RotateRight(a, 2)
                    ^ BitOperations.RotateRight(a, 13)
                    ^ BitOperations.RotateRight(a, 22);
                // Each bit is the value that at least two of a, b and c hold: 1, 1, 0 gives 1 ^ 0
                // ^ 0 = 1.
                var majority = (a & b) ^ (a & c) ^ (b & c);
                // The words move down one place from the last to the first, so that each is read
                // before it is overwritten; e needs the old d, and a is set last.
                h = g;
                g = f;
                f = e;
                e = d + first;
                d = c;
                c = b;
                b = a;
                a = first + sum0 + majority;
            }
            // Added to the state from before the block, wrapping modulo 2^32, so that the digest
            // depends on every block in order.
            state[0] += a;
            state[1] += b;
            state[2] += c;
            state[3] += d;
            state[4] += e;
            state[5] += f;
            state[6] += g;
            state[7] += h;
        }

        /// <summary>
        /// The length fixes the digest's size: WriteTo writes 4 bytes for each of the 8 words,
        /// which makes the 32 of DigestBytes.
        /// </summary>
        [InlineArray(8)]
        private struct State
        {
            private uint mFirst;
        }
    }
}
