namespace Kelm.Common;

/// <summary>A registry of pools that are emptied together.</summary>
public abstract class PoolMgrBase<T> : Singleton<T>
    where T : class, new()
{
    private readonly List<IPool> mPools = [];

    public int Count => mPools.Count;

    public void AddPool(IPool pool) => mPools.Add(pool);

    public void ClearAllPools() => mPools.ForEach(pool => pool.Clear());
}
