namespace Kelm.Battle;

/// <summary>A first-in first-out channel between two threads; each operation takes its one lock once.</summary>
public sealed class MsgQueue<T>
{
    private readonly Queue<T> mMsgQueue = new();
    private readonly Lock mLocker = new();

    public void Enqueue(T msg)
    {
        lock (mLocker)
        {
            mMsgQueue.Enqueue(msg);
        }
    }

    public void EnqueueAll(List<T> msgs)
    {
        lock (mLocker)
        {
            foreach (var msg in msgs)
            {
                mMsgQueue.Enqueue(msg);
            }
        }
    }

    public T Dequeue()
    {
        lock (mLocker)
        {
            return mMsgQueue.Dequeue();
        }
    }

    /// <summary>Moves everything queued to the end of <paramref name="msgs"/>.</summary>
    public void DequeueAll(List<T> msgs)
    {
        lock (mLocker)
        {
            while (mMsgQueue.TryDequeue(out var msg))
            {
                msgs.Add(msg);
            }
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
