/*
 * Registers what heroes can go for: soldiers by waypoint, recovery items by the side they lie on,
 * and bosses by the faction they were born for. The stores hold handles, not entities, so lookups
 * resolve each handle again and pass over those that no longer lead to an entity. An entry stays
 * until it is removed under the key it was added with, or until everything is released.
 */
namespace Kelm.Battle;

public sealed partial class AIGameWorld
{
    /// <summary>Item point groups up to this one lie on the first team's half.</summary>
    private const int LastTeam1PointGroup = 2;

    private readonly SoldierSearcher mSoldierSearcher = new();
    private readonly FactionHandleSets mRecoveryItemSet = new();
    private readonly FactionHandleSets mBossTargetSet = new();

    public void AddSoldierByWaypoint(ObjHandle soldier, int waypointIndex) =>
        mSoldierSearcher.AddSoldierByWaypoint(soldier, waypointIndex);

    public void RemoveSoldierByWaypoint(ObjHandle soldier, int waypointIndex) =>
        mSoldierSearcher.RemoveSoldierByWaypoint(soldier, waypointIndex);

    /// <summary>The enemy soldier that a hero of this faction should go for.</summary>
    public ObjHandle GetSoldierByWaypoint(FactionType faction) =>
        mSoldierSearcher.GetSoldierByWaypoint(EnemyOf(faction));

    public ObjHandle GetAlertSoldier(FactionType faction) => GetSoldierByWaypoint(faction);

    public bool HasAlertTargetByType(FactionType faction, AlertType type) =>
        World.BaseAlertMgr.HasAlertTarget(faction, type);

    public void AddRecoveryItem(int group, ObjHandle item) => mRecoveryItemSet.Add(SideOf(group), item);

    public void RemoveRecoveryItem(int group, ObjHandle item) => mRecoveryItemSet.Remove(SideOf(group), item);

    /// <summary>
    /// False both for a missing set and for an emptied one, but only the missing one, where the
    /// faction never had an item, also logs an error.
    /// </summary>
    public bool RecoveryItemExisted(FactionType faction) => GetRecoveryItems(faction) is { Count: > 0 };

    public ObjHandle GetRecoveryItemByFaction(FactionType faction, Entity hero)
    {
        if (GetRecoveryItems(faction) is not { } items)
        {
            return default;
        }

        var nearest = new NearestCandidate();
        foreach (var handle in items)
        {
            // A handle that no longer resolves is logged and skipped; it stays in the set.
            if (handle.Get<Entity>() is { } item)
            {
                nearest.Offer(handle, hero.SqrDistanceTo(item));
            }
            else
            {
                SLogger.ErrorFormat("Get RecoveryItem handle: {0} Error!", handle);
            }
        }
        return nearest.Handle;
    }

    public void AddBossTarget(FactionType bornFaction, ObjHandle boss) => mBossTargetSet.Add(bornFaction, boss);

    public void RemoveBossTarget(FactionType bornFaction, ObjHandle boss) => mBossTargetSet.Remove(bornFaction, boss);

    /// <summary>
    /// Counts registered handles without checking for life, so a true answer does not promise that
    /// TryGetBossTarget finds one.
    /// </summary>
    public bool BossExist(FactionType bornFaction) => mBossTargetSet.HasAny(bornFaction);

    public bool TryGetBossTarget(FactionType bornFaction, out ObjHandle target)
    {
        var bosses = mBossTargetSet.Find(bornFaction);
        // With no set the count is null and the comparison false, so the loop is skipped.
        // Otherwise the first living boss in order of addition wins.
        for (var i = 0; i < bosses?.Count; i++)
        {
            target = bosses[i];
            if (target.GetLiving() is not null)
            {
                return true;
            }
        }
        target = default;
        return false;
    }

    /// <summary>
    /// Groups 1 and 2 give Team1, group 3 and above Team2. Adding and removing both go through
    /// here, so an item's group must be the same in both calls.
    /// </summary>
    private static FactionType SideOf(int pointGroup) =>
        pointGroup > LastTeam1PointGroup ? FactionType.Team2 : FactionType.Team1;

    private OrderedSet<ObjHandle>? GetRecoveryItems(FactionType faction)
    {
        var items = mRecoveryItemSet.Find(faction);
        if (items is null)
        {
            SLogger.ErrorFormat("Get RecoveryItem Faction: {0} Error!", (int)faction);
        }

        return items;
    }
}
