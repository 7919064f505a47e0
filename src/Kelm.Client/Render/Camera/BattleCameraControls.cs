/*
 * Builds the controllers of one battle around a single shared CameraBehaviour, then passes on the
 * frame update and the release. The order of construction matters: the dynamic parameters read the
 * shake's offset, and the scripted moves take the two rectangles that the movement controller has
 * worked out.
 */
namespace Kelm.Game;

/// <summary>The controllers that move and shape the camera during one battle; the camera states switch between them.</summary>
public sealed class BattleCameraControls
{
    public BattleCameraControls(CameraBehaviour camera)
    {
        CameraFollowTarget = new(camera);
        CameraShockScreen = new(camera);
        CameraDynamicPara = new(camera, CameraShockScreen);
        CameraMovement = new(camera, CameraData.MapSize());
        CameraOpeningAnimation = new(camera);
        CameraMovementAnimation = new(
            camera,
            CameraMovement.LeftMapLogicMovementRect,
            CameraMovement.RightMapLogicMovementRect
        );
        BattleCameraCurved.Init();
    }

    public BattleCameraFollowTarget CameraFollowTarget { get; }
    public BattleCameraShockScreen CameraShockScreen { get; }
    public BattleCameraDynamicPara CameraDynamicPara { get; }
    public BattleCameraMovement CameraMovement { get; }
    public BattleCameraOpeningAnimation CameraOpeningAnimation { get; }
    public BattleCameraMovementAnimation CameraMovementAnimation { get; }

    public void Update()
    {
        // These three advance frame by frame; a shake runs on its own tweens, and a drag moves the
        // camera when it is called.
        CameraFollowTarget.Update();
        CameraDynamicPara.Update();
        CameraMovementAnimation.Update();
    }

    public void Release()
    {
        CameraFollowTarget.Release();
        CameraShockScreen.StopShock();
        CameraMovementAnimation.Stop();
    }
}
