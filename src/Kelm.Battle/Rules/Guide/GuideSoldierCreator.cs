/*
 * Keeps a list of soldier lines and spawns their soldiers over time. PrepareRefreshData resolves a
 * line's table row, born point and path and adds a RefreshCenter for it; Tick then advances the
 * centers, which count time and soldiers on their own. GetFirstTargetEid lets a command point at a
 * line's first soldier.
 */
namespace Kelm.Battle;

/// <summary>Spawns the soldier lines that a tutorial's script asks for.</summary>
internal sealed class GuideSoldierCreator
{
    private readonly List<RefreshCenter> mRefreshCenterArray = [];

    public bool HasLines => mRefreshCenterArray.Count > 0;

    public void PrepareRefreshData(int id)
    {
        var map = GameWorld.Instance.Map;
        if (Table.Instance.GetGuideSoldierLine(id) is not { } line)
        {
            SLogger.ErrorFormat("GuideSoldierData: {0} is not exist!", id);
        }
        else if (map.GetPoint(line.BornId) is not { } born)
        {
            SLogger.ErrorFormat("CurGuideLineBorn: {0} is not exist!", line.BornId);
        }
        else if (map.GetMapPath(line.PathId) is not { } path)
        {
            SLogger.ErrorFormat("GuideMapPath is null.id:{0}", line.PathId);
        }
        else
        {
            // Reached when row, point and path were all found, so a center never has to check them
            // again.
            mRefreshCenterArray.Add(new RefreshCenter(line, born, path.Waypoints()));
        }
    }

    public void Tick()
    {
        foreach (var center in mRefreshCenterArray)
        {
            center.Tick();
        }
    }

    /// <summary>0 until the line's first soldier has come.</summary>
    public int GetFirstTargetEid(int refreshId)
    {
        // If a line was requested twice, the center added first answers.
        var found = mRefreshCenterArray.Find(center => center.Id == refreshId);
        if (found is null)
        {
            SLogger.ErrorFormat("GuideRefreshId: {0} is error!", refreshId);
        }

        return found?.FirstTargetEid ?? 0;
    }

    public void Release() => mRefreshCenterArray.Clear();

    /// <summary>One line, whose first soldier comes at its first tick.</summary>
    private sealed class RefreshCenter(GuideSoldierLine line, Point born, FPVector3[] path)
    {
        /// <summary>
        /// Starts at a full interval so that the first tick already spawns.
        /// </summary>
        private int mElapse = line.Interval;
        private int mSpawned;

        public int Id => line.Id;

        public int FirstTargetEid { get; private set; }

        public void Tick()
        {
            // A finished line stops counting time. With an interval of 1000 and ticks of 300 ms,
            // the next soldier comes four ticks after the last, at 1200; the surplus 200 is
            // dropped.
            if (mSpawned >= line.Count || (mElapse += BattleTimer.DeltaTime) < line.Interval)
            {
                return;
            }

            mElapse = 0;
            var soldier = GameWorld.Instance.EntityMgr.CreateSoldierNpc(
                line.NpcId,
                line.Intensity,
                born.Position(),
                born.Facing(),
                FP._1,
                line.Faction,
                pathId: 0,
                path,
                pressurePathIndex: 0,
                soldierLineProp: null,
                line.HealthPercent,
                line.AttackPercent
            );
            soldier?.charData.SetKillExp(line.PerKillExp);
            soldier?.npcData.SetDropCrystalCount(line.PerDropCrystal);
            // Counts the attempt even when no soldier was created, so a failed creation uses up
            // one of the line's soldiers. If the first one fails, FirstTargetEid stays 0.
            if (mSpawned++ == 0)
            {
                FirstTargetEid = soldier?.Eid ?? 0;
            }
        }
    }
}
