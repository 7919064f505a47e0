namespace Kelm.Battle;

/// <summary>
/// The subscribers of a component's event. Unlike with a multicast delegate, one that is removed during an
/// invocation is not called by it; one that is added waits for the next.
/// </summary>
public abstract class CallbackList<TCallback>(int capacity)
    where TCallback : Delegate
{
    private const int BlanksTolerated = 5;

    private readonly List<TCallback?> mList = new(capacity);
    private int mNeedRemoveCount;
    private int mInvokeDepth;

    public void Add(TCallback callback) => mList.Add(callback);

    /// <summary>Blanks the first slot that holds the callback, so that a running invocation keeps its place.</summary>
    public void Remove(TCallback callback)
    {
        var slot = mList.IndexOf(callback);
        if (slot >= 0)
        {
            mList[slot] = null;
            mNeedRemoveCount++;
        }
    }

    public void Clear() => mList.Clear();

    /// <summary>Returns the number of slots that this invocation covers.</summary>
    protected int BeginInvoke()
    {
        if (mNeedRemoveCount > BlanksTolerated && mInvokeDepth == 0)
        {
            mList.RemoveAll(static callback => callback is null);
            mNeedRemoveCount = 0;
        }
        mInvokeDepth++;
        return mList.Count;
    }

    protected TCallback? CallbackAt(int slot) => slot < mList.Count ? mList[slot] : null;

    protected void EndInvoke() => mInvokeDepth--;
}
