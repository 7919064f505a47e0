namespace Kelm.LocalServer;

/// <summary>
/// Judges battles by replaying them with the clients' own simulation, on the game's tables, maps and formulas. The
/// simulation's managers are process-wide, so one thread of its own follows one battle at a time, frame by frame as
/// the server seals them, and turns to the next when that battle is over. A replay only ever runs frames that the
/// server sealed at its own pace, so nothing a client sends makes it run longer than the battle.
/// </summary>
public sealed class Replays : IReferee, IDisposable
{
    private readonly Func<string, byte[]?> mFiles;
    private readonly object mLock = new();
    private readonly List<Course> mCourses = [];
    private readonly Thread mThread;
    private bool mIsStopping;

    /// <param name="files">Gives the bytes of a file of the built content, or null when there is none.</param>
    public Replays(Func<string, byte[]?> files)
    {
        mFiles = files;
        mThread = new Thread(Run) { Name = "Battle replays", IsBackground = true };
    }

    public IBattleCourse Follow(MatchInfo match)
    {
        var course = new Course(this, match.ToByteArray());
        lock (mLock)
        {
            if (!mThread.IsAlive && !mIsStopping)
            {
                mThread.Start();
            }

            mCourses.Add(course);
            Monitor.PulseAll(mLock);
        }
        return course;
    }

    public void Dispose()
    {
        lock (mLock)
        {
            mIsStopping = true;
            Monitor.PulseAll(mLock);
        }

        if (mThread.IsAlive)
        {
            mThread.Join();
        }
    }

    private void Run()
    {
        ReplayContext? context = null;
        Course? current = null;
        ReplayContext.Replay? replay = null;
        while (Next(current) is var (course, frames))
        {
            if (course != current)
            {
                Release(replay);
                (current, replay) = (course, null);
            }

            var isOver = false;
            try
            {
                // Loaded and started before the first frame comes, while the players load.
                context ??= Load();
                replay ??= context.Start(course.Match);
                foreach (var frame in frames)
                {
                    if (isOver = course.Record(replay.Step(frame), replay.Outcome()))
                    {
                        break;
                    }
                }
            }
            catch (Exception error)
            {
                course.Fail(error);
                isOver = true;
            }

            if (isOver)
            {
                Release(replay);
                (current, replay) = (null, null);
            }
        }
        Release(replay);
    }

    private static void Release(ReplayContext.Replay? replay)
    {
        try
        {
            replay?.Dispose();
        }
        catch (Exception error)
        {
            // The next replay prepares the simulation afresh.
            SLogger.Warning($"Local server: a replay could not be cleaned up: {error.Message}");
        }
    }

    private ReplayContext Load()
    {
        var context = new ReplayContext();
        context.Load(mFiles, text => SLogger.Warning($"Local server: replay: {text}"));
        return context;
    }

    /// <summary>
    /// Waits for frames to follow: of the battle being followed, while it goes on; else of the oldest that a player
    /// says has ended, or the oldest of all. Null when stopping.
    /// </summary>
    private (Course, List<byte[]>)? Next(Course? current)
    {
        lock (mLock)
        {
            while (!mIsStopping)
            {
                mCourses.RemoveAll(course => course.IsOver);
                var course = current is { IsOver: false }
                    ? current
                    : mCourses.Find(course => course.IsPrompted) ?? mCourses.FirstOrDefault();
                if (course is not null && (course != current || course.HasPending))
                {
                    return (course, course.TakePending());
                }

                Monitor.Wait(mLock);
            }
            return null;
        }
    }

    /// <summary>A battle's frames and what its replay found; every member is guarded by the referee's lock.</summary>
    private sealed class Course(Replays referee, byte[] match) : IBattleCourse
    {
        // The replay's hashes, kept for the frames that clients report.
        private const int HashedFrameInterval = 10;

        private readonly List<byte[]> mFrames = [];
        private readonly Dictionary<int, ulong> mHashes = [];
        private int mTaken;
        private int mFollowed;
        private BattleStatistics? mOutcome;
        private bool mHasFailed;
        private bool mIsPrompted;
        private bool mIsDisposed;

        public byte[] Match => match;

        public int Followed => Locked(() => mFollowed);

        public BattleStatistics? Outcome => Locked(() => mOutcome);

        public bool HasFailed => Locked(() => mHasFailed);

        public bool IsOver => mIsDisposed || mHasFailed || mOutcome is not null;

        public bool IsPrompted => mIsPrompted;

        public bool HasPending => mTaken < mFrames.Count;

        public void Add(BattleFrameNtf frame)
        {
            var bytes = frame.ToByteArray();
            lock (referee.mLock)
            {
                mFrames.Add(bytes);
                Monitor.PulseAll(referee.mLock);
            }
        }

        public bool TryGetHash(int frame, out ulong hash)
        {
            lock (referee.mLock)
            {
                return mHashes.TryGetValue(frame, out hash);
            }
        }

        public void Prompt()
        {
            lock (referee.mLock)
            {
                mIsPrompted = true;
                Monitor.PulseAll(referee.mLock);
            }
        }

        public void Dispose()
        {
            lock (referee.mLock)
            {
                mIsDisposed = true;
                mFrames.Clear();
                Monitor.PulseAll(referee.mLock);
            }
        }

        public List<byte[]> TakePending()
        {
            var frames = mFrames.GetRange(mTaken, mFrames.Count - mTaken);
            mTaken = mFrames.Count;
            return frames;
        }

        /// <summary>Returns whether following may stop.</summary>
        public bool Record((int Frame, uint Hash)? hash, byte[]? outcome)
        {
            lock (referee.mLock)
            {
                mFollowed++;
                if (hash is var (frame, value) && frame % HashedFrameInterval == 0)
                {
                    mHashes[frame] = value;
                }

                mOutcome ??= outcome is null ? null : BattleStatistics.Parser.ParseFrom(outcome);
                return IsOver;
            }
        }

        public void Fail(Exception error)
        {
            SLogger.Error($"Local server: a battle's replay failed: {error}");
            lock (referee.mLock)
            {
                mHasFailed = true;
            }
        }

        private T Locked<T>(Func<T> read)
        {
            lock (referee.mLock)
            {
                return read();
            }
        }
    }
}
