/*
 * Holds the references and timings of the battle screen and has no behaviour of its own.
 * ViewBattle reaches them through mScript and shows, hides and fills them as battle events arrive.
 * Code that creates an instance must set the required members, while the times start at 0 and the
 * slot list empty.
 */
namespace Kelm.Game;

/// <summary>The controls of <see cref="ViewBattle"/>.</summary>
public sealed class ScriptBattle : ScriptViewBase
{
    public required Button btnSetting;
    public required RectTransform rectSetting;
    public required Button btnExit;
    public required RectTransform controlMask;

    public required RectTransform rectMoveJoystickArea;
    public required RectTransform rectDefaultJoystick;
    public required MoveJoystick moveJoystick;
    public required AlphaGroup moveJoystickCanvasGroup;
    public float moveJoystickCanvasGroupAlpha1;
    public float moveJoystickCanvasGroupAlpha2;
    public float moveJoystickCanvasGroupFadeTime;

    public required SkillJoystick skillJoystick;
    public List<RectTransform> skillSlotRects = [];
    public required RectTransform skillRect;
    public required ScriptSelectSelfGroupHeroItem selectSelfGroupHeroItem;
    public required RectTransform rectCancelSkillLeft;
    public required RectTransform rectCancelSkillRight;

    public required RectTransform dragCameraRectParent;
    /// <summary>
    /// Switched by the drag camera event and also by screen ink, so the later of the two decides.
    /// </summary>
    public required RectTransform dragCameraRect;
    public required RectTransform diedDragCameraRect;

    public required RectTransform dieBgRect;
    public required RectTransform dieTipBgRect;
    public required Image dieBgImage;
    public required Text textReviveTime;
    /// <summary>
    /// Seconds in which dieBgImage fades to full alpha at a death. The exit time is the way back to
    /// 0, and the move joystick returns only after that fade.
    /// </summary>
    public float dieBgEnterTime;
    public float dieBgExitTime;

    public required RectTransform rectInvade;
    public required RectTransform rectBtnInvade;
    public required RectTransform rectInvadeKey;
    public required Button btnInvadeNormal;
    public required Button btnInvade;
    public required Button btnInvadeBack;
    public required Image imgInvadeDisable;
    public required Image imgInvadeCD;
    public required Text textInvadeCD;
    /// <summary>
    /// Its fill amount also serves as the last known crystal share, with which
    /// UpdateCrystalProgress compares the new one.
    /// </summary>
    public required Image imgCrystalBar;
    public required RectTransform rectCrystalBarBg;
    public required TextTips scriptInvadeTextTips;

    public required RectTransform rectSearcjBtn;
    public required Toggle toggleSearchTargetMode;
    public required Button btnAttackModeDefault;
    public required RectTransform rectAttackModeDefault;
    public required Button btnAttackModeNpc;
    public required RectTransform rectAttackModeNpc;
    public required Button btnAttackModeHero;
    public required RectTransform rectAttackModeHero;
}
