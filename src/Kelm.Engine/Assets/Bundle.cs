using System.Buffers;
using Kelm.Bundles;

namespace Kelm.Engine;

/// <summary>
/// An open bundle file. Assets are made on first request and kept until it closes. Their bytes are read from the file
/// when wanted, not held, and must be what they were when it was opened.
/// </summary>
public sealed class Bundle
{
    private static readonly List<Bundle> mOpen = [];

    private readonly Dictionary<string, Entry> mFiles = [];
    private readonly Dictionary<string, string> mPathsByName = [];
    private readonly Dictionary<string, object?> mLoaded = [];
    private bool mIsClosed;

    static Bundle() => FrameLoop.Resetting += () => mOpen.ToList().ForEach(bundle => bundle.Close(destroyLoaded: true));

    private Bundle(string path, Dictionary<string, ArraySegment<byte>> files)
    {
        FilePath = path;
        foreach (var (asset, bytes) in files)
        {
            mFiles.Add(asset, new(bytes.Offset, bytes.Count, BundleFile.Checksum(bytes)));
            mPathsByName.TryAdd(Path.GetFileName(asset), asset);
        }

        mOpen.Add(this);
    }

    public static int OpenCount => mOpen.Count;

    public string FilePath { get; }
    public IEnumerable<string> AssetPaths => mIsClosed ? [] : mFiles.Keys;

    /// <summary>
    /// Gets the path of a bundle that is there but did not read whole, each time one is opened, or whose asset read later
    /// was not what it had been.
    /// </summary>
    public static event Action<string>? Damaged;

    /// <summary>Null, with an error logged, when the file is missing or damaged.</summary>
    public static Bundle? Open(string path)
    {
        try
        {
            return new(path, BundleFile.Read(File.ReadAllBytes(path)));
        }
        catch (Exception error) when (error is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            EngineLog.Error($"The bundle {path} cannot be opened: {error.Message}");
            if (error is InvalidDataException)
            {
                Damaged?.Invoke(path);
            }
            return null;
        }
    }

    /// <summary>Loads by file name with its extension, or by whole path. Null when there is no such asset.</summary>
    public T? LoadAsset<T>(string name)
        where T : class => (T?)LoadAsset(name, typeof(T));

    /// <inheritdoc cref="LoadAsset{T}"/>
    public object? LoadAsset(string name, Type? type = null)
    {
        var path = mPathsByName.GetValueOrDefault(name, name);
        if (mIsClosed || !mFiles.ContainsKey(path))
        {
            return null;
        }
        // Entered as absent first, so that an asset that names itself does not recurse.
        if (mLoaded.TryAdd(path, null) && Lend(path) is { } bytes)
        {
            try
            {
                mLoaded[path] = AssetReaders.Read(new(this, path, bytes));
            }
            finally
            {
                GiveBack(bytes);
            }
        }

        // A picture is both its sprite and its texture.
        var asset = mLoaded[path] is Sprite sprite && type == typeof(Texture) ? sprite.Texture : mLoaded[path];
        return type is null || type.IsInstanceOfType(asset) ? asset : null;
    }

    public AssetRequest LoadAssetAsync(string name, Type? type = null) => new(() => LoadAsset(name, type));

    public List<T> LoadAllAssets<T>()
        where T : class => [.. mFiles.Keys.Select(LoadAsset<T>).OfType<T>()];

    /// <summary>Replaces the current scene by the one of that file name, without extension, in any open bundle.</summary>
    public static bool LoadScene(string name)
    {
        if (
            mOpen
                .Select(bundle => bundle.LoadAsset<SceneObject>(name + AssetReaders.SceneExtension))
                .FirstOrDefault(scene => scene != null)
            is not { } template
        )
        {
            EngineLog.Error($"No open bundle holds the scene {name}.");
            return false;
        }
        Scene.Replace(name);
        template.Instantiate();
        return true;
    }

    public static AssetRequest LoadSceneAsync(string name) => new(() => LoadScene(name));

    /// <param name="destroyLoaded">False keeps what was loaded alive, as a loaded scene needs.</param>
    public void Close(bool destroyLoaded)
    {
        mOpen.Remove(this);
        mIsClosed = true;
        if (destroyLoaded)
        {
            foreach (var asset in mLoaded.Values)
            {
                AssetReaders.Destroy(asset);
            }
        }
        mLoaded.Clear();
    }

    /// <summary>
    /// Reads an asset's bytes from the file, also once the bundle has closed, for what an asset made of them needs again,
    /// into a lent buffer that goes back by <see cref="GiveBack"/> and must not be kept. Null, with an error logged, when
    /// the file cannot be read or no longer holds them.
    /// </summary>
    internal ArraySegment<byte>? Lend(string path)
    {
        if (!mFiles.TryGetValue(path, out var entry))
        {
            return null;
        }
        var bytes = new ArraySegment<byte>(ArrayPool<byte>.Shared.Rent(entry.Length), 0, entry.Length);
        try
        {
            using var file = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            file.Position = entry.Offset;
            file.ReadExactly(bytes);
        }
        // A file that has become too short for the asset is there but no longer what it was, as when it has other bytes.
        catch (EndOfStreamException)
        {
            return Changed(bytes, path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            GiveBack(bytes);
            EngineLog.Error($"The bundle {FilePath} cannot be read: {error.Message}");
            return null;
        }
        return BundleFile.Checksum(bytes) == entry.Checksum ? bytes : Changed(bytes, path);
    }

    private ArraySegment<byte>? Changed(ArraySegment<byte> bytes, string path)
    {
        GiveBack(bytes);
        EngineLog.Error($"The bundle {FilePath} has changed since it was opened: {path} is not what it was");
        Damaged?.Invoke(FilePath);
        return null;
    }

    internal static void GiveBack(ArraySegment<byte> bytes) => ArrayPool<byte>.Shared.Return(bytes.Array ?? []);

    internal object? Resolve(string path, Type type) =>
        (
            mFiles.ContainsKey(path) && !mIsClosed ? this : mOpen.FindLast(bundle => bundle.mFiles.ContainsKey(path))
        )?.LoadAsset(path, type);

    /// <summary>Where an asset's bytes lie in the file, and their checksum when it was opened.</summary>
    private readonly record struct Entry(long Offset, int Length, ulong Checksum);
}
