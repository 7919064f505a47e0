namespace Kelm.LocalServer;

/// <summary>
/// Finds the profile's server for its game, as at the game's start and again when it starts over, and watches the one
/// found last: its game hears within a moment that it has ended, where the connections would take minutes to give up
/// on a server that no longer answers.
/// </summary>
/// <param name="findOrStart">Gives the content URL of the profile's server, starting one if none runs.</param>
public sealed class ProfileServerWatch(string profile, Func<string> findOrStart)
{
    // The records' lock is let go as the process ends, however it ends, even while it waits to be reaped.
    private static readonly TimeSpan LookInterval = TimeSpan.FromMilliseconds(250);

    private readonly Lock mGate = new();
    private int mFinding;
    private bool mHasEnded;

    /// <summary>Whether the server found last has ended since; false again once the next find begins.</summary>
    public bool HasEnded
    {
        get
        {
            lock (mGate)
            {
                return mHasEnded;
            }
        }
    }

    /// <summary>Finds the server, or starts one, on a thread of the pool, and watches it once it is found.</summary>
    public Task<string> Find()
    {
        int finding;
        lock (mGate)
        {
            (finding, mHasEnded) = (++mFinding, false);
        }

        return Task.Run(() =>
        {
            var url = findOrStart();
            // A thread of its own, because the pool may be as busy as the rest of the machine.
            new Thread(() => Watch(finding)) { Name = "Profile server watch", IsBackground = true }.Start();
            return url;
        });
    }

    private void Watch(int finding)
    {
        var folder = Path.Combine(profile, ProfileServer.FolderName);
        while (IsLatest(finding))
        {
            if (!ProfileServer.IsRunning(folder))
            {
                lock (mGate)
                {
                    mHasEnded |= finding == mFinding;
                }
                return;
            }

            Thread.Sleep(LookInterval);
        }
    }

    private bool IsLatest(int finding)
    {
        lock (mGate)
        {
            return finding == mFinding;
        }
    }
}
