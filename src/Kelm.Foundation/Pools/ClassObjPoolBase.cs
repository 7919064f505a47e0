/*
 * Lists the pools that register themselves, so that one static Dispose can run OnDispose on each
 * without knowing its object type, and then empties the list.
 */
namespace Kelm.Common;

/// <summary>The registry and common face of every <see cref="ClassObjPool{T}"/>.</summary>
public abstract class ClassObjPoolBase
{
    private static readonly List<ClassObjPoolBase> instanceList = [];

    public static void AddInstance(ClassObjPoolBase pool) => instanceList.Add(pool);

    public static void Dispose()
    {
        instanceList.ForEach(pool => pool.OnDispose());
        instanceList.Clear();
    }

    public abstract void Release(PooledClassObject obj);
    public abstract void OnDispose();
}
