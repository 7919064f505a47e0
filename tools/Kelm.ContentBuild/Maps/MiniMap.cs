/*
 * Paints a map's half as a stack of flat coloured shapes and stores the result as its mini-map
 * pictures. Add collects the areas with their colours, Path turns each into an SVG path, and the
 * drawn picture is added under several icon folders.
 */
using System.Xml.Linq;
using Kelm.Engine;
using NetTopologySuite.Geometries;
using static Kelm.ContentBuild.MapLook;

namespace Kelm.ContentBuild;

/// <summary>Draws a half from above. The picture covers the half exactly, so a mini-map row needs no margins.</summary>
internal static class MiniMap
{
    private const int LongSide = 512;

    private static readonly XNamespace Svg = "http://www.w3.org/2000/svg";
    private static readonly string[] Folders = ["map", "map_simple_pic", "map_icon_big"];

    public static void Add(BuildContext context, MapSource map)
    {
        var look = map.Look;
        // Clearings are coloured like lanes, and both are clipped to the walkable ground below.
        // The layers are painted in list order, so a later one covers those before it: water must
        // follow the ground, and the base comes last. Shrinking the backdrop by 2 and buffering it
        // back rounds its corners.
        var lanes = Shapes.Union(map.Lanes.Select(lane => lane.Area).Concat(Terrain.Clearings(map)));
        (Geometry Area, Color Colour)[] layers =
        [
            (Shapes.Box(0, 0, map.Width, map.Height).Grow(-2).Buffer(2), Shade(look.Ground, -0.62f)),
            (map.Walkable.Grow(0.5), Shade(look.Ground, -0.42f)),
            (map.Walkable, Shade(look.Ground, -0.12f)),
            (lanes.Intersection(map.Walkable), Shade(look.Lane, -0.06f)),
            (Shapes.Union(map.Grass.Select(patch => patch.Area)), Shade(look.Cover, -0.15f)),
            (map.ObstacleArea(ObstacleKind.Water), look.Water),
            (map.ObstacleArea(ObstacleKind.Rocks), Shade(look.Rock, -0.3f)),
            (Shapes.Disc(map.Base.Place.Position, map.Base.Radius + 1, 8), Shade(look.Rock, 0.3f)),
        ];
        // The density scales the longer side to 512 pixels: a half of 128 by 64 gets 4 and becomes
        // 512 by 256. The lower bound of 1 keeps a map without a size from dividing by zero.
        var svg = new XElement(
            Svg + "svg",
            new XAttribute("viewBox", $"0 0 {map.Width} {map.Height}"),
            new XAttribute("data-density", (float)LongSide / Math.Max(Math.Max(map.Width, map.Height), 1)),
            layers.Select(layer => Path(layer.Area, layer.Colour, map.Height))
        );

        var picture = SvgPicture.Draw(svg, [], "", map.At);
        foreach (var folder in Folders)
        {
            AtlasPacker.AddAlone(context, picture with { Path = $"/res/ui/icon/{folder}/{map.Name}.png" });
        }
    }

    /// <summary>
    /// SVG's y runs downwards, so z is flipped: at a height of 60, a z of 10 is drawn at 50. The
    /// colour's alpha is not written.
    /// </summary>
    private static XElement Path(Geometry area, Color32 colour, int height) =>
        new(
            Svg + "path",
            new XAttribute(
                "d",
                string.Concat(
                    area.Rings()
                        .Select(ring =>
                            $"M{string.Join('L', ring.Select(point => $"{point.X:0.##} {height - point.Y:0.##}"))}Z"
                        )
                )
            ),
            new XAttribute("fill", $"#{colour.R:X2}{colour.G:X2}{colour.B:X2}")
        );
}
