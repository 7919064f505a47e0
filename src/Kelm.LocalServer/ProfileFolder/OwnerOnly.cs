namespace Kelm.LocalServer;

/// <summary>
/// The files of a profile that are its player's alone: the records, which hold each account's key digest, the journal,
/// the logs, the locks and the secret. Others on the machine may not read them, and may not open a lock to hold it, which
/// would pass for a copy of the game or a server.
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
    public static DirectoryInfo CreateFolder(string path) =>
        OperatingSystem.IsWindows() ? Directory.CreateDirectory(path) : Directory.CreateDirectory(path, FolderRights);

    /// <summary>Opens a file that, when it is made, is made for the owner alone: it is never open to others, not even for a moment.</summary>
    public static FileStream Open(string path, FileMode mode, FileAccess access, FileShare share = FileShare.Read)
    {
        var options = new FileStreamOptions
        {
            Mode = mode,
            Access = access,
            Share = share,
        };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = FileRights;
        }

        return new FileStream(path, options);
    }

    /// <summary>Starts a log for the owner alone, keeping the previous run's beside it, taken from others too.</summary>
    public static StreamWriter CreateLog(string path)
    {
        if (File.Exists(path))
        {
            var previous = Path.ChangeExtension(path, ".previous.log");
            File.Move(path, previous, overwrite: true);
            Restrict(previous);
        }

        return new StreamWriter(Open(path, FileMode.Create, FileAccess.Write)) { AutoFlush = true };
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
            if ((rights & OthersRights) != 0)
            {
                return true;
            }

            // Only its owner may set a file's rights: setting them as they are tells whether it is.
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

    /// <summary>Takes the lock of a profile's folder, made for the owner alone.</summary>
    /// <returns>Null while another process of the owner's holds it.</returns>
    /// <exception cref="ForeignLockException">The lock is not the owner's alone, and something holds it.</exception>
    /// <exception cref="IOException">The folder cannot be written.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder cannot be written.</exception>
    /// <param name="ownsFolder">
    /// Whether the folder holds only what the lock's program writes, so that the files beside it lose others' rights
    /// once it is held. A profile's own folder may be one that the player chose, with files of their own in it.
    /// </param>
    public static FileStream? TryLock(string path, FileAccess access, bool ownsFolder = true)
    {
        FileStream file;
        try
        {
            file = Open(path, FileMode.OpenOrCreate, access, FileShare.None);
        }
        catch (IOException error) when (GameLock.IsHeld(error))
        {
            return IsOpenToOthers(path) ? throw new ForeignLockException(path) : null;
        }
        catch (UnauthorizedAccessException) when (File.Exists(path) && IsOpenToOthers(path))
        {
            throw new ForeignLockException(path);
        }

        if (!IsOpenToOthers(path))
        {
            RestrictFilesBeside(path, ownsFolder);
            return file;
        }

        // Made by an earlier run with rights for others, or by someone else: whoever opened it meanwhile could take it
        // once this process lets go. A file of the owner's alone takes its place, held before it is there, while the
        // old one stays held until then.
        using (file)
        {
            var fresh = $"{path}.{Environment.ProcessId}.tmp";
            File.Delete(fresh);
            var replacement = Open(fresh, FileMode.CreateNew, access, FileShare.None);
            try
            {
                File.Move(fresh, path, overwrite: true);
                RestrictFilesBeside(path, ownsFolder);
                return replacement;
            }
            catch
            {
                replacement.Dispose();
                File.Delete(fresh);
                throw;
            }
        }
    }

    /// <summary>
    /// Takes others' rights away from the files beside a lock that is now held: an earlier run's keep the rights they
    /// had, and a record that is never written again, or one set aside as damaged, would stay open to others. Only once
    /// the lock is held, since narrowing a lock that someone else holds would hide that it is not the owner's alone.
    /// </summary>
    private static void RestrictFilesBeside(string lockPath, bool ownsFolder)
    {
        if (!ownsFolder)
        {
            return;
        }

        // A link's rights are its target's, which may lie anywhere.
        var folder = new DirectoryInfo(Path.GetDirectoryName(Path.GetFullPath(lockPath)) ?? ".");
        foreach (var file in folder.EnumerateFiles().Where(file => file.LinkTarget is null))
        {
            try
            {
                Restrict(file.FullName);
            }
            catch (IOException) { } // Gone meanwhile.
        }
    }

    /// <summary>Whether a process of the owner's holds the lock: one that others could open says nothing.</summary>
    public static bool IsHeld(string path)
    {
        try
        {
            using var _ = File.Open(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return false;
        }
        catch (IOException error) when (GameLock.IsHeld(error))
        {
            return !IsOpenToOthers(path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
