/*
 * Connects battle events to the drawn characters. Init registers the handlers, and Release in the
 * other half of the class clears them. Most go through OnChar, which finds the character by the
 * event's int1 and drops the event when none is drawn; creation, destruction, death and damage are
 * registered directly because they need another lookup or none. The numbered event fields change
 * meaning from event to event, so each handler must match what its sender puts there. Effect ids
 * come from tables, and an id of 0 passes harmlessly through RenderChar's effect methods.
 */
using static Kelm.Game.EEventType;

namespace Kelm.Game;

public sealed partial class RenderCharMgr
{
    /// <summary>
    /// Changing to this mode is what makes OnMsgBattleAttackModeChange show the range effect again.
    /// </summary>
    private const int DefaultAttackMode = 0;

    // Parameters of a damaging skill effect.
    private const int HitLookParam = 7;
    /// <summary>
    /// An index into the row's parameter list, as is HitLookParam; the two constants after it are
    /// values found at HitLookParam.
    /// </summary>
    private const int HitReactionParam = 8;
    private const int HitLookRed = 1;
    private const int HitLookFlash = 2;

    public void Init()
    {
        mEvents.On(BattleCreateChar, OnMsgCreateRenderChar);
        mEvents.On(BattleDestoryChar, e => DestoryRenderChar(e.int1));
        OnChar(BattleCharPosChange, (c, e) => c.SetPosition(VectorOf(e), e.bool1));
        // The three floats are a facing direction, not angles, and LookAlong turns them into a
        // rotation.
        OnChar(BattleCharRotChange, (c, e) => c.SetRotation(Quaternion.LookAlong(VectorOf(e)), e.bool1));
        OnChar(BattleCharScaleChange, (c, e) => c.SetScale(e.float1));
        OnChar(BattleCharStateChange, (c, e) => c.SetState((CharStateType)e.int2));
        // An object that is not a string becomes an empty name instead of a failed cast.
        OnChar(BattleCharPlayAnimation, (c, e) => c.CrassFadeAnimation(e.object1 as string ?? "", e.float1));
        mEvents.On(BattleCharDead, OnMsgDead);
        OnChar(BattleCharRevive, OnMsgRevive);
        OnChar(BattleCharUpdateViewState, (c, e) => c.UpdateVisible((RendererViewStatus)e.int2));
        // The category travels in int4 and the effect in int3, the reverse of the argument order;
        // the removal below reads them the same way.
        OnChar(BattleCharAddStatusEffect, (c, e) => c.AddStatusEffect((StatusEffectCategory)e.int4, e.int3));
        OnChar(BattleCharRemoveStatusEffect, (c, e) => c.RemoveStatusEffect((StatusEffectCategory)e.int4, e.int3));
        OnChar(BattleCharPlaySkillSoundId, (c, e) => c.PlaySound(e.int2));
        OnChar(BattleCharAttackTeamBase, OnMsgAttackTeamBase);
        // OnChar would not fit, since int1 is the one who caused the damage and the character to
        // change is in int2.
        mEvents.On(BattleAddDamage, e => Damaged(e.int1, e.int2, e.int6));
        OnChar(BattleStartInvade, PlayInvadeEffect);
        OnChar(BattleBreakInvade, ReleaseInvadeEffect);
        OnChar(BattleInvadeSuccess, PlayArrivalEffect);
        // Invading back shares its handlers with invading, so both show the same effects.
        OnChar(BattleStartInvadeBack, PlayInvadeEffect);
        OnChar(BattleBreakInvadeBack, ReleaseInvadeEffect);
        OnChar(BattleInvadeBackSuccess, PlayArrivalEffect);
        OnChar(BattleCharUpdateSelectedState, OnMsgBattleCharUpdateSelectedState);
        OnChar(BattleShakeModel, (c, e) => c.StartModelShake(e.int2, e.int3, e.int4, e.int5, e.int6, e.int7));
        OnChar(BattleHeroLevelChange, OnMsgHeroLevelUp);
        OnChar(BattleAddStatus, (c, e) => c.StatusChange((CharStatusType)e.int2, isInstall: true));
        OnChar(BattleRemoveStatus, (c, e) => c.StatusChange((CharStatusType)e.int2, isInstall: false));
        OnChar(BattleAttackModeChange, OnMsgBattleAttackModeChange);
        OnChar(BattleCharCreateShadow, (c, e) => c.CreateModelClone(e.int2));
        OnChar(BattleGatherItemPickupSucess, OnMsgBattleGatherItemPickupSucess);
    }

    private static Vector3 VectorOf(CoreEvent e) => new(e.float1, e.float2, e.float3);

    /// <summary>
    /// A missing row gives 0, which PlayEffect and ReleaseEffect ignore.
    /// </summary>
    private static int InvadeEffect(InvadeOptionType key) => Table.Instance.GetInvadeOption(key)?.Value ?? 0;

    /// <summary>The ring of the own hero; 0 for everyone else.</summary>
    private static int AttackRangeEffect(RenderChar character) =>
        character.IsOwnHero && BattleSystem.Instance.GetEntityInfo(character.Eid)?.HeroInfo is { } hero
            ? FindHeroProp(hero)?.AttackRangeEffectId ?? 0
            : 0;

    /// <summary>
    /// Runs on creation, on revival and on a change to the default attack mode. The early return
    /// also keeps other characters out of the log.
    /// </summary>
    private static void ShowAttackRangeEffect(RenderChar character)
    {
        if (!character.IsOwnHero)
        {
            return;
        }

        SLogger.Info(nameof(ShowAttackRangeEffect));
        character.PlayEffect(AttackRangeEffect(character));
    }

    private static void OnMsgRevive(RenderChar character, CoreEvent e)
    {
        // The character is revived before its range effect is added; OnMsgDead had released that
        // effect.
        character.Revive();
        ShowAttackRangeEffect(character);
    }

    private static void OnMsgBattleAttackModeChange(RenderChar character, CoreEvent e)
    {
        if (e.int2 == DefaultAttackMode)
        {
            ShowAttackRangeEffect(character);
        }
    }

    // The soldier vanishes at once; its entry stays until it is destroyed.
    private static void OnMsgAttackTeamBase(RenderChar character, CoreEvent e)
    {
        character.AttackTeamBase();
        // Later events still find this character by its id, but calls such as SetState then reach
        // no model.
        character.Release();
    }

    private static void PlayInvadeEffect(RenderChar character, CoreEvent e) =>
        character.PlayEffect(InvadeEffect(InvadeOptionType.CharEffectId));

    /// <summary>
    /// Reads the same option as PlayInvadeEffect, so the id released is the one that was added.
    /// </summary>
    private static void ReleaseInvadeEffect(RenderChar character, CoreEvent e) =>
        character.ReleaseEffect(InvadeEffect(InvadeOptionType.CharEffectId));

    private static void PlayArrivalEffect(RenderChar character, CoreEvent e)
    {
        // Arrival ends the effect that PlayInvadeEffect began, so no separate break event is
        // needed to release it.
        ReleaseInvadeEffect(character, e);
        character.PlayEffectOnce(InvadeEffect(InvadeOptionType.SucessCharEffectId));
    }

    private static void OnMsgHeroLevelUp(RenderChar character, CoreEvent e)
    {
        if (character.IsOwnHero)
        {
            character.PlayEffectOnce(Table.Instance.GetGlobalInt(GlobalType.HeroLevelUpEffectId));
        }
    }

    private static void OnMsgBattleGatherItemPickupSucess(RenderChar character, CoreEvent e) =>
        character.PlayEffectOnce(Table.Instance.GetGatherEventOptionInt(GatherEventOptionType.PickupSucessEffectId));

    private static void OnMsgBattleCharUpdateSelectedState(RenderChar character, CoreEvent e)
    {
        // OnChar has shown that the character is drawn, but its faction has to come from the
        // entity.
        if (BattleSystem.Instance.GetEntityInfo(e.int1) is not { } entity)
        {
            return;
        }

        // Size and faction together choose the table key: Big on an own unit gives the blue mark,
        // Small on any other the small red one. A type that is neither Big nor Small gives null,
        // and nothing changes.
        GlobalType? mark = ((SelectEffectType)e.int2, IsOwnFaction(entity)) switch
        {
            (SelectEffectType.Big, true) => GlobalType.IndicatorSelectTargetEffectIdBlue,
            (SelectEffectType.Small, true) => GlobalType.IndicatorSelectTargetEffectIdBlueSmall,
            (SelectEffectType.Big, false) => GlobalType.IndicatorSelectTargetEffectIdRed,
            (SelectEffectType.Small, false) => GlobalType.IndicatorSelectTargetEffectIdRedSmall,
            _ => null,
        };
        if (mark is { } key)
        {
            // Switching off works out the id anew, so the event that clears a mark must carry the
            // same size as the one that set it.
            character.SetEffect(Table.Instance.GetGlobalInt(key), e.bool1);
        }
    }

    /// <summary>Handles an event whose first number is an entity id, when that entity is drawn.</summary>
    private void OnChar(EEventType type, Action<RenderChar, CoreEvent> handler) => mEvents.On(type, e =>
        {
            // The lookup happens when the event arrives, not at registration, so the handler never
            // holds on to a character that has gone back to the pool.
            if (GetRenderChar(e.int1) is { } character)
            {
                handler(character, e);
            }
        });

    private void OnMsgCreateRenderChar(CoreEvent e)
    {
        // An event without an entity is dropped, as there would be nothing to build from.
        if (e.object1 is EntityInfo entity)
        {
            CreateRenderChar(e.int1, entity);
        }
    }

    private void OnMsgDead(CoreEvent e)
    {
        // The id comes from the entity in object1 here, not from int1.
        if (e.object1 is not EntityInfo entity || GetRenderChar(entity.Eid) is not { } character)
        {
            return;
        }

        character.Dead(entity);
        // For anyone but the own hero the id is 0, so this does nothing.
        character.ReleaseEffect(AttackRangeEffect(character));
    }

    private void Damaged(int triggerEid, int targetEid, int skillEffectId)
    {
        if (
            GetRenderChar(targetEid) is not { } target
            || Table.Instance.GetSkillEffectProp(skillEffectId) is not { } row
        )
        {
            return;
        }

        // Shown whoever caused the damage, unlike the look below.
        target.PlayEffectDamaged(row);
        var parameters = row.SkillEffectTypeParam;
        // Red or flash is kept for hits by the own hero. The count must be above 7 for index 7 to
        // exist, so shorter rows are skipped.
        if (parameters.Count > HitLookParam && BattleSystem.Instance.IsSelfHero(triggerEid))
        {
            if (parameters[HitLookParam] == HitLookFlash)
            {
                target.SetFlash();
            }
            else if (parameters[HitLookParam] == HitLookRed)
            {
                target.SetDamageRed();
            }
        }
        // Independent of who hit: with 2 at index 7 and 1 at index 8, the own hero's hit gives
        // flash and reaction, another's only the reaction.
        if (parameters.Count > HitReactionParam && parameters[HitReactionParam] == 1)
        {
            target.PlayBeAttackAnim();
        }
    }
}
