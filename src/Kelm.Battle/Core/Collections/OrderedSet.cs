namespace Kelm.Battle;

/// <summary>A set that is walked in the order of insertion, so alike on every client.</summary>
public sealed class OrderedSet<T> : IReadOnlyList<T>
    where T : notnull
{
    // Handles are told apart by their creation ids, which their own hash nearly loses.
    private static readonly IEqualityComparer<T>? sComparer =
        typeof(T) == typeof(ObjHandle) ? (IEqualityComparer<T>)(object)ObjHandleComparer.Instance : null;

    private readonly List<T> mOrder = [];
    private readonly HashSet<T> mMembers = new(sComparer);

    public int Count => mOrder.Count;

    public T this[int index] => mOrder[index];

    public bool Contains(T item) => mMembers.Contains(item);

    public bool Add(T item)
    {
        if (!mMembers.Add(item))
        {
            return false;
        }
        mOrder.Add(item);
        return true;
    }

    public bool Remove(T item) => mMembers.Remove(item) && mOrder.Remove(item);

    public void RemoveAt(int index)
    {
        mMembers.Remove(mOrder[index]);
        mOrder.RemoveAt(index);
    }

    public void Clear()
    {
        mOrder.Clear();
        mMembers.Clear();
    }

    public List<T>.Enumerator GetEnumerator() => mOrder.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}
