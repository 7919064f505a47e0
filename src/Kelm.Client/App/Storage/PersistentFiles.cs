namespace Kelm.Game;

/// <summary>Whole files below the persistent data folder.</summary>
public static class PersistentFiles
{
    private static readonly List<string> sSetAside = [];

    // The files whose last write failed, so that a failure that lasts is logged once.
    private static readonly HashSet<string> sFailing = [];

    private static readonly EnumerationOptions EveryEntry = new() { IgnoreInaccessible = true, AttributesToSkip = 0 };

    /// <summary>Remembers a damaged file that was put aside, for the player to be told once the lobby is up.</summary>
    public static void ReportSetAside(string path)
    {
        lock (sSetAside)
        {
            sSetAside.Add(path);
        }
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

    /// <summary>
    /// Replaces the file in one step: a kill or a power cut leaves the old one or the new. A failure is logged when a
    /// file stops being written and its end when it is written again, not at every try in between.
    /// </summary>
    /// <param name="isLastTry">
    /// Nothing tries again after it: a full disk gives it of the room kept for the saves, what it needs at a time.
    /// </param>
    public static bool WriteAllBytes(string folder, string fileName, byte[] bytes, bool isLastTry = false)
    {
        var path = FullPath(folder, fileName);
        var error = Replace(folder, path, bytes);
        while (error is not null && isLastTry && IOUtils.IsDiskFull(error) && SpareRoom.Free(bytes.Length))
        {
            error = Replace(folder, path, bytes);
        }

        Report(path, error);
        return error is null;
    }

    /// <summary>Forgets the files that failed, for a new run of the game.</summary>
    public static void ForgetFailures()
    {
        lock (sFailing)
        {
            sFailing.Clear();
        }
    }

    /// <summary>The profile folder, or its saves folder, when a file cannot be made there; null when both can.</summary>
    public static string? FindUnwritableFolder()
    {
        foreach (var folder in new[] { "", Storage.sRootPath }.Select(PathUtils.GetFullPathInPersistentRoot))
        {
            try
            {
                OwnerOnly.CreateFolder(folder);
                var probe = Path.Combine(folder, $".write-check-{Environment.ProcessId}");
                OwnerOnly.Create(probe).Dispose();
                File.Delete(probe);
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                SLogger.ErrorFormat("{0} cannot be written: {1}", folder, error.Message);
                return folder;
            }
        }
        return null;
    }

    /// <summary>
    /// Takes others' rights away from the game's own folders below the profile, and from the saves and their folders,
    /// which older runs made with the default rights. The profile folder and the player's own files in it keep theirs:
    /// the player may have chosen it.
    /// </summary>
    public static void RestrictOwnFolders()
    {
        Restrict(FolderAt(PathUtils.GetFullPathInPersistentRoot(Storage.sRootPath)), withContent: true);
        Restrict(FolderAt(UpdateFiles.GetGameUpdateDir()), withContent: false);
        Restrict(FolderAt(PathUtils.GetPersistAssetsRoot()), withContent: false);
    }

    public static string FullPath(string folder, string fileName) =>
        Path.Combine(PathUtils.GetFullPathInPersistentRoot(folder), fileName);

    /// <summary>Removes a file if it is there; one that cannot be removed stays, and is not worth a word.</summary>
    public static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException) { }
    }

    private static Exception? Replace(string folder, string path, byte[] bytes)
    {
        var temporary = path + ".tmp";
        try
        {
            OwnerOnly.CreateFolder(PathUtils.GetFullPathInPersistentRoot(folder));
            // Flushed before the move: otherwise a power cut could leave the new name on a file that was never written.
            using (var file = OwnerOnly.Create(temporary))
            {
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
            return null;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // A full disk still makes the empty file, and fails only its first write.
            TryDelete(temporary);
            return error;
        }
    }

    private static void Report(string path, Exception? error)
    {
        lock (sFailing)
        {
            if (error is null)
            {
                if (sFailing.Remove(path))
                {
                    SLogger.InfoFormat("{0} is saved again", path);
                    if (sFailing.Count == 0)
                    {
                        DiskFullNotice.Forget();
                    }
                }
                return;
            }

            if (!sFailing.Add(path))
            {
                return;
            }
        }

        SLogger.Error(error.ToString());
        if (IOUtils.IsDiskFull(error))
        {
            DiskFullNotice.Report();
        }
    }

    // A link's rights are its target's, which may lie anywhere: it is neither changed nor followed.
    private static void Restrict(FileSystemInfo entry, bool withContent)
    {
        try
        {
            if (!entry.Exists || entry.LinkTarget is not null)
            {
                return;
            }

            OwnerOnly.Restrict(entry.FullName);
            if (withContent && entry is DirectoryInfo folder)
            {
                foreach (var inner in folder.EnumerateFileSystemInfos("*", EveryEntry))
                {
                    Restrict(inner, withContent);
                }
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            SLogger.Warning($"{entry.FullName} stays as it is: {error.Message}");
        }
    }

    // Without its last separator, so that a link is seen as one.
    private static DirectoryInfo FolderAt(string path) => new(Path.TrimEndingDirectorySeparator(path));
}
