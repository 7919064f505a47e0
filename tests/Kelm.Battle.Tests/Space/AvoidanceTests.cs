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

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_solver_descends_from_both_velocities_as_two_traces_in_turn_would(int seed)
    {
        var random = FPRandom.New(seed);
        FPVector2 Draw(float range) => new(random.Next(-range, range), random.Next(-range, range));
        var solver = new VelocitySolver();
        for (var i = 0; i < 200; i++)
        {
            var wish = Draw(3);
            solver.Begin(wish, wish.Magnitude, random.Next(3f, 5f), random.Next(0.5f, 1.5f));
            for (var obstacles = random.Next(1, 4); obstacles > 0; obstacles--)
            {
                solver.Add(new VO(Draw(4), Draw(1), random.Next(1f, 3f), FP._0_50, 20));
            }
            var target = wish;
            solver.BiasDesiredVelocity(ref target);

            // Now and then the agent already goes as it wishes.
            var current = i % 5 == 0 ? solver.DesiredVelocity : Draw(3);
            var fromCurrent = solver.Trace(current, out var currentScore);
            var fromWish = solver.Trace(solver.DesiredVelocity, out var wishScore);

            Assert.Equal(currentScore < wishScore ? fromCurrent : fromWish, solver.GradientDescent(current));
        }
    }

    [Fact]
    public void A_velocity_short_of_an_obstacles_tip_lies_outside_it()
    {
        var random = FPRandom.New(4);
        FPVector2 Draw(float range) => new(random.Next(-range, range), random.Next(-range, range));
        var (shortOfTip, inside) = (0, 0);
        for (var i = 0; i < 2000; i++)
        {
            var obstacle = new VO(Draw(6), Draw(1), random.Next(0.5f, 3f), FP._0_50, 20);
            var velocity = Draw(4);
            var isShort = obstacle.IsShortOfTip(velocity);
            obstacle.WorkOutSides();
            obstacle.Gradient(velocity, out var depth);

            Assert.False(isShort && depth != 0);
            (shortOfTip, inside) = (shortOfTip + (isShort ? 1 : 0), inside + (depth > 0 ? 1 : 0));
        }

        // Both kinds are met, or the test shows nothing.
        Assert.InRange(shortOfTip, 200, 1800);
        Assert.InRange(inside, 200, 1800);
    }
}
