/*
 * Finds what the level itself brings into the battle: scene, buff items, monsters, bosses, trains
 * and sounds, and the soldiers of its waves. ScanLevel reads the level row and passes its group
 * ids on; the group scans turn them into NPC ids for one of the two walks. ScanRes calls
 * ScanSoldierLineInfo separately. It reads the waves from BattleSystem as they stand at that
 * moment, so they have to be set up before the scan.
 */
using TeamFlag = ProtoComm.TeamFlag;

namespace Kelm.Game;

public sealed partial class BattleResScan
{
    /// <summary>The rows numbered 1, 2, 3 and on, up to the first that is missing.</summary>
    private static IEnumerable<TRow> NumberedRows<TRow>(Func<int, TRow?> find)
        where TRow : class
    {
        for (var number = 1; find(number) is { } row; number++)
        {
            yield return row;
        }
    }

    private void ScanLevel(int levelId)
    {
        // Without the level row there are no ids to follow, so the level adds nothing. A missing
        // map costs only the scene and the buff items, as the other ids stand in the level row
        // itself.
        if (Tables.GetLevelProp(levelId) is not { } level)
        {
            SLogger.ErrorFormat("levelProp == null， levelId:{0}", levelId);
            return;
        }
        if (Tables.GetMapInfo(level.Map) is { } map)
        {
            ScanMap(map);
            ScanBuffItem(map);
        }
        else
        {
            SLogger.ErrorFormat("mapInfo == null， mapName:{0}", level.Map);
        }
        ScanRefreshNpc(level.NpcRefreshGroupId);
        ScanRefreshBoss(level.BossRefreshGroupId);
        ScanRefreshTrain(level.TrainRefreshGroupId);
        foreach (var music in level.MusicIds)
        {
            AddSoundResById(music);
        }

        foreach (var broadcast in Tables.GetLevelBroadcastProp(level.BroadcastId) ?? [])
        {
            AddSoundResById(broadcast.AudioId);
        }
    }

    private void ScanMap(MapInfo map)
    {
        // The two teams see the map through different scenes. Any other flag gives null, and
        // AddRes then adds no scene.
        var scene = mTeamFlag switch
        {
            TeamFlag.TeamRed => map.RenderInfo?.ScenePath2,
            TeamFlag.TeamBlue => map.RenderInfo?.ScenePath,
            _ => null,
        };
        // Turns "Assets/res/x" into "/res/x", the form that the other paths have. The scene is
        // loaded without a pool.
        AddRes(scene?.Replace("Assets", ""), false);
    }

    private void ScanBuffItem(MapInfo map)
    {
        // Goes from the map's points to their item groups and on to the item rows; a missing link
        // drops out without a log. An item offered at two points comes up twice and is counted
        // twice.
        var items = (map.BuffItemPointInfo?.BuffItemPoints.Values ?? [])
            .SelectMany(point => Tables.GetBuffItemGroupProp(point.BuffItemGroupId)?.BuffItemArray ?? [])
            .Select(entry => Tables.GetBuffItemProp(entry.ItemId))
            .OfType<BuffItemProp>();
        foreach (var item in items)
        {
            mOwnSide.ScanModel(item.Model);
            mOwnSide.ScanSkillEffectGroup(item.SkillEffectId);
        }
    }

    private void ScanRefreshNpc(int groupId)
    {
        foreach (var row in Tables.GetNpcRefreshPropByGroup(groupId) ?? [])
        {
            mEnemySide.ScanNpc(row.NpcId);
        }
    }

    private void ScanRefreshBoss(int groupId)
    {
        // Follows a refresh row to its boss group, then to the group's numbered rows, and takes
        // both the boss and its ghost from each entry. Rows without a positive group id are left
        // out.
        var npcs = (Tables.GetBossRefreshPropByGroup(groupId) ?? [])
            .Where(row => row.BossGroupId > 0)
            .SelectMany(row => NumberedRows(subId => Tables.GetBossGroupProp(row.BossGroupId, subId)))
            .SelectMany(group => group.BossTypeArray)
            .SelectMany(boss => new[] { boss.Id, boss.BossGhostId });
        // A boss named by several rows is walked once, so its copies do not grow with the number
        // of rows.
        foreach (var npc in npcs.Distinct())
        {
            mOwnSide.ScanNpc(npc);
        }
    }

    private void ScanRefreshTrain(int groupId)
    {
        // The train levels do not depend on the refresh row, so each row meets the same ghosts
        // again. With three rows the train NPCs are walked three times, but a ghost only once.
        HashSet<int> ghosts = [];
        foreach (var row in Tables.GetTrainRefreshPropByGroup(groupId) ?? [])
        {
            mOwnSide.ScanNpc(row.NpcId);
            foreach (var boss in NumberedRows(Tables.GetTrainLevelProp).SelectMany(level => level.BossTypeArray))
            {
                if (ghosts.Add(boss.BossGhostId))
                {
                    mOwnSide.ScanNpc(boss.BossGhostId);
                }
            }
        }
    }

    // Waves come one after another, so each soldier is needed as often as its largest wave brings it.
    private void ScanSoldierLineInfo()
    {
        OrderedDictionary<int, int> largest = [];
        List<int> guideLines = [];
        foreach (var wave in BattleSystem.Instance.GetSoldierLineInfos())
        {
            foreach (var (npc, count) in CountSoldiers(wave, guideLines))
            {
                // If one wave brings 6 of a soldier and another 10, the result is 10, not 16.
                largest[npc] = Math.Max(largest.GetValueOrDefault(npc), count);
            }
        }
        foreach (var (npc, count) in largest)
        {
            Repeat(count, () => mEnemySide.ScanNpc(npc));
        }

        foreach (
            var line in guideLines
                .Distinct()
                .Select(Tables.GetSoldierLineGuideLineProp)
                .OfType<SoldierLineGuideLineProp>()
        )
        {
            mEnemySide.ScanParticle(line.EffectId);
            // Added directly, so neither the effect's sound nor the walk's cap on copies comes
            // into play, unlike the line's main effect above.
            AddRes(Tables.GetEffectRes(line.MiniMapEffectId, RenderMgr.Quality), true);
        }
    }

    /// <summary>
    /// Returns the soldiers of one wave by NPC id, and as a side effect appends the guide lines of
    /// its points to the caller's list, duplicates included.
    /// </summary>
    private static OrderedDictionary<int, int> CountSoldiers(SoldierLineInfo wave, List<int> guideLines)
    {
        OrderedDictionary<int, int> counts = [];
        foreach (var (pointId, choice) in wave.Info)
        {
            if (Tables.GetSoldierLineRefreshPointProp(pointId) is not { } points)
            {
                continue;
            }

            // Taken before the monsters are looked up, so a point's lines count even when its
            // choice has no monster row.
            guideLines.AddRange(points.Select(point => point.GuideLineId));
            if (Tables.GetSoldierLineMonsterProp(choice.GroupId, choice.Id) is not { } monsters)
            {
                continue;
            }

            // With 2 repeats, 3 points and 2 born indexes, each group entry stands for 2 * 3 * 2 =
            // 12 soldiers. An NPC listed in two entries gets 24.
            var each = monsters.RepeatGroupCount * points.Count * monsters.NpcBornArrayIndexs.Count;
            foreach (var group in monsters.NpcGroups)
            {
                counts[group.Id] = counts.GetValueOrDefault(group.Id) + each;
            }
        }
        return counts;
    }
}
