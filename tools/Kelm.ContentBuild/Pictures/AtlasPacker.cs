/*
 * Stores a folder's pictures as assets, either each with its own PNG or as a rectangle on a shared
 * page. Add splits them by size and StandsAlone, then sorts the small ones into a queue that
 * FillPage empties page by page. FillPage tries several widths through Place and keeps the best
 * layout, and AddPage draws it and registers the page along with an entry for each picture on it.
 * Positions count from the top left in pixels until AddPage turns them into rectangles measured
 * from the bottom.
 */
using System.Runtime.InteropServices;
using Kelm.Engine;
using SkiaSharp;

namespace Kelm.ContentBuild;

/// <summary>Packs one folder's pictures into atlas pages, so that the UI draws them in one batch.</summary>
public static class AtlasPacker
{
    public const int PageSize = 2048;

    private const int LargestPacked = 512;
    private const int Padding = 2;

    /// <summary>How much narrower each page tried is than the one before.</summary>
    private const int WidthStep = 64;

    public static void Add(BuildContext context, string folder, IEnumerable<Picture> pictures)
    {
        var packable = pictures.ToLookup(picture =>
            !picture.StandsAlone && Math.Max(picture.Width, picture.Height) <= LargestPacked
        );
        foreach (var picture in packable[false])
        {
            context.Guard(() => AddAlone(context, picture));
        }

        // Tall pictures first makes for even rows. The ordinal path settles ties, so that pages do
        // not depend on the order in which parallel drawing delivered the pictures.
        var waiting = new Queue<Picture>(
            packable[true]
                .OrderByDescending(picture => picture.Height)
                .ThenBy(picture => picture.Path, StringComparer.Ordinal)
        );
        // Ends because each page takes at least one picture: the largest side of 512 plus padding
        // is 516, well within 2048.
        for (var page = 0; waiting.Count > 0; page++)
        {
            AddPage(context, $"{folder}/page_{page}{PictureFile.AtlasExtension}", FillPage(waiting));
        }
    }

    public static void AddAlone(BuildContext context, Picture picture)
    {
        var png = Encode(picture.Pixels, picture.Width, picture.Height);
        context.Assets.Add(
            picture.Path,
            PictureFile.Write(
                "",
                new(0, 0, picture.Width, picture.Height),
                picture.Border,
                picture.PixelsPerUnit,
                picture.Repeats,
                png
            ),
            picture.At
        );
    }

    /// <summary>
    /// Takes as many of the waiting pictures as one page holds, in their order, on the page of least area among those
    /// that hold that many: a page as wide as the widest row would leave much of itself empty under shorter pictures.
    /// </summary>
    private static List<(Picture Picture, int X, int Y)> FillPage(Queue<Picture> waiting)
    {
        // More pictures always win, and area decides only between equal counts. With a widest
        // picture of 512, the widths tried are 2048, 1984 and so on down to 576, which is 24
        // layouts.
        var (best, bestArea) = (new List<(Picture, int, int)>(), long.MaxValue);
        var widest = waiting.Max(picture => picture.Width) + 2 * Padding;
        // Narrower than the widest picture is never tried, so the first one fits across and Max
        // below has something to work on.
        for (var columns = PageSize; columns >= widest; columns -= WidthStep)
        {
            var placed = Place(waiting, columns);
            var area =
                (long)placed.Max(place => place.X + place.Picture.Width)
                * placed.Max(place => place.Y + place.Picture.Height);
            if (placed.Count > best.Count || (placed.Count == best.Count && area < bestArea))
            {
                (best, bestArea) = (placed, area);
            }
        }
        // Removing by count is right only because Place takes pictures from the front of the queue
        // without skipping any.
        for (var i = 0; i < best.Count; i++)
        {
            waiting.Dequeue();
        }
        return best;
    }

    private static List<(Picture Picture, int X, int Y)> Place(IEnumerable<Picture> pictures, int columns)
    {
        var room = new AtlasSkyline(columns, PageSize);
        var placed = new List<(Picture, int, int)>();
        foreach (var picture in pictures)
        {
            if (room.Place(picture.Width + 2 * Padding, picture.Height + 2 * Padding) is not { } corner)
            {
                // Stops at the first picture without room, even if a later one would fit, to keep
                // what is placed a prefix of the queue.
                break;
            }
            // The skyline reserves the padded box, while the stored corner is that of the picture
            // inside it.
            placed.Add((picture, corner.X + Padding, corner.Y + Padding));
        }
        return placed;
    }

    private static void AddPage(BuildContext context, string path, List<(Picture Picture, int X, int Y)> placed)
    {
        // The page shrinks to what was placed, plus the padding on the far sides; the near sides
        // have theirs in X and Y.
        var width = placed.Max(place => place.X + place.Picture.Width) + Padding;
        var height = placed.Max(place => place.Y + place.Picture.Height) + Padding;
        var pixels = new byte[width * height * sizeof(uint)];
        foreach (var (picture, x, y) in placed)
        {
            CopyWithPadding(picture, MemoryMarshal.Cast<byte, uint>(pixels.AsSpan()), width, x, y);
            // Flips Y: on a page 100 high, a picture 30 high at y = 2 from the top gets 68 from
            // the bottom.
            var rect = new Rect(x, height - y - picture.Height, picture.Width, picture.Height);
            context.Guard(() =>
                context.Assets.Add(
                    picture.Path,
                    PictureFile.Write(path, rect, picture.Border, picture.PixelsPerUnit, false, []),
                    picture.At,
                    [new(path, picture.At)]
                )
            );
        }
        context.Assets.Add(path, Encode(pixels, width, height), placed[0].Picture.At);
    }

    // The padding repeats the picture's edge, so that filtering never reaches a neighbour.
    private static void CopyWithPadding(Picture picture, Span<uint> page, int pageWidth, int left, int top)
    {
        var source = MemoryMarshal.Cast<byte, uint>(picture.Pixels.AsSpan());
        for (var y = -Padding; y < picture.Height + Padding; y++)
        {
            for (var x = -Padding; x < picture.Width + Padding; x++)
            {
                // Clamping picks the nearest edge pixel: for a width of 10, columns -2 and -1 read
                // column 0, and 10 and 11 read column 9.
                page[(top + y) * pageWidth + left + x] = source[
                    Math.Clamp(y, 0, picture.Height - 1) * picture.Width + Math.Clamp(x, 0, picture.Width - 1)
                ];
            }
        }
    }

    private static byte[] Encode(byte[] pixels, int width, int height)
    {
        using var bitmap = new SKBitmap(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        pixels.CopyTo(bitmap.GetPixelSpan());
        using var pixmap = bitmap.PeekPixels();
        // The lowest compression level and a single filter trade file size for speed; PNG stays
        // lossless either way.
        using var png = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.Sub, zLibLevel: 1));
        return png?.ToArray() ?? throw new InvalidOperationException("The PNG encoder failed.");
    }
}
