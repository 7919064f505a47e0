namespace Kelm.Battle;

/// <summary>
/// An NPC's path and its progress along it. It moves nothing, but keeps the bots' soldier search, the base alert
/// and the team pressure informed.
/// </summary>
public sealed class NpcPathFinder : EntityComponent
{
    private const int NotReported = int.MaxValue;

    private int mPreviousPathIndex;
    private bool mExtraPressure;

    // Bound once: the pool hands this object to one owner after another, and each subscribes it anew.
    private Action<Entity, Entity?>? mOnDead;

    /// <summary>Shared with the NPC's summons, and never changed.</summary>
    public FPVector3[] Path { get; private set; } = [];
    public int PathId { get; private set; }

    /// <summary>The point that the NPC is walking to.</summary>
    public int CurPathIndex { get; private set; }

    /// <summary>From this point on the NPC presses the enemy harder; below 1 it never does.</summary>
    public int PressureIndex { get; private set; }
    public bool PathEnd { get; private set; }
    public BTEvent OnReachPathEnd { get; } = new();

    private int LastIndex => Path.Length - 1;
    private FPVector3 Position => entity.transform.Position;
    private bool IsNeutral => entity.entityFaction.Faction == FactionType.Monster;

    public void Init(FPVector3[] path, int pathId, int pressureIndex, int startIndex)
    {
        (Path, PathId, PressureIndex, CurPathIndex) = (path, pathId, pressureIndex, startIndex);
        mPreviousPathIndex = NotReported;
        PathIndexChange(startIndex);
        entity.charState.OnDead.Add(mOnDead ??= OnDead);
    }

    public FPVector3 GetCurPathPoint() => Path[CurPathIndex];

    /// <summary>Advances. At the last point it stays there, and announces the end once.</summary>
    public FPVector3 GetNextPathPoint()
    {
        if (!PathEnd)
        {
            var passedLast = CurPathIndex == LastIndex;
            CurPathIndex = Math.Min(CurPathIndex + 1, LastIndex);
            PathIndexChange(CurPathIndex);
            if (passedLast)
            {
                PathEnd = true;
                OnReachPathEnd.Invoke();
            }
        }
        return GetCurPathPoint();
    }

    public bool NearCurPathPoint() => FPVector2.DistanceSquared(Position.XZ, GetCurPathPoint().XZ) < FP._1;

    public bool InBaseRange() => PathEnd && NearCurPathPoint();

    public FP GetToNextPointDisSqr() =>
        FPVector3.DistanceSquared(Position, Path[Math.Min(CurPathIndex + 1, LastIndex)]);

    public FP GetToEndPointDisSqr() => FPVector3.DistanceSquared(Position, Path[LastIndex]);

    /// <summary>Rejoins the path after a chase, at the later of the two nearest points still ahead.</summary>
    public void StartReturnToBasePathArea()
    {
        if (PathEnd)
        {
            return;
        }
        var nearest = (Index: 0, Distance: FP.MaxValue);
        var second = nearest;
        for (var i = CurPathIndex; i <= LastIndex; i++)
        {
            var point = (Index: i, Distance: FPVector3.DistanceSquared(Position, Path[i]));
            if (point.Distance <= nearest.Distance)
            {
                (nearest, second) = (point, nearest);
            }
            else if (point.Distance <= second.Distance)
            {
                second = point;
            }
        }
        CurPathIndex = Math.Max(nearest.Index, second.Index);
        PathIndexChange(CurPathIndex);
    }

    public override void Reset()
    {
        Path = [];
        PathId = PressureIndex = CurPathIndex = mPreviousPathIndex = 0;
        PathEnd = mExtraPressure = false;
        OnReachPathEnd.Clear();
    }

    // The soldier search files a walker under the number of points that it still has ahead.
    private void PathIndexChange(int index)
    {
        if (index == mPreviousPathIndex || IsNeutral)
        {
            return;
        }
        World.AIGameWorld.RemoveSoldierByWaypoint(entity.handle, LastIndex - mPreviousPathIndex);
        World.AIGameWorld.AddSoldierByWaypoint(entity.handle, LastIndex - index);
        mPreviousPathIndex = index;
        entity.baseAlertTrigger?.CheckTriggerEnable(Path[index]);
        if (!mExtraPressure && PressureIndex >= 1 && index >= PressureIndex)
        {
            mExtraPressure = true;
            World.BattleEventMgr.Dispatch(BattleEventType.UpdateTeamPressure, entity, 0, 1);
        }
    }

    private void OnDead(Entity target, Entity? trigger)
    {
        if (!IsNeutral)
        {
            World.AIGameWorld.RemoveSoldierByWaypoint(entity.handle, LastIndex - CurPathIndex);
        }
    }
}
