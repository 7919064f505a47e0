using Kelm.Playtest;

namespace Kelm.Client.Tests;

/// <summary>
/// Every scenario that runs with the tests plays through with a clean log. They are the longest of the client's tests,
/// so they are two classes, each of every other scenario by name, which take about as long as each other and run in
/// processes of their own side by side.
/// </summary>
public static class ScenarioTests
{
    public sealed class Odd
    {
        public static TheoryData<string> Names => Half(1);

        [Theory]
        [MemberData(nameof(Names))]
        public void The_scenario_plays_through_with_a_clean_log(string name) => Play(name);
    }

    public sealed class Even
    {
        public static TheoryData<string> Names => Half(0);

        [Theory]
        [MemberData(nameof(Names))]
        public void The_scenario_plays_through_with_a_clean_log(string name) => Play(name);
    }

    private static TheoryData<string> Half(int half) =>
        [
            .. Scenario
                .All.Where(scenario => scenario.RunsWithTests)
                .Where((_, index) => index % 2 == half)
                .Select(scenario => scenario.Name),
        ];

    private static void Play(string name)
    {
        var result = Scenario.Find(name)?.Run(new());

        Assert.True(result?.Passed, $"{result}");
    }
}
