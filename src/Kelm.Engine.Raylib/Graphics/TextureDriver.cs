using Raylib_cs;

namespace Kelm.Engine.Raylib;

// The namespace hides the binding's class of the same name.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// The driver's calls that give a picture's levels to the GPU and take a copy back. What the backend decides of each
/// copy, which levels it holds, when it goes and when it is made again, lies above them, and so can be tried without a
/// window by a driver that only names its copies.
/// </summary>
internal interface ITextureDriver
{
    /// <summary>
    /// Sends levels made as <see cref="GpuPicture"/> holds them, each half the one before, as a texture that is read
    /// bilinear, and repeated or clamped at its edges; its name.
    /// </summary>
    uint Load(nint levels, int width, int height, int mipmaps, bool repeat);

    /// <summary>Frees a texture that is not a render target.</summary>
    void Unload(uint id);
}

/// <summary>The driver itself, on the thread that owns the window's context.</summary>
internal sealed unsafe class GlTextureDriver : ITextureDriver
{
    public static readonly GlTextureDriver Instance = new();

    private GlTextureDriver() { }

    public uint Load(nint levels, int width, int height, int mipmaps, bool repeat)
    {
        const PixelFormat format = PixelFormat.UncompressedR8G8B8A8;
        Texture2D texture = new()
        {
            Id = Rlgl.LoadTexture((void*)levels, width, height, format, mipmaps),
            Width = width,
            Height = height,
            Format = format,
            Mipmaps = mipmaps,
        };
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return texture.Id;
    }

    public void Unload(uint id) => Rlgl.UnloadTexture(id);
}
