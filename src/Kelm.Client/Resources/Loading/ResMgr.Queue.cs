/*
 * Runs asynchronous loads with a limit on how many are under way. GetResourceAsync queues a
 * LoadItem; StartLoadAsync moves it into mLoading, and LoadSingleAsync either starts the Load
 * coroutine or parks the item as WaitDep while a bundle it needs is loading. OnSingleLoaded counts
 * the asset, calls back or undoes a cancelled load, then retries parked items before drawing new
 * ones from the queue. Coroutines run on mCoroutineHolder, so Init must come first. A parked item
 * takes up a place in mLoading too.
 */
using System.Collections;

namespace Kelm.Game;

// A load whose bundle does not open completes inside the call that starts it, so every walk here may be re-entered.
public sealed partial class ResMgr
{
    // Tested before each start, so nine loads can be under way.
    private const int mMaxLoadingCount = 8;

    private readonly Queue<LoadItem> mNeedLoad = new();
    private readonly List<LoadItem> mLoading = [];

    public bool IsIdle => mNeedLoad.Count == 0 && mLoading.Count == 0;

    public LoadItem GetResourceAsync(string resource, Type? type, Action<LoadItem>? callback)
    {
        var item = new LoadItem(resource, GetResourceItem(resource), type, callback);
        if (item.ResItem is null)
        {
            SLogger.WarningFormat("{0} resItem is null", resource);
            // An unlisted path calls back before this method returns, with Obj null and no counts
            // taken.
            callback?.Invoke(item);
            return item;
        }
        mNeedLoad.Enqueue(item);
        StartLoadAsync();
        return item;
    }

    public LoadItem GetResourceAsync<T>(string resource, Action<T?, LoadItem>? callback)
        where T : class => GetResourceAsync(resource, typeof(T), item => callback?.Invoke(item.Obj as T, item));

    public LoadItem GetPrefabInstanceAsync(string resource, Action<SceneObject?> callback) =>
        GetResourceAsync<SceneObject>(resource, (template, _) => callback(template?.Instantiate()));

    /// <summary>Calls back only when there is such a text asset.</summary>
    public LoadItem GetAllBytesAsync(string resource, Action<byte[]> callback) =>
        GetTextAssetAsync(resource, asset => callback(asset.Bytes));

    /// <inheritdoc cref="GetAllBytesAsync"/>
    public LoadItem GetAllTextAsync(string resource, Action<string> callback) =>
        GetTextAssetAsync(resource, asset => callback(asset.Text));

    private LoadItem GetTextAssetAsync(string resource, Action<TextAsset> callback) =>
        GetResourceAsync<TextAsset>(resource, (asset, _) =>
        {
            if (asset is not null)
            {
                callback(asset);
            }
        });

    private void StartLoadAsync()
    {
        while (mLoading.Count <= mMaxLoadingCount && mNeedLoad.TryDequeue(out var item))
        {
            if (item.IsCanceled)
            {
                // Cancelled before it started, so there are no counts to give back.
                item.LoadState = ELoadState.Canceled;
                continue;
            }
            // Added before the start, since a load that completes at once must find itself here:
            // OnSingleLoaded drops an item that is not in the list.
            mLoading.Add(item);
            LoadSingleAsync(item);
        }
    }

    private void LoadSingleAsync(LoadItem item)
    {
        item.IsStarted = !IsSelfOrDepLoading(item);
        // Set before Routine.Start, or a load that completes at once would have its Loaded state
        // overwritten.
        item.LoadState = item.IsStarted ? ELoadState.Loading : ELoadState.WaitDep;
        if (item.IsStarted)
        {
            Routine.Start(Load(item), mCoroutineHolder);
        }
    }

    /// <summary>
    /// While a bundle with hash 7 is loading, an item waits if its own hash or one of its Deps is
    /// 7. The Deps of the loading item are not compared.
    /// </summary>
    private bool IsSelfOrDepLoading(LoadItem item) =>
        mLoading.Any(other => other is { LoadState: ELoadState.Loading, ResItem.Hash: var hash } && Needs(item, hash));

    private bool Needs(LoadItem item, int bundleHash)
    {
        if (item.ResItem is not { } own || own.Hash == bundleHash)
        {
            // True for the item's own bundle, false for an item without a list entry.
            return item.ResItem is not null;
        }

        foreach (var hash in own.Deps)
        {
            if (GetResourceItem(hash) is null)
            {
                SLogger.WarningFormat("depItem is null. resource:{0}, depHash:{1}", item.Resource, hash);
            }
            else if (hash == bundleHash)
            {
                return true;
            }
        }
        return false;
    }

    private IEnumerator Load(LoadItem item)
    {
        item.Bundle = LoadAssetBundleWithDep(item.Resource);
        if (item is { Bundle: { } scenes, ResItem.Name: var bundleName } && IsScene(item.Resource))
        {
            yield return Bundle.LoadSceneAsync(Path.GetFileNameWithoutExtension(item.Resource));
            scenes.Close(destroyLoaded: false);
            // The count stays but the closed bundle is forgotten, so the last release does not
            // close it twice and another load opens it again.
            mBundleDic.GetValueOrDefault(bundleName)?.Bundle = null;
        }
        else if (item.Bundle?.LoadAssetAsync(Path.GetFileName(item.Resource), item.Type) is { } request)
        {
            yield return request;
            item.Obj = request.Asset;
        }
        OnSingleLoaded(item);
    }

    private void OnSingleLoaded(LoadItem item)
    {
        // The loader was released meanwhile, and the counts went with it.
        if (!mLoading.Remove(item))
        {
            return;
        }

        if (item.Obj is null && !IsScene(item.Resource))
        {
            SLogger.WarningFormat("load resource failed. {0}", item.Resource);
        }

        // Counted even when Obj is null, and before the callback, so that the callback may release
        // the path at once.
        AddAssetCount(item.Resource);
        if (item.IsCanceled)
        {
            ReleaseResource(item.Resource);
        }
        else
        {
            item.LoadState = ELoadState.Loaded;
            EngineLog.Guard(item.Callback, item);
        }
        DealWaitDepItem();
        StartLoadAsync();
    }

    private void DealWaitDepItem()
    {
        // The copy survives changes to mLoading, and the lazy filter reads IsStarted on arrival,
        // so an item started by a nested call is not started again.
        foreach (var item in mLoading.ToArray().Where(item => !item.IsStarted))
        {
            if (item.IsCanceled)
            {
                mLoading.Remove(item);
            }
            else
            {
                LoadSingleAsync(item);
            }
        }
    }
}
