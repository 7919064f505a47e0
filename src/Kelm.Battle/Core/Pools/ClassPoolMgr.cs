namespace Kelm.Battle;

/// <summary>The pools of components and other working objects; the last one returned is handed out first.</summary>
public sealed class ClassPoolMgr : PoolsByType<ClassPoolMgr>
{
    public T Get<T>()
        where T : class, IPoolObj, new() => PoolOf<T, ObjPool<T>>().Get();

    public void ReturnAndClear<T>(List<T> objects)
        where T : class, IPoolObj
    {
        foreach (var obj in objects)
        {
            Return(obj);
        }
        objects.Clear();
    }
}
