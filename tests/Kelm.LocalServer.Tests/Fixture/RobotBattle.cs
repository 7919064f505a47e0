using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Kelm.Battle;
using Kelm.Data;

namespace Kelm.LocalServer.Tests;

/// <summary>A battle on the game's content played here as a client plays it, on frames without commands.</summary>
internal static class RobotBattle
{
    /// <summary>
    /// How many times the game's pace a hurried server may play one such battle at while its replay keeps up on a free
    /// processor: the battle's five minutes of frames take a replay, as they take an outcome here, about two seconds of
    /// a processor, a third of one at this pace.
    /// </summary>
    public const int FollowedPace = 40;

    /// <summary>The name of the threads on which the battles are worked out.</summary>
    public const string ThreadName = "Robot battle";

    private static readonly Table Tables = BuiltTables.Load(BuiltTables.DefaultFolder);

    // The simulation's managers belong to the process, so each battle plays in a context of the simulation of its own,
    // as the server's replays do, on a thread that keeps its context and takes the next battle once one is over. The
    // threads serve every test of the process, a battle for each of the machine's processors at a time: a context
    // compiles the simulation's code and loads the tables when it is made, and made for each test's battles, the tests
    // that ran side by side each made one a processor, and spent more than a quarter of their battles' work on it.
    private static readonly int MostThreads = Environment.ProcessorCount;
    private static readonly BlockingCollection<Work> sWaiting = new();
    private static readonly Lock sLock = new();
    private static int sThreads;
    private static int sFree;

    /// <summary>What a client reports of the match when nobody sends a command.</summary>
    public static BattleStatistics Outcome(MatchInfo match) => Outcomes([match], CancellationToken.None)[0];

    /// <summary>
    /// What clients report of the matches when nobody sends a command, worked out side by side, in turn with the
    /// battles of the tests beside.
    /// </summary>
    /// <param name="stop">Ends the battles still playing, so that they take the processor from no later test.</param>
    /// <exception cref="OperationCanceledException">Stopped before every outcome was worked out.</exception>
    public static List<BattleStatistics> Outcomes(IReadOnlyList<MatchInfo> matches, CancellationToken stop)
    {
        // A battle that cannot be played ends those of its kind that are still to come.
        using var call = CancellationTokenSource.CreateLinkedTokenSource(stop);
        var works = matches.Select(match => new Work(match, call)).ToList();
        works.ForEach(sWaiting.Add);
        Hire();
        Task<BattleStatistics>[] outcomes = [.. works.Select(work => work.Outcome.Task)];
        try
        {
            Task.WaitAll(outcomes);
        }
        catch (AggregateException)
        {
            // Told below: stopped, or the first that failed.
        }

        stop.ThrowIfCancellationRequested();
        return outcomes.FirstOrDefault(outcome => outcome.IsFaulted)?.Exception?.InnerException is { } failure
            ? throw new InvalidDataException($"A match could not be played: {failure.Message}", failure)
            : [.. outcomes.Select(outcome => outcome.Result)];
    }

    /// <summary>Starts a thread for each battle that waits beyond the free ones, up to one a processor.</summary>
    private static void Hire()
    {
        lock (sLock)
        {
            for (var free = Volatile.Read(ref sFree); free < sWaiting.Count && sThreads < MostThreads; free++)
            {
                sThreads++;
                Interlocked.Increment(ref sFree);
                new Thread(Serve) { Name = ThreadName, IsBackground = true }.Start();
            }
        }
    }

    private static void Serve()
    {
        Yield();
        ReplayContext? context = null;
        foreach (var work in sWaiting.GetConsumingEnumerable())
        {
            Interlocked.Decrement(ref sFree);
            try
            {
                work.Outcome.SetResult(Play(ref context, work.Match, work.Call.Token));
            }
            catch (OperationCanceledException)
            {
                work.Outcome.SetCanceled();
            }
            catch (Exception error)
            {
                // Before the outcome is told, as the call's end lets go of what ends the others.
                work.Call.Cancel();
                work.Outcome.SetException(error);
            }
            finally
            {
                Interlocked.Increment(ref sFree);
            }
        }
    }

    // How much less of the processor than the test's other threads each of these asks for, as the system counts it.
    private const int Yielding = 10;

    // Asked of a process by its id, which on Linux asks it of a thread, and of the one that asks where the id is 0.
    private const int OfProcess = 0;
    private const int Asking = 0;

    /// <summary>
    /// Has the thread ask for less of the processor than the test's others. The battles are worked out beside the
    /// players' clients, in the test's process: asking as much as the thread that takes in what the server sends, a
    /// battle for each processor left that thread a sixteenth of what a busy machine gave the process, and a client that
    /// stays behind a battle at ten times its pace for seconds ends its connection, as the game's does.
    /// </summary>
    private static void Yield()
    {
        if (OperatingSystem.IsLinux())
        {
            _ = SetPriority(OfProcess, Asking, Yielding);
        }
    }

    [DllImport("libc", EntryPoint = "setpriority")]
    private static extern int SetPriority(int which, int who, int priority);

    /// <param name="context">The thread's context, made on its first battle.</param>
    private static BattleStatistics Play(ref ReplayContext? context, MatchInfo match, CancellationToken stop)
    {
        stop.ThrowIfCancellationRequested();
        if (context is null)
        {
            var made = new ReplayContext();
            made.Load(Tables.LoadAllBytes, _ => { });
            context = made;
        }

        BattleStatistics? outcome = null;
        var replay = context.Start(match.ToByteArray());
        try
        {
            for (var frame = 1; frame <= RobotMatch.MaxFrames && outcome is null; frame++)
            {
                stop.ThrowIfCancellationRequested();
                replay.Step(new BattleFrameNtf { Frame = frame }.ToByteArray());
                outcome = replay.Outcome() is { } bytes ? BattleStatistics.Parser.ParseFrom(bytes) : null;
            }
        }
        finally
        {
            // As the server's replays do, the context takes the next battle once this one is cleaned up, even one that
            // failed or was stopped; one that could not be cleaned up is let go with what it holds.
            var held = context;
            context = null;
            replay.Dispose();
            context = held;
        }

        return outcome ?? throw new InvalidDataException("No result.");
    }

    /// <summary>A battle to work out for a call, and its outcome once worked out.</summary>
    private sealed record Work(MatchInfo Match, CancellationTokenSource Call)
    {
        public TaskCompletionSource<BattleStatistics> Outcome { get; } =
            new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
