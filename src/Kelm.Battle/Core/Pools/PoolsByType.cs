using System.Runtime.CompilerServices;

namespace Kelm.Battle;

/// <summary>Keeps one pool for each exact class, made when the class is first asked for.</summary>
public abstract class PoolsByType<TSelf> : Singleton<TSelf>
    where TSelf : class, new()
{
    private readonly OrderedDictionary<Type, IPool> mPools = [];

    // Counted from 1, so that a class's slot below, which starts at 0, names no pool until one is found.
    private int mGeneration = 1;

    /// <summary>Resets the object and keeps it for the next taker; one of a class without a pool is dropped.</summary>
    public void Return<T>(T? obj)
        where T : class
    {
        if (obj is null)
        {
            return;
        }

        if (obj.GetType() == typeof(T) && Found<T>.Generation == mGeneration && Found<T>.Pool is { } found)
        {
            found.Return(obj);
        }
        else if (mPools.TryGetValue(obj.GetType(), out var pool))
        {
            pool.Return(obj);
        }
    }

    public virtual void ClearAllPools()
    {
        foreach (var pool in mPools.Values)
        {
            pool.Clear();
        }
        mPools.Clear();
        mGeneration++;
    }

    protected TPool PoolOf<T, TPool>()
        where TPool : class, IPool, new()
    {
        if (Found<T>.Generation == mGeneration && Found<T>.Pool is { } found)
        {
            // Only this method makes the pool of a class, always of the same kind.
            return Unsafe.As<TPool>(found);
        }

        if (!mPools.TryGetValue(typeof(T), out var pool))
        {
            mPools[typeof(T)] = pool = new TPool();
        }
        (Found<T>.Pool, Found<T>.Generation) = (pool, mGeneration);
        return (TPool)pool;
    }

    /// <summary>
    /// The pool found last for a class, and the generation of the pools then: every search, shape and component asks
    /// for its pool, and a class's slot is read without hashing its type. The pools' clearing ends the generation.
    /// </summary>
    private static class Found<T>
    {
        public static IPool? Pool;
        public static int Generation;
    }
}
