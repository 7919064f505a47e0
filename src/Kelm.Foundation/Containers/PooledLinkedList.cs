/*
 * Hides the adding and removing methods of LinkedList so that removed nodes go to a static stack
 * and later additions take them from there before allocating. The hiding works only through a
 * variable of this type; a call through LinkedList bypasses the pool.
 */
namespace Kelm.Common;

/// <summary>A linked list whose nodes are recycled among all lists of its element type. One thread only.</summary>
public sealed class PooledLinkedList<T> : LinkedList<T>
{
    private static readonly Stack<LinkedListNode<T>> sPool = new();

    public new void AddLast(T t) => AddLast(TakeNode(t));

    public new void AddFirst(T t) => AddFirst(TakeNode(t));

    public new void AddAfter(LinkedListNode<T> n, T t) => AddAfter(n, TakeNode(t));

    public new void AddBefore(LinkedListNode<T> n, T t) => AddBefore(n, TakeNode(t));

    public new void Remove(LinkedListNode<T>? n)
    {
        // An empty list passes null from RemoveFirst, which thus does nothing instead of throwing.
        if (n is null || n.List != this)
        {
            return;
        }

        base.Remove(n);
        sPool.Push(n);
    }

    public new void RemoveFirst() => Remove(First);

    public new void RemoveLast() => Remove(Last);

    public new void Clear()
    {
        while (Count > 0)
        {
            // The base Clear would drop the nodes without pooling them.
            RemoveFirst();
        }
    }

    private static LinkedListNode<T> TakeNode(T t)
    {
        if (!sPool.TryPop(out var node))
        {
            return new(t);
        }

        node.Value = t;
        return node;
    }
}
