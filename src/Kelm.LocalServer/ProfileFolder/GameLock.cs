using System.Diagnostics;

namespace Kelm.LocalServer;

/// <summary>
/// A game's hold on its profile folder: it keeps a second copy of the game off the folder, and tells the profile's
/// server whether its game still runs. While the game runs, the file holds its process id; a game that closes in order
/// empties it, so that the server can tell a closed game from one that was killed.
/// </summary>
public sealed class GameLock : IDisposable
{
    public const string FileName = "lock";

    // The server looks at the file now and then, and holds it for that moment.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(1);

    // What a lock that another process holds is refused with: EWOULDBLOCK, or a sharing violation on Windows.
    private static readonly int HeldCode =
        OperatingSystem.IsWindows() ? unchecked((int)0x80070020)
        : OperatingSystem.IsMacOS() ? 35
        : 11;

    private readonly FileStream mFile;
    private int mIsReleased;

    private GameLock(FileStream file) => mFile = file;

    /// <summary>What the profile's game is doing, as its lock tells.</summary>
    public enum State
    {
        /// <summary>It has closed in order, or never ran.</summary>
        Closed,

        /// <summary>It ended without closing: killed, or crashed.</summary>
        Gone,
        Running,
    }

    /// <returns>Null while another game holds the folder.</returns>
    /// <exception cref="ForeignLockException">The lock is not the player's alone, and something holds it.</exception>
    /// <exception cref="ForeignFolderException">Another user can change what the folder holds.</exception>
    /// <exception cref="IOException">The folder cannot be written.</exception>
    public static GameLock? TryTake(string profile)
    {
        var folder = OwnerOnly.CreateFolder(profile).FullName;
        // Once made: a folder above it that another user makes meanwhile is found too.
        PrivateFolder.Check(folder);
        var path = Path.Combine(folder, FileName);
        var since = Stopwatch.GetTimestamp();
        FileStream? file;
        while ((file = OwnerLock.TryLock(path, FileAccess.ReadWrite, ownsFolder: false)) is null)
        {
            if (Stopwatch.GetElapsedTime(since) > Patience)
            {
                return null;
            }

            Thread.Sleep(20);
        }
        try
        {
            file.SetLength(0);
        }
        catch
        {
            file.Dispose();
            throw;
        }

        try
        {
            // Past the stream's buffer, so that a write that the disk refuses leaves nothing to be written later.
            RandomAccess.Write(file.SafeFileHandle, System.Text.Encoding.ASCII.GetBytes($"{Environment.ProcessId}"), 0);
            file.Flush(flushToDisk: true);
        }
        catch (IOException)
        {
            // A full disk takes no process id, and the game runs all the same: held, the lock says so. Should the game
            // then be killed, its server takes it for closed, and stops once nothing is open.
        }

        return new(file);
    }

    /// <remarks>A lock that others could hold says nothing of the game: it is taken for one that has gone.</remarks>
    public static State StateOf(string profile)
    {
        var path = Path.Combine(profile, FileName);
        if (OwnerLock.IsHeld(path))
        {
            return State.Running;
        }

        try
        {
            using var file = File.Open(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return file.Length == 0 ? State.Closed : State.Gone;
        }
        catch (IOException error) when (IsHeld(error))
        {
            return State.Gone;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return State.Closed;
        }
    }

    /// <summary>Marks the game as closed in order, and lets the folder go.</summary>
    /// <remarks>
    /// Once, from any thread: a game that is ended by force lets it go from the thread that ends it, while the main
    /// thread that holds it may still be stuck in its frame.
    /// </remarks>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref mIsReleased, 1) == 1)
        {
            return;
        }

        try
        {
            mFile.SetLength(0);
        }
        catch (IOException)
        {
            // The server then waits its idle time, as after a kill.
        }
        mFile.Dispose();
    }

    /// <summary>Whether the file could not be opened because another process holds it.</summary>
    /// <remarks>A read-only file system fails as a plain IOException too: only the code tells the two apart.</remarks>
    internal static bool IsHeld(IOException error) =>
        error.GetType() == typeof(IOException) && error.HResult == HeldCode;
}
