using Google.Protobuf.Collections;
using ProtoComm;

namespace Kelm.Game;

/// <summary>The outcome of the battle, kept for the result screens until the player leaves.</summary>
public sealed class SettlementDataSystem
{
    // The server found the fighters' reports to disagree.
    private const int VoidResult = -1;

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

    /// <summary>
    /// Whether the own side won, as the server gave it: its verdict names the winner or declares the battle void, which
    /// no side won; a verdict that names no side is read in the record that the server keeps of the battle. Null when
    /// neither names one.
    /// </summary>
    public bool? GetVictory()
    {
        var winner = mBattleStatistics?.WinTeamFlag;
        if (!IsVerdict(winner))
        {
            winner = RecordedWinner();
        }

        return IsVerdict(winner) ? winner == mSelfTeamFlag : null;
    }

    /// <summary>A side's score is the health that its base has left.</summary>
    public void GetBattleSettlementData(out bool isVictory, out int score, out int enemyScore)
    {
        var bases = mBattleStatistics?.TeamBaseHealth;
        isVictory = GetVictory() == true;
        score = bases?.LastOrDefault(entry => entry.TeamFlag == mSelfTeamFlag)?.Health ?? 0;
        enemyScore = bases?.LastOrDefault(entry => entry.TeamFlag != mSelfTeamFlag)?.Health ?? 0;
    }

    private static bool IsVerdict(int? winner) =>
        winner is (int)TeamFlag.TeamRed or (int)TeamFlag.TeamBlue or VoidResult;

    private static int? RecordedWinner() =>
        BattleMgr.Instance.GetBattleUid() is var battle and not 0
            ? PlayerSystem
                .Instance.GetPlayerInfo()
                ?.FightRecordInfo?.RecordMap.Values.LastOrDefault(record => record.BattleUid == battle)
                ?.WinTeamFlag
            : null;

    private RankSettlement? RequireSettlement()
    {
        if (mRankSettlement is null)
        {
            SLogger.Error("SettleData is null");
        }

        return mRankSettlement;
    }
}
