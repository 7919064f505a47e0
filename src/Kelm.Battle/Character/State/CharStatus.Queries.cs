/*
 * Turns the counted flags of CharStatus into the questions other code asks about a character.
 * Nothing is cached: each property reads the counts through HasStatus, so a flag holds until its
 * last source is removed, and a combined answer can change as soon as any of its flags does.
 * Movement and turning are split between normal control and a mobile skill, and immunity to a
 * status effect is picked by its type. The class also holds a fixed list of skill effect kinds
 * that belong to status effects.
 */
namespace Kelm.Battle;

public sealed partial class CharStatus
{
    /// <summary>
    /// AddStatus counts a new source only after its event and its call to StartIdle, so code
    /// running inside those still gets the answer from before the flag.
    /// </summary>
    public bool CanMove => !IsDisableMove && CanIdle;
    public bool CanTurn => !IsDisableTurn && CanIdle;
    /// <summary>
    /// A mobile skill takes over the body, which rules out normal moving, turning and idling
    /// together, whatever the disable flags say.
    /// </summary>
    public bool CanIdle => !HasStatus(CharStatusType.MobileSkill);
    /// <summary>
    /// The counterpart of CanMove: without DisableMove exactly one of the two is true, chosen by
    /// MobileSkill, and with DisableMove both are false. IsSkillTurn pairs with CanTurn in the same
    /// way.
    /// </summary>
    public bool IsSkillRun => HasStatus(CharStatusType.MobileSkill) && !IsDisableMove;
    public bool IsSkillTurn => HasStatus(CharStatusType.MobileSkill) && !IsDisableTurn;
    /// <summary>
    /// Either exposure overrides invisibility without removing it. With one source of Invisible and
    /// two of HitForeverExposed, the character stays visible until both exposures are gone, and is
    /// then hidden again with no new call to AddStatus for Invisible.
    /// </summary>
    public bool IsInvisible =>
        HasStatus(CharStatusType.Invisible) && !HasStatus(CharStatusType.HitForeverExposed) && !IsInvadedForeverExposed;
    public bool EnableAI => !IsDisableAi;

    public bool IsDisableMove => HasStatus(CharStatusType.DisableMove);
    public bool IsDisableTurn => HasStatus(CharStatusType.DisableTurn);
    public bool IsDisableNormalSkill => HasStatus(CharStatusType.DisableNormalSkill);
    public bool IsDisableSkill => HasStatus(CharStatusType.DisableSkill);
    public bool IsDisableSkillItem => HasStatus(CharStatusType.DisableSkillItem);
    public bool IsDisableAi => HasStatus(CharStatusType.DisableAi);
    public bool IsDisableGather => HasStatus(CharStatusType.DisableGather);
    public bool IsCastRecover => HasStatus(CharStatusType.CastRecover);
    public bool IsDizzinessTag => HasStatus(CharStatusType.DizzinessTag);
    public bool IsFrozenTag => HasStatus(CharStatusType.FrozenTag);
    public bool IsSilenceTag => HasStatus(CharStatusType.SilenceTag);
    public bool IsKnockOffTag => HasStatus(CharStatusType.KnockOffTag);
    public bool IsShackleTag => HasStatus(CharStatusType.ShackleTag);
    public bool IsInvincibleTag => HasStatus(CharStatusType.InvincibleTag);
    public bool IsInvadedForeverExposed => HasStatus(CharStatusType.InvadedForeverExposed);
    public bool IsTaunt => HasStatus(CharStatusType.Taunt);
    public bool IsImmunePositiveMoveEffect => HasStatus(CharStatusType.ImmunePositiveMoveEffect);
    public bool IsImmunePassiveMoveEffect => HasStatus(CharStatusType.ImmunePassiveMoveEffect);
    public bool IsImmuneControlEffect => HasStatus(CharStatusType.ImmuneControlEffect);
    public bool IsImmuneDamageEffect => HasStatus(CharStatusType.ImmuneDamageEffect);
    public bool IsImmuneDebuffEffect => HasStatus(CharStatusType.ImmuneDebuffEffect);
    public bool IsImmuneSlowEffect => HasStatus(CharStatusType.ImmuneSlowEffect);
    public bool IsImmuneSelect => HasStatus(CharStatusType.ImmuneSelect);
    public bool IsRecordDamage => HasStatus(CharStatusType.RecordDamageTag);
    public bool IsNegativeDirection => HasStatus(CharStatusType.NegativeDirectionTag);
    public bool IsStopBattle => HasStatus(CharStatusType.StopBattleTag);

    /// <summary>
    /// These names forward to the Is properties above, so a changed rule belongs there and both
    /// spellings keep agreeing.
    /// </summary>
    public bool ImmunePositiveMoveEffect => IsImmunePositiveMoveEffect;
    public bool ImmunePassiveMoveEffect => IsImmunePassiveMoveEffect;
    public bool ImmuneControlEffect => IsImmuneControlEffect;
    public bool ImmuneDamageEffect => IsImmuneDamageEffect;
    public bool ImmuneDebuffEffect => IsImmuneDebuffEffect;
    public bool ImmuneSlowEffect => IsImmuneSlowEffect;
    public bool ImmuneSelect => IsImmuneSelect;

    /// <summary>Whether a status effect of this type is refused.</summary>
    public bool IsImmuneTo(StatusEffectType type) =>
        type switch
        {
            StatusEffectType.Debuff => IsImmuneDebuffEffect,
            StatusEffectType.Slow => IsImmuneSlowEffect,
            StatusEffectType.Control => IsImmuneControlEffect,
            _ => false,
        };

    /// <summary>Whether effect rows of this kind can be undone when their status effect ends.</summary>
    public static bool IsStatusEffectSkillEffect(SkillEffectType type) =>
        StatusEffectSkillEffect.AsSpan().Contains(type);

    /// <summary>
    /// Shared by all characters and only searched, so the order of entries has no effect. A kind
    /// missing here makes IsStatusEffectSkillEffect return false, so a new kind that ends with its
    /// status effect must be added.
    /// </summary>
    private static readonly SkillEffectType[] StatusEffectSkillEffect =
    [
        SkillEffectType.BuffChangeProperty,
        SkillEffectType.BuffConditionChangeProperty,
        SkillEffectType.BuffForbidMovement,
        SkillEffectType.BuffForbidTurn,
        SkillEffectType.BuffForbidCastSkill,
        SkillEffectType.BuffForbidNormalSkill,
        SkillEffectType.BuffImmuneDamage,
        SkillEffectType.BuffImmunePositiveMovementMagic,
        SkillEffectType.BuffImmunePassiveMovementMagic,
        SkillEffectType.BuffInvisible,
        SkillEffectType.BuffImmuneStateType,
        SkillEffectType.BuffImmuneSelect,
        SkillEffectType.BuffSetFlag,
        SkillEffectType.BuffHitForeverExpose,
        SkillEffectType.BuffInvadedForeverExpose,
        SkillEffectType.BuffFactionView,
        SkillEffectType.BuffTaunt,
        SkillEffectType.BuffDizzinessTag,
        SkillEffectType.BuffRecordDamage,
        SkillEffectType.BuffNegativeDirection,
        SkillEffectType.BuffSpinModel,
        SkillEffectType.BuffStopBattle,
        SkillEffectType.BuffShakeJoystick,
        SkillEffectType.BuffScreenInk,
        SkillEffectType.BuffBubbleTag,
        SkillEffectType.BuffForbidGather,
    ];
}
