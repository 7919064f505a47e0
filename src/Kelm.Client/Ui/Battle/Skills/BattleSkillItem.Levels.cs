/*
 * Handles the level of a skill button: its stars, the two ways of raising it, and the icon of the
 * chosen strengthening. InitLevel wires the buttons and draws the first state; later calls to
 * UpdateLevel and UpdateLevelUpBtnState redraw it. A click on the plain button only sends the
 * command and plays effects, and the stars wait for UpdateLevel. The flying star and the
 * strengthening icon use the same tail effect, so either animation stops a running star flight
 * before it takes the tail.
 */
using static Kelm.Game.EUIEffectType;

namespace Kelm.Game;

// The step to the top level is never a plain level-up: it goes through the choice of a strengthening.
public sealed partial class BattleSkillItem
{
    private const float StarFlightSeconds = 0.5f;
    private const float StarEffectLift = 7;

    private Action? mClickCallback;
    private string? mStrengthenIconRes;
    /// <summary>
    /// A world position, good for one flight and then cleared. While it is null, a new icon just
    /// appears in place.
    /// </summary>
    private Vector3? mStrengthAnimationPos;
    private CurveFlight? mStarFlight;

    public SceneObject GetSkillLevelUpBtn() => mScript.btnLevelUp.SceneObject;

    public SceneObject GetOpenSkillStrengthenBtn() => mScript.btnStrengthenOpen.SceneObject;

    public SceneObject GetCloseSkillStrengthenBtn() => mScript.btnStrengthenClose.SceneObject;

    public void SetStrengthAnimationPos(Vector3 start) => mStrengthAnimationPos = start;

    public void PlayLevelUpEffect() => mEffects?.Play(SkillUpStarEffect, mScript.starEffectRect, lift: StarEffectLift);

    public void UpdateLevel(int level)
    {
        for (var i = 0; i < mScript.starList.Count; i++)
        {
            UIUtils.SetActive(mScript.starList[i], i < level);
        }

        UpdateSkillStrengthenIcon();
    }

    /// <summary>
    /// Shows at most one of the two ways up. With a maximum of 4 and a point to spend, level 2
    /// leaves 2 levels and gets the plain button, level 3 leaves 1 and gets the strengthening
    /// button, and level 4 gets neither. A missing hero record counts as having no points.
    /// </summary>
    public void UpdateLevelUpBtnState()
    {
        var levelsLeft = Table.Instance.GetGlobalInt(GlobalType.SkillLvMax) - mSkillInfo.Level;
        var canLevelUp = levelsLeft > 0 && BattleSystem.Instance.GetHeroInfo(SelfHeroEid)?.SkillPoint > 0;
        UIUtils.SetActive(mScript.btnLevelUp, canLevelUp && levelsLeft > 1);
        UIUtils.SetActive(mScript.btnStrengthenOpen, canLevelUp && levelsLeft == 1);
        UIUtils.SetActive(mScript.btnStrengthenClose, false);
        if (canLevelUp)
        {
            mEffects?.Play(EnableLevelUpEffect, mScript.levelUpEffectRect);
        }
        else
        {
            mEffects?.Hide(EnableLevelUpEffect);
        }
    }

    private void InitLevel()
    {
        Listen(mScript.btnLevelUp, OnClickLevelUp);
        Listen(mScript.btnStrengthenOpen, () => ShowAbilityStrengthen(true));
        Listen(mScript.btnStrengthenClose, () => ShowAbilityStrengthen(false));
        UpdateLevel(mSkillInfo.Level);
        UpdateLevelUpBtnState();
    }

    private void OnClickLevelUp()
    {
        BattleCommands.SkillUp(mSkillInfo.SkillSlot, strengthenId: 0);
        EventMgr.Instance.Dispatch(EEventType.CloseAbilityStrengthen);
        mEffects?.Play(SkillUpClickEffect, mScript.levelUpEffectRect);
        mStarFlight?.Stop();
        if (ShowTail(mScript.starEffectRect) is not { } tail)
        {
            return;
        }

        // The flight changes only X and Y; Z is held at the target's depth throughout.
        var end = mScript.starEffectRect.Position;
        mStarFlight = new(
            mScript.levelUpEffectRect.Position,
            end,
            StarFlightSeconds,
            point => tail.SetPosition(new(point.X, point.Y, end.Z)),
            () => tail.SetActive(false)
        );
    }

    private void ShowAbilityStrengthen(bool isOpen)
    {
        EventMgr.Instance.Dispatch(EEventType.CloseAbilityStrengthen);
        if (isOpen)
        {
            EventMgr.Instance.Dispatch(EEventType.CreateAbilityStrengthen, mSkillInfo);
        }

        // The callback refreshes the buttons of the whole bar, this one included, and that hides
        // the close button. The two lines below must therefore run after it.
        mClickCallback?.Invoke();
        UIUtils.SetActive(mScript.btnStrengthenOpen, !isOpen);
        UIUtils.SetActive(mScript.btnStrengthenClose, isOpen);
    }

    private void UpdateSkillStrengthenIcon()
    {
        UIUtils.SetActive(mScript.imgAbilityIcon, mSkillInfo.StrengthenId >= 1);
        var options = Table.Instance.GetSkillCardProp(mSkillInfo.SkillCardId)?.StrengthenSkills;
        // StrengthenId counts from 1: an id of 2 takes index 1, while 0 asks for index -1, which
        // gives null and ends here.
        if (options?.ElementAtOrDefault(mSkillInfo.StrengthenId - 1) is not { } option)
        {
            return;
        }

        var path = UIUtils.GetSkillStrengthenIcon(option.SkillId);
        // Level changes come through here too, so an unchanged path must not start the flight
        // again.
        if (path == mStrengthenIconRes)
        {
            return;
        }

        SetSprite(mScript.imgAbilityIcon, mStrengthenIconRes = path);
        PlaySkillStrengthenAnimation();
    }

    private void PlaySkillStrengthenAnimation()
    {
        if (mStrengthAnimationPos is not { } start)
        {
            return;
        }

        mStrengthAnimationPos = null;
        var icon = mScript.imgAbilityIcon.Transform;
        // The resting place has to be read before the next line moves the icon. It is local, while
        // the start is a world position.
        var (end, endScale) = (icon.LocalPosition, icon.LocalScale);
        (icon.Position, icon.LocalScale) = (start, Vector3.One);
        icon.TweenLocalPosition(end, mScript.strengthAnimationTime).OnComplete(() => mEffects?.Hide(SkillUpTailEffect));
        icon.TweenScale(endScale, mScript.strengthAnimationTime);
        mStarFlight?.Stop();
        ShowTail(icon);
    }

    private UIEffect? ShowTail(Transform parent)
    {
        var tail = mEffects?.Play(SkillUpTailEffect, parent);
        tail?.AttachTo(parent);
        return tail;
    }
}
