using System.Buffers;
using System.Runtime.InteropServices;
using Kelm.Bundles;

namespace Kelm.Engine;

/// <summary>
/// An open bundle file. Assets are made on first request and kept until it closes. Their bytes are read from the file
/// when wanted, not held, and must be what they were when it was opened.
/// </summary>
public sealed class Bundle
{
    /// <summary>
    /// The largest read that borrows from the shared pool; a larger one is read outside the managed heap. A picture's
    /// file can run to megabytes, and the pool keeps such arrays on each thread that gave one back, so a window's heap
    /// rose and fell by whole pictures with which threads had read.
    /// </summary>
    private const int LargestPooledRead = 64 * 1024;

    private static readonly List<Bundle> mOpen = [];

    private readonly Dictionary<string, Entry> mFiles = [];
    private readonly Dictionary<string, string> mPathsByName = [];
    private readonly Dictionary<string, object?> mLoaded = [];
    private bool mIsClosed;

    static Bundle() => FrameLoop.Resetting += () => mOpen.ToList().ForEach(bundle => bundle.Close(destroyLoaded: true));

    private Bundle(string path, Dictionary<string, Entry> files, bool isOpen = true)
    {
        FilePath = path;
        foreach (var (asset, entry) in files)
        {
            mFiles.Add(asset, entry);
            mPathsByName.TryAdd(Path.GetFileName(asset), asset);
        }

        if (isOpen)
        {
            mOpen.Add(this);
        }
    }

    public static int OpenCount => mOpen.Count;

    internal bool IsClosed => mIsClosed;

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
            return new(path, ReadEntries(path));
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

    /// <summary>
    /// Does on the calling thread, which may be any, what the process keeps of reading assets of a bundle file, by file
    /// name or path: the copiers of a template's components. It is for a thread that would otherwise idle while the main
    /// thread waits, as on the window's opening, ahead of the frame that loads them. Nothing is opened or loaded, and a
    /// file that cannot be read is left for that load to report.
    /// </summary>
    public static void ReadyAhead(string path, params IEnumerable<string> names)
    {
        Bundle bundle;
        try
        {
            bundle = new(path, ReadEntries(path), isOpen: false);
        }
        catch (Exception error) when (error is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            return;
        }

        foreach (var name in names)
        {
            var asset = bundle.mPathsByName.GetValueOrDefault(name, name);
            if (bundle.mFiles.TryGetValue(asset, out var entry))
            {
                GiveBackRead(bundle.ReadAhead(asset, entry).File);
            }
        }
    }

    /// <summary>
    /// Reads where each asset lies and a checksum of its bytes. The whole file is read for that, outside the managed heap:
    /// a bundle runs to megabytes, which as an array would wait for a whole collection and leave a hole behind.
    /// </summary>
    private static unsafe Dictionary<string, Entry> ReadEntries(string path)
    {
        using var handle = File.OpenHandle(path);
        var length = RandomAccess.GetLength(handle);
        if (length > Array.MaxLength)
        {
            throw new IOException("it is too large to be a bundle");
        }
        var memory = (byte*)NativeMemory.Alloc((nuint)length);
        try
        {
            var file = new Span<byte>(memory, (int)length);
            for (var read = 0; read < file.Length; )
            {
                var count = RandomAccess.Read(handle, file[read..], read);
                read += count > 0 ? count : throw new EndOfStreamException("it became shorter as it was read");
            }
            var entries = new Dictionary<string, Entry>();
            foreach (var (asset, (offset, size)) in BundleFile.Index(file))
            {
                entries.Add(asset, new(offset, size, BundleFile.Checksum(file.Slice(offset, size))));
            }
            return entries;
        }
        finally
        {
            NativeMemory.Free(memory);
        }
    }

    /// <summary>Loads by file name with its extension, or by whole path. Null when there is no such asset.</summary>
    public T? LoadAsset<T>(string name)
        where T : class => (T?)LoadAsset(name, typeof(T));

    /// <inheritdoc cref="LoadAsset{T}"/>
    public object? LoadAsset(string name, Type? type = null) =>
        Load(mPathsByName.GetValueOrDefault(name, name), type, null);

    /// <summary>
    /// Loads at the start of the next frame. The asset's bytes are read from the file and parsed on a pool thread from
    /// now on, so that the frame only makes the asset of them; it waits for that if it has not ended, and does it itself
    /// if no pool thread has begun it.
    /// </summary>
    public AssetRequest LoadAssetAsync(string name, Type? type = null)
    {
        var path = mPathsByName.GetValueOrDefault(name, name);
        if (mIsClosed || !mFiles.TryGetValue(path, out var entry) || mLoaded.ContainsKey(path))
        {
            return new(() => Load(path, type, null));
        }

        // Whichever comes first reads, and the other waits for it: a busy pool can leave the frame to do it.
        var reading = new Lazy<Reading>(() => ReadAhead(path, entry), LazyThreadSafetyMode.ExecutionAndPublication);
        ThreadPool.QueueUserWorkItem(_ => _ = reading.Value);
        return new(() => Load(path, type, reading));
    }

    private object? Load(string path, Type? type, Lazy<Reading>? ahead)
    {
        var read = ahead?.Value;
        if (mIsClosed || !mFiles.TryGetValue(path, out var entry))
        {
            GiveBackRead(read?.File);
            return null;
        }
        // Entered as absent first, so that an asset that names itself does not recurse.
        if (!mLoaded.TryAdd(path, null))
        {
            GiveBackRead(read?.File);
        }
        else if (Taken(path, read ?? Read(path, entry)) is { } file)
        {
            try
            {
                mLoaded[path] = AssetReaders.Read(file);
            }
            finally
            {
                GiveBack(file.Bytes);
            }
        }

        // A picture is both its sprite and its texture.
        var asset = mLoaded[path] is Sprite sprite && type == typeof(Texture) ? sprite.Texture : mLoaded[path];
        return type is null || type.IsInstanceOfType(asset) ? asset : null;
    }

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
                AssetReaders.Destroy(asset, this);
            }
        }
        mLoaded.Clear();
    }

    /// <summary>
    /// Reads an asset's bytes from the file, also once the bundle has closed, for what an asset made of them needs again,
    /// into a lent buffer that goes back by <see cref="GiveBack"/> and must not be kept. Null, with an error logged, when
    /// the file cannot be read or no longer holds them.
    /// </summary>
    internal ReadOnlyMemory<byte>? Lend(string path) =>
        mFiles.TryGetValue(path, out var entry) ? Taken(path, Read(path, entry))?.Bytes : null;

    /// <summary>
    /// Reads an asset's bytes into a lent buffer, or finds why it cannot. Any thread may read: it is the taker that
    /// reports, on its own thread.
    /// </summary>
    private Reading Read(string path, Entry entry)
    {
        var bytes = Borrow(entry.Length);
        try
        {
            using var file = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            file.Position = entry.Offset;
            file.ReadExactly(MemoryMarshal.AsMemory(bytes).Span);
        }
        // A file that has become too short for the asset is there but no longer what it was, as when it has other bytes.
        catch (EndOfStreamException)
        {
            GiveBack(bytes);
            return new(null, null, IsChanged: true);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            GiveBack(bytes);
            return new(null, error.Message, IsChanged: false);
        }
        if (BundleFile.Checksum(bytes.Span) != entry.Checksum)
        {
            GiveBack(bytes);
            return new(null, null, IsChanged: true);
        }
        return new(new AssetFile(this, path, bytes), null, IsChanged: false);
    }

    /// <summary>Reads, and does what can be done of the asset's reading before it is made, off the main thread.</summary>
    private Reading ReadAhead(string path, Entry entry)
    {
        var read = Read(path, entry);
        return read.File is { } file ? read with { File = AssetReaders.ReadAhead(file) } : read;
    }

    /// <summary>The read bytes as an asset's file, or null with the fault logged and a changed bundle reported.</summary>
    private AssetFile? Taken(string path, Reading read)
    {
        if (read.Error is { } error)
        {
            EngineLog.Error($"The bundle {FilePath} cannot be read: {error}");
        }
        else if (read.IsChanged)
        {
            EngineLog.Error($"The bundle {FilePath} has changed since it was opened: {path} is not what it was");
            Damaged?.Invoke(FilePath);
        }
        return read.File;
    }

    /// <summary>
    /// Keeps bytes lent for a load past it, for what the asset made of them does later, without reading them again: a
    /// copy lent anew, which goes back by <see cref="GiveBack"/>.
    /// </summary>
    internal static ReadOnlyMemory<byte> Keep(ReadOnlyMemory<byte> bytes)
    {
        var copy = Borrow(bytes.Length);
        bytes.CopyTo(MemoryMarshal.AsMemory(copy));
        return copy;
    }

    /// <summary>Gives back bytes that a read or <see cref="Keep"/> lent, once.</summary>
    internal static void GiveBack(ReadOnlyMemory<byte> bytes)
    {
        if (MemoryMarshal.TryGetMemoryManager(bytes, out NativeBytes? native))
        {
            ((IDisposable)native).Dispose();
        }
        // The pool's arrays are powers of two, so one that it lent for a small read is never larger than the bound.
        else if (
            MemoryMarshal.TryGetArray(bytes, out var segment)
            && segment.Array is { Length: <= LargestPooledRead } pooled
        )
        {
            ArrayPool<byte>.Shared.Return(pooled);
        }
    }

    private static ReadOnlyMemory<byte> Borrow(int length) =>
        length > LargestPooledRead
            ? new NativeBytes(length).Memory
            : new(ArrayPool<byte>.Shared.Rent(length), 0, length);

    private static void GiveBackRead(AssetFile? file)
    {
        if (file is { Bytes: var bytes })
        {
            GiveBack(bytes);
        }
    }

    internal object? Resolve(string path, Type type) =>
        (
            mFiles.ContainsKey(path) && !mIsClosed ? this : mOpen.FindLast(bundle => bundle.mFiles.ContainsKey(path))
        )?.LoadAsset(path, type);

    /// <summary>Where an asset's bytes lie in the file, and their checksum when it was opened.</summary>
    private readonly record struct Entry(long Offset, int Length, ulong Checksum);

    /// <summary>An asset's bytes, perhaps parsed already, or else the error that kept them or that they changed.</summary>
    private readonly record struct Reading(AssetFile? File, string? Error, bool IsChanged);
}
