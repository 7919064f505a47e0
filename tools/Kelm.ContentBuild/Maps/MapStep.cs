/*
 * Reads the map sources and produces their game assets in two phases. The first runs in sequence:
 * it parses the files, publishes ids and shifts as constants and stores each map's layout in the
 * context. The second handles the maps in parallel, checking each one and adding its layout,
 * nav-mesh, mini-map, scenes and lane effects.
 */
using System.Text.RegularExpressions;
using Google.Protobuf;
using Kelm.Data;

namespace Kelm.ContentBuild;

/// <summary>Builds each file of "maps/" into a layout, a nav-mesh, scenes and pictures that cannot disagree.</summary>
internal sealed partial class MapStep : IBuildStep
{
    private const string Folder = "maps";

    public void Run(BuildContext context)
    {
        var maps = new List<MapSource>();
        foreach (var file in context.Sources.Files(Folder))
        {
            context.Guard(() => maps.Add(Read(context, file)));
        }

        // Constants and layouts are filled in before the parallel part, which then only looks the
        // layouts up.
        context.Constants["second_half"] = new ScalarNode(context.Sources.At(Folder), $"{MapSource.SecondHalfIds}");
        foreach (var map in maps)
        {
            foreach (var (name, id) in map.Ids)
            {
                context.Constants[$"{map.Name}.{name}"] = new ScalarNode(map.At, $"{id}");
            }

            context.Constants[$"{map.Name}.second_half_x"] = new ScalarNode(map.At, $"{map.Shift}");
            context.Maps[map.Name] = MapLayout.Of(map);
        }

        // The atlas is shared by the maps, so it is added once here; testing and adding it per map
        // in parallel could race.
        if (maps is [var first, ..] && !context.Assets.Contains(EffectAtlas.MaterialPath))
        {
            EffectAtlas.Add(context, first.At);
        }

        context.InParallel(maps, map =>
        {
            new MapCheck(context, map).Run();
            var layout = context.Maps[map.Name];
            context.Assets.Add(Table.MapFilePath(map.Name), layout.ToByteArray(), map.At);
            context.Assets.Add(Table.MapFilePath(layout.NavFilename), NavMeshBaker.Bake(map).ToByteArray(), map.At);
            MiniMap.Add(context, map);
            new MapScenes(context, map).Build();
            new LaneGuides(context, map).Build();
        });
    }

    private static MapSource Read(BuildContext context, string file)
    {
        var name = SourceTree.NameBelow(Folder, file);
        // The name ends up in asset paths and in constants such as "name.second_half_x", so
        // "river_2" is accepted while capitals, dots and slashes are refused.
        return Identifier().IsMatch(name)
            ? new MapSource(context, name, context.Sources.Load(file).AsMap())
            : throw context.Sources.At(file).Fail("a map's name is one word of small letters, digits and underscores");
    }

    [GeneratedRegex("^[a-z][a-z0-9_]*$")]
    private static partial Regex Identifier();
}
