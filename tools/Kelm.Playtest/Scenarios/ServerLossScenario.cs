using System.Diagnostics;
using Kelm.LocalServer;

namespace Kelm.Playtest;

/// <summary>
/// The profile's own server is killed while its game is in a battle, as a crash would end it. The game tries to
/// reconnect and then says that the connection is lost, with no reconnecting tip over those words; signing in again
/// starts a server of the profile's own, as the game's start does, and brings the player back into the lobby with the
/// account as it was.
/// </summary>
internal sealed class ServerLossScenario : Scenario
{
    // The battle's connection tries for a minute before it gives up.
    private const double LossPatience = 150;
    private const double StartPatience = 90;

    public override bool RunsWithTests => false;

    protected override PlayOptions Configure(PlayOptions options) => options with { ProfileServerSpeed = 1 };

    protected override void Play(GameDriver game)
    {
        try
        {
            PlayThrough(game);
        }
        finally
        {
            // A failure may leave a battle open, which would keep the server a while.
            if (ProfileServer.ProcessIdOf(game.Profile) is { } left)
            {
                Process.GetProcessById(left).Kill();
            }
        }
    }

    private static void PlayThrough(GameDriver game)
    {
        game.SignIn("Dora");
        var (uid, name) = (PlayerSystem.Instance.GetUID(), PlayerSystem.Instance.GetPlayerInfo()?.RoleInfo.Nickname);
        game.Tap("btnMatch");
        DuelScenario.WaitForFight(game);
        new KeyboardPlayer(game).FightUntil(() => BattleSystem.Instance.BattleTime > 5000, DuelScenario.Patience);

        var server = ServerOf(game);
        server.Kill();
        var killed = game.Seconds;
        game.WaitForScreen(EViewType.ViewNetConnectDialog, LossPatience);
        game.Report("connection lost told after the server's end, s", game.Seconds - killed);
        // The lag tip would come back within a second or two.
        game.Wait(3);
        game.Expect(!UIMgr.Instance.IsShowing(EViewType.ViewNetConnectTips), "no reconnecting tip over the dialog");
        game.Shot("lost in the battle");

        game.Tap("net_connect_dialog/Relogin");
        game.WaitUntil(LoginSystem.Instance.IsLogin, "the sign-in on a new server", StartPatience);
        game.WaitForScreen(EViewType.ViewMainInterface);
        game.WaitForClose(EViewType.ViewLoading);
        game.Expect(ServerOf(game).Id != server.Id, "a new server of the profile's own");
        game.ExpectEqual(uid, PlayerSystem.Instance.GetUID(), "the player signed in again");
        game.ExpectEqual(name, PlayerSystem.Instance.GetPlayerInfo()?.RoleInfo.Nickname, "the player's name");
        game.Shot("back in the lobby");
        game.ExpectCleanLook();
    }

    private static Process ServerOf(GameDriver game)
    {
        var id = ProfileServer.ProcessIdOf(game.Profile);
        game.Expect(id is not null, "the profile's server to run");
        return Process.GetProcessById(id ?? 0);
    }
}
