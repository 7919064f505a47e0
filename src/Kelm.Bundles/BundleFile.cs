using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text;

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
    public static Dictionary<string, ArraySegment<byte>> Read(byte[] file) =>
        Index(file)
            .ToDictionary(
                asset => asset.Key,
                asset => new ArraySegment<byte>(file, asset.Value.Offset, asset.Value.Length)
            );

    /// <summary>Where each asset's bytes lie in a whole bundle's file, wherever the file is held.</summary>
    /// <exception cref="InvalidDataException">The file is not a whole bundle.</exception>
    public static Dictionary<string, (int Offset, int Length)> Index(ReadOnlySpan<byte> file)
    {
        try
        {
            var at = 0;
            var signature = ReadUInt32(file, ref at);
            if (signature == Signature)
            {
                // A changed byte could otherwise pass as another path, length or table value.
                if (BinaryPrimitives.ReadUInt64LittleEndian(file[at..]) != XxHash3.HashToUInt64(file[ChecksumEnd..]))
                {
                    throw new InvalidDataException("it is damaged");
                }
                at = ChecksumEnd;
            }
            else if (signature != UncheckedSignature)
            {
                throw new InvalidDataException("it is not a bundle");
            }
            var assets = new Dictionary<string, (int Offset, int Length)>();
            for (var count = (int)ReadUInt32(file, ref at); count > 0; count--)
            {
                var path = ReadString(file, ref at);
                var length = (int)ReadUInt32(file, ref at);
                assets.Add(path, (at, Within(file, at, length)));
                at += length;
            }
            return assets;
        }
        catch (Exception error) when (error is ArgumentException or FormatException or IndexOutOfRangeException)
        {
            throw new InvalidDataException("it is cut short or damaged", error);
        }
    }

    private static uint ReadUInt32(ReadOnlySpan<byte> file, ref int at)
    {
        var value = BinaryPrimitives.ReadUInt32LittleEndian(file[at..]);
        at += sizeof(uint);
        return value;
    }

    /// <summary>A text as the writer puts it: its length in UTF-8 bytes, seven bits a byte, then those bytes.</summary>
    private static string ReadString(ReadOnlySpan<byte> file, ref int at)
    {
        var length = 0;
        for (var shift = 0; ; shift += 7)
        {
            if (shift > 28)
            {
                throw new FormatException("a text's length runs on");
            }
            var part = file[at++];
            length |= (part & 0x7F) << shift;
            if (part < 0x80)
            {
                break;
            }
        }
        var text = Encoding.UTF8.GetString(file.Slice(at, Within(file, at, length)));
        at += length;
        return text;
    }

    /// <summary>A length that fits in the file from a place on.</summary>
    private static int Within(ReadOnlySpan<byte> file, int at, int length) =>
        length >= 0 && length <= file.Length - at ? length : throw new FormatException("it runs past the end");
}
