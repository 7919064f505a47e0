/*
 * Decides which buff item points are active. Init creates a creator for each point of the map,
 * sorts them by group and starts a random choice of them, up to the group's MaxCount. From then on
 * each pick-up event makes BuffItemCreatorItemDestory count the busy creators and start as many
 * idle ones as are missing. The first start uses the point's DelayTime range, later ones its
 * RefreshTime range.
 */
namespace Kelm.Battle;

/// <summary>Keeps each group of buff item points at its number of items, picking the points at random.</summary>
public sealed class BuffItemCreatorMgr
{
    /// <summary>
    /// Keeps the order in which the groups were first met, and so the order in which Init makes its
    /// random draws for them.
    /// </summary>
    private readonly OrderedDictionary<int, List<BuffItemCreator>> mBuffItemCreators = [];

    private static GameWorld World => GameWorld.Instance;

    public void Init()
    {
        World.BattleEventMgr.Register(BattleEventType.BuffItemCreatorItemDestory, BuffItemCreatorItemDestory);
        InitBuffItemCteators();
        foreach (var (groupId, creators) in mBuffItemCreators)
        {
            foreach (var creator in MutiSample(creators, GetBuffItemPointMaxCount(groupId)))
            {
                creator.StartDelayRefresh(
                    FPMathUtils.Range(creator.BuffItemPointProp.DelayTimeMin, creator.BuffItemPointProp.DelayTimeMax)
                );
            }
        }
    }

    public void Release()
    {
        World.BattleEventMgr.Unregister(BattleEventType.BuffItemCreatorItemDestory, BuffItemCreatorItemDestory);
        mBuffItemCreators.Clear();
    }

    /// <summary>
    /// A group without a row gets 0, so none of its points is started.
    /// </summary>
    private static int GetBuffItemPointMaxCount(int groupId) =>
        Table.Instance.GetBuffItemPointGroupProp(groupId)?.MaxCount ?? 0;

    /// <summary>Reservoir sampling. It draws for every entry past the first k, even when k takes none.</summary>
    private static List<BuffItemCreator> MutiSample(List<BuffItemCreator> pool, int k)
    {
        // With k of 2 and a pool of 5, the first two entries are chosen and one draw is made at
        // each of i = 2, 3 and 4; a draw of 1 at i = 3 puts pool[3] in place of chosen[1]. A pool
        // of k entries or fewer is returned whole, without a draw.
        var chosen = pool.Take(k).ToList();
        for (var i = k; i < pool.Count; i++)
        {
            var place = FPMathUtils.Range(0, i);
            if (place >= 0 && place < k)
            {
                chosen[place] = pool[i];
            }
        }
        return chosen;
    }

    private void InitBuffItemCteators()
    {
        foreach (var point in World.Map.GetBuffItemPointInfo()?.BuffItemPoints.Values ?? [])
        {
            if (World.EntityMgr.CreateBuffItemCreator(point).Get<Entity>() is not { } creator)
            {
                continue;
            }

            mBuffItemCreators.TryAdd(point.BuffItemPointGroupId, []);
            mBuffItemCreators[point.BuffItemPointGroupId].Add(creator.buffItemCreator);
        }
    }

    private void BuffItemCreatorItemDestory(BattleEvent e)
    {
        var groupId = e.int2;
        var creators = mBuffItemCreators[groupId];
        var idle = creators.FindAll(creator => creator.IsAvailable());
        // The order decides which entries fill the sample first and who gets which delay, so
        // changing it changes the outcome of the same draws.
        idle.Reverse();
        // Creators that are not idle count as filled, whether counting down or holding an item:
        // with MaxCount 3, 5 creators and 3 idle, 2 are busy and 1 is missing.
        var missing = GetBuffItemPointMaxCount(groupId) - (creators.Count - idle.Count);
        foreach (var creator in MutiSample(idle, missing))
        {
            creator.StartDelayRefresh(
                FPMathUtils.Range(creator.BuffItemPointProp.RefreshTimeMin, creator.BuffItemPointProp.RefreshTimeMax)
            );
        }
    }
}
