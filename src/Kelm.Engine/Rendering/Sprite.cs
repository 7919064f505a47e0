namespace Kelm.Engine;

/// <summary>A region of a texture, in pixels from its bottom left corner.</summary>
public sealed class Sprite(Texture texture, Rect rect, Vector4 border = default, float pixelsPerUnit = 1) : EngineObject
{
    public Sprite(Texture texture)
        : this(texture, new(0, 0, texture.Width, texture.Height)) { }

    public Texture Texture { get; } = texture;
    public Rect Rect { get; } = rect;

    /// <summary>The edges that do not stretch when sliced, in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; } = border;

    /// <summary>Pixels for each canvas unit.</summary>
    public float PixelsPerUnit { get; } = pixelsPerUnit;
    public Vector2 NativeSize => Rect.Size / PixelsPerUnit;
    public Rect Uv =>
        new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);
}
