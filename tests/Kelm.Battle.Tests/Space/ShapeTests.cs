namespace Kelm.Battle.Tests;

public sealed class ShapeTests
{
    // Each shape stands at (10, 10) and faces +y; the circle has a radius of one half. All in hundredths.
    [Theory]
    [InlineData(ShapeType.Circle, 200, 0, 350, 0, true)] // Its x offset is along the world's axis.
    [InlineData(ShapeType.Circle, 200, 0, 351, 0, false)]
    [InlineData(ShapeType.Obb, 200, 100, 0, 350, true)] // Its x offset is forward.
    [InlineData(ShapeType.Obb, 200, 100, 0, -151, false)]
    [InlineData(ShapeType.Obb, 200, 100, 151, 100, false)]
    [InlineData(ShapeType.Obb, 200, 100, 140, 340, false)] // Off the corner.
    [InlineData(ShapeType.Sector, 400, 45, 0, 450, true)]
    [InlineData(ShapeType.Sector, 400, 45, -260, 200, true)]
    [InlineData(ShapeType.Sector, 400, 45, -280, 200, false)]
    [InlineData(ShapeType.Sector, 400, 45, 0, -60, false)]
    [InlineData(ShapeType.Ring, 200, 300, 100, 151, true)]
    [InlineData(ShapeType.Ring, 200, 300, 100, 140, false)]
    [InlineData(ShapeType.Ring, 200, 300, 100, 360, false)]
    public void A_shape_hits_the_circles_that_touch_it(ShapeType type, int first, int second, int x, int y, bool hit)
    {
        FPMathUtils.LoadTables();
        var center = new FPVector2(10, 10);
        var entry = new ShapeArray
        {
            ShapeType = type,
            Params = { first, second },
            OffsetX = 100,
            Priority = 3,
        };
        var group = new ShapeGroup();
        group.AddShape(Assert.IsAssignableFrom<IShape>(ShapeUtil.CreateShape(entry, center, FPVector2.Up, 0)));
        var circle = new ShapeCircle { Data = new(center + MapPlacement.Ground(x, y), FP._0_50) };

        Assert.Equal((hit, hit ? 3 : 0), (group.Intersects(circle, out var priority), priority));
    }

    // In the second, rounding puts the two crossings of the line's one edge either side of its end.
    [Theory]
    [InlineData(new[] { 498 }, new[] { 498 })]
    [InlineData(new[] { 498, 1041 }, new[] { 498, 503 })]
    public void An_outline_of_fewer_than_three_corners_holds_no_point(int[] x, int[] y)
    {
        var area = new AreaData(x, y);

        Assert.False(area.ContainsPointInPolygon(MapPlacement.Ground(498, 498)));
    }

    [Fact]
    public void An_outline_holds_the_points_its_sides_enclose_on_the_rows_of_its_corners_too()
    {
        // A notch at the bottom, a corner alone at the top, a flat side at the right.
        int[] x = [100, 400, 400, 250, 100, 180];
        int[] y = [100, 100, 350, 500, 350, 220];
        var area = new AreaData(x, y);
        var (xs, ys) = (x.Select(MapPlacement.Units).ToArray(), y.Select(MapPlacement.Units).ToArray());
        var inside = 0;

        foreach (var row in new[] { 99, 100, 101, 219, 220, 221, 350, 499, 500, 501 })
        {
            for (var column = 90; column <= 410; column += 5)
            {
                var point = MapPlacement.Ground(column, row);
                var holds = area.ContainsPointInPolygon(point);

                Assert.Equal(ShapeUtil.ContainsPointInPolygon(point, xs, ys), holds);
                inside += holds ? 1 : 0;
            }
        }

        Assert.True(inside > 0);
    }

    [Fact]
    public void Cells_come_column_by_column_and_run_on_into_the_next_row()
    {
        var grid = new GridScene();
        grid.Init(6, 4);

        var cells = grid.GetAllGrids(GridScene.GetGridCord(new(6, 2), new(8, 4)), ignoreNodeCount: true);

        Assert.Equal([new(6, 2), new(6, 4), new FPVector2(0, 4)], cells.Select(cell => cell.LeftBottom));
    }
}
