namespace Kelm.Game;

/// <summary>
/// Room held on the saves' disk for the last saves of a run, so that a player who quits with the disk full keeps what
/// they set meanwhile. It is given up only then, and held again at the next start that finds the room.
/// </summary>
public static class SpareRoom
{
    private const string FileName = "spare";

    // Pages enough for the device's settings and an account's, with its chat.
    private const int Length = 64 << 10;

    private static string FilePath => PersistentFiles.FullPath(Storage.sRootPath, FileName);

    /// <summary>Holds the room when the disk has it; on a full disk holds none, and takes nothing from it.</summary>
    public static void Hold()
    {
        var path = FilePath;
        try
        {
            if (new FileInfo(path) is { Exists: true, Length: Length })
            {
                return;
            }

            OwnerOnly.CreateFolder(PathUtils.GetFullPathInPersistentRoot(Storage.sRootPath));
            // Written, not only sized: a file that is merely given a length holds no room on most file systems.
            using var file = OwnerOnly.Create(path);
            file.Write(new byte[Length]);
            file.Flush(flushToDisk: true);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            PersistentFiles.TryDelete(path);
        }
    }

    /// <summary>Gives the room back to the disk, for a save that it refused; false when none was held.</summary>
    public static bool Free()
    {
        var path = FilePath;
        if (!File.Exists(path))
        {
            return false;
        }

        PersistentFiles.TryDelete(path);
        return !File.Exists(path);
    }
}
