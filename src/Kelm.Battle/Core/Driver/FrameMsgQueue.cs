namespace Kelm.Battle;

/// <summary>Carries frames, aiming queries and tutorial commands to the battle thread, and wakes it.</summary>
public sealed class FrameMsgQueue : Singleton<FrameMsgQueue>
{
    private readonly AutoResetEvent mFrameMsgEvent = new(false);
    private readonly MsgQueue<BattleFrameNtf> mFrameMsgQueue = new();
    private readonly MsgQueue<QueryCommand> mQueryCommandQueue = new();
    private readonly MsgQueue<GuideCommand> mGuideCommandQueue = new();
    private readonly object mProgress = new();
    private long mSignalCount;
    private long mHandledCount;

    /// <summary>How often the thread has been woken. It reads this before a pass, to report it afterwards.</summary>
    public long SignalCount => Interlocked.Read(ref mSignalCount);

    public bool Init()
    {
        Release();
        mFrameMsgEvent.Reset();
        return true;
    }

    public void Release()
    {
        mFrameMsgQueue.ClearMsgQueue();
        mQueryCommandQueue.ClearMsgQueue();
        mGuideCommandQueue.ClearMsgQueue();
    }

    public void AddMsg(BattleFrameNtf frame) => Post(mFrameMsgQueue, frame);

    public void AddQueryCommand(QueryCommand query) => Post(mQueryCommandQueue, query);

    public void AddGuideCommand(GuideCommand command) => Post(mGuideCommandQueue, command);

    public void AddMsgs(List<BattleFrameNtf> frames)
    {
        mFrameMsgQueue.EnqueueAll(frames);
        SetEvent();
    }

    public void GetMsgs(List<BattleFrameNtf> frames) => mFrameMsgQueue.DequeueAll(frames);

    public void GetQueryCommands(List<QueryCommand> queries) => mQueryCommandQueue.DequeueAll(queries);

    public void GetGuideCommands(List<GuideCommand> commands) => mGuideCommandQueue.DequeueAll(commands);

    public void SetEvent()
    {
        Interlocked.Increment(ref mSignalCount);
        mFrameMsgEvent.Set();
    }

    public void ReportHandled(long signalCount)
    {
        lock (mProgress)
        {
            mHandledCount = signalCount;
            Monitor.PulseAll(mProgress);
        }
    }

    /// <summary>
    /// Blocks until the thread has finished a pass that began after the latest signal; false if it finished none for
    /// so long, as a thread that has stopped does not.
    /// </summary>
    public bool WaitUntilHandled(TimeSpan patience)
    {
        lock (mProgress)
        {
            while (mHandledCount < SignalCount)
            {
                if (!Monitor.Wait(mProgress, patience))
                {
                    return false;
                }
            }
        }

        return true;
    }

    public void WaitEvent() => mFrameMsgEvent.WaitOne();

    // Queued before the signal, so that a busy thread finds the item in this pass or in the next.
    private void Post<T>(MsgQueue<T> queue, T item)
    {
        queue.Enqueue(item);
        SetEvent();
    }
}
