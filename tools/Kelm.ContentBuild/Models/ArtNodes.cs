using Kelm.Engine;

namespace Kelm.ContentBuild;

/// <summary>Reads and makes the values that models, effects and clips are written in.</summary>
public static class ArtNodes
{
    public static Vector2 AsVector2(this Node node) => node.AsFloats(2) is [var x, var y] ? new(x, y) : default;

    public static Vector3 AsVector3(this Node node) =>
        node.AsFloats(3) is [var x, var y, var z] ? new(x, y, z) : default;

    public static float[] AsNumbers(this Node node) => [.. node.OneOrMany().Select(item => item.AsFloat())];

    public static Color AsColor(this Node node, Palette palette) =>
        Color.TryParseHtml(palette.Resolve(node), out var color)
            ? color
            : throw node.Fail($"there is no colour {node}");

    public static Vector3 Position(this MapNode node) => node.Find("at")?.AsVector3() ?? Vector3.Zero;

    public static Vector3 Scale(this MapNode node) => node.Find("scale")?.AsVector3() ?? Vector3.One;

    /// <summary>Euler degrees; one number is a turn about y.</summary>
    public static Vector3 Angles(this MapNode node) =>
        node.Find("rotation") switch
        {
            null => Vector3.Zero,
            ScalarNode yaw => new(0, yaw.AsFloat(), 0),
            var all => all.AsVector3(),
        };

    /// <summary>The entries whose keys begin with a capital: components, which go into the template as they are.</summary>
    public static MapNode Components(this MapNode node) =>
        node with
        {
            Entries = [.. node.Entries.Where(entry => char.IsUpper(entry.Key.Text.FirstOrDefault()))],
        };

    /// <summary>Like <see cref="MapNode.Only"/>, but lets components pass.</summary>
    public static MapNode OnlyBesideComponents(this MapNode node, params string[] keys)
    {
        node.Without([.. node.Components().Entries.Select(entry => entry.Key.Text)]).Only(keys);
        return node;
    }

    public static MapNode Pick(this MapNode node, params string[] keys) =>
        node with
        {
            Entries = [.. node.Entries.Where(entry => keys.Contains(entry.Key.Text))],
        };

    public static ListNode List<T>(this Location at, IEnumerable<T> items) =>
        new(at, [.. items.Select(item => item as Node ?? new ScalarNode(at, $"{item}"))]);

    public static ListNode List(this Location at, Vector3 v) => at.List([v.X, v.Y, v.Z]);

    /// <summary>A name that ends in "_*" stands for the right one, "_r", and its mirror image, "_l".</summary>
    public static (string Name, bool Mirrored)[] Sides(string name) =>
        name.EndsWith("_*") ? [(name[..^1] + "r", false), (name[..^1] + "l", true)] : [(name, false)];
}
