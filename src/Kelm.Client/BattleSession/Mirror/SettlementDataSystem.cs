using Google.Protobuf.Collections;
using ProtoComm;

namespace Kelm.Game;

/// <summary>The outcome of the battle, kept for the result screens until the player leaves.</summary>
public sealed class SettlementDataSystem
{
    private int mSelfTeamFlag;
    private RankSettlement? mRankSettlement;
    private BattleStatistics? mBattleStatistics;

    public void Release() => (mSelfTeamFlag, mRankSettlement, mBattleStatistics) = (0, null, null);

    public void SetSelfTeamFlag(int teamFlag) => mSelfTeamFlag = teamFlag;

    public void SetRankSettlement(RankSettlement? settlement) => mRankSettlement = settlement;

    public void SetBattleStatistics(BattleStatistics? statistics) => mBattleStatistics = statistics;

    public int GetSelfTeamFlag() => mSelfTeamFlag;

    /// <summary>Online it arrives after the statistics; a practice battle has none.</summary>
    public RankSettlement? GetRankSettlement() => mRankSettlement;

    public BattleStatistics? GetBattleStatistics() => mBattleStatistics;

    public int GetRankGradeId() => RequireSettlement()?.RankGradeId ?? 0;

    public int GetExtraRankExp() => RequireSettlement()?.ExtraRankExp ?? 0;

    public int GetAwardChestId() => RequireSettlement()?.AwardChestId ?? 0;

    public RepeatedField<RankSettlementSkillCard>? GetSkillCardSettle() => RequireSettlement()?.SkillCard;

    /// <summary>A side's score is the health that its base has left.</summary>
    public void GetBattleSettlementData(out bool isVictory, out int score, out int enemyScore)
    {
        var bases = mBattleStatistics?.TeamBaseHealth;
        isVictory = mBattleStatistics?.WinTeamFlag == mSelfTeamFlag;
        score = bases?.LastOrDefault(entry => entry.TeamFlag == mSelfTeamFlag)?.Health ?? 0;
        enemyScore = bases?.LastOrDefault(entry => entry.TeamFlag != mSelfTeamFlag)?.Health ?? 0;
    }

    private RankSettlement? RequireSettlement()
    {
        if (mRankSettlement is null)
        {
            SLogger.Error("SettleData is null");
        }

        return mRankSettlement;
    }
}
