/*
 * Groups the bundled assets by the bundle name that their path gives, writes each group as one
 * bundle, and records its name, number, checksum, size and dependencies in a list. Pack yields the
 * bundles first, then the list that they filled, then the loose files untouched.
 */
using System.Security.Cryptography;
using Google.Protobuf;
using Kelm.Bundles;
using Proto.Resource;

namespace Kelm.ContentBuild;

/// <summary>Packs the assets into bundles, one for each folder, and lists them for the client.</summary>
internal static class BundlePacker
{
    public const string ListPath = "/res/resource";
    private const string LauncherBundle = "/res/launcher/launcher.ab";
    private const string ShaderBundle = "/res/shader.ab";

    public static IEnumerable<(string Path, byte[] Bytes)> Pack(AssetSet assets)
    {
        var bundles = assets.All.Where(asset => !asset.IsLoose).GroupBy(asset => BundleOf(asset.Path)).ToList();
        // The hash is a running number from 1, not a digest. Because the assets come sorted by
        // path, the same set of paths gives the same numbers.
        var hashes = bundles.Index().ToDictionary(entry => entry.Item.Key, entry => entry.Index + 1);
        var list = new ResourceList();
        foreach (var bundle in bundles)
        {
            // The launcher opens its bundle before there is a list, so that bundle carries all that it needs.
            var needed = WithReferences(bundle, assets);
            var standsAlone = bundle.Key == LauncherBundle;
            var bytes = BundleFile.Write([
                .. (standsAlone ? needed : bundle).Select(asset => (asset.Path, asset.Bytes)),
            ]);
            // The needed assets include indirect references, so the dependencies do too; Except
            // also drops repeats and the bundle itself.
            var dependencies = standsAlone ? [] : needed.Select(asset => BundleOf(asset.Path)).Except([bundle.Key]);
            list.Items.Add(
                new ResourceItem
                {
                    Name = bundle.Key,
                    Hash = hashes[bundle.Key],
                    Md5 = Convert.ToHexStringLower(MD5.HashData(bytes)),
                    Size = bytes.Length,
                    Deps = { dependencies.Select(name => hashes[name]) },
                }
            );
            // The launcher bundle's extra copies are not entered here, so each path keeps the one
            // bundle that BundleOf gives it.
            foreach (var asset in bundle)
            {
                list.ResourceItemhashPair.Add(asset.Path, hashes[bundle.Key]);
            }

            yield return (bundle.Key, bytes);
        }

        yield return (ListPath, list.ToByteArray());
        foreach (var asset in assets.All.Where(asset => asset.IsLoose))
        {
            yield return (asset.Path, asset.Bytes);
        }
    }

    private static string BundleOf(string path)
    {
        if (path.StartsWith("/res/launcher/"))
        {
            return LauncherBundle;
        }

        if (path.StartsWith("/res/shader/"))
        {
            return ShaderBundle;
        }
        // A scene's bundle is closed once the scene has loaded, so it shares that bundle with nothing.
        return (path.EndsWith(".scene") ? path : path[..path.LastIndexOf('/')]) + ".ab";
    }

    private static IEnumerable<Asset> WithReferences(IEnumerable<Asset> roots, AssetSet assets)
    {
        var found = roots.ToList();
        var seen = found.Select(asset => asset.Path).ToHashSet();
        // The list grows while it is walked, which follows references to any depth; a path gets in
        // only once, so circular references end. Each referenced path must be in the set, as its
        // indexer throws otherwise.
        for (var i = 0; i < found.Count; i++)
        {
            found.AddRange(found[i].References.Where(next => seen.Add(next.Path)).Select(next => assets[next.Path]));
        }

        return found;
    }
}
