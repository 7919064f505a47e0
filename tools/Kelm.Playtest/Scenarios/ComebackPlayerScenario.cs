namespace Kelm.Playtest;

/// <summary>A player of <see cref="ComebackScenario"/>: a game process of its own, against its profile's own server.</summary>
internal abstract class ComebackPlayerScenario : Scenario
{
    public override bool RunsWithTests => false;

    protected override PlayOptions Configure(PlayOptions options) =>
        options with
        {
            ProfileServerSpeed = ComebackScenario.Speed,
            FrameRate = GameFrameRate,
        };

    // What the game runs at by the local server's configuration, so that the times measured are a player's: the start
    // and a rejoin take their loads a step a frame.
    private const int GameFrameRate = 60;
}
