/*
 * Checks that waves and summoned groups can appear wherever a match may ask for them. Check runs
 * four independent groups of rules, on birth entries, ghost points, rank windows and card levels,
 * and ends with the length of each timed level's waves. It reads a filled TableSet through lookups
 * by id or group, which are empty for an unknown id, so a broken reference passes these rules.
 */
using RES;
using static Kelm.ContentBuild.Referents;

namespace Kelm.ContentBuild;

/// <summary>Soldiers and ghosts appear at every rank and card level, and keep coming until a match is decided.</summary>
internal static class WaveRules
{
    /// <summary>
    /// Added to the grades of RankGradeProp in CheckRanks, so grade 1 must be covered even if that
    /// table has no such row.
    /// </summary>
    private const int PracticeRankGrade = 1;

    /// <summary>Milliseconds past the time limit for which waves must go on, to end sudden death.</summary>
    private const int Overtime = 120_000;

    public static void Check(TableSet tables)
    {
        CheckBirthEntries(tables);
        CheckGhostPoints(tables);
        CheckRanks(tables);
        CheckCardLevels(tables);

        var waves = tables.All<SoldierLineProp>().ToLookup(wave => wave.GroupId);
        // One late wave is enough: a level of 180,000 ms needs a wave with a trigger time of
        // 300,000 or more. Levels without a time limit or without known waves are skipped.
        tables
            .Check<LevelProp>()
            .Where(level => level.LevelTotalTime > 0 && waves.Contains(level.SoldierLineGroupId))
            .Must(
                "soldier_line_group_id",
                level =>
                    waves[level.SoldierLineGroupId].Any(wave => wave.TriggerTime >= level.LevelTotalTime + Overtime),
                $"have waves until {Overtime / 1000} seconds past the time limit, or sudden death may never end"
            );
    }

    private static void CheckBirthEntries(TableSet tables)
    {
        const string Demand = "have birth entries for all npc_born_array_indexs of the monsters";
        var points = tables.All<SoldierLineRefreshPointProp>().ToLookup(point => point.Id);
        // Indices count from zero: with three birth entries 0 to 2 pass, and 3 or -1 fails.
        bool Exist(int pointId, IEnumerable<int> indices) =>
            points[pointId].All(point => indices.All(index => index >= 0 && index < point.NpcBornArray.Count));

        var squads = tables.All<SoldierLineMonsterProp>().ToLookup(row => row.GroupId);
        var summons = tables.All<MonsterGroupProp>().ToLookup(row => row.GroupId);
        tables
            .Check<RefreshPointArray>()
            .Must("id", use => squads[use.MonsterGroupId].All(row => Exist(use.Id, row.NpcBornArrayIndexs)), Demand);
        tables
            .Check<GatherEventProp>()
            .Must(
                "monster_refresh_point_id",
                use => summons[use.MonsterGroupId].All(row => Exist(use.MonsterRefreshPointId, row.NpcBornArrayIndexs)),
                Demand
            );
    }

    private static void CheckGhostPoints(TableSet tables)
    {
        // Without the option row, entry 0 is the one that every point of the group must have.
        var entry = tables.All<GlobalProp>().FirstOrDefault(row => row.Key == GlobalType.BossGhostRefreshPointIdx)?.Val
            ?? 0;
        var groups = tables.All<SoldierLineRefreshPointProp>().ToLookup(point => point.GroupId);
        tables
            .Check<LevelProp>()
            .Where(level => level.RefreshPointGroupId != 0 && groups.Contains(level.RefreshPointGroupId))
            .Must(
                "refresh_point_group_id",
                level =>
                    groups[level.RefreshPointGroupId] is var points
                    && points.Any(point => point.Faction == FactionType.Team1)
                    && points.Any(point => point.Faction == FactionType.Team2)
                    && points.All(point => entry >= 0 && entry < point.NpcBornArray.Count),
                $"have points for both teams, each with birth entry {entry}, where ghosts appear"
            );
    }

    private static void CheckRanks(TableSet tables)
    {
        const string Demand = "have a row for every rank grade";
        int[] grades = [PracticeRankGrade, .. tables.All<RankGradeProp>().Select(grade => grade.RankGradeId)];
        // Windows include both ends and may overlap. For grades 1 to 5, the windows 1-3 and 5-9
        // fail, since nothing covers 4.
        bool CoverAll(IEnumerable<(int From, int To)> windows) =>
            grades.All(grade => windows.Any(window => window.From <= grade && grade <= window.To));

        var squads = tables
            .All<SoldierLineMonsterProp>()
            .GroupBy(row => row.GroupId)
            .Where(rows => !CoverAll(rows.Select(row => (row.MinRankGradeId, row.MaxRankGradeId))));
        var summons = tables
            .All<MonsterGroupProp>()
            .GroupBy(row => row.GroupId)
            .Where(rows => !CoverAll(rows.Select(row => (row.MinRankGradeId, row.MaxRankGradeId))));
        // The groups here have already failed, so the condition is a constant false. Passing only
        // the first row gives one report per group instead of one per row.
        tables.Check(squads.Select(rows => rows.First())).Must("group_id", _ => false, Demand);
        tables.Check(summons.Select(rows => rows.First())).Must("group_id", _ => false, Demand);
    }

    // The key is the mean of the fighters' summed card levels, matched exactly.
    private static void CheckCardLevels(TableSet tables)
    {
        // A top level of 10 with 3 cards gives 30, the highest sum, for which an intensity row
        // must exist. Without level rows the maximum is 0, and Math.Max raises the key to 1.
        var topLevel = tables.All<SkillCardLevel>().Select(row => row.Level).DefaultIfEmpty().Max();
        tables
            .Check<SoldierLineProp>()
            .ReliesOn(Row<SoldierMonsterIntensityProp>(), Math.Max(1, topLevel * UnitRules.MaxCards));
    }
}
