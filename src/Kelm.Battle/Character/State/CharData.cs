namespace Kelm.Battle;

/// <summary>A character's health, level, worth to its killer and combat records, with the events that go with them.</summary>
public sealed partial class CharData : EntityComponent
{
    private int mHealth;
    private int mCtrlStatusEffectCount;

    // Bound once: the pool hands this object to one owner after another, and each subscribes it anew.
    private Action<ObjHandle, int>? mOnMaxHealthChange;

    public int Health => PropertyCalc.Clamp(mHealth, 0, MaxHealth);
    public int HealthPercent => GetPercentValue(mHealth);
    public bool IsHealthFull => Health == MaxHealth;

    public int Level { get; private set; }

    /// <summary>The combat flag of NPCs; heroes keep theirs in <see cref="HeroData"/>.</summary>
    public bool IsInCombat { get; private set; }
    public bool IsControlled => mCtrlStatusEffectCount > 0;
    public int KillExp { get; private set; }
    public int KillGold { get; private set; }
    public int RecordDamage { get; private set; }

    public BTEvent<ObjHandle, int> OnHealthChange { get; } = new();
    public BTEvent<ObjHandle, int> OnLevelChange { get; } = new();

    /// <summary>Raised on the one who deals damage or heals: attacker, target, type, signed health change, critical.</summary>
    public BTEvent<ObjHandle, ObjHandle, DamageType, int, bool> OnTakeDamage { get; } = new();

    /// <summary>Raised on the one who receives it, with the same arguments.</summary>
    public BTEvent<ObjHandle, ObjHandle, DamageType, int, bool> OnDamaged { get; } = new();
    public BTEvent<TriggerAreaType, ObjHandle> OnEnterTriggerArea { get; } = new();
    public BTEvent<TriggerAreaType> OnExitTriggerArea { get; } = new();
    public BTEvent<bool> OnCombatStateChange { get; } = new();
    public BTEvent<ObjHandle> OnHitExposeGrassView { get; } = new();
    public BTEvent OnControlStatusEffect { get; } = new();

    private int MaxHealth => entity.charProperty.Health;

    public void Init()
    {
        Level = 1;
        entity.charProperty.OnHealthChange.Add(mOnMaxHealthChange ??= OnMaxHealthChange);
    }

    /// <summary>An amount of health as a whole percentage of the maximum, rounded down.</summary>
    public int GetPercentValue(int value) => value < 1 ? 0 : (int)((FP)value / MaxHealth * 100);

    public void SetHealth(int health)
    {
        health = PropertyCalc.Clamp(health, 0, MaxHealth);
        if (health == mHealth)
        {
            return;
        }

        mHealth = health;
        OnHealthChange.Invoke(entity.handle, health);
        Sync.SyncHealthChange(entity.Eid, health);
    }

    /// <summary>Damages or heals a living character. Death happens in here, before the hit's damage events.</summary>
    public void ModifyHealth(int delta, Entity? trigger)
    {
        if (delta == 0 || mHealth == 0)
        {
            return;
        }

        SetHealth(Health + delta);
        if (mHealth == 0)
        {
            entity.charState.CharDead(entity, trigger);
        }
    }

    public int CalRealEffectiveHealth(int delta) =>
        delta <= 0 ? Math.Max(delta, -Health) : Math.Min(delta, MaxHealth - Health);

    /// <summary>Health keeps its share of the maximum, rounded up.</summary>
    public void SetLevel(int lv)
    {
        if (lv == Level)
        {
            return;
        }

        var oldMax = MaxHealth;
        Level = lv;
        OnLevelChange.Invoke(entity.handle, lv);
        var ratio = oldMax == 0 ? FP._1 : (FP)MaxHealth / oldMax;
        SetHealth((int)FPMath.Ceiling(mHealth * ratio));
    }

    public void SetInCombat(bool value)
    {
        if (value == IsInCombat)
        {
            return;
        }

        IsInCombat = value;
        OnCombatStateChange.Invoke(value);
    }

    /// <summary>Called on the attacker: this character has dealt damage or healed.</summary>
    public void TakeDamage(
        ObjHandle trigger,
        ObjHandle target,
        DamageType damageType,
        int realChangeDamage,
        bool isCritical
    )
    {
        entity.charStorage.Damage = Math.Abs(realChangeDamage);
        OnTakeDamage.Invoke(trigger, target, damageType, realChangeDamage, isCritical);
    }

    /// <summary>Called on the target. The presentation shows <paramref name="damage"/>, which is not cut to the health left.</summary>
    public void Damaged(
        ObjHandle trigger,
        ObjHandle target,
        DamageType damageType,
        int realChangeDamage,
        bool isCritical,
        int damage,
        int skillEffectId
    )
    {
        entity.charStorage.Damage = Math.Abs(realChangeDamage);
        var restraint = GetRestraintValue(trigger, target);
        OnDamaged.Invoke(trigger, target, damageType, realChangeDamage, isCritical);
        Sync.SyncDamageNtf(
            trigger.inner_id,
            target.inner_id,
            damage,
            (int)damageType,
            restraint,
            isCritical,
            skillEffectId
        );
    }

    public static int GetRestraintValue(ObjHandle trigger, ObjHandle target) =>
        trigger.Get<Entity>()?.charProperty is { } attacker && target.Get<Entity>()?.charProperty is { } victim
            ? Table.Instance.GetCharElementRestraintValue(attacker.ElementType, victim.ElementType)
            : 0;

    /// <summary>Takes the signed health change, so damage raises the record and healing lowers it.</summary>
    public void AddRecordDamage(int damage) => RecordDamage -= damage;

    public void ClearRecordDamage() => RecordDamage = 0;

    public void SetKillExp(int exp) => KillExp = exp;

    public void SetKillGold(int gold) => KillGold = gold;

    public void AddStatusEffectType(StatusEffectType type)
    {
        if (type != StatusEffectType.Control)
        {
            return;
        }

        mCtrlStatusEffectCount++;
        OnControlStatusEffect.Invoke();
    }

    public void SubStatusEffectType(StatusEffectType type)
    {
        if (type == StatusEffectType.Control)
        {
            mCtrlStatusEffectCount--;
        }
    }

    public override void CalFrameHash()
    {
        Crc32.AppendHash(mHealth);
        Crc32.AppendHash(Level);
        Crc32.AppendHash(IsInCombat ? 1 : 0);
    }

    public override void Reset()
    {
        OnHealthChange.Clear();
        OnLevelChange.Clear();
        OnTakeDamage.Clear();
        OnDamaged.Clear();
        OnEnterTriggerArea.Clear();
        OnExitTriggerArea.Clear();
        OnCombatStateChange.Clear();
        OnHitExposeGrassView.Clear();
        OnControlStatusEffect.Clear();
        mHealth = mCtrlStatusEffectCount = Level = KillExp = KillGold = RecordDamage = 0;
        IsInCombat = ShowUiBar = false;
        TotalMoveDist = MaxMoveDist = FP._0;
    }

    // A new maximum clips the health and never raises it.
    private void OnMaxHealthChange(ObjHandle handle, int maxHealth) => SetHealth(mHealth);
}
