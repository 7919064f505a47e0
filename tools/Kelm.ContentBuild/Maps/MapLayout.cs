/*
 * Converts a map's geometry, given for one half, into the layout message that holds both. Of
 * creates the message with its empty lists and lets one instance per team append its half, so the
 * two share and extend the same lists. Team 0 keeps the coordinates and ids as they are, and team
 * 1 has them moved by X and Id. Lengths pass through Stored, which turns units into whole
 * hundredths.
 */
using NetTopologySuite.Geometries;
using RES;
using Point = RES.Point;

namespace Kelm.ContentBuild;

/// <summary>Writes one team's half into a map's layout file, in hundredths of a unit.</summary>
internal sealed class MapLayout(MapSource map, MapInfo layout, int team)
{
    /// <summary>Robots take item groups 1 and 2 as the first half's and all later ones as the second's.</summary>
    public const int ItemGroupsPerHalf = 2;

    private const int Hundredths = 100;
    private const int Milliseconds = 1000;

    public static MapInfo Of(MapSource map)
    {
        // SceneWidth spans both halves and the gap, whereas MapWidth is that of one half. The
        // lists are created here because AddHalf only appends to them.
        var layout = new MapInfo
        {
            NavFilename = $"{map.Name}_nav",
            RenderInfo = new()
            {
                SceneName = map.Name,
                ScenePath = MapScenes.PathOf(map, FactionType.Team1),
                ScenePath2 = MapScenes.PathOf(map, FactionType.Team2),
                SceneWidth = map.Shift + map.Width,
                SceneHeight = map.Height,
                MapWidth = map.Width,
            },
            FactionBornArray = new(),
            GrassAreaArray = new(),
            MapPathArray = new(),
            PathAreaArray = new(),
            InvadePointArray = new(),
            BuffItemPointInfo = new(),
            PointInfo = new(),
            BaseAlertAreaArray = new(),
            // Its mere presence makes a battle announce the points to the tutorial.
            WallItemArray = map.Source.Has("walls") ? new() : null,
        };
        // The team number is used as a factor and as 1 - team, so it has to be 0 or 1. The order
        // matters too, since grass names and item ids continue from the first half into the
        // second.
        new MapLayout(map, layout, (int)FactionType.Team1).AddHalf();
        new MapLayout(map, layout, (int)FactionType.Team2).AddHalf();
        return layout;
    }

    private void AddHalf()
    {
        AddBirths();
        AddRoutes();
        AddAreas();
        foreach (var point in map.Points)
        {
            AddPoint(point.Id, point.Place.Position, point.Place.Facing);
        }

        foreach (var item in map.Items)
        {
            AddItem(item);
        }

        foreach (var wall in map.Walls)
        {
            AddWall(wall);
        }
    }

    private void AddBirths()
    {
        // TempData carries the base's radius in hundredths and stays 0 for heroes. Facing is
        // written as it is, without scaling.
        BornItem Born(Place place, BornType type, float radius = 0) =>
            new()
            {
                X = X(place.Position),
                Y = Z(place.Position),
                Rotaiton = place.Facing,
                Faction = team,
                BornType = (int)type,
                TempData = Stored(radius),
            };

        layout.FactionBornArray.FactionBornItems.Add(
            new FactionBornItem
            {
                BornItems =
                {
                    map.Heroes.Select(hero => Born(hero, BornType.Hero)),
                    Born(map.Base.Place, BornType.TeamBase, map.Base.Radius),
                },
            }
        );
        foreach (var arrival in map.Invasions)
        {
            layout.InvadePointArray.InvadePointItems.Add(
                new InvadePoint
                {
                    X = X(arrival.Position),
                    Y = Z(arrival.Position),
                    BornFaction = team,
                }
            );
        }
    }

    // A route's start is a point under the route's own id.
    private void AddRoutes()
    {
        foreach (var route in map.Lanes.Concat(map.Routes))
        {
            // A route needs at least two points, because the heading is taken from the start to
            // the first waypoint. From (0, 0) to (3, 3) it is 45 degrees, and straight along z it
            // is 0. PressureFrom counts within the waypoints, after the start has been taken off.
            var (start, waypoints) = (route.Points[0], route.Points[1..]);
            var heading = double.RadiansToDegrees(Math.Atan2(waypoints[0].X - start.X, waypoints[0].Y - start.Y));
            AddPoint(route.Id, start, (int)Math.Round(heading));
            layout.MapPathArray.MapPathItems.Add(
                new MapPath
                {
                    Id = Id(route.Id),
                    X = { waypoints.Select(X) },
                    Y = { waypoints.Select(Z) },
                    Count = waypoints.Length,
                    PressureIndex = route.PressureFrom,
                }
            );
        }
    }

    private void AddAreas()
    {
        // The soldiers on a half are those of the other team.
        var lanes = OneOutline(Shapes.Union(map.Lanes.Select(lane => lane.Area)));
        layout.PathAreaArray.PathAreaItems.Add(
            new SoldierPathArea
            {
                BornFaction = 1 - team,
                X = { lanes.Select(X) },
                Y = { lanes.Select(Z) },
                Count = lanes.Length,
            }
        );

        foreach (
            var (type, radius) in new[]
            {
                (BaseAlertType.Alert, map.Base.AlertRadius),
                (BaseAlertType.Tv, map.Base.TvRadius),
            }
        )
        {
            // The circle is stored as a polygon, as are the lanes and the grass, so OneOutline
            // serves here as well.
            var circle = OneOutline(Shapes.Disc(map.Base.Place.Position, radius));
            layout.BaseAlertAreaArray.AlertAreaItems.Add(
                new BaseAlertArea
                {
                    Faction = team,
                    Type = (int)type,
                    X = { circle.Select(X) },
                    Y = { circle.Select(Z) },
                }
            );
        }

        foreach (var corners in map.Grass.Select(patch => OneOutline(patch.Area)))
        {
            // The list already holds the first half's patches when the second is added, so with
            // three patches the names run from grass_1 to grass_3 and then from grass_4 to
            // grass_6. The bounds go through the same X and Z as the corners and therefore include
            // the team's shift.
            var patches = layout.GrassAreaArray.GrassAreaItems;
            patches.Add(
                new GrassAreaItem
                {
                    Name = $"grass_{patches.Count + 1}",
                    X = { corners.Select(X) },
                    Y = { corners.Select(Z) },
                    MinX = corners.Min(X),
                    MaxX = corners.Max(X),
                    MinY = corners.Min(Z),
                    MaxY = corners.Max(Z),
                }
            );
        }
    }

    /// <summary>
    /// Routes and points share this map, and adding a key twice throws, so their ids must differ
    /// from one another within a half.
    /// </summary>
    private void AddPoint(int id, Coordinate position, int facing) =>
        layout.PointInfo.PointMap.Add(
            Id(id),
            new Point
            {
                Id = Id(id),
                X = X(position),
                Y = Z(position),
                Rotaiton = facing,
            }
        );

    private void AddItem(ItemPoint item)
    {
        static int Time(float seconds) => (int)MathF.Round(seconds * Milliseconds);

        // Ids start at 1 and run on through the second half, unlike point ids, which are moved by
        // a fixed step. Group 2 becomes 2 for team 0 and 2 + 1 * 2 = 4 for team 1.
        var id = layout.BuffItemPointInfo.BuffItemPoints.Count + 1;
        layout.BuffItemPointInfo.BuffItemPoints.Add(
            id,
            new BuffItemPoint
            {
                Id = id,
                X = X(item.Place.Position),
                Y = Z(item.Place.Position),
                BuffItemGroupId = item.Items,
                BuffItemPointGroupId = item.Group + team * ItemGroupsPerHalf,
                DelayTimeMin = Time(item.Delay[0]),
                DelayTimeMax = Time(item.Delay[1]),
                RefreshTimeMin = Time(item.Refresh[0]),
                RefreshTimeMax = Time(item.Refresh[1]),
            }
        );
    }

    /// <summary>
    /// WallItemArray is null unless the source has "walls", so a map without that key must also
    /// have no walls. An EffectScale of 100 is a scale of 1 in hundredths, and the angle is left
    /// unscaled.
    /// </summary>
    private void AddWall(Wall wall) =>
        layout.WallItemArray.WallItems.Add(
            new GuideWall
            {
                Id = Id(wall.Id),
                X = X(wall.Centre),
                Y = Z(wall.Centre),
                Length = Stored(wall.Length),
                Width = Stored(wall.Width),
                Angle = wall.Angle,
                EffectScale = Hundredths,
            }
        );

    /// <summary>
    /// An area with holes or several pieces as a single outline. Each further ring is reached from the first corner and
    /// left the same way, and the battle's even-odd test counts an edge walked twice as none.
    /// </summary>
    private static Coordinate[] OneOutline(Geometry area)
    {
        // Rings are expected to be closed, with the first corner repeated at the end. An outer
        // ring A B C A and a hole P Q R P give P Q R P A B C A. The polygon closes from the last A
        // to P, which walks the edge from P to A a second time and cancels it. A single ring
        // merely loses its repeated corner, and an empty area gives an empty outline.
        var rings = area.Rings().ToList();
        return rings.Count == 0
            ? []
            : [.. rings.Skip(1).SelectMany(ring => ring.Append(rings[0][0])).Concat(rings[0][1..])];
    }

    /// <summary>
    /// Rounds rather than truncates, and an exact half goes to the even neighbour: 1.125 becomes
    /// 112.
    /// </summary>
    private static int Stored(double length) => (int)Math.Round(length * Hundredths);

    private int Id(int id) => id + team * MapSource.SecondHalfIds;

    /// <summary>
    /// Only x differs between the halves. With a shift of 100, an x of 12.34 is stored as 1234 for
    /// team 0 and 11234 for team 1.
    /// </summary>
    private int X(Coordinate point) => Stored(point.X) + team * map.Shift * Hundredths;

    /// <summary>
    /// The geometry is flat, so its Y is the ground's z, which both halves share.
    /// </summary>
    private int Z(Coordinate point) => Stored(point.Y);
}
