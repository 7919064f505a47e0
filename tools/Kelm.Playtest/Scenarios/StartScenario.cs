using System.Globalization;
using Kelm.Common;
using Kelm.LocalServer;

namespace Kelm.Playtest;

/// <summary>
/// Measures the start that a player waits for. It signs in once on the profile, which makes its account where it has
/// none and takes the day's award, then starts the built game as a player does, a process on the profile with the
/// profile's own server, as many times as it is asked, each until the window shows the lobby. It reports the median
/// seconds from the process's start to each step that the game's log marks, the lobby's first picture as
/// <c>lobby_s</c>, the median resident memory a moment into the lobby as <c>rss_mb</c> and a minute into it as
/// <c>rss_minute_mb</c>, and the load beside them. It needs a display, and judges nothing.
/// </summary>
/// <remarks>
/// As it sees the lobby shown (it looks at the log every 50 ms), it reads the processor time that the game has spent by
/// then, by thread, and its server's: <c>cpu_s</c> in all, <c>main_cpu_s</c> with the time that the main thread waited
/// ready to run as <c>main_waited_s</c>, <c>top_tier_cpu_s</c> for the runtime's worker that compiles hot code again,
/// <c>pool_cpu_s</c>, <c>renderer_cpu_s</c> for the software renderer's threads, <c>ended_cpu_s</c> for threads that
/// had ended (the one that compiles the start's list ahead among them), and <c>server_cpu_s</c>; each the median. Beside
/// them <c>session_cpu_s</c>, what the other processes of the game's session spent from its start to its lobby: this
/// program and the display that it runs on, where the game shares theirs, which a player's game does not.
/// </remarks>
internal sealed class StartScenario : Scenario
{
    private const int DefaultRuns = 5;
    private const double LobbyPatience = 60;

    /// <summary>How long the lobby runs before its memory is read: past its first frames, which still load.</summary>
    private const int SettleMilliseconds = 3000;

    /// <summary>
    /// How long the lobby runs before its memory is read again: what its first frames left to collect has been, and what
    /// grows as it stands has grown.
    /// </summary>
    private const int MinuteMilliseconds = 60_000;

    /// <summary>Each step by the beginning of the first line of the log that marks it, in the order they come.</summary>
    private static readonly (string Name, string Line)[] Steps =
    [
        ("window", StartTimeline.WindowShown),
        ("game", "init game"),
        ("server", StartTimeline.ServerServes),
        ("config_asked", "web request from "),
        ("config_answered", "config: "),
        ("login_state", "enter game state login."),
        ("gateway_asked", "[Gateway][QueryGameSvrReq]"),
        ("gateway_answered", "[Gateway][QueryGameSvrRsp]"),
        ("game_connected", "OnConnectSuccess.LoginGame"),
        ("login_answered", "[Game][LoginRsp]"),
        ("lobby_state", "enter game state main."),
        ("lobby", StartTimeline.LobbyShown),
    ];

    public override bool RunsWithTests => false;

    protected override PlayOptions Configure(PlayOptions options) =>
        options with
        {
            ProfileServerSpeed = 1,
            ServerClockShift = TimeSpan.Zero,
        };

    protected override void Play(GameDriver game)
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is null or "")
        {
            throw new PlayException("The game's window needs a display: run this under xvfb-run.");
        }

        // Found before the sign-in, so that a missing build fails at once.
        _ = GameImage.BuiltPath();
        game.SignIn();
        game.Quit();
        List<Start> starts = [];
        for (var run = 0; run < (game.Options.Runs ?? DefaultRuns); run++)
        {
            starts.Add(StartOnce(game.Profile));
        }
        GameImage.AwaitServerEnd(game.Profile);

        foreach (var (name, _) in Steps)
        {
            if (
                starts
                    .Select(start => start.Steps.GetValueOrDefault(name, double.NaN))
                    .Where(double.IsFinite)
                    .ToList() is
                { Count: > 0 } seconds
            )
            {
                game.Report($"{name}_s", Median(seconds));
            }
        }
        foreach (
            var (name, share) in new (string, Func<ThreadTimes, double>)[]
            {
                ("cpu_s", times => times.Total),
                ("main_cpu_s", times => times.Main),
                ("main_waited_s", times => times.MainWaited),
                ("top_tier_cpu_s", times => times.TopTier),
                ("pool_cpu_s", times => times.Pool),
                ("renderer_cpu_s", times => times.Renderer),
                ("ended_cpu_s", times => times.Ended),
            }
        )
        {
            if (
                starts.Where(start => start.Game is not null).Select(start => share(start.Game!)).ToList() is
                { Count: > 0 } seconds
            )
            {
                game.Report(name, Median(seconds));
            }
        }
        if (
            starts.Where(start => start.Server is not null).Select(start => start.Server!.Total).ToList() is
            { Count: > 0 } server
        )
        {
            game.Report("server_cpu_s", Median(server));
        }
        if (starts.Select(start => start.Session).OfType<double>().ToList() is { Count: > 0 } session)
        {
            game.Report("session_cpu_s", Median(session));
        }
        game.Report("rss_mb", Median([.. starts.Select(start => start.ResidentMegabytes)]));
        game.Report("rss_minute_mb", Median([.. starts.Select(start => start.MinuteResidentMegabytes)]));
        game.Report("load", Median([.. starts.Select(start => start.Load)]));
        game.Report("runs", starts.Count);
    }

    private sealed record Start(
        Dictionary<string, double> Steps,
        double ResidentMegabytes,
        double MinuteResidentMegabytes,
        double Load,
        ThreadTimes? Game,
        ThreadTimes? Server,
        double? Session
    );

    private static Start StartOnce(string profile)
    {
        GameImage.AwaitServerEnd(profile);
        var load = LoadAverage();
        var started = DateTime.Now;
        double resident,
            minute;
        List<string> lines;
        ThreadTimes? times,
            serverTimes;
        double? session;
        using (var game = new GameImage(profile))
        {
            var sessionBefore = SessionTimes.Of(game.Id);
            game.WaitFor(StartTimeline.LobbyShown, seen: 0, LobbyPatience);
            times = ThreadTimes.Of(game.Id);
            serverTimes = ProfileServer.ProcessIdOf(profile) is { } server ? ThreadTimes.Of(server) : null;
            session = sessionBefore is null ? null : SessionTimes.Of(game.Id)?.Since(sessionBefore);
            Thread.Sleep(SettleMilliseconds);
            resident = game.Megabytes("VmRSS:");
            Thread.Sleep(MinuteMilliseconds - SettleMilliseconds);
            minute = game.HasExited
                ? throw new PlayException("The game ended in the lobby before it had stood there a minute.")
                : game.Megabytes("VmRSS:");
            lines = game.Lines();
        }

        Dictionary<string, double> steps = [];
        foreach (var line in lines)
        {
            if (line.Length < LogFile.TimeOfDay.Length + 1 || !TryTimeOfDay(line, out var time))
            {
                continue;
            }

            var seconds = (time - started.TimeOfDay).TotalSeconds;
            // Past midnight.
            seconds += seconds < -TimeSpan.FromHours(12).TotalSeconds ? TimeSpan.FromDays(1).TotalSeconds : 0;
            foreach (var (name, beginning) in Steps)
            {
                if (!steps.ContainsKey(name) && GameImage.Text(line).StartsWith(beginning, StringComparison.Ordinal))
                {
                    steps[name] = seconds;
                }
            }
        }
        return new(steps, resident, minute, load, times, serverTimes, session);
    }

    private static bool TryTimeOfDay(string line, out TimeSpan time) =>
        TimeSpan.TryParseExact(
            line[..LogFile.TimeOfDay.Length],
            @"hh\:mm\:ss\.fff",
            CultureInfo.InvariantCulture,
            out time
        );

    private static double LoadAverage() =>
        double.Parse(File.ReadAllText("/proc/loadavg").Split(' ')[0], CultureInfo.InvariantCulture);

    private static double Median(List<double> values)
    {
        values.Sort();
        return values.Count % 2 == 1
            ? values[values.Count / 2]
            : (values[values.Count / 2 - 1] + values[values.Count / 2]) / 2;
    }
}
