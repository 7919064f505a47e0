namespace Kelm.Battle;

/// <summary>Presses the team whose base is weaker: from a set gap on, and at any gap once time runs short.</summary>
public sealed class ScorePressureMgr
{
    private int mScoreDiffer;
    private int mPerScorePressure;
    private bool mRemainTime;

    public void Init()
    {
        mScoreDiffer = Table.Instance.GetGlobalInt(GlobalType.TeamScorePressureCon);
        mPerScorePressure = Table.Instance.GetGlobalInt(GlobalType.PerScorePressure);
    }

    public void DoRemainTime()
    {
        mRemainTime = true;
        CheckScoreDiffer();
    }

    public void CheckScoreDiffer()
    {
        var teams = GameWorld.Instance.TeamMgr;
        var gap = teams.GetScoreDiffer(out var weakTeamIndex);
        if (!mRemainTime && gap < mScoreDiffer)
        {
            return;
        }
        foreach (var team in teams.GetTeams())
        {
            team.UpdateScoreDifferPressure(reset: team.TeamIndex != weakTeamIndex, gap * mPerScorePressure);
        }
    }
}
