/*
 * Hands out a spare collection if one is idle and makes a new one otherwise; the subclass supplies
 * the action that empties a collection on its return, so Get has nothing to clean.
 */
namespace Kelm.Battle;

/// <summary>A stack of spare, empty collections of one type.</summary>
public abstract class CollectionPool<T>(Action<T> empty) : IPool
    where T : class, new()
{
    private const int InitialCapacity = 128;

    private readonly Stack<T> pool = new(InitialCapacity);

    public int CurCount => pool.Count;
    public int TotalCount { get; private set; }

    public T Get()
    {
        if (pool.TryPop(out var spare))
        {
            return spare;
        }
        // Counts the collections made since the last Clear, not those idle.
        TotalCount++;
        return new T();
    }

    public void Return(T collection)
    {
        empty(collection);
        pool.Push(collection);
    }

    void IPool.Return(object collection) => Return((T)collection);

    public void Clear()
    {
        TotalCount = 0;
        pool.Clear();
    }
}
