/*
 * Plays a series of robot matches one after another and reports on them. Run checks the count,
 * builds the content, loads the game's tables from it and picks the levels; then each seed goes
 * through MatchReport.Play, and the reports are kept for BalanceSummary. The exit code is 0 only
 * if every match reached a result without errors.
 */
using System.CommandLine;
using Kelm.Battle;
using Kelm.ContentBuild;
using Kelm.Data;

namespace Kelm.Workbench;

/// <summary>Plays robot matches without a window: the benchmark, the soak test and the balance report.</summary>
internal static class SimulateCommand
{
    public static Command Create()
    {
        var level = new Option<int?>("--level") { Description = "The level; by default the seeds take all in turn." };
        var seed = new Option<int>("--seed")
        {
            Description = "The first match's seed; each further match takes the next.",
            DefaultValueFactory = _ => 1,
        };
        var matches = new Option<int>("--matches")
        {
            Description = "How many matches to play.",
            DefaultValueFactory = _ => 1,
        };
        var json = new Option<bool>("--json") { Description = "Print one JSON object a match, and no summary." };
        var command = new Command("simulate", "Plays robot matches headless.") { level, seed, matches, json };
        command.SetAction(arguments =>
            Run(
                arguments.GetValue(level),
                arguments.GetValue(seed),
                arguments.GetValue(matches),
                arguments.GetValue(json)
            )
        );
        return command;
    }

    private static int Run(int? level, int firstSeed, int count, bool json)
    {
        // Checked before the content is built, so a bad count fails at once; the summary also
        // relies on having a match.
        if (count < 1)
        {
            Console.Error.WriteLine("--matches must be at least 1.");
            return 1;
        }
        if (WorkbenchContent.Build() is not { } content)
        {
            return 1;
        }
        // The tables are loaded before the levels are listed and any match is played.
        Table.Instance.Reload(new BuiltContent(content).Read);
        // With --level this leaves that level alone, or nothing if robots can't play it.
        var levels = RobotMatch.Levels().FindAll(id => level is null || id == level);
        if (levels.Count == 0)
        {
            Console.Error.WriteLine($"Robots can play the levels {string.Join(", ", RobotMatch.Levels())}.");
            return 1;
        }

        List<MatchReport> reports = [];
        for (var i = 0; i < count; i++)
        {
            var seed = firstSeed + i;
            // With four levels, seeds 1 to 4 take each in turn and seed 5 starts over. The cast to
            // uint keeps the index from going negative: seed 0 wraps round to 4294967295 and takes
            // index 3.
            var report = MatchReport.Play(levels[(int)((uint)(seed - 1) % levels.Count)], seed);
            reports.Add(report);
            Console.WriteLine(json ? report.ToJson() : report.ToLine());
            // An error that repeats is printed once, though the match's own line counts every
            // occurrence. The error stream keeps the JSON lines on standard output unbroken.
            foreach (var error in report.Errors.Distinct())
            {
                Console.Error.WriteLine($"seed {seed}: {error}");
            }
        }
        if (!json)
        {
            BalanceSummary.Write(Console.Out, reports);
        }
        return reports.TrueForAll(report => report is { Result: not null, Errors.Count: 0 }) ? 0 : 1;
    }
}
