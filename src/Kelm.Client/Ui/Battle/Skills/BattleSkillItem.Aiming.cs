/*
 * Carries one skill from press to cast. The joystick's press clears the old target and sends a
 * query; SetSelectTarget takes the answer and points the indicator at it. Moving the stick steers
 * the indicator by hand and, for some skills, asks again for a target. The release casts at once
 * if the first answer has come; otherwise IsQuerySkill stays set, and the answer itself runs the
 * release step a second time to cast. The target fields and mVector hold the aim that is finally
 * sent.
 */
using ProtoComm;
using Select = RES.SkillCastSelectParamType;

namespace Kelm.Game;

// A press asks the battle where the skill would aim, a drag aims it by hand, and the release casts it.
public sealed partial class BattleSkillItem
{
    /// <summary>
    /// Index into SelectParamParams; a value of 1 there lets a tap cast without a target.
    /// </summary>
    private const int TapCastParameter = 3;

    private bool mDragEnable = true;
    private bool mJoystickPointerDown;
    /// <summary>
    /// True once the stick has moved since the press, which counts as aiming by hand.
    /// </summary>
    private bool mIsJoystickMoved;
    private bool mSkillCancel;
    private int mTargetIndex;
    private int mTargetInnerId;
    /// <summary>
    /// The direction sent to the battle, set by the stick as a unit vector or by the answer's X and
    /// Z.
    /// </summary>
    private Vector2 mVector;

    /// <summary>The battle has not answered the last press yet.</summary>
    public bool IsQuerySkill { get; private set; }

    private static BattleSkillSelectedTargetSystem? Marks => BattleSystem.Instance.BattleSkillSelectedTargetSystem;

    /// <summary>
    /// Comes from the stage face or else the count face, and is null when neither has a skill.
    /// </summary>
    public SubSkillProp? GetCurSubSkillProp() => Stage?.GetCurSubSkillProp() ?? Count?.GetCurSubSkillProp();

    public int GetCurSkillIndex() => Stage?.GetCurSkillIndex() ?? 0;

    public SkillIndicator? GetCurSkillIndicator() =>
        GetCurSubSkillProp() is { } skill
            ? BattleRenderMgr.Instance.SkillIndicatorMgr.GetIndicator(
                SkillIndicatorMgr.GetSkillIndicatorType(skill.SelectParamType)
            )
            : null;

    public void SetDragEnable(bool isEnable) => mDragEnable = isEnable;

    public void CancelSkill()
    {
        if (mJoystickPointerDown)
        {
            mJoystick?.Reset();
        }
    }

    public void OnUpdateHeroPos()
    {
        // The hero may walk while the finger rests, which changes what is in range, so the targets
        // are asked for again.
        if (mIsJoystickMoved && GetCurSubSkillProp() is { } skill)
        {
            UpdateTargets(skill);
        }
    }

    /// <summary>The battle's answer to a query.</summary>
    /// <param name="point">A place, or for the skills that turn with the stick a direction.</param>
    public void SetSelectTarget(
        int skillId,
        int skillIndex,
        int targetIndex,
        int targetInnerId,
        JoyStickCommandType kind,
        Vector3 point
    )
    {
        // An answer to a move is of use only while the finger is down. An answer to the press is
        // also wanted after a quick tap, as long as it is still awaited.
        var isWanted = kind switch
        {
            JoyStickCommandType.Joystickmove => mJoystickPointerDown,
            JoyStickCommandType.Joystickdown => mJoystickPointerDown || IsQuerySkill,
            _ => false,
        };
        // Drops late answers that belong to another skill or to an earlier stage of this one.
        if (!isWanted || skillId != mSkillInfo.ExeSkillId || skillIndex != GetCurSkillIndex())
        {
            return;
        }

        (mTargetIndex, mTargetInnerId) = (targetIndex, targetInnerId);
        // During a drag the answer only updates the target; the indicator stays where the finger
        // has put it.
        if (kind != JoyStickCommandType.Joystickdown)
        {
            return;
        }

        if (GetCurSkillIndicator() is { } indicator)
        {
            AimAtAnswer(indicator, point);
        }

        if (GetCurSubSkillProp()?.SelectParamType == Select.SelfGroupHeroTarget)
        {
            mSelectSelfGroupHeroItem?.SetSelectedHero(targetInnerId);
        }

        // Has to be cleared before the call below, since OnJoystickPointerUp casts nothing while
        // an answer is awaited.
        IsQuerySkill = false;
        // A tap was over before the answer came, and is cast now.
        if (!mJoystickPointerDown)
        {
            OnJoystickPointerUp(Vector2.Zero);
        }
    }

    /// <summary>
    /// Tells which skills ask for a new target while being dragged; the others keep the target from
    /// the first answer or from the ally selector.
    /// </summary>
    private static bool IsEnableQuerySkill(SubSkillProp skill) =>
        skill.SelectParamType switch
        {
            Select.SectorRay or Select.RangePositionTarget => true,
            Select.RangePosition or Select.UnlimitedRangePosition => skill.SelectEffectType != SelectEffectType.None,
            _ => false,
        };

    private static bool IsPlacedAroundHero(SkillIndicator indicator) =>
        indicator.IndicatorType is ESkillIndicatorType.RangePosition or ESkillIndicatorType.RangePositionTarget;

    private void OnPointerDown(SkillJoystick joystick, PointerEvent pointer)
    {
        // The stick is reset and bound to this item's handlers before the press is passed on, so
        // that the press already reaches them.
        joystick.Reset();
        joystick.SetEvent(OnJoystickPointerDown, OnJoystickPointerUp, OnJoystickMove, OnJoystickCancle);
        joystick.SetWorldPosition(GetRect().Position);
        joystick.OnPointerDown(pointer);
    }

    private void OnDrag(SkillJoystick joystick, PointerEvent pointer)
    {
        if (mDragEnable)
        {
            joystick.OnDrag(pointer);
        }
    }

    private void OnJoystickPointerDown(Vector2 vector)
    {
        (mTargetIndex, mTargetInnerId, mVector) = (0, 0, Vector2.Zero);
        (mJoystickPointerDown, mIsJoystickMoved) = (true, false);
        if (GetCurSubSkillProp() is not { } skill)
        {
            return;
        }

        if (skill.SelectParamType is not (Select.Self or Select.UnlimitedRangePosition))
        {
            BattleCameraMgr.Instance.CancelMoveCamera();
        }

        Marks?.SetSelectTargetEnable(true);
        if (skill.SelectParamType == Select.SelfGroupHeroTarget)
        {
            mSelectSelfGroupHeroItem?.Open(GetRect());
        }

        if (GetCurSkillIndicator() is { } indicator)
        {
            indicator.UpdatePara(skill.SelectParamParams);
            indicator.SetFollowTarget(SelfHeroEid);
            // Stays hidden until the stick moves or the answer arrives with the finger still down.
            indicator.SetEnable(false);
            (indicator as SkillIndicatorUnlimitedRangePosition)?.UpdateWorldPosition();
        }
        // Set before the query is sent, so that even an immediate answer would find it and clear
        // it.
        IsQuerySkill = true;
        SendQuerySkillCommand(JoyStickCommandType.Joystickdown);
    }

    private void OnJoystickMove(Vector2 vector, PointerEvent pointer)
    {
        (mIsJoystickMoved, mVector) = (true, vector.Normalized);
        if (GetCurSkillIndicator() is { } indicator)
        {
            indicator.SetEnable(true);
            if (IsPlacedAroundHero(indicator))
            {
                // The raw vector is used, so the length of the push counts: (0.5, 0) with a Range
                // of 8 puts the mark 4 units from the hero along X.
                indicator.SetPosition(
                    indicator.HeroWorldPosition + new Vector3(vector.X, 0, vector.Y) * indicator.Range
                );
            }
            else
            {
                indicator.SetVector(indicator is SkillIndicatorUnlimitedRangePosition ? vector : mVector);
            }
        }
        if (GetCurSubSkillProp() is not { } skill)
        {
            return;
        }

        UpdateTargets(skill);
        if (
            mSkillCancel
            || skill.SelectParamType != Select.SelfGroupHeroTarget
            || mSelectSelfGroupHeroItem is not { } selector
        )
        {
            return;
        }

        selector.UpdateSelectHero(pointer);
        // With nobody selected the list holds a single 0.
        Marks?.UpdateSkillSelectedTarget(mSkillInfo.ExeSkillId, GetCurSkillIndex(), [selector.SelectedHero?.Eid ?? 0]);
    }

    /// <summary>
    /// Runs when the finger lifts, and again from SetSelectTarget when a tap ended before its
    /// answer. The first of these runs hides the aids but sends nothing.
    /// </summary>
    private void OnJoystickPointerUp(Vector2 vector)
    {
        GetCurSkillIndicator()?.SetEnable(false);
        Marks?.SetSelectTargetEnable(false);
        var skill = GetCurSubSkillProp();
        if (skill is not null)
        {
            Marks?.ClearSelectedTargets(skill.SelectEffectType);
        }

        if (skill?.SelectParamType == Select.SelfGroupHeroTarget && mSelectSelfGroupHeroItem is { } selector)
        {
            // A dead ally is not taken; the target from the battle's answer then stands.
            if (selector.SelectedHero is { HeroInfo.CharState: not (int)CharStateType.Dead } ally)
            {
                (mTargetIndex, mTargetInnerId) = (ally.HeroInfo.ObjHandleIndex, ally.Eid);
            }

            selector.SetEnbale(false);
        }
        // A RangePosition skill tapped without moving, with target index 0 and no 1 in its tap
        // parameter, ends here without a cast.
        if (!IsQuerySkill && !mSkillCancel && IsEnableSendCommand(skill))
        {
            BattleCommands.Cast(mSkillInfo.SkillSlot, mTargetIndex, mTargetInnerId, GetCurIndicatorPosition(), mVector);
        }

        (mIsJoystickMoved, mJoystickPointerDown) = (false, false);
    }

    private void OnJoystickCancle(bool isCancel)
    {
        mSkillCancel = isCancel;
        // Tells the indicator too, so that it can show the cancelled state while the finger is
        // still down.
        GetCurSkillIndicator()?.SetCancel(isCancel);
    }

    /// <summary>
    /// Three cases: a place or a found target puts the indicator at the point, a directional
    /// indicator turns towards it, and one placed around the hero without a target falls back to
    /// the hero's own position.
    /// </summary>
    private void AimAtAnswer(SkillIndicator indicator, Vector3 point)
    {
        if (mJoystickPointerDown)
        {
            indicator.SetEnable(true);
        }

        // The hero itself does not count as a target, and neither does an answer with both numbers
        // at 0.
        var hasTarget = (mTargetIndex != 0 || mTargetInnerId != 0) && mTargetInnerId != SelfHeroEid;
        if (indicator is SkillIndicatorUnlimitedRangePosition || (IsPlacedAroundHero(indicator) && hasTarget))
        {
            indicator.SetPosition(point);
        }
        else if (!IsPlacedAroundHero(indicator))
        {
            // The direction lies on the ground plane, so Z becomes the second component; it is
            // also kept for the cast.
            indicator.SetVector(mVector = new(point.X, point.Z));
        }
        else if (BattleRenderMgr.Instance.RenderCharMgr.GetRenderChar(SelfHeroEid) is { } hero)
        {
            indicator.SetPosition(hero.GetModelPosition());
        }
    }

    private void UpdateTargets(SubSkillProp skill)
    {
        // While the stick is in the cancel state the marks are cleared and no query goes out.
        if (mSkillCancel)
        {
            Marks?.ClearSelectedTargets(skill.SelectEffectType);
        }
        else if (IsEnableQuerySkill(skill))
        {
            SendQuerySkillCommand(JoyStickCommandType.Joystickmove);
        }
    }

    private void SendQuerySkillCommand(JoyStickCommandType kind) =>
        BattleCommands.Query(kind, SelfHeroEid, mSkillInfo, GetCurSkillIndex(), GetCurIndicatorPosition(), mVector);

    /// <summary>A mere tap casts a skill at a place only when there is a target, or when its row allows it.</summary>
    private bool IsEnableSendCommand(SubSkillProp? skill) =>
        skill?.SelectParamType != Select.RangePosition
        || mTargetIndex > 0
        || skill.SelectParamParams.ElementAtOrDefault(TapCastParameter) == 1
        || mIsJoystickMoved;

    /// <summary>
    /// Gives a position only for indicators that stand at a place. Those that merely point get
    /// zero, and their aim travels in mVector instead.
    /// </summary>
    private Vector3 GetCurIndicatorPosition() =>
        GetCurSkillIndicator() is { } indicator
        && (
            IsPlacedAroundHero(indicator)
            || indicator.IndicatorType is ESkillIndicatorType.UnlimitedRangePosition or ESkillIndicatorType.Building
        )
            ? indicator.GetPostion()
            : Vector3.Zero;
}
