/*
 * Assembles two scenes per map, one for each viewing team, from meshes that are written a single
 * time. Build paints the lake, the marks and the island through AddMeshes, then arranges the
 * resulting nodes into two halves under a common root. Only the tint of the marks depends on the
 * viewer, and Tinted sets it on the nodes instead of in the meshes.
 */
using Kelm.Engine;
using RES;

namespace Kelm.ContentBuild;

/// <summary>Builds a map's scenery once, and for each team a scene in which its own half is blue and the other red.</summary>
internal sealed class MapScenes(BuildContext context, MapSource map)
{
    /// <summary>
    /// A fixed seed gives the planting the same random sequence in each build.
    /// </summary>
    private const int PlantingSeed = 1;

    /// <summary>
    /// MapLayout writes these same paths into the layout, so the scenes have to be stored under
    /// exactly this name.
    /// </summary>
    public static string PathOf(MapSource map, FactionType viewer) =>
        $"/res/scene/{map.Name}_{(viewer == FactionType.Team1 ? "blue" : "red")}{AssetReaders.SceneExtension}";

    public void Build()
    {
        var terrain = new Terrain(map);
        // The lake is placed once beside the halves rather than inside them, so it is neither
        // repeated nor shifted.
        var lake = AddMeshes("lake", terrain.PaintLake, isWhole: true);
        var owner = AddMeshes("owner_marks", terrain.PaintOwnerMarks);
        var attacker = AddMeshes("attacker_marks", terrain.PaintAttackerMarks);
        // Ground and plants go into one mesh, with the ground painted first.
        var island = AddMeshes("island", mesh =>
        {
            terrain.PaintIsland(mesh);
            new Planting(map, terrain, new Props(mesh, map.Look, new Random(PlantingSeed))).PlantAll();
        });

        foreach (var viewer in (FactionType[])[FactionType.Team1, FactionType.Team2])
        {
            MapNode Half(FactionType team)
            {
                // For a Team1 viewer, half_1 has owner marks in "ally" and attacker marks in
                // "enemy", and half_2 has them the other way round. A Team2 viewer sees both
                // swapped.
                var (home, away) = team == viewer ? ("ally", "enemy") : ("enemy", "ally");
                Node[] parts =
                [
                    .. island,
                    Tinted("owner_marks", owner, home),
                    Tinted("attacker_marks", attacker, away),
                ];
                return Map(
                    ("name", $"half_{(int)team + 1}"),
                    ("at", Numbers((int)team * map.Shift, 0, 0)),
                    ("children", new ListNode(map.At, parts))
                );
            }

            // A map may bring its own "scene" entry. Its children are placed after the generated
            // ones, and without the entry an empty map stands in.
            var extra = map.Source.Find("scene")?.AsMap() ?? Map();
            var sun = Map(("name", "sun"), ("rotation", Numbers(55, 35, 0)), (nameof(Light), Map()));
            Node[] children =
            [
                sun,
                .. lake,
                Half(FactionType.Team1),
                Half(FactionType.Team2),
                .. extra.List("children"),
            ];
            TemplateWriter.Add(
                context,
                PathOf(map, viewer),
                extra.With("children", new ListNode(map.At, children)),
                isUi: false
            );
        }
    }

    /// <summary>
    /// The mesh is painted in full before it is written. The returned nodes can be placed several
    /// times, as the island's are in both halves of both scenes.
    /// </summary>
    private List<MapNode> AddMeshes(string name, Action<SceneryMesh> paint, bool isWhole = false)
    {
        var scenery = new SceneryMesh { IsWhole = isWhole };
        paint(scenery);
        return Scenery.Write(context, $"/res/scene/{map.Name}/{name}", scenery.Mesh, map.At, isWhole);
    }

    private MapNode Tinted(string name, IEnumerable<MapNode> chunks, string colour)
    {
        var tint = Map((nameof(MeshRenderer), Map((nameof(MeshRenderer.Tint), colour))));
        return Map(("name", name), ("children", new ListNode(map.At, [.. chunks.Select(chunk => chunk.Merge(tint))])));
    }

    private MapNode Map(params (string Key, object Value)[] entries) => MapNode.Of(map.At, entries);

    private ListNode Numbers(params int[] numbers) =>
        new(map.At, [.. numbers.Select(number => new ScalarNode(map.At, $"{number}"))]);
}
