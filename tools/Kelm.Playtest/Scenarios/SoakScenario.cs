using System.Diagnostics;
using Kelm.Common;
using Kelm.LocalServer;

namespace Kelm.Playtest;

/// <summary>
/// Ten matches in one process, or four in the short form: the last leaves no more behind than the second did. It plays
/// as the game does, against its profile's server in a process of its own and with the renderer's own choice of
/// antialiasing. Then, in a window, the built game itself, its own image in a process of its own as a player starts it,
/// plays as many on the same profile, driven by the pointer and keys of its window at the points where this one's
/// controls were, so that what it tells of the game's memory is what a player's game holds, without this program in
/// it; the server's is told beside it.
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

    /// <summary>In real seconds, how long the image is given to load its lobby once it has left a battle.</summary>
    private const double LobbyLoadSeconds = 3;
    private const int Megabyte = 1 << 20;

    /// <summary>Into the first battle's fight, its loading page gone, by when its heroes have met.</summary>
    private const double BattleShotSeconds = 5;

    /// <summary>In real seconds, how long the image is given to start and show the lobby, and a click to be answered.</summary>
    private const double ImageStartPatience = 60;
    private const double ClickPatience = 5;
    private const int ClickTries = 3;
    private const int HandoverTries = 5;

    /// <summary>How far into the way home from its left end the image's window is clicked, as a share of its width.</summary>
    private const float HomeEnd = 0.1f;

    /// <summary>In real seconds, how long the image's result pages are given for each try at leaving them.</summary>
    private const double LeavingBeat = 2;

    private const string MatchAsked = "[Game][MakeMatchReq]";
    private const string BattleBegun = "enter game state battle.";
    private const string BattleJudged = "[Battle][BattleReportNtf]";
    private const string BattleLeft = "exit game state battle.";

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
        var matches = game.Options.IsShort ? ShortMatches : Matches;
        game.SignIn();
        game.Wait(LobbySettleSeconds);
        game.Shot("lobby");
        ReportLobbyMemory(game, 0);
        var taps = PlayMatches(game, SettledMatches) ?? throw new PlayException("No match was played.");
        var before = Measure();
        PlayMatches(game, matches - SettledMatches, SettledMatches);
        var after = Measure();

        foreach (var name in before.Keys)
        {
            game.Report($"{name}_before", before[name]);
            game.Report($"{name}_after", after[name]);
        }
        // The most that this process has held at once, the driver's game in it.
        using (var process = Process.GetCurrentProcess())
        {
            game.Report("playtest_peak_rss_mb", process.PeakWorkingSet64 / (double)Megabyte);
        }
        var grown = before.Keys.Where(name => after[name] > before[name] * (1 + Tolerance));
        game.ExpectEqual("", string.Join(", ", grown), "what grew by more than a tenth");

        // The image draws only in a window of its own.
        if (game.Options.InWindow)
        {
            PlayInImage(game, taps, matches);
        }
    }

    /// <summary>
    /// Where a player clicks to leave each page of a match behind, as shares of the screen's width from its left and
    /// of its height from its top, and the screen's width over its height.
    /// </summary>
    private sealed record Taps(Vector2 Match, Vector2 Exit, double Aspect);

    private static Vector2 Share(Vector2 point) => new(point.X / Screen.Width, 1 - point.Y / Screen.Height);

    /// <summary>
    /// The game's own image plays the matches on the profile, driven as a player drives it, and tells what its process
    /// holds in the lobby before the first and after each, and at its most; its server's memory is told beside it.
    /// </summary>
    private static void PlayInImage(GameDriver game, Taps taps, int matches)
    {
        game.Quit();
        var (options, profile) = (game.Options, game.Profile);
        using var image = StartImage(profile, options, game.ServerClockShift);
        using var window = WindowSight.Open(image.Id)
            ?? throw new PlayException("The game's image needs an X display to be driven.");
        if (window.Aspect is not { } aspect || Math.Abs(aspect - taps.Aspect) > 0.01)
        {
            throw new PlayException(
                $"The image's window is {window.Aspect:0.000} times as wide as high, where the controls were found on a screen of {taps.Aspect:0.000}."
            );
        }

        // The log writes only the first lines of each kind that comes again within a while: one of each a match.
        if (matches > RepeatLimit.LinesPerKind)
        {
            throw new PlayException($"The image's log tells of {RepeatLimit.LinesPerKind} matches at most.");
        }

        Thread.Sleep(TimeSpan.FromSeconds(LobbySettleSeconds));
        var server = new ServerMemory(profile);
        ReportImageMemory(game, image, server, 0);
        for (var match = 1; match <= matches; match++)
        {
            var (battles, judged, left) = (
                image.Count(BattleBegun),
                image.Count(BattleJudged),
                image.Count(BattleLeft)
            );
            var asked = image.Count(MatchAsked);
            for (var tried = 1; ; tried++)
            {
                window.Click(taps.Match.X, taps.Match.Y);
                if (image.TryWaitFor(MatchAsked, asked, ClickPatience))
                {
                    break;
                }
                if (tried == ClickTries)
                {
                    throw new PlayException(
                        $"Match {match}: the image's lobby did not take the click on its match button."
                    );
                }
                // A pop-up that the lobby brought up over itself took the click; Esc closes it.
                window.PressEscape();
            }
            image.WaitFor(BattleBegun, battles, LongestBattle);
            image.WaitFor(BattleJudged, judged, LongestBattle);
            // The score's page comes once the camera has shown the end, and its continue is Esc; then the result's
            // page, whose way home is a click.
            var leaving = Stopwatch.StartNew();
            do
            {
                if (leaving.Elapsed.TotalSeconds > LongestBattle)
                {
                    throw new PlayException($"Match {match}: the image's result pages did not lead back to the lobby.");
                }
                Thread.Sleep(TimeSpan.FromSeconds(LeavingBeat));
                window.PressEscape();
                Thread.Sleep(TimeSpan.FromSeconds(LeavingBeat));
                window.Click(taps.Exit.X, taps.Exit.Y);
            } while (!image.TryWaitFor(BattleLeft, left, LeavingBeat));
            // The lobby loads as the battle is left, and then settles.
            Thread.Sleep(TimeSpan.FromSeconds(LobbyLoadSeconds + LobbySettleSeconds));
            ReportImageMemory(game, image, server, match);
        }
        game.Report("peak_rss_mb", image.Megabytes("VmHWM:"));
        game.Report("server_peak_rss_mb", server.Read("VmHWM:"));
    }

    /// <summary>
    /// Starts the image on the profile once it has shown its lobby against the profile's server hurried as this run's.
    /// A server stops once its game has closed and nothing is open, so the image may come after it has gone, and then
    /// starts one of its own at the real pace: it is closed again, and started beside a hurried one anew.
    /// </summary>
    private static GameImage StartImage(string profile, PlayOptions options, TimeSpan clockShift)
    {
        for (var tried = 1; ; tried++)
        {
            ProfileServer.FindOrStart(profile, options.Server.SkipTutorial, options.Content, Speed, clockShift);
            var hurried = ProfileServer.ProcessIdOf(profile);
            var image = new GameImage(profile);
            image.WaitFor(StartTimeline.LobbyShown, seen: 0, ImageStartPatience);
            if (ProfileServer.ProcessIdOf(profile) == hurried)
            {
                return image;
            }

            image.Dispose();
            GameImage.AwaitServerEnd(profile);
            if (tried == HandoverTries)
            {
                throw new PlayException($"The game's image found no hurried server in {tried} starts.");
            }
        }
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
    /// What this process holds in the lobby, a while after the game came back there: the pictures of the scene before
    /// have gone by then, and the C library's heap has been trimmed.
    /// </summary>
    private static void ReportLobbyMemory(GameDriver game, int matchesPlayed)
    {
        using var process = Process.GetCurrentProcess();
        game.Report($"playtest_lobby_rss_mb_{matchesPlayed}", process.WorkingSet64 / (double)Megabyte);
    }

    /// <summary>The same of the game's image, read at the same moment after its lobby came back, and of its server.</summary>
    private static void ReportImageMemory(GameDriver game, GameImage image, ServerMemory server, int matchesPlayed)
    {
        game.Report($"lobby_rss_mb_{matchesPlayed}", image.Megabytes("VmRSS:"));
        game.Report($"server_lobby_rss_mb_{matchesPlayed}", server.Read("VmRSS:"));
    }

    // The player stays idle, so a robot takes the hero over. Gives where the first match's controls were.
    private static Taps? PlayMatches(GameDriver game, int count, int played = 0)
    {
        Taps? taps = null;
        for (var match = 0; match < count; match++)
        {
            var isFirst = played + match == 0;
            var matchButton = game.Reach("btnMatch");
            game.Tap(matchButton);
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
            var home = game.Reach("btnExit");
            var exit = GameDriver.BoundsOf(
                game.FindAll("btnExit").First(node => Vector2.Distance(GameDriver.CentreOf(node), home) < 1)
            );
            game.Tap(home);
            // The way home stands alone in the middle while a guide runs, and on the left beside the vote to play again
            // otherwise: near its left end it is the way home in both.
            taps ??= new(
                Share(matchButton),
                Share(new(exit.Min.X + exit.Width * HomeEnd, exit.Center.Y)),
                Screen.Width / (double)Screen.Height
            );
            game.WaitForState(EGameState.Main);
            game.WaitForClose(EViewType.ViewLoading);
            game.DismissAwards();
            game.Wait(LobbySettleSeconds);
            game.CloseQuests();
            if (isFirst)
            {
                game.Shot("lobby-after");
            }
            ReportLobbyMemory(game, played + match + 1);
        }
        return taps;
    }

    /// <summary>The memory of the profile's server, read from the system's account of its process.</summary>
    private sealed class ServerMemory(string profile)
    {
        private readonly int mProcess = ProfileServer.ProcessIdOf(profile)
            ?? throw new PlayException("The profile's server does not run.");

        /// <summary>A field of the process's status, in megabytes.</summary>
        public double Read(string field) => GameImage.ProcessMegabytes(mProcess, field);
    }
}
