namespace Kelm.Battle.Tests;

public sealed class AvoidanceTests : IDisposable
{
    private readonly HeadlessBattle mBattle = new Arena().Start();

    private static EntityAvoidanceMgr Simulation => GameWorld.Instance.EntityAvoidanceMgr;

    public void Dispose() => mBattle.Dispose();

    [Theory]
    [InlineData(1, 10, true)]
    [InlineData(2, 10, false)]
    [InlineData(1, 0, false)]
    public void A_walker_swerves_round_a_locked_agent_only_if_it_heeds_it(int layer, int maxNeighbours, bool swerves)
    {
        var goal = new FPVector2(210, 200);
        var walker = new AvoidanceAgent
        {
            Position = new(200, 200),
            Radius = 1,
            CollidesWith = 1,
            MaxNeighbours = maxNeighbours,
        };
        var post = new AvoidanceAgent
        {
            Position = new(203, 200),
            Radius = 1,
            Layer = layer,
            Locked = true,
        };
        foreach (var agent in new[] { walker, post })
        {
            agent.SetTarget(goal, 3, 3);
            Simulation.AddAgent(agent);
        }

        mBattle.Play(6);

        Assert.Equal(swerves, walker.CalculatedTargetPoint != goal);
        Assert.Equal((post.Position, FP._0), (post.CalculatedTargetPoint, post.CalculatedSpeed));
        Assert.Throws<ArgumentException>(() => Simulation.AddAgent(walker));
    }
}
