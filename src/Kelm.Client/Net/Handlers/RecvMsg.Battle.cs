/*
 * Routes the matchmaking and fight messages to the player's match system and to MatchBattleSystem.
 * Matching and Fight pair commands with handlers; MsgHandler looks a command up, runs its handler
 * and only then tells its listeners the result. The methods below the tables also feed BattleMgr,
 * which holds the inconsistency mark and the performance record. That record takes its start
 * labels when the battle is joined and is finished when the report comes, both over the battle
 * connection.
 */
using Kelm.Sdk;
using ProtoPkg;
using Cmd = ProtoPkg.CSBody.CsBodyOneofCase;

namespace Kelm.Game;

public static partial class RecvMsg
{
    /// <summary>
    /// A WinTeamFlag of -1 makes BattleReportNtf mark the battle inconsistent, just as a hash
    /// notice does.
    /// </summary>
    private const int VoidResult = -1;

    private static MatchBattleSystem Match => MatchBattleSystem.Instance;

    /// <summary>
    /// Null unless a battle session exists and is connected. It is looked up on each read, so
    /// callers capture it once and use that one throughout.
    /// </summary>
    private static ConnClient? BattleConnection =>
        NetMgr.Instance.Battle is { } session && session.IsConnected() ? session.ConnClient : null;

    private static Route[] Matching() =>
        [
            Masked(Cmd.SetFightHeroRsp, _ => Player.MatchSystem?.SetFightHeroRsp()),
            Masked(Cmd.MakeMatchRsp, msg => Player.MatchSystem?.MakeMatchRsp(msg.Head.Ret)),
            MaskedOrOwn(Cmd.CancelMatchRsp, msg => Player.MatchSystem?.CancelMatchRsp(msg.Head.Seq)),
            Masked(Cmd.SetFightModeRsp),
            MaskedOrOwn(Cmd.BattleAgainRsp, msg => Player.MatchSystem?.BattleAgainRsp(msg.Head.Seq, msg.Head.Ret)),
            new(
                Cmd.PrepareMatchNtf,
                With(
                    body => body.PrepareMatchNtf,
                    ntf =>
                        Player.MatchSystem?.PrepareMatchNtf(
                            ntf.MatchType,
                            ntf.FightMode,
                            ntf.CurMatcherCount,
                            ntf.NeedMatcherCount
                        )
                )
            ),
            new(
                Cmd.MakeMatchNtf,
                With(body => body.MakeMatchNtf, ntf => Player.MatchSystem?.MakeMatchNtf(ntf.MatchInfo))
            ),
            new(
                Cmd.CancelMatchNtf,
                With(body => body.CancelMatchNtf, ntf => Player.MatchSystem?.CancelMatchNtf(ntf.Uid))
            ),
        ];

    /// <summary>
    /// The lambdas look Match up when a message arrives, but the bare Match.BattleFrameNtf binds to
    /// the instance that stands when this table is built.
    /// </summary>
    private static Route[] Fight() =>
        [
            Masked(Cmd.ConnectBattleRsp, ConnectBattleRsp),
            new(Cmd.BattleStateNtf, With(body => body.BattleStateNtf, ntf => Match.BattleStateNtf(ntf.BattleState))),
            new(
                Cmd.ReportLoadingNtf,
                With(body => body.ReportLoadingNtf, ntf => Match.ReportLoadingNtf(ntf.ReportLoadingItem))
            ),
            new(
                Cmd.BattleStartNtf,
                With(body => body.BattleStartNtf, ntf => Match.BattleStartNtf(ntf.BattleStartTime))
            ),
            new(Cmd.BattleFrameNtf, With(body => body.BattleFrameNtf, Match.BattleFrameNtf)),
            new(
                Cmd.GetHistoryFrameRsp,
                With(body => body.GetHistoryFrameRsp, rsp => Match.GetHistoryFrameRsp(rsp.BattleFrameNtfArray))
            ),
            new(Cmd.BattleHashInconsistentNtf, With(body => body.BattleHashInconsistentNtf, BattleHashInconsistentNtf)),
            new(Cmd.ReportBattleRsp, msg => Match.ReportBattleRsp(msg.Head.Ret)),
            new(Cmd.BattleReportNtf, With(body => body.BattleReportNtf?.BattleStatistics, BattleReportNtf)),
            new(
                Cmd.BattleSettleNtf,
                With(
                    body => body.BattleSettleNtf,
                    ntf => Match.BattleSettleNtf(ntf.FightMode, ntf.MatchType, ntf.RankSettlement)
                )
            ),
            Ignored(Cmd.ReportLoadingRsp),
            Ignored(Cmd.ProcBattleRsp),
        ];

    private static void ConnectBattleRsp(Msg msg)
    {
        Match.ConnectBattleRsp(msg.Head.Ret);
        // Read after the system has taken the reply, so the match info is what that reply left.
        if (Match.MatchInfo is not null && BattleConnection is { } connection)
        {
            BattleMgr.Instance.BattlePerfStat.SetBIStartLabels(connection);
        }
    }

    private static void BattleHashInconsistentNtf(BattleHashInconsistentNtf ntf)
    {
        // Marked first, so whatever the battle system does with the notice already finds the mark
        // set.
        BattleMgr.Instance.SetHasInconsistent();
        Match.BattleHashInconsistentNtf(ntf);
    }

    private static void BattleReportNtf(ProtoComm.BattleStatistics statistics)
    {
        if (statistics.WinTeamFlag == VoidResult)
        {
            BattleMgr.Instance.SetHasInconsistent();
        }

        var performance = BattleMgr.Instance.BattlePerfStat;
        var isCharging = ToolPlugin.GetBatteryChargingState();
        // While charging, both ends are written as 0, so the record shows no drain; otherwise the
        // begin value stays as it was.
        if (isCharging)
        {
            performance.SetBatteryPercentAtBegin(0);
        }

        // The cast drops the fraction: a level of 0.875 gives 87.
        performance.SetBatteryPercentAtEnd(isCharging ? 0 : (int)(ToolPlugin.GetBatteryLevelPercent() * 100));
        if (BattleConnection is { } connection)
        {
            // Labels go in before the record is finished; with no connection both steps are
            // skipped, yet the battle system still gets its statistics.
            performance.SetBIEndLabels(connection);
            performance.FinishRecordBI(connection);
        }
        Match.BattleReportNtf(statistics);
    }
}
