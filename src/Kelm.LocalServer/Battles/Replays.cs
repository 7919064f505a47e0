using System.Diagnostics;

namespace Kelm.LocalServer;

/// <summary>
/// Judges battles by replaying them with the clients' own simulation, on the game's tables, maps and formulas. The
/// simulation's managers are process-wide, so each replay runs in an assembly context of its own, on a thread that
/// keeps that context: every battle of every server in the process is followed side by side, frame by frame as its
/// server seals them, from its first frame to its end. A thread and its context outlive the battle and take the next
/// one, so that each compiles the simulation once; for each battle that opens beyond the threads that are spare, one
/// makes itself ready while the battle's players load, and a battle that starts while none is ready takes the ready
/// thread of one less urgent, which waits for the thread still on its way. There are at most
/// <see cref="ServerRules.MostFollowed"/>, each costing about 20 MB; a battle that starts while all are busy waits until one of
/// them is free, the oldest first. A battle that has ended, as a player reports it or the clock tells, goes first: when
/// no thread is free, the one whose replay has run the fewest frames gives its battle up to it, and that battle waits
/// again, to be replayed from its first frame. A replay only ever runs frames that a server sealed at its own pace, so
/// nothing a client sends makes it run longer than the battle; a report of an end moves its battle ahead once, and that
/// replay shows it true or false at once. One shown false gives its thread back to an older battle that waits, such as
/// the one that it took the thread from. Above all these, a battle that someone plays goes before one that nobody
/// plays, so that battles opened and left by a crowd keep no player's hashes or verdict waiting; but played battles
/// hold at most <see cref="ServerRules.MostPlayedFollowed"/> threads, so that a battle that nobody plays is judged, and settled, in time
/// too.
/// </summary>
internal sealed class Replays : IReferee, IDisposable
{
    private const int MostFollowed = ServerRules.MostFollowed;
    private const int MostPlayed = ServerRules.MostPlayedFollowed;
    private const int MostReadyAhead = ServerRules.ReplaysReadyAhead;

    private static readonly object sLock = new();
    private static readonly Arenas sArenas = new(ServerRules.PlayedBattles, ServerRules.ArenaShares);

    // Battles that wait for a thread, in the order in which they began, and those that threads follow.
    private static readonly List<ReplayCourse> sWaiting = [];
    private static readonly List<ReplayCourse> sFollowed = [];
    private static long sBegun;
    private static int sThreads;
    private static int sIdle;
    private static int sCold;
    private static int sExpected;
    private static int sCatchingUp;

    private readonly Func<string, byte[]?> mFiles;
    private readonly List<ReplayCourse> mOwn = [];
    private int mExpected;

    /// <param name="files">Gives the bytes of a file of the built content, or null when there is none.</param>
    public Replays(Func<string, byte[]?> files) => mFiles = files;

    public IBattleCourse Follow(MatchInfo match)
    {
        lock (sLock)
        {
            if (mExpected > 0)
            {
                mExpected--;
                sExpected--;
            }

            var course = new ReplayCourse(mFiles, match.ToByteArray(), ++sBegun, Reported);
            mOwn.RemoveAll(own => own.IsOver);
            mOwn.Add(course);
            Enqueue(course);
            return course;
        }
    }

    /// <summary>
    /// The played battles of every server in the process, those that load among them: at most
    /// <see cref="ServerRules.PlayedBattles"/>, so that each has a thread of its own at once.
    /// </summary>
    public Arenas Arenas => sArenas;

    /// <summary>
    /// Makes a thread ready for the battle while its players load, when the threads that are free or on their way are
    /// fewer than the battles that load: its simulation compiles and loads in seconds on a busy machine, which the
    /// battle's replay would otherwise lag behind its start. The battle takes no thread by it; whichever battle starts
    /// first does.
    /// </summary>
    public void Expect(MatchInfo match)
    {
        lock (sLock)
        {
            mExpected++;
            sExpected++;
            Prepare(new Readiness(mFiles, match.ToByteArray()));
        }
    }

    public void Forget(MatchInfo match)
    {
        lock (sLock)
        {
            if (mExpected > 0)
            {
                mExpected--;
                sExpected--;
            }
        }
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
                        course.Behind > frames
                        && (course.IsFollowed || (MayTake(course) && (sIdle > 0 || sThreads < MostFollowed)))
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
            sExpected -= mExpected;
            mExpected = 0;
        }
    }

    /// <summary>
    /// Starts a thread that makes itself ready ahead of a battle that loads, while the threads that follow no battle are
    /// fewer than those battles, and few enough of them are still making themselves ready.
    /// </summary>
    private static void Prepare(Readiness ready)
    {
        // A thread that follows no battle is idle or still making itself ready. Those kept for battles that nobody
        // plays are made when one needs them.
        if (sThreads - sFollowed.Count < sExpected && sCold < MostReadyAhead && sThreads < MostPlayed)
        {
            Start(ready);
        }
    }

    /// <summary>Starts a thread that makes itself ready on the match before it takes a battle.</summary>
    private static void Start(Readiness ready)
    {
        sThreads++;
        sCold++;
        new Thread(() => Run(ready)) { Name = "Battle replay", IsBackground = true }.Start();
    }

    private static void Run(Readiness ready)
    {
        // Made once for the thread, so that its code is compiled once, and loaded again for other content.
        ReplayContext? context = null;
        Func<string, byte[]?>? loaded = null;
        try
        {
            context = new ReplayContext();
            Load(context, ready.Files);
            loaded = ready.Files;
            // Starting a replay compiles as much again. While no battle waits for the thread, the one made here is let
            // go, and the battle starts its own; a battle that waits already starts its own at once.
            if (!IsAwaited())
            {
                Release(context.Start(ready.Match));
            }
        }
        catch (Exception error)
        {
            // The battle that this thread takes makes the simulation ready again, and fails there if it must.
            SLogger.Warning($"Local server: a replay could not be made ready: {error.Message}");
        }
        finally
        {
            lock (sLock)
            {
                sCold--;
                Prepare(ready);
            }
        }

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
                lock (sLock)
                {
                    sFollowed.Remove(course);
                    if (!course.IsOver)
                    {
                        Enqueue(course);
                    }
                }
                Progressed();
            }
        }
    }

    /// <summary>
    /// Puts a battle among those that wait, in the order in which they began, and sees that a thread comes for it, or
    /// for one more urgent.
    /// </summary>
    private static void Enqueue(ReplayCourse course)
    {
        course.GiveUp();
        var later = sWaiting.FindIndex(waiting => waiting.Order > course.Order);
        sWaiting.Insert(later < 0 ? sWaiting.Count : later, course);
        Schedule();
    }

    private static void Reported()
    {
        lock (sLock)
        {
            Schedule();
        }
    }

    /// <summary>
    /// Starts a thread for each battle that waits, up to the bound, and asks a thread for each battle that waits beyond
    /// the free threads to give up a battle less urgent than it, the least urgent and then the one that it has followed
    /// the shortest way. A battle that went first on a report of its end that its replay has not borne out then holds
    /// its thread by its age alone: it gives the thread back to an older battle, as urgent, that waits, so that a false
    /// report costs no other battle more than the moment its replay takes to show it false.
    /// </summary>
    private static void Schedule()
    {
        sWaiting.RemoveAll(course => course.IsOver);
        // Battles that turned played while they held threads kept for those that nobody plays give them back, the
        // least urgent first, and of those one whose players came back before one played all along, and then the one
        // that has run the fewest frames, so that played battles hold no more than their share however their players
        // come and go, a player's return takes no thread from a battle played meanwhile, and a thread that a played
        // battle gives up may always take another.
        var excess = sFollowed
            .Where(course => course.IsPlayed && !course.IsYielding)
            .OrderBy(course => course.Urgency)
            .ThenBy(course => course.WasLeft)
            .ThenByDescending(course => course.Run)
            .Skip(MostPlayed)
            .ToList();
        excess.ForEach(course => course.Yield());

        // A thread that is giving up its battle, or is between two, is as good as free; of the free ones, those still
        // making themselves ready are cold, and take seconds on a busy machine before they follow a battle.
        var free = sThreads - sFollowed.Count(course => !course.IsYielding);
        var room = MostPlayed - sFollowed.Count(course => course.IsPlayed && !course.IsYielding);
        var played = sWaiting.Count(course => course.IsPlayed);
        var takers = sWaiting.Count - played + Math.Min(played, room);
        for (; takers > free && sThreads < MostFollowed; free++)
        {
            Start(new Readiness(sWaiting[0].Files, sWaiting[0].Match));
        }

        // The warm free threads go to the most urgent battles that may take them; each battle that waits beyond them
        // takes the thread of one that is less urgent, of those the least urgent and then the one that has run the
        // fewest frames, a played battle only while fewer than the most played are followed or from another played
        // one; and only a battle that can take neither takes a cold thread, which the one that gave way waits for.
        var warm = free - sCold;
        var served = new HashSet<ReplayCourse>();
        foreach (var waiting in sWaiting.OrderBy(course => course.Urgency).ThenBy(course => course.Order))
        {
            var isPlayed = waiting.IsPlayed;
            var mayTake = !isPlayed || room > 0;
            if (warm > 0 && mayTake)
            {
                warm--;
                free--;
                room -= isPlayed ? 1 : 0;
                served.Add(waiting);
                continue;
            }

            var urgency = waiting.Urgency;
            var lesser = sFollowed
                .Where(course =>
                    !course.IsYielding && course.Urgency > urgency && (!isPlayed || room > 0 || course.IsPlayed)
                )
                .OrderByDescending(course => course.Urgency)
                .ThenBy(course => course.Run)
                .FirstOrDefault();
            if (lesser is null)
            {
                if (free > 0 && mayTake)
                {
                    free--;
                    room -= isPlayed ? 1 : 0;
                    served.Add(waiting);
                }
                continue;
            }

            room -= isPlayed && !lesser.IsPlayed ? 1 : 0;
            lesser.Yield();
            served.Add(waiting);
        }

        // Those that no thread comes for wait for the thread of a younger one, as urgent, that went first on a report
        // that its replay has not borne out. A free thread that may not take a played battle, as played ones hold
        // their share, serves none of them.
        var unserved = sWaiting
            .Where(course => !served.Contains(course) && !course.HasEnded)
            .OrderBy(course => course.Order);
        foreach (var waiting in unserved)
        {
            var younger = sFollowed
                .Where(course =>
                    course.WentFirst
                    && !course.IsYielding
                    && !course.HasEnded
                    && course.Order > waiting.Order
                    && course.Urgency >= waiting.Urgency
                )
                .MaxBy(course => course.Order);
            if (younger is null)
            {
                break;
            }

            younger.Yield();
        }
        Monitor.PulseAll(sLock);
    }

    /// <summary>Waits for a battle that no thread follows, the most urgent and of those the oldest, and takes it.</summary>
    private static ReplayCourse Next()
    {
        lock (sLock)
        {
            sIdle++;
            try
            {
                while (true)
                {
                    sWaiting.RemoveAll(course => course.IsOver);
                    if (sWaiting.Where(MayTake).OrderBy(course => course.Urgency).FirstOrDefault() is { } course)
                    {
                        sWaiting.Remove(course);
                        sFollowed.Add(course);
                        course.BeginFollowing();
                        return course;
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

    /// <summary>Whether a battle waits that a thread may take.</summary>
    private static bool IsAwaited()
    {
        lock (sLock)
        {
            return sWaiting.Exists(course => !course.IsOver && MayTake(course));
        }
    }

    /// <summary>Whether a thread may take the battle: a played one only while fewer than the most played are followed.</summary>
    private static bool MayTake(ReplayCourse course) =>
        !course.IsPlayed || sFollowed.Count(followed => followed.IsPlayed) < MostPlayed;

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

    /// <summary>What a thread made ready ahead of its battle loads, and the match that it tries its start on.</summary>
    private sealed record Readiness(Func<string, byte[]?> Files, byte[] Match);
}
