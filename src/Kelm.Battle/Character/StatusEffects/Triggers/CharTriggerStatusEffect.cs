/*
 * Holds the trigger status effects of one character and passes its events on to them. Init
 * subscribes to the owner's events, and their handlers end in CheckTrigger, which asks each effect
 * whether the event fits and lets it fire there and then. Adding goes through the table, the
 * immunity test and a possible refresh before a new effect is taken from the pool. Removal, lookup
 * and changes of time are left to the shared container.
 */
namespace Kelm.Battle;

/// <summary>A character's trigger status effects; it offers them the character's events as they happen.</summary>
public sealed partial class CharTriggerStatusEffect : SharedStatusEffectContainer<TriggerStatusEffect>
{
    // Bound once: the pool hands this object to one owner after another, and each subscribes it anew.
    private Action<ObjHandle, ObjHandle, DamageType, int, bool>? mOnTakeDamage;
    private Action<ObjHandle, ObjHandle, DamageType, int, bool>? mOnDamaged;
    private Action<TriggerAreaType, ObjHandle>? mOnEnterTriggerArea;
    private Action<TriggerAreaType>? mOnExitTriggerArea;
    private Action<bool>? mOnCombatStateChange;
    private Action? mOnControlled;
    private Action<Entity, Entity?>? mOnDead;
    private Action? mOnStartMove;
    private Action? mOnStopMove;
    private Action<int, int, SkillProp>? mOnCastSkill;
    private Action<Skill>? mOnBreakSkill;
    private Action? mOnBreakSubSkill;
    private Action<Skill>? mOnSkillCdOver;
    private Action<Entity>? mOnRevive;
    private Action<FactionType>? mOnChangeCurMapFaction;
    private Action<int>? mOnHeroLevelUp;
    private Action<int>? mOnSkillLevelUp;
    private Action? mOnShakeJoystick;

    /// <summary>The character's status events tick this container.</summary>
    public void Init() => Subscribe();

    public void AddTriggerStatusEffect(int id, ObjHandle installerHandle, CastSkillEffectParam? castSkillEffectParam)
    {
        // An unknown id is logged and dropped, so callers get no sign that nothing was added.
        if (Table.Instance.GetTriggerStatusEffectProp(id) is not { } prop)
        {
            SLogger.ErrorFormat("TriggerStatusEffectProp is null. id:{0}", id);
            return;
        }
        // Immunity is tested first, so an immune character does not get a running effect refreshed
        // either. A successful refresh makes a second effect needless.
        if (
            entity.charStatus.IsImmuneTo(prop.StatusEffectType) || TryRefresh(id, installerHandle, castSkillEffectParam)
        )
        {
            return;
        }

        var effect = ClassPoolMgr.Instance.Get<TriggerStatusEffect>();
        // Init has to come before the effect is held, because its id and type throw until the prop
        // is set.
        effect.Init(prop, installerHandle, entity, castSkillEffectParam);
        Hold(Effects.Count, effect);
        effect.Install();
    }

    public void RemoveTriggerStatusEffect(int id, ObjHandle installerHandle, bool onlySelfInstalled) =>
        RemoveById(id, installerHandle, onlySelfInstalled);

    public void RemoveTriggerStatusEffectByType(StatusEffectType type) => ReleaseByType(type);

    public void RemoveTriggerStatusEffectByDeadClear() => ReleaseDeadClear();

    public void RemoveAllTriggerStatusEffect() => ReleaseAll();

    public void ChangeTriggerStatusEffectLeftTime(
        int id,
        int deltaTime,
        ObjHandle installerHandle,
        bool onlySelfInstalled
    ) => ChangeLeftTime(id, deltaTime, installerHandle, onlySelfInstalled);

    public TriggerStatusEffect? GetTriggerStatusEffect(int id) => Find(id);

    public TriggerStatusEffect? GetTriggerStatusEffect(int id, ObjHandle installerHandle) => Find(id, installerHandle);

    /// <summary>Effects fire at once, inside the event; one that is added meanwhile is not offered it.</summary>
    public void CheckTrigger(
        TriggerStatusEffectConditionType condition,
        int param1,
        int param2,
        ObjHandle triggerHandle
    )
    {
        // Walking down from the last index is what keeps newcomers out: with three effects the
        // walk visits 2, 1 and 0, and one appended at 3 meanwhile is not reached.
        for (var i = Effects.Count - 1; i >= 0; i--)
        {
            if (Effects[i].CheckCondition(condition, param1, param2))
            {
                // Meeting the condition is not enough to fire: DealTrigger still applies the
                // count, the interval and the rate.
                Effects[i].DealTrigger(triggerHandle, param1);
            }
        }
    }
}
