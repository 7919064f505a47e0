/*
 * Plays offline battles in which the simulation and the client's mirror of it run in one process,
 * so that one can be checked against the other. Enter starts a battle and waits until the game is
 * in it, Leave asks to exit and waits for the main screen, and FightAndLeave puts ten seconds of
 * battle between them. The tests compare positions, outline colours and what is left behind
 * through the shared singletons, and also check how a battle ends when the simulation fails or the
 * game quits.
 */
using Kelm.Battle;
using Kelm.Data;
using Kelm.Playtest;
using RES;

namespace Kelm.Client.Tests;

public sealed class PracticeBattleTests : IDisposable
{
    private const double LongestBattleSeconds = 1200;
    private const int SoldiersInAWave = 3;

    private readonly GameDriver mGame = new(new() { IsOffline = true });
    private readonly BattleSystem mMirror = BattleSystem.Instance;

    public PracticeBattleTests() => mGame.WaitForScreen(EViewType.ViewLogin);

    [Fact]
    public void At_the_end_of_a_match_the_mirror_agrees_with_the_simulation()
    {
        Enter();
        mGame.WaitUntil(
            () => mMirror.SettlementDataSystem?.GetBattleStatistics() is not null,
            "the result",
            LongestBattleSeconds
        );

        // Health has to match exactly, while positions may differ by 0.01 because the simulation's
        // own number type is converted to float for the comparison.
        Assert.All(GameWorld.Instance.EntityMgr.GetHeros(), hero =>
        {
            var record = Assert.IsType<EntityInfo>(mMirror.GetEntityInfo(hero.Eid));
            Assert.Equal(hero.charData.Health, record.HeroInfo.CurHealth);
            Assert.Equal(hero.transform.Position.X.AsFloat, record.PosX, 0.01f);
            Assert.Equal(hero.transform.Position.Z.AsFloat, record.PosZ, 0.01f);
        });
        mGame.ExpectNoErrors();
    }

    [Fact]
    public void Seated_on_red_the_player_sees_each_soldier_outlined_in_its_side_colour()
    {
        // The side is chosen before Enter, since the battle takes its seats when it starts. Red
        // here makes the player Team2.
        mGame.Do(() => LocalBattleSimulator.Instance.IsRedSide = true);
        Enter();
        mGame.WaitUntil(
            () => Scene.FindAll<BakedMeshRenderer>().Count >= 2 * SoldiersInAWave,
            "both sides' soldiers",
            120
        );
        Assert.Equal(FactionType.Team2, mMirror.GetSelfFactionType());

        // Each visible renderer is paired with the soldier whose record lies nearest on the ground
        // plane, and that soldier's faction says which colour the outline should have.
        var outlines = (
            from renderer in Scene.FindAll<BakedMeshRenderer>()
            where renderer.Enabled && renderer.SceneObject.ActiveInHierarchy
            let soldier = mMirror
                .GetEntityInfos()
                .Where(entity => entity.NpcInfo is not null)
                .MinBy(entity =>
                    Vector2.Distance(
                        new(entity.PosX, entity.PosZ),
                        new(renderer.Transform.Position.X, renderer.Transform.Position.Z)
                    )
                )
            where soldier is not null
            select (IsOwn: soldier.NpcInfo.FactionType == (int)FactionType.Team2, Colour: OutlineOf(renderer))
        ).ToList();

        // Both sides must be present, because Assert.All also passes on an empty list and would
        // prove nothing for a side with no soldiers.
        Assert.Contains(outlines, outline => outline.IsOwn);
        Assert.Contains(outlines, outline => !outline.IsOwn);
        Assert.All(outlines, outline =>
            Assert.Equal(SideColour(outline.IsOwn ? OutlineType.Team : OutlineType.Enemy), outline.Colour)
        );
        mGame.ExpectNoErrors();
    }

    [Fact]
    public void Battles_left_while_loading_or_fighting_leave_nothing_behind()
    {
        // The first battle sets the baseline, so things kept once, such as shared caches, are
        // accepted. Anything that grows with the two further battles makes the strings differ.
        FightAndLeave();
        var afterFirst = Leftovers();

        Enter();
        Leave();
        FightAndLeave();

        Assert.Equal(afterFirst, Leftovers());
        Assert.False(FPLut.IsLoaded, "the simulation's lookup tables outlived its battles");
        mGame.ExpectNoErrors();
    }

    [Fact]
    public void A_failure_of_the_simulation_ends_the_battle_with_a_message()
    {
        Enter();
        // A first frame in the mirror shows that the battle thread is already running when it is
        // given the bad message.
        mGame.WaitUntil(() => mMirror.CurFrame > 0, "the first frame");

        // Any exception on the battle thread will do.
        FrameMsgQueue.Instance.AddMsg(null!);

        mGame.WaitForState(EGameState.Login);
        mGame.WaitForText(LanMgr.Instance.Format("battle_failed"));
        Assert.Null(mMirror.GetBattleData());
    }

    [Fact]
    public void A_game_that_quits_in_a_battle_packs_no_heap_on_its_way_out()
    {
        Enter();
        // The index identifies the latest full blocking collection, so an unchanged value after
        // Quit means that none has run since.
        var packed = GC.GetGCMemoryInfo(GCKind.FullBlocking).Index;

        mGame.Quit();

        Assert.Equal(packed, GC.GetGCMemoryInfo(GCKind.FullBlocking).Index);
    }

    public void Dispose() => mGame.Dispose();

    /// <summary>
    /// The colour is read from the renderer's own property block, where it can differ between
    /// soldiers that share a material.
    /// </summary>
    private static Vector4 OutlineOf(Renderer renderer)
    {
        var block = new PropertyBlock();
        renderer.GetPropertyBlock(block);
        return block.GetVector("_OutlineColor");
    }

    /// <summary>
    /// A missing table row throws instead of giving a default colour, which would make the
    /// comparison fail for a misleading reason.
    /// </summary>
    private static Vector4 SideColour(OutlineType side) =>
        Table.Instance.GetOutlineProp((int)side) is { } row
            ? new(row.OutlineR, row.OutlineG, row.OutlineB, row.OutlineA)
            : throw new InvalidOperationException($"no outline row for {side}");

    /// <summary>
    /// Loads are sorted by key so that two equal sets give equal text whatever order they are
    /// listed in.
    /// </summary>
    private static string Leftovers() =>
        $"{EventMgr.Instance.HandlerCount} handlers, {Scene.FindAll<Transform>(includeInactive: true).Count} scene objects, loads: {string.Join(' ', ResMgr.Instance.OutstandingLoads.OrderBy(load => load.Key))}";

    private void Enter()
    {
        // The local player is set up before the simulator enters the battle.
        mGame.Do(LocalPlayerSystem.Instance.Init);
        mGame.Do(LocalBattleSimulator.Instance.Enter);
        mGame.WaitForState(EGameState.Battle);
    }

    private void FightAndLeave()
    {
        Enter();
        // BattleTime is in milliseconds, so 10,000 is the ten seconds named, with 60 seconds
        // allowed for loading and play.
        mGame.WaitUntil(() => mMirror.BattleTime > 10_000, "ten seconds of battle", 60);
        Leave();
    }

    private void Leave()
    {
        mGame.Do(() => EventMgr.Instance.Dispatch(EEventType.SystemBattleExit));
        mGame.WaitForScreen(EViewType.ViewMainInterface);
        // One more second lets the clean-up that follows the screen change finish before Leftovers
        // counts.
        mGame.Wait(1);
    }
}
