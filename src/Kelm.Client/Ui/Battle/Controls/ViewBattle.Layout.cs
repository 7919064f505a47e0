/*
 * Applies the player's control layout to the battle screen. InstallLayout pairs each placement
 * event with one control, and when the event arrives with a BattleElementLayoutProp,
 * ControlPlacement.Apply moves that control. Places covers the controls that need nothing more,
 * while the two joystick entries use OnPlacement directly because they do extra work. The cancel
 * areas placed here are also offered to other code, but only those active on a loaded, showing
 * screen.
 */
using Proto.Storage;
using static Kelm.Game.EEventType;

namespace Kelm.Game;

public sealed partial class ViewBattle
{
    /// <summary>The areas that cancel an aimed skill, while they show: a key or a finger aims, and they must be read.</summary>
    public RectTransform[] GetShownCancelAreas() =>
        IsShowing() && IsResLoadFinish()
            ?
            [
                .. new[] { mScript.rectCancelSkillLeft, mScript.rectCancelSkillRight }.Where(area =>
                    area.SceneObject.ActiveInHierarchy
                ),
            ]
            : [];

    private void InstallLayout()
    {
        Places(UpdateBtnInvadePosition, () => mScript.rectInvade);
        Places(UpdateRectSettingPosition, () => mScript.rectSetting);
        Places(UpdateRectFocusPosition, () => mScript.rectSearcjBtn);
        Places(UpdateRectCancelSkillLeftPosition, () => mScript.rectCancelSkillLeft);
        Places(UpdateRectCancelSkillRightPosition, () => mScript.rectCancelSkillRight);
        // A slot missing from the list gives null, and its placement is then skipped.
        Places(
            UpdateRectHeroSeatOnePosition,
            () => mScript.skillSlotRects.ElementAtOrDefault(0),
            fromParentPivot: true
        );
        Places(
            UpdateRectHeroSeatTwoPosition,
            () => mScript.skillSlotRects.ElementAtOrDefault(1),
            fromParentPivot: true
        );
        Places(
            UpdateRectHeroSeatThreePosition,
            () => mScript.skillSlotRects.ElementAtOrDefault(2),
            fromParentPivot: true
        );
        Places(UpdateRectAttackDefault, () => mScript.rectAttackModeDefault, fromParentPivot: true);
        Places(UpdateRectAttackNPC, () => mScript.rectAttackModeNpc, fromParentPivot: true);
        Places(UpdateRectAttackHero, () => mScript.rectAttackModeHero, fromParentPivot: true);
        // The area in which the stick can be pressed also takes its width and height from the
        // layout.
        OnPlacement(UpdateRectMoveJoyStickAreaPosition, place =>
        {
            ControlPlacement.Apply(mScript.rectMoveJoystickArea, place);
            mScript.rectMoveJoystickArea.SizeDelta = new(place.Width, place.Height);
        });
        OnPlacement(UpdateRectDefaultJoyStickPosition, place =>
        {
            ControlPlacement.Apply(mScript.rectDefaultJoystick, place);
            // Moves the stick at once and makes this the spot to which it returns on release;
            // otherwise the next release would take it back to the old place.
            mScript.moveJoystick.SetDefaultPosition(new(place.PosX, place.PosY));
        });
    }

    /// <summary>
    /// The control is passed as a function and looked up when the event arrives, because this
    /// registration runs at install time.
    /// </summary>
    private void Places(EEventType type, Func<RectTransform?> element, bool fromParentPivot = false) =>
        OnPlacement(type, place =>
        {
            if (element() is { } rect)
            {
                ControlPlacement.Apply(rect, place, fromParentPivot);
            }
        });

    private void OnPlacement(EEventType type, Action<BattleElementLayoutProp> apply) => Shows(type, e =>
        {
            // An event that carries any other object, or none, is ignored.
            if (e.object1 is BattleElementLayoutProp place)
            {
                apply(place);
            }
        });
}
