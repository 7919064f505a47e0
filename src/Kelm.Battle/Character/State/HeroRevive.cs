/*
 * Times a dead hero's wait and then restores it. Init hooks the tick and OnBeforeDead; the latter
 * fixes the wait and clears the clock before the state turns to Dead, so Tick never counts against
 * the figures of an earlier death. Reviving leaves the Dead state, which stops the count.
 */
namespace Kelm.Battle;

/// <summary>Brings a dead hero back after a time that depends on the level at which it died.</summary>
public sealed class HeroRevive : EntityComponent
{
    /// <summary>The tutorial switches this off; a dead hero then stays dead.</summary>
    public bool enable;

    private int mElapse;

    public int ReviveTime { get; private set; }
    public BTEvent<Entity> OnRevive { get; } = new();

    public void Init()
    {
        enable = true;
        entity.RegisterTick(Tick);
        entity.charState.OnBeforeDead.Add(OnBeforeDead);
    }

    public int GetReviveTime()
    {
        var level = entity.charData.Level;
        if (Table.Instance.GetHeroLvProp(level) is { } row)
        {
            return row.ReviveTime;
        }

        SLogger.ErrorFormat("HeroLvProp is null. Lv:{0}", level);
        return 0;
    }

    public void SetHeroReviveTime(int reviveTime)
    {
        mElapse = 0;
        ReviveTime = reviveTime;
        Sync.SyncHeroDeadData(entity.Eid, reviveTime);
    }

    public void Revive()
    {
        // Health comes back before the state changes, so OnStateChange listeners find a full bar,
        // while OnHealthChange listeners still see a dead hero.
        entity.charData.SetHealth(entity.charProperty.Health);
        entity.charState.ChangeState(CharStateType.Idle);
        entity.charMovement.StartIdle();
        OnRevive.Invoke(entity);
    }

    public override void Reset()
    {
        enable = false;
        mElapse = ReviveTime = 0;
        OnRevive.Clear();
    }

    private void OnBeforeDead(Entity dead, Entity? killer) => SetHeroReviveTime(GetReviveTime());

    private void Tick()
    {
        if (!enable || !entity.charState.IsDead)
        {
            return;
        }

        mElapse += BattleTimer.DeltaTime;
        // The wait must be exceeded, not just reached: at 100 a tick, a wait of 1000 ends on the
        // eleventh tick.
        if (mElapse > ReviveTime)
        {
            Revive();
        }
    }
}
