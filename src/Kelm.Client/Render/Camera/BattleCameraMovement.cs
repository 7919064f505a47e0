/*
 * Lets one pointer at a time drag the look-at point. StartMoveCamera names the owner, and moves or
 * an end from another pointer are ignored. MoveCameraBySpeed turns the present position into
 * fractions of a half's rectangle, adds the speed and hands over to MoveCameraByRat, which places
 * the camera and reports the view to the map. Ending the drag leaves the camera floating until
 * CancelMoveCamera clears the state.
 */
using static RES.BattleCameraOptionType;

namespace Kelm.Game;

/// <summary>Moves the look-at point by hand over the two halves of the map. A rectangle's y is the world's z.</summary>
public sealed class BattleCameraMovement
{
    private const int NoPointer = int.MaxValue;

    private readonly CameraBehaviour mCamera;
    private readonly Rect mLeftMapLogicRect;
    private readonly Rect mRightMapLogicRect;
    private EMovementState mState;
    /// <summary>
    /// The half of the last move. It survives the lifting of the finger, so a new drag into the
    /// other half still counts as a change; cancelling resets it.
    /// </summary>
    private EMapAreaType mCurMapAreaType;

    /// <param name="map">Without it, every move ends at the origin.</param>
    public BattleCameraMovement(CameraBehaviour camera, RenderInfo? map)
    {
        mCamera = camera;
        if (map is null)
        {
            return;
        }

        mLeftMapLogicRect = new(0, 0, map.MapWidth, map.SceneHeight);
        // Both halves have the same size, and the right one ends at the scene's edge: widths of
        // 150 for the scene and 60 for the map give 0 to 60 and 90 to 150.
        mRightMapLogicRect = mLeftMapLogicRect with { X = map.SceneWidth - map.MapWidth };
        LeftMapLogicMovementRect = Rect.FromMinMax(
            mLeftMapLogicRect.Min + Inset(MovementLeftAreaLimitLeft, MovementLeftAreaLimitBottom),
            mLeftMapLogicRect.Max - Inset(MovementLeftAreaLimitRight, MovementLeftAreaLimitTop)
        );
        RightMapLogicMovementRect = Rect.FromMinMax(
            mRightMapLogicRect.Min + Inset(MovementRightAreaLimitLeft, MovementRightAreaLimitBottom),
            mRightMapLogicRect.Max - Inset(MovementRightAreaLimitRight, MovementRightAreaLimitTop)
        );
    }

    private enum EMovementState
    {
        None,
        Moving,

        /// <summary>The finger was lifted, and the camera stays where it was left.</summary>
        Floating,
    }

    /// <summary>The pointer that owns the drag.</summary>
    public int PointerId { get; private set; } = NoPointer;
    public Rect LeftMapLogicMovementRect { get; }
    public Rect RightMapLogicMovementRect { get; }

    public bool IsMoving() => mState == EMovementState.Moving;

    public bool IsFloating() => mState == EMovementState.Floating;

    public bool IsMovingOrFloating() => mState != EMovementState.None;

    /// <summary>
    /// The state stays as it is until the first move, and a later start takes the drag over from
    /// the earlier pointer.
    /// </summary>
    public void StartMoveCamera(int pointerId) => PointerId = pointerId;

    public void MoveCameraByRat(int pointerId, EMapAreaType areaType, Vector2 rat)
    {
        if (pointerId != PointerId)
        {
            return;
        }

        var (half, range) = areaType switch
        {
            EMapAreaType.Left => (mLeftMapLogicRect, LeftMapLogicMovementRect),
            EMapAreaType.Right => (mRightMapLogicRect, RightMapLogicMovementRect),
            _ => default((Rect, Rect)),
        };
        // Fractions beyond 0 to 1 may leave the movement rectangle but not the half: with a range
        // of 10 to 50 in a half of 0 to 60, 1.1 gives 54, and 1.5 gives 70, cut to 60.
        var point = Vector2.Min(Vector2.Max(range.Min + Vector2.Scale(rat, range.Size), half.Min), half.Max);
        mCamera.LookAt(new(point.X, mCamera.GetLogicPosition().Y, point.Y));
        mState = EMovementState.Moving;
        PostViewRect(areaType, rat);
        // The first move after a cancel has no earlier half to compare with, so it announces no
        // change.
        if (mCurMapAreaType != EMapAreaType.None && mCurMapAreaType != areaType)
        {
            PostAreaChange(areaType);
        }

        mCurMapAreaType = areaType;
    }

    public void MoveCameraBySpeed(int pointerId, Vector2 speed)
    {
        if (pointerId != PointerId || speed.Equals(Vector2.Zero))
        {
            return;
        }

        var position = mCamera.GetLogicPosition();
        // The border is the middle of the gap: halves ending at 60 and starting at 90 meet at 75,
        // which still counts as left.
        var isLeft = position.X <= (mLeftMapLogicRect.XMax + mRightMapLogicRect.XMin) / 2;
        var area = isLeft ? EMapAreaType.Left : EMapAreaType.Right;
        var range = isLeft ? LeftMapLogicMovementRect : RightMapLogicMovementRect;
        // Clamping first makes a camera outside the rectangle start from its edge, so the speed
        // takes effect at once.
        var rat =
            speed
            + new Vector2(
                MathEx.Clamp01((position.X - range.XMin) / range.Width),
                MathEx.Clamp01((position.Z - range.YMin) / range.Height)
            );

        // Both sides find the enemy's half to the right of their own.
        var isOwnHalf = isLeft != CameraData.IsSwapped;
        if (isOwnHalf ? rat.X > 1 : rat.X < 0)
        {
            // The overshoot carries over: from 0.95 on the own half, a speed of 0.1 gives 1.05 and
            // so 0.05 on the other. Past the outer edges there is no switch, and the limit in
            // MoveCameraByRat holds.
            rat.X += isOwnHalf ? -1 : 1;
            area = Opposite(area);
        }
        MoveCameraByRat(pointerId, area, rat);
    }

    public void EndMoveCamera(int pointerId)
    {
        if (pointerId == PointerId)
        {
            (mState, PointerId) = (EMovementState.Floating, NoPointer);
        }
    }

    public void CancelMoveCamera()
    {
        if (mState == EMovementState.None)
        {
            return;
        }

        (mState, mCurMapAreaType, PointerId) = (EMovementState.None, EMapAreaType.None, NoPointer);
        // Hides the view rectangle that the moves have been updating on the map.
        EventMgr.Instance.Dispatch(EEventType.SetBattleMapViewRectEnable, false);
    }

    private static Vector2 Inset(BattleCameraOptionType x, BattleCameraOptionType y) =>
        new(CameraData.Hundredths(x), CameraData.Hundredths(y));

    private static EMapAreaType Opposite(EMapAreaType area) =>
        area == EMapAreaType.Left ? EMapAreaType.Right : EMapAreaType.Left;

    private static void PostViewRect(EMapAreaType area, Vector2 rat) =>
        EventMgr.Instance.Dispatch(EEventType.UpdateBattleMapViewRectPos, (int)area, rat.X, rat.Y, float3: 0);

    private static void PostAreaChange(EMapAreaType area)
    {
        // The effect names the half as the player sees it, so for a swapped player a move to the
        // right half is sent as left.
        if (!CameraData.IsSwapped)
        {
            EventMgr.Instance.Dispatch(EEventType.PlayBattleChangeMapAreaEffect, (int)area);
        }
        else if (area != EMapAreaType.None)
        {
            EventMgr.Instance.Dispatch(EEventType.PlayBattleChangeMapAreaEffect, (int)Opposite(area));
        }
    }
}
