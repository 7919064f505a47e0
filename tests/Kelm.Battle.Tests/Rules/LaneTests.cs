/*
 * Plays waves of soldiers and trains in a headless battle and checks them by the events told and
 * by the state of the global GameWorld. Each test changes the arena's rows first, since Start
 * builds the battle from them, and then counts frames of 50 ms. WithOneWave gives three of the
 * tests a level with a single wave.
 */
namespace Kelm.Battle.Tests;

public sealed class LaneTests
{
    [Fact]
    public void An_unopposed_wave_walks_its_lanes_presses_the_team_and_is_spent_on_the_base()
    {
        // The heroes are moved to x = 15 and x = 55 at z = 39, by team, so that the wave meets no
        // one on its way.
        using var battle = WithOneWave().Start();
        var blue = GameWorld.Instance.TeamMgr.GetTeams()[0];
        var calm = blue.GetCurTeamPressure();
        GameWorld
            .Instance.EntityMgr.GetHeros()
            .ForEach(hero => hero.transform.SetPosition(new FPVector3(hero.hero.TeamIndex * 40 + 15, 0, 39)));

        // The wave is due at 2 s and waits 0.5 s; it sends two soldiers to each half, twice.
        Assert.Empty(battle.Play(50).Of(e => e.CreateEntity?.EntityInfo.NpcInfo));
        // 2.5 s are 50 frames of 50 ms, so the first four soldiers appear in frame 51.
        Assert.Equal(4, battle.Play(1).Of(e => e.CreateEntity?.EntityInfo.NpcInfo).Count);
        Assert.Equal(calm + 20, blue.GetCurTeamPressure());

        // Two sendings of four soldiers make eight, four against each base, and each costs the
        // base one point.
        Assert.Equal(8, battle.Play(500).Of(e => e.AttackTeamBase).Count);
        Assert.Equal(Arena.BaseHealth - 4, blue.GetTeamBase()?.teamBase.Health);
        Assert.Equal(calm, blue.GetCurTeamPressure());
    }

    [Fact]
    public void A_wave_whose_refresh_point_is_missing_says_so_once_and_spawns_nothing()
    {
        var arena = WithOneWave();
        arena.Rows.RemoveAll(row => row is SoldierLineRefreshPointProp);
        using var battle = arena.Start();
        // Opened after Start, so it counts only what the 200 frames log; a message repeated in
        // each frame would break Assert.Single.
        using var log = new ErrorRecorder();

        Assert.Empty(battle.Play(200).Of(e => e.UpdateSoldierLineRefreshPointNtf));
        Assert.Contains("refreshPointProps is empty.id:1", Assert.Single(log.Errors));
    }

    [Fact]
    public void Kills_raise_a_sides_soldier_buff_layer_by_layer_until_it_runs_out()
    {
        using var battle = WithOneWave().Start();
        var buffs = GameWorld.Instance.SoldierLineBuffMgr;
        // The first layer is given before the wave is born, so the soldiers of Team1 must carry
        // its status from birth and the others must not.
        buffs.AddKillBuffLayer(FactionType.Team1, Arena.Hero(0));

        var born = battle.Play(51).Of(e => e.CreateEntity?.EntityInfo.NpcInfo);
        Assert.All(born, npc =>
            Assert.Equal(
                npc.FactionType == (int)FactionType.Team1,
                npc.StatusEffectInfos.Any(effect => effect.DataId == Arena.MarkStatus)
            )
        );

        // The second layer must also reach soldiers already on the field: both of Team1 swap the
        // first layer's status for the next one's.
        buffs.AddKillBuffLayer(FactionType.Team1, Arena.Hero(0));
        var raised = battle.Play(1);
        Assert.Equal(
            [Arena.MarkStatus, Arena.MarkStatus],
            raised.Of(e => e.RemoveCharStatusEffect).Select(effect => effect.DataId)
        );
        Assert.Equal(
            [Arena.HasteStatus, Arena.HasteStatus],
            raised.Of(e => e.AddCharStatusEffect).Select(effect => effect.DataId)
        );

        // With the frame above this makes 60 frames, or 3 s, since the last layer.
        battle.Play(59);
        Assert.False(buffs.IsHaveSoldierLineBuff(FactionType.Team1, out _));
    }

    [Fact]
    public void A_train_that_arrives_is_no_longer_hunted_and_another_follows()
    {
        var arena = new Arena();
        arena.Level(Arena.QuietLevel).TrainRefreshGroupId = 1;
        // Leaves the trains of one side only, so that Assert.Single can tell one arrival from the
        // next.
        arena.Rows.RemoveAll(row => row is TrainRefreshProp { BornFactionType: FactionType.Team2 });
        arena.Row<TrainRefreshProp>(_ => true).DelayTime = 0;
        using var battle = arena.Start();

        var train = Assert.Single(battle.Play(20).Of(e => e.BossRefresh)).BossEid;
        Assert.True(GameWorld.Instance.AIGameWorld.BossExist(FactionType.Team1));
        Assert.Contains(battle.Play(320).Of(e => e.DestoryEntity), gone => gone.Eid == train);
        // The hunt must end together with the entity, or the AI would go on chasing a train that
        // is gone.
        Assert.False(GameWorld.Instance.AIGameWorld.BossExist(FactionType.Team1));
        Assert.Single(battle.Play(420).Of(e => e.BossRefresh));
    }

    private static Arena WithOneWave()
    {
        var arena = new Arena();
        arena.Level(Arena.QuietLevel).SoldierLineGroupId = 1;
        arena.Rows.RemoveAll(row => row is SoldierLineProp { Id: > 1 } or SoldierLineMonsterProp { Id: > 1 });
        return arena;
    }
}
