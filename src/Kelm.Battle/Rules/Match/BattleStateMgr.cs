namespace Kelm.Battle;

/// <summary>Runs the level clock and decides how the battle ends: by a fallen base, on time, or in sudden death.</summary>
public sealed class BattleStateMgr
{
    private int mLevelTime;
    private int mElapse;
    private int mPressureRemainTime;

    /// <summary>Sudden death: the clock has stopped and only a fallen base ends the battle.</summary>
    public bool IsCrazyMode { get; private set; }
    public bool IsBattleResult { get; private set; }
    public TeamFlag WinTeamFlag { get; private set; }

    private static GameWorld World => GameWorld.Instance;

    public void Init(int levelId)
    {
        World.BattleEventMgr.Register(BattleEventType.TeamBaseDead, HandleTeamBaseDead);
        if (Table.Instance.GetLevelProp(levelId) is not { } level)
        {
            SLogger.ErrorFormat("LevelProp is null, LevelId:{0}", levelId);
            return;
        }
        mLevelTime = level.LevelTotalTime;
        mPressureRemainTime = level.RemainLevelTimePressureCon;
    }

    public void Release()
    {
        World.BattleEventMgr.Unregister(BattleEventType.TeamBaseDead, HandleTeamBaseDead);
        WinTeamFlag = TeamFlag.TeamNone;
        IsCrazyMode = IsBattleResult = false;
        mLevelTime = mElapse = 0;
    }

    public void Tick()
    {
        if (mLevelTime == 0 || IsCrazyMode)
        {
            return;
        }
        mElapse += BattleTimer.DeltaTime;
        if (mPressureRemainTime != 0 && mPressureRemainTime >= mLevelTime - mElapse)
        {
            mPressureRemainTime = 0;
            World.ScorePressureMgr.DoRemainTime();
        }
        if (mElapse >= mLevelTime)
        {
            ChangeBattleState();
        }
    }

    /// <summary>Ends the battle against the owner of the base. The rest of the current frame still runs.</summary>
    public void BattleResult(Entity? deadTeambase)
    {
        if (IsBattleResult)
        {
            SLogger.Error("BattleResult cannot be called repeatedly!");
            return;
        }
        if (deadTeambase is null)
        {
            SLogger.Error("BattleResult, deadTeambase == null");
            return;
        }
        var teams = World.TeamMgr;
        WinTeamFlag = teams.GetTeamFlag(teams.GetOppositeFactionType(deadTeambase.teamBase.TeamIndex));
        var statistics = BattleReport.BattleStatisticsFighters(WinTeamFlag, teams.GetTeams());
        var statusHash = Battle.Instance.LatestFrameHash;
        SLogger.DebugFormat(
            "BattleResult, winTeamFlag:{0}, reportFrame:{1}, statusHash:{2}",
            WinTeamFlag,
            BattleTimer.ServerFrame,
            statusHash
        );
        SyncMgr.Instance.SyncBattleResult((int)WinTeamFlag, BattleTimer.ServerFrame, statusHash, statistics);
        IsBattleResult = true;
        Battle.Instance.EnableLogic = false;
    }

    private void HandleTeamBaseDead(BattleEvent e)
    {
        if (e.obj1 is Entity teamBase)
        {
            BattleResult(teamBase);
        }
    }

    private void ChangeBattleState()
    {
        // A base that fell earlier in this frame may already be gone from the world. The battle is then decided:
        // asking for the result again only logs, and no sudden death is announced after it.
        var weakBase = World.TeamMgr.GetLowHealthTeamBase().Get<Entity>();
        if (weakBase is not null || IsBattleResult)
        {
            BattleResult(weakBase);
            return;
        }
        IsCrazyMode = true;
        World.BattleEventMgr.Dispatch(BattleEventType.EnterCrazyMode);
        SyncMgr.Instance.SyncEnterCrazyMode();
    }
}
