namespace Kelm.Battle;

/// <summary>
/// A character's status effects of one kind. Every walk goes from the last to the first and only the tick takes
/// effects out, so the groups that a walk runs may add and end effects freely. Lookups also see ended effects. An effect
/// comes in by <see cref="Hold"/> alone, which wakes the character's tick of its effects.
/// </summary>
public abstract class StatusEffectContainer<TEffect> : EntityComponent
    where TEffect : StatusEffect
{
    protected List<TEffect> Effects { get; } = [];

    public IReadOnlyList<TEffect> GetAllStatusEffect() => Effects;

    public bool IsEmpty => Effects.Count == 0;

    public void Tick()
    {
        for (var i = Effects.Count - 1; i >= 0; i--)
        {
            var effect = Effects[i];
            if (effect.NeedDelete)
            {
                Effects.RemoveAt(i);
                ClassPoolMgr.Instance.Return(effect);
            }
            else
            {
                effect.Tick();
            }
        }
    }

    /// <summary>The character is leaving the battle, so its effects are neither undone nor reported.</summary>
    public override void Release() => ClassPoolMgr.Instance.ReturnAndClear(Effects);

    public override void Reset() => Effects.Clear();

    /// <summary>Puts the effect at that place among the others, before its installation.</summary>
    protected void Hold(int place, TEffect effect)
    {
        Effects.Insert(place, effect);
        entity.charStatusEffectEvent.Wake();
    }

    /// <summary>The last effect of that row and, when one is given, of that installer.</summary>
    protected TEffect? Find(int id, ObjHandle? installerHandle = null)
    {
        for (var i = Effects.Count - 1; i >= 0; i--)
        {
            var effect = Effects[i];
            if (effect.ID == id && (installerHandle is not { } installer || effect.HasInstaller(installer)))
            {
                return effect;
            }
        }
        return null;
    }

    protected void ReleaseAll() => ReleaseWhere(0, static (_, _) => true);

    protected void ReleaseById(int id) => ReleaseWhere(id, static (effect, id) => effect.ID == id);

    protected void ReleaseByType(StatusEffectType type) =>
        ReleaseWhere(type, static (effect, type) => effect.Type == type);

    protected void ReleaseDeadClear() => ReleaseWhere(0, static (effect, _) => effect.IsDeadClear);

    protected void ChangeLeftTime(int id, int deltaTime, ObjHandle installerHandle, bool onlySelfInstalled)
    {
        for (var i = Effects.Count - 1; i >= 0; i--)
        {
            var effect = Effects[i];
            if (effect.ID == id && (!onlySelfInstalled || effect.InstallerHandle == installerHandle))
            {
                effect.ChangeLeftTime(deltaTime);
            }
        }
    }

    private void ReleaseWhere<TState>(TState state, Func<TEffect, TState, bool> matches)
    {
        for (var i = Effects.Count - 1; i >= 0; i--)
        {
            if (matches(Effects[i], state))
            {
                Effects[i].Release();
            }
        }
    }
}
