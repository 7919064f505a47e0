using System.Runtime.InteropServices;

namespace Kelm.Engine.Raylib;

/// <summary>
/// A picture as the GPU takes it, made on another thread: bottom row first, premultiplied, followed by each smaller level
/// of its mipmaps down to one pixel, as OpenGL would make them from it. Held outside the managed heap, where a picture's
/// bytes would stay long after the GPU took them, until a full collection.
/// </summary>
internal sealed unsafe class GpuPicture : IDisposable
{
    private readonly int mLength;
    private readonly List<(int Width, int Height)> mSizes;
    private nint mLevels;

    private GpuPicture(List<(int Width, int Height)> sizes, int firstLevel = 0)
    {
        FirstLevel = firstLevel;
        (mSizes, mLength) = (sizes, sizes.Sum(size => size.Width * size.Height * 4));
        mLevels = (nint)NativeMemory.Alloc((nuint)mLength);
    }

    ~GpuPicture() => Free();

    /// <summary>How many of the picture's largest levels were let go once the next was made.</summary>
    public int FirstLevel { get; }

    /// <summary>The levels held, from <see cref="FirstLevel"/> on.</summary>
    public int LevelCount => mSizes.Count;

    /// <summary>The size of a level held, counted from the first held, and where it begins among them, in bytes.</summary>
    public (int Width, int Height, int At) Level(int level)
    {
        var at = 0;
        for (var before = 0; before < level; before++)
        {
            at += mSizes[before].Width * mSizes[before].Height * 4;
        }
        return (mSizes[level].Width, mSizes[level].Height, at);
    }

    /// <summary>Null once disposed.</summary>
    public byte* Levels => (byte*)mLevels;

    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    /// <param name="decode">Writes the picture's pixels, top row first, with straight alpha.</param>
    /// <param name="leftOut">How many of the largest levels to let go once the rest are made; never the last.</param>
    public static GpuPicture Make(int width, int height, Action<Span<byte>> decode, bool mipmaps, int leftOut = 0)
    {
        var sizes = LevelSizes(width, height, mipmaps);
        var made = new GpuPicture(sizes);
        var levels = new Span<byte>(made.Levels, made.mLength);
        var stride = width * 4;
        var picture = levels[..(stride * height)];
        decode(picture);
        var row = new byte[stride];
        for (var top = 0; top < height / 2; top++)
        {
            var upper = picture.Slice(top * stride, stride);
            var lower = picture.Slice((height - 1 - top) * stride, stride);
            upper.CopyTo(row);
            lower.CopyTo(upper);
            row.CopyTo(lower);
        }
        Pixels.Premultiply(picture, picture);

        var at = 0;
        for (var level = 1; level < sizes.Count; level++)
        {
            var (from, to) = (sizes[level - 1], sizes[level]);
            var next = at + from.Width * from.Height * 4;
            Pixels.Halve(
                levels.Slice(at, from.Width * from.Height * 4),
                from,
                levels.Slice(next, to.Width * to.Height * 4),
                to
            );
            at = next;
        }

        leftOut = Math.Clamp(leftOut, 0, sizes.Count - 1);
        if (leftOut == 0)
        {
            return made;
        }
        using (made)
        {
            return made.From(leftOut);
        }
    }

    /// <summary>The levels from the given one on, counted from the whole picture, in memory of their own.</summary>
    public GpuPicture From(int level)
    {
        var kept = new GpuPicture(mSizes[(level - FirstLevel)..], level);
        var from = Level(level - FirstLevel).At;
        new Span<byte>(Levels + from, mLength - from).CopyTo(new Span<byte>(kept.Levels, kept.mLength));
        return kept;
    }

    // Once only, whichever thread lets it go first: the picture's texture, or whoever frees a picture never drawn.
    private void Free() => NativeMemory.Free((void*)Interlocked.Exchange(ref mLevels, 0));

    // Each level half the one before, rounded down, but never under a pixel.
    private static List<(int Width, int Height)> LevelSizes(int width, int height, bool mipmaps)
    {
        List<(int Width, int Height)> sizes = [(width, height)];
        while (mipmaps && (width > 1 || height > 1))
        {
            (width, height) = (Math.Max(width / 2, 1), Math.Max(height / 2, 1));
            sizes.Add((width, height));
        }

        return sizes;
    }
}
