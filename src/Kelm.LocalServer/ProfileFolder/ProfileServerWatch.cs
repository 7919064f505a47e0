using System.Diagnostics;

namespace Kelm.LocalServer;

/// <summary>
/// Finds the profile's server for its game, as at the game's start and again when it starts over, and watches the one
/// found last: its game hears within a moment that it has ended, where the connections would take minutes to give up
/// on a server that no longer answers. A server that this watch started and that its game found silent is ended before
/// the next find, which then starts a new one, unless it answers again by then.
/// </summary>
/// <param name="findOrStart">
/// Gives the content URL of the profile's server, starting one if none runs, and hands the process of one that it
/// started to the given action.
/// </param>
public sealed class ProfileServerWatch(string profile, Func<Action<Process>, string> findOrStart)
{
    // The records' lock is let go as the process ends, however it ends, even while it waits to be reaped.
    private static readonly TimeSpan LookInterval = TimeSpan.FromMilliseconds(250);

    // A killed process is gone at once; a machine that is very busy may take a moment to reap it.
    internal static readonly TimeSpan EndPatience = TimeSpan.FromSeconds(10);

    /// <summary>
    /// How long a server that its game found silent is given to answer again before it is ended: as long as the game
    /// gives it to answer, so that one that was only held up for a while is kept, with the matches that it runs.
    /// </summary>
    public TimeSpan ProbePatience { get; init; } = TimeSpan.FromSeconds(3);

    private readonly Lock mGate = new();
    private int mFinding;
    private bool mHasEnded;

    // The server that the latest find started, when it started one; and whether its game found it silent.
    private Process? mStarted;
    private bool mIsSilent;

    public ProfileServerWatch(string profile, Func<string> findOrStart)
        : this(profile, _ => findOrStart()) { }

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

    /// <summary>
    /// Finds the server, or starts one, on a thread of the pool, and watches it once it is found. A server that this
    /// watch started and that was found silent since is ended first, and its profile let go, when it still does not
    /// answer within <see cref="ProbePatience"/>; one that answers is found again.
    /// </summary>
    public Task<string> Find()
    {
        int finding;
        Process? hung;
        lock (mGate)
        {
            (finding, mHasEnded) = (++mFinding, false);
            hung = mIsSilent ? mStarted : null;
            (mStarted, mIsSilent) = (mIsSilent ? null : mStarted, false);
        }

        return Task.Run(() =>
        {
            if (hung is not null && !ProfileServer.Answers(profile, ProbePatience))
            {
                End(hung);
            }
            else if (hung is not null)
            {
                SLogger.Info($"Local server: process {hung.Id} answers again; it is kept.");
                Keep(finding, hung);
            }

            var url = findOrStart(started => Keep(finding, started));
            // A thread of its own, because the pool may be as busy as the rest of the machine.
            new Thread(() => Watch(finding)) { Name = "Profile server watch", IsBackground = true }.Start();
            return url;
        });
    }

    /// <summary>
    /// Hears that the server found last has stopped answering. One that this watch started is ended at the next find;
    /// for one that it did not start, it gives the words that name it for the player, who has to end it.
    /// </summary>
    public string? ReportSilent()
    {
        lock (mGate)
        {
            mIsSilent = true;
            var id = ProfileServer.ProcessIdOf(profile);
            if (mStarted is { } started && IsAlive(started) && (id is null || id == started.Id))
            {
                return null;
            }

            return id is { } foreign
                ? $"The local server of this profile (process {foreign}) stopped answering, and this game did not start "
                    + $"it, so it cannot end it. End process {foreign}, then sign in again."
                : null;
        }
    }

    private void Keep(int finding, Process started)
    {
        lock (mGate)
        {
            if (finding == mFinding)
            {
                mStarted?.Dispose();
                mStarted = started;
                return;
            }
        }

        started.Dispose();
    }

    private void End(Process hung)
    {
        using (hung)
        {
            var hasEnded = true;
            try
            {
                if (IsAlive(hung))
                {
                    SLogger.Warning($"Local server: process {hung.Id} stopped answering; it is ended.");
                    hung.Kill(entireProcessTree: true);
                    hasEnded = hung.WaitForExit(EndPatience);
                }
            }
            catch (Exception error) when (error is InvalidOperationException or System.ComponentModel.Win32Exception)
            {
                // It ended by itself meanwhile.
            }

            // Its lock went with it: a server that holds the records now is another, which took them over meanwhile,
            // and the find goes on to it.
            if (hasEnded)
            {
                return;
            }
        }

        var folder = Path.Combine(profile, ProfileServer.FolderName);
        var since = Stopwatch.GetTimestamp();
        while (ProfileServer.IsRunning(folder) && Stopwatch.GetElapsedTime(since) < EndPatience)
        {
            Thread.Sleep(LookInterval / 10);
        }
    }

    private static bool IsAlive(Process process)
    {
        try
        {
            return !process.HasExited;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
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
