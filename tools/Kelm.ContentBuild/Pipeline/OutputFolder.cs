namespace Kelm.ContentBuild;

/// <summary>The output folder, held against other builds for as long as this object lives.</summary>
internal sealed class OutputFolder : IDisposable
{
    private const string StampFile = "build.stamp";
    private const string IndexFile = "build.files";

    private readonly string mRoot;
    private readonly Mutex mTurn;

    public OutputFolder(string root)
    {
        mRoot = Path.GetFullPath(root);
        mTurn = new(false, @"Global\kelm-content-" + Common.Utils.GetTextMD5(mRoot));
        try
        {
            mTurn.WaitOne();
        }
        catch (AbandonedMutexException)
        {
            // The build before this one was killed; it left no stamp, so everything is written again.
        }
    }

    private string StampPath => Path.Combine(mRoot, StampFile);
    private string IndexPath => Path.Combine(mRoot, IndexFile);
    private string[] WrittenFiles => File.Exists(IndexPath) ? File.ReadAllLines(IndexPath) : [];

    public bool IsUpToDate(string stamp) =>
        File.Exists(StampPath)
        && File.ReadAllText(StampPath) == stamp
        && WrittenFiles.All(file => File.Exists(mRoot + file));

    /// <summary>Writes the files that changed and removes those no longer built. Refuses someone else's folder.</summary>
    public bool TryReplace(IEnumerable<(string Path, byte[] Bytes)> built, string stamp)
    {
        if (Directory.CreateDirectory(mRoot).EnumerateFileSystemInfos().Any() && !File.Exists(IndexPath))
        {
            return false;
        }

        var files = built.ToList();
        var paths = files.ConvertAll(file => file.Path);
        File.Delete(StampPath);
        foreach (var stale in WrittenFiles.Except(paths).Select(path => mRoot + path).Where(File.Exists))
        {
            File.Delete(stale);
        }

        File.WriteAllLines(IndexPath, paths);
        foreach (var (path, bytes) in files)
        {
            WriteIfChanged(new(mRoot + path), bytes);
        }

        File.WriteAllText(StampPath, stamp);
        return true;
    }

    public void Dispose()
    {
        mTurn.ReleaseMutex();
        mTurn.Dispose();
    }

    private static void WriteIfChanged(FileInfo file, byte[] bytes)
    {
        if (file.Exists && File.ReadAllBytes(file.FullName).SequenceEqual(bytes))
        {
            return;
        }

        file.Directory?.Create();
        File.WriteAllBytes(file.FullName, bytes);
    }
}
