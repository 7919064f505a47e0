/*
 * Connects the screen's drag areas to BattleCameraMgr and answers the ink and map area events.
 * Each pointer event is passed on with its pointer id, which ties the start, the moves and the end
 * of a drag together. Ink on the screen hides the drag area and cancels the camera move.
 */
using static Kelm.Game.EUIEffectType;

namespace Kelm.Game;

public sealed partial class ViewBattle
{
    private const float CameraSpeedUnit = 0.0001f;

    private void InstallCamera()
    {
        Shows(EEventType.UpdateDragCameraEnable, e => UIUtils.SetActive(mScript.dragCameraRect, e.bool1));
        Shows(EEventType.AddBattleScreenInk, OnBattleScreenInkChange);
        Shows(EEventType.RemoveBattleScreenInk, OnBattleScreenInkChange);
        Shows(EEventType.PlayBattleChangeMapAreaEffect, e => PlayChangeMapAreaEffect((EMapAreaType)e.int1));
    }

    private void BindCameraDrag(RectTransform area, BattleCameraOptionType speedOption)
    {
        // Read once, when the area is bound. A table value of 5000 gives 0.5, and a missing entry
        // gives 0, so that drags move nothing.
        var speed = (Table.Instance.GetBattleCameraOptionProp(speedOption)?.Value ?? 0) * CameraSpeedUnit;
        var monitor = Monitor(area.SceneObject);
        monitor.onDown += (_, pointer) => BattleCameraMgr.Instance.StartMoveCamera(pointer.PointerId);
        monitor.onDrag += (_, pointer) =>
        {
            if (IsShowing())
            {
                BattleCameraMgr.Instance.MoveCameraBySpeed(pointer.PointerId, pointer.Delta * speed);
            }
        };
        monitor.onUp += (_, pointer) =>
        {
            if (IsShowing())
            {
                BattleCameraMgr.Instance.EndMoveCamera(pointer.PointerId);
            }
        };
    }

    private void OnBattleScreenInkChange(CoreEvent e)
    {
        // Asked afresh rather than taken from the event, since one handler serves both the adding
        // and the removing of ink.
        var hasInk = Mirror.HasScreenInk();
        UIUtils.SetActive(mScript.dragCameraRect, !hasInk);
        if (hasInk)
        {
            BattleCameraMgr.Instance.ForceCancelMoveCamera(false);
        }
    }

    private void PlayChangeMapAreaEffect(EMapAreaType area)
    {
        if (area is not (EMapAreaType.Left or EMapAreaType.Right))
        {
            return;
        }

        var isLeft = area == EMapAreaType.Left;
        mEffects.Play(isLeft ? ChangeMapAreaEffect1 : ChangeMapAreaEffect2, mScript.Rect, layer: 0);
        // Hiding an effect that was never made does nothing, so the first change of area needs no
        // special case.
        mEffects.Hide(isLeft ? ChangeMapAreaEffect2 : ChangeMapAreaEffect1);
    }
}
