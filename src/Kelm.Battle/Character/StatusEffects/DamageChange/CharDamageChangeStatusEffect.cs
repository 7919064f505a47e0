/*
 * Collects the effects that alter damage or healing on one character and announces the total of
 * the live shields. Add either refreshes the row's live effect or takes one from the pool, places
 * it by priority, holds it and installs it; ChangeDamage then threads an amount through the list.
 * Shields call back into ShieldChange when their capacity moves, and mTotalShield filters out
 * calls that leave the sum as it was. Ended effects stay listed until the tick, so sums and walks
 * have to allow for them.
 */
namespace Kelm.Battle;

/// <summary>A character's damage-change status effects, by rising priority, and the sum of its shields.</summary>
public sealed class CharDamageChangeStatusEffect : SharedStatusEffectContainer<DamageChangeStatusEffect>
{
    /// <summary>
    /// The sum last announced, against which ShieldChange compares; GetAllShield counts afresh.
    /// </summary>
    private int mTotalShield;

    // Bound once: the pool hands this object to one owner after another, and each subscribes it anew.
    private Action<Entity, Entity?>? mOnDead;

    public BTEvent<int> OnShieldChange { get; } = new();

    /// <summary>The character's status events tick this container.</summary>
    public void Init() => entity.charState.OnDead.Add(mOnDead ??= OnDead);

    public void Add(int id, ObjHandle installerHandle, CastSkillEffectParam? castSkillEffectParam)
    {
        if (Table.Instance.GetDamageChangeStatusEffectProp(id) is not { } prop)
        {
            SLogger.ErrorFormat("DamageChangeStatusEffectProp is null. id:{0}", id);
            return;
        }
        // When TryRefresh succeeds it has already refilled the live effect and restarted its time,
        // so nothing is left to do. Immunity is tested first, so an immune character gets no
        // refresh either.
        if (
            entity.charStatus.IsImmuneTo(prop.StatusEffectType) || TryRefresh(id, installerHandle, castSkillEffectParam)
        )
        {
            return;
        }

        var effect = ClassPoolMgr.Instance.Get<DamageChangeStatusEffect>();
        effect.Init(prop, installerHandle, entity, castSkillEffectParam);
        var place = Effects.Count;
        // Steps back over strictly higher priorities only: among 1, 3, 3, 5 a new 3 lands at index
        // 3, behind its equals, and a walk from the end meets it right after the 5.
        while (place > 0 && Effects[place - 1].Priority > prop.Priority)
        {
            place--;
        }

        // Held before it is installed, so that the effect group run by Install already finds it
        // here.
        Hold(place, effect);
        effect.Install();
        // Init fills the capacity without the property that reports it, so a new shield has to be
        // announced here.
        if (prop.IsShield)
        {
            ShieldChange();
        }
    }

    public void Remove(int id, ObjHandle installerHandle, bool onlySelfInstalled) =>
        RemoveById(id, installerHandle, onlySelfInstalled);

    public void RemoveByType(StatusEffectType type) => ReleaseByType(type);

    public void RemoveByDeadClear() => ReleaseDeadClear();

    public void RemoveAll() => ReleaseAll();

    public void ChangeDamageStatusEffectLeftTime(
        int id,
        int deltaTime,
        ObjHandle installerHandle,
        bool onlySelfInstalled
    ) => ChangeLeftTime(id, deltaTime, installerHandle, onlySelfInstalled);

    public DamageChangeStatusEffect? GetDamageChangeStatusEffect(int id) => Find(id);

    public DamageChangeStatusEffect? GetDamageChangeStatusEffect(int id, ObjHandle installerHandle) =>
        Find(id, installerHandle);

    public IReadOnlyList<DamageChangeStatusEffect> GetAllEffects() => Effects;

    /// <summary>Passes an amount through the matching effects: the highest priority first and, within one, the newest.</summary>
    public int ChangeDamage(
        DamageChangeStatusEffectCondType condition,
        DamageType damageType,
        Entity? trigger,
        int value
    )
    {
        // An effect that is spent on the way is only flagged, not taken out, so the walk does not
        // skip its neighbour.
        for (var i = Effects.Count - 1; i >= 0; i--)
        {
            var effect = Effects[i];
            if (
                effect.Condition == condition
                && (effect.DamageType == DamageType.All || effect.DamageType == damageType)
            )
            {
                value = effect.ChangeDamage(trigger, value);
            }
        }
        return value;
    }

    public int GetAllShield()
    {
        var total = 0;
        foreach (var effect in Effects)
        {
            if (effect is { NeedDelete: false, IsShield: true })
            {
                total += effect.TotalValueLeft;
            }
        }
        return total;
    }

    public void ShieldChange()
    {
        var total = GetAllShield();
        if (total == mTotalShield)
        {
            return;
        }

        // Stored before the listeners run: one that leads back here with the same sum stops at the
        // test above.
        mTotalShield = total;
        OnShieldChange.Invoke(total);
        Sync.SyncShieldChange(entity.Eid, total);
    }

    public override void Reset()
    {
        // Dropped without a report, so that the next owner's first shield is compared with 0.
        mTotalShield = 0;
        OnShieldChange.Clear();
        base.Reset();
    }

    private void OnDead(Entity target, Entity? trigger) => RemoveByDeadClear();
}
