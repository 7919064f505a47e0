/*
 * Drives a train along its path and decides which boss ghost it carries. Init sets level 1, draws
 * a ghost and registers Tick, which steers only once enough time has built up. LevelUp draws again
 * from the next level's row and tells the clients. Reaching the end of the path invalidates the
 * entity.
 */
namespace Kelm.Battle;

/// <summary>An NPC that rides a fixed path and carries a boss ghost for whoever kills it.</summary>
public sealed class Train : EntityComponent
{
    private const int mCheckInterval = 300;

    private int mLevel;
    private bool mIsRunToPoint;
    private int mIntervalElapse;

    // Bound once: the pool hands this object to one owner after another, and each subscribes it anew.
    private Action? mTick;

    public int BossIntensity { get; private set; }

    /// <summary>
    /// The top level is the last one with a row in the table; no separate maximum is kept.
    /// </summary>
    public bool IsMaxLv => Table.Instance.GetTrainLevelProp(mLevel + 1) is null;

    public void Init()
    {
        mLevel = 1;
        RandomBossGhost();
        entity.npcPathFinder.OnReachPathEnd.Add(entity.SetInvalid);
        entity.RegisterTick(mTick ??= Tick);
    }

    public void LevelUp()
    {
        if (IsMaxLv)
        {
            return;
        }
        mLevel++;
        RandomBossGhost();
        Sync.SyncTrainLevelUp(entity.Eid, entity.npcData.BossGhostId);
    }

    public override void Reset()
    {
        mLevel = mIntervalElapse = BossIntensity = 0;
        mIsRunToPoint = false;
    }

    private void Tick()
    {
        mIntervalElapse += BattleTimer.DeltaTime;
        if (mIntervalElapse >= mCheckInterval)
        {
            // The excess is dropped, not carried over: with a DeltaTime of 66, steering happens at
            // 330 and counting restarts from 0.
            mIntervalElapse = 0;
            Ride(entity.npcPathFinder);
        }
    }

    private void Ride(NpcPathFinder path)
    {
        if (path.PathEnd)
        {
            return;
        }
        // Gives the first run order, and repeats it towards the current point if the train has
        // fallen idle on the way.
        if (!mIsRunToPoint || entity.charState.IsState(CharStateType.Idle))
        {
            mIsRunToPoint = true;
            entity.charMovement.StartRunTo(path.GetCurPathPoint());
        }
        // Not an else branch: if the current point is already close, the order to run to the next
        // point follows in the same step.
        if (path.NearCurPathPoint())
        {
            entity.charMovement.StartRunTo(path.GetNextPathPoint());
        }
    }

    private void RandomBossGhost()
    {
        // On either failure below, the previous ghost and BossIntensity stay in force.
        if (Table.Instance.GetTrainLevelProp(mLevel) is not { } level)
        {
            SLogger.ErrorFormat("trainLevelProp == null, lv:{0}", mLevel);
            return;
        }
        if (Utils.RandoSampleFromList(level.BossTypeArray) is not { } boss)
        {
            SLogger.ErrorFormat("randomBoss == null, lv:{0}", mLevel);
            return;
        }
        entity.npcData.SetBossGhostId(boss.BossGhostId);
        BossIntensity = boss.Intensity;
    }
}
