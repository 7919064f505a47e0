/*
 * Queues filled events by screen, first in, first out; DeQueueEvent dispatches a screen's queue,
 * and Release hands the events still waiting back to EventMgr.
 */
namespace Kelm.Game;

/// <summary>Holds events back until a given screen opens.</summary>
public sealed class WaitEventSystem : FeatureSystem
{
    private readonly Dictionary<EViewType, Queue<CoreEvent>> mWaitEventDic = [];

    public override void Release()
    {
        foreach (var e in mWaitEventDic.Values.SelectMany(queue => queue))
        {
            Events.ReturnEvent(e);
        }

        mWaitEventDic.Clear();
        base.Release();
    }

    /// <summary>Takes over an event that was filled after <see cref="EventMgr.GetEvent"/>.</summary>
    public void AddWaitEventQueue(EViewType view, CoreEvent e)
    {
        if (!mWaitEventDic.TryGetValue(view, out var queue))
        {
            mWaitEventDic[view] = queue = new();
        }

        queue.Enqueue(e);
    }

    public void DeQueueEvent(EViewType view)
    {
        // The queue is looked up again for each event, so one that a handler adds for this screen
        // is dispatched too, and a Release by a handler ends the loop.
        while (mWaitEventDic.TryGetValue(view, out var queue) && queue.TryDequeue(out var e))
        {
            Events.Dispatch(e);
        }
    }
}
