namespace Kelm.Engine;

/// <summary>A picture: RGBA bytes with straight alpha, top row first. Texture coordinates have v = 0 at the bottom.</summary>
public class Texture : GraphicsResource
{
    private readonly Action<Span<byte>>? mDecode;
    private byte[]? mPixels;
    private MadeAhead? mPrepared;
    private int mDirtyTop;
    private int mDirtyBottom;
    private bool mEdited;

    // The fewest texels a device pixel that the screen's canvases have drawn it with, in each scene by its place among
    // the scenes named (DrawingRecord.Scene), and the scene that measured it last.
    private float[] mFewestTexelsPerPixel = [];
    private int mMeasuredIn;

    // The bundles that read this picture of a file, where more than one read the same bytes; none for any other.
    private List<Bundle>? mHolders;
    private static readonly Lock sHolding = new();

    public Texture(int width, int height, byte[]? pixels = null)
    {
        Width = Math.Max(width, 1);
        Height = mDirtyBottom = Math.Max(height, 1);
        mPixels = pixels ?? new byte[Width * Height * 4];
    }

    /// <summary>
    /// A picture of a file, decoded when its pixels are first read, and again should they have been let go.
    /// <paramref name="decode"/> fills a buffer of four bytes a pixel.
    /// </summary>
    public Texture(int width, int height, Action<Span<byte>> decode)
        : this(width, height, [])
    {
        (mDecode, mPixels) = (decode, null);
    }

    public static Texture White => field = field.OrNull() ?? new(1, 1, [255, 255, 255, 255]) { Name = "white" };

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels => mPixels ??= Decode();
    public bool Repeat { get; set; }

    /// <summary>Whether the channels are four separate values, which alpha must not multiply.</summary>
    public bool IsData { get; init; }

    /// <summary>Whether a picture whose pixels have been let go can have them again, the same, from its file.</summary>
    public bool CanDecodeAgain => mDecode is not null && !mEdited && !IsDestroyed;

    /// <summary>For pictures that are drawn much smaller than they are. Set it before the first use.</summary>
    public bool Mipmaps { get; set; }

    /// <summary>
    /// How many of the largest levels of a picture with smaller levels the screen's canvases have never needed: the GPU
    /// reads each pixel from the level nearest in size to what it draws, so one only ever drawn at under about seven
    /// tenths of its size, as at the window's own scale, reads none of the whole picture, and one drawn at a sixth of it,
    /// as an atlas of large pictures shown as icons, reads nothing larger than its fourth level. None for a picture that
    /// is edited or that no canvas has drawn. Each scene counts its own drawings: a battle that draws a picture large
    /// for a moment leaves the lobby after it reading only what the lobby draws.
    /// </summary>
    public int LevelsUnseenOnScreen
    {
        get
        {
            var fewest = FewestTexelsPerPixel;
            if (!Mipmaps || !CanDecodeAgain || !float.IsFinite(fewest))
            {
                return 0;
            }
            // Level n is the nearest from 2^(n - 1/2) texels a pixel on; the smallest level is always kept.
            var (levels, smallest) = (0, (int)Math.Log2(Math.Max(Width, Height)));
            while (levels < smallest && fewest >= LevelMargin * MathF.Pow(2, levels + 0.5f))
            {
                levels++;
            }
            return levels;
        }
    }

    /// <summary>This scene's measure, or, before any canvas of it has drawn the picture, that of the scene that last did.</summary>
    private float FewestTexelsPerPixel
    {
        get
        {
            var (byScene, scene) = (mFewestTexelsPerPixel, DrawingRecord.SceneIndex);
            if (scene >= byScene.Length || !float.IsFinite(byScene[scene]))
            {
                scene = mMeasuredIn;
            }
            return scene < byScene.Length ? byScene[scene] : float.PositiveInfinity;
        }
    }

    /// <summary>
    /// For a picture of a file: what the drawings of every picture read from that file have left unread, shared by each,
    /// so that it outlives a picture whose bundle closes and is there for the next, such as the lobby's after a battle.
    /// </summary>
    public DrawingRecord? Drawings { get; init; }

    /// <summary>
    /// How far under the scale at which the GPU turns to the next level a picture must be drawn for that level to be
    /// the one it reads: what the driver computes of the scale is rounded, and a little coarser than what this counts.
    /// </summary>
    private const float LevelMargin = 1.1f;

    /// <summary>
    /// For a canvas on the screen: it draws the picture with this many texels to a device pixel, at the fewest along
    /// either of the screen's axes.
    /// </summary>
    public void DrawnOnScreen(float texelsPerPixel)
    {
        var scene = DrawingRecord.SceneIndex;
        if (scene >= mFewestTexelsPerPixel.Length)
        {
            var grown = new float[scene + 1];
            grown.AsSpan().Fill(float.PositiveInfinity);
            mFewestTexelsPerPixel.CopyTo(grown, 0);
            mFewestTexelsPerPixel = grown;
        }
        ref var fewest = ref mFewestTexelsPerPixel[scene];
        fewest = float.IsNaN(texelsPerPixel) ? 0 : Math.Min(fewest, texelsPerPixel);
        mMeasuredIn = scene;
    }

    /// <summary>
    /// For the backend, at each drawing of the picture: how many of its largest levels the drawing leaves unread, which
    /// its file's record of this scene counts. A canvas on the screen reads no more than it measured; anything else may
    /// read every level.
    /// </summary>
    public int Drawn(bool measuredOnScreen)
    {
        var unread = measuredOnScreen ? LevelsUnseenOnScreen : 0;
        Drawings?.Drawn(unread);
        return unread;
    }

    /// <summary>
    /// Holds what another thread makes of a picture of a file that is about to be drawn, for the backend to take in place
    /// of its pixels.
    /// </summary>
    public void PrepareAhead(MadeAhead prepared)
    {
        if (mDecode is not null && mPixels is null)
        {
            mPrepared = prepared;
        }
        else
        {
            prepared.Discard();
        }
    }

    /// <summary>
    /// For a thread that makes the picture anew from its file, whatever pixels it holds meanwhile: what writes them into a
    /// buffer of four bytes a pixel, or null for a picture that cannot have them again.
    /// </summary>
    public Action<Span<byte>>? FileDecoder => CanDecodeAgain ? mDecode : null;

    /// <summary>Whether something made ahead waits to be taken.</summary>
    public bool IsPreparedAhead => mPrepared is not null;

    /// <summary>
    /// For the backend, of something made ahead of the picture that has reached it: whether it is what waits to be taken,
    /// rather than another begun since that was taken; null while what waits is still being made, as it is for a moment
    /// after its maker hands it over.
    /// </summary>
    public bool? HoldsPrepared(object made) =>
        mPrepared switch
        {
            null => false,
            { Made: { } done } => ReferenceEquals(done, made),
            { IsCompleted: true } => false,
            _ => null,
        };

    /// <summary>
    /// For the backend, once: what was made ahead, waiting for it while it is being made, or making it now when it has not
    /// begun (the frame would have spent as long decoding); null when nothing was, or the pixels have been read since.
    /// </summary>
    public object? TakePrepared()
    {
        var prepared = mPrepared;
        mPrepared = null;
        if (mPixels is null)
        {
            return prepared?.Take();
        }
        prepared?.Discard();
        return null;
    }

    /// <summary>Says that rows of <see cref="Pixels"/> have changed, counted from the top; by default all of them.</summary>
    public void MarkChanged(int firstRow = 0, int rowCount = int.MaxValue)
    {
        mEdited = true;
        mDirtyTop = Math.Min(mDirtyTop, Math.Max(firstRow, 0));
        mDirtyBottom = Math.Max(mDirtyBottom, (int)Math.Min((long)firstRow + rowCount, Height));
    }

    /// <summary>For the backend: the rows that changed since it last asked.</summary>
    public (int First, int Count) TakeChangedRows()
    {
        var rows = (mDirtyTop, Math.Max(mDirtyBottom - mDirtyTop, 0));
        (mDirtyTop, mDirtyBottom) = (Height, 0);
        return rows;
    }

    /// <summary>
    /// Writes the pixels into a buffer of four bytes a pixel, decoding them there when they are not held, so that a
    /// copy that goes straight elsewhere need not pass through the heap.
    /// </summary>
    public void CopyPixels(Span<byte> destination)
    {
        if (mPixels is null && mDecode is not null)
        {
            mDecode(destination);
        }
        else
        {
            Pixels.CopyTo(destination);
        }
    }

    /// <summary>
    /// For the backend, once it holds a copy of every row: a picture of a file that nobody has changed lets its pixels
    /// go, since the file can give them again.
    /// </summary>
    public void ReleasePixels()
    {
        if (mDecode is not null && !mEdited)
        {
            mPixels = null;
        }
    }

    /// <summary>
    /// For a bundle that reads the same file's bytes while this picture of them stands: it holds this one too, which
    /// goes only with the last of its bundles. False for a picture that is destroyed or edited, which it reads anew.
    /// </summary>
    internal bool TryShare(Bundle first, Bundle holder)
    {
        lock (sHolding)
        {
            if (IsDestroyed || mEdited)
            {
                return false;
            }
            (mHolders ??= [first]).Add(holder);
            return true;
        }
    }

    /// <summary>As its bundle closes: destroyed, unless another bundle that read it still holds it.</summary>
    internal void DestroyFor(Bundle holder)
    {
        lock (sHolding)
        {
            // An atlas is destroyed once for each of its bundle's sprites, so a bundle may come more than once.
            if (mHolders is { } holders)
            {
                holders.Remove(holder);
                if (holders.Count > 0)
                {
                    return;
                }
            }
        }
        Destroy();
    }

    public override void Destroy()
    {
        base.Destroy();
        // Something may still name a destroyed picture; its pixels need not stay with it.
        if (mPixels is { Length: > 0 })
        {
            mPixels = null;
        }
        // What was made for a picture that was never drawn holds memory outside the heap, which no collection counts.
        mPrepared?.Discard();
        mPrepared = null;
    }

    /// <summary>The pixel at x from the left and y from the bottom.</summary>
    public Color32 GetPixel(int x, int y)
    {
        var at = ((Height - 1 - Math.Clamp(y, 0, Height - 1)) * Width + Math.Clamp(x, 0, Width - 1)) * 4;
        return new(Pixels[at], Pixels[at + 1], Pixels[at + 2], Pixels[at + 3]);
    }

    private byte[] Decode()
    {
        var pixels = new byte[Width * Height * 4];
        mDecode?.Invoke(pixels);
        return pixels;
    }
}
