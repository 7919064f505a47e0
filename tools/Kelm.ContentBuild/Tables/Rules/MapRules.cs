using RES;
using static Kelm.ContentBuild.Referents;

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
                new MapRules(tables, level, map).CheckLevel();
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
        CheckSoldierBirths([.. WavePoints(), .. gatherEvents.Select(row => row.MonsterRefreshPointId)]);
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
            if (!refreshPoints.Contains(row.Id) && !Names(level.RefreshPointGroupId, row.GroupId))
                continue;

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

    private bool IsOnHalfOf(FactionType team, int pointId) =>
        map.PointInfo.PointMap.TryGetValue(pointId, out var point)
        && team == (point.X / 100f < map.RenderInfo.SceneWidth / 2f ? FactionType.Team1 : FactionType.Team2);

    private static bool Names(int levelGroup, int rowGroup) => levelGroup != 0 && levelGroup == rowGroup;
}
