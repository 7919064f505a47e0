namespace Kelm.LocalServer;

/// <summary>
/// One battle as its replay follows it: every frame that the server has sealed, how far the replay has run them, and
/// what it found. The server's thread hands it frames and reads it; the thread that follows the battle takes the
/// frames and records what they did. A thread may give the battle up before its end, and the next one to take it
/// replays it from its first frame, since a replay cannot be resumed elsewhere.
/// </summary>
/// <param name="order">Battles that begin later have higher numbers.</param>
/// <param name="reported">
/// Told, outside the course's lock, when a player or the clock says that the battle has ended, and when its replay has
/// shown that it has not.
/// </param>
internal sealed class ReplayCourse(Func<string, byte[]?> files, byte[] match, long order, Action reported)
    : IBattleCourse
{
    // The replay's hashes, kept for the frames that clients report.
    private const int HashedFrameInterval = 10;

    private readonly object mGate = new();
    private readonly List<byte[]> mFrames = [];
    private readonly Dictionary<int, ulong> mHashes = [];
    private readonly List<int> mReportedEnds = [];

    // Frames handed to the current replay, and run by it.
    private int mTaken;
    private int mRun;
    private int mFollowed;
    private BattleStatistics? mOutcome;
    private bool mIsFollowed;
    private bool mIsYielding;
    private bool mWentFirst;
    private bool mHasFailed;
    private bool mIsDisposed;

    // Its players have just loaded it; its server says once nobody plays it. So a battle that starts takes no thread
    // kept for those that nobody plays, to hold it as a played one a moment later.
    private bool mIsPlayed = true;

    // Nobody played it at some moment since its thread took it, so that it may hold a thread kept for those.
    private bool mWasLeft;

    public Func<string, byte[]?> Files => files;

    /// <summary>An encoded <see cref="MatchInfo"/>.</summary>
    public byte[] Match => match;

    public long Order => order;

    /// <summary>The most frames that any replay of the battle has run.</summary>
    public int Followed => Locked(() => mFollowed);

    /// <summary>The frames that the current replay has run.</summary>
    public int Run => Locked(() => mRun);

    public BattleStatistics? Outcome => Locked(() => mOutcome);

    public bool HasFailed => Locked(() => mHasFailed);

    public bool IsOver => Locked(() => IsOverLocked);

    /// <summary>A thread follows the battle: it no longer waits for one.</summary>
    public bool IsFollowed => Locked(() => mIsFollowed);

    /// <summary>Its thread took it ahead of the battles that waited, on a report of its end.</summary>
    public bool WentFirst => Locked(() => mWentFirst);

    /// <summary>Its thread has been asked to give the battle up.</summary>
    public bool IsYielding => Locked(() => mIsYielding);

    /// <summary>Someone plays the battle.</summary>
    public bool IsPlayed => Locked(() => mIsPlayed);

    /// <summary>Nobody played the battle at some moment since its thread took it.</summary>
    public bool WasLeft => Locked(() => mWasLeft);

    /// <summary>How soon a thread comes for the battle, lowest first: one that is played before one that nobody plays, and within each one that has ended first.</summary>
    public int Urgency => Locked(() => (mIsPlayed ? 0 : 2) + (HasEndedLocked ? 0 : 1));

    /// <summary>Someone says that the battle has ended by a frame that no replay of it has yet run.</summary>
    public bool HasEnded => Locked(() => HasEndedLocked);

    /// <summary>How many of the sealed frames the replay has yet to follow.</summary>
    public int Behind => Locked(() => IsOverLocked ? 0 : mFrames.Count - mFollowed);

    private bool IsOverLocked => mIsDisposed || mHasFailed || mOutcome is not null;

    private bool HasEndedLocked => !IsOverLocked && mReportedEnds.Exists(frame => frame > mFollowed);

    public void Add(BattleFrameNtf frame)
    {
        var bytes = frame.ToByteArray();
        lock (mGate)
        {
            if (IsOverLocked)
            {
                return;
            }

            mFrames.Add(bytes);
            Monitor.Pulse(mGate);
        }
    }

    public void ReportEnd(int frame)
    {
        lock (mGate)
        {
            if (IsOverLocked)
            {
                return;
            }

            mReportedEnds.Add(frame);
        }
        reported();
    }

    public void SetPlayed(bool isPlayed)
    {
        lock (mGate)
        {
            if (mIsPlayed == isPlayed || IsOverLocked)
            {
                return;
            }

            mIsPlayed = isPlayed;
            mWasLeft |= mIsFollowed && !isPlayed;
        }
        reported();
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
            mFrames.Clear();
            Monitor.Pulse(mGate);
        }
    }

    /// <summary>Marks the battle as followed, by a replay that starts from its first frame.</summary>
    public void BeginFollowing()
    {
        lock (mGate)
        {
            mIsFollowed = true;
            mIsYielding = false;
            mWentFirst = HasEndedLocked;
            mWasLeft = !mIsPlayed;
            mTaken = mRun = 0;
        }
    }

    /// <summary>Asks the thread that follows the battle to give it up, at its next frame.</summary>
    public void Yield()
    {
        lock (mGate)
        {
            mIsYielding = true;
            Monitor.Pulse(mGate);
        }
    }

    /// <summary>The battle waits for a thread again.</summary>
    public void GiveUp()
    {
        lock (mGate)
        {
            mIsFollowed = mIsYielding = false;
        }
    }

    /// <summary>
    /// Waits until the server has sealed frames that the replay has not run, and takes them, in order; null once the
    /// battle needs following no longer, or its thread is to give it up.
    /// </summary>
    public List<byte[]>? TakePending()
    {
        lock (mGate)
        {
            while (!IsOverLocked && !mIsYielding && mTaken == mFrames.Count)
            {
                Monitor.Wait(mGate);
            }

            if (IsOverLocked || mIsYielding)
            {
                return null;
            }

            var frames = mFrames[mTaken..];
            mTaken = mFrames.Count;
            return frames;
        }
    }

    /// <summary>
    /// Records what the next frame computed. Returns whether following may stop. Once the replay has run past every
    /// end that was reported without finding one, those who said it has ended are told, as the battle has lost its
    /// claim to go first.
    /// </summary>
    public bool Record((int Frame, uint Hash)? hash, byte[]? outcome)
    {
        bool mayStop;
        bool lapsed;
        lock (mGate)
        {
            var hadEnded = HasEndedLocked;
            mRun++;
            mFollowed = Math.Max(mFollowed, mRun);
            if (hash is var (frame, value) && frame % HashedFrameInterval == 0)
            {
                mHashes[frame] = value;
            }

            mOutcome ??= outcome is null ? null : BattleStatistics.Parser.ParseFrom(outcome);
            lapsed = hadEnded && !HasEndedLocked && !IsOverLocked;
            mayStop = IsOverLocked || mIsYielding;
        }

        if (lapsed)
        {
            reported();
        }
        return mayStop;
    }

    public void Fail(Exception error)
    {
        SLogger.Error($"Local server: a battle's replay failed: {error}");
        lock (mGate)
        {
            mHasFailed = true;
            mFrames.Clear();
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
