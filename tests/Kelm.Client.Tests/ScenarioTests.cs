using System.Globalization;
using Kelm.Playtest;

namespace Kelm.Client.Tests;

/// <summary>
/// Every scenario that runs with the tests plays through with a clean log. They are the longest of the client's tests,
/// so they are four classes, each of every fourth scenario but those placed by hand, which run in processes of their
/// own side by side, each beside other classes.
/// </summary>
public static class ScenarioTests
{
    private const int Parts = 4;

    /// <summary>
    /// Scenarios that go to another class than their turn would give them: dealt in turn, the second class had three of
    /// the four longest, and its process, beside the rewards' cases on servers that keep the real pace, ended the run.
    /// </summary>
    private static readonly Dictionary<string, int> Placed = new() { ["settle-screens"] = 2 };

    public sealed class First
    {
        public static TheoryData<string> Names => Part(0);

        [Theory]
        [MemberData(nameof(Names))]
        public void The_scenario_plays_through_with_a_clean_log(string name) => Play(name);
    }

    public sealed class Second
    {
        public static TheoryData<string> Names => Part(1);

        [Theory]
        [MemberData(nameof(Names))]
        public void The_scenario_plays_through_with_a_clean_log(string name) => Play(name);
    }

    public sealed class Third
    {
        public static TheoryData<string> Names => Part(2);

        [Theory]
        [MemberData(nameof(Names))]
        public void The_scenario_plays_through_with_a_clean_log(string name) => Play(name);
    }

    public sealed class Fourth
    {
        public static TheoryData<string> Names => Part(3);

        [Theory]
        [MemberData(nameof(Names))]
        public void The_scenario_plays_through_with_a_clean_log(string name) => Play(name);
    }

    /// <summary>
    /// A scenario's battles without a server take their course from the clock, which starts at the real minute and
    /// second, so each run meets another one. These starts gave courses that a scenario once did not follow: in the
    /// first, the hero falls just as the practice aims by key.
    /// </summary>
    public sealed class Starts
    {
        public static TheoryData<string, string> Cases => new() { { "practice", "2027-01-04T00:47:21Z" } };

        [Theory]
        [MemberData(nameof(Cases))]
        public void The_scenario_plays_through_the_battle_of_that_start(string name, string realTime)
        {
            var clock = new ManualClock(DateTimeOffset.Parse(realTime, CultureInfo.InvariantCulture));
            var result = Scenario.Find(name)?.Run(new() { RealClock = clock });

            Assert.True(result?.Passed, $"{result}");
        }
    }

    private static TheoryData<string> Part(int part) =>
        [
            .. Scenario
                .All.Where(scenario => scenario.RunsWithTests)
                .Select(scenario => scenario.Name)
                .Where((name, index) => Placed.GetValueOrDefault(name, index % Parts) == part),
        ];

    private static void Play(string name)
    {
        var result = Scenario.Find(name)?.Run(new());

        Assert.True(result?.Passed, $"{result}");
    }
}
