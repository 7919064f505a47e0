/*
 * Works as a small state machine driven by Tick: waiting out the delay, spawning, finished. The
 * constructor finds the sides and plans the rewards; after the delay, TickSpawning starts the
 * repeats and releases the NPC groups of the current one by one. OnRefreshNpcGroup then spawns a
 * group at the chosen born points of each side through CreateNpc. A wave without groups or sides
 * is finished from the start, and its Tick does nothing.
 */
namespace Kelm.Battle;

/// <summary>Spawns one wave at one refresh point: after a delay, repeats of its NPC groups, for every side alike.</summary>
internal sealed class SoldierLine
{
    private readonly SoldierLineProp mSoldierLineProp;
    private readonly SoldierLineMonsterProp mMonsterProp;
    private readonly IReadOnlyList<SoldierLineRefreshPointProp> mRefreshPoints;
    private readonly WaveRewards mRewards;
    private readonly int mRefreshPointID;
    private readonly int mSkillCardLv;
    /// <summary>
    /// Taken at construction, so the delay runs from the moment the wave object is created.
    /// </summary>
    private readonly int mDelayTimeStamp = BattleTimer.CombatTime;
    private bool mDelayFinished;
    private bool mFinished;
    /// <summary>
    /// Counts the repeats already started, not the one in progress from zero.
    /// </summary>
    private int mGroupIndex;
    private int mGroupTimeStamp;
    private int mNpcGroupIndex;
    private int mNpcGroupTimeStamp;
    /// <summary>
    /// Set by the group spawned last, and holds back the one after it; 0 until a group has spawned.
    /// </summary>
    private int mNpcGroupIntervalTime;
    /// <summary>
    /// Counts soldiers created across all sides; a failed spawn does not advance it.
    /// </summary>
    private int mCurCreateCount;

    /// <summary>Starts the wave: draws its crystal plan and shows its guide lines.</summary>
    public SoldierLine(SoldierLineProp wave, int refreshPointId, SoldierLineMonsterProp monsters, int skillCardLv)
    {
        (mSoldierLineProp, mRefreshPointID, mMonsterProp, mSkillCardLv) = (wave, refreshPointId, monsters, skillCardLv);
        mRefreshPoints = FindSides(refreshPointId, monsters);
        mRewards = new WaveRewards(wave);
        // Placed past the last group so that nothing spawns until the first repeat sets it back to
        // 0.
        mNpcGroupIndex = monsters.NpcGroups.Count;
        mFinished = mRefreshPoints.Count == 0;
        if (mFinished)
        {
            return;
        }
        // The plan covers one side only: 3 repeats of 2 groups at 4 born points make 24, however
        // many sides there are.
        mRewards.Plan(monsters.RepeatGroupCount * monsters.NpcGroups.Count * monsters.NpcBornArrayIndexs.Count);
        foreach (var side in mRefreshPoints)
        {
            SyncMgr.Instance.SyncShowSoldierLineGuideLine(side.GuideLineId, (int)side.Faction);
        }
    }

    public void Tick()
    {
        if (mFinished)
        {
            return;
        }
        var now = BattleTimer.CombatTime;
        if (mDelayFinished)
        {
            TickSpawning(now);
        }
        else if (now - mDelayTimeStamp >= mMonsterProp.DelayTime)
        {
            mDelayFinished = true;
            // Backdated by one more than the interval to satisfy the strict comparison in
            // TickSpawning, so the first repeat starts on the next tick instead of a full interval
            // later.
            mGroupTimeStamp = now - mMonsterProp.GroupIntervalTime - 1;
            SyncMgr.Instance.SyncUpdateSoldierLineRefreshPointNtf(mRefreshPointID, isCreatingNpc: true);
        }
    }

    private static IReadOnlyList<SoldierLineRefreshPointProp> FindSides(
        int refreshPointId,
        SoldierLineMonsterProp monsters
    )
    {
        if (monsters.NpcGroups.Count == 0)
        {
            SLogger.ErrorFormat("NpcGroups is empty.monsterProp:groupId:{0},:id:{1}", monsters.GroupId, monsters.Id);
            return [];
        }
        if (Table.Instance.GetSoldierLineRefreshPointProp(refreshPointId) is not { Count: > 0 } sides)
        {
            SLogger.ErrorFormat("refreshPointProps is empty.id:{0}", refreshPointId);
            return [];
        }
        return sides;
    }

    // A repeat that falls due drops whatever the one before has not yet spawned.
    private void TickSpawning(int now)
    {
        if (mGroupIndex < mMonsterProp.RepeatGroupCount && now - mGroupTimeStamp > mMonsterProp.GroupIntervalTime)
        {
            mGroupIndex++;
            mGroupTimeStamp = now;
            mNpcGroupIndex = 0;
            // Backdated in the same way, so the first group of a repeat spawns within this very
            // tick, whatever interval the previous group left behind.
            mNpcGroupTimeStamp = now - mNpcGroupIntervalTime - 1;
        }
        if (mNpcGroupIndex < mMonsterProp.NpcGroups.Count)
        {
            if (now - mNpcGroupTimeStamp > mNpcGroupIntervalTime)
            {
                // The call also replaces mNpcGroupIntervalTime, so a group's own IntervalTime is
                // the wait that follows it.
                OnRefreshNpcGroup(mMonsterProp.NpcGroups[mNpcGroupIndex++]);
                mNpcGroupTimeStamp = now;
            }
        }
        else if (mGroupIndex >= mMonsterProp.RepeatGroupCount)
        {
            // Reached on a tick after the last group of the last repeat has spawned. With a
            // RepeatGroupCount of 0 it is reached on the first tick after the delay, with nothing
            // spawned.
            mFinished = true;
            SyncMgr.Instance.SyncUpdateSoldierLineRefreshPointNtf(mRefreshPointID, isCreatingNpc: false);
        }
    }

    private void OnRefreshNpcGroup(NpcGroupArray group)
    {
        mNpcGroupIntervalTime = group.IntervalTime;
        foreach (var side in mRefreshPoints)
        {
            if (side.NpcBornArray.Count == 0)
            {
                SLogger.ErrorFormat("NpcBornArray is empty.id:{0},subId:{1}", side.Id, side.SubId);
                continue;
            }
            foreach (var index in mMonsterProp.NpcBornArrayIndexs)
            {
                // A bad index costs only this one spawn; the remaining indexes and sides still go
                // ahead.
                if (index < 0 || index >= side.NpcBornArray.Count)
                {
                    SLogger.ErrorFormat(
                        "非法刷怪点index.index:{0};刷新点id:{1},刷新点sub_id:{2}",
                        index,
                        side.Id,
                        side.SubId
                    );
                }
                else if (CreateNpc(group.Id, side.NpcBornArray[index], side.Faction) is { } soldier)
                {
                    GameWorld.Instance.BattleEventMgr.Dispatch(BattleEventType.UpdateTeamPressure, soldier, 0, 0);
                    // Dividing by the number of sides keeps the index within the plan made for one
                    // side: with 2 sides, counts 0 and 1 give 0, and 2 and 3 give 1.
                    mRewards.Endow(soldier, mCurCreateCount++ / mRefreshPoints.Count);
                }
            }
        }
    }

    /// <summary>
    /// Point, path and scaling row are all looked up before anything is created. If one is missing,
    /// it is logged and null tells the caller to skip the pressure event and the reward.
    /// </summary>
    private Entity? CreateNpc(int npcId, NpcBornArray born, FactionType faction)
    {
        var world = GameWorld.Instance;
        if (world.Map.GetPoint(born.PointId) is not { } point)
        {
            SLogger.ErrorFormat("mapPoint is null.id:{0}", born.PointId);
            return null;
        }
        if (world.Map.GetMapPath(born.PathId) is not { } path)
        {
            SLogger.ErrorFormat("mapPath is null.id:{0}", born.PathId);
            return null;
        }
        if (Table.Instance.GetSoldierMonsterIntensityProp(mSkillCardLv) is not { } scaling)
        {
            SLogger.ErrorFormat("soldierMonsterIntensityProp == null， SkillCardLv:{0}", mSkillCardLv);
            return null;
        }
        return world.EntityMgr.CreateSoldierNpc(
            npcId,
            mSoldierLineProp.Strength,
            point.Position(),
            point.Facing(),
            FP._1,
            faction,
            born.PathId,
            path.Waypoints(),
            path.PressureIndex,
            mSoldierLineProp,
            scaling.HealthPercent,
            scaling.AttackPercent
        );
    }
}
