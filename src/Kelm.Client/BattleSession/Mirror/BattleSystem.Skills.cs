/*
 * Applies the simulation's events about skills, screen ink, area and connection magic and effects
 * to the battle records, then announces them through Post. Handlers for a single slot start with
 * TryGetSlot: it stops them when the entity is unknown, and otherwise hands over the slot, which
 * may be null. Values go into the record before the message that tells listeners to read it;
 * SkillLevelChange posts two of its messages earlier, as they depend on the old values. Some
 * events leave no trace in the records and live in their message alone, so whoever misses it
 * cannot look them up later.
 */
namespace Kelm.Game;

// A slot's message is posted whenever the entity exists, even without a hero record, the slot or its kind's
// sub-record; listeners read the record.
public sealed partial class BattleSystem
{
    internal void StageSkillCdUpdate(StageSkillCdUpdate e)
    {
        if (!TryGetSlot(e.Eid, e.SkillSlot, out var slot))
        {
            return;
        }

        // The time left and its time stamp belong together and are replaced as one; a new CdLeft
        // beside an old stamp would describe a wrong end of the cooldown.
        if (slot?.StageSkill is { } skill)
        {
            (skill.CdUpdateType, skill.CdLeft, skill.Cd, skill.CdTimeStamp) = (
                e.CdUpdateType,
                e.CdLeft,
                e.Cd,
                e.TimeStamp
            );
        }

        // EnablePlaySubCdEffect travels in the message only; it concerns this one update and is
        // not kept in the record.
        Post(EEventType.BattleStageSkillUpdateCD, e.Eid, e.SkillSlot, e.CdUpdateType, bool1: e.EnablePlaySubCdEffect);
    }

    internal void StageSkillWaitCdUpdate(StageSkillWaitCdUpdate e)
    {
        if (!TryGetSlot(e.Eid, e.SkillSlot, out var slot))
        {
            return;
        }

        // The waiting time has its own pair of fields, so it can run beside the cooldown that
        // StageSkillCdUpdate writes without either overwriting the other.
        if (slot?.StageSkill is { } skill)
        {
            (skill.WaitCdLeft, skill.WaitCdTimeStamp) = (e.CdLeft, e.TimeStamp);
        }

        Post(EEventType.BattleStageSkillUpdateWaitCD, e.Eid, e.SkillSlot);
    }

    internal void StageSkillIndexUpdate(StageSkillIndexUpdate e)
    {
        if (!TryGetSlot(e.Eid, e.SkillSlot, out var slot))
        {
            return;
        }

        // A null-conditional assignment: when the slot or its stage record is missing nothing is
        // written, and the message below still goes out.
        slot?.StageSkill?.SkillIndex = e.SkillIndex;
        Post(EEventType.BattleStageSkillUpdateIndex, e.Eid, e.SkillSlot);
    }

    internal void CountSkillCastIntervalCdUpdate(CountSkillCastIntervalCdUpdate e)
    {
        if (!TryGetSlot(e.Eid, e.SkillSlot, out var slot))
        {
            return;
        }

        // The interval between casts is kept apart from the recharge that CountSkillCountCdUpdate
        // writes and from the number of casts in CanCastCount; each has its own event and message.
        if (slot?.CountSkill is { } skill)
        {
            (skill.CastIntervalCdLeft, skill.CastIntervalCdTimeStamp) = (e.IntervalCdLeft, e.TimeStamp);
        }

        Post(EEventType.BattleCountSkillCastIntervalUpdate, e.Eid, e.SkillSlot);
    }

    internal void CountSkillCountCdUpdate(CountSkillCountCdUpdate e)
    {
        if (!TryGetSlot(e.Eid, e.SkillSlot, out var slot))
        {
            return;
        }

        if (slot?.CountSkill is { } skill)
        {
            (skill.CdLeft, skill.Cd, skill.CdTimeStamp) = (e.CdLeft, e.Cd, e.TimeStamp);
        }

        Post(EEventType.BattleCountSkillCountCdUpdate, e.Eid, e.SkillSlot);
    }

    internal void CountSkillCastCountChange(CountSkillCastCountChange e)
    {
        if (!TryGetSlot(e.Eid, e.SkillSlot, out var slot))
        {
            return;
        }

        slot?.CountSkill?.CanCastCount = e.Count;
        Post(EEventType.BattleCountSkillCastCountChange, e.Eid, e.SkillSlot);
    }

    internal void SkillLevelChange(SkillLevelChange e)
    {
        if (!TryGetSlot(e.Eid, e.SkillSlot, out var slot))
        {
            return;
        }

        // Both comparisons need the old values, so they come before the write. From level 2 with
        // strengthening 0, an event with 3 and 5 posts level-up, strengthen and then the change;
        // the same event again posts the change alone. Going from strengthening 5 to 7 is no new
        // strengthening either, because the old id is not 0.
        if (slot is not null)
        {
            if (slot.Level < e.Level)
            {
                Post(EEventType.BattleSkillLevelUp, e.Eid, e.SkillSlot);
            }

            if (e.StrengthenId > 0 && slot.StrengthenId == 0)
            {
                Post(EEventType.BattleSkillStrengthen, e.Eid, e.SkillSlot);
            }

            (slot.Level, slot.StrengthenId) = (e.Level, e.StrengthenId);
        }
        Post(EEventType.BattleSkillLevelChange, e.Eid, e.SkillSlot, e.Level, e.StrengthenId);
    }

    internal void ChangeSkillInfo(ChangeSkillInfo e)
    {
        // Replaces a skill only in a slot that the hero already has. An event for another slot, or
        // for an entity without a hero record, is dropped without a message, unlike the slot
        // updates above.
        if (
            e.SkillInfo is not { } skill
            || GetHeroInfo(e.Eid)?.SkillInfos is not { } slots
            || !slots.ContainsKey(skill.SkillSlot)
        )
        {
            return;
        }

        // The event's own object becomes the record, and the message carries the same one. Whoever
        // still holds the slot's former SkillInfo no longer sees updates.
        slots[skill.SkillSlot] = skill;
        Post(EEventType.BattleChangeSkillInfo, e.Eid, skill.SkillSlot, object1: skill);
    }

    /// <summary>
    /// Neither checks an entity nor writes a record; the first number posted is the slot, not an
    /// eid. The message names a single target, while the selection system, which exists only
    /// between Init and Release, gets the whole set.
    /// </summary>
    internal void SkillSelectTarget(SkillSelectTarget e)
    {
        Post(
            EEventType.BattleSkillSelectTarget,
            e.SkillSlot,
            e.ExeSkillId,
            e.SkillIndex,
            e.TargetIndex,
            e.TargetInnerId,
            e.CommandSubType,
            floats1To3: (e.X, e.Y, e.Z)
        );
        BattleSkillSelectedTargetSystem?.UpdateSkillSelectedTarget(e.ExeSkillId, e.SkillIndex, e.TargetInnerIds);
    }

    internal void PlaySkillEffectSound(PlaySkillEffectSound e)
    {
        if (Entities.ContainsKey(e.Eid))
        {
            Post(EEventType.BattleCharPlaySkillSoundId, e.Eid, e.SoundId);
        }
    }

    /// <summary>
    /// Ink is tracked for the own hero only, by buff instance. With 7 and 9 added, removing 7 still
    /// leaves HasScreenInk true; it turns false once 9 goes too.
    /// </summary>
    internal void ScreenInkChange(ScreenInkChange e)
    {
        if (!IsSelfHero(e.Eid))
        {
            return;
        }

        if (e.AddOrRemove)
        {
            (mBattleInfo.ScreenInkInfo ??= new()).InkBuffInstIds.Add(e.ScreenInkBuffInstId);
            Post(EEventType.AddBattleScreenInk, e.ScreenInkBuffInstId, e.InkEraseWidthFactor, e.InkEffectType);
        }
        else if (mBattleInfo.ScreenInkInfo is { } ink)
        {
            // Created on the first add, the ink record may be missing here; a removal is then
            // silent. Once it exists, the message goes out even for an id that it does not hold.
            ink.InkBuffInstIds.Remove(e.ScreenInkBuffInstId);
            Post(EEventType.RemoveBattleScreenInk, e.ScreenInkBuffInstId);
        }
    }

    internal void AreaMagicDoInterval(AreaMagicDoInterval e) => Post(EEventType.BattleAreaMagicDoInterval, e.Eid);

    internal void AreaMagicDoFinish(AreaMagicDoFinish e) => Post(EEventType.BattleAreaMagicDoFinish, e.Eid);

    internal void ConnectionMagicInit(ConnectionMagicInit e)
    {
        // One pattern asks for both the entity and its connection record and names both: the
        // record to write to, the entity to hand to listeners. If either is missing nothing is
        // posted.
        if (GetEntityInfo(e.Eid) is not { ConnectionMagicInfo: { } tether } entity)
        {
            return;
        }

        tether.TargetEid = e.TargetEid;
        Post(EEventType.BattleCreateConnectionMagic, e.Eid, object1: entity);
    }

    internal void ConnectionMagicStateChange(ConnectionMagicStateChange e) =>
        Post(EEventType.BattleConnectionMagicStateChange, e.Eid, e.State);

    internal void ConnectionMagicPosChange(ConnectionMagicPosChange e)
    {
        if (GetEntityInfo(e.Eid) is not { ConnectionMagicInfo: { } tether } entity)
        {
            return;
        }

        (tether.TriggerPosX, tether.TriggerPosY, tether.TriggerPosZ) = (e.TriggerPosX, e.TriggerPosY, e.TriggerPosZ);
        (tether.TargetPosX, tether.TargetPosY, tether.TargetPosZ) = (e.TargetPosX, e.TargetPosY, e.TargetPosZ);
        Post(EEventType.BattleConnectionMagicPosChange, e.Eid, object1: entity);
    }

    /// <summary>
    /// The effect is not entered in the records. BattleTime goes along as the moment of creation,
    /// from which listeners can count the two delays.
    /// </summary>
    internal void CreateEffect(CreateEffect e) =>
        Post(
            EEventType.BattleCreateGameEffectWithPosAndRot,
            e.EffectId,
            BattleTime,
            e.CreateDelay,
            e.DestoryDelay,
            floats1To3: (e.PosX, e.PosY, e.PosZ),
            floats4To6: (e.RotX, e.RotY, e.RotZ)
        );

    private void CreateGameEffect(int effectId, int createDelay, int destoryDelay, int positionX) =>
        Post(
            EEventType.BattleCreateGameEffectWithPosition,
            effectId,
            BattleTime,
            createDelay,
            destoryDelay,
            floats1To3: (positionX, 0, 0)
        );

    /// <returns>Whether there is such a hero; <paramref name="slot"/> is null when it lacks the slot.</returns>
    private bool TryGetSlot(int eid, int skillSlot, out SkillInfo? slot)
    {
        var entity = GetEntityInfo(eid);
        slot = entity?.HeroInfo?.SkillInfos.GetValueOrDefault(skillSlot);
        // Judges the entity, not the slot: an NPC gives true with a null slot, so the caller skips
        // the write but still posts.
        return entity is not null;
    }
}
