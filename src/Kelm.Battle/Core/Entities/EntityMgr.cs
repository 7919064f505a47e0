namespace Kelm.Battle;

/// <summary>
/// Builds, ticks and removes the battle's entities. A factory gives null, or the default handle, when a row is
/// missing or the container is full.
/// </summary>
public sealed partial class EntityMgr
{
    private readonly List<Entity> mHeros = [];
    private readonly OrderedDictionary<int, Entity> mSoldiers = new(100);
    private readonly List<Entity> mSummonedNpcs = new(10);

    private static FastContainer<Entity> Container => FastContainer<Entity>.Instance;
    private static GameWorld World => GameWorld.Instance;

    public void Init() => ClearLists();

    public void Release()
    {
        foreach (var entity in Container.Items[..Container.Count])
        {
            entity.Release();
            Container.remove(entity.handle);
        }
        Container.clear();
        ClearLists();
    }

    /// <summary>
    /// Visits the positions that were occupied when the walk began. A removal leaves the moved entity at its old
    /// position too, where it gets its turn, unless a creation has taken that position: then it skips one tick.
    /// </summary>
    public void Tick()
    {
        var items = Container.Items;
        for (int i = 0, count = Container.Count; i < count; i++)
        {
            EntityTick(items[i]);
        }
    }

    /// <summary>The heroes of both sides, in the order of their creation.</summary>
    public List<Entity> GetHeros() => mHeros;

    /// <summary>Everything that walks a lane, by eid; the dead stay until they are removed.</summary>
    public OrderedDictionary<int, Entity> GetSoldiers() => mSoldiers;

    /// <summary>Appends the living soldiers of one side.</summary>
    public void GetSoldiers(FactionType faction, List<Entity> soldiers)
    {
        foreach (var soldier in mSoldiers.Values)
        {
            if (!soldier.charState.IsDead && soldier.entityFaction.Faction == faction)
            {
                soldiers.Add(soldier);
            }
        }
    }

    public List<Entity> GetSummonedNpcs() => mSummonedNpcs;

    /// <summary>Finds an entity by its id with a linear scan.</summary>
    public ObjHandle GetEntityForEditor(int eid)
    {
        for (var i = 0; i < Container.Count; i++)
        {
            if (Container.Items[i].Eid == eid)
            {
                return Container.Items[i].handle;
            }
        }
        return default;
    }

    private void EntityTick(Entity entity)
    {
        if (entity.IsValid)
        {
            entity.Tick();
            return;
        }
        switch (entity.entityType.Type)
        {
            case GameEntityType.Npc:
                mSoldiers.Remove(entity.Eid);
                mSummonedNpcs.Remove(entity);
                break;
            case GameEntityType.Hero:
                mHeros.Remove(entity);
                break;
        }
        entity.Release();
        Container.remove(entity.handle);
    }

    private void ClearLists()
    {
        mHeros.Clear();
        mSoldiers.Clear();
        mSummonedNpcs.Clear();
    }

    private static Entity? Create(GameEntityType type)
    {
        if (Container.create().Get<Entity>() is not { } entity)
        {
            SLogger.ErrorFormat("The world is full: no {0} is created. count:{1}", type, Container.Count);
            return null;
        }
        entity.AddComponent<EntityType>().Init(type);
        return entity;
    }

    private static Entity? Create(
        GameEntityType type,
        FPVector3 position,
        FPVector3 facing = default,
        bool immediate = false
    )
    {
        if (Create(type) is not { } entity)
        {
            return null;
        }
        var transform = entity.AddComponent<EntityTransform>();
        transform.Init();
        transform.SetPosition(position, immediate);
        transform.SetRotation(facing);
        return entity;
    }

    private static ObjHandle Announce(Entity entity, EntityInfo info)
    {
        SyncMgr.Instance.SyncCreateEntity(info);
        return entity.handle;
    }
}
