using System.Runtime.InteropServices;

namespace Kelm.LocalServer;

/// <summary>
/// The locks of a profile, made for its player alone: others on the machine may not open one to hold it, which would
/// pass for a copy of the game or a server.
/// </summary>
public static class OwnerLock
{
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
            file = OwnerOnly.Open(path, FileMode.OpenOrCreate, access, FileShare.None);
        }
        catch (IOException error) when (GameLock.IsHeld(error))
        {
            return OwnerOnly.IsOpenToOthers(path) ? throw new ForeignLockException(path) : null;
        }
        catch (UnauthorizedAccessException) when (File.Exists(path) && OwnerOnly.IsOpenToOthers(path))
        {
            throw new ForeignLockException(path);
        }

        if (!OwnerOnly.IsOpenToOthers(path))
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
            var replacement = OwnerOnly.Open(fresh, FileMode.CreateNew, access, FileShare.None);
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

    /// <summary>Whether a process of the owner's holds the lock: one that others could open says nothing.</summary>
    /// <remarks>
    /// A game asks this of its server's lock several times a second while it runs: on Linux the system is asked, as it
    /// is when the file is opened, without the failed open's exception.
    /// </remarks>
    public static bool IsHeld(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            return IsLocked(path) && !OwnerOnly.IsOpenToOthers(path);
        }

        try
        {
            using var _ = File.Open(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return false;
        }
        catch (IOException error) when (GameLock.IsHeld(error))
        {
            return !OwnerOnly.IsOpenToOthers(path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Whether another open of the file holds a lock on it that a shared one cannot be taken beside: the lock that the
    /// runtime takes for a file opened to be shared with nobody, and the one that it asks for to open it shared.
    /// </summary>
    private static bool IsLocked(string path)
    {
        // Not waiting on a file that is no plain one.
        var file = Open(path, ReadOnly | NonBlocking | CloseOnExec);
        if (file < 0)
        {
            return false;
        }

        try
        {
            return Lock(file, SharedLock | NoWait) != 0 && Marshal.GetLastPInvokeError() == WouldBlock;
        }
        finally
        {
            // Lets go of the shared lock, if it was taken.
            Close(file);
        }
    }

    private const int ReadOnly = 0;
    private const int NonBlocking = 0x800;
    private const int CloseOnExec = 0x80000;
    private const int SharedLock = 1;
    private const int NoWait = 4;
    private const int WouldBlock = 11;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static extern int Lock(int file, int operation);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int file);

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
                OwnerOnly.Restrict(file.FullName);
            }
            catch (IOException) { } // Gone meanwhile.
        }
    }
}
