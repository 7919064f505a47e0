/*
 * Turns the local hero's invasion state into the look of one button, and its presses into start
 * and stop commands. Battle events registered in InstallInvasion lead to UpdateInvadeBtnShow,
 * which asks GetInvadeStateType for the state and switches the button's parts to match. A finished
 * return stores the cooldown's end before that refresh, because the refresh starts the one-second
 * countdown that reads it; when the countdown reaches zero it refreshes the button once more.
 * Presses are first checked against crystals and the team's limits, and a refusal rises as a tip.
 * A forced return also holds the control mask on until the hero is back.
 */
using System.Globalization;
using InvadeCommandType = ProtoComm.InvadeCommandType;

namespace Kelm.Game;

public sealed partial class ViewBattle
{
    /// <summary>
    /// RaiseInvadeKey relies on the key's layer staying one above this one, so raise the two
    /// together.
    /// </summary>
    private const int InvadeEffectLayer = 2;

    // Over the glow of a full button and the tutorial's ring, which would hide a corner of the key.
    private const int InvadeKeyLayer = InvadeEffectLayer + 1;
    private const string CrystalNotEnoughTextId = "battle_invade_crystal_not_enough";

    /// <summary>
    /// The running countdown, at most one at a time: StartInvadeCD kills the last before it makes
    /// another, and closing the screen kills it too.
    /// </summary>
    private Tween? mInvadeCDSequence;

    /// <summary>In battle milliseconds.</summary>
    private readonly List<Rect> mInvadeTipClearOf = [];
    /// <summary>
    /// Battle time at which the cooldown ends, start stamp plus duration: a stamp of 10000 and a
    /// cooldown of 20000 give 30000.
    /// </summary>
    private int mInvadeCDEnd;
    /// <summary>
    /// True from the start of a forced return until the own hero's return succeeds; while it holds,
    /// the success handler knows that there is a mask to lift.
    /// </summary>
    private bool mIsForcedBack;

    /// <summary>
    /// Each value picks one button or image in UpdateInvadeBtnShow; Normal and TeamerInvade share a
    /// button, whose press then explains which of the two it is.
    /// </summary>
    public enum EInvadeButtonType
    {
        Normal = 1,
        CanInvade,
        Disable,
        Back,
        InCD,
        TeamerInvade,
    }

    /// <summary>
    /// Needs a full bar, so 4 of 5 is not enough, and is false while there is no hero.
    /// </summary>
    private bool IsSelfCrystalEnough => SelfHero is { } hero && hero.Crystal == hero.MaxCrystal;

    /// <summary>
    /// The arms are tried from the top, so their order is the priority. Loading and control effects
    /// disable the button even in the middle of an invasion, and a team at its limit is reported
    /// ahead of the hero's own cooldown. With a stamp of 10000 and a cooldown of 20000, InCD holds
    /// up to battle time 29999 and ends at 30000.
    /// </summary>
    public EInvadeButtonType GetInvadeStateType()
    {
        if (SelfHero is not { } hero)
        {
            SLogger.Error("mSelfEntityInfo is null");
            return EInvadeButtonType.Normal;
        }
        var isControlled =
            hero.CommonSkillCastRecover
            || Mirror.IsHaveStatusEffectByType(Mirror.GetSelfHeroEid(), StatusEffectType.Control);
        return (InvadeStage)hero.InvadeStage switch
        {
            InvadeStage.InvadeLoading or InvadeStage.InvadeBackLoading => EInvadeButtonType.Disable,
            _ when isControlled => EInvadeButtonType.Disable,
            InvadeStage.Invading => EInvadeButtonType.Back,
            _ when Mirror.BattleInvadeSystem?.IsHeroInInvadeOrInvadeBackLoadingOverMax() == true =>
                EInvadeButtonType.TeamerInvade,
            _ when Mirror.BattleTime - hero.InvadeCdTimeStamp < hero.InvadeCdTime => EInvadeButtonType.InCD,
            _ => IsSelfCrystalEnough ? EInvadeButtonType.CanInvade : EInvadeButtonType.Normal,
        };
    }

    /// <summary>
    /// The category decides which table the id is looked up in, as each has its own. A missing row
    /// or another category yields null, which does not equal Control, so the change is ignored.
    /// </summary>
    private static bool IsControlStatusEffect(int dataId, StatusEffectCategory category) =>
        StatusEffectType.Control
        == category switch
        {
            StatusEffectCategory.Normal => Table.Instance.GetStatusEffectProp(dataId)?.StatusEffectType,
            StatusEffectCategory.Trigger => Table.Instance.GetTriggerStatusEffectProp(dataId)?.StatusEffectType,
            StatusEffectCategory.DamageChange => Table
                .Instance.GetDamageChangeStatusEffectProp(dataId)
                ?.StatusEffectType,
            _ => null,
        };

    /// <summary>
    /// False for an id that has no hero info, so events about such entities are dropped.
    /// </summary>
    private static bool IsOnOwnSide(int eid) =>
        Mirror.GetHeroInfo(eid) is { } hero && Mirror.IsSameFaction(hero.FactionType);

    private static void OnInvadeBackBtnClick() => SendInvade(InvadeCommandType.Stop);

    private static void SendInvade(InvadeCommandType type)
    {
        BattleCommands.Invade(type);
        BattleCameraMgr.Instance.CancelMoveCamera();
    }

    /// <summary>
    /// Start, break and status events matter only for the own hero. The two success events go
    /// through Shows and are filtered by side, because a team-mate's invasion counts towards the
    /// limit that this button displays.
    /// </summary>
    private void InstallInvasion()
    {
        ShowsOwn(EEventType.BattleStartInvade, _ => UpdateInvadeBtnShow());
        ShowsOwn(EEventType.BattleBreakInvade, _ => UpdateInvadeBtnShow());
        ShowsOwn(EEventType.BattleBreakInvadeBack, _ => UpdateInvadeBtnShow());
        ShowsOwn(EEventType.BattleCommonSkillCastRecover, _ => UpdateInvadeBtnShow());
        ShowsOwn(EEventType.BattleStartInvadeBack, OnBattleStartInvadeBack);
        ShowsOwn(EEventType.BattleCharAddStatusEffect, OnBattleCharStatusEffectChange);
        ShowsOwn(EEventType.BattleCharRemoveStatusEffect, OnBattleCharStatusEffectChange);
        Shows(EEventType.BattleInvadeSuccess, OnBattleInvadeSuccess);
        Shows(EEventType.BattleInvadeBackSuccess, OnBattleInvadeBackSuccess);
        Shows(EEventType.UpdateBattleInvadeEnable, e => UIUtils.SetActive(mScript.rectInvade, e.bool1));
        Shows(EEventType.UpdateBtnInvadeHighLightEnable, e => UpdateInvadeBtnHighLightEffect(e.bool1));
    }

    private void OnBattleInvadeSuccess(CoreEvent e)
    {
        if (IsOnOwnSide(e.int1))
        {
            UpdateInvadeBtnShow();
        }
    }

    private void OnBattleStartInvadeBack(CoreEvent e)
    {
        // Refreshed before the mask goes on: a refresh that finds a cooldown lifts the mask
        // through StartInvadeCD and would undo it.
        UpdateInvadeBtnShow();
        mIsForcedBack = e.bool1;
        if (mIsForcedBack)
        {
            SetForbidenControl(true, forbidDragCamera: false);
        }
    }

    private void OnBattleInvadeBackSuccess(CoreEvent e)
    {
        if (!IsOnOwnSide(e.int1))
        {
            return;
        }

        if (Mirror.IsSelfHero(e.int1) && SelfHero is { } hero)
        {
            // Must be set before the refresh below, which starts the countdown that reads it.
            mInvadeCDEnd = hero.InvadeCdTimeStamp + hero.InvadeCdTime;
            // The first tick comes a second later, so the full duration is written here to fill
            // the gap: 20000 shows as 20, and 1500 as 1.5 with a point in every locale.
            mScript.textInvadeCD.Value = (hero.InvadeCdTime / 1000f).ToString(CultureInfo.InvariantCulture);
            // The cooldown lifts the mask too, but there may be none, or another look may come before it.
            if (mIsForcedBack)
            {
                SetForbidenControl(false, forbidDragCamera: false);
            }

            mIsForcedBack = false;
        }
        UpdateInvadeBtnShow();
    }

    private void OnBattleCharStatusEffectChange(CoreEvent e)
    {
        if (IsControlStatusEffect(e.int3, (StatusEffectCategory)e.int4))
        {
            UpdateInvadeBtnShow();
        }
    }

    /// <summary>
    /// Reads the state afresh and sets every part, so it can be called after any change and in any
    /// order. For each state exactly one of the five buttons and images shows. While the cooldown
    /// runs each call also restarts the countdown, whose end is fixed by mInvadeCDEnd and does not
    /// move.
    /// </summary>
    private void UpdateInvadeBtnShow()
    {
        var state = GetInvadeStateType();
        UIUtils.SetActive(mScript.btnInvadeNormal, state is EInvadeButtonType.Normal or EInvadeButtonType.TeamerInvade);
        UIUtils.SetActive(mScript.btnInvade, state == EInvadeButtonType.CanInvade);
        UIUtils.SetActive(mScript.imgInvadeDisable, state == EInvadeButtonType.Disable);
        UIUtils.SetActive(mScript.btnInvadeBack, state == EInvadeButtonType.Back);
        UIUtils.SetActive(mScript.imgInvadeCD, state == EInvadeButtonType.InCD);
        UIUtils.SetActive(mScript.imgCrystalBar, state is not (EInvadeButtonType.CanInvade or EInvadeButtonType.InCD));
        ShowCanInvadeEffects(state == EInvadeButtonType.CanInvade);
        if (state == EInvadeButtonType.InCD)
        {
            StartInvadeCD();
        }
    }

    private void ShowCanInvadeEffects(bool isShown)
    {
        if (!isShown)
        {
            mEffects.Hide(EUIEffectType.CanInvadeLoopEffect);
            mEffects.Hide(EUIEffectType.CanInvadeEffect);
            return;
        }
        mEffects.Play(EUIEffectType.CanInvadeLoopEffect, mScript.rectBtnInvade, InvadeEffectLayer);
        // Played only if it is not already active, so that repeated refreshes in the same state do
        // not start it again.
        if (mEffects[EUIEffectType.CanInvadeEffect]?.IsActive() != true)
        {
            mEffects.Play(EUIEffectType.CanInvadeEffect, mScript.rectBtnInvade, InvadeEffectLayer);
        }
    }

    private void StartInvadeCD()
    {
        mInvadeCDSequence?.Kill();
        mInvadeCDSequence = EverySecond(InvadeCDTick);
        // Reaching the cooldown means that the hero is back, so control returns here even if no
        // forced return was noted.
        SetForbidenControl(false, forbidDragCamera: false);
    }

    private void InvadeCDTick()
    {
        // Rounded up, so 2500 ms left reads 3 and 1 ms reads 1. Zero appears only once the end is
        // reached, which is when GetInvadeStateType stops answering InCD; the refresh below
        // therefore does not start another countdown.
        var seconds = Math.Max(0, (int)MathF.Ceiling((mInvadeCDEnd - Mirror.BattleTime) / 1000f));
        mScript.textInvadeCD.Value = $"{seconds}";
        if (seconds > 0)
        {
            return;
        }

        mInvadeCDSequence?.Kill();
        UpdateInvadeBtnShow();
    }

    // With full crystals this button stands for a hero whose team-mates use up the team's invasions: a press, or the
    // key, says so rather than nothing.
    private void OnInvadeNormalBtnClick()
    {
        if ((IsSelfCrystalEnough ? TeamRefusal() : CrystalNotEnoughTextId) is { } refusal)
        {
            ShowInvadeTip(refusal);
        }
    }

    /// <summary>
    /// Text id of the team's reason to refuse, a loading team-mate before a used-up limit, or null
    /// when neither applies or there is no invade system.
    /// </summary>
    private static string? TeamRefusal() =>
        Mirror.BattleInvadeSystem switch
        {
            { } rules when rules.IsTeamerInvadeLoading() => "battle_teamer_is_invade_loading",
            { } rules when rules.IsHeroInInvadeOverMax(Mirror.GetSelfHeroEid()) => "battle_teamer_already_invade",
            _ => null,
        };

    private void OnInvadeBtnClick()
    {
        // Checked again at the press, since the button shows the state of its last refresh and
        // crystals or the team may have changed since. Here the team's reason comes before the
        // crystals; on the normal button crystals come first.
        if ((TeamRefusal() ?? (IsSelfCrystalEnough ? null : CrystalNotEnoughTextId)) is { } refusal)
        {
            ShowInvadeTip(refusal);
            return;
        }
        // Lets go of the stick and any aimed skill before the command is sent, so that their
        // release does not follow it.
        CancelSkillAndMovement();
        SendInvade(InvadeCommandType.Start);
    }

    // The refusal answers the player's press, beside the button: a banner or the upgrade panel standing there, drawn over
    // it, would hide it, so it rises from above them.
    private void ShowInvadeTip(string textId)
    {
        var (tips, text) = (mScript.scriptInvadeTextTips, LanMgr.Instance.GetText(textId));
        mInvadeTipClearOf.Clear();
        // Without a parent there is no frame in which to measure the banners, so the tip rises
        // without avoiding them.
        if (tips.bg?.RectTransform.Parent is not { } space)
        {
            tips.MoveUpAndDisapearWithBg(text);
            return;
        }

        NoticeBoxes.AddBanners(mInvadeTipClearOf, space);
        // The banners and the screen's bounds are both measured in the frame of the tip's parent,
        // so they can be compared.
        tips.MoveUpAndDisapearWithBg(text, mInvadeTipClearOf, mScript.Rect.GetBoundsIn(space));
    }

    private void UpdateInvadeBtnHighLightEffect(bool isOn)
    {
        if (isOn)
        {
            mEffects.Get(EUIEffectType.BtnInvadeHighLight, mScript.rectInvade, lift: HighLightLift);
        }
        else
        {
            mEffects.Release(EUIEffectType.BtnInvadeHighLight);
        }

        // Moves the whole button to 7000, and the key to 7001 so that it stays on top. Switching
        // off returns the button to 0, after which its effects and key need their own layers
        // again.
        SetObjLayer(mScript.rectInvade.SceneObject, isOn ? HighLightOrder : 0);
        if (isOn)
        {
            SetObjLayer(mScript.rectInvadeKey.SceneObject, HighLightOrder + 1);
            return;
        }
        // The button's own effects were lowered with it, to below the screen.
        SetChildLayer(mEffects[EUIEffectType.CanInvadeLoopEffect]?.GetObj(), InvadeEffectLayer);
        SetChildLayer(mEffects[EUIEffectType.CanInvadeEffect]?.GetObj(), InvadeEffectLayer);
        RaiseInvadeKey();
    }

    private void RaiseInvadeKey() => SetChildLayer(mScript.rectInvadeKey.SceneObject, InvadeKeyLayer);
}
