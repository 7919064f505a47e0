using System.Diagnostics;

namespace Kelm.LocalServer;

/// <summary>
/// Judges battles by replaying them with the clients' own simulation, on the game's tables, maps and formulas. The
/// simulation's managers are process-wide, so one thread of the process follows one battle at a time, for every server
/// in it, frame by frame as the server seals them, and turns to the next when that battle is over. A replay only ever
/// runs frames that a server sealed at its own pace, so nothing a client sends makes it run longer than the battle.
/// </summary>
internal sealed class Replays : IReferee, IDisposable
{
    // How long a battle may go without a frame before another takes the replay's turn.
    private static readonly TimeSpan StallTime = TimeSpan.FromSeconds(1);

    private static readonly object sLock = new();
    private static readonly List<Course> sCourses = [];
    private static Thread? sThread;

    // The battle whose frames the thread follows now.
    private static Course? sFollowing;

    private readonly Func<string, byte[]?> mFiles;
    private readonly List<Course> mOwn = [];

    /// <param name="files">Gives the bytes of a file of the built content, or null when there is none.</param>
    public Replays(Func<string, byte[]?> files) => mFiles = files;

    public IBattleCourse Follow(MatchInfo match)
    {
        var course = new Course(mFiles, match.ToByteArray());
        lock (sLock)
        {
            mOwn.RemoveAll(own => own.IsOver);
            mOwn.Add(course);
            sCourses.Add(course);
            sThread ??= StartThread();
            Monitor.PulseAll(sLock);
        }
        return course;
    }

    /// <summary>
    /// Waits, at most so long, until the replay of the battle followed now, if it is this server's, is no more than so
    /// many frames behind what the server sealed. A server on a manual clock can seal frames faster than any replay
    /// runs. Battles that wait for their turn are not waited for.
    /// </summary>
    public void WaitUntilCaughtUp(int frames, TimeSpan timeout)
    {
        var end = Stopwatch.GetTimestamp() + (long)(timeout.TotalSeconds * Stopwatch.Frequency);
        lock (sLock)
        {
            while (sFollowing is { } following && mOwn.Contains(following) && following.Behind > frames)
            {
                var left = end - Stopwatch.GetTimestamp();
                if (left <= 0)
                {
                    return;
                }
                Monitor.Wait(sLock, TimeSpan.FromSeconds((double)left / Stopwatch.Frequency));
            }
        }
    }

    /// <summary>Stops following this server's battles.</summary>
    public void Dispose()
    {
        lock (sLock)
        {
            mOwn.ForEach(course => course.Dispose());
            mOwn.Clear();
        }
    }

    private static Thread StartThread()
    {
        var thread = new Thread(Run) { Name = "Battle replays", IsBackground = true };
        thread.Start();
        return thread;
    }

    private static void Run()
    {
        // Made once for the process, so that its code is compiled once, and loaded again for other content.
        var context = new Lazy<ReplayContext>(() => new ReplayContext());
        Func<string, byte[]?>? loaded = null;
        Course? current = null;
        ReplayContext.Replay? replay = null;
        while (true)
        {
            var (course, frames) = Next(current);
            if (course != current)
            {
                Release(replay);
                (current, replay) = (course, null);
            }

            var isOver = false;
            try
            {
                // Loaded and started before the first frame comes, while the players load.
                if (loaded != course.Files)
                {
                    Load(context.Value, course.Files);
                    loaded = course.Files;
                }

                replay ??= context.Value.Start(course.Match);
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

    private static void Load(ReplayContext context, Func<string, byte[]?> files) =>
        context.Load(files, text => SLogger.Warning($"Local server: replay: {text}"));

    /// <summary>
    /// Waits for frames to follow: of the battle being followed, while it goes on. Another battle with frames to follow
    /// takes its place when it has had none for a while, as while its players load, and it starts again from its
    /// first frame when its turn comes back. Of the others, one that a player says has ended comes first, then the
    /// oldest.
    /// </summary>
    private static (Course, List<byte[]>) Next(Course? current)
    {
        lock (sLock)
        {
            while (true)
            {
                sCourses.RemoveAll(course => course.IsOver);
                if (current is { IsOver: false, HasPending: true })
                {
                    sFollowing = current;
                    return (current, current.TakePending());
                }

                // A battle that has had no frames for a while takes no turn from another: two such battles would
                // otherwise hand the turn back and forth, each replayed from its first frame again and again.
                var waiting = sCourses.FindAll(course =>
                    course != current && (current is null || course.HasPending && !course.IsStalled)
                );
                var other = waiting.Find(course => course.IsPrompted) ?? waiting.FirstOrDefault();
                if (other is not null && (current is not { IsOver: false } || current.IsStalled))
                {
                    current?.Restart();
                    sFollowing = other;
                    return (other, other.TakePending());
                }

                sFollowing = current is { IsOver: false } ? current : null;
                Monitor.Wait(sLock, StallTime);
            }
        }
    }

    /// <summary>A battle's frames and what its replay found; every member is guarded by the referees' lock.</summary>
    private sealed class Course(Func<string, byte[]?> files, byte[] match) : IBattleCourse
    {
        // The replay's hashes, kept for the frames that clients report.
        private const int HashedFrameInterval = 10;

        private readonly List<byte[]> mFrames = [];
        private readonly Dictionary<int, ulong> mHashes = [];
        private long mLastAdded = Stopwatch.GetTimestamp();
        private int mTaken;
        private int mFollowed;
        private BattleStatistics? mOutcome;
        private bool mHasFailed;
        private bool mIsPrompted;
        private bool mIsDisposed;

        public Func<string, byte[]?> Files => files;

        public byte[] Match => match;

        public int Followed => Locked(() => mFollowed);

        public BattleStatistics? Outcome => Locked(() => mOutcome);

        public bool HasFailed => Locked(() => mHasFailed);

        public bool IsOver => mIsDisposed || mHasFailed || mOutcome is not null;

        public bool IsPrompted => mIsPrompted;

        public bool HasPending => mTaken < mFrames.Count;

        /// <summary>How many of the sealed frames the replay has yet to follow.</summary>
        public int Behind => IsOver ? 0 : mFrames.Count - mFollowed;

        public bool IsStalled => Stopwatch.GetElapsedTime(mLastAdded) > StallTime;

        public void Add(BattleFrameNtf frame)
        {
            var bytes = frame.ToByteArray();
            lock (sLock)
            {
                mFrames.Add(bytes);
                mLastAdded = Stopwatch.GetTimestamp();
                Monitor.PulseAll(sLock);
            }
        }

        public bool TryGetHash(int frame, out ulong hash)
        {
            lock (sLock)
            {
                return mHashes.TryGetValue(frame, out hash);
            }
        }

        public void Prompt()
        {
            lock (sLock)
            {
                mIsPrompted = true;
                Monitor.PulseAll(sLock);
            }
        }

        public void Dispose()
        {
            lock (sLock)
            {
                mIsDisposed = true;
                mFrames.Clear();
                Monitor.PulseAll(sLock);
            }
        }

        /// <summary>Forgets how far the replay came: the next one starts from the first frame.</summary>
        public void Restart() => (mTaken, mFollowed) = (0, 0);

        public List<byte[]> TakePending()
        {
            var frames = mFrames.GetRange(mTaken, mFrames.Count - mTaken);
            mTaken = mFrames.Count;
            return frames;
        }

        /// <summary>Returns whether following may stop.</summary>
        public bool Record((int Frame, uint Hash)? hash, byte[]? outcome)
        {
            lock (sLock)
            {
                mFollowed++;
                if (hash is var (frame, value) && frame % HashedFrameInterval == 0)
                {
                    mHashes[frame] = value;
                }

                mOutcome ??= outcome is null ? null : BattleStatistics.Parser.ParseFrom(outcome);
                Monitor.PulseAll(sLock);
                return IsOver;
            }
        }

        public void Fail(Exception error)
        {
            SLogger.Error($"Local server: a battle's replay failed: {error}");
            lock (sLock)
            {
                mHasFailed = true;
            }
        }

        private T Locked<T>(Func<T> read)
        {
            lock (sLock)
            {
                return read();
            }
        }
    }
}
