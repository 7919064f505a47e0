namespace Kelm.Common;

/// <summary>The frame hash: a running standard CRC-32 over little-endian integers. Battle thread only.</summary>
public static class Crc32
{
    public const uint DefaultPolynomial = 0xEDB88320;

    private const uint DefaultSeed = 0xFFFFFFFF;

    /// <summary>
    /// Eight tables of 256 entries: the k-th gives a byte's effect k bytes before the end, so that a whole integer
    /// takes one lookup per byte with no lookup waiting for the one before.
    /// </summary>
    private static readonly uint[] sliceTables = BuildTables();
    private static uint selfHash;

    public static void StartComputeHash() => selfHash = DefaultSeed;

    public static void AppendHash(int value)
    {
        var t = sliceTables;
        var x = selfHash ^ (uint)value;
        selfHash =
            t[3 * 256 + (byte)x] ^ t[2 * 256 + (byte)(x >> 8)] ^ t[1 * 256 + (byte)(x >> 16)] ^ t[(byte)(x >> 24)];
    }

    /// <summary>The same as appending the two in turn.</summary>
    public static void AppendHash(int first, int second) => AppendHash(Pair(first, second));

    public static void AppendHash(long value) => selfHash = Append(selfHash, value);

    /// <summary>
    /// Appends a block of <see cref="BlockShift.Length"/> bytes by its share, as if its bytes were appended one by one.
    /// </summary>
    public static void AppendBlock(BlockShift shift, uint share) => selfHash = shift.Apply(selfHash) ^ share;

    /// <summary>
    /// What a block adds to the hash whatever came before it, given the integers appended in turn from a share of 0.
    /// The hash is linear: a block moves the hash before it the same way whatever its bytes, and then adds this.
    /// </summary>
    public static uint ShareOf(uint share, int first, int second) => Append(share, Pair(first, second));

    private static long Pair(int first, int second) => (uint)first | ((long)second << 32);

    private static uint Append(uint state, long value)
    {
        var t = sliceTables;
        var low = state ^ (uint)value;
        var high = (uint)((ulong)value >> 32);
        return t[7 * 256 + (byte)low]
            ^ t[6 * 256 + (byte)(low >> 8)]
            ^ t[5 * 256 + (byte)(low >> 16)]
            ^ t[4 * 256 + (byte)(low >> 24)]
            ^ t[3 * 256 + (byte)high]
            ^ t[2 * 256 + (byte)(high >> 8)]
            ^ t[1 * 256 + (byte)(high >> 16)]
            ^ t[(byte)(high >> 24)];
    }

    public static uint EndComputehash() => ~selfHash;

    private static uint[] BuildTables()
    {
        var tables = new uint[8 * 256];
        for (var i = 0u; i < 256; i++)
        {
            var entry = i;
            for (var bit = 0; bit < 8; bit++)
            {
                entry = (entry & 1) == 1 ? (entry >> 1) ^ DefaultPolynomial : entry >> 1;
            }

            tables[i] = entry;
        }
        for (var i = 256; i < tables.Length; i++)
        {
            var before = tables[i - 256];
            tables[i] = (before >> 8) ^ tables[(byte)before];
        }
        return tables;
    }

    /// <summary>How appending a block of a fixed length moves the hash before it: four lookups in place of one a byte.</summary>
    public sealed class BlockShift
    {
        private readonly uint[] mTables = new uint[4 * 256];

        /// <param name="length">The block's bytes, a whole number of 64-bit integers.</param>
        public BlockShift(int length)
        {
            if (length < 0 || length % sizeof(long) != 0)
            {
                throw new ArgumentOutOfRangeException(nameof(length), length, "A block is a whole number of longs.");
            }

            Length = length;

            // The move is linear: the image of each bit, then of each byte value in each place.
            Span<uint> bits = stackalloc uint[32];
            for (var bit = 0; bit < bits.Length; bit++)
            {
                var state = 1u << bit;
                for (var i = 0; i < length; i += sizeof(long))
                {
                    state = Append(state, 0);
                }

                bits[bit] = state;
            }
            for (var place = 0; place < 4; place++)
            {
                for (var value = 1; value < 256; value++)
                {
                    var image = 0u;
                    for (var bit = 0; bit < 8; bit++)
                    {
                        if ((value & (1 << bit)) != 0)
                        {
                            image ^= bits[place * 8 + bit];
                        }
                    }

                    mTables[place * 256 + value] = image;
                }
            }
        }

        public int Length { get; }

        public uint Apply(uint state) =>
            mTables[(byte)state]
            ^ mTables[256 + (byte)(state >> 8)]
            ^ mTables[2 * 256 + (byte)(state >> 16)]
            ^ mTables[3 * 256 + (byte)(state >> 24)];
    }
}
