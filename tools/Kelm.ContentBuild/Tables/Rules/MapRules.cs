/*
 * For each level whose map is found in Maps, Check builds an instance around that level and map,
 * and CheckLevel runs the rules on it. CheckLevel picks out the rows that the level's ids select,
 * tests their points and paths against the map through the two referents, and hands soldier
 * births, camera stops and healing items to helpers. Rules about where a point lies let an unknown
 * point pass and leave it to the rule that the point must exist. Point positions are in hundredths
 * of the unit that the map's widths use.
 */
using RES;
using static Kelm.ContentBuild.Referents;
using static RES.BattleCameraOptionType;

namespace Kelm.ContentBuild;

/// <summary>The rows that a level uses name only points and paths of that level's map, and the other way round.</summary>
internal sealed class MapRules(TableSet tables, LevelProp level, MapInfo map)
{
    private readonly Referent mPoint = Known($"point on the map {level.Map} with id", (_, id) =>
        map.PointInfo.PointMap.ContainsKey((int)id)
    );

    private readonly Referent mPath = Known($"path on the map {level.Map} with id", (_, id) =>
        map.MapPathArray.MapPathItems.Any(path => path.Id == (int)id)
    );

    public static void Check(TableSet tables)
    {
        foreach (var level in tables.All<LevelProp>())
        {
            if (tables.Context.Maps.TryGetValue(level.Map, out var map))
            {
                new MapRules(tables, level, map).CheckLevel();
            }
        }
    }

    private void CheckLevel()
    {
        var items = map.BuffItemPointInfo.BuffItemPoints.Values;
        tables
            .Check([level])
            .ReliesOn(Row<BuffItemGroupProp>(), items.Select(item => item.BuffItemGroupId))
            .ReliesOn(Row<BuffItemPointGroupProp>(), items.Select(item => item.BuffItemPointGroupId));

        var gatherEvents = tables
            .All<GatherEventProp>()
            .Where(row => Names(level.GatherEventGroupId, row.GroupId))
            .ToList();
        var miniMaps = tables.All<LevelMiniMapProp>().Where(row => row.Id == level.MiniMapId);
        var cameras = tables
            .All<LevelSettlementCameraPointProp>()
            .Where(row => row.Id == level.SettlementCameraPointId);
        tables
            .Check<BossRefreshProp>()
            .Where(row => Names(level.BossRefreshGroupId, row.GroupId))
            .Needs("point_id", mPoint);
        tables
            .Check<NpcRefreshProp>()
            .Where(row => Names(level.NpcRefreshGroupId, row.GroupId))
            .Needs("point_id", mPoint);
        tables
            .Check<TrainRefreshProp>()
            .Where(row => Names(level.TrainRefreshGroupId, row.GroupId))
            .Needs("point_id", mPoint)
            .Needs("map_path_id", mPath);
        tables.Check(gatherEvents.SelectMany(row => row.GatherPointGroupArray)).Needs("points", mPoint);
        tables.Check(miniMaps.SelectMany(row => row.SoldierLinePoints)).Needs("map_point_id", mPoint);
        tables
            .Check(cameras.SelectMany(row => row.SettlementCameraPoints))
            .Needs("map_point_id_1 map_point_id_2", mPoint);
        // Monsters of gather events appear at the same kind of refresh point as soldier waves, so
        // both sources of ids are checked together. The set that receives them drops the repeats
        // that WavePoints can yield.
        CheckSoldierBirths([.. WavePoints(), .. gatherEvents.Select(row => row.MonsterRefreshPointId)]);
        CheckCameraStops(cameras);
        if (level is { SoldierLineGroupId: not 0, LevelTotalTime: > 0 })
        {
            CheckHealing(items);
        }

        // A gathered item flies to the marker of the point where its monsters appear.
        bool IsMarked(int refreshPoint, FactionType team) =>
            miniMaps.All(row =>
                row.SoldierLinePoints.Any(marker =>
                    marker.Faction == team && marker.SoldierLineRefreshId.Contains(refreshPoint)
                )
            );
        // A level whose MiniMapId finds no row passes, since All is true of an empty sequence.
        // Where a row exists, one marker per team must list the refresh point; a marker for Team1
        // alone is not enough.
        tables
            .Check(gatherEvents)
            .Must(
                "monster_refresh_point_id",
                row =>
                    IsMarked(row.MonsterRefreshPointId, FactionType.Team1)
                    && IsMarked(row.MonsterRefreshPointId, FactionType.Team2),
                "have a mini-map marker for each team"
            );
    }

    private void CheckHealing(IEnumerable<BuffItemPoint> points)
    {
        var heals = tables
            .All<BuffItemProp>()
            .Where(item => item.PickUpType == BuffItemPickUpType.HealthNotFull)
            .Select(item => item.Id)
            .ToHashSet();
        var groups = tables.All<BuffItemGroupProp>().ToLookup(group => group.Id);
        // One point is enough, but all the entries of its groups must heal: a group that mixes a
        // healing item with another kind does not count. The lookup gives an empty sequence for an
        // unknown group id, so that is left to the ReliesOn rule in CheckLevel.
        tables
            .Check([level])
            .Must(
                "map",
                _ =>
                    points.Any(point =>
                        groups[point.BuffItemGroupId]
                            .All(group => group.BuffItemArray.All(entry => heals.Contains(entry.ItemId)))
                    ),
                "have a point of health_not_full items, or robots cannot recover"
            );
    }

    private void CheckCameraStops(IEnumerable<LevelSettlementCameraPointProp> cameras)
    {
        const int Hundredths = 100;
        // A missing option counts as no inset, so the range then reaches the edge on that side.
        int Inset(BattleCameraOptionType key) =>
            tables.All<BattleCameraOptionProp>().FirstOrDefault(option => option.Key == key)?.Value ?? 0;
        bool IsInRange(int pointId)
        {
            // CheckLevel already demands that the point exists, so an unknown one is not reported
            // a second time here.
            if (!map.PointInfo.PointMap.TryGetValue(pointId, out var point))
            {
                return true;
            }

            var width = map.RenderInfo.MapWidth * Hundredths;
            // The range is one map width long and starts at the scene's left edge for Team1's
            // half, or ends at its right edge for the other. With SceneWidth 100 and MapWidth 60
            // it is 0 to 6000 on the left and 4000 to 10000 on the right. Insets of 500 and 300
            // narrow the left one to 500 to 5700.
            var (start, left, right) = IsOnHalfOf(FactionType.Team1, pointId)
                ? (0, MovementLeftAreaLimitLeft, MovementLeftAreaLimitRight)
                : (
                    map.RenderInfo.SceneWidth * Hundredths - width,
                    MovementRightAreaLimitLeft,
                    MovementRightAreaLimitRight
                );
            return point.X >= start + Inset(left) && point.X <= start + width - Inset(right);
        }

        const string Demand = "lie within the camera's movement range";
        tables
            .Check(cameras.SelectMany(row => row.SettlementCameraPoints))
            .Must("map_point_id_1", stops => IsInRange(stops.MapPointId1), Demand)
            .Must("map_point_id_2", stops => IsInRange(stops.MapPointId2), Demand);
    }

    private IEnumerable<int> WavePoints() =>
        from wave in tables.All<SoldierLineProp>()
        where Names(level.SoldierLineGroupId, wave.GroupId)
        from choice in wave.RefreshPointGroups
        join points in tables.All<SoldierLineRefreshPointGroupProp>() on choice.GroupId equals points.Id
        from point in points.RefreshPoints
        select point.Id;

    private void CheckSoldierBirths(HashSet<int> refreshPoints)
    {
        foreach (var row in tables.All<SoldierLineRefreshPointProp>())
        {
            // A refresh point matters to this level if a wave or gather event uses it, or if it
            // belongs to the level's own refresh point group.
            if (!refreshPoints.Contains(row.Id) && !Names(level.RefreshPointGroupId, row.GroupId))
            {
                continue;
            }

            tables
                .Check(row.NpcBornArray)
                .Needs("point_id", mPoint)
                .Needs("path_id", mPath)
                .Must(
                    "point_id",
                    birth => !IsOnHalfOf(row.Faction, birth.PointId),
                    $"lie on the half that {row.Faction}'s soldiers attack"
                );
        }
    }

    /// <summary>
    /// An unknown point is on neither team's half. The middle itself belongs to Team2: with
    /// SceneWidth 75 the middle is 37.5, so X 3720 (37.2) is Team1's and X 3750 is Team2's.
    /// </summary>
    private bool IsOnHalfOf(FactionType team, int pointId) =>
        map.PointInfo.PointMap.TryGetValue(pointId, out var point)
        && team == (point.X / 100f < map.RenderInfo.SceneWidth / 2f ? FactionType.Team1 : FactionType.Team2);

    /// <summary>
    /// A level group of 0 selects nothing; without that test, a level with no group would pick up
    /// the rows whose GroupId is 0.
    /// </summary>
    private static bool Names(int levelGroup, int rowGroup) => levelGroup != 0 && levelGroup == rowGroup;
}
