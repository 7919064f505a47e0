/*
 * Indexes the protobuf resource list in two dictionaries, from asset path and from bundle hash to
 * the same bundle item. Init reads the chosen file and passes the bytes to Index, which clears the
 * old entries, has Parse check the list and only then fills both. Lookups give null for unknown
 * keys and before Init. FindDamagedBundles compares the indexed bundles with the files on disk.
 */
using Google.Protobuf;
using Proto.Resource;

namespace Kelm.Game;

/// <summary>The resource list: which bundle holds each asset, and which bundles that one needs.</summary>
public sealed class ResPath : GlobalSingleton<ResPath>
{
    /// <summary>
    /// The leading slash is needed because this path is appended to its root as text, while the
    /// persistent one goes through Path.Combine, which would discard the root in front of a rooted
    /// path.
    /// </summary>
    private const string mStreamingResourceRelativePath = "/res/resource";
    private const string mPersistResourceRelativePath = "assets/res/resource";

    private readonly Dictionary<string, ResourceItem> mAssetDic = [];
    private readonly Dictionary<int, ResourceItem> mHashDic = [];

    public IEnumerable<string> AssetPaths => mAssetDic.Keys;

    /// <summary>An updated list that is missing or damaged gives way to the packaged one.</summary>
    public bool Init(ResListFileLocation location)
    {
        var persistent = Path.Combine(Application.PersistentDataPath, mPersistResourceRelativePath);
        if (
            location == ResListFileLocation.Persistent
            && StreamingAssetsFiles.ReadAllBytesFullPath(persistent) is { } updated
            && Index(updated)
        )
        {
            return true;
        }

        if (StreamingAssetsFiles.ReadAllBytes(mStreamingResourceRelativePath) is { Length: > 0 } packaged)
        {
            return Index(packaged);
        }

        SLogger.ErrorFormat("load resource file failed : {0}", mStreamingResourceRelativePath);
        return false;
    }

    public void Release()
    {
        mAssetDic.Clear();
        mHashDic.Clear();
    }

    public ResourceItem? GetAssetResourceItem(string assetRelativePath) =>
        mAssetDic.GetValueOrDefault(assetRelativePath);

    public ResourceItem? GetBundleResourceItem(int hash) => mHashDic.GetValueOrDefault(hash);

    /// <summary>The listed bundles that are missing or have the wrong length; each is logged.</summary>
    public List<ResourceItem> FindDamagedBundles()
    {
        List<ResourceItem> damaged = [];
        foreach (var item in mHashDic.Values)
        {
            var file = new FileInfo(PathUtils.GetResourceItemFullPath(item));
            // Only the length is compared; the content is not read.
            if (file.Exists && file.Length == item.Size)
            {
                continue;
            }

            SLogger.ErrorFormat("The bundle {0} is missing or damaged.", file.FullName);
            damaged.Add(item);
        }
        return damaged;
    }

    private bool Index(byte[] bytes)
    {
        // Cleared first, so a rejected list leaves the index empty.
        Release();
        if (Parse(bytes) is not { } list)
        {
            SLogger.Error("parse resource list error");
            return false;
        }
        // Items come first because the pairs below look them up by hash.
        foreach (var item in list.Items)
        {
            mHashDic[item.Hash] = item;
        }

        foreach (var (path, hash) in list.ResourceItemhashPair)
        {
            // Parse has checked that each hash is listed, so this indexer does not throw.
            mAssetDic[path] = mHashDic[hash];
        }

        return true;
    }

    private static ResourceList? Parse(byte[] bytes)
    {
        try
        {
            var list = ResourceList.Parser.ParseFrom(bytes);
            // With items 7 and 8, a pair that points to 9 rejects the whole list. Deps are not
            // checked here, so users of a dependency hash test the lookup for null.
            var hashes = list.Items.Select(item => item.Hash).ToHashSet();
            return
                list.Items.All(item => PathUtils.StaysInsideRoot(item.Name))
                && hashes.IsSupersetOf(list.ResourceItemhashPair.Values)
                ? list
                : null;
        }
        catch (InvalidProtocolBufferException)
        {
            return null;
        }
    }
}
