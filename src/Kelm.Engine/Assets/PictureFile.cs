using System.Collections.Concurrent;
using Kelm.Bundles;
using SkiaSharp;

namespace Kelm.Engine;

/// <summary>A built picture: where it lies in an atlas, or the same record followed by a PNG of its own.</summary>
public static class PictureFile
{
    public const string AtlasExtension = ".atlas";

    /// <summary>What has been read of the pictures of each file, by its path and size; one small record a file.</summary>
    private static readonly ConcurrentDictionary<(string Path, int Width, int Height), DrawingRecord> sDrawings = new();

    /// <summary>
    /// The last picture read of each file's bytes in each scene, and the bundle that read it: another bundle that reads the
    /// same while that one is open takes it, decoded and on the GPU once, as the launcher's screen and the login screen
    /// show the same pictures from bundles of their own.
    /// </summary>
    private static readonly Dictionary<
        (string Path, string Scene, ulong Bytes),
        (WeakReference<Texture> Picture, Bundle Reader)
    > sRead = [];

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
        {
            writer.Write(number);
        }

        writer.Write(repeat);
        writer.Write(png);
        return stream.ToArray();
    }

    internal static Sprite ReadSprite(AssetFile file)
    {
        using var reader = file.OpenReader();
        var (atlas, rect, border, pixelsPerUnit, repeat) = ReadRecord(reader);
        var texture = atlas == "" ? ReadTexture(file, (int)reader.BaseStream.Position) : file.Load<Texture>(atlas);
        texture.Repeat = repeat;
        return new(texture, rect, border, pixelsPerUnit) { Name = file.Name };
    }

    /// <summary>
    /// Decodes a built picture that holds its own PNG, whole and on the calling thread, which may be any, without a bundle
    /// or a backend: for what a host shows before its first frame, such as its window's icon. Null for a picture that lies
    /// in an atlas.
    /// </summary>
    /// <param name="name">What the picture is called in an error.</param>
    /// <exception cref="InvalidDataException">The bytes are not a built picture.</exception>
    public static Texture? DecodeAlone(ArraySegment<byte> file, string name)
    {
        int start;
        try
        {
            using var reader = new BinaryReader(
                new MemoryStream(file.Array ?? [], file.Offset, file.Count, writable: false)
            );
            if (ReadRecord(reader).Atlas != "")
            {
                return null;
            }
            start = (int)reader.BaseStream.Position;
        }
        catch (EndOfStreamException error)
        {
            throw new InvalidDataException("it ends before its picture", error);
        }

        var png = file.AsMemory()[start..];
        using var header = Open(png.Span);
        var texture = new Texture(header.Info.Width, header.Info.Height) { Name = name };
        Decode(png, name, texture.Width, texture.Height, texture.Pixels);
        return texture;
    }

    private static (string Atlas, Rect Rect, Vector4 Border, float PixelsPerUnit, bool Repeat) ReadRecord(
        BinaryReader reader
    ) =>
        (
            reader.ReadString(),
            new(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle()),
            new(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle()),
            reader.ReadSingle(),
            reader.ReadBoolean()
        );

    /// <summary>
    /// Reads the picture's size now and its pixels when they are wanted, from the bundle's file, so that a picture holds
    /// no bytes once the GPU has it. A backend that prepares pictures ahead is given them now, and they hold what it made
    /// until the GPU takes it.
    /// </summary>
    internal static Texture ReadTexture(AssetFile file) => ReadTexture(file, 0);

    /// <param name="start">Where the picture's PNG begins among its file's bytes.</param>
    private static Texture ReadTexture(AssetFile file, int start)
    {
        var (bundle, path, length) = (file.Bundle, file.Path, file.Bytes.Length - start);
        var read = (path, DrawingRecord.Scene, BundleFile.Checksum(file.Bytes.Span));
        lock (sRead)
        {
            if (
                sRead.TryGetValue(read, out var held)
                && held.Picture.TryGetTarget(out var standing)
                && held.Reader != bundle
                && !held.Reader.IsClosed
                && standing.TryShare(held.Reader, bundle)
            )
            {
                return standing;
            }
        }
        var png = file.Bytes[start..];
        using var header = Open(png.Span);
        var (width, height) = (header.Info.Width, header.Info.Height);
        var texture = new Texture(width, height, pixels =>
        {
            if (bundle.Lend(path) is not { } bytes)
            {
                // The bundle has said why; the picture stays blank.
                pixels.Clear();
                return;
            }
            try
            {
                Decode(bytes.Slice(start, length), path, width, height, pixels);
            }
            finally
            {
                Bundle.GiveBack(bytes);
            }
        })
        {
            Name = file.Name,
            Mipmaps = true,
            Drawings = sDrawings.GetOrAdd((path, width, height), _ => new()),
        };
        // A picture is read as what shows it is made, so it is mostly drawn a few frames later: decoded meanwhile on a
        // thread of its own, pictures read together decode side by side, and those that the backend sends once decoded
        // take turns. It decodes a copy of the bytes that this load read, outside the heap, where they go as soon as
        // they are decoded; read from the file again they would cost the load's time twice.
        if (Graphics.Backend.PreparerFor(texture) is { } prepare)
        {
            PrepareAhead(texture, prepare, Bundle.Keep(png), path);
        }
        lock (sRead)
        {
            sRead[read] = (new(texture), bundle);
        }

        return texture;
    }

    /// <summary>
    /// Decodes the picture on a pool thread for the backend, from bytes lent for it alone: the texture's own way back to
    /// its pixels reads its file again, and holds no part of these once they are given back.
    /// </summary>
    private static void PrepareAhead(
        Texture texture,
        Func<Action<Span<byte>>, object> prepare,
        ReadOnlyMemory<byte> png,
        string path
    )
    {
        var (width, height) = (texture.Width, texture.Height);
        texture.PrepareAhead(
            MadeAhead.Start(
                () =>
                {
                    try
                    {
                        return prepare(pixels => Decode(png, path, width, height, pixels));
                    }
                    finally
                    {
                        Bundle.GiveBack(png);
                    }
                },
                (long)width * height * 4 * 4 / 3,
                takesTurn: texture.Drawings?.LevelsLeftUnread is not null,
                dropped: () => Bundle.GiveBack(png)
            )
        );
    }

    private static SKCodec Open(ReadOnlySpan<byte> png)
    {
        using var data = SKData.CreateCopy(png);
        return SKCodec.Create(data) ?? throw new InvalidDataException("it is not a picture");
    }

    // Its header has been read already, so a fault here is in the bytes after it: the picture stays blank.
    private static unsafe void Decode(ReadOnlyMemory<byte> png, string path, int width, int height, Span<byte> pixels)
    {
        using var codec = Open(png.Span);
        var format = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        fixed (byte* into = pixels)
        {
            if (codec.GetPixels(format, (IntPtr)into) == SKCodecResult.Success)
            {
                return;
            }
        }
        pixels.Clear();
        EngineLog.Error($"The asset {path} cannot be loaded: the picture is damaged");
    }
}
