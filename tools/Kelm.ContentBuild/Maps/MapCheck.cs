/*
 * Checks a parsed map against limits that the layout and nav-mesh would otherwise carry into the
 * game unnoticed. Run goes through the ground, the places, the lanes and the grass in turn.
 * Failures are reported at a position in the map's source and the checks carry on, so one build
 * can list several problems. The geometry is that of a single half, and only the size and grid
 * checks involve the shift to the second.
 */
using NetTopologySuite.Geometries;
using NetTopologySuite.Operation.Buffer;

namespace Kelm.ContentBuild;

/// <summary>Reports what would make a map play wrongly without any error in the game.</summary>
internal sealed class MapCheck(BuildContext context, MapSource map)
{
    private const int MaxSceneSize = 255;
    private const int TeamSize = 3;

    /// <summary>The battle's spatial grid has cells of this size.</summary>
    private const int Cell = 2;

    /// <summary>Wider than any dash, search or view, none of which would stop at the edge of a half.</summary>
    private const int MinGap = 20;

    /// <summary>A step is taken whenever it ends on the nav-mesh, so a thinner obstacle is walked through.</summary>
    private const double MinThickness = 0.8;

    public void Run()
    {
        CheckGround();
        CheckPlaces();
        CheckLanes();
        CheckGrass();
    }

    private void CheckGround()
    {
        Demand(
            "size",
            map.Shift + map.Width <= MaxSceneSize && map.Height <= MaxSceneSize,
            $"both halves and the gap must fit {MaxSceneSize} units"
        );
        Demand("gap", map.Gap >= MinGap, $"the gap must be at least {MinGap}");
        Demand(
            "gap",
            map.Shift % Cell == 0,
            "width plus gap must be even, so that both halves lie alike on the battle's grid"
        );
        Demand(
            "walkable",
            new Envelope(0, map.Width, 0, map.Height).Covers(map.Walkable.EnvelopeInternal),
            "the walkable ground must lie within the size"
        );
        Demand("walkable", map.Walkable.Pieces().Count() == 1, "the walkable ground must be in one piece");

        // Growing the ground by 0.4 and shrinking it again closes gaps narrower than 0.8. A wall
        // 0.5 thick vanishes and shows up in the difference, while one 1.0 thick keeps a gap of
        // 0.2 that shrinking widens back to 1.0. Mitred joins keep square corners square, since
        // round ones would leave remnants there.
        var sharp = new BufferParameters { JoinStyle = JoinStyle.Mitre };
        var closed = map.Walkable.Buffer(MinThickness / 2, sharp).Buffer(-MinThickness / 2, sharp);
        // Filled pieces with an area of 0.4 or less are passed over as remnants.
        foreach (var sliver in closed.Difference(map.Walkable).Pieces().Where(piece => piece.Area > MinThickness / 2))
        {
            Demand(
                "obstacles",
                false,
                $"the obstacle near {Show(sliver.InteriorPoint.Coordinate)} is thinner than {MinThickness}"
            );
        }
    }

    private void CheckPlaces()
    {
        Demand("heroes", map.Heroes.Count >= TeamSize, $"a half needs {TeamSize} hero points");
        Demand("invasions", map.Invasions.Count > 0, "a half needs an invasion point");
        // Both circles must be strictly wider than the base, so the smaller of the two is
        // compared.
        Demand(
            "base",
            map.Base is { Radius: > 0 } site && Math.Min(site.AlertRadius, site.TvRadius) > site.Radius,
            "the base needs a radius, and wider alert and tv circles"
        );
        foreach (var item in map.Items.Where(item => item.Group is < 1 or > MapLayout.ItemGroupsPerHalf))
        {
            context.Report(item.Place.At, "an item point's group is 1 or 2");
        }

        // Gathers the positions that have to be on the nav-mesh. Points marked MayBeOffGround are
        // left out, and a route's points borrow the route's source position for the report.
        Place[] places =
        [
            map.Base.Place,
            .. map.Heroes,
            .. map.Invasions,
            .. map.Items.Select(item => item.Place),
            .. map.Points.Where(point => !point.MayBeOffGround).Select(point => point.Place),
            .. map
                .Lanes.Concat(map.Routes)
                .SelectMany(route => route.Points.Select(point => new Place(route.At, point))),
        ];
        foreach (var place in places.Where(place => !map.Walkable.Holds(place.Position)))
        {
            context.Report(place.At, $"{Show(place.Position)} is off the nav-mesh");
        }
    }

    private void CheckLanes()
    {
        foreach (var lane in map.Lanes)
        {
            if (lane.Points[^1].Distance(map.Base.Place.Position) > map.Base.Radius / 2)
            {
                context.Report(lane.At, "a lane must end within half the base's radius of its centre");
            }

            // MapLayout drops a lane's first point and writes the rest as waypoints, so the index
            // has to fall within that shorter list. Five points leave waypoints 0 to 3 and allow 1
            // to 3. A lane of two points has no valid value.
            if (lane.PressureFrom < 1 || lane.PressureFrom >= lane.Points.Length - 1)
            {
                context.Report(lane.At, $"pressure_from must be from 1 to {lane.Points.Length - 2}");
            }
        }
    }

    private void CheckGrass()
    {
        const double MostUnwatched = 0.1;
        foreach (var (index, (at, patch)) in map.Grass.Index())
        {
            // Comparing with earlier patches only is enough to find each touching pair, and the
            // report lands on the later patch. Intersects also counts a shared edge or corner.
            if (map.Grass.Take(index).Any(other => other.Area.Intersects(patch)))
            {
                context.Report(at, "grass patches must not touch: a unit is in one at a time");
            }

            if (!new Envelope(0, map.Width, 0, map.Height).Covers(patch.EnvelopeInternal))
            {
                context.Report(at, "the grass must lie within the size");
            }
            else if (
                WatchedCells(patch) is { IsEmpty: false } watched
                && patch.Difference(watched).Area > patch.Area * MostUnwatched
            )
            {
                context.Report(at, "this grass is too thin in places to hide anyone there");
            }
        }
    }

    // The battle looks for units only in the cells that have a corner inside the grass, if there are any.
    private static Geometry WatchedCells(Geometry patch)
    {
        // Yields the grid lines around a range, starting at or below its lower end. From 3 to 8
        // the first index is 1 and the count is 5 / 2 + 2 = 4, giving 2, 4, 6 and 8. The extra two
        // make up for the truncation at both ends.
        static IEnumerable<int> Lines(double from, double to) =>
            Enumerable.Range((int)from / Cell, (int)(to - from) / Cell + 2).Select(line => line * Cell);

        var box = patch.EnvelopeInternal;
        // A grid corner inside the grass belongs to four cells, hence a box reaching one cell to
        // each side. With no such corner the result is empty, and CheckGrass then skips its
        // thinness test.
        return Shapes.Union(
            from x in Lines(box.MinX, box.MaxX)
            from z in Lines(box.MinY, box.MaxY)
            where patch.Holds(new(x, z))
            select Shapes.Box(x - Cell, z - Cell, x + Cell, z + Cell)
        );
    }

    private void Demand(string key, bool holds, string message)
    {
        // A key missing from the source has no position, so the report falls back to the map as a
        // whole.
        if (!holds)
        {
            context.Report((map.Source.Find(key) ?? map.Source).At, message);
        }
    }

    private static string Show(Coordinate point) => $"[{point.X:0.##}, {point.Y:0.##}]";
}
