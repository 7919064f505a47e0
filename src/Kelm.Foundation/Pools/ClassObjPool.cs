/*
 * Keeps one pool for each T, made at the first Get and registered with the base class on
 * construction. Get stamps an object and records its holder, and Release queues it for reuse.
 */
namespace Kelm.Common;

/// <summary>A pool that reuses its oldest idle object first and stamps each use with a number.</summary>
public sealed class ClassObjPool<T> : ClassObjPoolBase
    where T : PooledClassObject, new()
{
    private static ClassObjPool<T>? instance;

    private readonly Queue<T> pool = new(32);
    private uint reqSeq;

    private ClassObjPool() => AddInstance(this);

    public static T Get()
    {
        instance ??= new();
        var obj = instance.pool.TryDequeue(out var idle) ? idle : new T();
        // Counts up before stamping, so the first use gets 1; Release sets 0 on idle objects.
        obj.usingSeq = ++instance.reqSeq;
        obj.holder = instance;
        obj.OnInit();
        return obj;
    }

    public override void Release(PooledClassObject obj)
    {
        obj.usingSeq = 0;
        pool.Enqueue((T)obj);
    }

    public override void OnDispose()
    {
        while (pool.TryDequeue(out var obj))
        {
            obj.Dispose();
        }
    }
}
