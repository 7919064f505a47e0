/*
 * Decides during the fight whether the camera follows the player's hero or obeys a drag. Enter
 * starts the follow, the first accepted move of the held pointer switches it off through TakeOver,
 * and a revival or a cancel can switch it on again. Following, movement and zoom are done by three
 * helpers taken from the controls; this class only directs them. The guide event is subscribed in
 * the constructor and dropped by Exit or Release, and its flag is read only in Enter.
 */
using OperateCommandType = ProtoComm.OperateCommandType;

namespace Kelm.Game;

/// <summary>The camera of the fight: it follows the player's hero, and can be dragged away from it.</summary>
public sealed class BattleCameraStateBattle : BattleCameraState
{
    private const int BirdsEyePitch = 90;
    private static readonly Vector3 BirdsEyePosition = new(17.5f, 138, 10);

    private readonly BattleCameraFollowTarget mFollow;
    private readonly BattleCameraMovement mMovement;
    private readonly BattleCameraDynamicPara mZoom;
    private readonly EventScope mEvents = new();
    private bool mGuideCamInit;

    public BattleCameraStateBattle(BattleCameraControls controls)
        : base(EBattleCameraState.Battle)
    {
        mFollow = controls.CameraFollowTarget;
        mMovement = controls.CameraMovement;
        mZoom = controls.CameraDynamicPara;
        mEvents.On(EEventType.GuideCamInit, _ => mGuideCamInit = true);
    }

    public override void Enter()
    {
        mFollow.FollowOwnHero();
        mZoom.SetPara(0, forceSet: false);
        // Takes the same path as a later turn of the screen, so that the zoom starts out with the
        // present shape.
        OnUpdateScreenOrientation(OrientationAdaptMgr.Instance.OrientationType);
        if (mGuideCamInit)
        {
            GuideCamMgr.Instance.SetCamInit(BirdsEyePosition, BirdsEyePitch);
        }
    }

    public override void Exit()
    {
        mEvents.Clear();
        mFollow.SetEnable(false);
        mMovement.CancelMoveCamera();
    }

    /// <summary>
    /// Exit does the same, but a battle may end without this state having been entered, and the
    /// constructor's subscription must still go.
    /// </summary>
    public override void Release() => mEvents.Clear();

    /// <summary>
    /// A camera that was following stops. One that is being dragged or still floats is first put
    /// back on the hero, and then its movement is cancelled; one at rest elsewhere is left alone.
    /// </summary>
    public override void OnHeroDead()
    {
        if (mFollow.Enable)
        {
            mFollow.SetEnable(false);
        }
        else if (mMovement.IsMovingOrFloating())
        {
            mFollow.SnapToOwnHero();
            mMovement.CancelMoveCamera();
        }
    }

    public override void OnHeroRevive() => ForceCancelMoveCamera(resetFollowTarget: true);

    public override void StartMoveCamera(int pointerId) => mMovement.StartMoveCamera(pointerId);

    public override void MoveCameraByRat(int pointerId, EMapAreaType areaType, Vector2 rat)
    {
        if (TakeOver(pointerId))
        {
            mMovement.MoveCameraByRat(pointerId, areaType, rat);
        }
    }

    public override void MoveCameraBySpeed(int pointerId, Vector2 speed)
    {
        if (TakeOver(pointerId))
        {
            mMovement.MoveCameraBySpeed(pointerId, speed);
        }
    }

    public override void EndMoveCamera(int pointerId) => mMovement.EndMoveCamera(pointerId);

    /// <summary>
    /// Does nothing while a drag is moving the camera. Otherwise it ends the movement, and returns
    /// to the hero only if following was off.
    /// </summary>
    public override void CancelMoveCamera()
    {
        if (!mMovement.IsMoving())
        {
            ForceCancelMoveCamera(resetFollowTarget: !mFollow.Enable);
        }
    }

    public override void ForceCancelMoveCamera(bool resetFollowTarget)
    {
        if (resetFollowTarget)
        {
            mFollow.FollowOwnHero();
        }

        mMovement.CancelMoveCamera();
    }

    public override void OnUpdateScreenOrientation(EScreenOrientationType orientationType)
    {
        mZoom.UpdateScreenOrientation(orientationType);
        GuideCamMgr.Instance.StopNarrowing();
        // The new shape's distance and tilt have moved the camera: the view from above is set up again to suit it.
        if (GuideCamMgr.Instance.IsBirdsEye)
        {
            GuideCamMgr.Instance.SetCamInit(BirdsEyePosition, BirdsEyePitch);
        }
    }

    private bool TakeOver(int pointerId)
    {
        // Moves of a pointer other than the one that the movement holds are dropped, and following
        // goes on.
        if (pointerId != mMovement.PointerId)
        {
            return false;
        }

        mFollow.SetEnable(false);
        // Tells the battle that the player is still there. The driver keeps the command, so it cannot be shared.
        InputMgr.Instance.DoCommand(new() { CommandType = (int)OperateCommandType.MoveCamera });
        return true;
    }
}
