namespace Kelm.Engine;

internal sealed partial class UiPainter
{
    // Anything larger is drawn at this many pixels and magnified.
    private const float MaxRasterSize = 200;

    public void Solid(Rect area)
    {
        if (mMaterial is { Shader.Kind: not (ShaderKind.Ui or ShaderKind.UiGrey) } or { MainTexture: not null })
        {
            Quad(null, area, Rect.Unit);
        }
        else
        {
            Quad(UiAtlas.Shared.Texture, area, UiAtlas.Shared.White);
        }
    }

    /// <summary>Rounds a length to whole device pixels, and to no less than one.</summary>
    public float Snap(float length) =>
        mIsAligned && length > 0 ? Math.Max(MathF.Round(length * mRasterScale), 1) / mRasterScale : length;

    public Rect Snap(Rect area)
    {
        if (!mIsAligned)
        {
            return area;
        }

        var size = new Vector2(Snap(area.Width), Snap(area.Height));
        var min = area.Center - size / 2;
        var pixel = mMap.Map(min);
        return new Rect(min + (new Vector2(RoundUp(pixel.X), RoundUp(pixel.Y)) - pixel) / mRasterScale, size);
    }

    /// <summary>Draws one layer of a rounded panel; <paramref name="width"/> is that of its ring, edge or blur.</summary>
    public void Rounded(CornerKind kind, Rect area, float radius, float width, bool withCenter)
    {
        if (!(area.Width > 0 && area.Height > 0))
        {
            return;
        }

        var scale = Math.Min(mRasterScale, MaxRasterSize / Math.Max(radius + width, 1));
        var shape = new CornerShape(
            kind,
            Math.Max((int)(radius * scale + 0.01f), 0),
            width > 0 ? Math.Max((int)MathF.Round(width * scale), 1) : 0
        );
        var corner = UiAtlas.Shared.GetCorner(shape);
        if (corner.IsEmpty)
        {
            return;
        }

        // A panel smaller than two corners shows only the outer part of each.
        var margin = Vector2.One * (shape.Margin / scale);
        var outer = Rect.FromMinMax(area.Min - margin, area.Max + margin);
        var reach = Vector2.Min(Vector2.One * (shape.Reach / scale), outer.Size / 2);
        var (edge, inner) = (corner.UvAt(0, 0), corner.UvAt(reach.X * scale, reach.Y * scale));
        ReadOnlySpan<float> x = [outer.X, outer.X + reach.X, outer.XMax - reach.X, outer.XMax];
        ReadOnlySpan<float> y = [outer.Y, outer.Y + reach.Y, outer.YMax - reach.Y, outer.YMax];
        ReadOnlySpan<float> u = [edge.X, inner.X, inner.X, edge.X];
        ReadOnlySpan<float> v = [edge.Y, inner.Y, inner.Y, edge.Y];
        var firstRow = kind == CornerKind.TopEdge ? 2 : 0;
        Slices(UiAtlas.Shared.Texture, x, y[firstRow..], u, v[firstRow..], withCenter);
    }

    /// <summary>Draws a glyph with its pen at a point of the baseline, thickened by <paramref name="outline"/>.</summary>
    public void Glyph(Glyph glyph, Vector2 pen, float size, float outline)
    {
        var pixel = mMap.Map(pen);
        var reach = (size + outline) * mRasterScale * 2;
        if (!new Rect(pixel.X - reach, pixel.Y - reach, reach * 2, reach * 2).Overlaps(mState.Clip))
        {
            return;
        }

        var phase = 0;
        if (mIsAligned)
        {
            var steps = RoundUp(pixel.X * UiAtlas.GlyphPhases);
            var snapped = new Vector2(MathF.Floor(steps / UiAtlas.GlyphPhases), RoundUp(pixel.Y));
            phase = (int)(steps - snapped.X * UiAtlas.GlyphPhases);
            pen += (snapped - pixel) / mRasterScale;
        }

        var scale = Math.Min(mRasterScale, MaxRasterSize / size);
        var (box, uv) = UiAtlas.Shared.GetGlyph(glyph, size * scale, outline * scale, phase);
        Quad(UiAtlas.Shared.Texture, new Rect(pen + box.Min / scale, box.Size / scale), uv);
    }

    // Halves are common, and must all go the same way in spite of rounding errors.
    private static float RoundUp(float value) => MathF.Floor(value + 0.51f);
}
