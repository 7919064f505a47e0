/*
 * Fills one half's terrain with props by turning areas into spots and handing each spot to Props.
 * Areas are first grown, shrunk or subtracted from one another; Scatter then fills an area, while
 * Along follows its edge. Both yield spots lazily, and the nudges, chances and sizes all draw on
 * the one Random inside Props. Adding, removing or reordering a step therefore changes the props
 * planted after it.
 */
using NetTopologySuite.Algorithm.Locate;
using NetTopologySuite.Geometries;
using NetTopologySuite.LinearReferencing;
using static Kelm.ContentBuild.SceneryMesh;

namespace Kelm.ContentBuild;

/// <summary>Decides where on a half its props stand. Nothing tall stands where the camera would lose a unit behind it.</summary>
internal sealed class Planting(MapSource map, Terrain terrain, Props props)
{
    /// <summary>How far north of its foot a tree hides the ground from the battle camera.</summary>
    private const double TreeCover = 2.6;

    public void PlantAll()
    {
        PlantRim();
        PlantWoods();
        PlantMeadow();
        foreach (var spot in Scatter(terrain.Cover.Grow(-0.1), 0.42))
        {
            props.TallGrass(ToWorld(spot, Terrain.GroundLevel));
        }

        // The largest pad is 0.42 times a bulge of at most 1.1, about 0.46 in radius, so shrinking
        // the water by 0.8 keeps pads off the banks.
        foreach (var spot in Scatter(terrain.Water.Grow(-0.8), 1.3).Where(_ => props.Chance(0.5f)))
        {
            props.LilyPad(ToWorld(spot, Terrain.WaterLevel + 0.02f));
        }

        // The hull has no holes or dents, so these stones follow the outer shore alone and skip
        // the ponds inside.
        foreach (var spot in Along(terrain.Island.ConvexHull().Grow(0.6), 3).Where(_ => props.Chance(0.4f)))
        {
            props.Stone(ToWorld(spot, Terrain.WaterLevel - 0.1f), props.Between(0.4f, 1.1f));
        }
    }

    // An unbroken low edge shows where walking ends.
    private void PlantRim()
    {
        var rocks = map.ObstacleArea(ObstacleKind.Rocks);
        // Steps are at most 1.05 and the smallest prop is about 1.1 wide before its bulges, so
        // neighbours close the edge.
        foreach (var spot in Along(map.Walkable.Grow(0.75), 1.05).Where(spot => !terrain.Water.Holds(spot)))
        {
            var foot = ToWorld(spot, Terrain.RoughLevel);
            if (rocks.Holds(spot) || props.Chance(0.3f))
            {
                props.Rock(foot, props.Between(0.55f, 0.8f));
            }
            else
            {
                props.Bush(foot, props.Between(0.55f, 0.75f));
            }
        }

        foreach (var spot in Scatter(rocks.Grow(-0.8), 0.9))
        {
            props.Rock(ToWorld(spot, Terrain.RoughLevel), props.Between(0.9f, 1.2f));
        }

        foreach (var spot in Along(terrain.Water.Grow(-0.1), 0.9).Where(_ => props.Chance(0.45f)))
        {
            props.Stone(ToWorld(spot, Terrain.RoughLevel - 0.12f), props.Between(0.22f, 0.4f));
        }
    }

    private void PlantWoods()
    {
        // The margin of 1.4 leaves room for the rim that PlantRim has set 0.75 outside the
        // walkable ground.
        var woods = terrain
            .Island.Grow(-0.9)
            .Difference(map.Walkable.Grow(1.4))
            .Difference(map.ObstacleArea(ObstacleKind.Rocks));
        var groves = map.ObstacleArea(ObstacleKind.Trees);
        foreach (var spot in Scatter(woods.Difference(groves), 1.9).Concat(Scatter(groves.Grow(-1.2), 1.3)))
        {
            var foot = ToWorld(spot, Terrain.RoughLevel);
            // A foot at y = 10 is tested at y = 12.6: if that point is walkable, a low bush stands
            // here instead of a tree. Groves are exempt and keep their trees.
            if (map.Walkable.Holds(new(spot.X, spot.Y + TreeCover)) && !groves.Holds(spot))
            {
                props.Bush(foot, props.Between(0.6f, 0.85f));
            }
            else if (props.Chance(0.08f))
            {
                // Each chance applies to what the one before left over: 8% rocks, 0.4 of the other
                // 92% or about 37% pines, and about 55% trees.
                props.Rock(foot, props.Between(0.7f, 1.3f));
            }
            else if (props.Chance(0.4f))
            {
                props.Pine(foot, props.Between(0.95f, 1.3f));
            }
            else
            {
                props.Tree(foot, props.Between(0.85f, 1.25f));
            }
        }
    }

    private void PlantMeadow()
    {
        var open = map.Walkable.Difference(
            Shapes.Union([terrain.Paving, terrain.Gates, .. map.Routes.Select(route => route.Area)]).Grow(0.3)
        );
        foreach (var spot in Scatter(open.Difference(terrain.Sand.Union(terrain.Cover).Grow(0.4)), 1.1))
        {
            if (props.Chance(0.2f))
            {
                props.Tuft(ToWorld(spot, Terrain.GroundLevel));
            }
            else if (props.Chance(0.13f))
            {
                props.Flower(ToWorld(spot, Terrain.GroundLevel));
            }
        }

        // Tested against open, not the narrower area used above, because that one leaves out the
        // sand's own edge and no stone would pass.
        foreach (var spot in Along(terrain.Sand, 1.5).Where(spot => open.Holds(spot) && props.Chance(0.22f)))
        {
            props.Stone(ToWorld(spot, Terrain.GroundLevel), props.Between(0.09f, 0.17f));
        }
    }

    /// <summary>Spots in staggered rows, each nudged so that the rows do not show.</summary>
    private IEnumerable<Coordinate> Scatter(Geometry area, double spacing)
    {
        if (area.IsEmpty)
        {
            yield break;
        }

        var box = area.EnvelopeInternal;
        var inside = new IndexedPointInAreaLocator(area);
        for (var row = 0; row * spacing <= box.Height; row++)
        {
            // Odd rows start half a spacing further in, which staggers them.
            for (var x = box.MinX + row % 2 * spacing / 2; x <= box.MaxX; x += spacing)
            {
                // The nudges leave any two spots at least 0.4 of the spacing apart, along a row or
                // between rows. The area is tested after the nudge, so no spot is pushed out of
                // it.
                var spot = new Coordinate(
                    x + props.Between(-0.3f, 0.3f) * spacing,
                    box.MinY + (row + props.Between(-0.1f, 0.5f)) * spacing
                );
                if (inside.Locate(spot) == NetTopologySuite.Geometries.Location.Interior)
                {
                    yield return spot;
                }
            }
        }
    }

    /// <summary>
    /// Rounds the number of steps up and spreads them evenly, so gaps never exceed the spacing. A
    /// ring of 10 with a spacing of 3 gets 4 spots, at 0, 2.5, 5 and 7.5; 10 is left out because it
    /// is the start again.
    /// </summary>
    private static IEnumerable<Coordinate> Along(Geometry area, double spacing) =>
        from ring in area.Rings()
        let line = new LengthIndexedLine(Shapes.Factory.CreateLineString(ring))
        let count = (int)Math.Ceiling(line.EndIndex / spacing)
        from step in Enumerable.Range(0, count)
        select line.ExtractPoint(line.EndIndex * step / count);
}
