using System.Runtime.CompilerServices;

namespace Kelm.Battle;

/// <summary>
/// The subscribers of a component's event. Unlike with a multicast delegate, one that is removed during an
/// invocation is not called by it; one that is added waits for the next.
/// </summary>
public abstract class CallbackList<TCallback>(int capacity)
    where TCallback : Delegate
{
    private const int BlanksTolerated = 5;

    // An array of its own rather than a list, so that an invocation's reads inline into it: every entity's tick goes
    // through here.
    private TCallback?[] mSlots = new TCallback?[capacity];
    private int mCount;
    private int mNeedRemoveCount;
    private int mInvokeDepth;

    public void Add(TCallback callback)
    {
        if (mCount == mSlots.Length)
        {
            Array.Resize(ref mSlots, Math.Max(4, mCount * 2));
        }
        mSlots[mCount++] = callback;
    }

    /// <summary>Blanks the first slot that holds the callback, so that a running invocation keeps its place.</summary>
    public void Remove(TCallback callback)
    {
        var slot = Array.IndexOf(mSlots, callback, 0, mCount);
        if (slot >= 0)
        {
            mSlots[slot] = null;
            mNeedRemoveCount++;
        }
    }

    public void Clear()
    {
        Array.Clear(mSlots, 0, mCount);
        mCount = 0;
    }

    /// <summary>Returns the number of slots that this invocation covers.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    protected int BeginInvoke()
    {
        if (mNeedRemoveCount > BlanksTolerated && mInvokeDepth == 0)
        {
            RemoveBlanks();
        }
        mInvokeDepth++;
        return mCount;
    }

    /// <summary>Read afresh for each slot: a callback may have cleared the list or blanked a later slot.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    protected TCallback? CallbackAt(int slot) => slot < mCount ? mSlots[slot] : null;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    protected void EndInvoke() => mInvokeDepth--;

    private void RemoveBlanks()
    {
        var kept = 0;
        for (var i = 0; i < mCount; i++)
        {
            if (mSlots[i] is { } callback)
            {
                mSlots[kept++] = callback;
            }
        }
        Array.Clear(mSlots, kept, mCount - kept);
        mCount = kept;
        mNeedRemoveCount = 0;
    }
}
