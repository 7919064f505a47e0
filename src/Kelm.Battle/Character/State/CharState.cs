namespace Kelm.Battle;

/// <summary>Whether a character is being born, idle, running, casting or dead, with the events of its life.</summary>
public sealed class CharState : EntityComponent
{
    private const int RemovePressure = 1;

    public CharStateType CharStateType { get; private set; }
    public bool IsDead => IsState(CharStateType.Dead);

    /// <summary>The old state, then the new.</summary>
    public BTEvent<CharStateType, CharStateType> OnStateChange { get; } = new();

    /// <summary>The dying character and its killer, while the state is still the old one.</summary>
    public BTEvent<Entity, Entity?> OnBeforeDead { get; } = new();

    /// <summary>The dead character and its killer.</summary>
    public BTEvent<Entity, Entity?> OnDead { get; } = new();
    public BTEvent OnBorn { get; } = new();
    public BTEvent OnAttackBase { get; } = new();

    public void Init() { }

    public bool IsState(CharStateType state) => CharStateType == state;

    public void ChangeState(CharStateType state)
    {
        var old = CharStateType;
        if (state == old)
        {
            return;
        }

        CharStateType = state;
        OnStateChange.Invoke(old, state);
        Sync.SyncCharStateChange(entity.Eid, (int)state);
    }

    public void CharDead(Entity target, Entity? trigger)
    {
        OnBeforeDead.Invoke(target, trigger);
        ChangeState(CharStateType.Dead);
        OnDead.Invoke(target, trigger);
        World.BattleEventMgr.Dispatch(BattleEventType.CharDead, trigger, target);
    }

    public void Born() => OnBorn.Invoke();

    /// <summary>The character has hit the enemy base and leaves the battle.</summary>
    public void AttackTeamBase(int teamBaseEid)
    {
        Sync.SyncAttackTeamBase(entity.Eid, teamBaseEid);
        World.BattleEventMgr.Dispatch(BattleEventType.UpdateTeamPressure, entity, RemovePressure);
        OnAttackBase.Invoke();
        entity.SetInvalid();
    }

    public override void Reset()
    {
        CharStateType = CharStateType.Idle;
        OnStateChange.Clear();
        OnBeforeDead.Clear();
        OnDead.Clear();
        OnBorn.Clear();
        OnAttackBase.Clear();
    }
}
