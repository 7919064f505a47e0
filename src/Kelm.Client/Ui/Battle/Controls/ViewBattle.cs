/*
 * Ties the battle screen's controls to the battle and manages their life from opening to closing.
 * OnInstall registers the events, InitScript binds the buttons and sticks, and OnCreateData builds
 * the skill bar and resets what an earlier battle may have left. The own hero is known only after
 * OnBattleCreateTeam, which fills the bar with its skills. OnCloseData undoes all this, in an
 * order that matters. The other parts of the class share SelfHero, the effects, the control mask
 * and CancelSkillAndMovement.
 */
using static Kelm.Game.EEventType;

namespace Kelm.Game;

/// <summary>The player's hands on a battle: the stick, the skills, the attack and invade buttons and the camera drag.</summary>
public sealed partial class ViewBattle : ViewBase<ScriptBattle>
{
    /// <summary>Above the tutorial's dimming sheet.</summary>
    internal const int HighLightOrder = 7000;
    internal const float HighLightLift = 6.5f;

    private readonly EffectSlots mEffects;
    /// <summary>
    /// Set by OnBattleCreateTeam and cleared on closing; in between, SelfHero reads the hero from
    /// it.
    /// </summary>
    private EntityInfo? mSelfEntityInfo;

    public ViewBattle() => mEffects = new(this);

    /// <summary>Null while the screen is closed.</summary>
    public SubViewBattleSkill? SkillBar { get; private set; }

    /// <inheritdoc cref="SkillBar"/>
    public ScriptBattle? Controls => SkillBar is null ? null : mScript;

    private static BattleSystem Mirror => BattleSystem.Instance;

    /// <summary>
    /// Null until the team is created, so handlers that can run earlier must check it.
    /// </summary>
    private HeroInfo? SelfHero => mSelfEntityInfo?.HeroInfo;

    public override void OnInstall()
    {
        mSecondViewBGType = ESecondViewBGType.None;
        mAsyncLoadEnable = false;
        mLayerType = EViewLayerType.Low;
        mMoldType = EViewMoldType.Second;
        OpensOn(CreateBattle, CloseBattle);
        Shows(BattleCreateTeam, OnBattleCreateTeam);
        Shows(UpdateBattleSettingEnable, e => UIUtils.SetActive(mScript.btnSetting, e.bool1));
        Shows(UpdateForbidenControlEnable, e => SetForbidenControl(e.bool1, forbidDragCamera: true));
        Shows(EEventType.CancelSkillAndMovement, _ => CancelSkillAndMovement());
        InstallMovement();
        InstallAttack();
        InstallCamera();
        InstallSkills();
        InstallDeath();
        InstallInvasion();
        InstallCrystals();
        InstallLayout();
    }

    public override SceneObject? GetGuideButton(GuideButtonType guideButtonType, IReadOnlyList<int> para)
    {
        // The first parameter is the skill slot. With no parameters, or while the screen is
        // closed, the skill is null and so is the button returned.
        var skill = para is [var slot, ..] ? SkillBar?[slot] : null;
        return guideButtonType switch
        {
            GuideButtonType.MoveJoystick => Controls?.moveJoystick.Rect.SceneObject,
            GuideButtonType.SkillLevelUp => skill?.GetSkillLevelUpBtn(),
            GuideButtonType.SkillOpenStrengthen => skill?.GetOpenSkillStrengthenBtn(),
            GuideButtonType.Skill => skill?.GetSkillBtn(),
            GuideButtonType.GuideButtonInvade => Controls?.btnInvade.SceneObject,
            GuideButtonType.GuideButtonSetting => Controls?.btnSetting.SceneObject,
            _ => null,
        };
    }

    protected override void InitScript()
    {
        var (move, skill) = (mScript.moveJoystick, mScript.skillJoystick);
        // Only the movement stick gets its callbacks here; those of the skill stick are replaced
        // through SetEvent.
        move.RegistEvent(OnMoveJoystickDown, OnMoveJoystickUp, OnMoveJoystickMove);
        move.Camera = skill.Camera = UIMgr.Instance.GetUICamera();
        // Mirrors the lines above: the same three handlers must be removed, or a later binding
        // would add a second set and each press would be sent twice.
        AtRelease(() =>
        {
            move.UnregistEvent(OnMoveJoystickDown, OnMoveJoystickUp, OnMoveJoystickMove);
            move.Camera = skill.Camera = null;
        });
        Listen(mScript.btnInvadeNormal, OnInvadeNormalBtnClick);
        Listen(mScript.btnInvade, OnInvadeBtnClick);
        Listen(mScript.btnInvadeBack, OnInvadeBackBtnClick);
        Listen(mScript.btnExit, AskToLeave);
        Listen(mScript.btnSetting, () => EventMgr.Instance.Dispatch(CreateBattleSetting));
        BindCameraDrag(mScript.dragCameraRect, BattleCameraOptionType.MovementSpeed);
        BindCameraDrag(mScript.diedDragCameraRect, BattleCameraOptionType.MovementDiedSpeed);
        Listen(mScript.toggleSearchTargetMode.ValueChanged, OnClickToggleSearchTargetMode);
        BindAttack(mScript.btnAttackModeDefault, AttackPreference.Default);
        BindAttack(mScript.btnAttackModeNpc, AttackPreference.Npc);
        BindAttack(mScript.btnAttackModeHero, AttackPreference.Hero);
    }

    protected override void OnCreateData(CoreEvent e)
    {
        // Comes first, as Controls and the skill handlers treat a null bar as a closed screen.
        SkillBar = new(this, mScript.skillSlotRects, mScript.selectSelfGroupHeroItem, mScript.skillJoystick);
        // The exit shows only in offline battles.
        UIUtils.SetActive(mScript.btnExit, Mirror.IsOffline);
        // The template is pooled, and the tutorial may have left these off.
        foreach (var part in (Component[])[mScript.btnSetting, mScript.rectInvade, mScript.skillRect])
        {
            UIUtils.SetActive(part, true);
        }

        RaiseInvadeKey();
        ShowDeath(false);
        mScript.dieBgImage.Alpha = 0;
        // Also puts the camera's drag area back under its usual parent, in case the last battle
        // ended with the mask on.
        SetForbidenControl(false, forbidDragCamera: false);
        SetMoveJoystickVisible(false);
        mShowMoveJoystickEffectEnable = false;
    }

    protected override void OnCloseData()
    {
        // Before the tweens are killed: releasing a held stick runs OnMoveJoystickUp, which starts
        // a new fade that the loop below must catch.
        mScript.moveJoystick.Reset();
        SkillBar?.Release();
        // The stick must not keep callbacks into buttons of the closed bar.
        mScript.skillJoystick.SetEvent(null, null, null, null);
        foreach (var tween in (Tween?[])[mDeadSequence, mDieBgFade, mInvadeCDSequence, mMoveJoystickTweener])
        {
            tween?.Kill();
        }

        mFlights.ForEach(flight => flight.Stop());
        mFlights.Clear();
        // After the kill above, since a live fade would overwrite it.
        mScript.moveJoystickCanvasGroup.Alpha = 1;
        mScript.scriptInvadeTextTips.Destory();
        // Before ReleaseAll, because it puts the invade effects back on their own layers and needs
        // them to be there still.
        UpdateInvadeBtnHighLightEffect(false);
        mEffects.ReleaseAll();
        (SkillBar, mSelfEntityInfo) = (null, null);
        (mInvadeCDEnd, mIsForcedBack, mSkillLevelUpNum) = (0, false, 0);
    }

    /// <summary>
    /// First ticks after one second, not at once, and repeats until the caller kills the tween.
    /// </summary>
    private static Tween EverySecond(Action tick) =>
        Tweens.Sequence().AppendInterval(1).AppendCallback(tick).SetLoops(Tween.Endless);

    /// <summary>Hears an event only when it is about the player's own hero.</summary>
    private void ShowsOwn(EEventType type, CoreEventHandler handler) => Shows(type, e =>
        {
            // Only for events whose int1 is an entity id; those that carry a slot there need
            // Shows.
            if (e.int1 == Mirror.GetSelfHeroEid())
            {
                handler(e);
            }
        });

    private void OnBattleCreateTeam(CoreEvent e)
    {
        mSelfEntityInfo = Mirror.GetEntityInfo(e.int1);
        // Without hero info there are no skills or crystals to show, so the controls stay as
        // OnCreateData left them.
        if (SelfHero is not { } hero)
        {
            return;
        }

        UpdateCrystalProgress();
        foreach (var skill in hero.SkillInfos.Values)
        {
            SkillBar?.AddSkill(skill);
        }

        UpdateToogleSearchTargetMode();
        UpdateAttackMode();
        UpdateToggleSearchTargetBtn();
    }

    /// <summary>
    /// A held stick is released as if the finger had lifted, so its up callback runs; a stick that
    /// is not held does nothing.
    /// </summary>
    private void CancelSkillAndMovement()
    {
        mScript.moveJoystick.Reset();
        SkillBar?.CancelAllSkill();
    }

    /// <summary>
    /// One mask serves all callers and nothing counts them, so the last call decides. Forbid with
    /// the camera locks everything; forbid without it, as in a forced return, leaves the drag area
    /// usable on the mask; with forbid false the second flag has no effect and all is released.
    /// </summary>
    private void SetForbidenControl(bool forbid, bool forbidDragCamera)
    {
        var isCameraLocked = forbid && forbidDragCamera;
        if (forbid)
        {
            // Input already under way would otherwise go on beneath the mask.
            CancelSkillAndMovement();
        }

        if (isCameraLocked)
        {
            BattleCameraMgr.Instance.ForceCancelMoveCamera(false);
        }

        UIUtils.SetActive(mScript.controlMask, forbid);
        // Under the mask the drag area lies above it, and stays usable.
        mScript.dragCameraRect.SetParent(forbid ? mScript.controlMask : mScript.dragCameraRectParent, keepWorld: false);
        UIUtils.SetActive(mScript.dragCameraRect, !isCameraLocked);
    }
}
