namespace Kelm.Common;

/// <summary>The pool of one presentation type; all of them are emptied together when a battle is released.</summary>
public sealed class RenderPool<T> : ObjPool<T>
    where T : class, IPoolObj, new()
{
    private RenderPool() => RenderPoolMgr.Instance.AddPool(this);

    public static RenderPool<T> Instance => field ??= new();

    public void ClearAndReturnToPool(List<T> list)
    {
        foreach (var obj in list)
        {
            Return(obj);
        }

        list.Clear();
    }
}
