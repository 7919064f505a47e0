/*
 * Expands "for" loops in a tree of nodes before it is read as rows. Unroll replaces each list item
 * by its copies and then descends into them, so an inner loop sees the outer values already filled
 * in. Only list items are repeated, so a caller must wrap a single node in a list.
 */
namespace Kelm.ContentBuild;

/// <summary>Repeats a list item that has "for: { level: 1..10 }", with "$(level)" standing for each value in turn.</summary>
internal sealed class Loops(Calculator calculator)
{
    private const string For = "for";
    private const int MaxLength = 10_000;

    public Node Unroll(Node node) =>
        node switch
        {
            ListNode list => list with { Items = [.. list.Items.SelectMany(Copies).Select(Unroll)] },
            MapNode map => map with { Entries = [.. map.Entries.Select(entry => (entry.Key, Unroll(entry.Value)))] },
            _ => node,
        };

    // Several variables nest, the first outermost.
    private IEnumerable<Node> Copies(Node item)
    {
        if (item is not MapNode map || map.Find(For)?.AsMap() is not { } variables)
        {
            return [item];
        }

        if (variables.Entries is not [var (name, values), ..])
        {
            return [map.Without(For)];
        }

        // The variables still to come are part of the body, so their ranges may use this one: "a:
        // 1..2, b: 1..$(a)" gives the pairs 1-1, 2-1 and 2-2.
        var body = map.With(For, variables.Without(name.Text));
        return ValuesOf(values)
            .SelectMany(value =>
                Copies(Expander.Substitute(body, new Dictionary<string, Node> { [name.Text] = value }))
            );
    }

    private IEnumerable<Node> ValuesOf(Node values)
    {
        if (values is not ScalarNode range || range.Text.Split("..") is not [var from, var to])
        {
            return values.OneOrMany();
        }

        var first = calculator.Whole(range with { Text = from });
        // Counted as long because the span of two ints can overflow an int. "1..0" has length 0
        // and drops the item; "3..1" has length -1 and fails.
        var length = (long)calculator.Whole(range with { Text = to }) - first + 1;
        if (length is < 0 or > MaxLength)
        {
            throw range.Fail($"the range {range} must rise and hold at most {MaxLength} values");
        }

        return Enumerable.Range(first, (int)length).Select(value => new ScalarNode(range.At, $"{value}"));
    }
}
