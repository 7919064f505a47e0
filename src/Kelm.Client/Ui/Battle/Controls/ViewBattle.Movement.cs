/*
 * Carries the movement stick's presses, drags and releases to the battle as joystick commands, and
 * keeps the stick's look in step. A press makes the stick opaque and hides its hint effect; a
 * release fades it and brings the effect back if it is still wanted. Switching the stick off lets
 * go of whatever is held.
 */
using ProtoComm;

namespace Kelm.Game;

public sealed partial class ViewBattle
{
    private Tween? mMoveJoystickTweener;
    /// <summary>
    /// The last requested state of the hint effect, kept because a press hides the effect and the
    /// release must know whether to show it again.
    /// </summary>
    private bool mShowMoveJoystickEffectEnable;

    private void InstallMovement()
    {
        Shows(EEventType.UpdateMoveJoystickEnable, e => SetMoveJoystickEnable(e.bool1));
        Shows(EEventType.UpdateShowMoveJoystickEffectEnable, e =>
        {
            mShowMoveJoystickEffectEnable = e.bool1;
            SetMoveJoystickEffectEnable(e.bool1);
        });
    }

    private void OnMoveJoystickDown(Vector2 vector)
    {
        BattleCameraMgr.Instance.CancelMoveCamera();
        SetMoveJoystickVisible(true);
        SetMoveJoystickEffectEnable(false);
        BattleCommands.Joystick(JoyStickCommandType.Joystickdown, vector);
    }

    /// <summary>
    /// Called on each update while the drag is past its threshold, even if the finger rests, so the
    /// command repeats.
    /// </summary>
    private static void OnMoveJoystickMove(Vector2 vector, PointerEvent pointer)
    {
        BattleCameraMgr.Instance.CancelMoveCamera();
        BattleCommands.Joystick(JoyStickCommandType.Joystickmove, vector);
    }

    /// <summary>
    /// Also runs when Reset lets go of a held stick, so a cancelled movement stops the hero too.
    /// </summary>
    private void OnMoveJoystickUp(Vector2 vector)
    {
        BattleCommands.JoystickUp();
        SetMoveJoystickVisible(false);
        SetMoveJoystickEffectEnable(mShowMoveJoystickEffectEnable);
    }

    private void SetMoveJoystickVisible(bool isVisible)
    {
        var group = mScript.moveJoystickCanvasGroup;
        // A fade still running would go on changing the alpha set below.
        mMoveJoystickTweener?.Kill();
        // Hiding is a fade in two steps: a jump to the first alpha, then a tween to the second.
        group.Alpha = isVisible ? 1 : mScript.moveJoystickCanvasGroupAlpha1;
        mMoveJoystickTweener = isVisible
            ? null
            : group.TweenAlpha(mScript.moveJoystickCanvasGroupAlpha2, mScript.moveJoystickCanvasGroupFadeTime);
    }

    private void SetMoveJoystickEnable(bool isEnable)
    {
        UIUtils.SetActive(mScript.moveJoystick, isEnable);
        if (isEnable)
        {
            SetMoveJoystickVisible(true);
        }
        else
        {
            // Cancels aimed skills as well as the stick.
            CancelSkillAndMovement();
        }
    }

    private void SetMoveJoystickEffectEnable(bool isEnable)
    {
        if (isEnable)
        {
            mEffects.Play(EUIEffectType.MoveJoystickEffect, mScript.moveJoystick.Rect);
        }
        else
        {
            mEffects.Hide(EUIEffectType.MoveJoystickEffect);
        }
    }
}
