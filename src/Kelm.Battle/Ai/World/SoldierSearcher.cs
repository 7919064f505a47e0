/*
 * Finds the soldier that heroes should go for. Each faction has an array indexed by waypoint,
 * whose sets are created when first needed. A lower index is nearer the end of the path, so
 * searches go upwards from their first index and stop at the first waypoint with an unpursued
 * soldier. Init sizes the arrays and must come first, and a soldier that moves on must be removed
 * under its old index and added under the new one.
 */
namespace Kelm.Battle;

/// <summary>The lane soldiers by faction and by the waypoint they walk to; waypoint 0 is the end of a path.</summary>
public sealed class SoldierSearcher
{
    /// <summary>
    /// Exclusive upper bounds: High covers waypoints 0 and 1, Low covers 2 and 3, and another alert
    /// type covers all four.
    /// </summary>
    private const int HighAlertPoints = 2;
    private const int AlertPoints = 4;

    private readonly Dictionary<FactionType, OrderedSet<ObjHandle>?[]> mSoldierSet = [];
    private int mPointMax;

    public void Init(int pointCount, ReadOnlySpan<FactionType> factions)
    {
        mPointMax = pointCount;
        foreach (var faction in factions)
        {
            mSoldierSet[faction] = new OrderedSet<ObjHandle>?[pointCount];
        }
    }

    /// <summary>
    /// The point count stays, so an add after this passes the index check and is then refused for
    /// its faction.
    /// </summary>
    public void Release() => mSoldierSet.Clear();

    public void AddSoldierByWaypoint(ObjHandle soldier, int pointIndex)
    {
        if (pointIndex < 0 || pointIndex >= mPointMax)
        {
            SLogger.ErrorFormat("Add pointIndex: {0} is illegal!", pointIndex);
        }
        else if (GetWaypointsOf(soldier, "Add faction: {0} is illegal!") is { } waypoints)
        {
            (waypoints[pointIndex] ??= new()).Add(soldier);
        }
    }

    /// <summary>A negative index stands for a soldier that had no waypoint yet.</summary>
    public void RemoveSoldierByWaypoint(ObjHandle soldier, int pointIndex)
    {
        if (pointIndex < 0)
        {
            return;
        }

        if (pointIndex >= mPointMax)
        {
            SLogger.ErrorFormat("Remove pointIndex: {0} is illegal!", pointIndex);
            return;
        }
        // The faction is read from the entity, so a soldier has to be removed while its handle
        // still resolves; otherwise its entry stays.
        if (GetWaypointsOf(soldier, "Remove faction: {0} is illegal!") is not { } waypoints)
        {
            return;
        }

        if (waypoints[pointIndex] is not { } soldiers)
        {
            SLogger.ErrorFormat("Remove pointIndex: {0} is error!", pointIndex);
        }
        else if (!soldiers.Remove(soldier))
        {
            SLogger.ErrorFormat("Waypoint not contains handle: {0}", soldier.inner_id);
        }
    }

    /// <summary>The most advanced soldier that no hero pursues or, when all are pursued, one of those.</summary>
    public ObjHandle GetSoldierByWaypoint(FactionType faction)
    {
        // A free soldier at waypoint 5 is preferred to a pursued one at waypoint 1.
        var free = FindFree(faction, 0, mPointMax, out var pursued);
        return free.IsDefault() ? pursued : free;
    }

    public ObjHandle GetAlertTarget(FactionType faction) => FindFree(faction, 0, AlertPoints, out _);

    public bool HasAlertTarget(FactionType faction, AlertType type)
    {
        var from = type == AlertType.Low ? HighAlertPoints : 0;
        var to = type == AlertType.High ? HighAlertPoints : AlertPoints;
        return !FindFree(faction, from, to, out _).IsDefault();
    }

    private OrderedSet<ObjHandle>?[]? GetWaypointsOf(ObjHandle soldier, string failure)
    {
        // An unresolvable handle is looked up as FactionType.Max, which ends in the logged failure
        // and null unless Init was given that faction.
        var faction = soldier.Get<Entity>()?.entityFaction.Faction ?? FactionType.Max;
        if (!mSoldierSet.TryGetValue(faction, out var waypoints))
        {
            SLogger.ErrorFormat(failure, (int)faction);
        }

        return waypoints;
    }

    /// <summary>
    /// Searches from inclusive to exclusive. The pursued result is the last pursued soldier met
    /// before the search stopped, or default.
    /// </summary>
    private ObjHandle FindFree(FactionType faction, int from, int to, out ObjHandle pursued)
    {
        pursued = default;
        if (!mSoldierSet.TryGetValue(faction, out var waypoints))
        {
            SLogger.ErrorFormat("GetSoldier faction: {0} is illegal!", faction);
            return default;
        }

        var nearest = new NearestCandidate();
        // The smaller bound protects short paths: with three waypoints, an alert search up to 4
        // ends after index 2.
        for (var index = from; index < Math.Min(to, mPointMax) && nearest.Handle.IsDefault(); index++)
        {
            if (waypoints[index] is not { } soldiers)
            {
                continue;
            }

            foreach (var handle in soldiers)
            {
                if (handle.Get<Entity>() is not { } soldier)
                {
                    continue;
                }

                if (soldier.npcData.CurPursueLockedCount == 0)
                {
                    // Distance only decides between soldiers of the same waypoint, since the loop
                    // ends once one has been found.
                    nearest.Offer(handle, soldier.npcPathFinder.GetToNextPointDisSqr());
                }
                else
                {
                    pursued = handle;
                }
            }
        }
        return nearest.Handle;
    }
}
