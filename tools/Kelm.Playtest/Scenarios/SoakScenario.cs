using System.Diagnostics;
using Kelm.LocalServer;

namespace Kelm.Playtest;

/// <summary>
/// Ten matches in one process, or four in the short form: the last leaves no more behind than the second did. It plays
/// as the game does, against its profile's server in a process of its own and with the renderer's own choice of
/// antialiasing, so that what it tells of the game's memory is what a player's game holds; the server's is told beside it.
/// </summary>
internal sealed class SoakScenario : Scenario
{
    /// <summary>
    /// How many times as fast the server's clock runs: a battle of five minutes takes about fifteen seconds, which the
    /// game, drawing only some of its frames, keeps up with.
    /// </summary>
    internal const int Speed = 20;

    private const int Matches = 10;
    private const int ShortMatches = 4;

    /// <summary>By now, the caches and pools are taken to be full.</summary>
    private const int SettledMatches = 2;
    private const double Tolerance = 0.1;
    private const double LobbySettleSeconds = 5;
    private const int Megabyte = 1 << 20;

    /// <summary>Into the first battle's fight, its loading page gone, by when its heroes have met.</summary>
    private const double BattleShotSeconds = 5;

    public override bool RunsWithTests => false;

    /// <summary>
    /// The longest that a search, a loading and a battle of ten minutes at the server's pace take together, in the game's
    /// own seconds, with room for a busy machine.
    /// </summary>
    private const double LongestBattle = 120;

    protected override PlayOptions Configure(PlayOptions options) =>
        options with
        {
            ProfileServerSpeed = Speed,
            Antialias = null,
        };

    protected override void Play(GameDriver game)
    {
        game.SignIn();
        game.Wait(LobbySettleSeconds);
        game.Shot("lobby");
        var server = new ServerMemory(game);
        ReportLobbyMemory(game, server, 0);
        PlayMatches(game, server, SettledMatches);
        var before = Measure();
        PlayMatches(game, server, (game.Options.IsShort ? ShortMatches : Matches) - SettledMatches, SettledMatches);
        var after = Measure();

        foreach (var name in before.Keys)
        {
            game.Report($"{name}_before", before[name]);
            game.Report($"{name}_after", after[name]);
        }
        // The most that the game's process has held at once, and the most that its server's has.
        using (var process = Process.GetCurrentProcess())
        {
            game.Report("peak_rss_mb", process.PeakWorkingSet64 / (double)Megabyte);
        }
        game.Report("server_peak_rss_mb", server.Read("VmHWM:"));

        var grown = before.Keys.Where(name => after[name] > before[name] * (1 + Tolerance));
        game.ExpectEqual("", string.Join(", ", grown), "what grew by more than a tenth");
    }

    private static Dictionary<string, double> Measure() =>
        new()
        {
            ["heap_mb"] = GC.GetTotalMemory(forceFullCollection: true) / (double)Megabyte,
            ["scene_objects"] = Scene.FindAll<Transform>(includeInactive: true).Count,
            ["loads"] = ResMgr.Instance.OutstandingLoads.Sum(load => load.Value),
            ["handlers"] = EventMgr.Instance.HandlerCount,
        };

    /// <summary>
    /// What the game's process and its server's hold in the lobby, a while after the game came back there: the pictures
    /// of the scene before have gone by then, and the C library's heap has been trimmed.
    /// </summary>
    private static void ReportLobbyMemory(GameDriver game, ServerMemory server, int matchesPlayed)
    {
        using (var process = Process.GetCurrentProcess())
        {
            game.Report($"lobby_rss_mb_{matchesPlayed}", process.WorkingSet64 / (double)Megabyte);
        }
        game.Report($"server_lobby_rss_mb_{matchesPlayed}", server.Read("VmRSS:"));
    }

    // The player stays idle, so a robot takes the hero over.
    private static void PlayMatches(GameDriver game, ServerMemory server, int count, int played = 0)
    {
        for (var match = 0; match < count; match++)
        {
            var isFirst = played + match == 0;
            game.Tap("btnMatch");
            if (isFirst)
            {
                // The battle's state begins with its loading page, which a busy machine keeps up for longer than the
                // settling time: the fight is what the shot is for.
                game.WaitUntil(
                    () =>
                        BattleSystem.Instance.BattleTime > 0 && !UIMgr.Instance.IsShowing(EViewType.ViewBattleLoading),
                    "the first battle's fight",
                    LongestBattle
                );
                game.Shot("battle", settleSeconds: BattleShotSeconds);
            }
            game.WaitForScreen(EViewType.ViewScoreSettlement, LongestBattle);
            game.Wait(3);
            if (isFirst)
            {
                game.Shot("settlement");
            }
            game.Tap("score_settlement/btnClose");
            game.Tap("btnExit");
            game.WaitForState(EGameState.Main);
            game.WaitForClose(EViewType.ViewLoading);
            game.DismissAwards();
            game.Wait(LobbySettleSeconds);
            game.CloseQuests();
            if (isFirst)
            {
                game.Shot("lobby-after");
            }
            ReportLobbyMemory(game, server, played + match + 1);
        }
    }

    /// <summary>The memory of the profile's server, read from the system's account of its process.</summary>
    private sealed class ServerMemory(GameDriver game)
    {
        private readonly int mProcess = ProfileServer.ProcessIdOf(game.Profile)
            ?? throw new PlayException("The profile's server does not run.");

        /// <summary>A field of the process's status, in megabytes.</summary>
        public double Read(string field) =>
            File.ReadLines($"/proc/{mProcess}/status")
                .Where(line => line.StartsWith(field, StringComparison.Ordinal))
                .Select(line => long.Parse(line[field.Length..].Trim().Split(' ')[0]) / 1024.0)
                .First();
    }
}
