namespace Kelm.Battle.Tests;

public sealed class VisionTests : IDisposable
{
    private const int FramesToSettle = 20;

    private static readonly FPVector3 sInGrass = new(3, 0, 13);
    private static readonly FPVector3 sBesideGrass = new(7, 0, 13);

    private readonly HeadlessBattle mBattle = new Arena().Start();

    private static GameWorld World => GameWorld.Instance;

    private static Entity Enemy => Arena.Hero(3);

    public void Dispose() => mBattle.Dispose();

    [Fact]
    public void Grass_hides_an_enemy_in_sight_from_all_who_are_not_in_it()
    {
        Assert.False(EnemyIsShownAfterMoving(Arena.Hero(0), sBesideGrass));
        Assert.True(EnemyIsShownAfterMoving(Enemy, new(7, 0, 16)));
        Assert.False(EnemyIsShownAfterMoving(Enemy, sInGrass));
        Assert.True(EnemyIsShownAfterMoving(Arena.Hero(0), new(2, 0, 15)));
    }

    [Fact]
    public void Views_lent_by_statuses_take_their_sight_of_grass_with_them()
    {
        Arena.Hero(0).transform.SetPosition(sBesideGrass);
        var lent = new OuterHeroViewParam
        {
            Type = EOuterHeroViewAreaType.SkillExpose,
            Radius = 500,
            ExposeGrass = true,
            EnemyFaction = FactionType.Team2,
        };
        for (var i = 0; i < 2; i++)
        {
            World.TeamViewMgr.AddFactionViewByEid(
                1,
                Assert.IsType<Entity>(World.EntityMgr.AddOuterHeroViewByTeam(lent, sInGrass)).outerHeroView
            );
        }

        World.TeamViewMgr.RemoveFactionViewByEid(1);
        Assert.True(EnemyIsShownAfterMoving(Enemy, sInGrass));
        World.TeamViewMgr.RemoveFactionViewByEid(1);
        Assert.False(EnemyIsShownAfterMoving(Enemy, sInGrass));
    }

    [Fact]
    public void A_teams_view_takes_in_what_it_is_told_at_the_next_frame_whether_its_sights_searched_or_not()
    {
        // Far from every blue sight: only what the team is told puts the enemy in its view.
        Assert.False(EnemyIsInBlueViewAfterMoving(new(60, 0, 35)));
        for (var round = 0; round < 2; round++)
        {
            // The blue sights search on every second frame: the second round begins on the other kind of frame.
            mBattle.Play(round);
            World.TeamViewMgr.SendExposedHero(FactionType.Team1, Enemy.handle, add: true);
            mBattle.Play(1);
            Assert.True(EnemyIsInBlueView);
            World.TeamViewMgr.SendExposedHero(FactionType.Team1, Enemy.handle, add: false);
            mBattle.Play(1);
            Assert.False(EnemyIsInBlueView);
        }

        // An enemy in sight that another rule takes out of the view is back at the next frame.
        Assert.True(EnemyIsInBlueViewAfterMoving(sBesideGrass));
        for (var round = 0; round < 2; round++)
        {
            World.TeamViewMgr.RemoveInViewArea(FactionType.Team1, Enemy.handle);
            Assert.False(EnemyIsInBlueView);
            mBattle.Play(1);
            Assert.True(EnemyIsInBlueView);
        }
    }

    [Fact]
    public void A_hero_revived_within_its_sights_delay_takes_what_it_saw_out_of_its_teams_view()
    {
        var seer = Arena.Hero(0);
        for (var round = 0; round < 2; round++)
        {
            // Far from the other blue sights, the seer alone sees the enemy.
            seer.transform.SetPosition(new(58, 0, 35));
            Assert.True(EnemyIsInBlueViewAfterMoving(new(60, 0, 35)));

            // The second round revives on the other kind of frame: on one of them the sights do not search.
            mBattle.Play(round);
            seer.charData.ModifyHealth(-seer.charData.Health, null);
            seer.heroRevive.Revive();
            seer.transform.SetPosition(new(12, 0, 8));
            mBattle.Play(1);
            Assert.False(EnemyIsInBlueView);
        }
    }

    [Fact]
    public void A_sight_searches_where_its_entity_stands_and_hands_its_team_each_change_of_what_it_finds()
    {
        // The spot is far from every blue sight until the seer comes beside it; the other enemy stands far off.
        var (seer, other) = (Arena.Hero(0), Arena.Hero(4));
        var (spot, farOff) = (new FPVector3(60, 0, 35), other.transform.Position);
        Assert.False(EnemyIsInBlueViewAfterMoving(spot));
        seer.transform.SetPosition(new(58, 0, 35));
        Assert.True(EnemyIsInBlueViewAfterMoving(spot));
        Assert.False(IsInBlueView(other));

        // The seer's next search finds as many enemies as its last, but another one: both of the team's answers change.
        for (var round = 0; round < 2; round++)
        {
            var (arriving, leaving) = round == 0 ? (other, Enemy) : (Enemy, other);
            arriving.transform.SetPosition(spot);
            leaving.transform.SetPosition(farOff);
            mBattle.Play(FramesToSettle);
            Assert.True(IsInBlueView(arriving));
            Assert.False(IsInBlueView(leaving));
            Assert.True(World.TeamViewMgr.CheckVisibleInTeamView(FactionType.Team1, arriving.handle));
            Assert.False(World.TeamViewMgr.CheckVisibleInTeamView(FactionType.Team1, leaving.handle));
        }
    }

    private static bool EnemyIsInBlueView => IsInBlueView(Enemy);

    private static bool IsInBlueView(Entity hero) => World.TeamViewMgr.CheckInTeamView(FactionType.Team1, hero.handle);

    private bool EnemyIsInBlueViewAfterMoving(FPVector3 position)
    {
        EnemyIsShownAfterMoving(Enemy, position);
        return EnemyIsInBlueView;
    }

    private bool EnemyIsShownAfterMoving(Entity hero, FPVector3 position)
    {
        foreach (var each in World.EntityMgr.GetHeros())
        {
            each.heroAutoAttack.autoAttackEnable = false;
        }

        hero.transform.SetPosition(position);
        mBattle.Play(FramesToSettle);
        return World.TeamViewMgr.CheckVisibleInTeamView(FactionType.Team1, Enemy.handle);
    }
}
