/*
 * Keeps returned objects on a concurrent stack, so Get reuses the latest one first and makes a new
 * one when it is empty.
 */
using System.Collections.Concurrent;

namespace Kelm.Common;

/// <summary>A pool that any thread may use.</summary>
public sealed class ConcurrentPool<T> : Singleton<ConcurrentPool<T>>
    where T : class, new()
{
    private readonly ConcurrentStack<T> mStack = new();

    public T Get() => mStack.TryPop(out var item) ? item : new T();

    public void Return(T? item)
    {
        if (item is null)
        {
            SLogger.ErrorFormat("对象池中返回了空的对象{0}", typeof(T));
            return;
        }
        (item as IPoolItem)?.OnPushToPool();
        // Pushed last, because another thread may pop the item at once.
        mStack.Push(item);
    }
}
