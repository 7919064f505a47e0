/*
 * Handles the items of a gather event from appearance to pick-up or removal. RefreshGatherItem
 * places one item per side on a free point and records its monsters in the matching GatherData.
 * OnPickUpGatherItem frees the point and queues that data under the hero's faction, while
 * RemoveLyingItems ends the items still on the ground. A point's GatherItemHandle marks it as
 * occupied, and GetGatherData ties an item to its data.
 */
namespace Kelm.Battle;

internal sealed partial class GatherEvent
{
    // Bound once: the pool hands this object to one owner after another, and each subscribes it anew.
    private Action<Entity, Entity>? mOnPickUpGatherItem;

    private IEnumerable<GatherItemPoint> AllPoints => mGatherItemPointGroups.SelectMany(group => group.Points);

    // For each side the point is drawn first and the monsters second.
    private void RefreshGatherItem(int wave)
    {
        foreach (var (side, points) in mGatherItemPointGroups)
        {
            if (
                Utils.RandoSampleFromList(Array.FindAll(points, point => point.GatherItemHandle.IsDefault()))
                is not { } free
            )
            {
                // With no free point the side is passed over before any monsters are drawn; the
                // other side still gets its turn.
                continue;
            }

            if (RandomMonsterGroupProp() is not { } monsters || Spawn.FindPoint(free.PointId) is not { } place)
            {
                continue;
            }

            // Stored at once, since a handle that is not default is what keeps the next wave off
            // this point.
            free.GatherItemHandle = World.EntityMgr.CreateGatherItem(
                place.Position(),
                place.Facing(),
                side,
                wave,
                monsters.NpcId
            );
            if (free.GatherItemHandle.Get<Entity>()?.gatherItem is not { } item)
            {
                continue;
            }

            item.OnPickUp.Add(mOnPickUpGatherItem ??= OnPickUpGatherItem);
            var data = GetGatherData(item);
            data?.MonsterGroupProp = monsters;
            data?.ChangeState(GatherDataState.Item);
        }
    }

    private MonsterGroupProp? RandomMonsterGroupProp()
    {
        if (Table.Instance.GetMonsterGroupPropByGroup(row.MonsterGroupId) is not { } rows)
        {
            SLogger.ErrorFormat("monsterGroupProps == null, monsterGroupId:{0}", row.MonsterGroupId);
            return null;
        }

        // Both ends of the range count: at grade 3, rows for 1 to 3 and for 3 to 5 both fit, and
        // the weights decide between them.
        var fitting = rows.Where(monsters =>
                monsters.MinRankGradeId <= rankGradeId && rankGradeId <= monsters.MaxRankGradeId
            )
            .ToList();
        if (fitting.Count > 0)
        {
            return Spawn.DrawWeighted(fitting, monsters => monsters.Weight);
        }

        SLogger.ErrorFormat("mMonsterProps.Count == 0, groupId:{0}, rankGradeId:{1}", row.MonsterGroupId, rankGradeId);
        return null;
    }

    private void OnPickUpGatherItem(Entity item, Entity hero)
    {
        hero.heroStatistics.ChangeStatisticsData(BattleStatisticsType.GatherItem, 1);
        // First throws if no point holds this handle, so a point must keep it until the item is
        // picked up.
        AllPoints.First(point => point.GatherItemHandle == item.handle).GatherItemHandle = default;
        if (GetGatherData(item.gatherItem) is not { } data)
        {
            return;
        }

        // Set before ChangeState, which sends PickupFactionType along with the state; otherwise
        // Max, meaning no faction, would go out.
        var faction = data.PickupFactionType = hero.entityFaction.Faction;
        data.ChangeState(GatherDataState.ItemPickup);
        mPickupGatherItems.TryAdd(faction, []);
        mPickupGatherItems[faction].Enqueue(data);
    }

    private void RemoveLyingItems()
    {
        // Items already picked up are passed over, because their points' handles were cleared, and
        // so their data keeps the state ItemPickup.
        foreach (var point in AllPoints)
        {
            if (point.GatherItemHandle.Get<Entity>()?.gatherItem is not { } item)
            {
                continue;
            }

            item.Destory();
            // Looked up after Destory, so the item must still hold its BornFaction and BornIndex
            // at this point.
            GetGatherData(item)?.ChangeState(GatherDataState.ItemNon);
        }
    }

    /// <summary>
    /// Side and index together identify the data. A miss is logged and gives null, which callers
    /// have to allow for.
    /// </summary>
    private GatherData? GetGatherData(GatherItem item)
    {
        var found = mGatherDatas.Find(data =>
            data.BornFactionType == item.BornFaction && data.BornIndex == item.BornIndex
        );
        if (found is null)
        {
            SLogger.Error("gatherData == null");
        }

        return found;
    }
}
