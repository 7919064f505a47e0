/*
 * Holds the controls and timings that BattleSkillItem reads; it has no logic of its own.
 */
namespace Kelm.Game;

/// <summary>The controls of a <see cref="BattleSkillItem"/>.</summary>
public sealed class ScriptBattleSkillItem : ScriptBase
{
    public required RectTransform content;
    public required RectTransform clickBg;
    /// <summary>
    /// In order of level: at level 2 the entries at 0 and 1 are lit and the rest are hidden.
    /// </summary>
    public List<RectTransform> starList = [];
    public required Button btnLevelUp;
    public required Button btnStrengthenOpen;
    public required Button btnStrengthenClose;
    public required Image imgAbilityIcon;
    public required RectTransform forbidMask;
    public required RectTransform forbidMaskForCopySkill;
    public required RectTransform diedMask;
    public required RectTransform copySkillTypeMark;
    public required RectTransform ranSkillTypeMark;
    public required RectTransform levelUpEffectRect;
    public required RectTransform starEffectRect;
    public required Text textKey;
    public float longPressTime;
    /// <summary>
    /// Shared by the move and the scaling of the strengthening icon, so both end together.
    /// </summary>
    public float strengthAnimationTime;
}
