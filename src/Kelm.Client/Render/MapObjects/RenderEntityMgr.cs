namespace Kelm.Game;

/// <summary>Keeps the drawn map objects of one kind by entity id, taking them from their pool and giving them back.</summary>
public abstract class RenderEntityMgr<T>
    where T : class, IRenderEntity, new()
{
    private readonly EventScope mEvents = new();

    protected Dictionary<int, T> Entities { get; } = [];

    public abstract void Init();

    public void Update()
    {
        // A dictionary allows removal while it is walked.
        foreach (var (eid, entity) in Entities)
        {
            entity.Update();
            if (entity.Delete)
            {
                Remove(eid);
            }
        }
    }

    public void Release()
    {
        mEvents.Clear();
        foreach (var eid in Entities.Keys)
        {
            Remove(eid);
        }
    }

    /// <summary>Handles an event that carries an entity id and its record, by drawing one more object.</summary>
    protected void OnCreate(EEventType type, Action<T, EntityInfo> init) => mEvents.On(type, e =>
        {
            if (e.object1 is not EntityInfo record)
            {
                return;
            }

            Remove(e.int1);
            init(Entities[e.int1] = RenderPool<T>.Instance.Get(), record);
        });

    /// <summary>Handles an event whose first number is an entity id, when that entity is drawn.</summary>
    protected void On(EEventType type, Action<T, CoreEvent> handler) => mEvents.On(type, e =>
        {
            if (Entities.TryGetValue(e.int1, out var entity))
            {
                handler(entity, e);
            }
        });

    protected void Remove(int eid)
    {
        if (!Entities.Remove(eid, out var entity))
        {
            return;
        }

        entity.Release();
        RenderPool<T>.Instance.Return(entity);
    }
}
