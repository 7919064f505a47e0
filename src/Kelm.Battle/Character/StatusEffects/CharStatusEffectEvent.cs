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

    /// <summary>
    /// Ticks the three kinds in turn, as one subscriber of the entity's tick where each kind was one of its own: a
    /// character's frame makes two calls fewer, most of them to containers without an effect. Nothing subscribes to the
    /// tick between the three, and an entity's tick runs every subscriber that it began with, so the order is the same.
    /// </summary>
    public void Init() => entity.RegisterTick(mTick ??= Tick);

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
        entity.charNormalStatusEffect.Tick();
        entity.charTriggerStatusEffect.Tick();
        entity.charDamageChangeStatusEffect.Tick();
    }

    public override void Reset()
    {
        OnAddStatusEffect.Clear();
        OnUpdateStatusEffect.Clear();
        OnRemoveStatusEffect.Clear();
    }
}
