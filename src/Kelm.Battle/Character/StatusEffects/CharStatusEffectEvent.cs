namespace Kelm.Battle;

/// <summary>Reports a character's status effects, of all three kinds, to listeners and to the presentation.</summary>
public sealed class CharStatusEffectEvent : EntityComponent
{
    /// <summary>Guid, category, duration, elapsed time and layers.</summary>
    public BTEvent<int, StatusEffectCategory, int, int, int> OnAddStatusEffect { get; } = new();
    public BTEvent<int, StatusEffectCategory, int, int, int> OnUpdateStatusEffect { get; } = new();
    public BTEvent<int, StatusEffectCategory> OnRemoveStatusEffect { get; } = new();

    public void Init() { }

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

    public override void Reset()
    {
        OnAddStatusEffect.Clear();
        OnUpdateStatusEffect.Clear();
        OnRemoveStatusEffect.Clear();
    }
}
