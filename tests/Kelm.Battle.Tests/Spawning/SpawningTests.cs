/*
 * Checks how npcs, bosses, healing items and gathered monsters come into a battle, and what
 * happens when their map paths are empty. Each test edits the rows of an arena, starts a battle
 * from it, plays a set number of frames and compares the events those frames returned with the
 * state of the world. The edits come before Start, while heroes are moved or hurt only afterwards,
 * since they belong to the running world. Exact frame counts matter, as several tests look at the
 * frame just before a change and then at the change itself.
 */
namespace Kelm.Battle.Tests;

public sealed class SpawningTests
{
    private static GameWorld World => GameWorld.Instance;

    [Theory]
    [InlineData(0)]
    [InlineData(30)]
    public void An_npc_is_protected_until_its_birth_is_over(int animationFrames)
    {
        const int Animation = 900;
        var arena = new Arena();
        if (animationFrames > 0)
        {
            // The birth animation needs three things that agree: the flag on the npc, the id in
            // its model's list, and an animation row with that id and the expected name. With 0
            // frames none is added, and the npc has no animation to wait for.
            arena.Row<NpcProp>(row => row.Id == Arena.Boss).BornAnimation = true;
            arena
                .Row<ModelProp>(row => row.ModelId == arena.Row<NpcProp>(npc => npc.Id == Arena.Boss).Model)
                .Animations.Add(Animation);
            arena.Add(
                new ModelAnimationProp
                {
                    AnimationId = Animation,
                    Name = BattleConst.NpcBornAnimation,
                    TotalFrame = animationFrames,
                    SpeedRate = 100,
                }
            );
        }
        using var battle = arena.Start();
        // Born on the first tick, with no wait; the animation, at its own speed, then runs at the battle's frame rate.
        var bornAfter = 1 + animationFrames * BattleTimer.FrameRate / BattleTimer.AnimationFrameRate;
        var npc = World.EntityMgr.CreateCommonNpc(
            Arena.Boss,
            1,
            Arena.Hero(0).transform.Position,
            FPVector3.Forward,
            FP._1,
            FactionType.Team2,
            enableVisibleCtrl: false
        )!;
        (CharStateType, bool) Birth() =>
            (
                npc.charState.CharStateType,
                npc.charNormalStatusEffect.GetStatusEffect(BattleConst.BornBuffId, npc.handle) is not null
            );

        // Stops one frame short of the end of the birth. Without an animation bornAfter is 1, so
        // this plays 0 frames and the npc is checked just as it was created.
        battle.Play(bornAfter - 1);
        Assert.True(Birth().Item2);
        // The buff protects in both cases, but the Born state is entered only when there is an
        // animation to play.
        Assert.Equal(animationFrames > 0, Birth().Item1 == CharStateType.Born);
        battle.Play(1);
        Assert.Equal((CharStateType.Idle, false), Birth());
        Assert.True(npc.npcBorn.IsBorn);
    }

    [Fact]
    public void A_slain_boss_comes_back_as_a_ghost_of_the_killers_team()
    {
        var arena = new Arena();
        arena.Level(Arena.QuietLevel).BossRefreshGroupId = 1;
        using var battle = arena.Start();

        // The boss is announced on frame 500 exactly: 499 frames stay empty and the next one
        // carries the event.
        Assert.Empty(battle.Play(499).Of(e => e.BossRefresh));
        var eid = battle.Play(1).Of(e => e.BossRefresh)[0].BossEid;
        // The event gives only an id; the entity behind it is looked up two frames later.
        battle.Play(2);
        var boss = Assert.IsType<Entity>(World.EntityMgr.GetEntityForEditor(eid).Get<Entity>());
        // Taking away exactly its current health kills the boss, and the hero passed along counts
        // as the killer, whose team the ghost joins.
        boss.charData.ModifyHealth(-boss.charData.Health, Arena.Hero(0));
        var events = battle.Play(1000);

        Assert.Equal(eid, Assert.Single(events.Of(e => e.KillBossNtf)).BossEid);
        var ghost = Assert.Single(events.Of(e => e.CreateEntity?.EntityInfo.NpcInfo));
        Assert.Equal((Arena.Ghost, (int)FactionType.Team1), (ghost.NpcId, (int)ghost.FactionType));
        Assert.Empty(events.Of(e => e.BossRefresh));
    }

    [Fact]
    public void A_healing_item_waits_for_a_hurt_hero_and_then_grows_again()
    {
        using var battle = new Arena().Start();
        var hero = Arena.Hero(0);
        hero.transform.SetPosition(new(15, 0, 13));

        // The hero is unhurt during these 520 frames, so both items appear and neither is used up.
        var waiting = battle.Play(520);
        hero.charData.SetHealth(1);
        var taken = battle.Play(320);

        Assert.Equal(2, waiting.Of(e => e.BuffItemCreate).Count);
        Assert.Empty(waiting.Of(e => e.BuffItemDestory));
        // The same creator on both events shows that the item taken is the one that grew again,
        // not the other of the two.
        Assert.Equal(
            taken.Of(e => e.BuffItemDestory)[0].CreatorEid,
            Assert.Single(taken.Of(e => e.BuffItemCreate)).CreatorEid
        );
        Assert.True(hero.charData.Health > 1);
    }

    [Fact]
    public void Gathered_items_become_monsters_and_the_rest_vanish()
    {
        var arena = new Arena();
        arena.Level(Arena.QuietLevel).GatherEventGroupId = 1;
        using var battle = arena.Start();
        // Seats 0 and 1 go to the two spots at z 16. Seat 2 is sent to x 15 and seats 3 to 5 to x
        // 55, all at z 3, to keep them out of the gathering.
        for (var seat = 0; seat < 6; seat++)
        {
            Arena
                .Hero(seat)
                .transform.SetPosition(
                    seat switch
                    {
                        0 => new(9, 0, 16),
                        1 => new(21, 0, 16),
                        _ => new(seat < 3 ? 15 : 55, 0, 3),
                    }
                );
        }

        var events = battle.Play(1100);

        Assert.Equal(
            [GatherEventStage.GatherStart, GatherEventStage.MonsterStart, GatherEventStage.End],
            events.Of(e => e.GatherEventStageChange).Select(change => (GatherEventStage)change.GatherEventStage)
        );
        // One monster for each of the two heroes at z 16, told apart by the born index, 0 and 1.
        Assert.Equal(
            [(0, 0, 0), (0, 1, 0)],
            events
                .Of(e => e.GatherMonsterRefersh)
                .Select(e => (e.GatherBornFactionType, e.GatherBornIdx, e.NpcBornFaction))
        );
        Assert.Equal(2, events.Of(e => e.CreateEntity?.EntityInfo.NpcInfo).Count);
        Assert.Equal(
            4,
            events.Of(e => e.GatherDataStateChange).Count(e => e.GatherDataState == (int)GatherDataState.ItemNon)
        );
    }

    [Theory]
    [InlineData("ghost")]
    [InlineData("gather")]
    [InlineData("wave")]
    public void A_path_without_points_is_logged_and_the_battle_goes_on(string spawner)
    {
        var arena = new Arena();
        var level = arena.Level(Arena.QuietLevel);
        // Only the chosen arm runs, so one spawner is switched on per case; the discard drops the
        // value of the assignment.
        _ = spawner switch
        {
            "ghost" => level.BossRefreshGroupId = 1,
            "gather" => level.GatherEventGroupId = 1,
            _ => level.SoldierLineGroupId = 1,
        };
        foreach (var path in arena.Map.MapPathArray.MapPathItems)
        {
            path.X.Clear();
            path.Y.Clear();
        }
        using var battle = arena.Start();
        using var log = new ErrorRecorder();
        if (spawner == "gather")
        {
            Arena.Hero(0).transform.SetPosition(new(9, 0, 16));
        }

        // 500 frames reach the very frame on which the boss is announced, so the ghost case can
        // read its id from these events.
        var events = battle.Play(500);
        if (spawner == "ghost")
        {
            var boss = World.EntityMgr.GetEntityForEditor(events.Of(e => e.BossRefresh)[0].BossEid).Get<Entity>();
            boss?.charData.ModifyHealth(-boss.charData.Health, Arena.Hero(0));
        }
        events.AddRange(battle.Play(700));

        // Case is ignored so that one check fits the message of whichever spawner ran.
        Assert.Contains(log.Errors, line => line.Contains("mapPath", StringComparison.OrdinalIgnoreCase));
        // The boss is let through because the ghost case needs it alive first; a ghost, gathered
        // monster or soldier would fail here.
        Assert.DoesNotContain(events.Of(e => e.CreateEntity?.EntityInfo.NpcInfo), npc => npc.NpcId != Arena.Boss);
        // 500 and 700 frames: the battle played on to the end after the error.
        Assert.Equal(1200, battle.Frames);
    }
}
