/*
 * Asks the grid the same question in two ways and demands equal sequences, so a wrong order fails
 * as much as a missing entity. The plain call takes a shape group; the yardstick takes its cell
 * coordinates with byStamps set. Two tests sweep circles over the map and past its edges, with the
 * heroes placed by Arrange. The other two ask twice, change something and ask again, to catch a
 * result that was kept too long.
 */
namespace Kelm.Battle.Tests;

/// <summary>
/// The grid's query passes over empty cells, tells a node's repeats from its entry alone and keeps its result until a
/// node's cells change; every query over the arena must report what the walk that reads every cell and looks up every
/// node's stamp reports, in the same order.
/// </summary>
public sealed class GridQueryTests : IDisposable
{
    /// <summary>
    /// Kept beside the battle because tests look up a hit box among its rows to put a released hero
    /// back.
    /// </summary>
    private readonly Arena mArena = new();
    private readonly HeadlessBattle mBattle;

    public GridQueryTests() => mBattle = mArena.Start();

    public void Dispose() => mBattle.Dispose();

    public static TheoryData<string> Arrangements() =>
        ["as they start", "over several cells", "on cells' edges", "past the last column", "moved, removed and added"];

    [Theory]
    [MemberData(nameof(Arrangements))]
    public void A_query_reports_what_the_walk_over_every_stamp_reports(string arrangement)
    {
        Arrange(arrangement);
        var grid = GameWorld.Instance.Map.GridScene;
        var (reports, repeats) = (0, 0);

        foreach (var kinds in new[] { GridNodes.All, GridNodes.Bodies, GridNodes.Grass })
        {
            // Radii are in hundredths of a unit, so these run from less than one cell to a large
            // part of the map. With 77 by 47 centres, five radii and three kinds, each arrangement
            // is asked 54,285 times.
            foreach (var radius in new[] { 40, 100, 300, 1100, 4000 })
            {
                for (var x = -2; x <= 74; x++)
                {
                    for (var z = -2; z <= 44; z++)
                    {
                        var group = ShapeUtil.CreateShapeGroupOnlyCircle(radius, new(x, z));
                        var coord = ShapeUtil.GetGridCoord(group);
                        // ToList takes a snapshot, so the next query cannot change what is
                        // compared.
                        var found = grid.GetAllGridsEntity(group, kinds).ToList();
                        var walked = grid.GetAllGridsEntity(coord, kinds, byStamps: true).ToList();

                        Assert.True(walked.SequenceEqual(found), $"{arrangement}: {kinds} at ({x}, {z}) r {radius}");
                        reports += found.Count;
                        // Counts the surplus reports: three entities found of which two are
                        // distinct add 1. An entity that covers several cells must still be
                        // reported once.
                        repeats += found.Count - found.Distinct().Count();
                    }
                }
            }
        }

        // If nothing at all were found, every comparison above would hold between empty lists.
        Assert.True(reports > 0);
        Assert.Equal(0, repeats);
    }

    [Theory]
    [MemberData(nameof(Arrangements))]
    public void A_sight_s_query_reports_the_bodies_of_the_whole_query_that_its_side_may_spot(string arrangement)
    {
        Arrange(arrangement);
        var grid = GameWorld.Instance.Map.GridScene;
        var spotted = 0;

        foreach (var side in new[] { FactionType.Team1, FactionType.Team2, FactionType.Monster, FactionType.Max })
        {
            foreach (var radius in new[] { 100, 1100, 4000 })
            {
                for (var x = -2; x <= 74; x += 3)
                {
                    for (var z = -2; z <= 44; z += 3)
                    {
                        var group = ShapeUtil.CreateShapeGroupOnlyCircle(radius, new(x, z));
                        var coord = ShapeUtil.GetGridCoord(group);
                        // The filter keeps the order of the whole query, so the narrower query
                        // must report its bodies in that order too.
                        var bodies = grid.GetAllGridsEntity(group, GridNodes.Bodies)
                            .Where(body => TargetSearcher.MaySpot(body, side))
                            .ToList();
                        var found = grid.GetSpottable(group, side).ToList();
                        var walked = grid.GetSpottable(coord, side, byStamps: true).ToList();

                        Assert.True(bodies.SequenceEqual(found), $"{arrangement}: {side} at ({x}, {z}) r {radius}");
                        Assert.True(walked.SequenceEqual(found), $"{arrangement}: {side} walked at ({x}, {z})");
                        spotted += found.Count;
                    }
                }
            }
        }

        Assert.True(spotted > 0);
    }

    [Fact]
    public void A_sight_asked_again_sees_a_side_told_after_its_bodies_came_into_the_cells()
    {
        var grid = GameWorld.Instance.Map.GridScene;
        var heroes = GameWorld.Instance.EntityMgr.GetHeros();
        var first = heroes.First(hero => hero.entityFaction.Faction == FactionType.Team1);
        var second = heroes.First(hero => hero.entityFaction.Faction == FactionType.Team2);
        // Places go to heroes by position in the list, so the two that matter come first. They
        // stand within 4 units of the sight's centre, the others at least 39 away.
        Place(
            [first, second, .. heroes.Except([first, second])],
            (20, 30, 1),
            (22, 30, 1),
            (60, 5, 1),
            (60, 15, 1),
            (70, 5, 1),
            (70, 15, 1)
        );
        var sight = ShapeUtil.CreateShapeGroupOnlyCircle(400, new(21, 30));

        // The first answer is dropped; asking again lets the second come from a kept result, which
        // is what the change of sides must undo.
        grid.GetSpottable(sight, FactionType.Team2);
        var before = grid.GetSpottable(sight, FactionType.Team2).ToList();
        // Neither hero moves, so no cell changes hands. The sides alone swap, and the one that
        // Team2 may spot turns from first to second.
        first.entityFaction.Init(FactionType.Team2);
        second.entityFaction.Init(FactionType.Team1);
        var after = grid.GetSpottable(sight, FactionType.Team2).ToList();

        Assert.Equal([first], before);
        Assert.Equal([second], after);
    }

    [Fact]
    public void A_query_asked_again_sees_each_node_that_entered_left_or_crossed_its_cells()
    {
        var grid = GameWorld.Instance.Map.GridScene;
        var heroes = GameWorld.Instance.EntityMgr.GetHeros();
        var hitBox = mArena.Rows.OfType<ShapeProp>().First().ShapeId;

        // Columns 8 to 12 and rows 13 to 17. Each step but the last changes what the rectangle holds, or its order.
        var sight = ShapeUtil.CreateShapeGroupOnlyCircle(400, new(20, 30));
        // Cells are 2 units wide: a circle of radius 4 round (20, 30) spans 16 to 24 and 26 to 34,
        // which gives the columns and rows above. The steps build on each other, so their order
        // matters: hero 2 must be in the last column before it is taken out and put back.
        var steps = new (string Change, Action Make)[]
        {
            ("from far into the rectangle", () => heroes[0].transform.SetPosition(new(21, 0, 31))),
            ("into its last column alone", () => heroes[2].transform.SetPosition(new(25, 0, 28))),
            ("across cells inside it", () => heroes[1].transform.SetPosition(new(23, 0, 27))),
            ("into its top row alone", () => heroes[5].transform.SetPosition(new(19, 0, 35))),
            ("out of it, far away", () => heroes[0].transform.SetPosition(new(60, 0, 30))),
            ("out across its first column", () => heroes[1].transform.SetPosition(new(12, 0, 33))),
            ("grown into its first column", () =>
            {
                // At its starting size this hero stays left of column 8. At scale 6 it reaches
                // into the rectangle although its centre remains outside.
                heroes[3].transform.SetScale(6);
                heroes[3].transform.SetPosition(new(14, 0, 31));
            }),
            ("taken out", () => heroes[2].entityCollision.Release()),
            ("put back", () => heroes[2].entityCollision.Init(hitBox)),
            ("moved beyond its columns only", () => heroes[4].transform.SetPosition(new(60, 0, 20))),
        };

        foreach (var kinds in new[] { GridNodes.All, GridNodes.Bodies })
        {
            // Puts every hero back, and the grown one to scale 1, so that the second pass meets
            // the same steps from the same start.
            Place(heroes, (60, 30, 1), (20, 30, 1), (40, 10, 1), (14, 30, 1), (70, 5, 1), (10, 40, 1));
            foreach (var (change, make) in steps)
            {
                // Asked twice before the change, so that a kept result exists for the step to
                // overturn.
                grid.GetAllGridsEntity(sight, kinds);
                var before = grid.GetAllGridsEntity(sight, kinds).ToList();
                make();
                var found = grid.GetAllGridsEntity(sight, kinds).ToList();
                var walked = grid.GetAllGridsEntity(ShapeUtil.GetGridCoord(sight), kinds, byStamps: true).ToList();

                Assert.True(
                    walked.SequenceEqual(found),
                    $"{kinds}, {change}: {found.Count} found, {walked.Count} walked"
                );

                // Otherwise the step could not tell a result kept too long from a new one.
                var heroesFound = string.Join(", ", found.Select(entity => heroes.IndexOf(entity)));
                // Only the last step, made wholly outside the rectangle, may leave the result as
                // it was. Any other step that changed nothing would prove nothing.
                Assert.True(before.SequenceEqual(found) == (change == steps[^1].Change), $"{change}: {heroesFound}");
            }
        }
    }

    private void Arrange(string arrangement)
    {
        var heroes = GameWorld.Instance.EntityMgr.GetHeros();
        // The first arrangement has no case here, so the heroes stay where the battle put them.
        switch (arrangement)
        {
            case "over several cells":
                Place(heroes, (9, 9, 4), (11, 9, 3), (30, 20, 6), (31, 21, 2), (50, 30, 5), (8, 30, 3));
                break;
            case "on cells' edges":
                // Even coordinates fall on the border between two cells, while 11 is the middle of
                // one.
                Place(heroes, (10, 10, 1), (12, 10, 1), (11, 11, 1), (0, 0, 1), (2, 2, 2), (40, 38, 1));
                break;
            case "past the last column":
                Place(heroes, (70, 10, 4), (69, 11, 6), (68, 30, 3), (1, 12, 2), (72, 0, 1), (66, 39, 5));
                break;
            case "moved, removed and added":
                // Leaving and coming back can change the order of nodes within a cell, so these
                // changes mix moves, a release, a release put back at once and a growth among
                // heroes that share cells.
                Place(heroes, (20, 20, 3), (21, 20, 3), (22, 21, 3), (20, 22, 1), (70, 20, 4), (5, 5, 1));
                var hitBox = mArena.Rows.OfType<ShapeProp>().First().ShapeId;
                heroes[0].transform.SetPosition(new(26, 0, 24));
                heroes[2].entityCollision.Release();
                heroes[4].entityCollision.Release();
                heroes[4].entityCollision.Init(hitBox);
                heroes[0].transform.SetPosition(new(24, 0, 20));
                heroes[2].transform.SetPosition(new(20, 0, 21));
                heroes[1].transform.SetScale(6);
                heroes[1].transform.SetPosition(new(22, 0, 19));
                break;
        }
    }

    private static void Place(List<Entity> heroes, params (int X, int Z, int Scale)[] places)
    {
        // Zip stops at the shorter list, so heroes beyond the places given stay where they are.
        foreach (var (hero, (x, z, scale)) in heroes.Zip(places))
        {
            // The scale is set first, so that the move is made at the new size.
            hero.transform.SetScale(scale);
            hero.transform.SetPosition(new(x, 0, z));
        }
    }
}
