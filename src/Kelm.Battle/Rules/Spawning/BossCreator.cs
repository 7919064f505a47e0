/*
 * Runs a boss group as a cycle driven by the entity's refreshItemCreator timer. Init builds the
 * refresh points and starts the timer, Refresh stops it and spawns a boss at a random point, and
 * Announce publishes that boss. OnBossDead moves to the next stage and restarts the timer while
 * there is one. The points read BossEid, BossStateType and CurRefreshPoint back from here, so
 * these must be up to date before a point is told to refresh.
 */
namespace Kelm.Battle;

/// <summary>Spawns the stages of a boss group one after the other, each at one of its refresh points.</summary>
public sealed class BossCreator : EntityComponent
{
    /// <summary>
    /// Keeps the row field non-null between owners, so its readers need no null check.
    /// </summary>
    private static readonly BossRefreshProp NoRow = new();

    private readonly List<Entity> mRefreshPoints = [];
    private BossRefreshProp mBossRefreshProp = NoRow;
    private int mCurSubId;

    // Bound once: the pool hands this object to one owner after another, and each subscribes it anew.
    private Action? mRefresh;
    private Action<Entity, FactionType, BossPointState>? mOnPointStateChange;
    private Action<Entity, Entity?>? mOnBossDead;

    public int BossEid { get; private set; }

    public EBossStateType BossStateType { get; private set; }

    /// <summary>Where the latest boss appeared.</summary>
    public ObjHandle CurRefreshPoint { get; private set; }

    /// <summary>
    /// Looked up at each read, so raising mCurSubId is all it takes to change the stage; null after
    /// the last one ends the cycle.
    /// </summary>
    private BossGroupProp? Stage => Table.Instance.GetBossGroupProp(mBossRefreshProp.BossGroupId, mCurSubId);

    public void Init(BossRefreshProp row)
    {
        mBossRefreshProp = row;
        mCurSubId = 1;
        if (Stage is null)
        {
            SLogger.ErrorFormat("BossGroupProp is null. BossGroupId:{0}", row.BossGroupId);
            return;
        }

        // The points come before the timer starts, since Refresh can only draw from this list.
        InitBossRefreshPoint();
        entity.refreshItemCreator.OnRefresh.Add(mRefresh ??= Refresh);
        entity.refreshItemCreator.Enable = true;
    }

    public override void Reset()
    {
        mRefreshPoints.Clear();
        mBossRefreshProp = NoRow;
        mCurSubId = BossEid = 0;
        BossStateType = EBossStateType.Non;
        CurRefreshPoint = default;
    }

    private void InitBossRefreshPoint()
    {
        foreach (var pointId in mBossRefreshProp.PointId)
        {
            // A point missing from the map is left out, and the boss uses the remaining ones.
            if (Spawn.FindPoint(pointId) is not { } place)
            {
                continue;
            }

            if (
                World.EntityMgr.CreateBossRefreshPoint(
                    place.Position(),
                    place.Facing(),
                    mBossRefreshProp.BornFaction,
                    entity
                )
                is not { } point
            )
            {
                continue;
            }

            point.bossRefreshPoint.OnStateChange.Add(mOnPointStateChange ??= OnPointStateChange);
            mRefreshPoints.Add(point);
        }
    }

    private void Refresh()
    {
        // Within this class only OnBossDead turns the timer on again, so the next stage cannot
        // start while this boss lives.
        entity.refreshItemCreator.Enable = false;
        if (Stage is not { } stage || Utils.RandoSampleFromList(mRefreshPoints) is not { } point)
        {
            return;
        }

        CurRefreshPoint = point.handle;
        if (Utils.RandoSampleFromList(stage.BossTypeArray) is not { } kind)
        {
            return;
        }

        var position = PathfinderUtil.GetNearest(point.transform.Position);
        var boss = World.EntityMgr.CreateBoss(
            kind.Id,
            kind.Intensity,
            position,
            point.transform.Rotation,
            FP._1,
            FactionType.Monster,
            kind.BossGhostId,
            kind.RewardBuff,
            enableVisibleCtrl: true
        );
        if (boss is not null)
        {
            Announce(boss);
        }
    }

    private void Announce(Entity boss)
    {
        boss.charState.OnDead.Add(mOnBossDead ??= OnBossDead);
        BossEid = boss.Eid;
        BossStateType = EBossStateType.Alive;
        foreach (var point in mRefreshPoints)
        {
            point.bossRefreshPoint.RefreshBoss();
        }

        // A second loop, because a point found Alive or Dead makes OnPointStateChange clear the
        // others; resetting one of those afterwards would turn it back to Unknown.
        foreach (var point in mRefreshPoints)
        {
            World.TeamViewMgr.ChangeRefreshPointStateInTeamView(point.handle);
        }

        World.AIGameWorld.TriggerBossRefresh(mBossRefreshProp.BornFaction, boss.handle);
        Sync.SyncBossRefresh(BossEid, (int)mBossRefreshProp.BornFaction);
    }

    private void OnBossDead(Entity target, Entity? trigger)
    {
        mCurSubId++;
        // Uses the stage number just raised: with two stages, the second death looks for stage 3,
        // finds none and leaves the timer off. The timer's count went back to 0 at the spawn, so
        // the next wait runs from the death.
        entity.refreshItemCreator.Enable = Stage is not null;
        BossStateType = EBossStateType.Dead;
        World.AIGameWorld.RemoveBossTarget(mBossRefreshProp.BornFaction, target.handle);
        World.TeamViewMgr.ChangeRefreshPointStateInTeamView(CurRefreshPoint);
    }

    // A team that sees the boss, or its body, knows that the other points are empty.
    private void OnPointStateChange(Entity point, FactionType faction, BossPointState state)
    {
        // The updates below raise this event again with Non, which stops here instead of going
        // round the points once more.
        if (state is not (BossPointState.Alive or BossPointState.Dead))
        {
            return;
        }

        foreach (var other in mRefreshPoints)
        {
            if (other != point)
            {
                other.bossRefreshPoint.UpdateViewState(faction);
            }
        }
    }
}
