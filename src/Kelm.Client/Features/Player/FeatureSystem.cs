using Google.Protobuf;
using ProtoComm;

namespace Kelm.Game;

/// <summary>
/// The base of the systems that live from sign-in to sign-out. They keep no copy of the player record, and whatever they
/// watch or listen to is let go at <see cref="Release"/>.
/// </summary>
public abstract class FeatureSystem
{
    private readonly List<Action> mUndo = [];

    protected static PlayerSystem Player => PlayerSystem.Instance;
    protected static PlayerInfo? Record => Player.GetPlayerInfo();
    protected static EventMgr Events => EventMgr.Instance;

    public virtual void Init() { }

    public virtual void Release()
    {
        mUndo.ForEach(undo => undo());
        mUndo.Clear();
    }

    /// <summary>Calls back once after a patch that changed the path, whatever the number of its records.</summary>
    protected void Watch(int[] path, Action callBack)
    {
        GprotosyncAgent.RegisterUpdateCallBack(callBack, path);
        mUndo.Add(() => GprotosyncAgent.UnregisterUpdateCallBack(callBack, path));
    }

    /// <summary>Posts an event after every patch that changed that path.</summary>
    protected void Announce(int[] path, EEventType type) => Watch(path, () => Events.Dispatch(type));

    protected void WatchValue(int[] path, PreUpdateCallBack callBack)
    {
        GprotosyncAgent.RegisterPreUpdateCallBack(callBack, path);
        mUndo.Add(() => GprotosyncAgent.UnregisterPreUpdateCallBack(callBack, path));
    }

    protected void WatchEntries(int[] path, MapPreUpdateCallBack callBack)
    {
        GprotosyncAgent.RegisterMapPreUpdateCallBack(callBack, path);
        mUndo.Add(() => GprotosyncAgent.UnregisterMapPreUpdateCallBack(callBack, path));
    }

    protected void Listen(EEventType type, CoreEventHandler handler)
    {
        Events.Register(type, handler);
        mUndo.Add(() => Events.Unregister(type, handler));
    }

    /// <summary>A section of the record; its absence is logged.</summary>
    protected static T? Section<T>(Func<PlayerInfo, T?> select)
        where T : class
    {
        if (Record is not { } record)
        {
            SLogger.Error("PlayerInfo is null");
            return null;
        }
        var section = select(record);
        if (section is null)
        {
            SLogger.Error($"{typeof(T).Name} is null");
        }

        return section;
    }

    /// <summary>A live section of what the account keeps on this device.</summary>
    protected static T Stored<T>(int section)
        where T : class, IMessage, new() => Player.StorageSystem?.GetValue<T>(section) ?? new();

    protected static void SaveStorage() => Player.StorageSystem?.Save();

    /// <summary>An option's value. A gap in the tables must not stop a sign-in, so it is logged and the fallback used.</summary>
    protected static int Option(Enum key, int? value, int fallback, int least = 0)
    {
        if (value is { } found && found >= least)
        {
            return found;
        }

        SLogger.ErrorFormat("{0}.{1} is missing or below {2}; using {3}", key.GetType().Name, key, least, fallback);
        return fallback;
    }
}
