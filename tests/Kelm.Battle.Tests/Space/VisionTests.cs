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
