/*
 * Sets the loader up, tears it down and serves blocking loads. Init supplies the coroutine host
 * and the sound loader, and must run before asynchronous loads. GetResource opens the bundle with
 * its dependencies, takes the asset out and counts it, and the prefab, bytes and text helpers
 * build on it. Item lookups go to ResPath, so its list has to be indexed first.
 */
using Proto.Resource;

namespace Kelm.Game;

/// <summary>The one asset loader. Every load is balanced by one <see cref="ReleaseResource"/> of the same path.</summary>
public sealed partial class ResMgr : Singleton<ResMgr>
{
    private Behaviour? mCoroutineHolder;

    public bool Init(Behaviour host)
    {
        mCoroutineHolder = host;
        mAudioResMgr = new();
        return true;
    }

    public void Release()
    {
        // Bundles whose count came down to zero were already closed by SubBundleCount.
        foreach (var info in mBundleDic.Values.Where(info => info.RefCount > 0))
        {
            info.Bundle?.Close(destroyLoaded: true);
        }

        mBundleDic.Clear();
        mAssetDic.Clear();
        mNeedLoad.Clear();
        // Emptying this list makes OnSingleLoaded ignore coroutines that finish later.
        mLoading.Clear();
        mAudioResMgr?.Release();
        mAudioResMgr = null;
    }

    /// <summary>A scene's path replaces the current scene and gives null.</summary>
    public T? GetResource<T>(string? resource)
        where T : class
    {
        if (string.IsNullOrEmpty(resource) || LoadAssetBundleWithDep(resource) is not { } bundle)
        {
            return null;
        }

        if (IsScene(resource))
        {
            Bundle.LoadScene(Path.GetFileNameWithoutExtension(resource));
            // The scene's bundle counts stay until ReleaseResource; no asset count is added.
            return null;
        }
        var asset = bundle.LoadAsset<T>(Path.GetFileName(resource));
        if (asset is not null)
        {
            AddAssetCount(resource);
        }

        return asset;
    }

    public SceneObject? GetPrefabInstance(string? resource) => GetResource<SceneObject>(resource)?.Instantiate();

    public byte[]? GetAllBytes(string? resource) => GetResource<TextAsset>(resource)?.Bytes;

    public string? GetAllText(string? resource) => GetResource<TextAsset>(resource)?.Text;

    public ResourceItem? GetResourceItem(string resPath) => ResPath.Instance.GetAssetResourceItem(resPath);

    public ResourceItem? GetResourceItem(int bundleHash) => ResPath.Instance.GetBundleResourceItem(bundleHash);

    /// <summary>
    /// Matches the extension anywhere in the path, not only at its end.
    /// </summary>
    private static bool IsScene(string resource) => resource.Contains(AssetReaders.SceneExtension);
}
