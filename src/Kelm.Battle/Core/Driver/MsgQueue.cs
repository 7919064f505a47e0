namespace Kelm.Battle;

/// <summary>
/// A first-in first-out channel between two threads; each operation takes its one lock once. Its reader takes
/// everything at once, so the items wait in one list, which a batch joins and leaves in one copy.
/// </summary>
public sealed class MsgQueue<T>
{
    private readonly List<T> mMsgQueue = [];
    private readonly Lock mLocker = new();

    public void Enqueue(T msg)
    {
        lock (mLocker)
        {
            mMsgQueue.Add(msg);
        }
    }

    public void EnqueueAll(List<T> msgs)
    {
        lock (mLocker)
        {
            mMsgQueue.AddRange(msgs);
        }
    }

    /// <summary>Moves everything queued to the end of <paramref name="msgs"/>.</summary>
    public void DequeueAll(List<T> msgs)
    {
        lock (mLocker)
        {
            msgs.AddRange(mMsgQueue);
            mMsgQueue.Clear();
        }
    }

    public void ClearMsgQueue()
    {
        lock (mLocker)
        {
            mMsgQueue.Clear();
        }
    }
}
