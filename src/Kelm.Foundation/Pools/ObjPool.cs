namespace Kelm.Common;

/// <summary>The general pool: the most recently returned object is reused first. One thread only.</summary>
public class ObjPool<T> : IPool
    where T : class, IPoolObj, new()
{
    private readonly Stack<T> pool = new(128);

    public Action<T>? GetCallback { get; set; }
    public Action<T>? ReturnCallback { get; set; }

    /// <summary>The idle objects.</summary>
    public int CurCount => pool.Count;

    /// <summary>The objects made since the last <see cref="Clear"/>.</summary>
    public int TotalCount { get; private set; }

    public T Get()
    {
        if (!pool.TryPop(out var obj))
        {
            obj = new T();
            TotalCount++;
        }
        GetCallback?.Invoke(obj);
        return obj;
    }

    public void Return(T obj)
    {
        obj.Reset();
        pool.Push(obj);
        ReturnCallback?.Invoke(obj);
    }

    public virtual void Return(object obj) => Return((T)obj);

    public virtual void Clear()
    {
        pool.Clear();
        TotalCount = 0;
        GetCallback = null;
        ReturnCallback = null;
    }
}
