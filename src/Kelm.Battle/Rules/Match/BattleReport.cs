/*
 * Builds the statistics message for a finished battle out of the live per-hero counters.
 * BattleStatisticsFighters walks the teams, gets a converted copy of each hero's record from
 * ReportFighter, and then sums those copies into the winner's and loser's totals. Inside
 * ReportFighter the order matters, because the MVP score is computed from amounts that have
 * already been reduced to displayed points.
 */
namespace Kelm.Battle;

/// <summary>Assembles the statistics that go out with a battle's result.</summary>
internal static class BattleReport
{
    private const int HealthUnitsPerPoint = 100;
    /// <summary>
    /// Exceeding this is only logged; the surplus entries stay in the report.
    /// </summary>
    private const int MaxStrengthenSkills = 3;

    public static BattleDataStatistics BattleStatisticsFighters(TeamFlag winner, List<Team> teams)
    {
        // The division is done in decimal and a tie goes to the even second, so a CombatTime of
        // 90500 reports 90 and 91500 reports 92.
        var report = new BattleDataStatistics
        {
            WinTeamFlag = (int)winner,
            TotalTime = (int)Math.Round(BattleTimer.CombatTime / 1000m, MidpointRounding.ToEven),
        };
        foreach (var team in teams)
        {
            // A team without a base is left out altogether: no base health, no fighters, and so no
            // share in the totals below.
            if (team.GetTeamBase()?.teamBase is not { } teamBase)
            {
                continue;
            }
            report.TeamBaseHealth.Add(
                new TeamBaseHealthInfo { TeamFlag = (int)team.TeamFlag, TeamBaseHealth = teamBase.Health }
            );
            // ReportFighter answers null for a hero without a record, and OfType drops those
            // nulls.
            report.Fighters.AddRange(
                team.GetHeros().Select(hero => ReportFighter(hero, team)).OfType<FighterDataStatistics>()
            );
        }
        // Runs after all teams are gathered and reads the copies. Of a fighter not on the winning
        // side, only the boss kills are totalled.
        foreach (var fighter in report.Fighters)
        {
            if (fighter.TeamFlag != report.WinTeamFlag)
            {
                report.LoserKillBossCount += fighter.KillBossCount;
                continue;
            }
            report.WinnerTotalKillCount += fighter.KillCount;
            report.WinnerTotalDeadCount += fighter.DeadCount;
            report.WinnerKillBossCount += fighter.KillBossCount;
        }
        return report;
    }

    private static FighterDataStatistics? ReportFighter(Entity hero, Team team)
    {
        // Has to precede the clone, since anything it writes to the record afterwards would be
        // missing from the copy.
        hero.heroStatistics.BattleEndReprotData();
        // A copy, because the rest of this frame goes on counting into the live record.
        if (hero.heroStatistics.FighterStatistics?.Clone() is not { } record)
        {
            SLogger.Error("fighterStatis == null");
            return null;
        }
        var fighter = hero.hero.FighterData;
        record.Uid = hero.hero.Uid;
        record.TeamFlag = (int)team.TeamFlag;
        record.FactionType = (int)team.FactionType;
        record.FighterData = fighter;
        ConvertToDisplayedPoints(record);
        // Adds one entry per initial skill, with 0 where no strengthening applies, so the entries
        // follow the order of InitSkills.
        record.StrengthenSkills.AddRange(fighter.InitSkills.Select(cardId => StrengthenedSkill(hero, cardId)));
        if (record.StrengthenSkills.Count > MaxStrengthenSkills)
        {
            SLogger.ErrorFormat(
                "StrengthenSkills overflow 3. heroId:{0}, count:{1}",
                fighter.Hero,
                record.StrengthenSkills.Count
            );
        }
        record.MvpScore = CalMvpScore(record);
        return record;
    }

    // Amounts are counted as signed changes of health, so damage is negative until here.
    private static void ConvertToDisplayedPoints(FighterDataStatistics record)
    {
        // Integer division truncates towards zero before the sign is dropped: -1250 becomes -12
        // and then 12, while -99 becomes 0.
        record.NpcDamage = Math.Abs(record.NpcDamage / HealthUnitsPerPoint);
        record.HeroDamage = Math.Abs(record.HeroDamage / HealthUnitsPerPoint);
        record.HeroHealing = Math.Abs(record.HeroHealing / HealthUnitsPerPoint);
        record.TakeNpcDamage = Math.Abs(record.TakeNpcDamage / HealthUnitsPerPoint);
        record.TakeHeroDamage = Math.Abs(record.TakeHeroDamage / HealthUnitsPerPoint);
        record.SoliderDamage = Math.Abs(record.SoliderDamage / HealthUnitsPerPoint);
        // These last two keep their sign and are only scaled, so 1250 becomes 12.
        record.NpcHealing /= HealthUnitsPerPoint;
        record.RecoveryHp /= HealthUnitsPerPoint;
    }

    private static int StrengthenedSkill(Entity hero, int cardId)
    {
        // Fails for a missing item as well as for a StrengthenId of 0 or below, so the index
        // computed further down cannot be negative.
        if (hero.heroSkill.GetHeroSkillItemByCardId(cardId) is not { StrengthenId: > 0 } item)
        {
            return 0;
        }
        if (Table.Instance.GetSkillCardProp(cardId) is not { } card)
        {
            SLogger.ErrorFormat("skillCardProp == null, SkillCardId:{0}", cardId);
            return 0;
        }
        // StrengthenId counts from 1: with three entries, 1 picks index 0, and 4 gives index 3,
        // which is logged and reported as 0.
        var choice = item.StrengthenId - 1;
        if (choice >= card.StrengthenSkills.Count)
        {
            SLogger.ErrorFormat(
                "SkillCard not exit StrengthenSKill, SkillCardId:{0}，StrebgtgenIdx:{1}",
                cardId,
                choice
            );
            return 0;
        }
        return card.StrengthenSkills[choice].SkillId;
    }

    /// <summary>
    /// A weighted sum over displayed points, so 1250 raw units of hero damage count as 12 times
    /// their weight. SoliderDamage and RecoveryHp do not enter it.
    /// </summary>
    private static int CalMvpScore(FighterDataStatistics record) =>
        record.KillCount * Weight(MvpScoreOptionType.MvpScoreOptionKillCount)
        + record.DeadCount * Weight(MvpScoreOptionType.MvpScoreOptionDeadCount)
        + record.AssistCount * Weight(MvpScoreOptionType.MvpScoreOptionAssistCount)
        + record.KillSoldierCount * Weight(MvpScoreOptionType.MvpScoreOptionKillSoldierCount)
        + record.KillBossCount * Weight(MvpScoreOptionType.MvpScoreOptionKillBossCount)
        + record.NpcDamage * Weight(MvpScoreOptionType.MvpScoreOptionNpcDamage)
        + record.HeroDamage * Weight(MvpScoreOptionType.MvpScoreOptionHeroDamage)
        + record.NpcHealing * Weight(MvpScoreOptionType.MvpScoreOptionNpcHealing)
        + record.HeroHealing * Weight(MvpScoreOptionType.MvpScoreOptionHeroHealing)
        + record.TakeNpcDamage * Weight(MvpScoreOptionType.MvpScoreOptionTakeNpcDamage)
        + record.TakeHeroDamage * Weight(MvpScoreOptionType.MvpScoreOptionTakeHeroDamage);

    private static int Weight(MvpScoreOptionType option) => Table.Instance.GetMvpScoreOptionInt(option);
}
