/*
 * Init creates the level's boss, NPC and train spawners, which then run on their own timers, and
 * keeps the refresh point group that ghosts use. HeroKillBoss and HeroKillTrain differ in where
 * the ghost's intensity comes from, and both end in RaiseGhost. That draws a point of the killer's
 * faction, announces the kill and lets CreateBossGhost check the NPC, map point and path before
 * spawning. Init must run before kills are reported, because the group id is 0 until then.
 */
namespace Kelm.Battle;

/// <summary>Places the level's spawners, and raises a ghost for the team of a hero who kills a boss or a train.</summary>
public sealed class NpcCreatorMgr
{
    private int mRefreshPointGroupId;

    private static GameWorld World => GameWorld.Instance;

    public void Init(int levelId)
    {
        var table = Table.Instance;
        if (table.GetLevelProp(levelId) is not { } level)
        {
            return;
        }

        mRefreshPointGroupId = level.RefreshPointGroupId;
        // A missing group counts as empty. Boss rows need no place here, since each BossCreator
        // finds its own points.
        foreach (var row in table.GetBossRefreshPropByGroup(level.BossRefreshGroupId) ?? [])
        {
            World.EntityMgr.CreateBossCreator(row);
        }

        foreach (var row in table.GetNpcRefreshPropByGroup(level.NpcRefreshGroupId) ?? [])
        {
            // FindPoint logs a missing point, and only that spawner is skipped.
            if (Spawn.FindPoint(row.PointId) is { } point)
            {
                World.EntityMgr.CreateNpcCreator(row, point.Position(), point.Facing());
            }
        }
        foreach (var row in table.GetTrainRefreshPropByGroup(level.TrainRefreshGroupId) ?? [])
        {
            if (Spawn.FindPoint(row.PointId) is { } point)
            {
                World.EntityMgr.CreateTrainCreator(row, point.Position(), point.Facing());
            }
        }
    }

    public void Release() => mRefreshPointGroupId = 0;

    public void HeroKillBoss(Entity target, Entity trigger)
    {
        // Without a ghost id the kill is neither announced nor answered with a ghost.
        if (target.npcData.BossGhostId < 1)
        {
            SLogger.WarningFormat("npcData.BossGhostId == 0, NpcId:{0}", target.npcProperty.NpcId);
        }
        else
        {
            RaiseGhost(target, trigger, GetBossGhostIntensity());
        }
    }

    public void HeroKillTrain(Entity target, Entity trigger) => RaiseGhost(target, trigger, target.train.BossIntensity);

    /// <summary>That of the first stage that has not ended, or of the last. Stages end on whole seconds.</summary>
    private static int GetBossGhostIntensity()
    {
        BossGhostIntensityProp? found = null;
        // Ids must run from 1 without a gap, as the first missing row ends the search, and end
        // times must rise, as the first match wins.
        for (var id = 1; Table.Instance.GetBossGhostIntensityProp(id) is { } stage; id++)
        {
            // Set before the check, so that the last stage stays in force after its end.
            found = stage;
            // At 30 frames a second an end time of 60500 becomes 60 seconds, or 1800 frames: frame
            // 1799 is still in the stage, frame 1800 is not.
            if (BattleTimer.FrameRate * (stage.StageEndTime / 1000) > BattleTimer.BattleFrame)
            {
                break;
            }
        }
        if (found is null)
        {
            SLogger.Error("CurBossGhostIntensityProp == null");
        }

        return found?.Intensity ?? 1;
    }

    private static void CreateBossGhost(
        int npcId,
        int intensity,
        FactionType faction,
        NpcBornArray bornData,
        int killBossHeroEid
    )
    {
        // IsSoldier itself logs an unknown NPC or a wrong type.
        if (!Spawn.IsSoldier(npcId))
        {
            return;
        }

        if (World.Map.GetPoint(bornData.PointId) is not { } point)
        {
            SLogger.ErrorFormat("mapPoint is null.id:{0}", bornData.PointId);
        }
        else if (World.Map.GetMapPath(bornData.PathId) is not { } path)
        {
            SLogger.ErrorFormat("mapPath is null.id:{0}", bornData.PathId);
        }
        else
        {
            Spawn.Ghost(
                npcId,
                intensity,
                faction,
                point,
                path,
                killBossHeroEid,
                Table.Instance.GetGlobalInt(GlobalType.BossGhostDelayRefresh)
            );
        }
    }

    private void RaiseGhost(Entity killed, Entity killer, int intensity)
    {
        var faction = killer.entityFaction.Faction;
        if (
            Utils.RandoSampleFromList(Table.Instance.GetRefreshPoints(mRefreshPointGroupId, faction) ?? [])
            is not { } point
        )
        {
            SLogger.ErrorFormat(
                "refreshPointProps is null, RefreshGroupId:{0}, Faction:{1}",
                mRefreshPointGroupId,
                faction
            );
            return;
        }

        var index = Table.Instance.GetGlobalInt(GlobalType.BossGhostRefreshPointIdx);
        // The index counts from 0, and one outside the array gives null instead of throwing.
        if (point.NpcBornArray.ElementAtOrDefault(index) is not { } bornData)
        {
            SLogger.ErrorFormat("BossGhost RefreshPointIdx out of range, refreshPointIdx:{0}", index);
            return;
        }

        // Sent before the ghost's own checks, so the kill is announced even when CreateBossGhost
        // then spawns nothing.
        SyncMgr.Instance.SyncKillBossNtf(killer.Eid, killed.Eid, point.Id, (int)point.Faction);
        CreateBossGhost(killed.npcData.BossGhostId, intensity, faction, bornData, killer.Eid);
    }
}
