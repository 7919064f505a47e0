using static RES.VoiceOverOptionType;

namespace Kelm.Game;

// A side's score is the health of its base.
public sealed partial class BattleAudioSystem
{
    private readonly Queue<double> mLosingMonsterTimeStamps = new();
    private readonly Queue<double> mEnemyLosingMonsterTimeStamps = new();
    private int mScore;
    private int mEnemyScore;

    public void ShowScoreSettlement(bool isVictory, int score, int enemyScore)
    {
        if (Mirror.IsInCrazyMode())
        {
            Say(isVictory ? CrazyModeWinVoiceOverId : CrazyModeDefeatVoiceOverId);
        }
        else if (Math.Abs(score - enemyScore) < Option(SettlementScoreGap))
        {
            Say(isVictory ? WinVoiceOverId : DefeatVoiceOverId);
        }
        else
        {
            Say(isVictory ? BigWinVoiceOverId : BigDefeatVoiceOverId);
        }
    }

    public void InitTeamBaseScore(int score, int faction) =>
        (mScore, mEnemyScore) = Mirror.IsSameFaction(faction) ? (score, mEnemyScore) : (mScore, score);

    public void UpdateTeamBaseScore(int score, int faction)
    {
        var oldLead = mScore - mEnemyScore;
        InitTeamBaseScore(score, faction);
        CheckScoreOverTurn(oldLead, mScore - mEnemyScore);
        if (score < Math.Max(mScore, mEnemyScore))
        {
            CheckLowScore(score, Mirror.IsSameFaction(faction));
        }
    }

    public void OnAttackTeamBase(int teamBaseEid)
    {
        if (Mirror.GetEntityInfo(teamBaseEid)?.TeamBaseInfo is not { } teamBase)
        {
            return;
        }

        var isSelf = Mirror.IsSameFaction(teamBase.FactionType);
        if (IsContinuityLosingMonster(isSelf ? mLosingMonsterTimeStamps : mEnemyLosingMonsterTimeStamps))
        {
            Say(isSelf ? ContinuityLosingScoreVoiceOverId : EnemyContinuityLosingScoreVoiceOverId);
        }
    }

    /// <summary>Notes one more arrival; true when it completes a streak, after which the count starts again.</summary>
    private static bool IsContinuityLosingMonster(Queue<double> timeStamps)
    {
        var now = Utils.GetUnixTimeStamp();
        var wholeSeconds = Option(ContinuityLosingMonsterTime) / 1000;
        while (timeStamps.TryPeek(out var oldest) && now - oldest >= wholeSeconds)
        {
            timeStamps.Dequeue();
        }

        timeStamps.Enqueue(now);
        if (timeStamps.Count < Option(ContinuityLosingMonsterCount))
        {
            return false;
        }

        timeStamps.Clear();
        return true;
    }

    private void CheckScoreOverTurn(int oldLead, int newLead)
    {
        if (Math.Sign(oldLead) * Math.Sign(newLead) < 0)
        {
            Say(newLead > 0 ? ScoreOverturnVoiceOverId : ScoreBeOverturnVoiceOverId);
        }
    }

    private void CheckLowScore(int score, bool isSelf)
    {
        if (score == Option(LowScore1))
        {
            Say(isSelf ? LowScoreTips1VoiceOverId : EnemyLowScoreTips1VoiceOverId);
        }
        else if (score == Option(LowScore2))
        {
            Say(isSelf ? LowScoreTips2VoiceOverId : EnemyLowScoreTips2VoiceOverId);
        }
        else if (score == Option(LowScore3))
        {
            Say(isSelf ? LowScoreTips3VoiceOverId : EnemyLowScoreTips3VoiceOverId);
        }
    }
}
