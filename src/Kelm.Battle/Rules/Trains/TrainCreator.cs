namespace Kelm.Battle;

/// <summary>Sends one train at a time down a path; each train that is killed makes the next one stronger.</summary>
public sealed class TrainCreator : EntityComponent
{
    private static readonly TrainRefreshProp sNoRow = new();

    private TrainRefreshProp mTrainRefreshProp = sNoRow;
    private ObjHandle mTrain;
    private int mTrainKillTimes;
    private int mTrainIntensity;

    // Bound once: the pool hands this object to one owner after another, and each subscribes it anew.
    private Action? mRefresh;
    private Action<Entity, Entity?>? mOnDead;
    private Action? mOnReachPathEnd;

    public void Init(TrainRefreshProp prop)
    {
        mTrainRefreshProp = prop;
        if (Table.Instance.GetTrainIntensityProp(mTrainKillTimes) is not { } first)
        {
            SLogger.ErrorFormat("trainIntensityProp == null, mTrainKillTimes:{0}", mTrainKillTimes);
            return;
        }
        mTrainIntensity = first.Intensity;
        entity.refreshItemCreator.OnRefresh.Add(mRefresh ??= Refresh);
        entity.refreshItemCreator.Enable = true;
    }

    public override void Reset()
    {
        mTrainRefreshProp = sNoRow;
        mTrain = default;
        mTrainKillTimes = mTrainIntensity = 0;
    }

    private void Refresh()
    {
        entity.refreshItemCreator.Enable = false;
        var prop = mTrainRefreshProp;
        if (World.Map.GetMapPath(prop.MapPathId) is not { } path)
        {
            SLogger.ErrorFormat("mapPath is null.id:{0}", prop.MapPathId);
            return;
        }
        var position = PathfinderUtil.GetNearest(entity.transform.Position);
        if (
            World.EntityMgr.CreateTrainNpc(
                prop.NpcId,
                mTrainIntensity,
                position,
                entity.transform.Rotation,
                FP._1,
                prop.FactionType,
                path.Waypoints()
            )
            is not { } train
        )
        {
            return;
        }
        mTrain = train.handle;
        train.charState.OnDead.Add(mOnDead ??= OnDead);
        train.npcPathFinder.OnReachPathEnd.Add(mOnReachPathEnd ??= OnReachPathEnd);
        World.AIGameWorld.TriggerBossRefresh(prop.BornFactionType, mTrain);
        Sync.SyncBossRefresh(train.Eid, (int)prop.BornFactionType);
    }

    private void OnDead(Entity target, Entity? trigger)
    {
        mTrainKillTimes++;
        mTrainIntensity = Table.Instance.GetTrainIntensityProp(mTrainKillTimes)?.Intensity ?? mTrainIntensity;
        AwaitNextTrain(mTrainRefreshProp.RefreshTimeDead);
    }

    // A train that has arrived is as gone as a dead one; left a boss target, it would keep the robots hunting nothing.
    private void OnReachPathEnd() => AwaitNextTrain(mTrainRefreshProp.RefreshTimeReachDest);

    private void AwaitNextTrain(int interval)
    {
        entity.refreshItemCreator.SetInterval(interval);
        entity.refreshItemCreator.Enable = true;
        World.AIGameWorld.RemoveBossTarget(mTrainRefreshProp.BornFactionType, mTrain);
    }
}
