/*
 * Counts the users of bundles and assets for the loader. LoadAssetBundleWithDep opens an asset's
 * bundle and its listed dependencies through LoadAssetBundle, which adds one count to each bundle
 * that is open; ReleaseResource walks the same set and takes those counts off again. A bundle
 * closes when its count comes down to zero. Asset counts are raised separately, by the load paths,
 * and lowered by ReleaseResource.
 */
using Proto.Resource;

namespace Kelm.Game;

// Only bundle counts close anything; asset counts serve the dump and the observer.
public sealed partial class ResMgr
{
    private readonly Dictionary<string, BundleInfo> mBundleDic = [];
    private readonly Dictionary<string, int> mAssetDic = [];

    public Action<string>? GetResourceCallback { get; set; }

    /// <summary>Gets the bundle's full path and the asset for which it was opened.</summary>
    public Action<string, string>? OnLoadAssetBundle { get; set; }

    /// <summary>The loads of each asset that have not been given back.</summary>
    public IEnumerable<KeyValuePair<string, int>> OutstandingLoads => mAssetDic.Where(entry => entry.Value != 0);

    public void ReleaseResource(string? resource)
    {
        if (resource is null)
        {
            return;
        }

        SubAssetCount(resource);
        if (GetResourceItem(resource) is not { } item)
        {
            return;
        }

        SubBundleCount(item.Name, resource);
        foreach (var hash in item.Deps)
        {
            if (GetResourceItem(hash) is { } dependency)
            {
                SubBundleCount(dependency.Name, resource);
            }
        }
    }

    /// <summary>
    /// An asset with two listed dependencies raises three bundle counts by one when all of them
    /// open. The result is the asset's own bundle, and null if that did not open, even when the
    /// dependencies did.
    /// </summary>
    public Bundle? LoadAssetBundleWithDep(string resource)
    {
        if (GetResourceItem(resource) is not { } item)
        {
            SLogger.WarningFormat("can not get resource item : {0}", resource);
            return null;
        }
        var bundle = LoadAssetBundle(item, resource);
        foreach (var hash in item.Deps)
        {
            if (GetResourceItem(hash) is { } dependency)
            {
                LoadAssetBundle(dependency, resource);
            }
            else
            {
                SLogger.WarningFormat("can not get bundle item : {0}", hash);
            }
        }
        return bundle;
    }

    public Bundle? LoadAssetBundle(ResourceItem item, string forResource)
    {
        var bundle = mBundleDic.GetValueOrDefault(item.Name)?.Bundle;
        if (bundle is null)
        {
            var path = PathUtils.GetResourceItemFullPath(item);
            bundle = Bundle.Open(path);
            // The observer is told of each attempt to open, including one that gave null; a bundle
            // that is already open raises no call.
            OnLoadAssetBundle?.Invoke(path, forResource);
        }
        if (bundle is not null)
        {
            AddBundleCount(item.Name, bundle, forResource);
        }

        return bundle;
    }

    public void AddBundleCount(string bundleName, Bundle bundle, string forResource)
    {
        if (!mBundleDic.TryGetValue(bundleName, out var info))
        {
            mBundleDic[bundleName] = info = new();
        }

        // An entry outlives its bundle, so a reopened bundle has to be stored here again.
        info.Bundle = bundle;
        info.RefCount++;
    }

    public void SubBundleCount(string bundleName, string forResource)
    {
        // A count going from 2 to 1 returns here and keeps the bundle open; 1 to 0 goes on and
        // closes it.
        if (!mBundleDic.TryGetValue(bundleName, out var info) || --info.RefCount != 0)
        {
            return;
        }

        info.Bundle?.Close(destroyLoaded: true);
        // The entry stays with a null bundle, which makes the next LoadAssetBundle open the file
        // again.
        info.Bundle = null;
    }

    public void AddAssetCount(string resource)
    {
        // Entries remain at zero after a release, so the observer hears of a path once until
        // Release clears the dictionary.
        if (mAssetDic.TryAdd(resource, 0))
        {
            GetResourceCallback?.Invoke(resource);
        }

        mAssetDic[resource]++;
    }

    public void SubAssetCount(string resource)
    {
        if (mAssetDic.ContainsKey(resource))
        {
            mAssetDic[resource]--;
        }
    }

    public void DumpAssetRefInfo() => Dump(mAssetDic.Select(entry => (entry.Value, entry.Key)));

    public void DumpBundleRefInfo() => Dump(mBundleDic.Select(entry => (entry.Value.RefCount, entry.Key)));

    private static void Dump(IEnumerable<(int Count, string Name)> counts) =>
        SLogger.Debug(
            string.Concat(
                counts
                    .Where(entry => entry.Count != 0)
                    .Select(entry => string.Format("[{0}]{1}\r\n", entry.Count, entry.Name))
            )
        );

    private sealed class BundleInfo
    {
        public int RefCount { get; set; }
        public Bundle? Bundle { get; set; }
    }
}
