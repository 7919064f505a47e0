using System.Diagnostics;

namespace Kelm.Playtest;

/// <summary>Ten matches in one process, or four in the short form: the last leaves no more behind than the second did.</summary>
internal sealed class SoakScenario : Scenario
{
    private const int Matches = 10;
    private const int ShortMatches = 4;

    /// <summary>By now, the caches and pools are taken to be full.</summary>
    private const int SettledMatches = 2;
    private const double Tolerance = 0.1;
    private const double LongestBattle = 600;
    private const double LobbySettleSeconds = 5;

    public override bool RunsWithTests => false;

    protected override void Play(GameDriver game)
    {
        game.SignIn();
        game.Wait(LobbySettleSeconds);
        ReportLobbyMemory(game, 0);
        PlayMatches(game, SettledMatches);
        var before = Measure();
        PlayMatches(game, (game.Options.IsShort ? ShortMatches : Matches) - SettledMatches, SettledMatches);
        var after = Measure();

        foreach (var name in before.Keys)
        {
            game.Report($"{name}_before", before[name]);
            game.Report($"{name}_after", after[name]);
        }
        // The most that the process has held at once, the game's own server and the player's robot included.
        using (var process = Process.GetCurrentProcess())
        {
            game.Report("peak_rss_mb", process.PeakWorkingSet64 >> 20);
        }

        var grown = before.Keys.Where(name => after[name] > before[name] * (1 + Tolerance));
        game.ExpectEqual("", string.Join(", ", grown), "what grew by more than a tenth");
    }

    private static Dictionary<string, double> Measure() =>
        new()
        {
            ["heap_mb"] = GC.GetTotalMemory(forceFullCollection: true) / (double)(1 << 20),
            ["scene_objects"] = Scene.FindAll<Transform>(includeInactive: true).Count,
            ["loads"] = ResMgr.Instance.OutstandingLoads.Sum(load => load.Value),
            ["handlers"] = EventMgr.Instance.HandlerCount,
        };

    /// <summary>
    /// What the process holds in the lobby, a while after it came back there: the pictures of the scene before have gone
    /// by then, and the C library's heap has been trimmed.
    /// </summary>
    private static void ReportLobbyMemory(GameDriver game, int matchesPlayed)
    {
        using var process = Process.GetCurrentProcess();
        game.Report($"lobby_rss_mb_{matchesPlayed}", process.WorkingSet64 / (double)(1 << 20));
    }

    // The player stays idle, so a robot takes the hero over.
    private static void PlayMatches(GameDriver game, int count, int played = 0)
    {
        for (var match = 0; match < count; match++)
        {
            game.Tap("btnMatch");
            game.WaitForScreen(EViewType.ViewScoreSettlement, LongestBattle);
            game.Wait(3);
            game.Tap("score_settlement/btnClose");
            game.Tap("btnExit");
            game.WaitForState(EGameState.Main);
            game.WaitForClose(EViewType.ViewLoading);
            game.DismissAwards();
            game.Wait(LobbySettleSeconds);
            game.CloseQuests();
            ReportLobbyMemory(game, played + match + 1);
        }
    }
}
