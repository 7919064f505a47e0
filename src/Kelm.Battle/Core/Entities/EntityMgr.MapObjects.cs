/*
 * Builds the map's own entities, such as bases, grass, buff items, creators and view spots. Each
 * method takes an entity of one type from Create, adds and initialises its components, and returns
 * its handle or the entity itself. Where a snapshot is announced, it is filled in after the
 * components are initialised, because it carries their state. Grass, buff items, guide points,
 * outer views and the NPC, train and boss creators are returned without an Announce. When the
 * container is full, Create has already logged the error, and the caller gets null or the default
 * handle.
 */
namespace Kelm.Battle;

public sealed partial class EntityMgr
{
    private const int BuffItemCreatorShapeId = 60;

    public ObjHandle CreateTeamBase(
        FPVector3 position,
        FPVector3 rotation,
        FP scale,
        FactionType faction,
        int health,
        int radius,
        int teamIndex
    )
    {
        if (Create(GameEntityType.TeamBase, position, rotation) is not { } entity)
        {
            return default;
        }
        // A new transform starts at scale 1, so the real scale is set before the snapshot is taken
        // from the entity.
        entity.transform.SetScale(scale);
        entity.AddComponent<TeamBase>().Init(health, radius, teamIndex);
        entity.AddComponent<EntityFaction>().Init(faction);
        var info = EntitySnapshots.WithTransform(entity);
        // Both health values are read back from the component, so the announcement shows what
        // TeamBase holds after Init; radius and faction are copied from the arguments.
        info.TeamBaseInfo = new()
        {
            CurHealth = entity.teamBase.Health,
            MaxHealth = entity.teamBase.MaxHealth,
            Radius = radius,
            FactionType = (int)faction,
        };
        return Announce(entity, info);
    }

    public ObjHandle CreateGrass(GrassAreaItem item)
    {
        // This form of Create adds no EntityTransform. The grass is placed only by the bounds and
        // the point given to its two components, which must receive the same six values to cover
        // the same area.
        if (Create(GameEntityType.Grass) is not { } grass)
        {
            return default;
        }
        grass
            .AddComponent<TriggerArea>()
            .Init(item.MinX, item.MinY, item.MaxX, item.MaxY, item.X, item.Y, item.EffectId, TriggerAreaType.Grass);
        grass.AddComponent<GrassCollision>().Init(item.MinX, item.MinY, item.MaxX, item.MaxY, item.X, item.Y);
        grass.Name = item.Name;
        return grass.handle;
    }

    /// <summary>
    /// The crystal stands at realPos from the start. bornPos is never given to the entity; it
    /// travels only in the snapshot, converted from fixed point to float.
    /// </summary>
    public ObjHandle CreateCrystal(CrystalType type, FPVector3 bornPos, FPVector3 realPos)
    {
        if (Create(GameEntityType.Crystal, realPos) is not { } crystal)
        {
            return default;
        }
        crystal.AddComponent<Crystal>().Init(type);
        var info = EntitySnapshots.At(crystal, realPos);
        info.CrystalInfo = new()
        {
            CrystalType = (int)type,
            BornX = bornPos.X.AsFloat,
            BornY = bornPos.Y.AsFloat,
            BornZ = bornPos.Z.AsFloat,
        };
        return Announce(crystal, info);
    }

    public ObjHandle CreateBuffItem(int buffItemId, FPVector3 position, FPVector3 rotation)
    {
        var item = Create(GameEntityType.BuffItem, position, rotation);
        // With a full container item is null, so neither AddComponent nor Init runs, and the
        // return below falls back to the default handle.
        item?.AddComponent<BuffItem>().Init(buffItemId);
        return item?.handle ?? default;
    }

    public ObjHandle CreateBuffItemCreator(BuffItemPoint point)
    {
        // The table point is moved to the nearest position the pathfinder gives, so the creator
        // may stand somewhat away from point.X and point.Y. BuffItemCreator still receives the
        // unmoved point.
        var position = PathfinderUtil.GetNearest(MapPlacement.Position(point.X, point.Y));
        if (Create(GameEntityType.BuffItemCreator, position, FPVector3.Forward) is not { } creator)
        {
            return default;
        }
        creator.AddComponent<EntityCollision>().Init(BuffItemCreatorShapeId);
        creator.AddComponent<BuffItemCreator>().Init(point);
        var info = EntitySnapshots.WithTransform(creator);
        // The view state starts as false for both teams, keyed by the faction's number.
        info.BuffItemCreatorInfo = new()
        {
            ViewState = { [(int)FactionType.Team1] = false, [(int)FactionType.Team2] = false },
        };
        return Announce(creator, info);
    }

    public ObjHandle CreateNpcCreator(NpcRefreshProp? prop, FPVector3 position, FPVector3 rotation)
    {
        // The null test comes first, so a missing row takes no place in the container. Create logs
        // a full container, but a null prop is not logged here.
        if (prop is null || Create(GameEntityType.NpcCreator, position, rotation) is not { } creator)
        {
            return default;
        }
        creator.AddComponent<RefreshItemCreator>().Init(prop.DelayTime, prop.RefreshTime);
        creator.AddComponent<NpcCreator>().Init(prop);
        return creator.handle;
    }

    public ObjHandle CreateTrainCreator(TrainRefreshProp? prop, FPVector3 position, FPVector3 rotation)
    {
        if (prop is null || Create(GameEntityType.TrainCreator, position, rotation) is not { } creator)
        {
            return default;
        }
        // The second time is RefreshTimeReachDest, where the NPC and boss creators pass
        // RefreshTime.
        creator.AddComponent<RefreshItemCreator>().Init(prop.DelayTime, prop.RefreshTimeReachDest);
        creator.AddComponent<TrainCreator>().Init(prop);
        return creator.handle;
    }

    /// <summary>
    /// Returns the entity, not its handle, which is the form CreateBossRefreshPoint takes for its
    /// bossCreator. It gets no transform here, so nothing may read a position from it.
    /// </summary>
    public Entity? CreateBossCreator(BossRefreshProp? prop)
    {
        if (prop is null || Create(GameEntityType.BossCreator) is not { } creator)
        {
            return null;
        }
        creator.AddComponent<RefreshItemCreator>().Init(prop.DelayTime, prop.RefreshTime);
        creator.AddComponent<BossCreator>().Init(prop);
        return creator;
    }

    public Entity? CreateBossRefreshPoint(
        FPVector3 position,
        FPVector3 rotation,
        FactionType bornFaction,
        Entity bossCreator
    )
    {
        if (Create(GameEntityType.BossRefreshPoint, position, rotation) is not { } point)
        {
            return null;
        }
        point.AddComponent<BossRefreshPoint>().Init(bossCreator, bornFaction);
        point.AddComponent<EntityCollision>().Init(Table.Instance.GetGlobalInt(GlobalType.RefreshPointShapeId));
        var info = EntitySnapshots.At(point, position);
        info.BossRefreshPointInfo = new() { BornFaction = (int)bornFaction };
        // The handle that Announce returns is dropped, because this method gives back the entity.
        Announce(point, info);
        return point;
    }

    public ObjHandle CreateGatherItem(
        FPVector3 position,
        FPVector3 rotation,
        FactionType bornFactionType,
        int bornIdx,
        int refreshNpcId
    )
    {
        if (Create(GameEntityType.GatherItem, position, rotation) is not { } item)
        {
            return default;
        }
        item.AddComponent<GatherItem>().Init(bornFactionType, bornIdx, refreshNpcId);
        var info = EntitySnapshots.WithTransform(item);
        info.GatherItemInfo = new() { RefreshNpcId = item.gatherItem.RefreshNpcId };
        SLogger.DebugFormat(
            "CreateGatherItem, bornFactionType:{0}, bornIdx:{1}, npcId:{2}",
            bornFactionType,
            bornIdx,
            refreshNpcId
        );
        return Announce(item, info);
    }

    public ObjHandle CreateGuidePointView(int id, int radius, int triggerEid, FPVector3 pos, bool showEffect)
    {
        // The entity has the type None, so EntityTick finds no list to take it out of and only
        // releases it once it is invalid.
        var point = Create(GameEntityType.None, pos, immediate: true);
        point?.AddComponent<GuidePointView>().Init(id, radius, triggerEid, showEffect);
        return point?.handle ?? default;
    }

    /// <summary>Lends a team vision around a spot.</summary>
    public Entity? AddOuterHeroViewByTeam(OuterHeroViewParam param, FPVector3 pos)
    {
        if (Create(GameEntityType.OuterHeroView, pos, immediate: true) is not { } view)
        {
            return null;
        }
        view.AddComponent<OuterHeroView>().Init(param);
        // The view is registered after Init, so the manager receives a component that already
        // holds its parameters.
        World.TeamViewMgr.AddOuterHeroView(view.outerHeroView);
        return view;
    }
}
