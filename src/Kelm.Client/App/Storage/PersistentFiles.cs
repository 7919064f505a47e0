namespace Kelm.Game;

/// <summary>Whole files below the persistent data folder.</summary>
public static class PersistentFiles
{
    private static readonly List<string> sSetAside = [];

    /// <summary>Remembers a damaged file that was put aside, for the player to be told once the lobby is up.</summary>
    public static void ReportSetAside(string path)
    {
        lock (sSetAside)
            sSetAside.Add(path);
    }

    /// <summary>The damaged files put aside since the last call.</summary>
    public static List<string> TakeSetAside()
    {
        lock (sSetAside)
        {
            var taken = sSetAside.ToList();
            sSetAside.Clear();
            return taken;
        }
    }

    /// <param name="folder">Relative, beginning with "/".</param>
    public static byte[]? ReadAllBytes(string folder, string fileName) =>
        FullPath(folder, fileName) is var path && File.Exists(path) ? File.ReadAllBytes(path) : null;

    /// <summary>Replaces the file in one step: a kill or a power cut leaves the old or the new one. Logs failures.</summary>
    public static bool WriteAllBytes(string folder, string fileName, byte[] bytes)
    {
        var path = FullPath(folder, fileName);
        try
        {
            Directory.CreateDirectory(PathUtils.GetFullPathInPersistentRoot(folder));
            // Flushed before the move: otherwise a power cut could leave the new name on a file that was never written.
            using (var file = new FileStream(path + ".tmp", FileMode.Create, FileAccess.Write, FileShare.None))
            {
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }
            File.Move(path + ".tmp", path, overwrite: true);
            return true;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            SLogger.Error(error.ToString());
            return false;
        }
    }

    public static string FullPath(string folder, string fileName) =>
        Path.Combine(PathUtils.GetFullPathInPersistentRoot(folder), fileName);
}
