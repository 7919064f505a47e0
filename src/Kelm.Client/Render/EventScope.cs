namespace Kelm.Game;

/// <summary>Event handlers that are registered one by one and unregistered together.</summary>
public sealed class EventScope
{
    private readonly List<(EEventType Type, CoreEventHandler Handler)> mHandlers = [];

    public void On(EEventType type, CoreEventHandler handler)
    {
        EventMgr.Instance.Register(type, handler);
        mHandlers.Add((type, handler));
    }

    public void Clear()
    {
        foreach (var (type, handler) in mHandlers)
        {
            EventMgr.Instance.Unregister(type, handler);
        }

        mHandlers.Clear();
    }
}
