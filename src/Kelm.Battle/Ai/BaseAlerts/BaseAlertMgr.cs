/*
 * Holds what the soldiers' BaseAlertTriggers share: a cooldown per lane for low warnings, a
 * limited list of soldiers per lane for high ones, and two sets of soldier handles. A trigger
 * files its soldier, asks whether a warning may go out, and takes the soldier out again when it
 * dies or attacks the base. Init has to come before the first request, since both limits are zero
 * until then, and the cooldowns fall only while Tick is called.
 */
namespace Kelm.Battle;

/// <summary>Keeps the soldiers that threaten each base, and rations the warnings about them.</summary>
public sealed class BaseAlertMgr
{
    private readonly OrderedDictionary<AlertLane, int> mLowWarningCountDownSet = [];
    private readonly Dictionary<AlertLane, List<ObjHandle>> mHighWarningCountDownSet = [];

    // Alerts are filed under the threatened base, the picture-in-picture under the soldiers' own faction.
    private readonly FactionHandleSets mAlertTargets = new();
    private readonly FactionHandleSets mAlertTvTargets = new();
    private int mLowWarningInterval;
    private int mHighWarningLimitCount;

    public void Init()
    {
        mLowWarningInterval = Table.Instance.GetGlobalInt(GlobalType.LowBaseAlertCountDown);
        mHighWarningLimitCount = Table.Instance.GetGlobalInt(GlobalType.HighBaseAlertLimitCount);
    }

    public void Release()
    {
        mLowWarningCountDownSet.Clear();
        mHighWarningCountDownSet.Clear();
        mAlertTargets.Clear();
        mAlertTvTargets.Clear();
    }

    public void Tick()
    {
        // Going by index lets each value be replaced in place. A lane that has run out stays at
        // zero, which TriggerLowWarning treats like a lane it has not seen.
        for (var i = 0; i < mLowWarningCountDownSet.Count; i++)
        {
            mLowWarningCountDownSet.SetAt(
                i,
                Math.Max(0, mLowWarningCountDownSet.GetAt(i).Value - BattleTimer.DeltaTime)
            );
        }
    }

    /// <summary>False while the lane is cooling down from its last low warning.</summary>
    public bool TriggerLowWarning(AlertLane lane)
    {
        if (mLowWarningCountDownSet.GetValueOrDefault(lane) > 0)
        {
            return false;
        }

        mLowWarningCountDownSet[lane] = mLowWarningInterval;
        return true;
    }

    /// <summary>A lane has a few places for high warnings; a soldier may take that of one that is dead or further back.</summary>
    public bool TriggerHighWarning(AlertLane lane, ObjHandle soldierHandle)
    {
        if (!mHighWarningCountDownSet.TryGetValue(lane, out var places))
        {
            mHighWarningCountDownSet[lane] = places = [];
        }

        var isFull = places.Count >= mHighWarningLimitCount;
        // In a full lane a soldier that already holds a place may warn again without having to
        // push anyone out.
        if (isFull && places.Contains(soldierHandle))
        {
            return true;
        }

        // The soldier must be alive before TryMakeRoom runs, because that call already removes a
        // holder; a dead newcomer would otherwise cost a living one its place.
        if (soldierHandle.GetLiving() is not { } soldier || (isFull && !TryMakeRoom(places, soldier)))
        {
            return false;
        }

        places.Add(soldierHandle);
        return true;
    }

    public void AddAlertTarget(FactionType baseFaction, ObjHandle soldier)
    {
        mAlertTargets.Add(baseFaction, soldier);
        GameWorld.Instance.AIGameWorld.TriggerAlertTarget(soldier);
    }

    public void RemoveAlertTarget(FactionType baseFaction, ObjHandle soldier) =>
        mAlertTargets.Remove(baseFaction, soldier);

    public void AddAlertTvTarget(FactionType faction, ObjHandle soldier) => mAlertTvTargets.Add(faction, soldier);

    public void RemoveAlertTvTarget(FactionType faction, ObjHandle soldier)
    {
        // The picture is switched off only by the call that takes out the faction's last soldier,
        // so triggers may repeat the removal without sending the message again.
        if (mAlertTvTargets.Remove(faction, soldier) && !mAlertTvTargets.HasAny(faction))
        {
            SyncMgr.Instance.SyncBattleTvShow((int)faction, false);
        }
    }

    public bool HasAlertTarget(FactionType baseFaction, AlertType type)
    {
        if (mAlertTargets.Find(baseFaction) is not { } soldiers)
        {
            SLogger.ErrorFormat("AlertTargets not contain faction: {0}", baseFaction);
            return false;
        }
        foreach (var handle in soldiers)
        {
            // A handle whose entity is gone is passed over, and the level is read from the
            // soldier's trigger at this moment, not from when it was filed.
            if (handle.Get<Entity>() is { } soldier && soldier.baseAlertTrigger.IsAtLevel(type))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Goes from the newest place to the oldest and frees the first whose holder is dead or
    /// strictly further from its end point, not the furthest of all. With squared distances 900 and
    /// 600 in the list and a newcomer at 500, the 600 goes; a holder at exactly 500 would stay.
    /// </summary>
    private static bool TryMakeRoom(List<ObjHandle> places, Entity soldier)
    {
        var distance = soldier.npcPathFinder.GetToEndPointDisSqr();
        for (var i = places.Count - 1; i >= 0; i--)
        {
            if (places[i].GetLiving() is { } holder && holder.npcPathFinder.GetToEndPointDisSqr() <= distance)
            {
                continue;
            }

            places.RemoveAt(i);
            return true;
        }
        return false;
    }
}
