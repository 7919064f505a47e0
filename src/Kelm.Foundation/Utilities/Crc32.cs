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
    public static void AppendHash(int first, int second) => AppendHash((uint)first | ((long)second << 32));

    public static void AppendHash(long value)
    {
        var t = sliceTables;
        var low = selfHash ^ (uint)value;
        var high = (uint)((ulong)value >> 32);
        selfHash =
            t[7 * 256 + (byte)low]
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
}
