using System.Diagnostics;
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

    private static readonly TimeSpan ExitPatience = TimeSpan.FromSeconds(30);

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

        var image = BuiltImage();
        game.SignIn();
        game.Quit();
        List<Start> starts = [];
        for (var run = 0; run < (game.Options.Runs ?? DefaultRuns); run++)
        {
            starts.Add(StartOnce(image, game.Profile));
        }
        AwaitServerEnd(game.Profile);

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

    private static Start StartOnce(string image, string profile)
    {
        AwaitServerEnd(profile);
        var log = Path.Combine(profile, "kelm.log");
        File.Delete(log);
        var load = LoadAverage();
        var started = DateTime.Now;
        using var process = Process.Start(
            new ProcessStartInfo(image, ["--profile", profile, "--log-level", "debug"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            }
        ) ?? throw new PlayException($"{image} did not start.");
        // What it prints is in its log too; read, so that it never waits on a full pipe.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        double resident,
            minute;
        try
        {
            var waited = Stopwatch.StartNew();
            while (
                !ReadLines(log).Any(line => Text(line).StartsWith(StartTimeline.LobbyShown, StringComparison.Ordinal))
            )
            {
                if (process.HasExited || waited.Elapsed.TotalSeconds > LobbyPatience)
                {
                    throw new PlayException(
                        $"The game did not show the lobby; its log ends: {string.Join(" | ", ReadLines(log).TakeLast(5))}"
                    );
                }
                Thread.Sleep(20);
            }
            Thread.Sleep(SettleMilliseconds);
            resident = ResidentMegabytes(process.Id);
            Thread.Sleep(MinuteMilliseconds - SettleMilliseconds);
            minute = process.HasExited
                ? throw new PlayException("The game ended in the lobby before it had stood there a minute.")
                : ResidentMegabytes(process.Id);
        }
        finally
        {
            Stop(process);
        }

        Dictionary<string, double> steps = [];
        foreach (var line in ReadLines(log))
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
                if (!steps.ContainsKey(name) && Text(line).StartsWith(beginning, StringComparison.Ordinal))
                {
                    steps[name] = seconds;
                }
            }
        }
        return new(steps, resident, minute, load);
    }

    /// <summary>A line of the log without its time and level.</summary>
    private static string Text(string line)
    {
        var text = line.Length > LogFile.TimeOfDay.Length ? line[(LogFile.TimeOfDay.Length + 1)..] : "";
        return text.StartsWith('[') && text.IndexOf(']') is > 0 and var end ? text[(end + 1)..] : text;
    }

    private static bool TryTimeOfDay(string line, out TimeSpan time) =>
        TimeSpan.TryParseExact(
            line[..LogFile.TimeOfDay.Length],
            @"hh\:mm\:ss\.fff",
            CultureInfo.InvariantCulture,
            out time
        );

    private static List<string> ReadLines(string path)
    {
        try
        {
            using var file = new FileStream(
                path,
                FileMode.Open,
                FileAccess.Read,
                FileShare.ReadWrite | FileShare.Delete
            );
            using var reader = new StreamReader(file);
            List<string> lines = [];
            while (reader.ReadLine() is { } line)
            {
                lines.Add(line);
            }
            return lines;
        }
        catch (Exception error) when (error is FileNotFoundException or DirectoryNotFoundException)
        {
            return [];
        }
    }

    // As a player closes it: the game quits in order, and its server stops once the game has closed.
    private static void Stop(Process process)
    {
        if (process.HasExited)
        {
            return;
        }

        using (var signal = Process.Start("kill", ["-TERM", process.Id.ToString(CultureInfo.InvariantCulture)]))
        {
            signal.WaitForExit();
        }
        if (!process.WaitForExit(ExitPatience))
        {
            process.Kill();
        }
    }

    private static void AwaitServerEnd(string profile)
    {
        if (ProfileServer.ProcessIdOf(profile) is not { } id)
        {
            return;
        }

        try
        {
            using var server = Process.GetProcessById(id);
            if (!server.WaitForExit(ExitPatience))
            {
                throw new PlayException($"The profile's server, process {id}, did not stop once its game had closed.");
            }
        }
        catch (ArgumentException)
        {
            // Gone already.
        }
    }

    private static double ResidentMegabytes(int process) =>
        File.ReadLines($"/proc/{process}/status")
            .Where(line => line.StartsWith("VmRSS:", StringComparison.Ordinal))
            .Select(line =>
                double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture)
                / 1024
            )
            .First();

    private static double LoadAverage() =>
        double.Parse(File.ReadAllText("/proc/loadavg").Split(' ')[0], CultureInfo.InvariantCulture);

    private static double Median(List<double> values)
    {
        values.Sort();
        return values.Count % 2 == 1
            ? values[values.Count / 2]
            : (values[values.Count / 2 - 1] + values[values.Count / 2]) / 2;
    }

    /// <summary>The image of the game that a Release build makes, and that <c>dotnet run</c> starts.</summary>
    private static string BuiltImage()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Kelm.slnx")))
        {
            folder = folder.Parent;
        }
        var image = folder is null
            ? null
            : Path.Combine(folder.FullName, "artifacts", "aot", "Kelm.Desktop", "Kelm.Desktop");
        return File.Exists(image)
            ? image
            : throw new PlayException("There is no built image of the game: build it with -c Release first.");
    }
}
