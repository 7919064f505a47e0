/*
 * Checks how a battle is started, stepped and ended: frame numbers, state hashes, refused starts,
 * failures on the battle thread, and the lifetime of entities. Most tests step the battle
 * themselves with Play and read the events of those frames. The two that use ThreadedBattle let
 * the logic run on its own thread, so they watch for its results from outside. Battle state is
 * reached through shared instances, which is why each battle is disposed before the next one
 * starts.
 */
namespace Kelm.Battle.Tests;

public sealed class BattleDriverTests
{
    [Fact]
    public void The_start_delay_swallows_frames_and_shifts_the_battles_frame_numbers()
    {
        var data = Arena.QuietMatch();
        data.BattleStartDelayFrame = 3;
        using var battle = new Arena().Start(data);
        Assert.Equal((int)BGBody.BgBodyOneofCase.StartBattle, battle.Events[^1].Head.Cmd);

        // The three delayed frames send no events at all. The fourth is the first of the battle,
        // so its hash carries 4, counted with the delay, while its notice carries 1.
        Assert.Empty(battle.Play(3));
        var first = battle.Play(1);

        Assert.NotNull(first[0].BattleTickStart);
        Assert.Equal(4, first[^2].FrameHash.Frame);
        Assert.Equal(1, first[^1].FrameNtf.Frame);
    }

    [Fact]
    public void The_frame_hash_follows_a_heros_health()
    {
        using var battle = new Arena().Start();
        var before = battle.Play(2).Of(e => e.FrameHash);
        Arena.Hero(4).charData.ModifyHealth(-1, null);

        // Two frames without a change hash alike, so the frame number is not part of the hash.
        // Without this the inequality below would prove nothing.
        Assert.Equal(before[0].Hash, before[1].Hash);
        Assert.NotEqual(before[1].Hash, battle.Play(1).Of(e => e.FrameHash)[0].Hash);
    }

    [Fact]
    public void The_frame_hash_follows_a_heros_base_attributes_and_their_growth()
    {
        using var battle = new Arena().Start();
        var property = Arena.Hero(4).charProperty;
        var attack = property.GetBaseProperty(AttrType.Attack);
        var before = battle.Play(2).Of(e => e.FrameHash);

        // Raises the growth alone and then the base alone, each by 1, so that a hash that leaves
        // out either field is noticed.
        property.SetBaseProperty(AttrType.Attack, attack.BaseAttr, attack.GrowAttr + 1);
        var grown = battle.Play(1).Of(e => e.FrameHash)[0].Hash;
        property.SetBaseProperty(AttrType.Attack, attack.BaseAttr + 1, attack.GrowAttr);
        var raised = battle.Play(1).Of(e => e.FrameHash)[0].Hash;
        property.SetBaseProperty(AttrType.Attack, attack.BaseAttr, attack.GrowAttr);

        Assert.Equal(before[0].Hash, before[1].Hash);
        Assert.Distinct([before[1].Hash, grown, raised]);
        // With both values restored the hash returns to the earlier one, so it depends on the
        // present state and not on the changes that led there.
        Assert.Equal(before[1].Hash, battle.Play(1).Of(e => e.FrameHash)[0].Hash);
    }

    /// <summary>
    /// The first two rows vary the frame rate, and the others keep 20 and name a file that is
    /// missing. Each has to fail during Start and not later in the battle.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(-20, "")]
    [InlineData(20, "/res/data/map_info/arena.bytes")]
    [InlineData(20, "/res/data/map_info/arena_nav.bytes")]
    [InlineData(20, "/res/data/excel_data/skill_effect_prop_formula.bytes")]
    public void A_battle_that_would_differ_from_the_other_clients_is_refused(int frameRate, string missingFile)
    {
        var data = Arena.QuietMatch();
        data.FramesPerSecond = frameRate;

        Assert.Throws<BattlePreparationException>(() => new Arena { MissingFiles = { missingFile } }.Start(data));

        // A refused start must not leave entities or counters behind: the next battle's first hero
        // gets Eid 1 again.
        using var next = new Arena().Start();
        Assert.Equal(1, Arena.Hero(0).Eid);
    }

    [Fact]
    public void A_frame_that_throws_stops_the_logic_and_is_reported_to_the_main_thread()
    {
        new Arena().Load();
        using var log = new ErrorRecorder();
        using var battle = new ThreadedBattle(Arena.QuietMatch());
        Battle.Instance.StartBattle();
        var fault = new InvalidOperationException("broken component");
        Arena.Hero(0).RegisterTick(() => throw fault);

        // Both frames are queued together, so the thread has work left after the one that throws.
        // ServerFrame staying at 1 shows that the second was not run.
        FrameMsgQueue.Instance.AddMsgs([new() { Frame = 1 }, new() { Frame = 2 }]);

        // The failure is set on the battle thread, so the test waits for it with a time limit.
        Assert.True(Poll.Until(() => Battle.Instance.Failure == fault, ThreadedBattle.Patience));
        Battle.Instance.StopBattle();
        Assert.Equal(1, BattleTimer.ServerFrame);
        Assert.Contains(log.Errors, line => line.Contains(fault.Message));
    }

    [Fact]
    public void Leaving_during_loading_ends_the_battle_thread()
    {
        new Arena().Load();
        Thread? exited = null;
        // The log callback runs on the thread that writes the line, so CurrentThread is the battle
        // thread itself. Other lines leave the earlier result as it is.
        void Hear(string line) => exited = line.Contains("battle thread exit") ? Thread.CurrentThread : exited;
        SLogger.InfoFunc += Hear;

        new ThreadedBattle(Arena.Match()).Dispose();

        SLogger.InfoFunc -= Hear;
        // If the line was never heard, exited is null and counts as alive, so the test fails
        // instead of passing unnoticed. Otherwise the thread has to be finished by the time
        // Dispose returns.
        Assert.False(exited?.IsAlive ?? true);
    }

    [Fact]
    public void A_dead_npc_stays_three_seconds_and_its_handle_then_names_nothing()
    {
        using var battle = new Arena().Start();
        var npc = SpawnTower();
        var handle = npc.handle;
        battle.Play(1);
        npc.charData.ModifyHealth(-npc.charData.Health, null);

        // Three seconds are 60 frames at 20 a second. After 59 the handle still finds the body,
        // and the removal falls within the next two.
        battle.Play(59);
        Assert.NotNull(handle.Get<Entity>());
        Assert.Contains(battle.Play(2).Of(e => e.DestoryEntity), gone => gone.Eid == handle.inner_id);
        // A new entity may take the place that the dead one left. The old handle must not lead to
        // it.
        SpawnTower();
        Assert.Null(handle.Get<Entity>());
    }

    [Fact]
    public void A_full_container_refuses_new_entities_and_the_battle_goes_on()
    {
        var data = Arena.Match();
        using var battle = new Arena().Start(data);
        using var log = new ErrorRecorder();
        // Creates crystals until a default handle comes back, which is the sign of refusal. The
        // loop body is empty because the condition does the work.
        while (
            !GameWorld
                .Instance.EntityMgr.CreateCrystal(CrystalType.Small1, default, new FPVector3(35, 0, 39))
                .IsDefault()
        ) { }

        Assert.Equal(1200, battle.Play(1200).Of(e => e.FrameNtf).Count);
        Assert.Contains("The world is full: no Crystal is created", log.Errors.First());
    }

    private static Entity SpawnTower()
    {
        // Placed and set up the same way on each call, so a second tower differs from the first
        // only in when it was made. The creation can return null, and the assertion makes that
        // fail here instead of in the caller.
        var npc = GameWorld.Instance.EntityMgr.CreateCommonNpc(
            Arena.Tower,
            1,
            new FPVector3(5, 0, 35),
            FPVector3.Forward,
            1,
            FactionType.Monster,
            enableVisibleCtrl: false
        );
        Assert.NotNull(npc);
        return npc;
    }
}
