using System.Runtime.InteropServices;
using System.Text.Json;

namespace Kelm.Engine;

/// <summary>The bytes of one asset, with the means to load the assets that it names.</summary>
public readonly record struct AssetFile(Bundle Bundle, string Path, ReadOnlyMemory<byte> Bytes)
{
    private const int MaxDepth = 256;

    /// <summary>The file name without its extension.</summary>
    public string Name => System.IO.Path.GetFileNameWithoutExtension(Path);

    public JsonElement ReadJson() => Json ?? JsonElement.Parse(Bytes.Span, new() { MaxDepth = MaxDepth });

    /// <summary>Reads the bytes in place, which must outlive the reader.</summary>
    public unsafe BinaryReader OpenReader() =>
        new(
            MemoryMarshal.TryGetArray(Bytes, out var array)
                ? new MemoryStream(array.Array ?? [], array.Offset, array.Count, writable: false)
                // A read held outside the heap, which never moves.
                : new UnmanagedMemoryStream((byte*)Bytes.Pin().Pointer, Bytes.Length)
        );

    public T Load<T>(string path)
        where T : class => (T)Load(path, typeof(T));

    /// <summary>Parsed already, off the main thread, by <see cref="AssetReaders.ReadAhead"/>.</summary>
    internal JsonElement? Json { get; init; }

    /// <summary>Loads from this bundle or another open one.</summary>
    public object Load(string path, Type type) =>
        Bundle.Resolve(path, type) ?? throw new InvalidDataException($"the {type.Name} {path} cannot be loaded");
}
