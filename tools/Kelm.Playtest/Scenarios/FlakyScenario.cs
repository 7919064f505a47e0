using Kelm.Transport;
using Cmd = ProtoPkg.CSBody.CsBodyOneofCase;

namespace Kelm.Playtest;

/// <summary>Requests and a whole battle over slow links that lose packets and are cut again and again.</summary>
internal sealed class FlakyScenario : Scenario
{
    private const double LongestBattle = 600;
    private const double CutSeconds = 7;

    /// <summary>One for each frame of a request's way there and back.</summary>
    private const int Requests = 12;

    private readonly List<Cmd> mReceived = [];

    protected override void Play(GameDriver game)
    {
        game.SignIn();
        var network = game.Local.Network;
        (network.Latency, network.Jitter) = (TimeSpan.FromMilliseconds(100), TimeSpan.FromMilliseconds(60));
        network.LossRate = 0.003;
        MsgHandler.Instance.RegisterHandleMsgCallBack(OnMessage);
        try
        {
            AskThroughCuts(game);
            FightThroughCuts(game);
        }
        finally
        {
            MsgHandler.Instance.UnregisterHandleMsgCallBack(OnMessage);
        }

        // The server answers a request each time that it executes it.
        game.ExpectEqual(Requests, Count(Cmd.EditSignatureRsp), "the answers");
        foreach (var once in new[] { Cmd.MakeMatchRsp, Cmd.MakeMatchNtf, Cmd.BattleReportNtf, Cmd.BattleSettleNtf })
        {
            game.ExpectEqual(1, Count(once), $"the count of {once}");
        }

        game.ExpectEqual(
            1,
            PlayerSystem.Instance.GetPlayerInfo()?.FightDataInfo.BattleInfo.TotalCount,
            "the battles played"
        );
    }

    private void AskThroughCuts(GameDriver game)
    {
        for (var request = 0; request < Requests; request++)
        {
            var signature = $"Take {request}";
            game.Do(() => SendMsg.ChangePlayerSignature(signature));
            for (var frame = 0; frame < request; frame++)
            {
                game.Step();
            }

            game.Local.Network.Cut();
            game.WaitUntil(() => PlayerSystem.Instance.GetPlayerInfo()?.RoleInfo.Signature == signature, signature);
            game.Wait(1);
        }
    }

    private void FightThroughCuts(GameDriver game)
    {
        var (network, server) = (game.Local.Network, game.Local.Server);
        var witness = new BattleWitness();
        game.Tap("btnMatch");
        for (var cut = 0; BattleSystem.Instance.BattleTime == 0; cut++)
        {
            game.Expect(cut < 60, "the fight to start");
            network.Cut();
            game.Wait(1);
        }

        var hasResult = false;
        EventMgr.Instance.Register(EEventType.SystemBattleResult, _ => hasResult = true);
        int?[] ports = [server.BattlePort, server.GamePort, null];
        var player = new KeyboardPlayer(game);
        // A client whose links were cut falls behind, and the server's verdict can then end the battle before its own
        // simulation reaches the result; fighting on after that would take no frames at all.
        for (var (cut, end) = (0, game.Seconds + LongestBattle); !hasResult && !KeyboardPlayer.IsOver; cut++)
        {
            game.Expect(game.Seconds < end, "the battle to end");
            var next = game.Seconds + CutSeconds;
            network.IsUnreachable = cut % 10 == 5;
            network.Cut(ports[cut % ports.Length]);
            player.FightUntil(() => hasResult || game.Seconds > next, LongestBattle);
        }
        network.IsUnreachable = false;

        // The verdict comes by one link and the rewards by the other, which stays down until the player, who leaves
        // the score as soon as it lets them, is on the result page. Unless the rewards came before the battle's end,
        // the page opens without them, and fills in when they come.
        // A player cannot leave the score while the game's reconnection tip covers it, and waits for the link to come
        // back; so does this one, and the rewards may then come before the page opens.
        void HoldGameLinkDown()
        {
            if (game.Find("net_connect_tips/ClickBg") is not null)
            {
                game.FrameEnded -= HoldGameLinkDown;
                return;
            }

            network.Cut(server.GamePort);
        }

        var isToldOfRewards = true;
        game.FrameEnded += HoldGameLinkDown;
        try
        {
            game.WaitForScreen(EViewType.ViewScoreSettlement);
            // The cuts may have held a connection up for long enough to be told, and its dialog then covers the score
            // until that connection answers again; a player waits for it to go by itself, and so does this one.
            game.WaitForClose(
                EViewType.ViewNetConnectDialog,
                ConnectionRules.RelinkPatience.TotalSeconds + GameDriver.Patience
            );
            game.Shot("score", settleSeconds: 2.5);
            // The cuts hold this client back by as much as they last, so only how it played the frames is checked.
            witness.Testify(game, longestCut: int.MaxValue);
            game.Tap("score_settlement/btnClose");
            game.WaitForScreen(EViewType.ViewSettlement);
            if (Settlement() is null)
            {
                game.Shot("settlement-waiting");
                isToldOfRewards = game.Find("rectSettlementWaiting") is not null;
            }
        }
        finally
        {
            game.FrameEnded -= HoldGameLinkDown;
        }

        game.WaitUntil(() => game.Find("settlement_award_item") is not null, "the result page to show the rewards");
        game.Expect(isToldOfRewards, "a word on the result page that the rewards were on their way");
        game.Expect(game.Find("rectSettlementWaiting") is null, "the word that the rewards are coming gone with them");
        game.Shot("settlement");
        game.Tap("btnExit");
        network.Cut();
        game.WaitForState(EGameState.Main);
        game.WaitForClose(EViewType.ViewLoading);
        game.Wait(CutSeconds);
    }

    private static ProtoComm.RankSettlement? Settlement() =>
        BattleSystem.Instance.SettlementDataSystem?.GetRankSettlement();

    private void OnMessage(Cmd cmd, RetErrorCode result) => mReceived.Add(cmd);

    private int Count(Cmd cmd) => mReceived.Count(received => received == cmd);
}
