/*
 * Checks which heroes and grass a target search returns, and in what order, in a battle just
 * started. The condition tests go through Search, which asks TargetSearcher on behalf of hero 0
 * and collects the targets; the grid tests move heroes and query circles of ground. No test steps
 * a frame, so results rest on the start positions and on what the test sets directly.
 */
namespace Kelm.Battle.Tests;

public sealed class TargetSearchTests : IDisposable
{
    private readonly HeadlessBattle mBattle = new Arena().Start();

    public void Dispose() => mBattle.Dispose();

    /// <summary>
    /// Seat 0 searches, with seats 1 and 2 on its side and 3 to 5 against it. A count of 2 keeps
    /// the first two hostile seats, while a count of 0 sets no limit, as the last case shows.
    /// </summary>
    [Theory]
    [InlineData(SearchCondition.None, FactionResult.Hostile, 2, new[] { 3, 4 })]
    [InlineData(SearchCondition.Nearest, FactionResult.None, 0, new[] { 1 })]
    [InlineData(SearchCondition.Fartest, FactionResult.None, 0, new[] { 5 })]
    [InlineData(SearchCondition.MinHealth, FactionResult.None, 0, new[] { 4 })]
    [InlineData(SearchCondition.MaxHealthPercent, FactionResult.Hostile, 0, new[] { 3 })]
    [InlineData(SearchCondition.HealthNotFull, FactionResult.None, 0, new[] { 4 })]
    [InlineData(SearchCondition.CreateLatest, FactionResult.Friendly, 0, new[] { 2 })]
    [InlineData(SearchCondition.ExcludeSelfHero, FactionResult.None, 0, new[] { 1, 2, 3, 4, 5 })]
    public void Conditions_faction_and_count_narrow_the_candidates(
        SearchCondition condition,
        FactionResult faction,
        int count,
        int[] seats
    )
    {
        // One point of health makes seat 4 the answer both for the lowest health and for health
        // that is not full.
        Arena.Hero(4).charData.SetHealth(1);

        var found = Search(condition, new() { FactionResult = faction, TargetCount = count });

        Assert.Equal(seats.Select(seat => Arena.Hero(seat).handle), found.Select(target => target.handle));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_random_pick_draws_unless_it_is_for_an_aiming_query(bool isQuery)
    {
        var before = FPMathUtils.Random.StateDigest;

        TargetSearcher.IsQuery = isQuery;
        var found = Search(SearchCondition.RandomTarget, null);
        // The flag is static, so it is reset before the checks, where a failure would leave it set
        // for later tests.
        TargetSearcher.IsQuery = false;

        Assert.Single(found);
        Assert.Equal(isQuery, before == FPMathUtils.Random.StateDigest);
    }

    [Fact]
    public void The_grid_finds_a_hero_once_and_only_where_it_now_is()
    {
        var hero = Arena.Hero(0);
        var old = hero.transform.Position.XZ;

        // The grid must follow SetPosition at once, as no frame runs before the queries. Their
        // radius of 300 is in hundredths, so 3 units.
        hero.transform.SetPosition(new(26, 0, 34));

        Assert.Equal([hero], TargetSearcher.SearchGridEntity(ShapeUtil.CreateShapeGroupOnlyCircle(300, new(26, 34))));
        Assert.DoesNotContain(hero, TargetSearcher.SearchGridEntity(ShapeUtil.CreateShapeGroupOnlyCircle(300, old)));
    }

    [Theory]
    [InlineData(GridNodes.Bodies)]
    [InlineData(GridNodes.Grass)]
    public void A_query_for_one_kind_keeps_the_whole_querys_order(GridNodes kinds)
    {
        Arena.Hero(1).transform.SetPosition(new(3, 0, 13));
        Arena.Hero(4).transform.SetPosition(new(5, 0, 12));
        var shape = ShapeUtil.CreateShapeGroupOnlyCircle(2000, new(4, 13));

        var all = TargetSearcher.SearchGridEntity(shape).ToList();
        var found = TargetSearcher.SearchGridEntity(shape, kinds).ToList();

        // Without both kinds in the circle the comparison below would prove nothing.
        Assert.Contains(all, entity => entity.entityType.Type == GameEntityType.Grass);
        Assert.Contains(all, entity => entity.entityType.Type == GameEntityType.Hero);
        // Keeps grass when grass is asked for, and everything else when bodies are.
        var wanted = all.FindAll(entity =>
            entity.entityType.Type == GameEntityType.Grass == (kinds == GridNodes.Grass)
        );
        Assert.Equal(wanted, found);
    }

    private static List<TargetParam> Search(SearchCondition condition, SearchTargetInfo? info)
    {
        List<TargetParam> found = [];
        SearchTargetTypeInfo[] filters = [new() { EntityType = GameEntityType.Hero, SearchCondition = condition }];
        TargetSearcher.CommonSearchTarget(
            GameWorld.Instance.EntityMgr.GetHeros(),
            null,
            filters,
            info,
            Arena.Hero(0),
            false,
            false,
            false,
            false,
            false,
            default,
            default,
            found
        );
        return found;
    }
}
