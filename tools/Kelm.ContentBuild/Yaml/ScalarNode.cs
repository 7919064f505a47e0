namespace Kelm.ContentBuild;

/// <summary>A single value, kept as it was written.</summary>
public sealed record ScalarNode(Location At, string Text, bool IsQuoted = false) : Node(At)
{
    public override string ToString() => Text;
}
