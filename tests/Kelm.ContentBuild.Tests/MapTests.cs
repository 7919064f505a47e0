/*
 * Builds a small map written in YAML and checks what comes out: table data, nav-mesh, scene
 * bundles, and the mistakes reported for bad input. Each test puts its sources into mFolder,
 * builds, and then reads the output back or compares the list of mistakes. xUnit makes a new
 * instance of the class for each test, so sources added by one do not reach another. The expected
 * numbers follow from Vale, so an edit there means working them out again.
 */
using Kelm.Battle;
using Kelm.Data;
using Kelm.Engine;
using Kelm.Navigation;
using RES;

namespace Kelm.ContentBuild.Tests;

public sealed class MapTests : IDisposable
{
    // Two lanes pass either side of a rock, and a slanted wall spans the whole ground below it.
    private const string Vale = """
        size: [20, 24]
        gap: 20
        walkable: [{ rect: [1, 1, 19, 23], round: 2 }]
        obstacles: [{ as: rocks, rect: [8, 12, 12, 16] }]
        grass: [{ rect: [13, 3, 17, 7] }]
        base: { at: [10, 3], radius: 2, alert: 8, tv: 5 }
        heroes: [[9, 5], [10, 5], [11, 5]]
        invasions: [[3, 20]]
        lanes:
          west: { path: [[10, 21], [4, 14], [10, 3.5]], pressure_from: 1 }
          east: { path: [[10, 21], [16, 14], [10, 3.5]], pressure_from: 1 }
        points: { camp: { at: [3, 4], facing: 90 } }
        items: [{ at: [4, 4], items: 7, group: 2, delay: 1.5, refresh: [2, 3] }]
        walls: { gate: { at: [10, 9], length: 24, angle: 7 } }
        """;

    /// <summary>
    /// Distance along x between the same spot on the two halves: the width of 20 plus the gap of
    /// 20. It must follow any change to size or gap in Vale.
    /// </summary>
    private const int Shift = 40;

    private readonly SourceFolder mFolder = new SourceFolder()
        .With("palette.yaml", "{ ally: '#0000FF', enemy: '#FF0000' }")
        .With("materials/a.yaml", Scenery.MaterialPath + ": { shader: Kelm/Scenery }")
        .With("maps/vale.yaml", Vale);

    [Fact]
    public void The_second_half_is_the_first_moved_along_x_with_the_teams_exchanged()
    {
        // vale.west resolves to id 1 and vale.camp to 3; second_half adds 100, which gives the key
        // 103.
        mFolder.With("tables/a.yaml", "cs_msg: [[vale.west], [vale.camp + second_half]]");
        var (table, map) = Load();

        Assert.Equal([1, 103], table.m_CSMsgProp.Keys);
        Assert.Equal((60, 24, 20), (map.RenderInfo.SceneWidth, map.RenderInfo.SceneHeight, map.RenderInfo.MapWidth));
        // Positions are stored in hundredths, so camp at [3, 4] becomes (3 + 40) * 100 = 4300 and
        // 4 * 100 = 400.
        Assert.Equal(
            new Point
            {
                Id = 103,
                X = 4300,
                Y = 400,
                Rotaiton = 90,
            },
            map.PointInfo.PointMap[103]
        );
        // West is written with three points but stored with two: the start at [10, 21] is left
        // out, and the rest become (4400, 1400) and (5000, 350).
        Assert.Equal(
            new MapPath
            {
                Id = 101,
                X = { 4400, 5000 },
                Y = { 1400, 350 },
                Count = 2,
                PressureIndex = 1,
            },
            map.MapPathArray.MapPathItems.Single(path => path.Id == 101)
        );
        var site = map
            .FactionBornArray.FactionBornItems[1]
            .BornItems.Single(item => item.BornType == (int)BornType.TeamBase);
        Assert.Equal((5000, 300, 200), (site.X, site.Y, site.TempData));
        Assert.Equal(
            [(0, 300), (1, 4300)],
            map.InvadePointArray.InvadePointItems.Select(point => (point.BornFaction, point.X))
        );
        // The delay of 1.5 is stored in thousandths, and the second half has group 4 where the
        // first has 2, so the halves do not share a group.
        Assert.Equal(
            [(2, 1500), (4, 1500)],
            map.BuffItemPointInfo.BuffItemPoints.Values.Select(item => (item.BuffItemPointGroupId, item.DelayTimeMax))
        );
        Assert.Equal((5300, 5700), map.GrassAreaArray.GrassAreaItems.Select(grass => (grass.MinX, grass.MaxX)).Last());

        // Team 1's soldiers walk on the second half, around the rock but not over it.
        var lanes = map.PathAreaArray.PathAreaItems.Single(area => area.BornFaction == (int)FactionType.Team1);
        // At y = 14 the lanes pass x = 4 and 16 and the rock fills 8 to 12, so after the shift 44
        // and 56 are inside and 50 is not. The plain 4 lies on the first half.
        var area = new AreaData(lanes.X, lanes.Y);
        Assert.Equal(
            [true, true, false, false],
            new[] { Shift + 4, Shift + 16, Shift + 10, 4 }.Select(x => area.ContainsPointInPolygon(new(x, 14)))
        );
    }

    [Fact]
    public void The_nav_mesh_covers_the_ground_without_seams_and_a_wall_cuts_it()
    {
        var (_, map) = Load();
        var bytes = mFolder.Read(Table.MapFilePath(map.NavFilename)) ?? [];
        var mesh = NavMesh.Load(bytes);
        // The mesh is asked in thousandths. The result is null where no triangle covers the spot,
        // as inside the rock at (10, 14) or in the gap between x = 20 and 40; equal regions mean
        // connected ground.
        static int? Region(NavMesh mesh, int x, int z) => mesh.TriangleAt(new(x * 1000, z * 1000))?.Region;

        Assert.Null(Region(mesh, 10, 14));
        Assert.Null(Region(mesh, 30, 5));
        Assert.Equal(Region(mesh, 10, 3), Region(mesh, 10, 21));
        Assert.NotNull(Region(mesh, Shift + 10, 3));

        // At 7 degrees the wall shifts by about 0.98 over the 8 units from its centre to x = 2 or
        // 18, so it covers (2, 10) and (18, 8), which also pins the direction of its slant.
        var closed = mesh.WithWall(map.WallItemArray.WallItems[0].Id, raised: true);
        Assert.Null(Region(closed, 2, 10));
        Assert.Null(Region(closed, 18, 8));
        Assert.NotEqual(Region(closed, 10, 3), Region(closed, 10, 21));
        // Only the first wall item was raised, so the second half must stay in one region.
        Assert.Equal(Region(closed, Shift + 10, 3), Region(closed, Shift + 10, 21));

        // Corners - edges + triangles is 0 for ground with one hole; a seam would be another hole.
        var data = NavMeshData.Parser.ParseFrom(bytes);
        // Two triangles can name their shared edge in opposite directions, so the key puts the
        // smaller index first and the edge counts once.
        var edges = data
            .Triangles.SelectMany(t => new[] { (t.A, t.B), (t.B, t.C), (t.C, t.A) })
            .DistinctBy(e => (Math.Min(e.Item1, e.Item2), Math.Max(e.Item1, e.Item2)));
        // Each half is ground with one hole and gives 0, so both together give 0 as well.
        Assert.Equal(0, data.X.Count - edges.Count() + data.Triangles.Count);
    }

    [Fact]
    public void Each_team_sees_its_own_base_in_blue_and_two_builds_agree()
    {
        using var host = new HeadlessHost();
        var (_, map) = Load();
        mFolder.Open("/res/scene/vale.ab");
        mFolder.Open("/res/model/common/material.ab");

        foreach (var (path, ownHalf) in new[] { (map.RenderInfo.ScenePath, 0), (map.RenderInfo.ScenePath2, Shift) })
        {
            var marks = mFolder
                .Open(path + ".ab")
                .LoadAsset<SceneObject>(path)
                ?.Instantiate()
                .GetComponentsInChildren<MeshRenderer>();
            var own = marks?.Where(mark =>
                mark.Transform.Parent?.SceneObject.Name == "owner_marks" && mark.Tint == Color.Blue
            );
            // Distinct must leave a single position, so a blue mark on the other half fails too. A
            // scene that does not load leaves own null, which also fails.
            Assert.Equal([ownHalf], own?.Select(mark => mark.Transform.Position.X).Distinct());
        }

        // Chunks are compact, so that those out of view are skipped; the lake around all is one.
        var chunks = mFolder
            .Open(map.RenderInfo.ScenePath + ".ab")
            .LoadAsset<SceneObject>(map.RenderInfo.ScenePath)
            ?.Instantiate()
            .GetComponentsInChildren<MeshRenderer>()
            .Select(chunk => chunk.Mesh?.Bounds ?? default)
            .ToList();
        Assert.Single(chunks ?? [], bounds => bounds.Max.X - bounds.Min.X > 100);
        Assert.All(chunks?.Where(bounds => bounds.Max.X - bounds.Min.X <= 100) ?? [], bounds =>
            Assert.InRange(MathF.Max(bounds.Max.X - bounds.Min.X, bounds.Max.Z - bounds.Min.Z), 0, 18)
        );
        Assert.NotNull(mFolder.Open("/res/ui/icon/map.ab").LoadAsset<Sprite>("vale.png"));
        var first = mFolder.OutputFiles();
        // The list of files is taken before this. With the folder gone, the second build has
        // nothing in it to reuse.
        Directory.Delete(mFolder.Output, recursive: true);
        Assert.Empty(mFolder.Build());
        Assert.Equal(first, mFolder.OutputFiles());
    }

    [Theory]
    [InlineData("[4, 14]", "[9, 14]", "10: [9, 14] is off the nav-mesh")]
    [InlineData("[16, 14], [10, 3.5]", "[16, 14], [10, 6]", "11: a lane must end within")]
    [InlineData("[[9, 5], ", "[", "7: a half needs 3 hero points")]
    [InlineData("gap: 20", "gap: 220", "1: both halves and the gap must fit")]
    [InlineData("[8, 12, 12, 16]", "[0, 17, 20, 18]", "3: the walkable ground must be in one piece")]
    [InlineData("[8, 12, 12, 16]", "[8, 12, 12, 12.3]", "4: the obstacle near")]
    [InlineData(
        "rect: [8, 12, 12, 16]",
        "polygon: [[8, 12], [12, 16], [12, 12], [8, 16]]",
        "4: this shape crosses itself"
    )]
    [InlineData("17, 7] }", "17, 7] }, { circle: [17, 7], radius: 2 }", "5: grass patches must not touch")]
    [InlineData(
        "{ rect: [13, 3, 17, 7] }",
        "{ line: [[14, 4], [15, 5], [15, 13]], width: 1 }",
        "5: this grass is too thin"
    )]
    [InlineData("camp", "west", "12: the name west is used twice")]
    public void A_map_that_would_play_wrongly_is_refused(string sound, string broken, string mistake) =>
        Assert.StartsWith(
            "maps/vale.yaml:" + mistake,
            Assert.Single(mFolder.With("maps/vale.yaml", Vale.Replace(sound, broken)).Build())
        );

    [Fact]
    public void A_levels_rows_are_checked_against_its_map()
    {
        // The level uses group 1, so point 55 is reported; no level uses group 2, so point 66 must
        // not be. The pair in npc_born_array is read as a point and then a path: vale.west gives
        // point 1, on the wrong half for team 1, and vale.camp gives 3, which is no path.
        mFolder.With(
            "levels/a.yaml",
            """
            level_prop: [{ id: 1, map: vale, npc_refresh_group_id: 1, refresh_point_group_id: 1 }]
            npc_refresh_prop: [{ id: 1, group_id: 1, point_id: 55 }, { id: 2, group_id: 2, point_id: 66 }]
            soldier_line_refresh_point_prop: [{ id: 1, group_id: 1, faction: team1, npc_born_array: [[vale.west, vale.camp]] }]
            """
        );

        var mistakes = mFolder.Build();

        // The 7 comes from the items entry in Vale: a level is also checked for the ids that its
        // map refers to.
        Assert.Contains("levels/a.yaml:1: there is no buff_item_group_prop with id 7", mistakes);
        Assert.Contains("levels/a.yaml:1: there is no global_prop with key SkillLvMax", mistakes);
        Assert.Contains("levels/a.yaml:2: there is no point on the map vale with id 55", mistakes);
        Assert.Contains("levels/a.yaml:3: there is no path on the map vale with id 3", mistakes);
        Assert.Contains("levels/a.yaml:3: point_id must lie on the half that Team1's soldiers attack", mistakes);
        Assert.DoesNotContain(mistakes, mistake => mistake.Contains("66"));
    }

    public void Dispose() => mFolder.Dispose();

    /// <summary>
    /// For sources that must build without a mistake, so they have to be in mFolder before the
    /// call. The table is filled from the built output, not from the sources.
    /// </summary>
    private (Table Table, MapInfo Map) Load()
    {
        Assert.Empty(mFolder.Build());
        var table = new Table();
        table.Reload(new BuiltContent(mFolder.Output).Read);
        return (table, Assert.IsType<MapInfo>(table.GetMapInfo("vale")));
    }
}
