using System.Buffers;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kelm.Engine.Raylib;

// The namespace hides the binding's class of the same name.
using Raylib = Raylib_cs.Raylib;

/// <summary>A texture on the GPU, bottom row first and premultiplied; for a render target, its frame buffer too.</summary>
internal sealed unsafe class GpuTexture : GpuObject
{
    private const PixelFormat Format = PixelFormat.UncompressedR8G8B8A8;

    /// <summary>Two bytes a pixel, each the pixel's alpha: read as grey and alpha, that is premultiplied white.</summary>
    private const PixelFormat CoverageFormat = PixelFormat.UncompressedGrayAlpha;
    private const int UploadBytes = 256 << 10;
    private readonly RenderTexture2D mTarget;
    private Texture2D mTexture;
    private Action<(int X, int Y, int Width, int Height), ReadOnlySpan<byte>>? mSendPatch;

    // Kept, for a picture that changes a rectangle at a time: as large as the largest rectangle sent.
    private byte[] mPatchBuffer = [];

    // Levels that the copy leaves out, kept from what was made for it until it is sent again or the scene has stood.
    private GpuPicture? mSpare;

    /// <param name="unseenLevels">
    /// How many of a picture's largest levels to leave out, for one that is drawn only smaller; the GPU's copy is then
    /// as large as the first level kept.
    /// </param>
    /// <param name="spare">What an earlier copy kept of the picture, taken in place of its pixels where it suffices.</param>
    /// <param name="spareFrom">
    /// For a picture of a file: of what is made of it, the levels from this one on are kept beside the copy where the copy
    /// leaves them out (<see cref="TakeSpare"/>).
    /// </param>
    public GpuTexture(
        GlBackend backend,
        Texture texture,
        int unseenLevels = 0,
        GpuPicture? spare = null,
        int spareFrom = int.MaxValue
    )
        : base(backend)
    {
        GpuPicture? prepared;
        if (spare is { FirstLevel: var kept } && kept <= unseenLevels)
        {
            // What the copy before kept is enough: a picture being made again meanwhile reaches the backend by itself,
            // which sends it in this one's place or drops it, rather than this thread waiting for it, or making it here
            // should it not have begun, only to find it without a level that this drawing reads.
            prepared = spare;
        }
        else
        {
            prepared = texture is RenderTarget ? null : texture.TakePrepared() as GpuPicture;
            if (prepared is null)
            {
                prepared = spare;
            }
            else
            {
                spare?.Dispose();
            }
        }
        if (prepared is { FirstLevel: var first } && first > unseenLevels)
        {
            // Made ahead without a level that this drawing reads: made again whole.
            prepared.Dispose();
            prepared = null;
        }
        var isMadeBefore = prepared is { Levels: not null };
        if (texture is RenderTarget)
        {
            mTarget = Raylib.LoadRenderTexture(texture.Width, texture.Height);
            mTexture = mTarget.Texture;
            Sample(texture);
        }
        else if (
            prepared is { Levels: not null }
            // Made here as it would have been ahead, so that a picture sent again looks the same at every level.
            || (
                texture.Mipmaps
                && PreparerFor(texture) is { } prepare
                && (prepared = prepare(texture.CopyPixels)) is not null
            )
        )
        {
            IsDecodedHere = !isMadeBefore;
            var skipped = Math.Clamp(unseenLevels - prepared.FirstLevel, 0, prepared.LevelCount - 1);
            LeftOut = prepared.FirstLevel + skipped;
            var (width, height, at) = prepared.Level(skipped);
            mTexture = new()
            {
                Id = backend.Textures.Load(
                    (nint)(prepared.Levels + at),
                    width,
                    height,
                    prepared.LevelCount - skipped,
                    texture.Repeat
                ),
                Width = width,
                Height = height,
                Format = Format,
                Mipmaps = prepared.LevelCount - skipped,
            };
            // An atlas drawn small on one screen is often drawn larger on the next: sent again then, it need not be
            // decoded again on this thread.
            var keptFrom = Math.Max(spareFrom, prepared.FirstLevel);
            if (LeftOut > keptFrom && texture.CanDecodeAgain)
            {
                mSpare = keptFrom == prepared.FirstLevel ? prepared : prepared.From(keptFrom);
            }
            if (mSpare != prepared)
            {
                prepared.Dispose();
            }
            texture.TakeChangedRows();
            texture.ReleasePixels();
        }
        else
        {
            // A white picture is sent as its coverage beside itself, which the GPU reads back as white premultiplied.
            var format = texture is PatchedTexture { IsWhite: true } ? CoverageFormat : Format;
            mTexture = new()
            {
                Id = Rlgl.LoadTexture(null, texture.Width, texture.Height, format, 1),
                Width = texture.Width,
                Height = texture.Height,
                Format = format,
                Mipmaps = 1,
            };
            if (texture is PatchedTexture)
            {
                UploadClear(texture);
            }
            else
            {
                UploadWhole(texture);
                // Every row is here now, so a picture that its file can give again need not keep them.
                texture.TakeChangedRows();
                texture.ReleasePixels();
            }
            Sample(texture);
        }
    }

    public uint Id => mTexture.Id;

    /// <summary>How many of the picture's largest levels the copy leaves out.</summary>
    public int LeftOut { get; }

    /// <summary>
    /// The fewest of the picture's largest levels that a drawing of it has left unread since the scene changed; the
    /// most there is before the first.
    /// </summary>
    public int UnreadInScene { get; set; } = int.MaxValue;

    /// <summary>Whether the picture was decoded for this copy on the thread that sent it, as nothing was made ahead.</summary>
    public bool IsDecodedHere { get; }
    public uint FrameBuffer => mTarget.Id;

    /// <summary>When it was last bound for drawing, or sent ahead of that, in unscaled seconds since the start.</summary>
    public float LastDrawn { get; set; }

    /// <summary>Whether it has been bound for drawing; one sent ahead of that has not.</summary>
    public bool IsDrawn { get; set; }

    /// <summary>
    /// Makes, on any thread, what the constructor takes in place of a picture's pixels; null for a picture that changes
    /// or holds data.
    /// </summary>
    /// <param name="leftOut">How many of the largest levels to make and then let go, for a copy that will not read them.</param>
    public static Func<Action<Span<byte>>, GpuPicture>? PreparerFor(Texture texture, int leftOut = 0)
    {
        if (texture is RenderTarget or PatchedTexture || texture.IsData)
        {
            return null;
        }

        var (width, height, mipmaps) = (texture.Width, texture.Height, texture.Mipmaps);
        return decode => GpuPicture.Make(width, height, decode, mipmaps, leftOut);
    }

    public bool HasSpare => mSpare is not null;

    /// <summary>For a copy sent again in its place: the levels that this one left out and kept, if any.</summary>
    public GpuPicture? TakeSpare() => Interlocked.Exchange(ref mSpare, null);

    public void Refresh(Texture texture)
    {
        if (texture is PatchedTexture patched)
        {
            patched.TakePatches(mSendPatch ??= SendPatch);
        }
        else if (texture is not RenderTarget && texture.TakeChangedRows() is (var first, var count and > 0))
        {
            Upload(texture, first, count);
        }
    }

    /// <summary>Makes a picture that only the GPU holds transparent, a few rows at a time.</summary>
    private void UploadClear(Texture texture)
    {
        var stride = texture.Width * BytesPerPixel;
        var rowsAtOnce = Math.Max(UploadBytes / stride, 1);
        var zeros = new byte[stride * Math.Min(rowsAtOnce, texture.Height)];
        fixed (byte* data = zeros)
        {
            for (var bottom = 0; bottom < texture.Height; bottom += rowsAtOnce)
            {
                var rows = Math.Min(rowsAtOnce, texture.Height - bottom);
                Rlgl.UpdateTexture(Id, 0, bottom, texture.Width, rows, mTexture.Format, data);
            }
        }
    }

    /// <summary>Sends one rectangle, given top row first, turned bottom row first and premultiplied.</summary>
    private void SendPatch((int X, int Y, int Width, int Height) region, ReadOnlySpan<byte> pixels)
    {
        var (stride, sent) = (region.Width * 4, region.Width * BytesPerPixel);
        var bytes = sent * region.Height;
        if (bytes == 0)
        {
            return;
        }

        if (mPatchBuffer.Length < bytes)
        {
            mPatchBuffer = new byte[bytes];
        }
        var buffer = mPatchBuffer;
        for (var row = 0; row < region.Height; row++)
        {
            var from = pixels.Slice(row * stride, stride);
            var to = buffer.AsSpan((region.Height - 1 - row) * sent, sent);
            if (mTexture.Format == CoverageFormat)
            {
                Cover(from, to);
            }
            else
            {
                Pixels.Premultiply(from, to);
            }
        }
        fixed (byte* data = buffer)
        {
            Rlgl.UpdateTexture(
                Id,
                region.X,
                mTexture.Height - region.Y - region.Height,
                region.Width,
                region.Height,
                mTexture.Format,
                data
            );
        }
    }

    /// <summary>Sends all of a picture through memory of its own, into which a picture that is not held decodes.</summary>
    private void UploadWhole(Texture texture)
    {
        var (stride, height) = (texture.Width * 4, texture.Height);
        var data = (byte*)NativeMemory.Alloc((nuint)stride * (nuint)height);
        var spare = ArrayPool<byte>.Shared.Rent(stride);
        try
        {
            var pixels = new Span<byte>(data, stride * height);
            texture.CopyPixels(pixels);
            for (var row = 0; row < height / 2; row++)
            {
                var top = pixels.Slice(row * stride, stride);
                var bottom = pixels.Slice((height - 1 - row) * stride, stride);
                top.CopyTo(spare);
                bottom.CopyTo(top);
                spare.AsSpan(0, stride).CopyTo(bottom);
            }
            if (!texture.IsData)
            {
                Pixels.Premultiply(pixels, pixels);
            }
            Rlgl.UpdateTexture(Id, 0, 0, texture.Width, height, Format, data);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(spare);
            NativeMemory.Free(data);
        }
        if (texture.Mipmaps)
        {
            Raylib.GenTextureMipmaps(ref mTexture);
        }
    }

    /// <summary>Sends rows, counted from the top, a few at a time, so that a large picture needs no buffer of its size.</summary>
    private void Upload(Texture texture, int first, int count)
    {
        var stride = texture.Width * 4;
        var rowsAtOnce = Math.Max(UploadBytes / stride, 1);
        var buffer = ArrayPool<byte>.Shared.Rent(stride * Math.Min(rowsAtOnce, count));
        for (var top = first; top < first + count; top += rowsAtOnce)
        {
            var rows = Math.Min(rowsAtOnce, first + count - top);
            for (var row = 0; row < rows; row++)
            {
                var from = texture.Pixels.AsSpan((top + row) * stride, stride);
                var to = buffer.AsSpan((rows - 1 - row) * stride, stride);
                if (texture.IsData)
                {
                    from.CopyTo(to);
                }
                else
                {
                    Pixels.Premultiply(from, to);
                }
            }
            fixed (byte* data = buffer)
            {
                Rlgl.UpdateTexture(Id, 0, texture.Height - top - rows, texture.Width, rows, Format, data);
            }
        }
        ArrayPool<byte>.Shared.Return(buffer);
        if (texture.Mipmaps)
        {
            Raylib.GenTextureMipmaps(ref mTexture);
        }
    }

    public override void Free()
    {
        TakeSpare()?.Dispose();
        if (FrameBuffer != 0)
        {
            Raylib.UnloadRenderTexture(mTarget);
        }
        else
        {
            Backend.Textures.Unload(Id);
        }
    }

    private void Sample(Texture texture)
    {
        Raylib.SetTextureFilter(mTexture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(mTexture, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
    }

    private int BytesPerPixel => mTexture.Format == CoverageFormat ? 2 : 4;

    /// <summary>White pixels with straight alpha as their coverage twice, which is what premultiplying them gives.</summary>
    private static void Cover(ReadOnlySpan<byte> from, Span<byte> to)
    {
        for (var (i, j) = (0, 0); i < from.Length; i += 4, j += 2)
        {
            to[j] = to[j + 1] = from[i + 3];
        }
    }
}
