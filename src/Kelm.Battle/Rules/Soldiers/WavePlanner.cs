/*
 * Turns wave rows into plans ordered by trigger time. For each wave InitCreatorDatas draws refresh
 * point groups, AddRefreshPoints draws points inside each group, and GetMonsterProp draws one
 * monster row for each point. These draws end in DrawOne, which advances the random generator, so
 * the order of waves, groups and points is part of the result: reordering them changes the later
 * rolls.
 */
namespace Kelm.Battle;

/// <summary>Draws, before the battle starts, which refresh points and monsters each wave uses.</summary>
internal static class WavePlanner
{
    public static List<CreatorData> InitCreatorDatas(IEnumerable<SoldierLineProp> waves, int rankGradeId)
    {
        List<CreatorData> plans = [];
        // SoldierLineMgr looks only at the front of its queue, so a late wave placed first would
        // hold back the earlier ones. The sort is stable: waves with equal times keep their table
        // order.
        foreach (var wave in waves.OrderBy(wave => wave.TriggerTime))
        {
            var groups = DrawDistinct(
                wave.RefreshPointGroups,
                wave.RandomCount,
                group => group.GroupId,
                group => group.Weight
            );
            if (groups.Count == 0)
            {
                SLogger.ErrorFormat("groupIds is empty.soldierLineProp:groupId:{0},id:{1}", wave.GroupId, wave.Id);
                continue;
            }
            var plan = new CreatorData(wave, []);
            groups.ForEach(group => AddRefreshPoints(plan, group.GroupId, rankGradeId));
            // Added even if no point received monsters; such a wave takes its turn in the queue
            // and starts no line.
            plans.Add(plan);
        }
        return plans;
    }

    private static void AddRefreshPoints(CreatorData plan, int groupId, int rankGradeId)
    {
        if (GetRefreshPoints(groupId) is not { Count: > 0 } points)
        {
            SLogger.ErrorFormat("refreshPoints is empty.refreshPointGroupId:{0}", groupId);
            return;
        }
        // Monsters are rolled before the point is checked for a duplicate, so a point shared by
        // two groups keeps its first monsters, while the second roll still advances the generator.
        foreach (var point in points)
        {
            if (GetMonsterProp(point.MonsterGroupId, rankGradeId) is not { } monsters)
            {
                SLogger.ErrorFormat("monsterProp is null.monsterGroupId:{0}", point.MonsterGroupId);
            }
            else if (!plan.monsterProps.TryAdd(point.Id, monsters))
            {
                SLogger.ErrorFormat(
                    "同一波次中选中了两个相同的刷新点.soldierLineProp:groupId:{0},id:{1};refreshPoint:id:{2}",
                    plan.soldierLineProp.GroupId,
                    plan.soldierLineProp.Id,
                    point.Id
                );
            }
        }
    }

    private static List<RefreshPointArray>? GetRefreshPoints(int groupId)
    {
        if (Table.Instance.GetSoldierLineRefreshPointGroupProp(groupId) is not { } group)
        {
            SLogger.ErrorFormat("SoldierLineRefreshPointGroupProp is null.groupId:{0}", groupId);
            return null;
        }
        return DrawDistinct(group.RefreshPoints, group.RandomCount, point => point.Id, point => point.Weight);
    }

    private static SoldierLineMonsterProp? GetMonsterProp(int groupId, int rankGradeId)
    {
        if (Table.Instance.GetSoldierLineMonsterProp(groupId) is not { } rows)
        {
            SLogger.ErrorFormat("SoldierLineMonsterProp is null.groupId:{0}", groupId);
            return null;
        }
        // Both bounds are inclusive: a row from 3 to 5 serves grades 3, 4 and 5. Overlapping rows
        // compete by weight.
        var inGrade = rows.Where(row => row.MinRankGradeId <= rankGradeId && rankGradeId <= row.MaxRankGradeId)
            .ToList();
        if (inGrade.Count == 0)
        {
            SLogger.ErrorFormat("mMonsterProps.Count == 0, groupId:{0}, rankGradeId:{1}", groupId, rankGradeId);
            return null;
        }
        return DrawOne(inGrade, row => row.Weight);
    }

    // Asking for all of them draws nothing.
    private static List<T> DrawDistinct<T>(RepeatedField<T> rows, int count, Func<T, int> key, Func<T, int> weight)
        where T : class
    {
        // A copy, because drawn rows are removed from it and the table's own list must stay whole.
        List<T> candidates = [.. rows];
        if (count >= candidates.Count)
        {
            return candidates;
        }
        List<T> taken = [];
        for (var i = 0; i < count; i++)
        {
            if (DrawOne(candidates, weight) is { } drawn)
            {
                taken.Add(drawn);
                // Removal goes by key, so other rows with the drawn key leave too and the result
                // holds distinct keys.
                candidates.RemoveAll(candidate => key(candidate) == key(drawn));
            }
        }
        return taken;
    }

    // Rolled even when the weights sum to 0: every client must advance the generator equally.
    private static T? DrawOne<T>(List<T> candidates, Func<T, int> weight)
        where T : class
    {
        // Weights 2, 3 and 5 sum to 10; a roll of 4 passes the first row at 2 and stops at the
        // second, where the total reaches 5.
        var roll = FPMathUtils.Range(1, candidates.Sum(weight));
        var total = 0;
        return candidates.Find(candidate => (total += weight(candidate)) >= roll);
    }
}
