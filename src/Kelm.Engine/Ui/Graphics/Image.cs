/*
 * Paint settles the area first, shrunk to the sprite's proportions when asked, lays the outline
 * under the picture, and then picks one of three routes. A full or unfilled image goes straight to
 * PaintShape, a radial fill goes through PaintSectors, and a straight fill through PaintPart. Both
 * fill routes end in PaintShape, which chooses between a plain rectangle, nine slices and a
 * stretched quad. Subclasses can replace PaintShape and PaintPart while keeping this order.
 * Setters pass through Restyle, so that a real change is counted in Style.
 */
namespace Kelm.Engine;

/// <summary>Draws a sprite, or a plain rectangle when it has none.</summary>
public class Image : Graphic
{
    public Sprite? Sprite
    {
        get;
        set => Restyle(ref field, value);
    }
    public ImageType Type
    {
        get;
        set => Restyle(ref field, value);
    }
    public FillMethod FillMethod
    {
        get;
        set => Restyle(ref field, value);
    }

    /// <summary>Fills from the right, from the top, or anticlockwise.</summary>
    public bool FillReversed
    {
        get;
        set => Restyle(ref field, value);
    }

    /// <summary>
    /// Held to 0..1. The comparison is false for NaN, so that becomes 0 as well.
    /// </summary>
    public float FillAmount
    {
        get;
        set => Restyle(ref field, value > 0 ? Math.Min(value, 1) : 0);
    } = 1;

    /// <summary>Keeps the sprite's proportions, centred in the rectangle.</summary>
    public bool PreserveAspect
    {
        get;
        set => Restyle(ref field, value);
    }

    /// <summary>Draws nothing while there is no sprite: for pictures that code supplies later.</summary>
    public bool HideWhenEmpty
    {
        get;
        set => Restyle(ref field, value);
    }

    /// <summary>The width of a dark rim round a simple sprite, to match outlined text.</summary>
    public float Outline
    {
        get;
        set => Restyle(ref field, value);
    }
    public Color OutlineColor
    {
        get;
        set => Restyle(ref field, value);
    } = Color.FromRgb(0x141B33);

    /// <summary>Gives the rectangle the size of the sprite.</summary>
    public void SetNativeSize()
    {
        if (Sprite is null)
        {
            return;
        }

        RectTransform.SetSize(Axis.Horizontal, Sprite.NativeSize.X);
        RectTransform.SetSize(Axis.Vertical, Sprite.NativeSize.Y);
    }

    /// <summary>
    /// Holds only as long as whatever Paint reads is counted by Restyle, comes from the rectangle
    /// or is given by the painter. A new property that skips Restyle would leave an old memo on
    /// screen. Subclasses inherit this promise.
    /// </summary>
    internal override bool FollowsStyle => true;

    internal override void Paint(UiPainter painter)
    {
        var area = GetArea();
        if (Outline > 0 && Type == ImageType.Simple && Sprite is not null)
        {
            PaintOutline(painter, Sprite, area);
        }

        // An amount of 1 needs no mask, and an amount of 0 matches no branch, so only an outline
        // could be drawn, and that needs a Simple image.
        if (Type != ImageType.Filled || FillAmount >= 1)
        {
            PaintShape(painter, area);
        }
        else if (FillAmount > 0 && FillMethod == FillMethod.Radial)
        {
            PaintSectors(painter, area);
        }
        else if (FillAmount > 0)
        {
            PaintPart(painter, area, GetFilledPart(area));
        }
    }

    private protected virtual void PaintShape(UiPainter painter, Rect area)
    {
        painter.SetColor(Color);
        if (Sprite is null)
        {
            if (!HideWhenEmpty)
            {
                painter.Solid(area);
            }
        }
        else if (Type == ImageType.Sliced)
        {
            PaintSlices(painter, Sprite, area);
        }
        else
        {
            painter.Quad(Sprite.Texture, area, Sprite.Uv);
        }
    }

    /// <summary>
    /// The shape is laid out over the whole area and masked to the part, so the picture is
    /// uncovered as the amount grows and not squashed.
    /// </summary>
    private protected virtual void PaintPart(UiPainter painter, Rect area, Rect part)
    {
        painter.Mask(HalfPlane.Left(part), HalfPlane.Right(part), HalfPlane.Bottom(part), HalfPlane.Top(part));
        PaintShape(painter, area);
    }

    private static void PaintSlices(UiPainter painter, Sprite sprite, Rect area)
    {
        var (border, uv, size) = (sprite.Border / sprite.PixelsPerUnit, sprite.Uv, sprite.NativeSize);
        // Borders too big for the area shrink together, so the inner lines meet but never cross:
        // borders of 20 and 20 in a width of 30 give 0.75, or 15 each. The floor of 1 avoids
        // dividing by zero.
        var squeeze = Math.Min(
            1,
            Math.Min(area.Width / Math.Max(border.X + border.Z, 1), area.Height / Math.Max(border.Y + border.W, 1))
        );
        ReadOnlySpan<float> x = [area.X, area.X + border.X * squeeze, area.XMax - border.Z * squeeze, area.XMax];
        ReadOnlySpan<float> y = [area.Y, area.Y + border.Y * squeeze, area.YMax - border.W * squeeze, area.YMax];
        ReadOnlySpan<float> u =
        [
            uv.X,
            uv.X + uv.Width * border.X / size.X,
            uv.XMax - uv.Width * border.Z / size.X,
            uv.XMax,
        ];
        ReadOnlySpan<float> v =
        [
            uv.Y,
            uv.Y + uv.Height * border.Y / size.Y,
            uv.YMax - uv.Height * border.W / size.Y,
            uv.YMax,
        ];
        painter.Slices(sprite.Texture, x, y, u, v, withCenter: true);
    }

    private void PaintOutline(UiPainter painter, Sprite sprite, Rect area)
    {
        const int copies = 8;
        // The rim fades with the image, since its opacity is multiplied by the image's own.
        painter.SetColor(OutlineColor.WithAlpha(OutlineColor.A * Color.A));
        for (var i = 0; i < copies; i++)
        {
            var (sin, cos) = MathF.SinCos(MathF.Tau * i / copies);
            painter.Quad(sprite.Texture, new Rect(area.Min + new Vector2(cos, sin) * Outline, area.Size), sprite.Uv);
        }
    }

    private Rect GetArea()
    {
        var area = RectTransform.Rect;
        if (!PreserveAspect || Sprite is null)
        {
            return area;
        }

        // The smaller ratio makes both sides fit: a 200 by 100 sprite in a 100 by 100 area becomes
        // 100 by 50.
        var size = Sprite.NativeSize * Math.Min(area.Width / Sprite.NativeSize.X, area.Height / Sprite.NativeSize.Y);
        return new Rect(area.Center.X - size.X / 2, area.Center.Y - size.Y / 2, size.X, size.Y);
    }

    private Rect GetFilledPart(Rect area)
    {
        // Reversed, the gap comes first: 0.3 of a width of 200 starts at 140 and is 60 wide.
        var skipped = FillReversed ? 1 - FillAmount : 0;
        return FillMethod == FillMethod.Horizontal
            ? new Rect(area.X + area.Width * skipped, area.Y, area.Width * FillAmount, area.Height)
            : new Rect(area.X, area.Y + area.Height * skipped, area.Width, area.Height * FillAmount);
    }

    // A mask is convex, so more than half a turn takes two.
    private void PaintSectors(UiPainter painter, Rect area)
    {
        var start = FillReversed ? MathF.Tau * (1 - FillAmount) : 0;
        var end = FillReversed ? MathF.Tau : MathF.Tau * FillAmount;
        for (var from = start; from < end; from += MathF.PI)
        {
            var to = Math.Min(from + MathF.PI, end);
            // Turning the end by half a turn keeps the side before it. An amount of 0.75 takes two
            // passes, 0 to pi and pi to 1.5 pi.
            painter.Mask(HalfPlane.ClockwiseOf(area.Center, from), HalfPlane.ClockwiseOf(area.Center, to + MathF.PI));
            PaintShape(painter, area);
        }
    }
}
