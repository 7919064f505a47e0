/*
 * Turns picked-up gather items into monsters on the march. ConvertOldestItems takes items from the
 * team queues in mPickupGatherItems, RefreshMonster finds the refresh point for the team that took
 * the item, and CreateMonsters spawns ghosts at the born places that the monster group lists. Tick
 * calls in here once per refresh interval during the monster stage.
 */
namespace Kelm.Battle;

internal sealed partial class GatherEvent
{
    private void ConvertOldestItems()
    {
        foreach (var (_, picked) in mPickupGatherItems)
        {
            // Takes at most one item per team a call, so queues of 3 and 1 are empty after three
            // calls.
            if (!picked.TryDequeue(out var data))
            {
                continue;
            }

            RefreshMonster(data);
            // Runs even when RefreshMonster gave up on missing data: Tick goes on converting while
            // an item is in state ItemPickup, so one left in that state would keep the event from
            // ending.
            data.ChangeState(GatherDataState.ItemNon);
        }
    }

    private void RefreshMonster(GatherData data)
    {
        var (pointId, faction) = (row.MonsterRefreshPointId, data.PickupFactionType);
        var delay = Table.Instance.GetGatherEventOptionInt(GatherEventOptionType.MonsterDelayRefreshMs);
        if (Table.Instance.GetSoldierLineRefreshPointProp(pointId, faction) is not { } refreshPoint)
        {
            SLogger.ErrorFormat("refreshPointProp == null, refreshPointId:{0}, faction:{1}", pointId, faction);
            return;
        }

        if (data.MonsterGroupProp is { } monsters && Spawn.IsSoldier(monsters.NpcId))
        {
            CreateMonsters(monsters, refreshPoint, delay);
        }

        SyncMgr.Instance.SyncGatherMonsterRefersh((int)data.BornFactionType, data.BornIndex, pointId, (int)faction);
    }

    private void CreateMonsters(MonsterGroupProp monsters, SoldierLineRefreshPointProp refreshPoint, int delayBornMs)
    {
        foreach (var index in monsters.NpcBornArrayIndexs)
        {
            // A bad index ends the loop for the whole group, but ghosts spawned for earlier
            // indexes stay.
            if (refreshPoint.NpcBornArray.ElementAtOrDefault(index) is not { } born)
            {
                SLogger.ErrorFormat("RefreshPointIdx out of range, NpcBornArrayIdx:{0}", index);
                return;
            }
            if (World.Map.GetPoint(born.PointId) is not { } point)
            {
                SLogger.ErrorFormat("mapPoint == null. pointId:{0}", born.PointId);
                return;
            }
            if (World.Map.GetMapPath(born.PathId) is not { } path)
            {
                SLogger.ErrorFormat("mapPath == null. pathId:{0}", born.PathId);
                return;
            }
            Spawn.Ghost(
                monsters.NpcId,
                row.MonsterIntensity,
                refreshPoint.Faction,
                point,
                path,
                triggerHeroEid: 0,
                delayBornMs
            );
        }
    }
}
