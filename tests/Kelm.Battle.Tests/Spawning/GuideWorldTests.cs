/*
 * Drives a guided battle through scripted commands and checks what each does to the world and to
 * the events sent out. The constructor starts a battle from an arena with one soldier line, then
 * sets up the GuideWorld singleton on it; Do hands that singleton one command, and playing frames
 * collects the events that follow. World and guide are reached through static instances, so each
 * test must clean up before another builds its own.
 */
namespace Kelm.Battle.Tests;

public sealed class GuideWorldTests : IDisposable
{
    private const int Camp = ArenaMap.WestCamp;
    private const int Line = 9;

    private readonly HeadlessBattle mBattle;

    public GuideWorldTests()
    {
        var arena = new Arena().Add(
            new GuideInitData { Id = 1, Heros = { Enumerable.Repeat(new RES.HeroData(), 6) } },
            new GuideSoldierLine
            {
                Id = Line,
                Count = 2,
                Interval = 2000,
                NpcId = Arena.Soldier,
                Intensity = 1,
                BornId = ArenaMap.WestLane,
                PathId = ArenaMap.WestLane,
                Faction = FactionType.Team2,
                HealthPercent = 5000,
                AttackPercent = 10_000,
            }
        );
        // The battle must run before the guide is initialised. Dispose goes the other way,
        // cleaning up the guide while its battle still exists.
        mBattle = arena.Start(guideLevel: true);
        GuideWorld.Instance.Init(1);
        GuideWorld.Instance.InitTeams();
    }

    public void Dispose()
    {
        GuideWorld.Instance.CleanupBattle();
        mBattle.Dispose();
    }

    [Fact]
    public void A_scripted_line_sends_its_soldiers_at_intervals_and_can_be_halted_beside_a_scripted_npc()
    {
        Do(GuideCommandOperateType.RefreshSoldierLine, Line);
        int Spawned(int frames) => mBattle.Play(frames).Of(e => e.CreateEntity?.EntityInfo.NpcInfo).Count;
        // The soldiers come on frames 1 and 41, so an interval of 2000 lasts 40 frames. The last
        // 45 frames outlast another interval and bring nobody, because Count is 2.
        Assert.Equal([1, 0, 1, 0], [Spawned(1), Spawned(39), Spawned(1), Spawned(45)]);

        Do(GuideCommandOperateType.RefreshNpc, Arena.Pet, 0, 1, Camp);
        Do(GuideCommandOperateType.SetSoldierAiEnable, 0);

        // The null is an npc without a monsterAi, which the halting command has to pass over.
        Assert.Equal(
            [false, false, null],
            GameWorld.Instance.EntityMgr.GetSoldiers().Select(npc => npc.Value.monsterAi?.enable)
        );
    }

    [Fact]
    public void A_scripted_line_on_a_path_without_points_is_logged_and_the_battle_goes_on()
    {
        // The battle is already running, so the points are taken from its live map, before the
        // command that needs them.
        var path = Assert.IsType<MapPath>(GameWorld.Instance.Map.GetMapPath(ArenaMap.WestLane));
        path.X.Clear();
        path.Y.Clear();
        using var log = new ErrorRecorder();

        Do(GuideCommandOperateType.RefreshSoldierLine, Line);

        Assert.Empty(mBattle.Play(100).Of(e => e.CreateEntity));
        // Single also shows that the error is logged once, not again on each of the 100 frames.
        Assert.Contains("GuideMapPath is null.id:1", Assert.Single(log.Errors));
    }

    [Fact]
    public void A_guide_point_closes_once_and_only_for_its_own_hero()
    {
        Do(GuideCommandOperateType.CreateGuidePosPoint, Camp, 100, Arena.Hero(0).Eid, 1);
        Do(GuideCommandOperateType.SetHeroPos, Arena.Hero(1).Eid, Camp);
        Assert.Equal([true], mBattle.Play(20).Of(e => e.SetGuidePointState).Select(state => state.Open));

        Do(GuideCommandOperateType.SetHeroPos, Arena.Hero(0).Eid, Camp);

        Assert.Equal([false], mBattle.Play(20).Of(e => e.SetGuidePointState).Select(state => state.Open));
    }

    [Fact]
    public void A_wall_cuts_the_mesh_before_the_next_frame()
    {
        var before = NavMesh.Active;

        Do(GuideCommandOperateType.GuideWallRefresh, 7, 1);

        // No frame has been played yet: the command itself must swap the mesh, while the event
        // waits for the next frame.
        Assert.NotSame(before, NavMesh.Active);
        Assert.Equal(new SetWallState { Id = 7, Open = true }, Assert.Single(mBattle.Play(1).Of(e => e.SetWallState)));
    }

    [Fact]
    public void Short_or_senseless_commands_do_no_harm()
    {
        foreach (var type in Enum.GetValues<GuideCommandOperateType>())
        {
            // The longest commands above pass four values, so 0 to 5 covers lists that are too
            // short, long enough and too long.
            for (var count = 0; count <= 5; count++)
            {
                Do(type, [.. Enumerable.Repeat(777, count)]);
            }
        }

        Assert.Empty(mBattle.Play(5).Of(e => e.CreateEntity));
    }

    private static void Do(GuideCommandOperateType type, params int[] values) =>
        GuideWorld.Instance.DoGuideCommand(new GuideCommand { OperateType = type, Params = { values } });
}
