/*
 * Holds the items of a sequence in order and prints them in brackets, so messages can quote the
 * value.
 */
namespace Kelm.ContentBuild;

/// <summary>A sequence of values.</summary>
public sealed record ListNode(Location At, IReadOnlyList<Node> Items) : Node(At)
{
    public override string ToString() => $"[{string.Join(", ", Items)}]";
}
