using Kelm.Battle;
using Kelm.Data;

namespace Kelm.LocalServer.Tests;

/// <summary>A battle on the game's content played here as a client plays it, on frames without commands.</summary>
internal static class RobotBattle
{
    private static readonly Table Tables = BuiltTables.Load(BuiltTables.DefaultFolder);

    // The simulation's managers belong to the process, so it plays one battle at a time: one that a test left playing
    // when it failed would otherwise share them with the next test's, and break both.
    private static readonly Lock sOneAtATime = new();

    /// <summary>What a client reports of the match when nobody sends a command.</summary>
    public static BattleStatistics Outcome(MatchInfo match)
    {
        lock (sOneAtATime)
        {
            Table.Instance.Reload(Tables.LoadAllBytes);
            var data = MatchStart.Create(match) ?? throw new InvalidDataException("The match cannot be played.");
            using var battle = new HeadlessBattle(data);
            var result = battle.PlayToResult(RobotMatch.MaxFrames) ?? throw new InvalidDataException("No result.");
            return MatchOutcome.Report(result, match);
        }
    }
}
