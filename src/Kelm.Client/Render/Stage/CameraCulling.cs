/*
 * Overrides the culling matrix of a camera just before it culls, using a projection with its own
 * angle and aspect and a view built from this object's position and pitch. OnPreCull keeps the
 * last angle and aspect, which DrawGizmos reuses to draw the same widened frustum.
 */
namespace Kelm.Game;

/// <summary>Gives a camera a taller, tilted frustum to cull by, since the bend brings far things into view.</summary>
public sealed class CameraCulling : Behaviour, ICameraListener
{
    /// <summary>
    /// Multiplies the field of view and divides the aspect: at 1.5, 60 degrees and 1.777778 become
    /// 90 degrees and about 1.185. At 0 the culling matrix is left untouched.
    /// </summary>
    public float cullingScale = 1.5f;

    /// <summary>Degrees of extra pitch.</summary>
    public float eularXOffset;

    private float mFov = 60;
    private float mAspect = 1.777778f;

    public static CameraCulling? Instance
    {
        get => field.OrNull();
        private set;
    }

    public Camera? cam
    {
        get => field.OrNull() ?? (field = Camera.Main);
        set;
    }

    public void OnPreCull()
    {
        if (cullingScale == 0 || cam is not { } camera)
        {
            return;
        }

        (mFov, mAspect) = (camera.FieldOfView * cullingScale, camera.Aspect / cullingScale);
        // Only the pitch enters the view, so yaw and roll of this object have no effect on
        // culling.
        camera.CullingMatrix =
            MatrixHelper.ProjectionMatrix(mFov, mAspect, camera.Near, camera.Far)
            * MatrixHelper.World2CameraMatrix_PosFull_EularX_ScaleNone(
                Transform.Position,
                Transform.EulerAngles.X + eularXOffset
            );
    }

    /// <summary>For debugging: hands the frustum's edges to whatever draws lines.</summary>
    public void DrawGizmos(Action<Vector3, Vector3, Color> drawLine)
    {
        if (cam is not { } camera)
        {
            return;
        }

        var tilt = Quaternion.Euler(eularXOffset, 0, 0);
        GizmosHelper.DrawFrustum(
            Transform.Position,
            tilt * Transform.Forward,
            tilt * Transform.Up,
            mFov,
            mAspect,
            camera.Near,
            camera.Far,
            (from, to) => drawLine(from, to, Color.Green)
        );
    }

    protected override void OnCreated() => Instance = this;
}
