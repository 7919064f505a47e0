/*
 * Keeps one combined delegate per event type beside a pool of event records. A sender takes a
 * record from GetEvent, fills it and passes it to Dispatch, which runs the handlers and then
 * returns it to the pool. GetEvent gives null before Init and after Release, and Dispatch ignores
 * that null.
 */
namespace Kelm.Battle;

/// <summary>
/// Carries match-level happenings from components to the match rules, synchronously. A dispatch calls the
/// handlers that were registered when it began.
/// </summary>
public sealed partial class BattleEventMgr
{
    public delegate void BattleEventHandler(BattleEvent e);

    private readonly Dictionary<BattleEventType, BattleEventHandler?> mHandler = [];
    private ObjPool<BattleEvent>? mPool;

    public bool Init()
    {
        mHandler.Clear();
        mPool = new ObjPool<BattleEvent>();
        return true;
    }

    public void Release()
    {
        mHandler.Clear();
        mPool?.Clear();
        mPool = null;
    }

    public void Register(BattleEventType type, BattleEventHandler handler) =>
        mHandler[type] = mHandler.GetValueOrDefault(type) + handler;

    public void Unregister(BattleEventType type, BattleEventHandler handler) =>
        mHandler[type] = mHandler.GetValueOrDefault(type) - handler;

    public BattleEvent? GetEvent() => mPool?.Get();

    public void ReturnEvent(BattleEvent? e)
    {
        if (e is not null)
        {
            mPool?.Return(e);
        }
    }

    public void Dispatch(BattleEvent? e)
    {
        if (e is null)
        {
            return;
        }
        mHandler.GetValueOrDefault(e.type)?.Invoke(e);
        // A handler must not keep the record: from here on the pool may hand it out again.
        ReturnEvent(e);
    }
}
