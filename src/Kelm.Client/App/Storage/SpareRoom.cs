namespace Kelm.Game;

/// <summary>
/// Room held on the saves' disk for the last saves of a run, so that a player who quits with the disk full keeps what
/// they set meanwhile. A save that the disk refuses takes only what it needs of it, so that what is left serves the
/// quits after it on a disk that stays full; it is made whole again whenever the disk has the room, at a start, as an
/// account signs in, and while the game runs.
/// </summary>
public static class SpareRoom
{
    private const string FileName = "spare";

    // Pages enough for the device's settings and an account's, with its chat.
    private const int Length = 64 << 10;

    // A block of most disks: a file takes its room in whole blocks, and one more goes to what names it.
    private const int Block = 4 << 10;

    private static string FilePath => PersistentFiles.FullPath(Storage.sRootPath, FileName);

    /// <summary>Whether less than the whole room is held, as far as this run knows.</summary>
    public static bool IsShort { get; private set; } = true;

    /// <summary>Whether any of the room is held, for the saves that the disk refuses now.</summary>
    public static bool IsAnyHeld => File.Exists(FilePath);

    /// <summary>
    /// Makes the room whole when the disk has it; on a full disk keeps what is held, and takes nothing more from it.
    /// </summary>
    public static void Hold()
    {
        var path = FilePath;
        var held = new FileInfo(path) is { Exists: true } file ? file.Length : 0;
        if (held >= Length)
        {
            IsShort = false;
            return;
        }

        try
        {
            OwnerOnly.CreateFolder(PathUtils.GetFullPathInPersistentRoot(Storage.sRootPath));
            // Written, not only sized: a file that is merely given a length holds no room on most file systems.
            using (
                var room =
                    held == 0
                        ? OwnerOnly.Create(path)
                        : new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.None)
            )
            {
                try
                {
                    room.Position = held;
                    room.Write(new byte[Length - held]);
                    room.Flush(flushToDisk: true);
                }
                catch (IOException)
                {
                    // What the disk took of it goes back; what was held before stays.
                    room.SetLength(held);
                    throw;
                }
            }
            IsShort = false;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            if (held == 0)
            {
                PersistentFiles.TryDelete(path);
            }
            IsShort = true;
        }
    }

    /// <summary>
    /// Gives back to the disk what a save of so many bytes takes, for a save that it refused; false when none is held.
    /// </summary>
    public static bool Free(int bytes)
    {
        var path = FilePath;
        if (new FileInfo(path) is not { Exists: true } file)
        {
            return false;
        }

        IsShort = true;
        var left = file.Length - ((bytes + Block - 1) / Block + 1) * Block;
        try
        {
            if (left > 0)
            {
                using var room = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.None);
                room.SetLength(left);
                return true;
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException) { }

        PersistentFiles.TryDelete(path);
        return !File.Exists(path);
    }
}
