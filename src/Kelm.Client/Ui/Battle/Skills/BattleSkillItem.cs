/*
 * Runs one skill slot's button: it passes pointer events on to the aiming joystick, shows the
 * masks that block casting, and holds the face drawn inside. Init must come first, since it stores
 * the skill and the shared helpers, wires the input, draws the current state and creates a stage
 * or count face if the skill has one. The joystick and the team-mate selector are handed in from
 * outside and shared with other buttons, so OnRelease gives them back before the button's own
 * effects go.
 */
namespace Kelm.Game;

/// <summary>The button of one skill slot: aims and casts the skill, and raises its level.</summary>
public sealed partial class BattleSkillItem : ItemBase<ScriptBattleSkillItem>
{
    private SkillInfo mSkillInfo = new();
    private SkillJoystick? mJoystick;
    private SelectSelfGroupHeroItem? mSelectSelfGroupHeroItem;
    private EffectSlots? mEffects;

    /// <summary>The face of a skill that is cast in stages.</summary>
    public BattleStageSkillItem? Stage { get; private set; }

    /// <summary>The face of a skill that has charges.</summary>
    public BattleCountSkillItem? Count { get; private set; }

    private static int SelfHeroEid => BattleSystem.Instance.GetSelfHeroEid();

    public void Init(
        ViewBase view,
        SkillInfo skill,
        SkillJoystick joystick,
        SelectSelfGroupHeroItem selector,
        Action clickCallback
    )
    {
        (mSkillInfo, mJoystick, mSelectSelfGroupHeroItem, mClickCallback) = (skill, joystick, selector, clickCallback);
        // Needed before InitLevel, which may already play the effect of an available level-up.
        mEffects = new(view, SubItemType);
        var monitor = Monitor(mScript.clickBg.SceneObject);
        monitor.onDown += (_, pointer) => OnPointerDown(joystick, pointer);
        monitor.onDrag += (_, pointer) => OnDrag(joystick, pointer);
        monitor.onUp += (_, pointer) => joystick.OnPointerUp(pointer);
        new SkillTipsGesture(skill, GetRect()).Attach(monitor, mScript.longPressTime);
        mScript.textKey.Value = BattleKeys.Skills.ElementAtOrDefault(skill.SkillSlot).ToString();

        InitLevel();
        SetForbid(BattleSystem.Instance.IsHaveStatus(SelfHeroEid, CharStatusType.DisableSkill));
        // A missing hero record gives null, which is not equal to 0, so the mask stays off.
        SetDiedMaskEnable(BattleSystem.Instance.GetHeroInfo(SelfHeroEid)?.CurHealth == 0);
        SetSkillType();
        // Stage data wins when a skill has both kinds. With neither, no face is created and both
        // properties stay null.
        if (skill.StageSkill is not null)
        {
            Stage = view.CreateItem<BattleStageSkillItem>(ESubItemType.BattleStageSkillItem, mScript.content);
            Stage?.Init(view, this, skill);
        }
        else if (skill.CountSkill is not null)
        {
            Count = view.CreateItem<BattleCountSkillItem>(ESubItemType.BattleCountSkillItem, mScript.content);
            Count?.Init(view, this, skill);
        }
    }

    public SceneObject GetSkillBtn() => mScript.clickBg.SceneObject;

    public void SetForbid(bool isForbidden)
    {
        // Only forbidding ends an aim and closes the tips; lifting the ban just removes the mask.
        if (isForbidden)
        {
            CancelSkill();
            SkillTipsGesture.CloseTips();
        }
        UIUtils.SetActive(mScript.forbidMask, isForbidden);
    }

    public void SetDiedMaskEnable(bool isEnable) => UIUtils.SetActive(mScript.diedMask, isEnable);

    /// <summary>
    /// Get and Release are paired by the two states: the effect is held for as long as the
    /// highlight is on. The button is raised one above the highlight's order meanwhile, and returns
    /// to 0 afterwards.
    /// </summary>
    public void UpdateHighLightEffect(bool isOn)
    {
        if (isOn)
        {
            mEffects?.Get(EUIEffectType.SkillHighLightEffect, GetRect(), lift: ViewBattle.HighLightLift);
        }
        else
        {
            mEffects?.Release(EUIEffectType.SkillHighLightEffect);
        }

        mViewBase?.SetObjLayer(mObj, isOn ? ViewBattle.HighLightOrder + 1 : 0);
        if (isOn)
        {
            return;
        }
        // The button's own effects were lowered with it, to below the screen.
        foreach (var effect in GetRect().GetComponentsInChildren<EffectScript>(includeInactive: true))
        {
            mViewBase?.SetChildLayer(effect.SceneObject, 1);
        }
    }

    protected override void OnRelease()
    {
        // Other buttons use the same joystick, so it is reset only if this one holds the press;
        // otherwise a finger aiming elsewhere would lose its aim.
        if (mJoystickPointerDown)
        {
            mJoystick?.Reset();
            mJoystick?.SetEvent(null, null, null, null);
        }
        mSelectSelfGroupHeroItem?.Leave(GetRect());
        Stage?.Release();
        Count?.Release();
        (Stage, Count) = (null, null);
        mStarFlight?.Stop();
        // Completing the flight leaves the icon at its resting position and scale, which the next
        // flight reads as its goal. It comes before ReleaseAll because the flight's end hides the
        // tail through mEffects.
        Tweens.Kill(mScript.imgAbilityIcon.Transform, complete: true);
        mEffects?.ReleaseAll();
        mViewBase?.SetObjLayer(mObj, 0);
    }

    private void SetSkillType()
    {
        var type = Table.Instance.GetSkillProp(mSkillInfo.SkillId)?.FuncType;
        if (type is SkillFuncType.Normal or SkillFuncType.Copy or SkillFuncType.Rand)
        {
            UIUtils.SetActive(mScript.copySkillTypeMark, type == SkillFuncType.Copy);
            UIUtils.SetActive(mScript.ranSkillTypeMark, type == SkillFuncType.Rand);
        }

        // Set for every type, so the mask goes off for anything but a copy skill whose create type
        // is Normal.
        UIUtils.SetActive(
            mScript.forbidMaskForCopySkill,
            type == SkillFuncType.Copy && mSkillInfo.ExeSkillCreateType == (int)ExeSkillCreateType.Normal
        );
    }
}
