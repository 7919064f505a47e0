using System.Diagnostics;
using Kelm.LocalServer;

namespace Kelm.Playtest;

/// <summary>
/// The profile's own server is killed, as a crash would end it, on each screen in turn: the lobby, Friends, Mails, the
/// hero page, the matchmaking queue, a battle's loading, a battle and its result page. The game sees its server's end
/// and says that the connection is lost within a moment, with no reconnecting tip over those words; signing in again
/// starts a server of the profile's own, as the game's start does, and brings the player back into the lobby with the
/// account as it was.
/// </summary>
internal sealed class ServerLossScenario : Scenario
{
    // The connections alone would take one to two minutes to give up; the game sees the end within a second or so.
    private const double LossPatience = 5;
    private const double StartPatience = 90;

    public override bool RunsWithTests => false;

    // A battle, played to its result page, takes under a minute.
    protected override PlayOptions Configure(PlayOptions options) =>
        options with
        {
            ProfileServerSpeed = ComebackScenario.Speed,
        };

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
        foreach (
            var screen in (string[])["lobby", "friends", "mails", "heroes", "queue", "loading", "battle", "result"]
        )
        {
            Reach(game, screen);
            var server = ServerOf(game);
            server.Kill();
            var killed = game.Seconds;
            game.WaitForScreen(EViewType.ViewNetConnectDialog, LossPatience);
            game.Report($"{screen}: connection lost told after the server's end, s", game.Seconds - killed);
            if (screen == "loading")
            {
                // The loading runs to its end and gives way to the lobby, which closes the dialog and tells of the loss
                // again: a tap across that moment would land on neither.
                game.WaitForState(EGameState.Main, DuelScenario.Patience);
                game.WaitForScreen(EViewType.ViewNetConnectDialog, LossPatience);
            }
            // The lag tip would come back within a second or two.
            game.Wait(3);
            game.Expect(!UIMgr.Instance.IsShowing(EViewType.ViewNetConnectTips), $"no reconnecting tip ({screen})");
            game.Expect(game.IsOpen(EViewType.ViewNetConnectDialog), $"the dialog to stay ({screen})");
            game.Shot($"lost in the {screen}");

            game.Tap("net_connect_dialog/Relogin");
            // Still signed in, the game would pass for one that has signed in again.
            game.Expect(!LoginSystem.Instance.IsLogin(), $"the game to start over ({screen})");
            game.WaitUntil(LoginSystem.Instance.IsLogin, $"the sign-in on a new server ({screen})", StartPatience);
            game.WaitForScreen(EViewType.ViewMainInterface);
            game.WaitForClose(EViewType.ViewLoading);
            game.Expect(ServerOf(game).Id != server.Id, "a new server of the profile's own");
            game.ExpectEqual(uid, PlayerSystem.Instance.GetUID(), "the player signed in again");
            game.ExpectEqual(name, PlayerSystem.Instance.GetPlayerInfo()?.RoleInfo.Nickname, "the player's name");
            // A battle that the server took with it is told of; a result already shown is not told again.
            if (screen is "loading" or "battle")
            {
                ServerRestartScenario.ExpectWordOnTheLostBattle(game);
            }
            else
            {
                game.Expect(!game.IsOpen(EViewType.ViewConfirm), $"no word on a lost battle ({screen})");
            }
            game.CloseQuests();
        }
        game.Shot("back in the lobby");
        game.ExpectCleanLook();
    }

    private static void Reach(GameDriver game, string screen)
    {
        game.WaitForScreen(EViewType.ViewMainInterface);
        switch (screen)
        {
            case "friends":
                game.Tap("btnSocial");
                game.WaitForScreen(EViewType.ViewFriend);
                break;
            case "mails":
                game.Tap("btnFunction02");
                game.Tap("btnMail");
                game.WaitForScreen(EViewType.ViewMail);
                break;
            case "heroes":
                new HeroPage(game).Open();
                break;
            case "queue":
                game.Tap("btnMatch");
                game.WaitUntil(() => PlayerSystem.Instance.MatchSystem?.IsMatching == true, "the queue");
                break;
            case "loading":
                game.Tap("btnMatch");
                game.WaitForScreen(EViewType.ViewBattleLoading, DuelScenario.Patience);
                break;
            case "battle":
                game.Tap("btnMatch");
                DuelScenario.WaitForFight(game);
                new KeyboardPlayer(game).FightUntil(
                    () => BattleSystem.Instance.BattleTime > 5000,
                    DuelScenario.Patience
                );
                break;
            case "result":
                game.Tap("btnMatch");
                DuelScenario.WaitForFight(game);
                new KeyboardPlayer(game).FightUntil(() => false, DuelScenario.LongestBattle);
                game.WaitForScreen(EViewType.ViewScoreSettlement, DuelScenario.Patience);
                game.Tap("score_settlement/btnClose");
                game.WaitForScreen(EViewType.ViewSettlement);
                break;
        }
    }

    private static Process ServerOf(GameDriver game)
    {
        var id = ProfileServer.ProcessIdOf(game.Profile);
        game.Expect(id is not null, "the profile's server to run");
        return Process.GetProcessById(id ?? 0);
    }
}
