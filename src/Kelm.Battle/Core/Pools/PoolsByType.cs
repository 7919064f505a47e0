namespace Kelm.Battle;

/// <summary>Keeps one pool for each exact class, made when the class is first asked for.</summary>
public abstract class PoolsByType<TSelf> : Singleton<TSelf>
    where TSelf : class, new()
{
    private readonly OrderedDictionary<Type, IPool> mPools = [];

    /// <summary>Resets the object and keeps it for the next taker; one of a class without a pool is dropped.</summary>
    public void Return<T>(T? obj)
        where T : class
    {
        if (obj is not null && mPools.TryGetValue(obj.GetType(), out var pool))
        {
            pool.Return(obj);
        }
    }

    public void ClearAllPools()
    {
        foreach (var pool in mPools.Values)
        {
            pool.Clear();
        }
        mPools.Clear();
    }

    protected TPool PoolOf<T, TPool>()
        where TPool : class, IPool, new()
    {
        if (!mPools.TryGetValue(typeof(T), out var pool))
        {
            mPools[typeof(T)] = pool = new TPool();
        }
        return (TPool)pool;
    }
}
