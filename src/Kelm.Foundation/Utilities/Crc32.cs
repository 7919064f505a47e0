namespace Kelm.Common;

/// <summary>The frame hash: a running standard CRC-32 over little-endian integers. Battle thread only.</summary>
public static class Crc32
{
    public const uint DefaultPolynomial = 0xEDB88320;

    private const uint DefaultSeed = 0xFFFFFFFF;

    private static readonly uint[] defaultTable = BuildTable();
    private static uint selfHash;

    public static void StartComputeHash() => selfHash = DefaultSeed;

    public static void AppendHash(int value) => Append(value, sizeof(int));

    public static void AppendHash(long value) => Append(value, sizeof(long));

    public static uint EndComputehash() => ~selfHash;

    private static void Append(long value, int byteCount)
    {
        var hash = selfHash;
        for (var i = 0; i < byteCount; i++, value >>= 8)
            hash = defaultTable[(byte)(hash ^ value)] ^ (hash >> 8);
        selfHash = hash;
    }

    private static uint[] BuildTable()
    {
        var table = new uint[256];
        for (var i = 0u; i < table.Length; i++)
        {
            var entry = i;
            for (var bit = 0; bit < 8; bit++)
                entry = (entry & 1) == 1 ? (entry >> 1) ^ DefaultPolynomial : entry >> 1;
            table[i] = entry;
        }
        return table;
    }
}
