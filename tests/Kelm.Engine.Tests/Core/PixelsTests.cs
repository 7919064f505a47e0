/*
 * Holds Pixels.Premultiply and Pixels.Halve to plain arithmetic, byte for byte. The test fills a
 * picture, premultiplies it, then halves it down to a single pixel, and compares each result with
 * what the two ByHand methods work out channel by channel. Each level is made from the checked one
 * before it.
 */
namespace Kelm.Engine.Tests;

public sealed class PixelsTests
{
    // Sides of one pixel, odd sides, and widths on either side of the pixels that are worked on together.
    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 9)]
    [InlineData(9, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 5)]
    [InlineData(7, 4)]
    [InlineData(8, 3)]
    [InlineData(9, 9)]
    [InlineData(17, 6)]
    [InlineData(33, 2)]
    [InlineData(2, 33)]
    public void Every_level_of_a_picture_is_premultiplied_and_halved_pixel_by_pixel_as_the_arithmetic_says(
        int width,
        int height
    )
    {
        var pixels = new byte[width * height * 4];
        new Random(width * 100 + height).NextBytes(pixels);
        // Every alpha at either end, and every colour at either end, among the random ones.
        for (var (i, corner) = (0, 0); i + 4 <= pixels.Length && corner < 4; i += 4, corner++)
        {
            (pixels[i], pixels[i + 3]) = ((byte)(corner % 2 * 255), (byte)(corner / 2 * 255));
        }

        var premultiplied = new byte[pixels.Length];
        Pixels.Premultiply(pixels, premultiplied);
        Assert.Equal(PremultipliedByHand(pixels), premultiplied);
        // In place, with one buffer as source and target; the levels below start from this result.
        Pixels.Premultiply(pixels, pixels);
        Assert.Equal(premultiplied, pixels);

        var (level, size) = (pixels, (Width: width, Height: height));
        while (size is not (1, 1))
        {
            // Odd sides round down and a side of 1 stays: 7 by 4 goes to 3 by 2, then 1 by 1.
            var smaller = (Width: Math.Max(size.Width / 2, 1), Height: Math.Max(size.Height / 2, 1));
            var halved = new byte[smaller.Width * smaller.Height * 4];
            Pixels.Halve(level, size, halved, smaller);
            Assert.Equal(HalvedByHand(level, size, smaller), halved);
            (level, size) = (halved, smaller);
        }
    }

    /// <summary>
    /// With four bytes to a pixel, i | 3 is the index of its alpha: 5 gives 7. Alpha itself is
    /// kept.
    /// </summary>
    private static byte[] PremultipliedByHand(byte[] pixels) =>
        [.. pixels.Select((value, i) => i % 4 == 3 ? value : (byte)Math.Round(value * pixels[i | 3] / 255.0))];

    private static byte[] HalvedByHand(byte[] pixels, (int Width, int Height) from, (int Width, int Height) to)
    {
        var halved = new byte[to.Width * to.Height * 4];
        for (var y = 0; y < to.Height; y++)
        {
            for (var x = 0; x < to.Width; x++)
            {
                // A height of 1 has no second row to average; of a larger odd height the last row
                // is left out.
                var rows = from.Height > 1 ? new[] { y * 2, y * 2 + 1 } : [y];
                var columns = from.Width > 1 ? new[] { x * 2, x * 2 + 1 } : [x];
                for (var channel = 0; channel < 4; channel++)
                {
                    var values = rows.SelectMany(row =>
                        columns.Select(column => pixels[(row * from.Width + column) * 4 + channel])
                    );
                    // Halves go up: 2 and 3 average 2.5 and give 3, where the default rounding
                    // would give 2.
                    halved[(y * to.Width + x) * 4 + channel] = (byte)
                        Math.Round(values.Average(v => (double)v), MidpointRounding.AwayFromZero);
                }
            }
        }
        return halved;
    }
}
