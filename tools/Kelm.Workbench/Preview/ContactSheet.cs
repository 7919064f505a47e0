/*
 * Collects rows of pictures and composes them into one PNG. AddRow only stores a row; Save
 * measures all rows to size the surface, then draws them from top to bottom, each with its label
 * above its pictures. Save needs at least one row, and a picture in each, because the sizes are
 * taken with Max.
 */
using Kelm.Engine;
using SkiaSharp;

namespace Kelm.Workbench;

/// <summary>Pictures laid out in labelled rows.</summary>
internal sealed class ContactSheet
{
    private const int LabelHeight = 20;
    private readonly List<(string Label, int Shrink, List<Texture> Pictures)> mRows = [];

    /// <param name="shrink">The pictures are drawn this many times smaller, which smooths their edges.</param>
    public ContactSheet AddRow(string label, int shrink, IEnumerable<Texture> pictures)
    {
        // The spread runs the sequence here, so a lazy one that renders while it is enumerated
        // does its work inside this call, not in Save.
        mRows.Add((label, shrink, [.. pictures]));
        return this;
    }

    public void Save(string file)
    {
        // A picture 320 high at shrink 2 takes 160, and its row 180 with the label.
        var heights = mRows.ConvertAll(row => LabelHeight + row.Pictures.Max(picture => picture.Height) / row.Shrink);
        using var surface = SKSurface.Create(
            new SKImageInfo(mRows.Max(row => row.Pictures.Sum(picture => picture.Width / row.Shrink)), heights.Sum())
        );
        using var font = new SKFont(SKTypeface.Default, 14);
        using var ink = new SKPaint { Color = SKColors.White, IsAntialias = true };
        surface.Canvas.Clear(new(0xFF141B33));
        var top = 0;
        foreach (var ((label, shrink, pictures), height) in mRows.Zip(heights))
        {
            surface.Canvas.DrawText(label, 4, top + font.Size, SKTextAlign.Left, font, ink);
            var left = 0;
            foreach (var picture in pictures)
            {
                // Opaque makes Skia ignore the alpha bytes, so the sheet's background can't show
                // through a picture.
                using var image = SKImage.FromPixelCopy(
                    new(picture.Width, picture.Height, SKColorType.Rgba8888, SKAlphaType.Opaque),
                    picture.Pixels
                );
                surface.Canvas.DrawImage(
                    image,
                    SKRect.Create(left, top + LabelHeight, picture.Width / shrink, picture.Height / shrink),
                    new SKSamplingOptions(SKFilterMode.Linear)
                );
                left += picture.Width / shrink;
            }
            top += height;
        }
        using var sheet = surface.Snapshot();
        using var png = sheet.Encode();
        File.WriteAllBytes(file, png.ToArray());
    }
}
