/*
 * Builds the arena's geometry in two forms: Layout gives the points, paths and areas, and Mesh
 * gives the walkable triangles. Arena takes both and stores them in the files that a battle loads.
 * Each is made by running the same steps for both halves, shifted sideways by the half's number.
 * The two are written separately and must agree by hand: Layout uses 100 to the unit and Mesh
 * 1000.
 */
using Kelm.Navigation;

namespace Kelm.Battle.Tests;

/// <summary>
/// Two unconnected halves of 30 by 40 units, the second 40 units to the right. Each has its base at (15, 3), a hole
/// from (10, 20) to (20, 30), a lane on either side of the hole, and grass from (1, 12) to (4, 16).
/// </summary>
internal static class ArenaMap
{
    public const string Name = "arena";

    // Places that each half has; Id gives the number of the point, and of the path that starts there.
    public const int WestLane = 1;
    public const int EastLane = 2;
    public const int Rail = 3;
    public const int WestCamp = 4;
    public const int EastCamp = 5;
    public const int TowerSpot = 6;

    /// <summary>
    /// Each half is 30 wide, so an offset of 40 leaves a gap of 10 between them.
    /// </summary>
    private const int HalfOffset = 40;
    /// <summary>
    /// The order matters: born items carry no faction, so only their position in the list tells the
    /// sides apart.
    /// </summary>
    private static readonly FactionType[] sHalves = [FactionType.Team1, FactionType.Team2];

    /// <summary>
    /// With Team1 as 0 and Team2 as 1, WestLane is 1 on the first half and 11 on the second. Places
    /// must stay below 10, or the ids of the halves would collide.
    /// </summary>
    public static int Id(FactionType half, int place) => (int)half * 10 + place;

    /// <summary>
    /// Used as the id of the item point as well as its group.
    /// </summary>
    public static int ItemGroup(FactionType half) => half == FactionType.Team1 ? 1 : 3;

    public static MapInfo Layout()
    {
        // Nested protobuf messages are null until set, so each container is created here before
        // AddPlaces and AddAreas append to it. The scene is 70 wide: the offset of 40 plus one
        // half of 30.
        var map = new MapInfo
        {
            NavFilename = "arena_nav",
            RenderInfo = new()
            {
                SceneWidth = 70,
                SceneHeight = 40,
                MapWidth = 35,
            },
            FactionBornArray = new(),
            GrassAreaArray = new(),
            MapPathArray = new(),
            PathAreaArray = new(),
            InvadePointArray = new(),
            BuffItemPointInfo = new(),
            PointInfo = new(),
            BaseAlertAreaArray = new(),
        };
        foreach (var half in sHalves)
        {
            AddPlaces(map, half);
            AddAreas(map, half);
        }
        return map;
    }

    public static NavMeshData Mesh()
    {
        const int Cell = 10,
            Columns = 3,
            Rows = 4,
            Stride = Columns + 1;
        var mesh = new NavMeshData();
        foreach (var half in sHalves)
        {
            // Vertex numbers run on across the halves, so the second starts at 20. As no triangle
            // uses vertices of both, the halves stay unconnected.
            var first = mesh.X.Count;
            // Goes row by row over 4 by 5 grid points. Vertex 6 is column 2, row 1, so it lies at
            // (20, 10) and is stored as 20,000 and 10,000, with 40,000 more on X for the second
            // half.
            for (var vertex = 0; vertex < Stride * (Rows + 1); vertex++)
            {
                mesh.X.Add(((int)half * HalfOffset + vertex % Stride * Cell) * 1000);
                mesh.Z.Add(vertex / Stride * Cell * 1000);
            }
            // Each cell is known by its lower left vertex. Leaving out column 1, row 2 makes the
            // hole from (10, 20) to (20, 30), so 11 of 12 cells remain.
            var corners =
                from row in Enumerable.Range(0, Rows)
                from column in Enumerable.Range(0, Columns)
                where (column, row) != (1, 2)
                select first + row * Stride + column;
            foreach (var corner in corners)
            {
                // Cell 0 is split along its diagonal into vertices 0, 4, 5 and 0, 5, 1. Both
                // triangles turn the same way and share the edge from 0 to 5.
                mesh.Triangles.Add(
                    new NavTriangleData
                    {
                        A = corner,
                        B = corner + Stride,
                        C = corner + Stride + 1,
                    }
                );
                mesh.Triangles.Add(
                    new NavTriangleData
                    {
                        A = corner,
                        B = corner + Stride + 1,
                        C = corner + 1,
                    }
                );
            }
        }
        return mesh;
    }

    /// <summary>
    /// Turns a position within a half into a map coordinate: 15 gives 1500 on the first half and
    /// 5500 on the second. Y needs no offset and is just multiplied by 100.
    /// </summary>
    private static int X(FactionType half, int units) => ((int)half * HalfOffset + units) * 100;

    private static void AddPlaces(MapInfo map, FactionType half)
    {
        BornItem Born(BornType type, int x, int y) =>
            new()
            {
                BornType = (int)type,
                X = X(half, x),
                Y = y * 100,
                TempData = 200,
            };
        // Three hero places match the three seats per side in Arena.Match. The base is where both
        // lanes end.
        map.FactionBornArray.FactionBornItems.Add(
            new FactionBornItem
            {
                BornItems =
                {
                    Born(BornType.Hero, 12, 8),
                    Born(BornType.Hero, 15, 8),
                    Born(BornType.Hero, 18, 8),
                    Born(BornType.TeamBase, 15, 3),
                },
            }
        );
        map.InvadePointArray.InvadePointItems.Add(
            new InvadePoint
            {
                BornFaction = (int)half,
                X = X(half, 15),
                Y = 1600,
            }
        );
        var item = ItemGroup(half);
        // The map entry's key and its Id must be the same number; setting an existing key would
        // replace that point.
        map.BuffItemPointInfo.BuffItemPoints[item] = new()
        {
            Id = item,
            X = X(half, 15),
            Y = 1300,
            BuffItemGroupId = 1,
            BuffItemPointGroupId = item,
            DelayTimeMin = 20_000,
            DelayTimeMax = 25_000,
            RefreshTimeMin = 10_000,
            RefreshTimeMax = 15_000,
        };

        // Lanes run from the far end to the base at (15, 3), passing the hole at x 5 or 25, since
        // it spans 10 to 20. The rail crosses at y 18, just below the hole. Camps and the tower
        // spot are paths of a single point.
        AddPlace(map, half, WestLane, (5, 38), (5, 25), (6, 12), (15, 3));
        AddPlace(map, half, EastLane, (25, 38), (25, 25), (24, 12), (15, 3));
        AddPlace(map, half, Rail, (2, 18), (15, 18), (28, 18));
        AddPlace(map, half, WestCamp, (9, 16));
        AddPlace(map, half, EastCamp, (21, 16));
        AddPlace(map, half, TowerSpot, (15, 6));
    }

    /// <summary>
    /// Adds a point at the start of the route and a path along all of it, under the same id. The
    /// route needs at least one position, or reading its first one throws.
    /// </summary>
    private static void AddPlace(MapInfo map, FactionType half, int place, params (int X, int Y)[] route)
    {
        var id = Id(half, place);
        map.PointInfo.PointMap[id] = new()
        {
            Id = id,
            X = X(half, route[0].X),
            Y = route[0].Y * 100,
            Rotaiton = 180,
        };
        // X and Y are parallel lists, and Count must equal their length.
        map.MapPathArray.MapPathItems.Add(
            new MapPath
            {
                Id = id,
                Count = route.Length,
                PressureIndex = place is WestLane or EastLane ? 2 : 0,
                X = { route.Select(point => X(half, point.X)) },
                Y = { route.Select(point => point.Y * 100) },
            }
        );
    }

    private static void AddAreas(MapInfo map, FactionType half)
    {
        // Across and Along pair up by index into the corners of a rectangle: the grass becomes (1,
        // 12), (4, 12), (4, 16), (1, 16). Changing the order in just one of them would make the
        // outline cross itself.
        int[] Across(int left, int right) => [X(half, left), X(half, right), X(half, right), X(half, left)];
        int[] Along(int bottom, int top) => [bottom * 100, bottom * 100, top * 100, top * 100];
        // The bounds repeat the outline's numbers, so both have to be changed together.
        map.GrassAreaArray.GrassAreaItems.Add(
            new GrassAreaItem
            {
                X = { Across(1, 4) },
                Y = { Along(12, 16) },
                MinX = X(half, 1),
                MaxX = X(half, 4),
                MinY = 1200,
                MaxY = 1600,
            }
        );
        // Each alert type gets the same area, the full width of the half up to y 14, which takes
        // in the base and the hero places.
        foreach (var type in Enum.GetValues<BaseAlertType>())
        {
            map.BaseAlertAreaArray.AlertAreaItems.Add(
                new BaseAlertArea
                {
                    Faction = (int)half,
                    Type = (int)type,
                    X = { Across(0, 30) },
                    Y = { Along(0, 14) },
                }
            );
        }
        // The soldiers that walk on this half are the other side's.
        map.PathAreaArray.PathAreaItems.Add(
            new SoldierPathArea
            {
                BornFaction = 1 - (int)half,
                X = { Across(0, 30) },
                Y = { Along(0, 40) },
                Count = 4,
            }
        );
    }
}
