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
    // as the server's replays do: battles play side by side, and one that a test left playing when it failed shares
    // nothing with the next test's. A context whose battle is over takes the next one, so that each loads its code and
    // the tables once.
    private static readonly ConcurrentBag<ReplayContext> sSpare = [];

    /// <summary>What a client reports of the match when nobody sends a command.</summary>
    public static BattleStatistics Outcome(MatchInfo match) => Play(match, CancellationToken.None);

    /// <summary>
    /// What clients report of the matches when nobody sends a command, worked out side by side, a battle for each of
    /// the machine's processors at a time.
    /// </summary>
    /// <param name="stop">Ends the battles still playing, so that they take the processor from no later test.</param>
    /// <exception cref="OperationCanceledException">Stopped before every outcome was worked out.</exception>
    public static List<BattleStatistics> Outcomes(IReadOnlyList<MatchInfo> matches, CancellationToken stop)
    {
        var outcomes = new BattleStatistics[matches.Count];
        var next = -1;
        var failures = new ConcurrentQueue<Exception>();
        var threads = Enumerable
            .Range(0, Math.Min(matches.Count, Environment.ProcessorCount))
            .Select(_ => new Thread(() =>
            {
                Yield();
                try
                {
                    for (var index = Interlocked.Increment(ref next); index < matches.Count && failures.IsEmpty; )
                    {
                        outcomes[index] = Play(matches[index], stop);
                        index = Interlocked.Increment(ref next);
                    }
                }
                catch (Exception error)
                {
                    failures.Enqueue(error);
                }
            })
            {
                Name = ThreadName,
                IsBackground = true,
            })
            .ToList();
        threads.ForEach(thread => thread.Start());
        threads.ForEach(thread => thread.Join());
        stop.ThrowIfCancellationRequested();
        return failures.TryDequeue(out var failure)
            ? throw new InvalidDataException($"A match could not be played: {failure.Message}", failure)
            : [.. outcomes];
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

    private static BattleStatistics Play(MatchInfo match, CancellationToken stop)
    {
        if (!sSpare.TryTake(out var context))
        {
            context = new ReplayContext();
            context.Load(Tables.LoadAllBytes, _ => { });
        }

        BattleStatistics? outcome = null;
        ReplayContext.Replay? replay = null;
        try
        {
            replay = context.Start(match.ToByteArray());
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
            replay?.Dispose();
            sSpare.Add(context);
        }

        return outcome ?? throw new InvalidDataException("No result.");
    }
}
