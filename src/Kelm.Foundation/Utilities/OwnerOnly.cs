namespace Kelm.Common;

/// <summary>
/// The files of a profile that are its player's alone: the records, which hold each account's key digest, the journal,
/// the logs, the locks, the secret, the account and the saves. Others on the machine may not read them.
/// </summary>
public static class OwnerOnly
{
    private const UnixFileMode FileRights = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode FolderRights = FileRights | UnixFileMode.UserExecute;
    private const UnixFileMode OthersRights =
        UnixFileMode.GroupRead
        | UnixFileMode.GroupWrite
        | UnixFileMode.GroupExecute
        | UnixFileMode.OtherRead
        | UnixFileMode.OtherWrite
        | UnixFileMode.OtherExecute;

    /// <summary>Makes the folder, and those above it that are missing, for the owner alone.</summary>
    public static DirectoryInfo CreateFolder(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return Directory.CreateDirectory(path);
        }

        // The rights given to the runtime are the last folder's alone: those above it would be open to others. A file in
        // the way is the runtime's to report.
        var folder = new DirectoryInfo(path);
        if (!folder.Exists && folder.Parent is { } parent && !Path.Exists(parent.FullName))
        {
            CreateFolder(parent.FullName);
        }

        return Directory.CreateDirectory(folder.FullName, FolderRights);
    }

    /// <summary>Opens a file that, when it is made, is made for the owner alone: it is never open to others, not even for a moment.</summary>
    public static FileStream Open(
        string path,
        FileMode mode,
        FileAccess access,
        FileShare share = FileShare.Read,
        int bufferSize = 4096
    )
    {
        var options = new FileStreamOptions
        {
            Mode = mode,
            Access = access,
            Share = share,
            BufferSize = bufferSize,
        };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = FileRights;
        }

        return new FileStream(path, options);
    }

    /// <summary>Makes the file anew for the owner alone, in place of one that is there.</summary>
    /// <remarks>
    /// One that is only emptied keeps its rights, and whoever opened it while they were open to others would read
    /// what is written next.
    /// </remarks>
    public static FileStream Create(string path)
    {
        File.Delete(path);
        return Open(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
    }

    /// <summary>Starts a log for the owner alone, keeping the previous file beside it, taken from others too.</summary>
    /// <returns>The file, unbuffered, so that each write meets the disk itself.</returns>
    public static FileStream CreateLog(string path)
    {
        if (File.Exists(path))
        {
            var previous = LogFile.OlderPath(path);
            File.Move(path, previous, overwrite: true);
            Restrict(previous);
        }

        return Open(path, FileMode.Create, FileAccess.Write, bufferSize: 0);
    }

    /// <summary>Takes others' rights away from a file or folder of the owner's that has them.</summary>
    /// <remarks>Another user's, that this one may write to, is left as its owner set it.</remarks>
    public static void Restrict(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var rights = File.GetUnixFileMode(path);
        try
        {
            if ((rights & OthersRights) != 0)
            {
                File.SetUnixFileMode(path, rights & ~OthersRights);
            }
        }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>Takes others' rights away from a file that is open, which an earlier run may have made with them.</summary>
    /// <remarks>Through the open file itself: its path may have been put in the place of another meanwhile.</remarks>
    public static void Restrict(FileStream file)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var rights = File.GetUnixFileMode(file.SafeFileHandle);
        try
        {
            if ((rights & OthersRights) != 0)
            {
                File.SetUnixFileMode(file.SafeFileHandle, rights & ~OthersRights);
            }
        }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>Whether others have rights to the file, or it is not the owner's at all.</summary>
    public static bool IsOpenToOthers(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return false;
        }

        try
        {
            var rights = File.GetUnixFileMode(path);
            if ((rights & OthersRights) != 0 || FileOwner.IsAnothers(path))
            {
                return true;
            }

            // Only its owner may set a file's rights, but for root: setting them as they are tells whether it is where
            // the system does not say who owns it.
            File.SetUnixFileMode(path, rights);
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
        catch (IOException)
        {
            // Gone, or on a file system that takes no change: nobody else made it there.
            return false;
        }
    }
}
