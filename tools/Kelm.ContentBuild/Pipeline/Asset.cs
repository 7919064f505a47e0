namespace Kelm.ContentBuild;

/// <summary>One built file, under the path by which the game asks for it.</summary>
/// <param name="References">The assets that it loads; their bundles become dependencies of its own.</param>
/// <param name="IsLoose">Shipped as a file of its own, outside any bundle.</param>
public sealed record Asset(
    string Path,
    byte[] Bytes,
    Location At,
    IReadOnlyList<AssetReference> References,
    bool IsLoose
);
