namespace Kelm.LocalServer;

/// <summary>
/// Distinct items kept in their order as they come and go, so that the n-th, or the place of one, is found at once.
/// An insertion or a removal moves the items after it, which for ten thousand small ones takes microseconds.
/// </summary>
internal sealed class OrderedList<T> : IReadOnlyList<T>
    where T : IComparable<T>
{
    private readonly List<T> mItems = [];

    public int Count => mItems.Count;

    public T this[int index] => mItems[index];

    /// <summary>So many items from the index on, fewer at the end.</summary>
    public IEnumerable<T> Range(int start, int count)
    {
        for (var index = Math.Max(0, start); index < mItems.Count && index - start < count; index++)
        {
            yield return mItems[index];
        }
    }

    /// <summary>The index of the item, or null when it is not there.</summary>
    public int? IndexOf(T item)
    {
        var index = mItems.BinarySearch(item);
        return index >= 0 ? index : null;
    }

    /// <summary>The index of the first item not before this one.</summary>
    public int LowerBound(T item)
    {
        var index = mItems.BinarySearch(item);
        return index >= 0 ? index : ~index;
    }

    public IEnumerator<T> GetEnumerator() => mItems.GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    public void Add(T item)
    {
        var index = mItems.BinarySearch(item);
        if (index < 0)
        {
            mItems.Insert(~index, item);
        }
    }

    public void Remove(T item)
    {
        if (IndexOf(item) is { } index)
        {
            mItems.RemoveAt(index);
        }
    }

    /// <summary>Takes in many at once, in the time of one sort.</summary>
    public void AddRange(IEnumerable<T> items)
    {
        mItems.AddRange(items);
        mItems.Sort();
        for (var index = mItems.Count - 1; index > 0; index--)
        {
            if (mItems[index].CompareTo(mItems[index - 1]) == 0)
            {
                mItems.RemoveAt(index);
            }
        }
    }
}
