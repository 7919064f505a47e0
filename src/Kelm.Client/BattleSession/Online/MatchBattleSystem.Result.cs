/*
 * Handles the end of an online battle, which has two separate steps. OnBattleResult sends this
 * client's own result to the server and traces it, but leaves the battle's state alone.
 * BattleReportNtf brings the server's verdict, and the state at that moment decides whether it is
 * settled on screen, kept for later or ignored.
 */
using Kelm.Battle;
using ProtoComm;
using static Kelm.Game.EBattleState;

namespace Kelm.Game;

public sealed partial class MatchBattleSystem
{
    private const int ReportsDisagreed = -1;

    public void ReportBattleRsp(int ret)
    {
        if (ret != 0)
        {
            SLogger.ErrorFormat("ReportBattleRsp, ret:{0}", ret);
        }
    }

    public void BattleReportNtf(BattleStatistics statistics)
    {
        SLogger.DebugFormat("BattleReportNtf, GameBattleState:{0}", mGameBattleState);
        // A verdict during loading has no fight to settle, so it is handed to UnseenBattle and the
        // session leaves once loading is done. In a fight it is settled, and a second one after
        // that is only logged.
        switch (mGameBattleState)
        {
            case BattleStateLoading:
                UnseenBattle.EndedWhileLoading(statistics);
                ExitOnceLoaded();
                break;
            case BattleStateFight:
                Settle(statistics);
                break;
            case BattleStateSettlement:
                SLogger.Warning("repeated call battle settlement");
                break;
            case Non:
                break;
            default:
                SLogger.ErrorFormat("BattleReportNtf not support GameBattleState:{0}", mGameBattleState);
                break;
        }
    }

    public void BattleSettleNtf(int fightMode, int matchType, RankSettlement? rankSettlement) =>
        BattleSystem.Instance.SettlementDataSystem?.SetRankSettlement(rankSettlement);

    // Only reported: the battle is over when the server says so.
    protected override void OnBattleResult(BattleResultInfo result)
    {
        // After Reset there is no match left to report on.
        if (MatchInfo is not { } match)
        {
            return;
        }

        var report = MatchOutcome.Report(result, match);
        SendMsg.ReportBattleReq(report);
        SLogger.DebugFormat(
            "BattleResult, winTeamFlag:{0}, reportFrame:{1}, statusHash:{2}, redMvpUid:{3}, blueMvpUid:{4}, totalTime:{5}s",
            report.WinTeamFlag,
            report.ReportSvrFrame,
            report.StatusHash,
            report.RedMvpUid,
            report.BlueMvpUid,
            report.TotalTime
        );

        // This is the result's own object, so the match's details are written into it before it is
        // traced.
        var stats = result.BattleDataStatistics;
        (stats.BattleUid, stats.LevelId, stats.BattleType) = (match.BattleUid, match.LevelPropId, match.BattleType);
        (stats.FightMode, stats.MatchType) = (match.FightMode, match.MatchType);
        TraceEventMgr.Instance.TraceBattleSettleData(
            stats,
            SelfUid,
            report.RedMvpUid,
            report.BlueMvpUid,
            OrientationAdaptMgr.Instance.OrientationType.ToString(),
            QualityMgr.Instance.GetCurFrameRate()
        );
    }

    private void Settle(BattleStatistics statistics)
    {
        // Set before anything else, so that a repeated verdict is not settled twice and LoseBattle
        // ignores a disconnect from here on.
        mGameBattleState = BattleStateSettlement;
        UnseenBattle.Forget(MatchInfo?.BattleUid ?? statistics.BattleUid);
        if (statistics.WinTeamFlag == ReportsDisagreed)
        {
            SLogger.Error("单局结算无效，不一致");
            OfferToLeave();
        }
        StopBattle();
        DisConnectBattleServer();
        ShowSettlement(statistics);
    }
}
