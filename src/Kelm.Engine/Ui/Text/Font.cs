/*
 * Finds the glyph for a code point, along with the face that has it and its width as a fraction of
 * the font size. Find looks in the cache, then in the font's own face, then in the fallbacks.
 * Built-in fonts are loaded from embedded resources once per weight and shared; FromBytes makes a
 * new font on each call.
 */
using System.Collections.Concurrent;
using SkiaSharp;

namespace Kelm.Engine;

/// <summary>A typeface. Characters that it lacks are borrowed from whichever system font has them.</summary>
public sealed class Font
{
    private const float MeasuringSize = 256;

    private static readonly ConcurrentDictionary<FontWeight, Font> BuiltInFonts = new();

    private readonly SKFont mFace;
    private readonly List<SKFont> mFallbacks = [];
    private readonly Dictionary<int, Glyph> mGlyphs = [];

    private Font(SKTypeface typeface) => mFace = CreateFace(typeface);

    public static Font BuiltIn(FontWeight weight = FontWeight.SemiBold) => BuiltInFonts.GetOrAdd(weight, LoadBuiltIn);

    /// <summary>Reads a TrueType or OpenType file; null when the bytes are neither.</summary>
    public static Font? FromBytes(ReadOnlySpan<byte> bytes)
    {
        using var data = SKData.CreateCopy(bytes);
        return SKTypeface.FromData(data) is { GlyphCount: > 0 } typeface ? new Font(typeface) : null;
    }

    internal Glyph Find(int codePoint)
    {
        if (mGlyphs.TryGetValue(codePoint, out var glyph))
        {
            return glyph;
        }

        // When no font has the character, the own face is used after all and supplies its
        // missing-glyph shape. That result is cached too, so the system is not asked again.
        var face = mFace.ContainsGlyph(codePoint) ? mFace : FindFallback(codePoint) ?? mFace;
        var id = face.GetGlyph(codePoint);
        // The size of a face can be changed, so it is set again before measuring. An advance of
        // 128 at size 256 is stored as 0.5.
        face.Size = MeasuringSize;
        return mGlyphs[codePoint] = new Glyph(face, id, face.MeasureText([id]) / MeasuringSize);
    }

    private static Font LoadBuiltIn(FontWeight weight)
    {
        using var stream = typeof(Font).Assembly.GetManifestResourceStream($"OpenSans-{weight}.ttf");
        using var data = SKData.Create(stream ?? throw new ArgumentOutOfRangeException(nameof(weight)));
        return new Font(SKTypeface.FromData(data));
    }

    // Unhinted, so that a text measures the same at every window size.
    private static SKFont CreateFace(SKTypeface typeface) =>
        new(typeface, MeasuringSize)
        {
            Hinting = SKFontHinting.None,
            LinearMetrics = true,
            Subpixel = true,
            Edging = SKFontEdging.Antialias,
        };

    private SKFont? FindFallback(int codePoint)
    {
        // Faces borrowed earlier are tried first, which saves a system lookup and a duplicate face
        // for characters of the same script.
        foreach (var known in mFallbacks)
        {
            if (known.ContainsGlyph(codePoint))
            {
                return known;
            }
        }

        if (SKFontManager.Default.MatchCharacter(null, mFace.Typeface.FontStyle, null, codePoint) is not { } typeface)
        {
            return null;
        }

        mFallbacks.Add(CreateFace(typeface));
        return mFallbacks[^1];
    }
}
