/*
 * Applies messages about heroes and NPCs to the local copy of the battle and tells the views
 * through Post. A handler that keeps state finds the entity by Eid, writes the record and only
 * then posts, so a listener that reads the record finds the new value. Heroes and NPCs share these
 * handlers: the null-conditional writes reach whichever of HeroInfo and NpcInfo the entity has.
 * Messages for an unknown entity are mostly dropped without an event. Damage, model shake and
 * screen shock keep nothing and are only passed on.
 */
using Google.Protobuf.Collections;

namespace Kelm.Game;

public sealed partial class BattleSystem
{
    internal void CharStateChange(CharStateChange e)
    {
        if (GetEntityInfo(e.Eid) is not { } entity)
        {
            return;
        }

        // Read before the new state is written, because a revival shows only in the old value.
        // Dead to any other state posts the revival, Dead to Dead posts the death again, and a
        // change between two living states posts only the general event.
        var wasDead = (entity.HeroInfo?.CharState ?? entity.NpcInfo?.CharState) == (int)CharStateType.Dead;
        entity.HeroInfo?.CharState = e.State;
        entity.NpcInfo?.CharState = e.State;
        Post(EEventType.BattleCharStateChange, e.Eid, e.State);

        if (e.State == (int)CharStateType.Dead)
        {
            Post(EEventType.BattleCharDead, e.Eid, object1: entity);
            BattleAudioSystem?.OnHeroDead(e.Eid);
        }
        else if (wasDead)
        {
            Post(EEventType.BattleCharRevive, e.Eid);
            BattleAudioSystem?.OnHeroRevive(e.Eid);
        }
        // The preview of the player's own hero is told in addition to the events above, whichever
        // branch was taken.
        if (IsSelfHero(e.Eid))
        {
            BattlePreview?.OnStateChange((CharStateType)e.State);
        }
    }

    internal void HealthChange(HealthChange e)
    {
        if (GetEntityInfo(e.Eid) is not { } entity)
        {
            return;
        }

        entity.HeroInfo?.CurHealth = e.CurHealth;
        entity.NpcInfo?.CurHealth = e.CurHealth;
        Post(EEventType.BattleCharHealthChange, e.Eid);
    }

    internal void MaxHealthChange(MaxHealthChange e)
    {
        if (GetEntityInfo(e.Eid) is not { } entity)
        {
            return;
        }

        entity.HeroInfo?.MaxHealth = e.MaxHealth;
        entity.NpcInfo?.MaxHealth = e.MaxHealth;
        Post(EEventType.BattleCharMaxHealthChange, e.Eid, e.MaxHealth);
    }

    internal void ShieldChange(ShieldChange e)
    {
        if (GetEntityInfo(e.Eid) is not { } entity)
        {
            return;
        }

        entity.HeroInfo?.Shield = e.Shield;
        entity.NpcInfo?.Shield = e.Shield;
        Post(EEventType.BattleCharShieldChange, e.Eid, e.Shield);
    }

    internal void PlayCharAni(PlayCharAni e)
    {
        if (GetEntityInfo(e.Eid) is not { } entity)
        {
            return;
        }

        // Each inner assignment creates the animation record on first use and yields null only
        // when its owner is null, so an NPC falls through to the second half. An entity that is
        // neither skips the write, yet the event below still goes out.
        if (((entity.HeroInfo?.AnimationInfo ??= new()) ?? (entity.NpcInfo?.AnimationInfo ??= new())) is { } animation)
        {
            (animation.Name, animation.Speed) = (e.Name, e.Speed);
        }

        Post(EEventType.BattleCharPlayAnimation, e.Eid, object1: e.Name, floats1To3: (e.Speed, 0, 0));
    }

    internal void AddCharStatusEffect(AddCharStatusEffect e)
    {
        if (GetEntityInfo(e.Eid) is not { } entity)
        {
            return;
        }

        var effect = new StatusEffectInfo
        {
            Guid = e.Guid,
            DataId = e.DataId,
            StatusEffectCategory = e.StatusEffectCategory,
            Duration = e.Duration,
            Elapse = e.Elapse,
            Layer = e.Layer,
        };
        // No check is made for a Guid already in the list, so adding the same one twice leaves two
        // entries. An entity without an effect list stores nothing but is still announced.
        entity.CharStatusEffects()?.Add(effect);
        Post(
            EEventType.BattleCharAddStatusEffect,
            e.Eid,
            e.Guid,
            e.DataId,
            e.StatusEffectCategory,
            e.Duration,
            e.Elapse,
            e.Layer
        );
    }

    internal void RemoveCharStatusEffect(RemoveCharStatusEffect e)
    {
        if (GetEntityInfo(e.Eid) is not { } entity)
        {
            return;
        }

        // Takes out at most one entry, the newest with this Guid. The event follows even when
        // nothing was found, so listeners must cope with an effect they do not know.
        if (entity.CharStatusEffects() is { } effects && LastIndexOf(effects, e.Guid) is { } index)
        {
            effects.RemoveAt(index);
        }

        Post(EEventType.BattleCharRemoveStatusEffect, e.Eid, e.Guid, e.DataId, e.StatusEffectCategory);
    }

    internal void UpdateCharStatusEffect(UpdateCharStatusEffect e)
    {
        if (GetEntityInfo(e.Eid) is not { } entity)
        {
            return;
        }

        if (entity.CharStatusEffects() is { } effects)
        {
            // An existing list without this Guid ends the update silently, unlike removal. Only an
            // entity with no list at all still reaches the event. Of the stored effect just Elapse
            // and Layer change; the other posted values come from the message.
            if (LastIndexOf(effects, e.Guid) is not { } index)
            {
                return;
            }

            (effects[index].Elapse, effects[index].Layer) = (e.Elapse, e.Layer);
        }
        Post(
            EEventType.BattleCharUpdateStatusEffect,
            e.Eid,
            e.Guid,
            e.DataId,
            e.StatusEffectCategory,
            e.Duration,
            e.Elapse,
            e.Layer
        );
    }

    internal void AddStatus(AddStatus e)
    {
        // One test covers an unknown entity, an entity without a status list and a status already
        // present. Keeping each status once means that a single RemoveStatus clears it, and that a
        // repeated add posts nothing.
        if (GetEntityInfo(e.Eid)?.CharStatuses() is not { } statuses || statuses.Contains(e.StatusType))
        {
            return;
        }

        statuses.Add(e.StatusType);
        Post(EEventType.BattleAddStatus, e.Eid, e.StatusType);
    }

    internal void RemoveStatus(RemoveStatus e)
    {
        // Remove returns true only if the status was there, and a missing entity or list gives
        // null, which is not equal to true. The event therefore marks a real change.
        if (GetEntityInfo(e.Eid)?.CharStatuses()?.Remove(e.StatusType) == true)
        {
            Post(EEventType.BattleRemoveStatus, e.Eid, e.StatusType);
        }
    }

    internal void UpdateCharViewState(UpdateCharViewState e)
    {
        if (GetEntityInfo(e.Eid) is not { } entity)
        {
            return;
        }

        // The view state is kept for whichever faction the message names, but only the player's
        // own side is announced, since the event carries no faction to tell them apart.
        entity.CharViewStates()?[e.Faction] = e.ViewState;
        if (IsSameFaction(e.Faction))
        {
            Post(EEventType.BattleCharUpdateViewState, e.Eid, e.ViewState);
        }
    }

    /// <summary>
    /// Completes the creation that AddEntity holds back: an NPC that arrives with IsBorn false is
    /// stored without an event, and this message then posts the BattleCreateChar it did not get.
    /// </summary>
    internal void NpcBornNtf(NpcBornNtf e)
    {
        if (GetEntityInfo(e.Eid) is not { } entity)
        {
            return;
        }

        entity.NpcInfo?.IsBorn = true;
        Post(EEventType.BattleCreateChar, e.Eid, object1: entity);
    }

    internal void CharCreateShadow(CharCreateShadow e)
    {
        // Nothing is stored for a shadow; the lookup only keeps the event from naming a character
        // that is not in Entities.
        if (Entities.ContainsKey(e.Eid))
        {
            Post(EEventType.BattleCharCreateShadow, e.Eid, e.DelayDestoryTime);
        }
    }

    /// <summary>
    /// Passed on without a lookup, so a listener may receive a trigger or target that is no longer
    /// in Entities.
    /// </summary>
    internal void DamageNtf(DamageNtf e) =>
        Post(
            EEventType.BattleAddDamage,
            e.TriggerEid,
            e.TargetEid,
            e.Value,
            e.DamageType,
            e.RestraintValue,
            e.SkillEffectId,
            bool1: e.IsCrite
        );

    internal void ModelShakeNtf(ModelShakeNtf e) =>
        Post(
            EEventType.BattleShakeModel,
            e.Eid,
            e.ShakeTime,
            e.ShakeFrame,
            e.Direction,
            e.Range,
            e.DecayPercent,
            e.DecayCount
        );

    // Left for the late update, so that of several shocks in one frame only the last is played.
    internal void ShockScreenNtf(ShockScreenNtf e)
    {
        // The event carries no Eid, so shocks meant for other heroes have to be stopped here.
        if (IsSelfHero(e.Eid))
        {
            Post(
                EEventType.BattleCameraCreateShockScreen,
                e.TotalShockCount,
                e.SingleShockTime,
                e.ShockDirection,
                e.ShockRange,
                e.DecayRate,
                e.TotalDecayCount,
                handleType: ECoreEventHandleType.LateUpdate
            );
        }
    }

    /// <summary>
    /// Searches from the end so that the newest of several equal Guids wins: with Guids 7, 9, 7 a
    /// search for 7 gives index 2. Returns null rather than -1 when there is none, which lets
    /// callers test and unpack the index in one pattern.
    /// </summary>
    private static int? LastIndexOf(RepeatedField<StatusEffectInfo> effects, int guid)
    {
        for (var i = effects.Count - 1; i >= 0; i--)
        {
            if (effects[i].Guid == guid)
            {
                return i;
            }
        }
        return null;
    }
}
