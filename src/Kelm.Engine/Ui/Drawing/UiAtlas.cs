using SkiaSharp;

namespace Kelm.Engine;

/// <summary>
/// The one texture that holds glyphs and panel corners, each drawn on first use at the pixel size it is shown in and sent
/// to the GPU, which alone keeps the pixels. When it is full it starts over, and it grows if that happens often. Each
/// scene keeps the size it grew to, so that a battle's numbers and names do not leave the lobby an atlas four times its
/// own.
/// </summary>
internal sealed class UiAtlas
{
    /// <summary>The positions between two pixels at which a glyph is drawn, for even spacing in small text.</summary>
    public const int GlyphPhases = 3;

    private const int FirstSize = 1024;
    private const int MaxSize = 4096;

    /// <summary>
    /// An atlas that runs full sooner than this after it was made, when the one before it did too, grows: its scene needs
    /// more than it holds. Told in seconds, not frames, so that a busy machine's slow frames do not make two fills a few
    /// seconds apart look like one scene that cannot fit, such as a battle's two result pages, which then kept four times
    /// the atlas for good.
    /// </summary>
    /// <remarks>
    /// One quick fill is no such sign. A page that comes in through a few sizes, such as a banner stamped from large to
    /// small, is drawn at each of them for a frame or two, and an atlas made on its way holds them all by the time it
    /// runs full; started over at the same size, it holds what the page draws at rest. Growing there kept the lobby four
    /// times its atlas from the first match found on.
    /// </remarks>
    private const float CalmSeconds = 2;
    private const int SizeSteps = 8;

    private static UiAtlas? mShared;
    private static int sMade;

    /// <summary>The size that each scene that has stood had grown its atlas to by the time it gave way.</summary>
    private static readonly Dictionary<string, int> mSceneSizes = [];
    private static string? mScene;

    /// <summary>The atlas given up this frame: canvases that were drawn before still name it.</summary>
    private static PatchedTexture? mRetired;

    private readonly Dictionary<(SKFont Face, ushort Id, int Size, int Outline, int Phase), Entry> mGlyphs = [];
    private readonly Dictionary<CornerShape, Entry> mCorners = [];
    private readonly AtlasSkyline mRoom;
    private readonly float mBirth = Time.UnscaledSinceStart;
    private readonly int mBirthFrame = Time.FrameCount;

    /// <summary>The frame in which a picture first found no room.</summary>
    private int mFullFrame = -1;

    /// <summary>Whether the atlas before this one ran full sooner than <see cref="CalmSeconds"/> after it was made.</summary>
    private bool mFollowsQuickFill;

    private UiAtlas(int size)
    {
        Texture = new PatchedTexture(size, size) { Name = "ui atlas", IsWhite = true };
        mRoom = new AtlasSkyline(size);
    }

    public static UiAtlas Shared => mShared ??= new UiAtlas(FirstSize);

    public PatchedTexture Texture { get; }

    /// <summary>Tells this atlas from the ones before it, whose glyphs and corners lay elsewhere.</summary>
    public int Generation { get; } = ++sMade;

    /// <summary>Set when a picture found no room; what was drawn since is incomplete.</summary>
    public bool IsFull { get; private set; }

    /// <summary>A spot of solid white.</summary>
    public Rect White => new(GetCorner(new CornerShape(CornerKind.Fill, 0, 0)).UvAt(2.5f, 2.5f), Vector2.Zero);

    public static void Release()
    {
        DestroyRetired();
        mShared?.Texture.Destroy();
        mShared = null;
        mSceneSizes.Clear();
        mScene = null;
    }

    /// <summary>
    /// Starts over at the size that a scene grew its atlas to when it last stood; a scene that has not stood before takes
    /// the atlas as it is. Drawn again, its glyphs and corners are made anew in its first frame.
    /// </summary>
    public static void SceneStands(string scene)
    {
        // The glyphs drawn are kept in the atlas, so the text library's own caches of their outlines and images, which a
        // battle's names and numbers fill by megabytes, serve only glyphs yet to be made: emptied as a scene stands, they
        // fill again with that scene's.
        SKGraphics.PurgeAllCaches();
        var size = Shared.Texture.Width;
        if (mScene is not null)
        {
            mSceneSizes[mScene] = size;
        }
        mScene = scene;
        if (mSceneSizes.TryGetValue(scene, out var wanted) && wanted != size)
        {
            DestroyRetired();
            mRetired = Shared.Texture;
            mShared = new UiAtlas(wanted);
        }
    }

    public static void StartOver()
    {
        var full = Shared;
        var size = full.Texture.Width;
        var isQuick = Time.UnscaledSinceStart - full.mBirth < CalmSeconds;
        // One that ran full in the frame it was made in cannot hold what a single frame draws.
        var grows = isQuick && (full.mFollowsQuickFill || full.mFullFrame == full.mBirthFrame);
        DestroyRetired();
        mRetired = full.Texture;
        mShared = new UiAtlas(grows ? Math.Min(size * 2, MaxSize) : size) { mFollowsQuickFill = isQuick && !grows };
    }

    /// <summary>Before a frame is drawn, by which time no canvas names the atlas given up in the last one.</summary>
    public static void DestroyRetired()
    {
        mRetired?.Destroy();
        mRetired = null;
    }

    public Entry GetCorner(CornerShape shape)
    {
        if (mCorners.TryGetValue(shape, out var entry))
        {
            return entry;
        }

        var size = shape.Reach + 2;
        var pixels = new byte[size * size * 4];
        pixels.AsSpan().Fill(byte.MaxValue);
        for (var i = 0; i < size * size; i++)
        {
            pixels[i * 4 + 3] = (byte)MathF.Round(shape.CoverageAt(i % size + 0.5f, i / size + 0.5f) * byte.MaxValue);
        }

        return mCorners[shape] = Store(pixels, new Rect(0, 0, size, size));
    }

    /// <summary>A glyph at a font size in pixels, thickened all round by <paramref name="outline"/> pixels.</summary>
    public Entry GetGlyph(Glyph glyph, float size, float outline, int phase)
    {
        var key = (
            glyph.Face,
            glyph.Id,
            Size: (int)MathF.Round(size * SizeSteps),
            Outline: (int)MathF.Round(outline * SizeSteps),
            phase
        );
        if (!mGlyphs.TryGetValue(key, out var entry))
        {
            mGlyphs[key] = entry = Rasterize(
                glyph,
                (float)key.Size / SizeSteps,
                (float)key.Outline / SizeSteps,
                (float)phase / GlyphPhases
            );
        }

        return entry;
    }

    private Entry Rasterize(Glyph glyph, float size, float outline, float shift)
    {
        glyph.Face.Size = size;
        glyph.Face.MeasureText([glyph.Id], out var ink);
        if (ink.IsEmpty)
        {
            return default;
        }

        ink.Inflate(outline + 1.5f, outline + 1);
        var box = SKRectI.Ceiling(ink, outwards: true);

        using var bitmap = new SKBitmap(box.Width, box.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var canvas = new SKCanvas(bitmap);
        using var builder = new SKTextBlobBuilder();
        using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
        if (outline > 0)
        {
            (paint.Style, paint.StrokeWidth, paint.StrokeJoin) = (
                SKPaintStyle.StrokeAndFill,
                outline * 2,
                SKStrokeJoin.Round
            );
        }

        builder.AddRun([glyph.Id], glyph.Face);
        using var blob = builder.Build();
        canvas.Clear();
        canvas.DrawText(blob, shift - box.Left, -box.Top, paint);

        var pixels = bitmap.GetPixelSpan();
        for (var i = 0; i < pixels.Length; i += 4)
        {
            var alpha = pixels[i + 3];
            for (var channel = i; channel < i + 3; channel++)
            {
                pixels[channel] =
                    alpha == 0 ? byte.MaxValue : (byte)Math.Min(pixels[channel] * byte.MaxValue / alpha, byte.MaxValue);
            }
        }
        return Store(pixels, new Rect(box.Left, -box.Bottom, box.Width, box.Height));
    }

    private Entry Store(ReadOnlySpan<byte> pixels, Rect box)
    {
        var (width, height, side) = ((int)box.Width, (int)box.Height, Texture.Width);
        // A pixel of room to the right and below, which a neighbour's filtering must not reach into.
        if (IsFull || mRoom.Place(width + 1, height + 1) is not { } at)
        {
            mFullFrame = IsFull ? mFullFrame : Time.FrameCount;
            IsFull = true;
            return default;
        }

        Texture.Patch(at.X, at.Y, width, height, pixels);
        return new Entry(box, new Rect(new Vector2(at.X, side - at.Y - height) / side, box.Size / side));
    }

    /// <summary>A picture in the atlas. A glyph's <c>Box</c> is in pixels from its pen position.</summary>
    public readonly record struct Entry(Rect Box, Rect Uv)
    {
        public bool IsEmpty => Box.Width <= 0;

        /// <summary>The texture coordinates of a point given in pixels from the picture's top left.</summary>
        public Vector2 UvAt(float x, float y) =>
            IsEmpty ? default : new(Uv.X + Uv.Width * x / Box.Width, Uv.YMax - Uv.Height * y / Box.Height);
    }
}
