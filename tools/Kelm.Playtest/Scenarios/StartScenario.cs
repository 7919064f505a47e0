using System.Globalization;
using Kelm.Common;

namespace Kelm.Playtest;

/// <summary>
/// Measures the start that a player waits for. It signs in once on the profile, which makes its account where it has
/// none and takes the day's award, then starts the built game as a player does, a process on the profile with the
/// profile's own server, as many times as it is asked, each until the window shows the lobby. It reports the median
/// seconds from the process's start to each step that the game's log marks, the lobby's first picture as
/// <c>lobby_s</c>, the median resident memory a moment into the lobby as <c>rss_mb</c> and a minute into it as
/// <c>rss_minute_mb</c>, and the load beside them. It needs a display, and judges nothing.
/// </summary>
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
        game.Report("rss_mb", Median([.. starts.Select(start => start.ResidentMegabytes)]));
        game.Report("rss_minute_mb", Median([.. starts.Select(start => start.MinuteResidentMegabytes)]));
        game.Report("load", Median([.. starts.Select(start => start.Load)]));
        game.Report("runs", starts.Count);
    }

    private sealed record Start(
        Dictionary<string, double> Steps,
        double ResidentMegabytes,
        double MinuteResidentMegabytes,
        double Load
    );

    private static Start StartOnce(string profile)
    {
        GameImage.AwaitServerEnd(profile);
        var load = LoadAverage();
        var started = DateTime.Now;
        double resident,
            minute;
        List<string> lines;
        using (var game = new GameImage(profile))
        {
            game.WaitFor(StartTimeline.LobbyShown, seen: 0, LobbyPatience);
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
        return new(steps, resident, minute, load);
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
