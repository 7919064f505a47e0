using System.IO.Compression;

namespace Kelm.Foundation.Tests;

public sealed class RandomAndHashTests
{
    private const int ReferenceSeed = 5489;

    [Fact]
    public void The_generator_gives_the_published_sequence()
    {
        var random = FPRandom.New(ReferenceSeed);
        var outputs = Enumerable.Range(0, 10000).Select(_ => random.genrand_int32()).ToArray();
        Assert.Equal([3499211612, 581869302, 3890346734], outputs[..3]);
        Assert.Equal(4123659995, outputs[^1]);
    }

    [Fact]
    public void Ranges_include_both_bounds_and_equal_bounds_draw_nothing()
    {
        var random = FPRandom.New(ReferenceSeed);
        Assert.Equal(4, random.Next(4, 4));
        Assert.Equal(FP._0_50, random.Next(0.5f, 0.5f));
        Assert.Equal([5, 4, 2, 3, 3], Enumerable.Range(0, 5).Select(_ => random.Next(6, 1)));
        Assert.Equal(41287, FPRandom.New(ReferenceSeed).Next(-1f, 1f).RawValue);
    }

    [Fact]
    public void The_frame_hash_is_the_CRC_that_a_gzip_trailer_holds()
    {
        var stream = new MemoryStream();
        Crc32.StartComputeHash();
        using (var writer = new BinaryWriter(new GZipStream(stream, CompressionLevel.Fastest)))
        {
            // Edge values, then enough others that every byte of every table is met.
            var random = FPRandom.New(ReferenceSeed);
            int[] edges = [1, -1, 1684234849, int.MinValue];
            foreach (var value in edges.Concat(Enumerable.Range(0, 4000).Select(_ => (int)random.genrand_int32())))
            {
                writer.Write(value);
                writer.Write(value * 77777L);
                writer.Write(~value);
                writer.Write(value >> 3);
                Crc32.AppendHash(value);
                Crc32.AppendHash(value * 77777L);
                Crc32.AppendHash(~value, value >> 3);
            }
        }
        Assert.Equal(BitConverter.ToUInt32(stream.ToArray().AsSpan()[^8..]), Crc32.EndComputehash());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(38)]
    [InlineData(1000)]
    public void A_block_appended_by_its_share_hashes_as_its_integers_appended_in_turn(int pairs)
    {
        var random = FPRandom.New(ReferenceSeed);
        var block = Enumerable
            .Range(0, pairs)
            .Select(_ => ((int)random.genrand_int32(), (int)random.genrand_int32()))
            .ToArray();
        var (share, shift) = (0u, new Crc32.BlockShift(pairs * 2 * sizeof(int)));
        foreach (var (first, second) in block)
        {
            share = Crc32.ShareOf(share, first, second);
        }

        foreach (var before in new[] { 0, -1, 1684234849, (int)random.genrand_int32() })
        {
            Crc32.StartComputeHash();
            Crc32.AppendHash(before);
            foreach (var (first, second) in block)
            {
                Crc32.AppendHash(first, second);
            }
            Crc32.AppendHash(before);
            var expected = Crc32.EndComputehash();

            Crc32.StartComputeHash();
            Crc32.AppendHash(before);
            Crc32.AppendBlock(shift, share);
            Crc32.AppendHash(before);
            Assert.Equal(expected, Crc32.EndComputehash());
        }
    }
}
