using System.Collections;

namespace Kelm.Game;

/// <summary>Loads a list of assets a few at a time, fills their pools, and holds the loads until it is unloaded.</summary>
internal sealed class AssetPreloader
{
    private const int MaxLoadingCount = 8;

    private readonly List<LoadItem> mRequests = [];
    private Routine? mWalk;
    private int mCurLoadingCount;
    private int mLoadedCount;

    // Tells a walk that it was unloaded from inside one of its own reports.
    private int mRun;

    /// <param name="onProgress">Gets the loaded and the total count, once for each asset, even one that failed.</param>
    public void Load(IReadOnlyList<ResScanItem> items, Type? type, Action<int, int> onProgress) =>
        mWalk = Routine.Start(Walk(items, type, onProgress));

    /// <summary>Loads still under way are cancelled, and give their counts back when they end.</summary>
    public void Unload()
    {
        mRun++;
        mWalk?.Stop();
        foreach (var request in mRequests)
        {
            if (request.LoadState == ELoadState.Loaded)
            {
                ResMgr.Instance.ReleaseResource(request.Resource);
            }
            else
            {
                request.LoadState = ELoadState.NeedCancel;
            }
        }
        mRequests.Clear();
        mCurLoadingCount = mLoadedCount = 0;
    }

    private IEnumerator Walk(IReadOnlyList<ResScanItem> items, Type? type, Action<int, int> onProgress)
    {
        var run = mRun;
        foreach (var item in items)
        {
            while (mCurLoadingCount >= MaxLoadingCount)
            {
                yield return null;
            }

            if (run != mRun)
            {
                yield break;
            }

            mCurLoadingCount++;
            mRequests.Add(ResMgr.Instance.GetResourceAsync(item.res, type, _ => OnLoaded(item)));
        }

        void OnLoaded(ResScanItem item)
        {
            mCurLoadingCount--;
            if (item.preInstantiate)
            {
                PrefabPoolMgr.Instance.CreateOrSetPoolWithInstantiate(item.res, item.count);
            }

            onProgress(++mLoadedCount, items.Count);
        }
    }
}
