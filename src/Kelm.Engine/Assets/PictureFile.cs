using SkiaSharp;

namespace Kelm.Engine;

/// <summary>A built picture: where it lies in an atlas, or the same record followed by a PNG of its own.</summary>
public static class PictureFile
{
    public const string AtlasExtension = ".atlas";

    /// <param name="atlas">The atlas's asset path; empty when <paramref name="png"/> is the picture.</param>
    public static byte[] Write(string atlas, Rect rect, Vector4 border, float pixelsPerUnit, bool repeat, byte[] png)
    {
        var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        writer.Write(atlas);
        foreach (
            var number in (float[])
                [rect.X, rect.Y, rect.Width, rect.Height, border.X, border.Y, border.Z, border.W, pixelsPerUnit]
        )
            writer.Write(number);
        writer.Write(repeat);
        writer.Write(png);
        return stream.ToArray();
    }

    internal static Sprite ReadSprite(AssetFile file)
    {
        using var reader = file.OpenReader();
        var atlas = reader.ReadString();
        var rect = new Rect(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
        var border = new Vector4(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
        var (pixelsPerUnit, repeat) = (reader.ReadSingle(), reader.ReadBoolean());
        var texture =
            atlas == ""
                ? ReadTexture(file with { Bytes = file.Bytes[(int)reader.BaseStream.Position..] })
                : file.Load<Texture>(atlas);
        texture.Repeat = repeat;
        return new(texture, rect, border, pixelsPerUnit) { Name = file.Name };
    }

    internal static Texture ReadTexture(AssetFile file)
    {
        using var data = SKData.CreateCopy(file.Bytes.AsSpan());
        using var codec = SKCodec.Create(data) ?? throw new InvalidDataException("it is not a picture");
        var format = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        if (codec.GetPixels(format, out var pixels) != SKCodecResult.Success)
            throw new InvalidDataException("the picture is damaged");
        return new(format.Width, format.Height, pixels) { Name = file.Name, Mipmaps = true };
    }
}
