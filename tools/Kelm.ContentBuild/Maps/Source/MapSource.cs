/*
 * Reads one half of a map from its source node into typed areas, places and routes, all within the
 * constructor. Plain lists go through Each and named entries through Named, which also hands out
 * ids; both read every entry inside the context's Guard. The order of the steps matters: obstacles
 * are read before the walkable ground they are cut from, and the named sections share one run of
 * ids. Terrain and Planting then work from the finished properties.
 */
using NetTopologySuite.Geometries;

namespace Kelm.ContentBuild;

/// <summary>
/// One half of a map as it is written, in world units. The second half is the same one moved along x, not flipped: the
/// opening camera flight and the mini-map show either team its home by that move alone.
/// </summary>
internal sealed class MapSource
{
    /// <summary>A point, path or wall of the second half has the id of its twin plus this.</summary>
    public const int SecondHalfIds = 100;

    private const float DefaultLaneWidth = 3;
    private const float TrackWidth = 1.3f;

    private readonly BuildContext mContext;

    public MapSource(BuildContext context, string name, MapNode source)
    {
        (mContext, Name, Source) = (context, name, source);
        source.Only(
            "size",
            "gap",
            "look",
            "scene",
            "walkable",
            "obstacles",
            "grass",
            "base",
            "heroes",
            "invasions",
            "lanes",
            "routes",
            "points",
            "items",
            "walls"
        );
        (Width, Height) = source["size"].AsList() is [var width, var height]
            ? (width.AsInt(), height.AsInt())
            : throw source["size"].Fail("expected [width, height]");
        Gap = source["gap"].AsInt();
        // A map without a look gets an empty node, and so the default for every colour. At reads
        // Source, which must be set by now.
        Look = new(context.Palette, source.Find("look")?.AsMap() ?? MapNode.Of(At));

        // The "as" key names the kind and is taken out, so that the rest reads as a plain shape.
        Obstacles = Each("obstacles", item =>
            (item.AsMap()["as"].AsEnum<ObstacleKind>(), Shapes.Read(item.AsMap().Without("as")))
        );
        Grass = Each("grass", item => (item.At, Shapes.Read(item.AsMap())));
        var ground = Shapes.Union(Each("walkable", item => Shapes.Read(item.AsMap())));
        // Obstacles of all kinds are already cut out, so users of Walkable need not test for them
        // again.
        Walkable = Shapes.Snap(ground.Difference(Shapes.Union(Obstacles.Select(obstacle => obstacle.Area))));
        if (Walkable.IsEmpty)
        {
            throw source["walkable"].Fail("nothing is walkable");
        }

        var site = source["base"].AsMap().Only("at", "facing", "radius", "alert", "tv");
        Base = new(ReadPlace(site), site["radius"].AsFloat(), site["alert"].AsFloat(), site["tv"].AsFloat());
        Heroes = Each("heroes", item => new Place(item.At, Shapes.ReadPoint(item)));
        Invasions = Each("invasions", item => new Place(item.At, Shapes.ReadPoint(item)));
        Items = Each("items", item => ReadItem(item.AsMap()));

        // The order of these four calls decides the ids. With two lanes and one route, the lanes
        // get 1 and 2, the route 3, and the points start at 4; the route's twin in the second half
        // is 103.
        Lanes = Named("lanes", (id, lane) => ReadLane(id, lane.AsMap()));
        Routes = Named("routes", (id, route) => new Route(route.At, id, Shapes.ReadPoints(route, 2), 0, TrackWidth));
        Points = Named("points", (id, point) => ReadPoint(id, point.AsMap()));
        Walls = Named("walls", (id, wall) => ReadWall(id, wall.AsMap()));
    }

    public string Name { get; }
    public MapNode Source { get; }
    public Location At => Source.At;
    public int Width { get; }
    public int Height { get; }
    public int Gap { get; }
    public MapLook Look { get; }

    /// <summary>How far along x the second half lies.</summary>
    public int Shift => Width + Gap;

    public Geometry Walkable { get; }
    public IReadOnlyList<(ObstacleKind Kind, Geometry Area)> Obstacles { get; }
    public IReadOnlyList<(Location At, Geometry Area)> Grass { get; }
    public BaseSite Base { get; }
    public IReadOnlyList<Place> Heroes { get; }
    public IReadOnlyList<Place> Invasions { get; }
    public IReadOnlyList<ItemPoint> Items { get; }
    public IReadOnlyList<Route> Lanes { get; }
    public IReadOnlyList<Route> Routes { get; }
    public IReadOnlyList<NamedPoint> Points { get; }
    public IReadOnlyList<Wall> Walls { get; }

    /// <summary>The ids of the first half's lanes, routes, points and walls by name.</summary>
    public Dictionary<string, int> Ids { get; } = [];

    /// <summary>
    /// Unites the shapes anew on each call, so keep the result rather than asking inside a loop.
    /// </summary>
    public Geometry ObstacleArea(ObstacleKind kind) =>
        Shapes.Union(Obstacles.Where(obstacle => obstacle.Kind == kind).Select(obstacle => obstacle.Area));

    private static Place ReadPlace(MapNode place) =>
        new(place.At, Shapes.ReadPoint(place["at"]), place.Int("facing", 0));

    private static NamedPoint ReadPoint(int id, MapNode point) =>
        new(
            id,
            ReadPlace(point.Only("at", "facing", "anywhere", "clearing")),
            point.Bool("anywhere"),
            point.Float("clearing", 0)
        );

    private static ItemPoint ReadItem(MapNode item) =>
        new(
            ReadPlace(item.Only("at", "items", "group", "delay", "refresh")),
            item["items"].AsInt(),
            item["group"].AsInt(),
            item["delay"].AsFloats(2),
            item["refresh"].AsFloats(2)
        );

    private static Route ReadLane(int id, MapNode lane) =>
        new(
            lane.Only("path", "pressure_from", "width").At,
            id,
            Shapes.ReadPoints(lane["path"], 3),
            lane["pressure_from"].AsInt(),
            Length(lane, "width", DefaultLaneWidth)
        );

    /// <summary>
    /// The fallback length of 0 is refused by Length, which makes the key required, while a missing
    /// width becomes 1.
    /// </summary>
    private static Wall ReadWall(int id, MapNode wall) =>
        new(
            id,
            Shapes.ReadPoint(wall.Only("at", "length", "width", "angle")["at"]),
            Length(wall, "length", 0),
            Length(wall, "width", 1),
            wall.Int("angle", 0)
        );

    /// <summary>
    /// Refuses zero, negative numbers and NaN, none of which is above 0, and applies the same test
    /// to the fallback.
    /// </summary>
    private static float Length(MapNode owner, string key, float fallback) =>
        owner.Float(key, fallback) is > 0 and var length ? length : throw owner.Fail($"{key} must be above 0");

    /// <summary>
    /// Add is called only once the read has returned, so an entry that throws leaves nothing in the
    /// list.
    /// </summary>
    private List<T> Each<T>(string key, Func<Node, T> read)
    {
        var parts = new List<T>();
        foreach (var item in Source.List(key))
        {
            mContext.Guard(() => parts.Add(read(item)));
        }

        return parts;
    }

    /// <summary>
    /// Reads a section of named entries, where a missing section gives an empty list. Names must
    /// differ across all sections that use this method, not just within one, because they share
    /// Ids.
    /// </summary>
    private List<T> Named<T>(string key, Func<int, Node, T> read)
    {
        var parts = new List<T>();
        foreach (var (name, item) in Source.Find(key)?.AsMap().Entries ?? [])
        {
            // The new id is worked out before the name goes in, so the first is 1, and afterwards
            // Ids.Count equals the id just given. A repeated name uses up no id.
            if (!Ids.TryAdd(name.Text, Ids.Count + 1))
            {
                // The first entry of that name stays, and this one is not read.
                mContext.Report(name.At, $"the name {name} is used twice");
            }
            else if (Ids.Count >= SecondHalfIds)
            {
                // Ids end at 99, whose twin is 199; an id of 100 or more would run into the second
                // half's range, which starts at 101.
                mContext.Report(name.At, $"a map has at most {SecondHalfIds - 1} names");
            }
            else
            {
                // The name keeps its id even if the read fails, so the entries after it are
                // numbered as if it had succeeded.
                mContext.Guard(() => parts.Add(read(Ids.Count, item)));
            }
        }
        return parts;
    }
}
