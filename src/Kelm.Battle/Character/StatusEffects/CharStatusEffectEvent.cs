namespace Kelm.Battle;

/// <summary>
/// Ticks a character's status effects, of all three kinds, and reports them to listeners and to the presentation.
/// </summary>
public sealed class CharStatusEffectEvent : EntityComponent
{
    /// <summary>Guid, category, duration, elapsed time and layers.</summary>
    public BTEvent<int, StatusEffectCategory, int, int, int> OnAddStatusEffect { get; } = new();
    public BTEvent<int, StatusEffectCategory, int, int, int> OnUpdateStatusEffect { get; } = new();
    public BTEvent<int, StatusEffectCategory> OnRemoveStatusEffect { get; } = new();

    // Bound once: the pool hands this object to one owner after another, and each subscribes it anew.
    private Action? mTick;

    // False only while the last tick left all three kinds without an effect and none has come since: most characters
    // hold none on most frames, and a tick of empty containers does nothing.
    private bool mAwake;

    /// <summary>
    /// Ticks the three kinds in turn, as one subscriber of the entity's tick where each kind was one of its own: a
    /// character's frame makes two calls fewer, most of them to containers without an effect. Nothing subscribes to the
    /// tick between the three, and an entity's tick runs every subscriber that it began with, so the order is the same.
    /// </summary>
    public void Init()
    {
        mAwake = true;
        entity.RegisterTick(mTick ??= Tick);
    }

    /// <summary>An effect has come into one of the containers: the next tick runs them.</summary>
    public void Wake() => mAwake = true;

    public void AddStatusEffect(
        int guid,
        int dataId,
        StatusEffectCategory category,
        int duration,
        int elapse,
        int layer
    )
    {
        OnAddStatusEffect.Invoke(guid, category, duration, elapse, layer);
        Sync.SyncAddCharStatusEffect(entity.Eid, guid, dataId, (int)category, duration, elapse, layer);
    }

    public void UpdateStatusEffect(
        int guid,
        int dataId,
        StatusEffectCategory category,
        int duration,
        int elapse,
        int layer
    )
    {
        OnUpdateStatusEffect.Invoke(guid, category, duration, elapse, layer);
        Sync.SyncUpdateCharStatusEffect(entity.Eid, guid, dataId, (int)category, duration, elapse, layer);
    }

    public void RemoveStatusEffect(int guid, int dataId, StatusEffectCategory category)
    {
        OnRemoveStatusEffect.Invoke(guid, category);
        Sync.SyncRemoveCharStatusEffect(entity.Eid, guid, dataId, (int)category);
    }

    private void Tick()
    {
        if (!mAwake)
        {
            return;
        }

        var (normal, trigger, damageChange) = (
            entity.charNormalStatusEffect,
            entity.charTriggerStatusEffect,
            entity.charDamageChangeStatusEffect
        );
        normal.Tick();
        trigger.Tick();
        damageChange.Tick();
        mAwake = !(normal.IsEmpty && trigger.IsEmpty && damageChange.IsEmpty);
    }

    public override void Reset()
    {
        OnAddStatusEffect.Clear();
        OnUpdateStatusEffect.Clear();
        OnRemoveStatusEffect.Clear();
    }
}
