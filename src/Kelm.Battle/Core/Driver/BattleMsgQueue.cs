namespace Kelm.Battle;

/// <summary>Carries the simulation's events to the main thread, a whole batch at a time.</summary>
public sealed class BattleMsgQueue : Singleton<BattleMsgQueue>
{
    private readonly MsgQueue<BattleMsg> mBattleMsgQueue = new();

    /// <summary>Drops whatever an earlier battle left.</summary>
    public bool Init()
    {
        mBattleMsgQueue.ClearMsgQueue();
        return true;
    }

    /// <summary>Keeps the content, which goes with the next <see cref="Init"/>.</summary>
    public void Release() { }

    public void AddMsg(BattleMsg msg) => mBattleMsgQueue.Enqueue(msg);

    public void AddMsgs(List<BattleMsg> msgs) => mBattleMsgQueue.EnqueueAll(msgs);

    public void GetMsgs(List<BattleMsg> msgs) => mBattleMsgQueue.DequeueAll(msgs);
}
