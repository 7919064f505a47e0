using System.Buffers.Binary;
using System.IO.Hashing;

namespace Kelm.Bundles;

/// <summary>
/// The file format of a bundle: a signature, a checksum of everything after it, then each asset's path and bytes,
/// uncompressed.
/// </summary>
public static class BundleFile
{
    private const uint Signature = 0x32424C4B;

    // Bundles written before the checksum; an update kept in a profile may still be one.
    private const uint UncheckedSignature = 0x31424C4B;

    private const int ChecksumEnd = sizeof(uint) + sizeof(ulong);

    public static byte[] Write(IReadOnlyCollection<(string Path, byte[] Bytes)> assets)
    {
        var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        writer.Write(Signature);
        writer.Write(0UL);
        writer.Write(assets.Count);
        foreach (var (path, bytes) in assets)
        {
            writer.Write(path);
            writer.Write(bytes.Length);
            writer.Write(bytes);
        }
        var file = stream.ToArray();
        BinaryPrimitives.WriteUInt64LittleEndian(
            file.AsSpan(sizeof(uint)),
            XxHash3.HashToUInt64(file.AsSpan(ChecksumEnd))
        );
        return file;
    }

    /// <summary>A checksum of some bytes, to tell later whether they are still the same.</summary>
    public static ulong Checksum(ReadOnlySpan<byte> bytes) => XxHash3.HashToUInt64(bytes);

    /// <exception cref="IOException">The file cannot be read.</exception>
    /// <exception cref="InvalidDataException">It is not a whole bundle; the message names it.</exception>
    public static Dictionary<string, ArraySegment<byte>> Load(string path)
    {
        try
        {
            return Read(File.ReadAllBytes(path));
        }
        catch (InvalidDataException error)
        {
            throw new InvalidDataException($"The bundle {path} cannot be opened: {error.Message}.", error);
        }
    }

    /// <exception cref="InvalidDataException">The file is not a whole bundle.</exception>
    public static Dictionary<string, ArraySegment<byte>> Read(byte[] file)
    {
        var stream = new MemoryStream(file);
        using var reader = new BinaryReader(stream);
        try
        {
            var signature = reader.ReadUInt32();
            if (signature == Signature)
            {
                // A changed byte could otherwise pass as another path, length or table value.
                if (reader.ReadUInt64() != XxHash3.HashToUInt64(file.AsSpan(ChecksumEnd)))
                {
                    throw new InvalidDataException("it is damaged");
                }
            }
            else if (signature != UncheckedSignature)
            {
                throw new InvalidDataException("it is not a bundle");
            }
            var assets = new Dictionary<string, ArraySegment<byte>>();
            for (var count = reader.ReadInt32(); count > 0; count--)
            {
                var (path, length) = (reader.ReadString(), reader.ReadInt32());
                assets.Add(path, new(file, (int)stream.Position, length));
                stream.Position += length;
            }
            return assets;
        }
        catch (Exception error) when (error is IOException or ArgumentException or FormatException)
        {
            throw new InvalidDataException("it is cut short or damaged", error);
        }
    }
}
