namespace Kelm.Playtest;

/// <summary>A player of <see cref="ComebackScenario"/>: a game process of its own, against its profile's own server.</summary>
internal abstract class ComebackPlayerScenario : Scenario
{
    public override bool RunsWithTests => false;

    protected override PlayOptions Configure(PlayOptions options) =>
        options with
        {
            ProfileServerSpeed = ComebackScenario.Speed,
        };
}
