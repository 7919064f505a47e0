/*
 * Ranks heroes or cards by counting how often the player's fighter brought them into the recorded
 * battles. Heroes and SkillCards differ in how they draw ids from a fighter and in the table of
 * starting counts; Rank does the rest and returns at most ShownCount entries.
 */
using ProtoComm;

namespace Kelm.Game;

/// <summary>The heroes and cards that a player has brought to recent battles, the most used first.</summary>
public static class PlayerUsage
{
    /// <summary>With fewer than this, the tables' starting counts fill the list.</summary>
    public const int ShownCount = 3;

    public static IEnumerable<HeroUseInfo> Heroes(PlayerInfo player) =>
        Rank(player, hero => [hero.HeroId], Table.Instance.m_HeroProp.Select(row => (row.Key, row.Value.InitUseCount)))
            .Select(tally => new HeroUseInfo(tally.Id, tally.Count, tally.Time));

    /// <summary>
    /// Counts the cards of the group that the fighter's hero had in use; a group index with no
    /// entry adds none.
    /// </summary>
    public static IEnumerable<SkillCardUseInfo> SkillCards(PlayerInfo player) =>
        Rank(
                player,
                hero => hero.SkillCardGroupInfoMap.GetValueOrDefault(hero.UsedSkillCardGroupIdx)?.SkillCardId ?? [],
                Table.Instance.m_SkillCardProp.Select(row => (row.Key, row.Value.InitUseCount))
            )
            .Select(tally => new SkillCardUseInfo(tally.Id, tally.Count, tally.Time));

    private static IEnumerable<(int Id, int Count, long Time)> Rank(
        PlayerInfo player,
        Func<ProtoComm.HeroInfo, IEnumerable<int>> idsOf,
        IEnumerable<(int Id, int Count)> startingCounts
    )
    {
        if (player.FightRecordInfo is not { } records)
        {
            SLogger.Info("ViewPlayerInfo : mPlayerInfo.FightRecordInfo is null");
            return [];
        }

        // Without account info no fighter's Uid matches, so this list is empty and the starting
        // counts alone decide.
        List<(int Id, int Count, long Time)> uses =
        [
            .. from battle in records.RecordMap.Values
            from fighter in battle.FighterStatistics
            where fighter.Uid == player.AccountInfo?.Uid && fighter.FightHeroInfo is not null
            from id in idsOf(fighter.FightHeroInfo)
            select (id, 1, battle.StartTime),
        ];
        if (uses.DistinctBy(use => use.Id).Count() < ShownCount)
        {
            // Starting counts are added to real ones rather than replacing them: a hero used twice
            // with a starting count of 5 totals 7. Their time of 0 lets a real battle win a tie.
            uses.AddRange(startingCounts.Select(start => (start.Id, start.Count, 0L)));
        }

        // Equal counts go to the latest battle, then to the lower id, which keeps the order fixed.
        return uses.GroupBy(use => use.Id)
            .Select(same => (Id: same.Key, Count: same.Sum(use => use.Count), Time: same.Max(use => use.Time)))
            .OrderByDescending(tally => tally.Count)
            .ThenByDescending(tally => tally.Time)
            .ThenBy(tally => tally.Id)
            .Take(ShownCount);
    }
}
