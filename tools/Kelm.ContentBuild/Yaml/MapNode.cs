namespace Kelm.ContentBuild;

/// <summary>Keyed values in the order of the file.</summary>
public sealed record MapNode(Location At, IReadOnlyList<(ScalarNode Key, Node Value)> Entries) : Node(At)
{
    public Node this[string key] => Find(key) ?? throw Fail($"'{key}' is missing");

    /// <summary>A map made by the build rather than read; values are nodes, or anything that prints as a scalar.</summary>
    public static MapNode Of(Location at, params (string Key, object Value)[] entries) =>
        new(
            at,
            [
                .. entries.Select(entry =>
                    (new ScalarNode(at, entry.Key), entry.Value as Node ?? new ScalarNode(at, $"{entry.Value}"))
                ),
            ]
        );

    public Node? Find(string key) => Entries.FirstOrDefault(entry => entry.Key.Text == key).Value;

    public bool Has(string key) => Find(key) is not null;

    public string Text(string key, string fallback) => Find(key)?.AsText() ?? fallback;

    public int Int(string key, int fallback) => Find(key)?.AsInt() ?? fallback;

    public float Float(string key, float fallback) => Find(key)?.AsFloat() ?? fallback;

    public bool Bool(string key, bool fallback = false) => Find(key)?.AsBool() ?? fallback;

    /// <summary>The items under a key; none when it is absent.</summary>
    public IReadOnlyList<Node> List(string key) => Find(key)?.OneOrMany() ?? [];

    /// <summary>Refuses any other key, so that a misspelt one is not silently ignored.</summary>
    public MapNode Only(params string[] keys)
    {
        if (Entries.FirstOrDefault(entry => !keys.Contains(entry.Key.Text)).Key is { } unknown)
        {
            throw unknown.Fail($"unknown field '{unknown}' (known: {string.Join(", ", keys)})");
        }

        return this;
    }

    public MapNode Without(params string[] keys) =>
        new(At, [.. Entries.Where(entry => !keys.Contains(entry.Key.Text))]);

    /// <summary>Sets a key, keeping its place when it exists.</summary>
    public MapNode With(string key, Node value) =>
        Has(key)
            ? new(At, [.. Entries.Select(entry => entry.Key.Text == key ? (entry.Key, value) : entry)])
            : new(At, [.. Entries, (new(value.At, key), value)]);

    /// <summary>Lays another map over this one: maps merge at every depth, anything else is replaced.</summary>
    public MapNode Merge(MapNode over) =>
        over.Entries.Aggregate(this with { At = over.At }, (merged, entry) =>
            merged.With(
                entry.Key.Text,
                (merged.Find(entry.Key.Text), entry.Value) is (MapNode under, MapNode top)
                    ? under.Merge(top)
                    : entry.Value
            )
        );

    public override string ToString() =>
        $"{{{string.Join(", ", Entries.Select(entry => $"{entry.Key}: {entry.Value}"))}}}";
}
