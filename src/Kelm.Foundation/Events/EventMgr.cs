/*
 * Keeps one delegate chain per message type and sends records through it, either at once or from a
 * queue that LateUpdate empties. A record goes from GetEvent through Dispatch to Handle, which
 * invokes the chain and returns the record to the pool; a late one waits in the queue between
 * these steps.
 */
using Kelm.Common;

namespace Kelm.Game;

/// <summary>The client's event bus. Main thread only; posts are dropped outside <see cref="Init"/> and <see cref="Release"/>.</summary>
public sealed partial class EventMgr : Singleton<EventMgr>
{
    private readonly Dictionary<EEventType, CoreEventHandler?> mHandlerDic = [];
    private readonly List<CoreEvent> mLateUpdateHandleEventList = [];
    private ObjPool<CoreEvent>? mPool;

    /// <summary>The registrations of all types together; it shows a leak when it grows from battle to battle.</summary>
    public int HandlerCount => mHandlerDic.Values.Sum(chain => chain?.GetInvocationList().Length ?? 0);

    public bool Init()
    {
        mPool = new();
        return true;
    }

    public void Release()
    {
        // Must run before mPool becomes null, as ReturnEvent does nothing without a pool.
        mLateUpdateHandleEventList.ForEach(ReturnEvent);
        mLateUpdateHandleEventList.Clear();
        mHandlerDic.Clear();
        mPool?.Clear();
        mPool = null;
    }

    /// <summary>
    /// Registering a callback twice makes it run twice per message, and each Unregister takes off
    /// one registration.
    /// </summary>
    public void Register(EEventType type, CoreEventHandler callback) =>
        mHandlerDic[type] = mHandlerDic.GetValueOrDefault(type) + callback;

    public void Unregister(EEventType type, CoreEventHandler callback)
    {
        if (mHandlerDic.TryGetValue(type, out var chain))
        {
            // Removing the last callback leaves a null chain under the key, which Handle and
            // HandlerCount accept.
            mHandlerDic[type] = chain - callback;
        }
    }

    public CoreEvent? GetEvent() => mPool?.Get();

    public void ReturnEvent(CoreEvent? e)
    {
        if (e is not null)
        {
            mPool?.Return(e);
        }
    }

    /// <summary>Posts a record that was filled after <see cref="GetEvent"/>.</summary>
    public void Dispatch(CoreEvent? e)
    {
        if (mPool is null)
        {
            return;
        }

        if (e?.handleType == ECoreEventHandleType.Unlimit)
        {
            Handle(e);
        }
        else if (e?.handleType == ECoreEventHandleType.LateUpdate)
        {
            Coalesce(e);
        }
    }

    public void DispatchByLua(CoreEvent? e) => Dispatch(e);

    public void LateUpdate()
    {
        // Looks at the queue afresh each time, so late messages that handlers post are handled in
        // this same call.
        while (mLateUpdateHandleEventList is [var e, ..])
        {
            // Removed before handling, so that a handler's new post can't make Coalesce recycle
            // the record in use.
            mLateUpdateHandleEventList.RemoveAt(0);
            Handle(e);
        }
    }

    private void Handle(CoreEvent e)
    {
        mHandlerDic.GetValueOrDefault(e.type)?.Invoke(e);
        ReturnEvent(e);
    }

    private void Coalesce(CoreEvent e)
    {
        for (var i = 0; i < mLateUpdateHandleEventList.Count; i++)
        {
            var queued = mLateUpdateHandleEventList[i];
            if ((queued.type, queued.identity1, queued.identity2) != (e.type, e.identity1, e.identity2))
            {
                continue;
            }

            ReturnEvent(queued);
            // The newer message takes over the old one's place in the order.
            mLateUpdateHandleEventList[i] = e;
            return;
        }
        mLateUpdateHandleEventList.Add(e);
    }
}
