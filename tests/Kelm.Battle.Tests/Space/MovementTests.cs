/*
 * Sends heroes and soldiers through a headless battle frame by frame and checks where and when
 * they come to rest. xUnit builds the class anew for each case, so a case has its own battle,
 * started by the field and ended by Dispose. A test gives an order to Runner or to a walker from
 * Soldier, advances the battle with Step or Play, then compares positions through AssertNear. The
 * maze test swaps the ground by making another mesh active.
 */
namespace Kelm.Battle.Tests;

public sealed class MovementTests : IDisposable
{
    /// <summary>
    /// Starts before the constructor body runs, which already needs a hero to exist.
    /// </summary>
    private readonly HeadlessBattle mBattle = new Arena().Start();

    // Automatic attack stops a hero that has no target.
    public MovementTests() => Runner.heroAutoAttack.autoAttackEnable = false;

    private static Entity Runner => Arena.Hero(0);

    public void Dispose() => mBattle.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hero_runs_round_a_hole_by_the_short_side_and_stops(bool searchEveryFrame)
    {
        var goal = new FPVector3(14, 0, 33);
        var frames = 0;

        Runner.charMovement.StartRunTo(goal);
        // The cap ends the loop for a runner that does not stop; its 200 frames then fail the
        // range check below.
        for (; Runner.charState.IsState(CharStateType.Run) && frames < 200; frames++)
        {
            if (searchEveryFrame)
            {
                Runner.charPathfinding.SearchPath(goal);
            }

            mBattle.Step();
            Assert.True(
                (PathfinderUtil.GetNearest(Runner.transform.Position) - Runner.transform.Position).Magnitude < FP._0_05
            );
        }

        // 27.2 units at a quarter of a unit a frame.
        Assert.InRange(frames, 108, 114);
        AssertNear(goal, Runner.transform.Position);
    }

    [Fact]
    public void Path_searches_count_towards_a_frame_s_limit_until_a_new_frame_is_told()
    {
        var goal = new FPVector3(14, 0, 33);
        // The count is static, so searches made before this point are cleared first.
        PathfinderUtil.OnFrameChange();

        Runner.charPathfinding.SearchPath(goal);
        var afterOne = PathfinderUtil.IsExceedPathFindingCountLimit();
        Runner.charPathfinding.SearchPath(goal);
        var afterTwo = PathfinderUtil.IsExceedPathFindingCountLimit();
        PathfinderUtil.OnFrameChange();

        Assert.Equal((false, true, false), (afterOne, afterTwo, PathfinderUtil.IsExceedPathFindingCountLimit()));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_walker_gets_anywhere_in_a_crooked_maze(bool withAvoidance)
    {
        var mesh = SquareMesh.Use(SquareMesh.Maze, jitter: 240);
        var walker = withAvoidance ? Soldier(FPVector3.Zero) : Runner;
        var random = new Random(4);
        for (var trip = 0; trip < 150; trip++)
        {
            var path = new NavPath();
            mesh.Search.Find(
                Float3.From(walker.transform.Position),
                new(random.Next(100) / 10f, 0, random.Next(100) / 10f),
                path
            );
            // A random point may fall in a hole, such as (1.5, 1.5), so the goal is where the
            // search itself ended.
            var goal = path.ExactEnd.ToFP();

            walker.charMovement.StartRunTo(goal);
            for (var frame = 0; frame < 300 && walker.charState.IsState(CharStateType.Run); frame++)
            {
                mBattle.Step();
            }

            AssertNear(goal, walker.transform.Position);
        }
    }

    [Fact]
    public void A_runner_taken_to_the_other_half_goes_on_from_there()
    {
        Runner.charMovement.StartRunTo(new FPVector3(25, 0, 35));
        mBattle.Play(5);

        // The goal at x = 25 is on the half it has left, so it heads that way and stops at x = 40;
        // those 5 units take 20 of the 30 frames.
        Runner.transform.SetPosition(new(45, 0, 35));
        mBattle.Play(30);

        AssertNear(new(40, 0, 35), Runner.transform.Position);
    }

    [Theory]
    [InlineData(false, 1200, 20)]
    [InlineData(true, 1200, 31)]
    [InlineData(true, 300, 20)] // It would end in the hole.
    public void A_dash_passes_a_wall_only_when_it_may_and_ends_on_ground(bool piercing, int speed, int endZ)
    {
        // A speed of 1200 over a life of 1000 carries the dash 12 units, from z = 19 to 31; 300
        // carries it 3, to z = 22 in the hole, so it ends at 20 instead.
        Runner.transform.SetPosition(new(15, 0, 19));
        var track = new LineTrackProp { Speed = speed, IgnoreCollider = piercing };

        Runner.charMoveMagic.CreateCharMoveMagicLineFixDirection(
            new() { Life = 1000 },
            track,
            FPVector3.Forward,
            Runner.handle,
            null
        );
        // The life of 1000 lasts 20 frames, so the dash is still on after 19 and over after one
        // more.
        mBattle.Play(19);
        Assert.True(Runner.charMoveMagic.IsInMoveMagic());
        mBattle.Step();

        Assert.False(Runner.charMoveMagic.IsInMoveMagic());
        AssertNear(new(15, 0, endZ), Runner.transform.Position);
    }

    [Fact]
    public void Two_walkers_that_meet_head_on_squeeze_past_each_other()
    {
        FPVector3 west = new(3, 0, 35),
            east = new(27, 0, 35);
        var (first, second) = (Soldier(west), Soldier(east));
        first.charMovement.StartRunTo(east);
        second.charMovement.StartRunTo(west);
        var closest = FP.MaxValue;

        // 24 units at 0.15 a frame take 160 frames, which leaves 60 for the way round the other
        // walker.
        for (var frame = 0; frame < 220; frame++)
        {
            mBattle.Step();
            closest = FPMath.Min(closest, (first.transform.Position - second.transform.Position).Magnitude);
        }

        // Without avoidance they would come within one step, 0.15, of each other.
        Assert.InRange((float)closest, 0.25f, 2f);
        AssertNear(east, first.transform.Position);
        AssertNear(west, second.transform.Position);
    }

    private static void AssertNear(FPVector3 expected, FPVector3 actual) =>
        Assert.True((expected - actual).Magnitude < FP._0_05, $"{actual} is not at {expected}");

    private Entity Soldier(FPVector3 position)
    {
        var npc = Assert.IsType<Entity>(
            GameWorld.Instance.EntityMgr.CreateSoldierNpc(
                Arena.Soldier,
                1,
                position,
                FPVector3.Forward,
                1,
                FactionType.Team1,
                0,
                [position],
                0,
                null,
                10_000,
                10_000
            )
        );
        // Switched off before its first frame, so the soldier walks where the test sends it and
        // not where its AI would.
        npc.monsterAi.enable = false;
        mBattle.Step();
        return npc;
    }
}
