namespace Kelm.LocalServer;

/// <summary>
/// One battle as its replay follows it: the frames that the server has sealed and the replay has yet to run, and what
/// the replay found. The server's thread hands it frames and reads it; the thread that follows the battle takes the
/// frames and records what they did.
/// </summary>
internal sealed class ReplayCourse(Func<string, byte[]?> files, byte[] match) : IBattleCourse
{
    // The replay's hashes, kept for the frames that clients report.
    private const int HashedFrameInterval = 10;

    private readonly object mGate = new();
    private readonly List<byte[]> mPending = [];
    private readonly Dictionary<int, ulong> mHashes = [];
    private int mAdded;
    private int mFollowed;
    private BattleStatistics? mOutcome;
    private bool mIsFollowed;
    private bool mHasFailed;
    private bool mIsDisposed;

    public Func<string, byte[]?> Files => files;

    /// <summary>An encoded <see cref="MatchInfo"/>.</summary>
    public byte[] Match => match;

    public int Followed => Locked(() => mFollowed);

    public BattleStatistics? Outcome => Locked(() => mOutcome);

    public bool HasFailed => Locked(() => mHasFailed);

    public bool IsOver => Locked(() => IsOverLocked);

    /// <summary>A thread follows the battle: it no longer waits for one.</summary>
    public bool IsFollowed => Locked(() => mIsFollowed);

    /// <summary>How many of the sealed frames the replay has yet to follow.</summary>
    public int Behind => Locked(() => IsOverLocked ? 0 : mAdded - mFollowed);

    private bool IsOverLocked => mIsDisposed || mHasFailed || mOutcome is not null;

    public void Add(BattleFrameNtf frame)
    {
        var bytes = frame.ToByteArray();
        lock (mGate)
        {
            if (IsOverLocked)
            {
                return;
            }

            mPending.Add(bytes);
            mAdded++;
            Monitor.Pulse(mGate);
        }
    }

    public bool TryGetHash(int frame, out ulong hash)
    {
        lock (mGate)
        {
            return mHashes.TryGetValue(frame, out hash);
        }
    }

    public void Dispose()
    {
        lock (mGate)
        {
            mIsDisposed = true;
            mPending.Clear();
            Monitor.Pulse(mGate);
        }
    }

    /// <summary>Marks the battle as followed from its first frame on.</summary>
    public void BeginFollowing()
    {
        lock (mGate)
        {
            mIsFollowed = true;
        }
    }

    /// <summary>
    /// Waits until the server has sealed frames that the replay has not run, and takes them, in order; null once the
    /// battle needs following no longer.
    /// </summary>
    public List<byte[]>? TakePending()
    {
        lock (mGate)
        {
            while (!IsOverLocked && mPending.Count == 0)
            {
                Monitor.Wait(mGate);
            }

            if (IsOverLocked)
            {
                return null;
            }

            List<byte[]> frames = [.. mPending];
            mPending.Clear();
            return frames;
        }
    }

    /// <summary>Records what the next frame computed. Returns whether following may stop.</summary>
    public bool Record((int Frame, uint Hash)? hash, byte[]? outcome)
    {
        lock (mGate)
        {
            mFollowed++;
            if (hash is var (frame, value) && frame % HashedFrameInterval == 0)
            {
                mHashes[frame] = value;
            }

            mOutcome ??= outcome is null ? null : BattleStatistics.Parser.ParseFrom(outcome);
            return IsOverLocked;
        }
    }

    public void Fail(Exception error)
    {
        SLogger.Error($"Local server: a battle's replay failed: {error}");
        lock (mGate)
        {
            mHasFailed = true;
            mPending.Clear();
        }
    }

    private T Locked<T>(Func<T> read)
    {
        lock (mGate)
        {
            return read();
        }
    }
}
