/*
 * Works out the areas of one half's ground once, in the constructor, and then paints them as flat
 * layers on the meshes it is given. Planting reads the same areas and levels, so props agree with
 * the paint. Overlapping layers are told apart by small steps in height: rough ground lies lowest
 * on land, then walkable ground, sand, rails and paving, with the marks on top at height 0. The
 * lake is painted once across both halves, the island for one half.
 */
using Kelm.Engine;
using NetTopologySuite.Densify;
using NetTopologySuite.Geometries;
using NetTopologySuite.Geometries.Utilities;
using NetTopologySuite.LinearReferencing;
using NetTopologySuite.Operation.Buffer;
using static Kelm.ContentBuild.MapLook;

namespace Kelm.ContentBuild;

/// <summary>The ground of one half: an island in a lake, painted in layers that end at height 0.</summary>
internal sealed class Terrain
{
    public const float WaterLevel = -0.7f;
    /// <summary>
    /// At -0.084 this lies 0.024 under GroundLevel. Props lays its shadows 0.01 above it, in that
    /// gap, so a change to either level must keep the gap open.
    /// </summary>
    public const float RoughLevel = -7 * LayerStep;
    public const float GroundLevel = -5 * LayerStep;

    private const float LayerStep = 0.012f;
    private const double ShoreDistance = 6.5;

    /// <summary>How far the lake reaches beyond the halves: farther than any camera sees.</summary>
    private const int LakeMargin = 70;

    private readonly MapSource mMap;
    private readonly MapLook mLook;

    public Terrain(MapSource map)
    {
        (mMap, mLook) = (map, map.Look);
        // Must be set before Island, which is cut by it.
        Water = map.ObstacleArea(ObstacleKind.Water);
        // The waves move a point by at most 1.1 along each axis, so about 4.9 of the 6.5 always
        // remains between walkable ground and the outer shore. Water is cut out after the wear, so
        // pond edges stay just where the map has them.
        Island = Worn(map.Walkable.ConvexHull().Buffer(ShoreDistance), 1.1, 0.35).Difference(Water);
        // Growing by 0.9 and shrinking by 1.05 closes gaps narrower than 1.8 between lanes and
        // clearings, and leaves the outer edge 0.15 further in.
        Sand = Worn(
            Shapes.Union(map.Lanes.Select(lane => lane.Area).Concat(Clearings(map))).Grow(0.9).Grow(-1.05),
            0.14,
            1.3
        );
        Cover = Shapes.Union(map.Grass.Select(patch => patch.Area));
        Paving = Shapes.Union([
            Disc(map.Base.Place.Position, map.Base.Radius + 1.3),
            .. map.Items.Select(item => Disc(item.Place.Position, 0.85)),
        ]);
        Gates = Shapes.Union(map.Lanes.Select(lane => Disc(lane.Points[0], 1.6)));
    }

    public Geometry Island { get; }
    public Geometry Water { get; }
    public Geometry Sand { get; }
    public Geometry Cover { get; }

    /// <summary>The flagstones under the base and the pick-ups.</summary>
    public Geometry Paving { get; }

    /// <summary>The dark pads on which soldiers appear.</summary>
    public Geometry Gates { get; }

    /// <summary>The bare ground around the points that ask for it.</summary>
    public static IEnumerable<Geometry> Clearings(MapSource map) =>
        map.Points.Select(point => Disc(point.Place.Position, point.Clearing));

    /// <summary>
    /// Spans both halves: with a width of 40 and a gap of 10, Shift is 50 and the box runs from -70
    /// to 160 along x. It lies under the shallows and the foam, which are at -0.73 and -0.7.
    /// </summary>
    public void PaintLake(SceneryMesh mesh) =>
        mesh.AddFlat(
            Shapes.Box(-LakeMargin, -LakeMargin, mMap.Shift + mMap.Width + LakeMargin, mMap.Height + LakeMargin),
            WaterLevel - 0.06f,
            Shade(mLook.Water, -0.12f)
        );

    public void PaintIsland(SceneryMesh mesh)
    {
        mesh.AddFlat(Worn(Island.Grow(2.8), 0.5, 0.5).Difference(Island), WaterLevel - 0.03f, mLook.Water);
        // The foam reaches 0.2 in under the island, so no gap opens between it and the bank.
        mesh.AddFlat(
            Worn(Island.Grow(0.4), 0.12, 1.7).Difference(Island.Grow(-0.2)),
            WaterLevel,
            Shade(mLook.Water, 0.75f)
        );
        PaintBanks(mesh);

        // Painted 0.35 past the real walkable edge but never beyond the island, where it would
        // hang over the water.
        var walkable = mMap.Walkable.Grow(0.35).Intersection(Island);
        mesh.AddFlat(Island, RoughLevel, mLook.Rough);
        mesh.AddFlat(walkable, GroundLevel, mLook.Ground, Shade(mLook.Ground, 0.06f));
        mesh.AddFlat(Cover.Grow(0.15), Layer(4), Shade(mLook.Cover, -0.25f));
        mesh.AddFlat(Sand.Grow(0.22).Intersection(walkable), Layer(4), Color.Lerp(mLook.Ground, mLook.Lane, 0.5f));
        mesh.AddFlat(Sand.Intersection(walkable), Layer(3), mLook.Lane);
        mesh.AddFlat(Worn(Sand.Grow(-0.75), 0.25, 0.9).Intersection(walkable), Layer(2), Shade(mLook.Lane, 0.16f));

        PaintRails(mesh);
        mesh.AddFlat(Paving, Layer(1), Shade(mLook.Rock, -0.18f));
        // The darker layer beneath shows through as a border and as the joints that Spokes cuts.
        mesh.AddFlat(Paving.Grow(-0.15).Difference(Spokes()), Layer(0.5f), Shade(mLook.Rock, 0.35f));
        mesh.AddFlat(Gates, Layer(0.5f), Shade(mLook.Rock, -0.45f));
    }

    /// <summary>The circle that soldiers must not reach, in white for the half's owner to tint.</summary>
    public void PaintOwnerMarks(SceneryMesh mesh) =>
        mesh.AddFlat(Ring(mMap.Base.Place.Position, mMap.Base.Radius, 0.3), Layer(0), Color.White);

    /// <summary>Where soldiers appear and the way that they go, in white for the attacker to tint.</summary>
    public void PaintAttackerMarks(SceneryMesh mesh)
    {
        foreach (var lane in mMap.Lanes)
        {
            var (start, next) = (lane.Points[0], lane.Points[1]);
            var chevron = Shapes.Stroke([new(-0.3, 0.5), new(0.3, 0), new(-0.3, -0.5)], 0.32);
            // The chevron is drawn about the origin pointing along +x, so it must be turned before
            // it is moved. For a lane from (4, 4) to (4, 9) it turns by 90 degrees and its point
            // lands at (4, 4.3).
            var placed = AffineTransformation
                .RotationInstance(Math.Atan2(next.Y - start.Y, next.X - start.X))
                .Translate(start.X, start.Y)
                .Transform(chevron);
            mesh.AddFlat(Ring(start, 1.4, 0.22).Union(placed), Layer(0), Color.White);
        }
    }

    private void PaintRails(SceneryMesh mesh)
    {
        const double Gauge = 0.8,
            SleeperSpacing = 0.7;
        foreach (var route in mMap.Routes)
        {
            var centre = Shapes.Factory.CreateLineString(route.Points);
            var track = new LengthIndexedLine(centre);
            // Rounding down keeps the last sleeper on the track: a length of 10 gives 14, the last
            // from 9.3 to 9.58.
            var sleepers = Enumerable
                .Range(0, (int)(centre.Length / SleeperSpacing))
                .Select(i => Band(track.ExtractLine(i * SleeperSpacing + 0.2, i * SleeperSpacing + 0.48), Gauge + 0.5));
            mesh.AddFlat(Shapes.Union(sleepers), Layer(1.5f), Shade(Props.Bark, 0.25f));
            mesh.AddFlat(
                Band(centre, Gauge + 0.1).Difference(Shapes.Stroke(route.Points, Gauge - 0.1)),
                Layer(1),
                Shade(mLook.Rock, -0.3f)
            );
        }

        // Buffer measures to each side, hence half the width. Flat caps keep each sleeper 0.28
        // long, where round ones would add 0.65 at either end.
        static Geometry Band(Geometry line, double width) => line.Buffer(width / 2, EndCapStyle.Flat);
    }

    private void PaintBanks(SceneryMesh mesh)
    {
        const float Turf = 0.2f;
        // Corners at most 2 apart let the bank bend with the world, as the cells of the flat
        // layers do.
        foreach (var ring in Densifier.Densify(Island, 2).Rings())
        {
            // Drops the closing corner, since AddRings joins the last corner to the first itself.
            // The lowest level, -0.8, is below the lake at -0.76, so the bank's foot never shows.
            Vector3[] Level(float height) => [.. ring[..^1].Select(corner => SceneryMesh.ToWorld(corner, height))];
            mesh.AddRings([Level(WaterLevel - 0.1f), Level(RoughLevel - Turf), Level(RoughLevel)], band =>
                band == 0 ? Shade(mLook.Lane, -0.2f) : mLook.Rough
            );
        }
    }

    private Geometry Spokes()
    {
        const int Slabs = 12;
        var centre = mMap.Base.Place.Position;
        return Shapes.Union(
            Enumerable
                .Range(0, Slabs)
                .Select(slab =>
                {
                    // The half step puts the joints at 15, 45, 75 degrees and so on. They run 2
                    // beyond the base's radius, past the paving's 1.3, so that they cut right
                    // through its edge.
                    var (sin, cos) = Math.SinCos((slab + 0.5) * Math.Tau / Slabs);
                    Coordinate Out(double distance) => new(centre.X + sin * distance, centre.Y + cos * distance);
                    return Shapes.Stroke([Out(mMap.Base.Radius), Out(mMap.Base.Radius + 2)], 0.09);
                })
        );
    }

    private static float Layer(float depth) => -depth * LayerStep;

    private static Geometry Disc(Coordinate centre, double radius) => Shapes.Disc(centre, radius, 6);

    /// <summary>
    /// The width is taken inward: a radius of 1.4 and a width of 0.22 cover 1.18 to 1.4.
    /// </summary>
    private static Geometry Ring(Coordinate centre, double radius, double width) =>
        Disc(centre, radius).Difference(Disc(centre, radius - width));

    /// <summary>The area with its edges pushed about by smooth waves, as if by wear.</summary>
    private static Geometry Worn(Geometry area, double depth, double frequency)
    {
        // Long straight edges need extra points, or the waves would have nothing to bend.
        var worn = Densifier.Densify(area, 1 / frequency).Copy();
        Coordinate Pushed(Coordinate point)
        {
            var (x, z) = (point.X * frequency, point.Y * frequency);
            return new(
                point.X + depth * Math.Sin(z * 1.3 + Math.Sin(x * 0.7) * 2),
                point.Y + depth * Math.Sin(x * 1.1 + Math.Sin(z * 0.9) * 2)
            );
        }

        // The push depends on nothing but the point, so the equal first and last points of a ring
        // stay equal and it remains closed.
        LinearRing Push(LinearRing ring) => Shapes.Factory.CreateLinearRing([.. ring.Coordinates.Select(Pushed)]);
        // Pushing can make an outline cross itself; a buffer of 0 rebuilds it as a valid area.
        return Shapes.Union(
            worn.Pieces()
                .Select(piece =>
                    Shapes.Factory.CreatePolygon(Push(piece.Shell), [.. piece.Holes.Select(Push)]).Buffer(0)
                )
        );
    }
}
