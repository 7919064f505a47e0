/*
 * Stores entries in a fixed array whose start moves, so that adding to a full ring overwrites the
 * oldest entry and shifts nothing.
 */
namespace Kelm.Common;

/// <summary>A ring that keeps the most recent entries; index 0 is the oldest.</summary>
public sealed class CircleList<T>(int capacity)
{
    private readonly T[] mData = new T[capacity];
    private int mHead;

    public int Count { get; private set; }

    public T this[int i]
    {
        get => mData[(i + mHead) % mData.Length];
        set => mData[(i + mHead) % mData.Length] = value;
    }

    public void Add(T obj)
    {
        // In a full ring this index wraps to the oldest slot: with capacity 3 and mHead 1, (3 + 1)
        // % 3 = 1.
        this[Count] = obj;
        if (Count < mData.Length)
        {
            Count++;
        }
        else
        {
            mHead = (mHead + 1) % mData.Length;
        }
    }

    public void Clear()
    {
        Array.Clear(mData);
        mHead = 0;
        Count = 0;
    }
}
