namespace Kelm.Game;

/// <summary>Keeps one pool for each template path; a pool holds one load of its template.</summary>
public sealed class PrefabPoolMgr : Singleton<PrefabPoolMgr>
{
    private static readonly Vector3 OutOfSight = new(0, 1000, 0);

    private readonly OrderedDictionary<string, PrefabPool> mDic = [];
    private Transform? mRoot;

    /// <param name="entry">The object that lives for the whole run.</param>
    public void Init(Transform entry)
    {
        mRoot = new SceneObject("res_pool", entry).Transform;
        mRoot.LocalPosition = OutOfSight;
    }

    public void Release()
    {
        mDic.Keys.ToList().ForEach(ReleasePool);
        mRoot?.Destroy();
        mRoot = null;
    }

    public void CreateOrSetPoolWithInstantiate(string res, int count) => PoolOf(res)?.Instantiate(count);

    public SceneObject? GetObject(string res) => PoolOf(res)?.Get();

    /// <returns>The request; null when the pool exists and the callback has run already.</returns>
    public LoadItem? GetObjectAsync(string res, Action<SceneObject?>? callback)
    {
        if (mDic.TryGetValue(res, out var pool))
        {
            callback?.Invoke(pool.Get());
            return null;
        }
        return ResMgr.Instance.GetPrefabAsync(res, (template, _) =>
        {
            // Another request may have made the pool meanwhile; this load is then one too many.
            if (mDic.TryGetValue(res, out var made))
            {
                ResMgr.Instance.ReleaseResource(res);
            }

            made ??= AddPool(res, template);
            callback?.Invoke(made?.Get());
        });
    }

    public void ReturnObject(string res, SceneObject? obj)
    {
        if (mDic.TryGetValue(res, out var pool))
        {
            pool.Return(obj);
        }
        else
        {
            SLogger.ErrorFormat("invalid object pool. res:{0}", res);
        }
    }

    public void ReleasePool(string res)
    {
        if (!mDic.Remove(res, out var pool))
        {
            return;
        }

        pool.ReleasePool();
        ResMgr.Instance.ReleaseResource(res);
    }

    public void ReleaseAllUnoccupiedPool() =>
        mDic.Where(entry => !entry.Value.IsOccupied()).Select(entry => entry.Key).ToList().ForEach(ReleasePool);

    private PrefabPool? PoolOf(string res) =>
        mDic.GetValueOrDefault(res) ?? AddPool(res, ResMgr.Instance.GetResource<SceneObject>(res));

    private PrefabPool? AddPool(string res, SceneObject? template) =>
        template is null ? null : mDic[res] = new(res, template, mRoot);
}
