/*
 * Turns pointer events on the drag area into camera moves, and camera events into the place of the
 * view frame. A press starts the move, each drag is converted to a panel and a ratio within it,
 * and a release or the closing of the screen ends it through EndDrag. Panels belong to the screen
 * but the camera works in halves of the world, so Exchange translates between them in both
 * directions.
 */
using static Kelm.Game.EEventType;

namespace Kelm.Game;

// Dragging over the map moves the camera, whose answer moves the frame.
public sealed partial class ViewBattleMap
{
    /// <summary>The panel under the dragging pointer.</summary>
    private EMapAreaType mMapAreaType;
    /// <summary>
    /// Null while no drag is under way, so EndDrag can also run on closing without telling the
    /// camera anything.
    /// </summary>
    private int? mDragPointerId;
    private bool mDragCameraEnable = true;

    protected override void InitScript()
    {
        var monitor = Monitor(mScript.dragCameraRect.SceneObject);
        monitor.onDown += (_, pointer) => OnDragCameraPointerDown(pointer);
        monitor.onDrag += (_, pointer) =>
        {
            // A finger still down while the screen closes no longer moves the camera.
            if (IsShowing())
            {
                UpdateDragCamera(pointer);
            }
        };
        monitor.onUp += (_, pointer) => OnDragCameraPointerUp(pointer);
    }

    private void InstallCameraDrag()
    {
        Shows(UpdateDragMapEnable, e => mDragCameraEnable = e.bool1);
        Shows(UpdateBattleMapViewRectPos, e => UpdateViewRectPos((EMapAreaType)e.int1, new(e.float1, e.float2)));
        Shows(SetBattleMapViewRectEnable, e =>
        {
            SetViewRectEnable(e.bool1);
            if (!e.bool1)
            {
                ShowSelection(EMapAreaType.None);
            }
        });
    }

    private void OnDragCameraPointerDown(PointerEvent pointer)
    {
        if (!mDragCameraEnable)
        {
            return;
        }

        mDragPointerId = pointer.PointerId;
        BattleCameraMgr.Instance.StartMoveCamera(pointer.PointerId);
        SetViewRectEnable(true);
        // Applied at once, so a tap without any dragging already moves the camera.
        UpdateDragCamera(pointer);
    }

    private void OnDragCameraPointerUp(PointerEvent pointer)
    {
        if (!IsShowing())
        {
            return;
        }

        // The id comes from the pointer that was lifted and replaces the stored one, so
        // EndMoveCamera receives the finger that left the screen.
        mDragPointerId = pointer.PointerId;
        EndDrag();
    }

    private void UpdateDragCamera(PointerEvent pointer)
    {
        var space = mScript.dragCameraRect;
        if (!mDragCameraEnable || mGeometry is null || !space.ScreenToLocalPoint(pointer.Position, out var local))
        {
            return;
        }

        // Subtracting Rect.Min measures from the area's corner whatever its pivot: with Min at
        // (-200, -100), the local point (-150, 0) becomes (50, 100).
        var (panel, ratio) = mGeometry.GetDragRatio(local - space.Rect.Min, mScript.viewRect.Size);
        if (panel != mMapAreaType)
        {
            ShowSelection(mMapAreaType = panel);
        }

        // Outside both panels the selection is cleared but the camera keeps its last place.
        if (panel != EMapAreaType.None)
        {
            BattleCameraMgr.Instance.MoveCameraByRat(pointer.PointerId, mGeometry.Exchange(panel), ratio);
        }
    }

    // The frame stays until the camera reports that it follows the hero again.
    private void EndDrag()
    {
        if (mDragPointerId is { } pointerId)
        {
            BattleCameraMgr.Instance.EndMoveCamera(pointerId);
        }

        mDragPointerId = null;
        ShowSelection(mMapAreaType = EMapAreaType.None);
    }

    private void UpdateViewRectPos(EMapAreaType worldHalf, Vector2 ratio)
    {
        // Camera events can arrive while there is no geometry to place the frame with.
        if (mGeometry is null)
        {
            return;
        }

        SetViewRectEnable(true);
        mScript.viewRect.AnchoredPosition = mGeometry.GetFramePosition(
            mGeometry.Exchange(worldHalf),
            ratio,
            mScript.viewRect.Size
        );
    }

    private void SetViewRectEnable(bool isEnable) => UIUtils.SetActive(mScript.viewRect, isEnable);

    private void ShowSelection(EMapAreaType panel)
    {
        UIUtils.SetActive(mScript.selectBlueRect, panel == EMapAreaType.Left);
        UIUtils.SetActive(mScript.selectRedRect, panel == EMapAreaType.Right);
    }
}
