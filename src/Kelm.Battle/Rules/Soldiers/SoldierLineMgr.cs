namespace Kelm.Battle;

/// <summary>Starts the level's soldier waves on time, at most one a frame, and ticks their spawners.</summary>
public sealed class SoldierLineMgr
{
    // By refresh point; ticked in the order of their first use.
    private readonly OrderedDictionary<int, SoldierLine> mSoldierLines = [];
    private Queue<CreatorData> mCreateDatas = [];
    private int mSkillCardLv;

    public void Init(int levelId, int rankGradeId, int skillCardLv)
    {
        mSkillCardLv = skillCardLv;
        if (Table.Instance.GetLevelProp(levelId) is not { } level)
        {
            SLogger.ErrorFormat("levelProp is null.id:{0}", levelId);
            return;
        }
        if (level.SoldierLineGroupId == 0)
        {
            SLogger.InfoFormat("SoldierLineGroupId is 0.levelId:{0}", levelId);
            return;
        }
        if (Table.Instance.GetSoldierLineProp(level.SoldierLineGroupId) is not { } waves)
        {
            SLogger.ErrorFormat("SoldierLineProps is null.groupID:{0}", level.SoldierLineGroupId);
            return;
        }
        mCreateDatas = new(WavePlanner.InitCreatorDatas(waves, rankGradeId));
        SyncMgr.Instance.SyncUpdateSoldierLineInfo(mCreateDatas.Select(wave => wave.Describe()));
    }

    public void Release()
    {
        mCreateDatas.Clear();
        mSoldierLines.Clear();
    }

    public void Tick()
    {
        foreach (var line in mSoldierLines.Values)
        {
            line.Tick();
        }
        if (mCreateDatas.TryPeek(out var wave) && BattleTimer.CombatTime >= wave.soldierLineProp.TriggerTime)
        {
            UpdateSoldierLine(mCreateDatas.Dequeue());
        }
    }

    // A wave that is still running at one of the refresh points is cut off there.
    private void UpdateSoldierLine(CreatorData wave)
    {
        foreach (var (refreshPointId, monsters) in wave.monsterProps)
        {
            mSoldierLines[refreshPointId] = new SoldierLine(
                wave.soldierLineProp,
                refreshPointId,
                monsters,
                mSkillCardLv
            );
        }
    }
}
