using System.Text.Json;

namespace Kelm.Engine;

/// <summary>The bytes of one asset, with the means to load the assets that it names.</summary>
public readonly record struct AssetFile(Bundle Bundle, string Path, ArraySegment<byte> Bytes)
{
    private const int MaxDepth = 256;

    /// <summary>The file name without its extension.</summary>
    public string Name => System.IO.Path.GetFileNameWithoutExtension(Path);

    public JsonElement ReadJson() => Json ?? JsonElement.Parse(Bytes, new() { MaxDepth = MaxDepth });

    public BinaryReader OpenReader() => new(new MemoryStream(Bytes.Array ?? [], Bytes.Offset, Bytes.Count));

    public T Load<T>(string path)
        where T : class => (T)Load(path, typeof(T));

    /// <summary>Parsed already, off the main thread, by <see cref="AssetReaders.ReadAhead"/>.</summary>
    internal JsonElement? Json { get; init; }

    /// <summary>Loads from this bundle or another open one.</summary>
    public object Load(string path, Type type) =>
        Bundle.Resolve(path, type) ?? throw new InvalidDataException($"the {type.Name} {path} cannot be loaded");
}
