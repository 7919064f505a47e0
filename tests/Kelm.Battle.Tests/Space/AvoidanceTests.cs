/*
 * Checks that agents steer round each other, and that the velocity solver's shortcuts give the
 * same results as plain vector arithmetic. The first test steps a real battle; the others drive
 * VelocitySolver and VO directly with seeded draws, so a failure can be repeated. PlainSolver is
 * the yardstick: it scores a velocity and walks downhill with ordinary operators. Results are
 * compared exactly, so even a changed order of multiplications, which rounds differently, can
 * break a test.
 */
namespace Kelm.Battle.Tests;

public sealed class AvoidanceTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so each case has its own battle, and
    /// Dispose ends it before the next begins.
    /// </summary>
    private readonly HeadlessBattle mBattle = new Arena().Start();

    private static EntityAvoidanceMgr Simulation => GameWorld.Instance.EntityAvoidanceMgr;

    public void Dispose() => mBattle.Dispose();

    /// <summary>
    /// The post stands at 203 on the straight line from 200 to 210. The walker collides with layer
    /// 1, so a post on layer 2 is ignored, and with room for no neighbours even a post on layer 1
    /// is.
    /// </summary>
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
            // The post gets the same goal and speed as the walker, so that its lock, and not the
            // want of a goal, is what keeps it in place.
            agent.SetTarget(goal, 3, 3);
            Simulation.AddAgent(agent);
        }

        mBattle.Play(6);

        Assert.Equal(swerves, walker.CalculatedTargetPoint != goal);
        Assert.Equal((post.Position, FP._0), (post.CalculatedTargetPoint, post.CalculatedSpeed));
        // An agent that is already in the simulation may not be added again.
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
            // The biased target is thrown away. What counts is DesiredVelocity, which is read
            // after this call as the start of the second trace.
            solver.BiasDesiredVelocity(ref target);

            // Now and then the agent already goes as it wishes.
            var current = i % 5 == 0 ? solver.DesiredVelocity : Draw(3);
            var fromCurrent = solver.Trace(current, out var currentScore);
            var fromWish = solver.Trace(solver.DesiredVelocity, out var wishScore);

            // The trace from the current velocity wins only with a strictly lower score; on a tie
            // the one from the wish is taken. Swapping the comparison would change which velocity
            // comes out when both score alike.
            Assert.Equal(currentScore < wishScore ? fromCurrent : fromWish, solver.GradientDescent(current));
        }
    }

    [Theory]
    [InlineData(5)]
    [InlineData(6)]
    public void The_solvers_gradient_and_traces_are_those_of_the_vectors_own_arithmetic(int seed)
    {
        var random = FPRandom.New(seed);
        FPVector2 Draw(float range) => new(random.Next(-range, range), random.Next(-range, range));
        var solver = new VelocitySolver();
        for (var i = 0; i < 300; i++)
        {
            var (wish, maxSpeed, radius) = (Draw(3), random.Next(3f, 5f), random.Next(0.5f, 1.5f));
            // Now and then a wish beyond the greatest speed, or none at all.
            var desiredSpeed =
                i % 7 == 0 ? maxSpeed + 1
                : i % 11 == 0 ? FP._0
                : wish.Magnitude;
            // The solver meets most obstacles with their sides still to be worked out, as a descent does.
            List<VO> obstacles = [];
            // Two lists hold the same obstacles in the same order: this one goes to the solver,
            // the other to PlainSolver, which calls Gradient directly and so needs the sides
            // worked out beforehand.
            List<VO> asMet = [];
            for (var count = random.Next(1, 4); count > 0; count--)
            {
                // Some neighbours overlap the agent already; some lie on an axis, ahead of an apex at rest, where a
                // velocity on that axis is as far inside one side of the cone as inside the other.
                var onAxis = i % 4 == 1;
                var obstacle = onAxis
                    ? new VO(new(random.Next(2f, 5f), 0), FPVector2.Zero, random.Next(1f, 2f), FP._0_50, 20)
                    : new VO(Draw(i % 3 == 0 ? 2 : 4), Draw(1), random.Next(1f, 3f), FP._0_50, 20);
                // Must be taken before WorkOutSides, so that the solver has the sides still to do.
                // In every fifth round it gets the finished obstacle instead, which covers both
                // ways in.
                var pending = obstacle;
                obstacle.WorkOutSides();
                obstacles.Add(obstacle);
                asMet.Add(i % 5 == 0 ? obstacle : pending);
            }

            solver.Begin(wish, desiredSpeed, maxSpeed, radius);
            asMet.ForEach(obstacle => solver.Add(obstacle));
            var plain = new PlainSolver(obstacles, wish, desiredSpeed, maxSpeed, radius);

            // The wish itself leaves no distance to divide by, and zero has no speed. Points a few
            // raw units off show rounding at tiny lengths, and the large one shows it at great
            // ones. The whole numbers on the X axis meet the obstacles that lie on that axis.
            FPVector2[] points =
            [
                wish,
                FPVector2.Zero,
                new(FP.FromRaw(1), FP._0),
                wish + new FPVector2(FP.FromRaw(3), FP.FromRaw(-2)),
                new(FP.FromRaw(1L << 30), FP.FromRaw(-7)),
                .. Enumerable.Range(0, 8).Select(_ => Draw(6)),
                .. Enumerable.Range(1, 8).Select(x => new FPVector2(x, 0)),
            ];
            foreach (var point in points)
            {
                Assert.Equal(plain.Gradient(point, out var plainScore), solver.EvaluateGradient(point, out var score));
                Assert.Equal(plainScore, score);
            }

            var start = Draw(3);
            Assert.Equal(plain.Trace(start, out var plainBest), solver.Trace(start, out var best));
            Assert.Equal(plainBest, best);
        }
    }

    /// <summary>
    /// 181, 181 has a length of about 255.97, just short of the 256 in the rows above it. 1L
    /// &lt;&lt; 31 squared is 2^62, and two of those add up to 2^63, one more than a long holds.
    /// The step must match the operators there too.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(255, 0)]
    [InlineData(256, 0)]
    [InlineData(0, -256)]
    [InlineData(181, 181)]
    [InlineData(-1, 1)]
    [InlineData(3 * FP.RAW_ONE, -4 * FP.RAW_ONE)]
    [InlineData(1L << 31, 1L << 31)]
    [InlineData(-5000 * FP.RAW_ONE, 7)]
    public void A_traces_step_goes_down_the_gradient_normalised_as_the_vectors_operators_go(long x, long y)
    {
        var gradient = new FPVector2(FP.FromRaw(x), FP.FromRaw(y));
        foreach (var length in new[] { FP._0, FP.FromRaw(1), FP._0_50, (FP)3, -FP._1 })
        {
            var start = new FPVector2(FP._1, -FP._0_50);
            // StepDown takes the length as a raw value, while the operators take the number
            // itself.
            Assert.Equal(
                start + gradient.Normalized * length,
                VelocitySolver.StepDown(start, gradient, length.RawValue)
            );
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
            // Asked before the sides are worked out, since the point of this check is to spare
            // that work.
            var isShort = obstacle.IsShortOfTip(velocity);
            obstacle.WorkOutSides();
            obstacle.Gradient(velocity, out var depth);

            // This holds one way only: a velocity short of the tip has no depth, but one that is
            // not short may still lie beside the cone.
            Assert.False(isShort && depth != 0);
            (shortOfTip, inside) = (shortOfTip + (isShort ? 1 : 0), inside + (depth > 0 ? 1 : 0));
        }

        // Both kinds are met, or the test shows nothing.
        Assert.InRange(shortOfTip, 200, 1800);
        Assert.InRange(inside, 200, 1800);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_wish_told_clearly_short_of_a_tip_is_short_of_the_tip_of_the_obstacle_made(int horizon)
    {
        var random = FPRandom.New(horizon);
        var inverseHorizon = FP._1 / horizon;
        FPVector2 Draw(float range) => new(random.Next(-range, range), random.Next(-range, range));
        var (clear, shortOfTip) = (0, 0);
        for (var i = 0; i < 20000; i++)
        {
            // From bodies that overlap or touch to ones far apart, and velocities about the tip's line, nearest it
            // where the made obstacle's rounding could tell otherwise.
            var scale = i % 4 == 0 ? 40f : 3f;
            var center = Draw(scale);
            var offset = Draw(1);
            var totalRadius = random.Next(0.1f, 3f);
            var axis = center.Normalized;
            // The tip's distance from the offset along the axis. With centres 5 apart, a total
            // radius of 2 and a horizon of 2 it is (5 - 2) / 2 = 1.5, plus a small margin. For
            // bodies that overlap it can be negative, and the line then lies behind the offset.
            var tip = (center.Magnitude - totalRadius) * inverseHorizon + FP.EN3;
            var off = i % 2 == 0 ? random.Next(-1f, 1f) : random.Next(-0.05f, 0.05f);
            // The sideways part moves the velocity along the tip's line, so off alone decides how
            // far it is from that line.
            var velocity = offset + axis * (tip + off) + VO.RightOf(axis) * random.Next(-4f, 4f);

            var obstacle = new VO(center, offset, totalRadius, inverseHorizon, 20);
            var isShort = obstacle.IsShortOfTip(velocity);
            var isClear = VO.IsClearlyShortOfTip(center, offset, totalRadius, inverseHorizon, velocity);

            // The shortcut may miss a velocity that is short, but must not claim one that is not,
            // or an obstacle that matters would be left out.
            Assert.False(isClear && !isShort, $"{center} {offset} {totalRadius} {velocity}");
            (clear, shortOfTip) = (clear + (isClear ? 1 : 0), shortOfTip + (isShort ? 1 : 0));
        }

        // Half the velocities lie within a twentieth of the tip's line, where the margin leaves them to the obstacle;
        // of the rest, most are told without it, or the shortcut spares nothing.
        Assert.InRange(clear, shortOfTip / 6, shortOfTip);
    }

    /// <summary>The solver's score and trace in the vectors' own operators, as it first computed them.</summary>
    private sealed class PlainSolver(List<VO> obstacles, FPVector2 wish, FP desiredSpeed, FP maxSpeed, FP radius)
    {
        /// <summary>
        /// The radius is the least step, so a trace still moves when the desired speed is zero.
        /// </summary>
        private readonly FP mStepSize = FPMath.Max(radius, FP.EN1 * 2 * desiredSpeed);

        /// <summary>
        /// The vector returned points down the score, not up it, which is why Trace adds it.
        /// </summary>
        public FPVector2 Gradient(FPVector2 p, out FP score)
        {
            var direction = FPVector2.Zero;
            var total = FP._0;
            foreach (var obstacle in obstacles)
            {
                var outwards = obstacle.Gradient(p, out var depth);
                // Obstacles do not add up; the deepest one counts. Depths of 0.5 and 1 give
                // penalties of 2 and 3, so the total is 3 and the direction is the second's. On a
                // tie the earlier obstacle stays.
                var penalty = depth * 2 + 1;
                if (depth > 0 && penalty > total)
                {
                    (direction, total) = (outwards * 2, penalty);
                }
            }

            var toDesired = wish - p;
            var distance = toDesired.Magnitude;
            // So close to the wish, the division below would have next to nothing to divide by, so
            // there is neither pull nor cost.
            if (distance > FP.EN4)
            {
                direction += toDesired * (FP.EN1 / distance);
                total += distance * FP.EN1;
            }

            var sqrSpeed = p.SqrMagnitude;
            // Squares are compared to spare the root. A velocity no faster than desired pays
            // nothing for its speed.
            if (sqrSpeed <= desiredSpeed * desiredSpeed)
            {
                score = total;
                return direction;
            }

            var speed = FPMath.Sqrt(sqrSpeed);
            var heading = p / speed;
            // Past the greatest speed both costs apply. With a desired speed of 2, a greatest of 4
            // and a speed of 5, this adds 3 * 1 and the line after it 2 * EN1 * 3.
            if (speed > maxSpeed)
            {
                total += 3 * (speed - maxSpeed);
                direction -= 3 * heading;
            }
            score = total + 2 * FP.EN1 * (speed - desiredSpeed);
            return direction - 2 * FP.EN1 * heading;
        }

        public FPVector2 Trace(FPVector2 p, out FP bestScore)
        {
            var best = p;
            bestScore = FP.MaxValue;
            // Each point is scored before the step away from it, so the start can win, and the
            // point reached by the last step is not scored.
            for (var step = 0; step < 50; step++)
            {
                var gradient = Gradient(p, out var score);
                if (score < bestScore)
                {
                    (best, bestScore) = (p, score);
                }

                // The step shrinks with the square of what is left: all of mStepSize at step 0, a
                // quarter at step 25 and 0.0004 of it at step 49.
                var left = 1 - step / (FP)50;
                p += gradient.Normalized * (left * left * mStepSize);
            }
            return best;
        }
    }
}
