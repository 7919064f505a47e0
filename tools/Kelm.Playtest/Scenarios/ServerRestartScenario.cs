using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Kelm.LocalServer;

namespace Kelm.Playtest;

/// <summary>
/// The local server, started alone as for several players on one machine, restarts while the game that was given its
/// address is in a battle. The battle's notice leads to the lobby, which says at once that the connection is lost, and
/// signing in again brings the player back into the lobby on the new server, with the same account.
/// </summary>
internal sealed class ServerRestartScenario : Scenario
{
    /// <summary>How long the lobby may go on without saying that its server is gone.</summary>
    private const double NoticePatience = 10;

    // A start that also makes the game's content takes a while on a busy machine.
    private const double StartPatience = 90;

    private readonly TaskCompletionSource mServerReady = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int mPort;
    private string mData = "";
    private Process? mServer;

    public override bool RunsWithTests => false;

    protected override PlayOptions Configure(PlayOptions options)
    {
        mPort = FreePort();
        return options with { ServerUrl = $"http://{IPAddress.Loopback}:{mPort}/", ServerReady = mServerReady.Task };
    }

    protected override void Play(GameDriver game)
    {
        mData = Directory.CreateTempSubdirectory("kelm-restart-").FullName;
        try
        {
            StartServer(game);
            mServerReady.SetResult();
            PlayThrough(game);
        }
        finally
        {
            mServer?.Kill();
            mServer?.Dispose();
            Directory.Delete(mData, recursive: true);
        }
    }

    private void PlayThrough(GameDriver game)
    {
        game.SignIn("Cleo");
        var uid = PlayerSystem.Instance.GetUID();
        game.Tap("btnMatch");
        DuelScenario.WaitForFight(game);
        new KeyboardPlayer(game).FightUntil(() => BattleSystem.Instance.BattleTime > 5000, DuelScenario.Patience);

        StopServer(game);
        StartServer(game);
        game.WaitForText(LanMgr.Instance.GetText("battle_exit_confirm") ?? "battle_exit_confirm");
        game.Shot("the battle ended by the server");
        game.Tap("confirm/btnConfirm");

        var answered = game.Seconds;
        game.WaitUntil(
            () => GameStateMgr.Instance.IsInState(EGameState.Main) && game.IsOpen(EViewType.ViewNetConnectDialog),
            "the lobby to say that the connection is lost",
            NoticePatience
        );
        game.Report("connection lost told after the battle's notice, s", game.Seconds - answered);
        game.WaitForClose(EViewType.ViewLoading, NoticePatience);
        game.Shot("lost in the lobby");

        game.Tap("net_connect_dialog/Relogin");
        game.WaitUntil(LoginSystem.Instance.IsLogin, "the sign-in on the new server", StartPatience);
        game.WaitForScreen(EViewType.ViewMainInterface);
        game.WaitForClose(EViewType.ViewLoading);
        game.ExpectEqual(uid, PlayerSystem.Instance.GetUID(), "the player signed in again");
        game.Shot("back in the lobby");
        ExpectWordOnTheLostBattle(game);
        game.ExpectCleanLook();
    }

    /// <summary>The battle that the server took with it is told of: cut short, or settled by the new server.</summary>
    internal static void ExpectWordOnTheLostBattle(GameDriver game)
    {
        var trophies = PlayerSystem.Instance.GetPlayerInfo()?.FightDataInfo?.RankGradeInfo?.CurRankGradeExp ?? 0;
        string[] words =
        [
            LanMgr.Instance.Format("battle_away_lost_with_server"),
            LanMgr.Instance.Format("battle_away_won", trophies),
            LanMgr.Instance.Format("battle_away_lost", trophies),
        ];
        game.WaitUntil(
            () => game.IsOpen(EViewType.ViewConfirm) && words.Contains(game.TextOf("confirm/textContent")),
            "the word on the battle that the server took with it"
        );
        game.Shot("the lost battle told");
        game.Tap("confirm/btnConfirm");
        game.WaitForClose(EViewType.ViewConfirm);
    }

    private void StartServer(GameDriver game)
    {
        var content = Path.GetFullPath(game.Options.Content);
        mServer?.Dispose();
        mServer = Process.Start(
            ProfileServer.Command("--data", mData, "--port", $"{mPort}", "--skip-tutorial", "--content", content)
        ) ?? throw new PlayException("The local server did not start.");
        mServer.StandardInput.Close();
        // It prints its content URL once it is ready; what it says later is read only so that it never waits.
        var url = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        mServer.OutputDataReceived += (_, line) => url.TrySetResult(line.Data ?? "");
        var said = new List<string>();
        mServer.ErrorDataReceived += (_, line) =>
        {
            lock (said)
            {
                said.Add(line.Data ?? "");
            }
        };
        mServer.BeginOutputReadLine();
        mServer.BeginErrorReadLine();
        game.WaitUntil(() => url.Task.IsCompleted, "the local server to start", StartPatience);
        lock (said)
        {
            game.ExpectEqual(game.ServerUrl, url.Task.Result, $"the server's address ({string.Join(' ', said)})");
        }
    }

    /// <summary>As the system stops a service: the server closes its connections as it goes.</summary>
    private void StopServer(GameDriver game)
    {
        if (mServer is not { } server)
        {
            return;
        }

        using (var kill = Process.Start("kill", ["-TERM", $"{server.Id}"]))
        {
            kill.WaitForExit();
        }
        game.WaitUntil(() => server.HasExited, "the server to stop", GameDriver.Patience);
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
