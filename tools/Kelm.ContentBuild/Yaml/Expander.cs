/*
 * Replaces every reuse key in a node tree by the nodes it stands for. Lists first make their
 * copies, then drop the items whose conditions fail, and then expand what is left. For a map with
 * "use", ExpandMap loads the piece, fills in its parameters, expands the result, and lays the
 * user's changes over it: first "with", then the slot, then the remaining keys. Nodes are not
 * changed in place; each step builds new ones, so loaded pieces can be used again. The cache of
 * shelves is the one mutable state, and it is concurrent because TemplateStep expands files in
 * parallel through one expander.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Kelm.ContentBuild;

/// <summary>
/// Expands reuse in a tree of maps: "use" (a piece with its "params"), "with", "slot", "if", "unless", "repeat" and
/// "each". See docs/content.md.
/// </summary>
/// <param name="folder">The source folder in which "use" names its pieces.</param>
public sealed partial class Expander(SourceTree sources, string folder)
{
    /// <summary>
    /// Limits how deeply pieces are built on pieces, not how deeply nodes are nested: the depth
    /// grows only when a loaded piece is expanded.
    /// </summary>
    private const int MaxDepth = 32;
    private const string Children = "children";

    private readonly ConcurrentDictionary<string, Dictionary<string, MapNode>> mShelves = new();

    /// <summary>For a key, the other keys of a piece that a user who gives it means to replace as well.</summary>
    public IReadOnlyDictionary<string, string[]> Replaces { get; init; } = new Dictionary<string, string[]>();

    /// <summary>Expands a whole file; its own "params" take their defaults.</summary>
    public MapNode ExpandFile(string path)
    {
        var file = sources.Load(path).AsMap();
        // The file is treated as a piece that is given no arguments, so each parameter falls back
        // to its default.
        return ExpandMap(Instantiate(file, file with { Entries = [] }), 0);
    }

    public Node Expand(Node node) => Expand(node, 0);

    /// <summary>Replaces "$(name)": alone it stands for the whole value, inside a text for the value's text.</summary>
    public static Node Substitute(Node node, IReadOnlyDictionary<string, Node> values) =>
        node switch
        {
            ScalarNode scalar when scalar.Text.Contains("$(") => SubstituteScalar(scalar, values),
            ListNode list => list with { Items = [.. list.Items.Select(item => Substitute(item, values))] },
            MapNode map => map with
            {
                Entries =
                [
                    .. map.Entries.Select(entry =>
                        (Substitute(entry.Key, values) as ScalarNode ?? entry.Key, Substitute(entry.Value, values))
                    ),
                ],
            },
            _ => node,
        };

    /// <summary>
    /// Copies are made before the conditions are tested, so a condition may depend on the copy:
    /// with "repeat: 3" and "if: $(i)" the copy numbered 0 is dropped. Only items of a list are
    /// copied or dropped.
    /// </summary>
    private Node Expand(Node node, int depth) =>
        node switch
        {
            MapNode map => ExpandMap(map, depth),
            ListNode list => list with
            {
                Items = [.. list.Items.SelectMany(Copies).Where(IsWanted).Select(item => ExpandItem(item, depth))],
            },
            _ => node,
        };

    // A slot serves the pieces that are built on its piece, not those that merely hold that piece as a child.
    private Node ExpandItem(Node item, int depth)
    {
        if (item is not MapNode map || !map.Has("use"))
        {
            return Expand(item, depth);
        }

        var expanded = ExpandMap(map, depth);
        // The search covers descendants only, so a slot mark on the item itself survives and can
        // still serve the piece around it.
        return ChangeFirst(expanded, node => node.Has("slot"), slot => slot.Without("slot")) ?? expanded;
    }

    private MapNode ExpandMap(MapNode map, int depth)
    {
        if (depth > MaxDepth)
        {
            throw map.Fail("this piece uses itself");
        }

        // For list items IsWanted has already judged these keys; they must not reach the output.
        map = map.Without("if", "unless");
        if (map.Find("use") is not { } use)
        {
            return map with { Entries = [.. map.Entries.Select(entry => (entry.Key, Expand(entry.Value, depth)))] };
        }

        var piece = LoadPiece(use);
        // Parameters of deeper pieces that this piece does not declare itself. If a button built
        // on a box declares no "tint" but the box does, a user of the button may still give
        // "tint".
        var inherited = InheritedParameters(piece, depth).Except(OwnParameters(piece)).ToList();
        var parameters = OwnParameters(piece).Concat(inherited);
        var passedOn = map with { Entries = [.. map.Entries.Where(entry => inherited.Contains(entry.Key.Text))] };
        // The inherited arguments are merged into the instantiated piece, beside its own "use", so
        // the next round finds them as arguments for the inner piece.
        var result = ExpandMap(Instantiate(piece, map).Merge(passedOn), depth + 1);
        // What is left belongs to the user and is expanded at the user's depth. Parameters are
        // taken out, or they would end up as keys of the node.
        var own = ExpandMap(map.Without(["use", .. parameters]), depth);
        // This runs before the slot is filled, so the names are looked up among the piece's nodes
        // and not among the children its user adds. The piece's root is not searched.
        foreach (var (name, change) in own.Find("with")?.AsMap().Entries ?? [])
        {
            result = ChangeFirst(
                result,
                node => node.Text("name", "") == name.Text,
                node => Overlay(node, change.AsMap())
            ) ?? throw name.Fail($"{use} has no node named {name}");
        }

        // Children that went into a slot are taken from the user's keys, or the final overlay
        // would add them a second time. Without a slot they follow the piece's own children. The
        // slot mark stays, so a piece built on this one can add more to it.
        var children = MapNode.Of(map.At, (Children, new ListNode(map.At, own.List(Children))));
        if (ChangeFirst(result, node => node.Bool("slot"), slot => Overlay(slot, children)) is { } filled)
        {
            (result, own) = (filled, own.Without(Children));
        }

        return Overlay(result, own.Without("with"));
    }

    private static IEnumerable<string> OwnParameters(MapNode piece) =>
        piece.Find("params")?.AsMap().Entries.Select(entry => entry.Key.Text) ?? [];

    /// <summary>A piece that is built on another takes that one's parameters too.</summary>
    private IEnumerable<string> InheritedParameters(MapNode piece, int depth)
    {
        // A name that holds a placeholder cannot be looked up before the arguments are filled in,
        // so it adds no parameters. Past the depth limit the search just stops; ExpandMap reports
        // the cycle.
        if (depth > MaxDepth || piece.Find("use") is not { } use || use.AsText().Contains("$("))
        {
            return [];
        }

        var inner = LoadPiece(use);
        return OwnParameters(inner).Concat(InheritedParameters(inner, depth + 1));
    }

    private MapNode LoadPiece(Node use)
    {
        // A piece is a file, or one entry of a file that holds several.
        var name = use.AsText();
        // A file of its own wins over an entry on a shelf.
        if (sources.Exists($"{folder}/{name}.yaml"))
        {
            return sources.Load($"{folder}/{name}.yaml").AsMap();
        }

        // For "panel/button" the shelf is the folder "panel" and the entry is "button"; a name
        // without a slash is sought on the shelf of the root folder.
        var slash = name.LastIndexOf('/');
        var shelf = slash < 0 ? folder : $"{folder}/{name[..slash]}";
        // Parallel callers may both read a shelf that is not cached yet, but GetOrAdd keeps one
        // result and gives it to both.
        return mShelves.GetOrAdd(shelf, ReadShelf).GetValueOrDefault(name[(slash + 1)..])
            ?? throw use.Fail($"there is no piece {name}");
    }

    /// <summary>
    /// The files of a shelf share one set of names, so a name used twice is an error even across
    /// files.
    /// </summary>
    private Dictionary<string, MapNode> ReadShelf(string shelf)
    {
        var pieces = new Dictionary<string, MapNode>();
        foreach (var file in sources.Files(shelf, "*.pieces.yaml"))
        {
            foreach (var (name, piece) in sources.Load(file).AsMap().Entries)
            {
                if (!pieces.TryAdd(name.Text, piece.AsMap()))
                {
                    throw name.Fail($"the piece {name} is also at {pieces[name.Text].At}");
                }
            }
        }

        return pieces;
    }

    private static MapNode Instantiate(MapNode piece, MapNode arguments)
    {
        var values = new Dictionary<string, Node>();
        foreach (var (name, fallback) in piece.Find("params")?.AsMap().Entries ?? [])
        {
            // Defaults are filled in order and may name earlier parameters: with a as 10, a
            // default of "$(a*2)" for b gives 20. An argument is taken as it is.
            values[name.Text] = arguments.Find(name.Text) ?? Substitute(fallback, values);
        }

        return Substitute(piece.Without("params"), values).AsMap();
    }

    /// <summary>
    /// Lays one map over another, but adds children after the existing ones where Merge would
    /// replace them. Keys that would defeat a new one are first removed from the lower map: a new
    /// size removes an old width, which Placement would otherwise prefer.
    /// </summary>
    private MapNode Overlay(MapNode under, MapNode over)
    {
        foreach (var (key, _) in over.Entries)
        {
            under = under.Without(Replaces.GetValueOrDefault(key.Text, []));
        }

        var merged = under.Merge(over);
        return over.Has(Children)
            ? merged.With(Children, new ListNode(over.At, [.. under.List(Children), .. over.List(Children)]))
            : merged;
    }

    /// <summary>Changes the first matching descendant, or gives null when there is none.</summary>
    private static MapNode? ChangeFirst(MapNode parent, Func<MapNode, bool> matches, Func<MapNode, MapNode> change)
    {
        // A match among the direct children wins over any deeper one; only then is each child's
        // subtree searched in order. The change is made on a copy of the list, so the parent
        // passed in stays as it was.
        var children = parent.List(Children).ToList();
        var index = children.FindIndex(child => matches(child.AsMap()));
        var changed = index < 0 ? null : change(children[index].AsMap());
        while (changed is null && ++index < children.Count)
        {
            changed = ChangeFirst(children[index].AsMap(), matches, change);
        }

        if (changed is null)
        {
            return null;
        }

        children[index] = changed;
        return parent.With(Children, new ListNode(parent.At, children));
    }

    private static IEnumerable<Node> Copies(Node item)
    {
        if (item is not MapNode map || !(map.Has("repeat") || map.Has("each")))
        {
            return [item];
        }

        // When both keys are present, "each" decides. A negative "repeat" counts as 0 and gives no
        // copies, where Enumerable.Repeat would throw.
        var items = map.Find("each")?.AsList()
            ?? [.. Enumerable.Repeat<Node>(new MapNode(map.At, []), Math.Max(0, map["repeat"].AsInt()))];
        return items.Select(
            (value, i) =>
            {
                // The keys of a map item can be named directly, next to "item" for the whole value
                // and "i" for the position, counted from 0. These two are set last and so win over
                // keys of the same name.
                var values = (value as MapNode)?.Entries.ToDictionary(entry => entry.Key.Text, entry => entry.Value)
                    ?? [];
                (values["item"], values["i"]) = (value, new ScalarNode(map.At, $"{i}"));
                if (map.Find("params") is not { } defaults)
                {
                    return Substitute(map.Without("repeat", "each"), values);
                }

                // With defaults the copies are variants, whose values may name the defaults in turn.
                foreach (var (name, fallback) in defaults.AsMap().Entries)
                {
                    values[name.Text] = Substitute(values.GetValueOrDefault(name.Text) ?? fallback, values);
                }

                return Substitute(map.Without("repeat", "each", "params"), values);
            }
        );
    }

    private static bool IsWanted(Node item) =>
        item is not MapNode map
        || (
            (map.Find("if") is not { } when || IsSet(when)) && (map.Find("unless") is not { } unless || !IsSet(unless))
        );

    /// <summary>
    /// Lists, maps and all other texts count as set. The comparison is exact, so "0.0" is set.
    /// </summary>
    private static bool IsSet(Node value) => value is not ScalarNode { Text: "" or "false" or "none" or "0" };

    private static Node SubstituteScalar(ScalarNode scalar, IReadOnlyDictionary<string, Node> values)
    {
        // A placeholder that fills the whole text may give a list or a map. Inside a longer text
        // the value must be a scalar, or AsText fails.
        if (Placeholder().Match(scalar.Text) is { Success: true } whole && whole.Length == scalar.Text.Length)
        {
            return Evaluate(whole, values) ?? scalar;
        }

        return scalar with
        {
            Text = Placeholder().Replace(scalar.Text, match => Evaluate(match, values)?.AsText() ?? match.Value),
        };
    }

    // A name that is not given here is left for an inner "repeat" or "each" to fill.
    private static Node? Evaluate(Match placeholder, IReadOnlyDictionary<string, Node> values)
    {
        if (values.GetValueOrDefault(placeholder.Groups["name"].Value) is not { } value)
        {
            return null;
        }

        var steps = placeholder.Groups["step"].Captures;
        if (steps.Count == 0)
        {
            return value;
        }

        // Steps run from left to right without precedence: "$(w+10*2)" with w as 5 gives 30. Going
        // through decimal drops the noise of the float, so 0.1 does not become 0.10000000149.
        var number = steps.Aggregate((double)(decimal)value.AsFloat(), (sofar, step) =>
        {
            var operand = double.Parse(step.ValueSpan[1..], CultureInfo.InvariantCulture);
            return step.Value[0] switch
            {
                '+' => sofar + operand,
                '-' => sofar - operand,
                '*' => sofar * operand,
                _ => sofar / operand,
            };
        });
        // At most five decimals are kept, so 10 divided by 3 becomes "3.33333".
        return new ScalarNode(value.At, number.ToString("0.#####", CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Operands are literal numbers, and no spaces are allowed. Text that does not fit the pattern
    /// stays unchanged, and TemplateWriter then refuses the "$(" left in a value.
    /// </summary>
    [GeneratedRegex(@"\$\((?<name>\w+)(?<step>[-+*/]-?\d+(\.\d+)?)*\)")]
    private static partial Regex Placeholder();
}
