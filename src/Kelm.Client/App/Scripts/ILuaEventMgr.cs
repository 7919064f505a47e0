namespace Kelm.Game;

/// <summary>The script's "event_mgr".</summary>
public interface ILuaEventMgr
{
    void dispatch_by_cs(EEventType type);
}
