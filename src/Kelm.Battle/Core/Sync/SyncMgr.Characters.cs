/*
 * Turns changes in a character into events for the presentation, one method per kind, with the
 * values passed on unconverted. Some kinds, such as health, damage and status changes, ask Raise
 * for a spare from mSpares and overwrite its payload; the rest attach a new payload to what Raise
 * returns. On either path a null from Raise means that nothing is written.
 */
namespace Kelm.Battle;

public sealed partial class SyncMgr
{
    public void SyncCharStateChange(int eid, int state)
    {
        // A spare payload may still hold the values of the event it last carried, so each field
        // must be assigned here; a field added to the message but not set would carry an old value
        // along.
        if (Raise(mSpares.StateChanges) is { } change)
        {
            (change.Eid, change.State) = (eid, state);
        }
    }

    public void SyncHealthChange(int eid, int curHealth)
    {
        if (Raise(mSpares.HealthChanges) is { } change)
        {
            (change.Eid, change.CurHealth) = (eid, curHealth);
        }
    }

    /// <summary>
    /// The null-conditional assignment evaluates its right side only if Raise returned something,
    /// so no payload is allocated otherwise. This kind is not among those that SpareEvents keeps
    /// whole, hence a new payload each time.
    /// </summary>
    public void SyncMaxHealthChange(int eid, int maxHealth) =>
        Raise()?.MaxHealthChange = new() { Eid = eid, MaxHealth = maxHealth };

    /// <summary>
    /// A null name throws in the generated protobuf setter, but only when Raise returned something
    /// to fill.
    /// </summary>
    public void SyncPlayCharAni(int eid, string name, float speed) =>
        Raise()?.PlayCharAni = new()
        {
            Eid = eid,
            Name = name,
            Speed = speed,
        };

    public void SyncDamageNtf(
        int triggerEid,
        int targetEid,
        int value,
        int damageType,
        int restraintValue,
        bool isCrite,
        int skillEffectId
    )
    {
        // All seven fields are set, false and zero included: a spare last used with IsCrite true
        // would otherwise hand that true on to the next hit.
        if (Raise(mSpares.Damages) is { } damage)
        {
            (damage.TriggerEid, damage.TargetEid, damage.Value) = (triggerEid, targetEid, value);
            (damage.DamageType, damage.RestraintValue) = (damageType, restraintValue);
            (damage.IsCrite, damage.SkillEffectId) = (isCrite, skillEffectId);
        }
    }

    /// <summary>
    /// The effect's fields match those that EntitySnapshots puts in a StatusEffectInfo, with the
    /// character's eid added: the snapshot covers effects present when the record is built, this
    /// event one that comes later.
    /// </summary>
    public void SyncAddCharStatusEffect(
        int eid,
        int guid,
        int dataId,
        int statusEffectCategory,
        int duration,
        int elapse,
        int layer
    ) =>
        Raise()?.AddCharStatusEffect = new()
        {
            Eid = eid,
            Guid = guid,
            DataId = dataId,
            StatusEffectCategory = statusEffectCategory,
            Duration = duration,
            Elapse = elapse,
            Layer = layer,
        };

    public void SyncRemoveCharStatusEffect(int eid, int guid, int dataId, int statusEffectCategory) =>
        Raise()?.RemoveCharStatusEffect = new()
        {
            Eid = eid,
            Guid = guid,
            DataId = dataId,
            StatusEffectCategory = statusEffectCategory,
        };

    /// <summary>
    /// Sends the effect's whole state again rather than what changed, so callers must pass current
    /// values for duration, elapse and layer, even those that stayed the same.
    /// </summary>
    public void SyncUpdateCharStatusEffect(
        int eid,
        int guid,
        int dataId,
        int statusEffectCategory,
        int duration,
        int elapse,
        int layer
    ) =>
        Raise()?.UpdateCharStatusEffect = new()
        {
            Eid = eid,
            Guid = guid,
            DataId = dataId,
            StatusEffectCategory = statusEffectCategory,
            Duration = duration,
            Elapse = elapse,
            Layer = layer,
        };

    /// <summary>
    /// Faction and view state form one entry of the ViewState map that EntitySnapshots fills, so
    /// both must use the same numbers: the faction as key, a RendererViewStatus as value.
    /// </summary>
    public void SyncUpdateCharViewState(int eid, int faction, int viewState) =>
        Raise()?.UpdateCharViewState = new()
        {
            Eid = eid,
            Faction = faction,
            ViewState = viewState,
        };

    public void SyncPlaySkillEffectSound(int eid, int soundId) =>
        Raise()?.PlaySkillEffectSound = new() { Eid = eid, SoundId = soundId };

    public void SyncAttackTeamBase(int eid, int teamBaseEid) =>
        Raise()?.AttackTeamBase = new() { Eid = eid, TeamBaseEid = teamBaseEid };

    public void SyncShieldChange(int eid, int shield) => Raise()?.ShieldChange = new() { Eid = eid, Shield = shield };

    /// <summary>
    /// statusType takes the same numbers as the snapshot's Status list, where each flag is cast to
    /// int.
    /// </summary>
    public void SyncAddStatus(int eid, int statusType)
    {
        if (Raise(mSpares.AddedStatuses) is { } added)
        {
            (added.Eid, added.StatusType) = (eid, statusType);
        }
    }

    public void SyncRemoveStatus(int eid, int statusType)
    {
        if (Raise(mSpares.RemovedStatuses) is { } removed)
        {
            (removed.Eid, removed.StatusType) = (eid, statusType);
        }
    }

    public void SyncCommonSkillCastRecover(int eid, bool isInstall) =>
        Raise()?.CommonSkillCastRecover = new() { Eid = eid, IsInstall = isInstall };

    public void SyncMoveDistChange(int eid, int totalMoveDist, int maxMoveDist, bool showUiBar) =>
        Raise()?.MoveDistChange = new()
        {
            Eid = eid,
            TotalMoveDist = totalMoveDist,
            MaxMoveDist = maxMoveDist,
            ShowUiBar = showUiBar,
        };

    public void SyncNpcBornNtf(int eid) => Raise()?.NpcBornNtf = new() { Eid = eid };

    public void SyncCharMoveSpeedChange(int eid, int moveSpeed) =>
        Raise()?.CharMoveSpeedChange = new() { Eid = eid, MoveSpeed = moveSpeed };

    public void SyncCharCreateShadow(int eid, int delayDestoryTime) =>
        Raise()?.CharCreateShadow = new() { Eid = eid, DelayDestoryTime = delayDestoryTime };

    /// <summary>
    /// Seven ints in a row: a swapped pair still compiles, so a call needs its order checked or its
    /// arguments named.
    /// </summary>
    public void SyncShockScreenNtf(
        int eid,
        int totalShockCount,
        int singleShockTime,
        int shockDirection,
        int shockRange,
        int decayRate,
        int totalDecayCount
    ) =>
        Raise()?.ShockScreenNtf = new()
        {
            Eid = eid,
            TotalShockCount = totalShockCount,
            SingleShockTime = singleShockTime,
            ShockDirection = shockDirection,
            ShockRange = shockRange,
            DecayRate = decayRate,
            TotalDecayCount = totalDecayCount,
        };

    public void SyncModelShakeNtf(
        int eid,
        int shakeTime,
        int shakeFrame,
        int direction,
        int range,
        int decayPercent,
        int decayCount
    ) =>
        Raise()?.ModelShakeNtf = new()
        {
            Eid = eid,
            ShakeTime = shakeTime,
            ShakeFrame = shakeFrame,
            Direction = direction,
            Range = range,
            DecayPercent = decayPercent,
            DecayCount = decayCount,
        };

    public void SyncScreenInkChange(
        int eid,
        bool addOrRemove,
        int screenInkBuffInstId,
        int inkEraseWidthFactor,
        int inkEffectType
    ) =>
        Raise()?.ScreenInkChange = new()
        {
            Eid = eid,
            AddOrRemove = addOrRemove,
            ScreenInkBuffInstId = screenInkBuffInstId,
            InkEraseWidthFactor = inkEraseWidthFactor,
            InkEffectType = inkEffectType,
        };
}
