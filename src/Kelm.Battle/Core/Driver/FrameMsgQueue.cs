namespace Kelm.Battle;

/// <summary>Carries frames, aiming queries and tutorial commands to the battle thread, and wakes it.</summary>
public sealed class FrameMsgQueue : Singleton<FrameMsgQueue>
{
    private readonly AutoResetEvent mFrameMsgEvent = new(false);
    private readonly MsgQueue<BattleFrameNtf> mFrameMsgQueue = new();
    private readonly MsgQueue<QueryCommand> mQueryCommandQueue = new();
    private readonly MsgQueue<GuideCommand> mGuideCommandQueue = new();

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

    public void SetEvent() => mFrameMsgEvent.Set();

    public void WaitEvent() => mFrameMsgEvent.WaitOne();

    // Queued before the signal, so that a busy thread finds the item in this pass or in the next.
    private void Post<T>(MsgQueue<T> queue, T item)
    {
        queue.Enqueue(item);
        SetEvent();
    }
}
