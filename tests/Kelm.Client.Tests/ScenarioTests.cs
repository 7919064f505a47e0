using Kelm.Playtest;

namespace Kelm.Client.Tests;

public sealed class ScenarioTests
{
    public static TheoryData<string> Names =>
        [.. Scenario.All.Where(scenario => scenario.RunsWithTests).Select(scenario => scenario.Name)];

    [Theory]
    [MemberData(nameof(Names))]
    public void The_scenario_plays_through_with_a_clean_log(string name)
    {
        var result = Scenario.Find(name)?.Run(new());

        Assert.True(result?.Passed, $"{result}");
    }
}
