using System.Buffers;
using Raylib_cs;

namespace Kelm.Engine.Raylib;

// The namespace hides the binding's class of the same name.
using Raylib = Raylib_cs.Raylib;

/// <summary>A texture on the GPU, bottom row first and premultiplied; for a render target, its frame buffer too.</summary>
internal sealed unsafe class GpuTexture : GpuObject
{
    private const PixelFormat Format = PixelFormat.UncompressedR8G8B8A8;
    private readonly RenderTexture2D mTarget;
    private Texture2D mTexture;

    public GpuTexture(GlBackend backend, Texture texture)
        : base(backend)
    {
        if (texture is RenderTarget)
        {
            mTarget = Raylib.LoadRenderTexture(texture.Width, texture.Height);
            mTexture = mTarget.Texture;
        }
        else
        {
            mTexture = new()
            {
                Id = Rlgl.LoadTexture(null, texture.Width, texture.Height, Format, 1),
                Width = texture.Width,
                Height = texture.Height,
                Format = Format,
                Mipmaps = 1,
            };
            texture.MarkChanged();
            Refresh(texture);
        }
        Raylib.SetTextureFilter(mTexture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(mTexture, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
    }

    public uint Id => mTexture.Id;
    public uint FrameBuffer => mTarget.Id;

    public void Refresh(Texture texture)
    {
        if (texture is RenderTarget || texture.TakeChangedRows() is not (var first, var count and > 0))
        {
            return;
        }
        var stride = texture.Width * 4;
        var buffer = ArrayPool<byte>.Shared.Rent(stride * count);
        for (var row = 0; row < count; row++)
        {
            var from = texture.Pixels.AsSpan((first + row) * stride, stride);
            var to = buffer.AsSpan((count - 1 - row) * stride, stride);
            if (texture.IsData)
            {
                from.CopyTo(to);
            }
            else
            {
                Premultiply(from, to);
            }
        }
        fixed (byte* data = buffer)
        {
            Rlgl.UpdateTexture(Id, 0, texture.Height - first - count, texture.Width, count, Format, data);
        }
        ArrayPool<byte>.Shared.Return(buffer);
        if (texture.Mipmaps)
        {
            Raylib.GenTextureMipmaps(ref mTexture);
        }
    }

    public override void Free()
    {
        if (FrameBuffer != 0)
        {
            Raylib.UnloadRenderTexture(mTarget);
        }
        else
        {
            Rlgl.UnloadTexture(Id);
        }
    }

    private static void Premultiply(ReadOnlySpan<byte> from, Span<byte> to)
    {
        for (var i = 0; i < from.Length; i += 4)
        {
            var alpha = to[i + 3] = from[i + 3];
            for (var channel = i; channel < i + 3; channel++)
            {
                to[channel] = (byte)((from[channel] * alpha + 127) / 255);
            }
        }
    }
}
