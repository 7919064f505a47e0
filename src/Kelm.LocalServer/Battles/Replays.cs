using System.Diagnostics;

namespace Kelm.LocalServer;

/// <summary>
/// Judges battles by replaying them with the clients' own simulation, on the game's tables, maps and formulas. The
/// simulation's managers are process-wide, so each replay runs in an assembly context of its own, on a thread that
/// keeps that context: every battle of every server in the process is followed side by side, frame by frame as its
/// server seals them, from its first frame to its end. A thread and its context outlive the battle and take the next
/// one, so that each compiles the simulation once. There are at most <see cref="MostFollowed"/>, each costing about
/// 45 MB; a battle that starts while all are busy waits until one of them is free, the oldest first. A replay only
/// ever runs frames that a server sealed at its own pace, so nothing a client sends makes it run longer than the battle,
/// nor moves its battle ahead of another.
/// </summary>
internal sealed class Replays : IReferee, IDisposable
{
    /// <summary>The most battles followed at once: each costs the process a context of the simulation.</summary>
    public const int MostFollowed = 8;

    private static readonly object sLock = new();

    // Battles that wait for a thread, in the order in which they began.
    private static readonly Queue<ReplayCourse> sWaiting = new();
    private static int sThreads;
    private static int sIdle;
    private static int sCatchingUp;

    private readonly Func<string, byte[]?> mFiles;
    private readonly List<ReplayCourse> mOwn = [];

    /// <param name="files">Gives the bytes of a file of the built content, or null when there is none.</param>
    public Replays(Func<string, byte[]?> files) => mFiles = files;

    public IBattleCourse Follow(MatchInfo match)
    {
        var course = new ReplayCourse(mFiles, match.ToByteArray());
        lock (sLock)
        {
            mOwn.RemoveAll(own => own.IsOver);
            mOwn.Add(course);
            sWaiting.Enqueue(course);
            if (sWaiting.Count > sIdle && sThreads < MostFollowed)
            {
                sThreads++;
                new Thread(Run) { Name = "Battle replay", IsBackground = true }.Start();
            }
            Monitor.PulseAll(sLock);
        }
        return course;
    }

    /// <summary>
    /// Waits, at most so long, until the replay of each of this server's battles is no more than so many frames behind
    /// what the server sealed. A server on a manual clock can seal frames faster than any replay runs. Battles that
    /// wait for a thread are not waited for.
    /// </summary>
    public void WaitUntilCaughtUp(int frames, TimeSpan timeout)
    {
        var end = Stopwatch.GetTimestamp() + (long)(timeout.TotalSeconds * Stopwatch.Frequency);
        lock (sLock)
        {
            sCatchingUp++;
            try
            {
                // One that waits while every thread is busy would only hold the caller up.
                while (
                    mOwn.Exists(course =>
                        course.Behind > frames && (course.IsFollowed || sIdle > 0 || sThreads < MostFollowed)
                    )
                )
                {
                    var left = end - Stopwatch.GetTimestamp();
                    if (left <= 0)
                    {
                        return;
                    }
                    Monitor.Wait(sLock, TimeSpan.FromSeconds((double)left / Stopwatch.Frequency));
                }
            }
            finally
            {
                sCatchingUp--;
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

    private static void Run()
    {
        // Made once for the thread, so that its code is compiled once, and loaded again for other content.
        ReplayContext? context = null;
        Func<string, byte[]?>? loaded = null;
        while (true)
        {
            var course = Next();
            ReplayContext.Replay? replay = null;
            try
            {
                context ??= new ReplayContext();
                if (loaded != course.Files)
                {
                    loaded = null;
                    Load(context, course.Files);
                    loaded = course.Files;
                }

                replay = context.Start(course.Match);
                Follow(course, replay);
            }
            catch (Exception error)
            {
                course.Fail(error);
            }
            finally
            {
                Release(replay);
                Progressed();
            }
        }
    }

    /// <summary>Waits for the oldest battle that no thread follows yet, and takes it.</summary>
    private static ReplayCourse Next()
    {
        lock (sLock)
        {
            sIdle++;
            try
            {
                while (true)
                {
                    while (sWaiting.TryDequeue(out var course))
                    {
                        if (!course.IsOver)
                        {
                            course.BeginFollowing();
                            return course;
                        }
                    }
                    Monitor.Wait(sLock);
                }
            }
            finally
            {
                sIdle--;
            }
        }
    }

    private static void Follow(ReplayCourse course, ReplayContext.Replay replay)
    {
        while (course.TakePending() is { } frames)
        {
            foreach (var frame in frames)
            {
                if (course.Record(replay.Step(frame), replay.Outcome()))
                {
                    break;
                }
            }
            Progressed();
        }
    }

    /// <summary>Wakes those who wait for the replays to catch up.</summary>
    private static void Progressed()
    {
        if (Volatile.Read(ref sCatchingUp) > 0)
        {
            lock (sLock)
            {
                Monitor.PulseAll(sLock);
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
}
