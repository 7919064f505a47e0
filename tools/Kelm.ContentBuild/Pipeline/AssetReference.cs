namespace Kelm.ContentBuild;

/// <summary>An asset's path, and the place in a source that names it.</summary>
public sealed record AssetReference(string Path, Location At);
