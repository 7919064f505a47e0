/*
 * Keeps the markers by entity id and routes battle events to them. Creation runs through AddItem,
 * CreateMarker and Bind; later events look the marker up with Find and pass over ids that have
 * none. A move only hands the marker its world position, and UpdateItemParentAndTransform places
 * it, on creation and then from LateUpdate. Boss refresh points share the dictionary but have
 * their own creation and state methods. Spawn points stand in a separate list, built when the map
 * opens, and ReleaseMarkers lets go of both.
 */
using static Kelm.Game.EEventType;

namespace Kelm.Game;

public sealed partial class ViewBattleMap
{
    /// <summary>
    /// Keyed by entity id, with heroes, NPCs, bases and boss refresh points together. A marker must
    /// be in here to receive events, to be moved and to be released on closing.
    /// </summary>
    private readonly Dictionary<int, BattleMapItem> mItemDic = [];
    private readonly List<BattleMapNpcCreatorItem> mNpcCreatorList = [];

    public void UpdateItemParentAndTransform(BattleMapItem item)
    {
        if (mGeometry is null || !item.IsEnableUpdateParentAndTransform())
        {
            return;
        }

        // Panel and position are worked out together, because a marker that crosses the middle of
        // the battlefield has to change its parent as well.
        var (isLeft, position) = mGeometry.GetParentAndPosition(item.WorldPosition);
        item.Place(isLeft, position);
    }

    /// <summary>Where on the screen's plane a faction's soldiers of a refresh point appear; zero when nowhere.</summary>
    public Vector3 GetNpcCreatorItemPos(int refreshPointId, FactionType factionType) =>
        mNpcCreatorList
            .Find(item => item.FactionType == factionType && item.IsContainsRefreshPointId(refreshPointId))
            ?.GetRect()
            .Position
        ?? Vector3.Zero;

    /// <summary>
    /// The state is kept per faction and read for the own one. Unknown is split by where the boss
    /// was born: with the own faction it gives PositionUnknown, otherwise plain Unknown.
    /// </summary>
    private static ERefreshItemShowType GetBossRefreshShowType(BossRefreshPointInfo point) =>
        (BossPointState)point.State.GetValueOrDefault((int)Mirror.GetSelfFactionType()) switch
        {
            BossPointState.Unknown when Mirror.IsSameFaction(point.BornFaction) => ERefreshItemShowType.PositionUnknown,
            BossPointState.Unknown => ERefreshItemShowType.Unknown,
            BossPointState.Alive => ERefreshItemShowType.Alive,
            BossPointState.Dead => ERefreshItemShowType.Dead,
            _ => ERefreshItemShowType.None,
        };

    private void InstallMarkers()
    {
        Shows(BattleCreateChar, e => AddItem(e.int1, e.object1 as EntityInfo));
        Shows(BattleCreateTeamBase, e => AddItem(e.int1, e.object1 as EntityInfo));
        Shows(BattleDestoryChar, e => RemoveItem(e.int1));
        // Separate from destruction, because a dead hero keeps its marker.
        Shows(BattleCharDead, e => OnCharDead(e.int1));
        Shows(BattleCharRevive, e => Find(e.int1)?.UpdateLiveState(true));
        Shows(UpdateRenderCharPostion, e => SetWorldPosition(e.int1, new(e.float1, e.float2, e.float3)));
        Shows(BattleCharRotChange, e => Find(e.int1)?.WorldRotation = new(e.float1, e.float2, e.float3));
        Shows(BattleCharUpdateViewState, e => Find(e.int1)?.UpdateViewStatus((RendererViewStatus)e.int2));
        Shows(BattleCharHealthChange, e => Find(e.int1)?.UpdateHealth());
        Shows(BattleCharMaxHealthChange, e => Find(e.int1)?.UpdateHealth());
        Shows(BattleTeamBaseHealthChange, e => Find(e.int1)?.UpdateHealth());
        // The marker to refresh is named by int2 here, not by int1 as in the other health events.
        Shows(BattleCharAttackTeamBase, e => Find(e.int2)?.UpdateHealth());
        Shows(BattleCreateBossRefreshPoint, e => CreateBossRefreshPoint(e.int1, e.object1 as EntityInfo));
        Shows(BattleBossRefreshPointStateChange, e =>
            BossRefreshPointStateChange(e.int1, e.object1 as EntityInfo, (BossPointState)e.int2)
        );
        Shows(BattleQuickChatNtf, e => OnQuickChatNtf(e.int1, e.int2));
        Shows(EEventType.BaseAlertWarning, e => (Find(e.int1) as BattleMapNpcItem)?.PlayBaseAlertWarning(e.bool1));
        // All spawn points are told, and those that do not hold the id ignore it.
        Shows(UpdateSoldierLineRefreshPoint, e =>
            mNpcCreatorList.ForEach(item => item.UpdateCreatingState(e.int1, e.bool1))
        );
    }

    private BattleMapItem? Find(int eid) => mItemDic.GetValueOrDefault(eid);

    private void AddItem(int eid, EntityInfo? entity)
    {
        // The cast with "as" also gives null for a payload of another type, so such an event is
        // dropped here too.
        if (entity is null)
        {
            return;
        }

        // The first marker stays and the second creation is only logged. Replacing the entry would
        // leave the old marker unreleased.
        if (mItemDic.ContainsKey(eid))
        {
            SLogger.ErrorFormat("battle_map_already_exist, eid:{0}", eid);
            return;
        }
        // Null is an ordinary answer: the entity may be of a kind without a marker, lack its info,
        // or fail to bind.
        if (CreateMarker(entity) is not { } item)
        {
            return;
        }

        // Placed at once, as LateUpdate may not reach it for a few frames. View state follows, so
        // the marker enters the dictionary already complete.
        UpdateItemParentAndTransform(item);
        item.UpdateViewStatus(Mirror.GetEntityViewStateBySelfFaction(entity));
        mItemDic.Add(eid, item);
    }

    private BattleMapItem? CreateMarker(EntityInfo entity) =>
        (GameEntityType)entity.Type switch
        {
            GameEntityType.Hero when entity.HeroInfo is not null => CreateHeroMarker(entity),
            GameEntityType.Npc when entity.NpcInfo is not null => CreateNpcMarker(entity),
            GameEntityType.TeamBase => Bind(
                new BattleMapTeamBaseItem(this, entity),
                mScript.leftBaseRect,
                mScript.rightBaseRect
            ),
            _ => null,
        };

    private BattleMapHeroItem? CreateHeroMarker(EntityInfo hero)
    {
        // The own hero is tested first, since it would also pass the faction test and land in the
        // teammates' layer.
        var (left, right) =
            Mirror.IsSelfHero(hero.Eid) ? (mScript.leftSelfHeroRect, mScript.rightSelfHeroRect)
            : Mirror.IsSameFaction(hero.HeroInfo.FactionType)
                ? (mScript.leftTeamerHeroRect, mScript.rightTeamerHeroRect)
            : (mScript.leftEnemyHeroRect, mScript.rightEnemyHeroRect);
        return Bind(new BattleMapHeroItem(this, hero), left, right);
    }

    // A boss is shown by its refresh point.
    private BattleMapItem? CreateNpcMarker(EntityInfo npc)
    {
        if (Table.Instance.GetNpcProp(npc.NpcInfo.NpcId) is not { } prop)
        {
            SLogger.ErrorFormat("npc_prop is null. id:{0}", npc.NpcInfo.NpcId);
            return null;
        }
        // Show types not listed get no marker and no log entry, unlike a missing table row, which
        // is an error.
        BattleMapItem? item = prop.NpcShowType switch
        {
            NpcShowType.MonsterA or NpcShowType.MonsterB => new BattleMapMonsterItem(this, npc, prop),
            NpcShowType.SummonTower => new BattleMapTowerItem(this, npc),
            NpcShowType.BossGhost => new BattleMapBossGhostItem(this, npc, prop),
            _ => null,
        };
        return item is null ? null : Bind(item, mScript.leftMonsterRect, mScript.rightMonsterRect);
    }

    /// <summary>
    /// Gives the marker the layers of both panels and returns null when Init fails. The caller has
    /// to store the result in mItemDic, or nothing will release it.
    /// </summary>
    private static T? Bind<T>(T item, RectTransform left, RectTransform right)
        where T : BattleMapItem => item.Init(left, right) ? item : null;

    private void RemoveItem(int eid)
    {
        if (mItemDic.Remove(eid, out var item))
        {
            item.Release();
        }
    }

    private void OnCharDead(int eid)
    {
        // A hero's marker only changes its look, because the revive event must still find it.
        // Others go at death, and a later destroy event for the same id then finds nothing and
        // does no harm.
        if (Find(eid) is BattleMapHeroItem hero)
        {
            hero.UpdateLiveState(false);
        }
        else
        {
            RemoveItem(eid);
        }
    }

    private void SetWorldPosition(int eid, Vector3 position)
    {
        // Only passes the position on. The rest of the method moves the area mark for the own
        // hero, even when that hero has no marker.
        Find(eid)?.WorldPosition = position;
        if (mGeometry is null || !Mirror.IsSelfHero(eid))
        {
            return;
        }

        var panel = mGeometry.GetParentAndPosition(position).IsLeft ? mScript.leftEffectRect : mScript.rightEffectRect;
        // Positions arrive often but the panel seldom changes, so the mark is reparented only when
        // the hero crosses over.
        if (mScript.curAreaMarkRect.Parent == panel)
        {
            return;
        }

        mScript.curAreaMarkRect.SetParent(panel, keepWorld: false);
        mScript.curAreaMarkRect.AnchoredPosition = Vector2.Zero;
    }

    private void CreateBossRefreshPoint(int eid, EntityInfo? entity)
    {
        if (entity is not { Type: (int)GameEntityType.BossRefreshPoint, BossRefreshPointInfo: { } point })
        {
            SLogger.ErrorFormat("BossRefreshPoint: BossRefreshPointInfo is null. Eid:{0}", eid);
            return;
        }
        // A repeated event reuses the marker and refreshes it, where AddItem would log an error.
        // If the id belongs to another kind of marker, the check below leaves that one alone.
        var marker = Find(eid)
            ?? Bind(new BattleMapBossItem(this, entity), mScript.leftMonsterRect, mScript.rightMonsterRect);
        if (marker is not BattleMapBossItem item)
        {
            return;
        }

        mItemDic[eid] = item;
        item.WorldPosition = entity.WorldPosition;
        UpdateItemParentAndTransform(item);
        var showType = GetBossRefreshShowType(point);
        // Only PositionUnknown asks TryShowBoss first, and if that fails the marker's state is
        // left as it is. For the other states the call is skipped and the state is set directly.
        if (showType != ERefreshItemShowType.PositionUnknown || item.TryShowBoss(point.BossEid))
        {
            item.UpdateRefreshPointState(showType);
        }
    }

    private void BossRefreshPointStateChange(int eid, EntityInfo? entity, BossPointState state)
    {
        if (Find(eid) is not BattleMapBossItem item || entity?.BossRefreshPointInfo is not { } point)
        {
            return;
        }

        // The look comes from the point's own data; the event's state only decides, further down,
        // whether the effect plays.
        var showType = GetBossRefreshShowType(point);
        // Unlike at creation, Alive needs the boss here too. On failure the method ends, so
        // neither the state nor the effect changes.
        if (
            showType is ERefreshItemShowType.PositionUnknown or ERefreshItemShowType.Alive
            && !item.TryShowBoss(point.BossEid)
        )
        {
            return;
        }

        item.UpdateRefreshPointState(showType);
        if (state == BossPointState.Unknown)
        {
            item.PlayEffect();
        }
    }

    private void OnQuickChatNtf(int eid, int id)
    {
        if (Mirror.GetHeroInfo(eid) is not { } hero)
        {
            SLogger.ErrorFormat("heroEntity is null.eid:{0}", eid);
            return;
        }
        // Phrases from the other side are dropped, so they do not show on this map.
        if (!Mirror.IsSameFaction(hero.FactionType))
        {
            return;
        }

        if (Table.Instance.GetBattleQuickChatProp(id) is not { } phrase)
        {
            SLogger.ErrorFormat("quickChatProp is null.id:{0}", id);
        }
        else if (phrase.MiniMapTips)
        {
            (Find(eid) as BattleMapHeroItem)?.PlayQuickChatEffect();
        }
    }

    private void InitNpcCreatorItems(BattleMapGeometry geometry, MapInfo map, LevelMiniMapProp prop)
    {
        foreach (var entry in prop.SoldierLinePoints)
        {
            // A row that names a point absent from the map is skipped, and the remaining rows
            // still get their markers.
            if (map.PointInfo?.PointMap.GetValueOrDefault(entry.MapPointId) is not { } point)
            {
                continue;
            }

            // Placed with the same geometry as the moving markers, but only once, since LateUpdate
            // does not visit spawn points.
            var (isLeft, position) = geometry.GetParentAndPosition(EntityPlacement.OnGround(point.X, point.Y));
            var parent = isLeft ? mScript.leftMonsterRect : mScript.rightMonsterRect;
            if (CreateItem<BattleMapNpcCreatorItem>(ESubItemType.BattleMapNpcCreatorItem, parent) is not { } item)
            {
                continue;
            }

            item.Init(this, entry, position);
            mNpcCreatorList.Add(item);
        }
    }

    private void ReleaseMarkers()
    {
        // Released in place and cleared afterwards; calling RemoveItem here would change the
        // dictionary while it is being walked.
        foreach (var item in mItemDic.Values)
        {
            item.Release();
        }

        mItemDic.Clear();
        mNpcCreatorList.ReleaseAll();
    }
}
