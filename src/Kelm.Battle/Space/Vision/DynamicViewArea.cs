/*
 * Keeps searching a circle round its entity for one team, whose TeamView gathers the targets
 * found. Once a hero dies, Tick counts up to the configured delay, then takes the area out of that
 * view and stops searching. OnRevive resets this state and puts the area back if it had left.
 */
namespace Kelm.Battle;

/// <summary>A hero's own sight. It outlasts the hero's death for a while and returns with the revival.</summary>
public sealed class DynamicViewArea : ViewCircle
{
    private int mViewDelayDeadTime;
    private int mDeadElapse;
    private bool mHasDead;
    private bool mHasRemove;

    /// <param name="radius">In hundredths of a unit.</param>
    public void Init(FactionType faction, int radius)
    {
        SetSight(faction, radius);
        mViewDelayDeadTime = Table.Instance.GetGlobalInt(GlobalType.DeadViewDelayTime);
        entity.RegisterTick(Tick);
        if (entity.entityType.Type != GameEntityType.Hero)
        {
            return;
        }

        entity.charState.OnDead.Add(OnDead);
        entity.heroRevive.OnRevive.Add(OnRevive);
    }

    public override void Reset()
    {
        base.Reset();
        mViewDelayDeadTime = mDeadElapse = 0;
        mHasDead = mHasRemove = false;
    }

    private void Tick()
    {
        if (mHasRemove)
        {
            return;
        }

        // With a delay of 100 and ticks of 33, the fourth tick after death (132) removes it; until
        // then it still searches.
        if (mHasDead && (mDeadElapse += BattleTimer.DeltaTime) >= mViewDelayDeadTime)
        {
            World.TeamViewMgr.ViewOf(Faction)?.RemoveViewArea(this);
            mHasRemove = true;
        }
        // The two teams search on alternate frames.
        else if ((BattleTimer.BattleFrame & 1) == (int)Faction)
        {
            Search();
        }
    }

    private void OnDead(Entity target, Entity? trigger) => mHasDead = true;

    private void OnRevive(Entity? trigger)
    {
        // A revival within the delay finds the area still listed, and adding it again would list
        // it twice.
        if (mHasRemove)
        {
            World.TeamViewMgr.ViewOf(Faction)?.AddViewArea(this);
        }

        mHasDead = mHasRemove = false;
        mDeadElapse = 0;
        ClearTargets();
    }
}
