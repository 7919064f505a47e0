using YamlDotNet.Core;
using YamlDotNet.Core.Events;

namespace Kelm.ContentBuild;

/// <summary>Parses YAML into <see cref="Node"/>s, with anchors, aliases and "&lt;&lt;" merges resolved.</summary>
public sealed class YamlReader
{
    private const string MergeKey = "<<";

    private readonly Dictionary<AnchorName, Node> mAnchors = [];
    private readonly Parser mParser;
    private readonly string mFile;

    private YamlReader(string text, string file) => (mParser, mFile) = (new(new StringReader(text)), file);

    /// <summary>An empty file is an empty map.</summary>
    public static Node Parse(string text, string file)
    {
        var reader = new YamlReader(text, file);
        try
        {
            reader.mParser.Consume<StreamStart>();
            if (!reader.mParser.TryConsume<DocumentStart>(out _))
            {
                return new MapNode(new(file, 1), []);
            }

            var root = reader.Read();
            reader.mParser.Consume<DocumentEnd>();
            reader.mParser.Consume<StreamEnd>();
            return root;
        }
        catch (Exception error) when (error is YamlException or InvalidOperationException)
        {
            var line = (error as YamlException)?.Start.Line ?? reader.mParser.Current?.Start.Line ?? 1;
            throw new Location(file, (int)line).Fail($"bad YAML: {error.Message}");
        }
    }

    private Node Read()
    {
        if (mParser.TryConsume<AnchorAlias>(out var alias))
        {
            return mAnchors.GetValueOrDefault(alias.Value) ?? throw At(alias).Fail($"there is no anchor {alias.Value}");
        }

        var start = mParser.Consume<NodeEvent>();
        Node node = start switch
        {
            Scalar scalar => new ScalarNode(At(start), scalar.Value, scalar.Style != ScalarStyle.Plain),
            SequenceStart => ReadList(At(start)),
            _ => ReadMap(At(start)),
        };
        if (!start.Anchor.IsEmpty)
        {
            mAnchors[start.Anchor] = node;
        }

        return node;
    }

    private ListNode ReadList(Location at)
    {
        var items = new List<Node>();
        while (!mParser.TryConsume<SequenceEnd>(out _))
        {
            items.Add(Read());
        }

        return new(at, items);
    }

    private MapNode ReadMap(Location at)
    {
        var entries = new List<(ScalarNode Key, Node Value)>();
        var keys = new HashSet<string>();
        while (!mParser.TryConsume<MappingEnd>(out _))
        {
            var node = Read();
            var key = node as ScalarNode ?? throw node.Fail("a key must be a single value");
            if (!keys.Add(key.Text))
            {
                throw key.Fail($"duplicate key '{key}'");
            }

            entries.Add((key, Read()));
        }
        var map = new MapNode(at, entries);
        return map.Find(MergeKey) is { } inherited ? inherited.AsMap().Merge(map.Without(MergeKey)) : map;
    }

    private Location At(ParsingEvent parsed) => new(mFile, (int)parsed.Start.Line);
}
