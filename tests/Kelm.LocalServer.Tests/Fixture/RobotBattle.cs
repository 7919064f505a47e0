using System.Collections.Concurrent;
using Kelm.Battle;
using Kelm.Data;

namespace Kelm.LocalServer.Tests;

/// <summary>A battle on the game's content played here as a client plays it, on frames without commands.</summary>
internal static class RobotBattle
{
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
                Name = "Robot battle",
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
