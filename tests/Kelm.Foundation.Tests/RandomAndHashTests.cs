/*
 * Checks the random generator and the hashes against published values or the platform's own
 * implementations, so that a change in any result shows. Seeds are fixed, so each run of the
 * comparisons meets the same data. Crc32 keeps one running hash between calls: StartComputeHash
 * begins it, the Append calls extend it and EndComputehash gives the result, so two computations
 * must not be mixed. SystemRandom has no expected output, and is tested by length, distinctness
 * and the share of bits set.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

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
        // The generator's state is 624 words, so output 10,000 comes only after it has been
        // renewed many times; the first three alone would not test that step.
        Assert.Equal(4123659995, outputs[^1]);
    }

    [Fact]
    public void Ranges_include_both_bounds_and_equal_bounds_draw_nothing()
    {
        var random = FPRandom.New(ReferenceSeed);
        // Had either call with equal bounds drawn a number, the sequence expected two lines below
        // would shift. That sequence also shows that bounds may come in reverse, as 6 and 1.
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
        // The trailer is written when the gzip stream closes, so the writer must be disposed
        // before the bytes are read. Each value adds 4 + 8 + 4 + 4 = 20 bytes, low byte first.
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
                // The call with two integers must equal two calls in the same order, as the writer
                // above wrote them.
                Crc32.AppendHash(~value, value >> 3);
            }
        }
        // The last eight bytes are the checksum and then the length, four bytes each, and ToUInt32
        // reads the first four.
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
        // The share starts from zero and knows nothing of what precedes the block, while the shift
        // knows only its size in bytes: 38 pairs make 304. Both are worked out once and must hold
        // for each of the four beginnings below.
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
            // Another value after the block shows that the running hash can be carried on from
            // there, not just read.
            Crc32.AppendHash(before);
            var expected = Crc32.EndComputehash();

            Crc32.StartComputeHash();
            Crc32.AppendHash(before);
            Crc32.AppendBlock(shift, share);
            Crc32.AppendHash(before);
            Assert.Equal(expected, Crc32.EndComputehash());
        }
    }

    [Theory]
    // The published test suite.
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("a", "0cc175b9c0f1b6a831c399e269772661")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "c3fcd3d76192e4007dfb496cca67e13b")]
    [InlineData(
        "12345678901234567890123456789012345678901234567890123456789012345678901234567890",
        "57edf4a22be3c955ac49da2e2107b67a"
    )]
    public void A_texts_digest_is_the_published_one(string text, string digest) =>
        Assert.Equal(digest, Utils.GetTextMD5(text));

    [Fact]
    public void A_files_digest_is_the_platforms_at_every_length_around_a_block_and_across_reads()
    {
        var random = new Random(ReferenceSeed);
        var path = Path.GetTempFileName();
        try
        {
            // The padding takes one block or two by the length past the last whole block; a file is read in pieces.
            int[] lengths = [55, 56, 57, 63, 64, 65, 119, 120, 128, 1000, 65535, 65536, 65537, 3 << 20];
            // Padding needs one byte and eight for the length: 55 + 1 + 8 is exactly a block of
            // 64, while 56 spills into a second.
            foreach (var length in lengths)
            {
                var bytes = new byte[length];
                random.NextBytes(bytes);
                File.WriteAllBytes(path, bytes);
                var expected = Convert.ToHexStringLower(MD5.HashData(bytes));
                Assert.Equal(expected, Utils.GetMD5(path));
                // Even bytes become ASCII letters and odd ones characters from U+0401 up, which
                // take two bytes in UTF-8; a digest taken over characters, or one byte for each,
                // would differ.
                var text = new string([.. bytes.Take(4096).Select(b => (char)(b % 2 == 0 ? 'a' + b % 26 : 0x400 + b))]);
                Assert.Equal(
                    Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text))),
                    Utils.GetTextMD5(text)
                );
            }
        }
        finally
        {
            File.Delete(path);
        }
        // The file is deleted by now: a missing file gives an empty text, not a throw.
        Assert.Equal("", Utils.GetMD5(path));
    }

    [Fact]
    public void A_keyed_digest_is_the_platforms_for_keys_shorter_and_longer_than_a_block_at_every_length_around_one()
    {
        Assert.Equal(
            "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad",
            Convert.ToHexStringLower(Sha256.HashData("abc"u8))
        );
        var random = new Random(ReferenceSeed);
        int[] lengths = [0, 1, 55, 56, 57, 63, 64, 65, 119, 120, 128, 1000, 65537];
        // HMAC pads a key of up to 64 bytes with zeros and hashes a longer one first, so 63, 64
        // and 65 stand on both sides of that change.
        int[] keyLengths = [0, 20, 32, 63, 64, 65, 131];
        foreach (var length in lengths)
        {
            var data = new byte[length];
            random.NextBytes(data);
            Assert.Equal(SHA256.HashData(data), Sha256.HashData(data));
            foreach (var keyLength in keyLengths)
            {
                var key = new byte[keyLength];
                random.NextBytes(key);
                Assert.Equal(HMACSHA256.HashData(key, data), Sha256.KeyedHashData(key, data));
            }
        }
    }

    [Fact]
    public void Unpredictable_bytes_fill_what_is_asked_and_differ_from_one_draw_to_the_next()
    {
        var draws = Enumerable.Range(0, 64).Select(_ => SystemRandom.GetBytes(32)).ToList();
        Assert.All(draws, draw => Assert.Equal(32, draw.Length));
        // Arrays compare by reference and would all be distinct, so the draws are compared as hex
        // text.
        Assert.Equal(draws.Count, draws.Select(Convert.ToHexString).Distinct().Count());
        // Each bit is set in about half of the draws: 1,024 bits in all, never all of them zero or one.
        var ones = draws.Sum(draw => draw.Sum(b => System.Numerics.BitOperations.PopCount(b)));
        // Of 16,384 bits about 8,192 should be set. The bounds, 6,553 and 9,830, lie some 25
        // standard deviations away, so chance alone won't fail the test.
        Assert.InRange(ones, 64 * 32 * 8 * 4 / 10, 64 * 32 * 8 * 6 / 10);
        Assert.Equal(2 * 1024 * 1024, SystemRandom.GetBytes(2 * 1024 * 1024).Length);

        foreach (var length in (int[])[0, 1, 15, 32])
        {
            // The length counts digits, not bytes, so 15 must work although it ends in half a
            // byte, and 0 must give an empty text.
            Assert.Matches($"^[0-9a-f]{{{length}}}$", SystemRandom.GetHexString(length));
        }
    }

    [Fact]
    public void Two_texts_are_equal_only_when_every_byte_and_the_length_are()
    {
        Assert.True(Sha256.FixedTimeEquals("proof"u8, "proof"u8));
        Assert.True(Sha256.FixedTimeEquals([], []));
        Assert.False(Sha256.FixedTimeEquals("proof"u8, "proog"u8));
        // A prefix of the other text: comparing only the bytes that both have would call them
        // equal.
        Assert.False(Sha256.FixedTimeEquals("proof"u8, "proo"u8));
        Assert.False(Sha256.FixedTimeEquals("proof"u8, "Proof"u8));
    }
}
