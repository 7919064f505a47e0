/*
 * Collects finished assets by path in a concurrent map, so that they can be added from several
 * threads. Both public ways of adding end in the private one, which checks the path and lets
 * nothing replace an asset once it is in.
 */
using System.Collections.Concurrent;

namespace Kelm.ContentBuild;

/// <summary>Everything built so far, by path such as "/res/ui/icon/chest/wood.png".</summary>
public sealed class AssetSet
{
    private readonly ConcurrentDictionary<string, Asset> mAssets = new();

    /// <summary>
    /// Ordinal order makes the result independent of which thread added first.
    /// </summary>
    public IEnumerable<Asset> All => mAssets.Values.OrderBy(asset => asset.Path, StringComparer.Ordinal);

    public Asset this[string path] => mAssets[path];

    public bool Contains(string path) => mAssets.ContainsKey(path);

    public void Add(string path, byte[] bytes, Location at, IEnumerable<AssetReference>? references = null) =>
        Add(new(path, bytes, at, [.. references ?? []], IsLoose: false));

    public void AddLoose(string path, byte[] bytes, Location at) => Add(new(path, bytes, at, [], IsLoose: true));

    private void Add(Asset asset)
    {
        // Whole segments are compared, so "/res/a..b" passes while "/res/../a" fails.
        if (!asset.Path.StartsWith('/') || asset.Path.Split('/').Contains(".."))
        {
            throw asset.At.Fail($"{asset.Path} is not a path below the content root");
        }

        if (!mAssets.TryAdd(asset.Path, asset))
        {
            throw asset.At.Fail($"{asset.Path} is also built from {mAssets[asset.Path].At}");
        }
    }
}
