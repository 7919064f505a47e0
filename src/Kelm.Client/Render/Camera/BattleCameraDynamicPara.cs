/*
 * Turns one ratio into the camera's field of view and its offset from the look-at point: 0 gives
 * the standard view, 1 the widest. The limits, the fixed offset and the pitch come from the
 * options for the current orientation, so they must be read before a ratio is applied. SetPara
 * applies a ratio at once, while SetParaWithInterpolate leaves Update to approach it over several
 * frames.
 */
using static RES.BattleCameraOptionType;

namespace Kelm.Game;

/// <summary>The camera's field of view and distance, as one ratio between the standard view and the widest.</summary>
public sealed class BattleCameraDynamicPara
{
    private readonly CameraBehaviour mCamera;
    private readonly BattleCameraShockScreen mShock;
    /// <summary>
    /// Null until a ratio counts as applied; then the next SetPara goes through even unforced, and
    /// there is nothing to interpolate from.
    /// </summary>
    private float? mCurRat;
    private bool mIsInterpolating;
    private float mUpdateInterpolateSpeed;
    private float mInterpolateTargetRat;

    public BattleCameraDynamicPara(CameraBehaviour camera, BattleCameraShockScreen shock)
    {
        (mCamera, mShock) = (camera, shock);
        UpdateConfigurePara(EScreenOrientationType.Portrait);
        SetPara(0, forceSet: false);
        // The opening flight changes the camera, so the fight's first setting must apply again.
        mCurRat = null;
    }

    public float StandardCameraFov { get; private set; }
    public float StandardCameraDistance { get; private set; }
    public float MaximunCameraFov { get; private set; }
    public float MaximunCameraDistance { get; private set; }
    public Vector3 FixedOffset { get; private set; }

    public void UpdateConfigurePara(EScreenOrientationType orientationType)
    {
        // None keeps the values read last.
        if (orientationType == EScreenOrientationType.None)
        {
            return;
        }

        var isWide = orientationType == EScreenOrientationType.Landscape;
        StandardCameraFov = Read(DynamicParaStandardCameraFov, DynamicParaStandardCameraFovWideScreen);
        StandardCameraDistance = Read(DynamicParaStandardCameraDistance, DynamicParaStandardCameraDistanceWideScreen);
        MaximunCameraFov = Read(DynamicParaMaximunCameraFov, DynamicParaMaximunCameraFovWideScreen);
        MaximunCameraDistance = Read(DynamicParaMaximunCameraDistance, DynamicParaMaximunCameraDistanceWideScreen);
        FixedOffset = new(
            Read(CentreFixedOffsetX, CentreFixedOffsetXWideScreen),
            Read(CentreFixedOffsetY, CentreFixedOffsetYWideScreen),
            Read(CentreFixedOffsetZ, CentreFixedOffsetZWideScreen)
        );
        // The pitch is set here because SetPara reads it back from the camera to find the
        // direction of the offset.
        mCamera.SetRoattion(Quaternion.Euler(CameraData.Option(isWide ? RotationXWideScreen : RotationX), 0, 0));

        float Read(BattleCameraOptionType portrait, BattleCameraOptionType landscape) =>
            CameraData.Hundredths(isWide ? landscape : portrait);
    }

    public void SetPara(float rat, bool forceSet)
    {
        if (!forceSet && mCurRat is { } current && IsSame(current, rat))
        {
            return;
        }

        mCurRat = rat;
        // Unclamped, so a ratio outside 0 to 1 goes past the limits: with 40 and 60 degrees, 1.5
        // gives 70.
        mCamera.SetFov(MathEx.LerpUnclamped(StandardCameraFov, MaximunCameraFov, rat));
        var distance = MathEx.LerpUnclamped(StandardCameraDistance, MaximunCameraDistance, rat);
        // The offset runs back along the view direction: a pitch of 30 degrees and a distance of
        // 10 give 5 up and about 8.66 back.
        var (sin, cos) = MathF.SinCos(mCamera.GetRotation().X * MathEx.DegToRad);
        // This replaces the whole offset, so a running shake's share must go in again; the shake
        // later subtracts that share.
        mCamera.SetOffset(new Vector3(0, sin, -cos) * distance + FixedOffset + mShock.Offset);
        CameraBehaviour.AnnounceChange();
    }

    public void SetParaWithInterpolate(float rat, float speed)
    {
        (mInterpolateTargetRat, mUpdateInterpolateSpeed) = (rat, speed);
        mIsInterpolating = mCurRat is not null && speed != 0;
        if (!mIsInterpolating)
        {
            SetPara(rat, forceSet: false);
        }
    }

    public void Update()
    {
        if (!mIsInterpolating || mCurRat is not { } current)
        {
            return;
        }

        // The step is a share of what is left, so the change slows towards its end: speed 5 and a
        // frame of 0.02 s cover a tenth of the rest.
        var rat = MathEx.Lerp(current, mInterpolateTargetRat, mUpdateInterpolateSpeed * Time.Delta);
        SetPara(rat, forceSet: false);
        mIsInterpolating = !IsSame(rat, mInterpolateTargetRat);
    }

    public void UpdateScreenOrientation(EScreenOrientationType orientationType)
    {
        UpdateConfigurePara(orientationType);
        // Forced, because the ratio is unchanged while the limits beneath it are new.
        SetPara(mCurRat ?? 0, forceSet: true);
    }

    private static bool IsSame(float a, float b) => MathF.Abs(a - b) <= MathEx.Epsilon;
}
