using System.Diagnostics;
using Kelm.LocalServer;

namespace Kelm.Playtest;

/// <summary>
/// The profile's own server stands still for a while, as a stopped process does, and goes on, in the lobby and in a
/// battle, for each span that KELM_STALL_SECONDS lists (6, 10 and 30 s when it is not set). The game tells the stall,
/// and once the server answers again it goes on by itself: the dialog goes with no press, the battle goes on, the
/// same server serves, as it does when the player signs in again during a stall that ends within the game's probe.
/// Reports when the words came, how soon after the server went on they went, the battle's frames before and after, the
/// processor's share of the game over the stall and the load average beside each.
/// </summary>
internal sealed class ServerStallScenario : Scenario
{
    private const double Patience = 60;

    public override bool RunsWithTests => false;

    // The player's own pace: a stall is measured against the game's and the server's real clocks.
    protected override PlayOptions Configure(PlayOptions options) => options with { ProfileServerSpeed = 1 };

    private static double[] Spans =>
        Environment.GetEnvironmentVariable("KELM_STALL_SECONDS") is { Length: > 0 } spans
            ? [.. spans.Split(',').Select(double.Parse)]
            : [6, 10, 30];

    protected override void Play(GameDriver game)
    {
        try
        {
            game.SignIn($"Staller{Environment.ProcessId % 100000}");
            game.WaitForScreen(EViewType.ViewMainInterface);
            game.Wait(3);
            foreach (var span in Spans)
            {
                Stall(game, "lobby", span);
            }

            SignInAgainMeanwhile(game);
            game.Tap("btnMatch");
            DuelScenario.WaitForFight(game);
            game.WaitUntil(() => BattleSystem.Instance.BattleTime > 5000, "five seconds of the fight", Patience);
            foreach (var span in Spans)
            {
                Stall(game, "battle", span);
            }
        }
        finally
        {
            // The battle is left open, which would keep the server long after the run.
            if (ProfileServer.ProcessIdOf(game.Profile) is { } left)
            {
                Signal("CONT", left);
                Signal("KILL", left);
            }
        }
    }

    private static void Stall(GameDriver game, string place, double span)
    {
        var name = $"{place}.{span:0}s";
        var server = ServerOf(game);
        var frame = BattleSystem.Instance.CurFrame;
        var process = Process.GetCurrentProcess();
        var processor = process.TotalProcessorTime;
        game.Report($"{name}.load", Load());
        var stalled = Stopwatch.StartNew();
        Signal("STOP", server);
        game.TryWaitUntil(() => game.IsOpen(EViewType.ViewNetConnectDialog), span);
        game.Report($"{name}.told_s", game.IsOpen(EViewType.ViewNetConnectDialog) ? stalled.Elapsed.TotalSeconds : -1);
        game.Wait(Math.Max(0, span - stalled.Elapsed.TotalSeconds));
        game.Shot($"{name} stalled");
        Signal("CONT", server);
        var going = Stopwatch.StartNew();
        game.TryWaitUntil(() => !game.IsOpen(EViewType.ViewNetConnectDialog), Patience);
        game.Report($"{name}.back_s", game.IsOpen(EViewType.ViewNetConnectDialog) ? -1 : going.Elapsed.TotalSeconds);
        process.Refresh();
        game.Report(
            $"{name}.cpu",
            100 * (process.TotalProcessorTime - processor).TotalSeconds / stalled.Elapsed.TotalSeconds
        );
        if (place == "battle")
        {
            game.TryWaitUntil(() => BattleSystem.Instance.CurFrame > frame + 100, Patience);
            game.Report($"{name}.frames_on", BattleSystem.Instance.CurFrame - frame);
            game.Expect(
                MatchBattleSystem.Instance.State == EBattleState.BattleStateFight,
                $"the fight to go on ({name})"
            );
        }
        else
        {
            game.Expect(game.IsOpen(EViewType.ViewMainInterface), $"the lobby ({name})");
        }

        game.Shot($"{name} again");
        game.Expect(!game.IsOpen(EViewType.ViewNetConnectDialog), $"the words gone ({name})");
        game.ExpectEqual(server, ServerOf(game), $"the same server ({name})");
        game.Report($"{name}.load_after", Load());
        game.Wait(3);
    }

    // The player signs in again while the server stands still, and it goes on a moment later, within the time that the
    // game gives it: the same server serves the sign-in.
    private static void SignInAgainMeanwhile(GameDriver game)
    {
        var server = ServerOf(game);
        game.Report("press.load", Load());
        Signal("STOP", server);
        game.WaitForScreen(EViewType.ViewNetConnectDialog, Patience);
        var pressed = Stopwatch.StartNew();
        game.Tap("net_connect_dialog/Relogin");
        game.Wait(1);
        Signal("CONT", server);
        game.WaitUntil(LoginSystem.Instance.IsLogin, "the sign-in again", Patience);
        game.WaitForScreen(EViewType.ViewMainInterface, Patience);
        game.Report("press.lobby_s", pressed.Elapsed.TotalSeconds);
        game.ExpectEqual(server, ServerOf(game), "the same server after signing in again");
        game.CloseQuests();
        game.Wait(3);
    }

    private static int ServerOf(GameDriver game) =>
        ProfileServer.ProcessIdOf(game.Profile) ?? throw new PlayException("The profile's server does not run.");

    private static void Signal(string signal, int process)
    {
        Console.Error.WriteLine($"{DateTime.UtcNow:HH:mm:ss.fff} kill -{signal} {process}");
        using var kill = Process.Start("kill", [$"-{signal}", $"{process}"]);
        kill.WaitForExit();
    }

    private static double Load() => double.Parse(File.ReadAllText("/proc/loadavg").Split(' ')[0]);
}
