namespace Kelm.Engine;

/// <summary>
/// A picture that only the GPU holds. It starts transparent and changes a rectangle at a time; each rectangle waits here,
/// with its pixels, until the backend takes it.
/// </summary>
public sealed class PatchedTexture(int width, int height) : Texture(width, height, [])
{
    // A buffer larger than this is let go once it has been taken, so that a burst of new pictures stays off the heap;
    // one this large is kept, so that the usual few glyphs a frame allocate nothing.
    private const int KeptBytes = 1 << 20;

    // Enough for the glyphs of a new screen, so that the buffer rarely grows while a match is played.
    private const int FirstBytes = 256 << 10;

    private readonly List<(int X, int Y, int Width, int Height)> mRegions = [];
    private byte[] mWaiting = [];
    private int mWaitingBytes;

    /// <summary>
    /// Set for a picture that is white wherever it covers anything, such as the glyphs' and corners' atlas: a backend need
    /// keep only how much each pixel covers, a quarter or half of what a colour takes.
    /// </summary>
    public bool IsWhite { get; init; }

    /// <summary>The bytes of the rectangles that no backend has taken yet.</summary>
    public int WaitingBytes => mWaitingBytes;

    /// <summary>
    /// Replaces a rectangle, placed by its top left corner in pixels from the top left, by <paramref name="pixels"/>: its
    /// rows top first, four bytes a pixel with straight alpha.
    /// </summary>
    public void Patch(int x, int y, int width, int height, ReadOnlySpan<byte> pixels)
    {
        var bytes = width * height * 4;
        if (x < 0 || y < 0 || width < 0 || height < 0 || x + width > Width || y + height > Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), "The rectangle does not lie inside the picture.");
        }
        if (mWaitingBytes + bytes > mWaiting.Length)
        {
            Array.Resize(ref mWaiting, Math.Max(mWaitingBytes + bytes, Math.Max(mWaiting.Length * 2, FirstBytes)));
        }

        pixels[..bytes].CopyTo(mWaiting.AsSpan(mWaitingBytes));
        mWaitingBytes += bytes;
        mRegions.Add((x, y, width, height));
    }

    /// <summary>For the backend: hands over the rectangles patched since it last asked, in order, and forgets them.</summary>
    public void TakePatches(Action<(int X, int Y, int Width, int Height), ReadOnlySpan<byte>> send)
    {
        var at = 0;
        foreach (var region in mRegions)
        {
            var bytes = region.Width * region.Height * 4;
            send(region, mWaiting.AsSpan(at, bytes));
            at += bytes;
        }
        mRegions.Clear();
        mWaitingBytes = 0;
        if (mWaiting.Length > KeptBytes)
        {
            mWaiting = [];
        }
    }

    public override void Destroy()
    {
        base.Destroy();
        mRegions.Clear();
        (mWaiting, mWaitingBytes) = ([], 0);
    }
}
