/*
 * Once CheckTriggerEnable has switched it on, follows one soldier tick by tick through two stages:
 * a single low check, then high checks at a configured interval. It decides when a warning is due,
 * from the soldier's position and the defenders nearby, while BaseAlertMgr decides whether the
 * lane may still send one. The picture-in-picture is handled apart from the stages, on each of
 * those ticks. Init derives the lane from the soldier's faction, so the faction must be set first.
 */
namespace Kelm.Battle;

/// <summary>Raises the alarm as a lane soldier nears the enemy base: a low warning once, then high ones at intervals.</summary>
public sealed class BaseAlertTrigger : EntityComponent
{
    private const int LowWarningInterval = 300;

    private AlertLane mLane;
    private bool mEnable;
    private bool mTvAlertEnable;
    private bool mHighWarningEnable;
    /// <summary>
    /// Time since the last interval ran out; the low and the high stage share it, one after the
    /// other.
    /// </summary>
    private int mElapse;
    private int mHighWarningInterval;
    private int mSqrMaxDistanceToHero;

    // Bound once: the pool hands this object to one owner after another, and each subscribes it anew.
    private Action? mTick;
    private Action<Entity, Entity?>? mOnDead;
    private Action? mWithdraw;

    /// <summary>On from the soldier's birth until its first high check.</summary>
    public bool LowWarningState { get; private set; }
    public bool HighWarningState { get; private set; }

    private FactionType Faction => entity.entityFaction.Faction;

    public void Init(int pathId)
    {
        mLane = new AlertLane(Table.Instance.GetEnemyTeamFaction(Faction), pathId);
        mTvAlertEnable = LowWarningState = true;
        mHighWarningInterval = Table.Instance.GetGlobalInt(GlobalType.HighBaseAlertCountDown);
        var maxDistance = Table.Instance.GetGlobalInt(GlobalType.HighBaseAlertHeroMaxDis);
        // Squared as an int, so the configured distance may be at most 46,340.
        mSqrMaxDistanceToHero = maxDistance * maxDistance;
        entity.RegisterTick(mTick ??= Tick);
        entity.charState.OnDead.Add(mOnDead ??= OnDead);
        entity.charState.OnAttackBase.Add(mWithdraw ??= Withdraw);
    }

    /// <summary>The soldier starts to watch its position once the point it walks to lies in the alert area.</summary>
    public void CheckTriggerEnable(FPVector3 pathPoint) => mEnable = mEnable || IsInAlertArea(pathPoint);

    public bool IsAtLevel(AlertType type) =>
        type switch
        {
            AlertType.Low => LowWarningState,
            AlertType.High => HighWarningState,
            AlertType.All => LowWarningState || HighWarningState,
            _ => false,
        };

    /// <summary>
    /// The bound delegates are kept, since they belong to this object and serve its next owner as
    /// well.
    /// </summary>
    public override void Reset()
    {
        mLane = default;
        mEnable = mTvAlertEnable = mHighWarningEnable = LowWarningState = HighWarningState = false;
        mElapse = mHighWarningInterval = mSqrMaxDistanceToHero = 0;
    }

    private void Tick()
    {
        if (!mEnable)
        {
            return;
        }

        CheckTv();

        if (!mHighWarningEnable)
        {
            // The timer restarts even if the soldier turns out to be outside the area, so the
            // position is looked at again only after another full interval.
            if (!HasElapsed(LowWarningInterval) || !IsInAlertArea(entity.transform.Position))
            {
                return;
            }

            // The low stage ends here, warned or not. If a defender is present no low warning is
            // sent, and the high interval starts counting within this same tick.
            mHighWarningEnable = true;
            // The maximum value lifts the distance limit: a living defender anywhere in the alert
            // area prevents the low warning, whereas a high one is prevented only by a defender
            // near the soldier.
            if (!HasHeroInBaseAlert(FP.MaxValue))
            {
                Warn(lowWarning: true);
                return;
            }
        }

        if (!HasElapsed(mHighWarningInterval))
        {
            return;
        }

        // The level changes with the first high check even when no warning follows from it.
        LowWarningState = false;
        HighWarningState = true;
        if (IsInAlertArea(entity.transform.Position) && !HasHeroInBaseAlert(mSqrMaxDistanceToHero))
        {
            Warn(lowWarning: false);
        }
    }

    private void CheckTv()
    {
        var inside = World.Map.IsCharInAlertTvArea(mLane.BaseFaction, entity.transform.Position);
        if (mTvAlertEnable && inside)
        {
            World.BaseAlertMgr.AddAlertTvTarget(Faction, entity.handle);
            Sync.SyncBattleTvShow((int)Faction, true);
            // The picture is requested once in a soldier's life; coming back into the area does
            // not request it again.
            mTvAlertEnable = false;
        }
        else if (!mTvAlertEnable && !inside)
        {
            World.BaseAlertMgr.RemoveAlertTvTarget(Faction, entity.handle);
        }
    }

    private bool HasElapsed(int interval)
    {
        mElapse += BattleTimer.DeltaTime;
        if (mElapse < interval)
        {
            return false;
        }

        // The surplus is dropped: with ticks of 66 an interval of 300 runs out on the fifth, at
        // 330, and the next starts from 0, not from 30.
        mElapse = 0;
        return true;
    }

    private void Warn(bool lowWarning)
    {
        var alerts = World.BaseAlertMgr;
        // Filed before the lane is asked, so HasAlertTarget counts the soldier even when its
        // warning is held back.
        alerts.AddAlertTarget(mLane.BaseFaction, entity.handle);
        if (lowWarning ? alerts.TriggerLowWarning(mLane) : alerts.TriggerHighWarning(mLane, entity.handle))
        {
            Sync.SyncBaseAlertWarning(entity.Eid, lowWarning, (int)mLane.BaseFaction);
        }
    }

    private bool IsInAlertArea(FPVector3 position) => World.Map.IsCharInAlertArea(mLane.BaseFaction, position);

    /// <summary>Whether a living defender stands in the alert area, and at most that far from the soldier.</summary>
    private bool HasHeroInBaseAlert(FP maxSqrDistance)
    {
        foreach (var hero in mLane.BaseFaction.Heroes())
        {
            if (
                !hero.charState.IsDead
                && IsInAlertArea(hero.transform.Position)
                && entity.SqrDistanceTo(hero) <= maxSqrDistance
            )
            {
                return true;
            }
        }
        return false;
    }

    private void OnDead(Entity dead, Entity? killer) => Withdraw();

    /// <summary>
    /// Can run twice, once for the attack on the base and once for the death. The soldier's place
    /// for high warnings is not given up here; TryMakeRoom frees it when it finds the holder dead.
    /// </summary>
    private void Withdraw()
    {
        World.BaseAlertMgr.RemoveAlertTarget(mLane.BaseFaction, entity.handle);
        World.BaseAlertMgr.RemoveAlertTvTarget(Faction, entity.handle);
    }
}
