namespace Kelm.Battle;

/// <summary>The pools of temporary linked lists, by element type.</summary>
public sealed class LinkedListPoolMgr : PoolsByType<LinkedListPoolMgr>
{
    public LinkedList<T> Get<T>() => PoolOf<LinkedList<T>, LinkedListPool<T>>().Get();

    private sealed class LinkedListPool<T>() : CollectionPool<LinkedList<T>>(list => list.Clear());
}
