namespace Kelm.ContentBuild;

/// <summary>Something wrong in a source, and where.</summary>
public sealed record Mistake(Location At, string Message)
{
    public override string ToString() => $"{At}: {Message}";
}
