/*
 * Prints the closing report of a series: a line for each level, one for all matches, one for
 * errors and costs, and a table of heroes. Write drives it, using WriteMatches for any group of
 * matches and WriteHeroes for the table. A match without a result still counts in the lines on
 * matches and costs, but has no part in the hero table. At least one report is needed, as averages
 * and medians of nothing fail; SimulateCommand sees to that.
 */
using Kelm.Common;
using Kelm.Data;

namespace Kelm.Workbench;

/// <summary>Sums up a series of matches: who wins, what happens, and what it costs.</summary>
internal static class BalanceSummary
{
    /// <summary>
    /// Each entry is one column of the hero table. WriteHeroes takes both headings and figures from
    /// this list, so a new entry needs no change there, but a heading over 11 characters would push
    /// the columns out of line.
    /// </summary>
    private static readonly (string Name, Func<FighterDataStatistics, int> Count)[] Deeds =
    [
        ("kills", fighter => fighter.KillCount),
        ("deaths", fighter => fighter.DeadCount),
        ("invasions", fighter => fighter.InvadeCount),
        ("soldiers", fighter => fighter.KillSoldierCount),
        ("bosses", fighter => fighter.KillBossCount),
        ("trains", fighter => fighter.KillTrainCount),
        ("gathered", fighter => fighter.GatherCount),
        ("items", fighter => fighter.PickupBuffCount),
        ("strengthen", fighter => fighter.StrengthenSkills.Count(skill => skill != 0)),
        ("to npcs", fighter => fighter.NpcDamage),
        ("to heroes", fighter => fighter.HeroDamage),
    ];

    public static void Write(TextWriter output, IReadOnlyList<MatchReport> reports)
    {
        output.WriteLine();
        foreach (var level in reports.GroupBy(report => report.Level).OrderBy(level => level.Key))
        {
            WriteMatches(output, $"level {level.Key}", [.. level]);
        }
        WriteMatches(output, "all", reports);
        output.WriteLine(
            $"{reports.Sum(report => report.Errors.Count)} errors; "
                + $"{reports.Average(report => report.RealtimeRatio):F0}x real time "
                + $"(slowest {reports.Min(report => report.RealtimeRatio):F0}x); "
                + $"{reports.Average(report => report.BytesPerFrame):F0} bytes a frame "
                + $"(most {reports.Max(report => report.BytesPerFrame)})"
        );
        output.WriteLine();
        WriteHeroes(output, [.. reports.Select(report => report.Result).OfType<BattleDataStatistics>()]);
    }

    private static void WriteMatches(TextWriter output, string title, IReadOnlyList<MatchReport> reports)
    {
        // The share is of all matches in the group, so with unfinished ones among them blue and
        // red add up to less than 100.
        double Percent(Func<MatchReport, bool> holds) => 100.0 * reports.Count(holds) / reports.Count;
        // Sorted, so the first is the shortest and the last the longest. The median is the upper
        // of the two middle ones when the count is even: the third of four.
        var lengths = reports.Select(report => report.Duration).Order().ToList();
        // Comparing with true turns the null of a match without a result into false, so it counts
        // as one where no base fell.
        var baseFell = Percent(report => report.Result?.TeamBaseHealth.Any(team => team.TeamBaseHealth == 0) == true);
        output.WriteLine(
            $"{title, -8} {reports.Count} matches; blue wins {Percent(report => report.Winner == "blue"):F0} %, "
                + $"red {Percent(report => report.Winner == "red"):F0} %; a base falls in {baseFell:F0} %; "
                + $@"{lengths[0]:m\:ss} to {lengths[^1]:m\:ss}, median {lengths[lengths.Count / 2]:m\:ss}"
        );
    }

    // Each figure is the mean for one hero in one match.
    private static void WriteHeroes(TextWriter output, List<BattleDataStatistics> results)
    {
        output.WriteLine($"{"hero", -10}{"wins %", 7}{string.Concat(Deeds.Select(deed => $"{deed.Name, 11}"))}");
        // One entry for each fighter in each match, so a hero who plays on both sides of a match
        // counts twice there, with each side's own outcome.
        var heroes =
            from result in results
            from fighter in result.Fighters
            group (fighter, won: fighter.TeamFlag == result.WinTeamFlag) by fighter.FighterData.Hero;
        foreach (var hero in heroes.OrderBy(hero => hero.Key))
        {
            // Serves only as a label; a hero missing from the table is shown by number alone.
            var name = Table.Instance.GetHeroProp(hero.Key)?.Icon;
            var means = Deeds.Select(deed => $"{hero.Average(seat => deed.Count(seat.fighter)), 11:F2}");
            // Averaging 100 for a win and 0 for a loss gives the percentage: three wins in four
            // make 75.
            output.WriteLine(
                $"{$"{hero.Key} {name}", -10}{hero.Average(seat => seat.won ? 100 : 0), 7:F0}{string.Concat(means)}"
            );
        }
    }
}
