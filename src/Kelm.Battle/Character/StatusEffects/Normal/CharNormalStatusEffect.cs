/*
 * Decides whether an application of a status row starts a new effect, refreshes one or is dropped,
 * and offers ways to end, shorten, lengthen and query what the character holds. AddStatusEffect
 * tests the row, immunity and the installer, then the overlap type, and only then takes an effect
 * from the pool. Removal lowers layers or releases; the effect itself leaves the list at a later
 * tick, and until then lookups by row still see it.
 */
namespace Kelm.Battle;

/// <summary>A character's normal status effects, in the order of their installation.</summary>
public sealed class CharNormalStatusEffect : StatusEffectContainer<NormalStatusEffect>
{
    // Bound once: the pool hands this object to one owner after another, and each subscribes it anew.
    private Action<Entity, Entity?>? mOnDead;

    /// <summary>The character's status events tick this container.</summary>
    public void Init() => entity.charState.OnDead.Add(mOnDead ??= OnDead);

    public void AddStatusEffect(
        int id,
        ObjHandle installerHandle,
        int layer = 1,
        CastSkillEffectParam? castSkillEffectParam = null
    )
    {
        if (
            GetProp(id) is not { } prop
            || entity.charStatus.IsImmuneTo(prop.StatusEffectType)
            || !installerHandle.IsValid<Entity>()
        )
        {
            return;
        }

        // Unique: one, which only its installer refreshes. Dispersive: one for each installer. Concentrated: one
        // that anybody takes over. An effect that has just ended still holds its place until the next tick.
        var existing = prop.OverlapType == StatusEffectOverlapType.Concentrated ? Find(id) : Find(id, installerHandle);
        // End clears the installer, so an ended Dispersive effect is not found and a new one can
        // start at once. An ended Concentrated one is found, and as Overlap ignores it, the
        // application is lost.
        if (existing is not null)
        {
            if (prop.CanReplace)
            {
                existing.Overlap(installerHandle, layer, castSkillEffectParam);
            }

            return;
        }
        // This installer has none of its own here, so what blocks a Unique row is another's effect
        // or one that has ended but is still listed.
        if (prop.OverlapType == StatusEffectOverlapType.Unique && HasStatusEffect(id))
        {
            return;
        }

        // Refuses only a new effect: a refresh of one that is already held has returned above.
        if (prop.CanDeadClear && entity.charState.IsDead)
        {
            return;
        }

        var effect = ClassPoolMgr.Instance.Get<NormalStatusEffect>();
        effect.Init(prop, installerHandle, entity, layer, castSkillEffectParam);
        // Goes to the end to keep the order of installation, and before Install, so that the group
        // run there can find it.
        Hold(Effects.Count, effect);
        effect.Install();
    }

    /// <summary>
    /// Ends every effect of the row, whatever its layers and installer; the overload below only
    /// takes layers off.
    /// </summary>
    public void RemoveStatusEffect(int id) => ReleaseById(id);

    public void RemoveStatusEffect(int id, ObjHandle installerHandle, int layer, bool onlySelfInstalled)
    {
        if (GetProp(id) is null)
        {
            return;
        }

        // Each match loses the layers on its own: two effects of 3 layers, asked for 2, keep 1
        // each.
        for (var i = Effects.Count - 1; i >= 0; i--)
        {
            var effect = Effects[i];
            if (effect.ID == id && (!onlySelfInstalled || effect.HasInstaller(installerHandle)))
            {
                effect.RemoveLayers(layer);
            }
        }
    }

    public void RemoveStatusEffectByInstaller(ObjHandle installerHandle, int id)
    {
        for (var i = Effects.Count - 1; i >= 0; i--)
        {
            if (Effects[i].ID == id)
            {
                Effects[i].RemoveByInstaller(installerHandle);
            }
        }
    }

    public void RemoveStatusEffectByType(StatusEffectType type) => ReleaseByType(type);

    public void RemoveAllStatusByDeadClear() => ReleaseDeadClear();

    public void RemoveAllStatusEffect() => ReleaseAll();

    /// <summary>
    /// A positive deltaTime lengthens the duration; a negative one counts as time passed and can
    /// end the effect at once.
    /// </summary>
    public void ChangeStatusEffectLeftTime(int id, int deltaTime, ObjHandle installerHandle, bool onlySelfInstalled) =>
        ChangeLeftTime(id, deltaTime, installerHandle, onlySelfInstalled);

    /// <summary>
    /// Stays true for an ended effect until the tick takes it out, which AddStatusEffect relies on
    /// for Unique rows.
    /// </summary>
    public bool HasStatusEffect(int id) => Find(id) is not null;

    public bool HasStatusEffectByInstaller(int id, ObjHandle installerHandle) => Find(id, installerHandle) is not null;

    public bool HasStatusEffectByType(StatusEffectType type)
    {
        foreach (var effect in Effects)
        {
            if (effect.Type == type)
            {
                return true;
            }
        }
        return false;
    }

    public NormalStatusEffect? GetStatusEffect(int id) => Find(id);

    public NormalStatusEffect? GetStatusEffect(int id, ObjHandle installerHandle) => Find(id, installerHandle);

    /// <summary>
    /// Logs a missing row itself, so callers simply return on null.
    /// </summary>
    private static StatusEffectProp? GetProp(int id)
    {
        var prop = Table.Instance.GetStatusEffectProp(id);
        if (prop is null)
        {
            SLogger.ErrorFormat("StatusEffectProp is null. id:{0}", id);
        }

        return prop;
    }

    private void OnDead(Entity target, Entity? trigger) => RemoveAllStatusByDeadClear();
}
