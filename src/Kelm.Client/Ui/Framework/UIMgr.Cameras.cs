/*
 * Keeps one copy of each camera, made on first request and reused after. Each request copies the
 * origin's transform and settings anew, so a copy is only as current as the last call.
 * ReleaseDuplicatedCamera destroys both, and the next request makes new ones.
 */
namespace Kelm.Game;

// Copies of the world camera and the UI camera, through which a pop-up's background is blurred.
public sealed partial class UIMgr
{
    private const int CopyDepthOffset = 2;

    private Camera? mDuplicatedMainCamera;
    private Camera? mDuplicatedUICamera;

    public Camera? GetDuplicatedMainCamera() =>
        DuplicateCamera(CameraBehaviour.Instance?.Camera, ref mDuplicatedMainCamera);

    public Camera? GetDuplicatedUICamera() => DuplicateCamera(mUICamera, ref mDuplicatedUICamera);

    public void ReleaseDuplicatedCamera()
    {
        mDuplicatedMainCamera?.SceneObject.Destroy();
        mDuplicatedUICamera?.SceneObject.Destroy();
        (mDuplicatedMainCamera, mDuplicatedUICamera) = (null, null);
    }

    private static Camera? DuplicateCamera(Camera? origin, ref Camera? copy)
    {
        if (origin == null)
        {
            // Without an origin, a copy made earlier is given with its last settings, or null.
            return copy.OrNull();
        }

        copy = copy.OrNull() ?? new SceneObject(origin.Name).AddComponent<Camera>();
        SetCameraPara(origin, copy);
        return copy;
    }

    private static void SetCameraPara(Camera origin, Camera copy)
    {
        copy.Transform.Position = origin.Transform.Position;
        copy.Transform.Rotation = origin.Transform.Rotation;
        copy.Transform.LocalScale = origin.Transform.LocalScale;
        copy.CopyFrom(origin);
        // Clear and Depth are set after CopyFrom so that they override the origin's; depth 1 gives
        // a copy at 3.
        copy.Clear = CameraClear.DepthOnly;
        copy.Depth = origin.Depth + CopyDepthOffset;
    }
}
