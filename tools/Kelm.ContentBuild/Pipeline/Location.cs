namespace Kelm.ContentBuild;

/// <summary>A line of a source file.</summary>
public readonly record struct Location(string File, int Line)
{
    /// <summary>The exception that abandons the item being built and reports a mistake here.</summary>
    public ContentException Fail(string message) => new(new(this, message));

    public override string ToString() => $"{File}:{Line}";
}
