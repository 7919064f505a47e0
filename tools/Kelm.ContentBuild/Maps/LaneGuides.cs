/*
 * Lays a trail of arrow decals along a map's lanes and writes the trails as effect prefabs. Build
 * asks Arrows for the decals of a lane and passes them to Write, which makes no file for an empty
 * trail. The prefab of a single lane uses first-half coordinates, while the map-wide one repeats
 * each lane moved by the map's shift.
 */
using NetTopologySuite.Geometries;
using NetTopologySuite.LinearReferencing;

namespace Kelm.ContentBuild;

/// <summary>Effects that run arrows down a map's lanes: one for each lane of a half, and one for all lanes of both.</summary>
internal sealed class LaneGuides(BuildContext context, MapSource map)
{
    private const float Spacing = 2.5f;
    private const float SecondsPerArrow = 0.1f;

    public void Build()
    {
        foreach (var (name, id) in map.Ids)
        {
            if (map.Lanes.FirstOrDefault(lane => lane.Id == id) is { } lane)
            {
                Write($"{map.Name}/{name}", Arrows(lane, 0));
            }
        }
        Write(map.Name, map.Lanes.SelectMany(lane => Arrows(lane, 0).Concat(Arrows(lane, map.Shift))));
    }

    private void Write(string name, IEnumerable<Node> arrows)
    {
        if (arrows.ToList() is [_, ..] children)
        {
            new EffectWriter(context, $"/res/effect/prefab/lanes/{name}.prefab").Write(
                MapNode.Of(map.At, ("children", new ListNode(map.At, children)))
            );
        }
    }

    private IEnumerable<Node> Arrows(Route lane, int shift)
    {
        var line = new LengthIndexedLine(new LineString(lane.Points));
        // Arrows begin one spacing from the start and stop short of the base's circle. A lane of
        // length 20 with a base radius of 4 gets six, at 2.5 to 15, appearing 0.1 to 0.6 seconds
        // in.
        for (var step = 1; step * Spacing < line.EndIndex - map.Base.Radius; step++)
        {
            // The direction comes from a point one unit further on. Atan2 takes x first, so 0
            // degrees faces along z and 90 along x.
            var (place, ahead) = (line.ExtractPoint(step * Spacing), line.ExtractPoint(step * Spacing + 1));
            yield return MapNode.Of(
                lane.At,
                ("decal", "arrow"),
                ("at", Numbers(place.X + shift, 0, place.Y)),
                ("rotation", double.RadiansToDegrees(Math.Atan2(ahead.X - place.X, ahead.Y - place.Y))),
                ("size", 1.4),
                ("delay", step * SecondsPerArrow),
                ("life", 1.4),
                ("color", "enemy/80")
            );
        }
    }

    private ListNode Numbers(params double[] values) =>
        new(map.At, [.. values.Select(value => new ScalarNode(map.At, $"{value:F2}"))]);
}
