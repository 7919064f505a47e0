namespace Kelm.Game;

/// <summary>The tutorial's camera: a bird's-eye view, sweeps to what the lesson shows, and the way back to the hero.</summary>
public sealed class GuideCamMgr : Singleton<GuideCamMgr>
{
    // How far an island, with its trees and shallows, reaches beyond its half of the map.
    private const float ShoreReach = 11;

    // The share of the picture that the bird's-eye view leaves free beyond the islands on each side.
    private const float ViewMargin = 0.04f;

    // Past this the view from above would stretch the yard's edges; a map too wide for it shows cut.
    private const float WidestFov = 75;

    private Tween? mCurTweener;

    // The battle's own tilt, to which a move returns; unknown until a bird's-eye view has replaced it.
    private Quaternion? mDefaultRotation;

    // The battle's field of view, to which a move returns; set while the bird's-eye view stands.
    private float? mBattleFov;
    private float mCurvedValue;

    // The field of view on its way back to the battle's, in the first half of the sweep down.
    private Tween? mNarrowing;

    private static CameraBehaviour BattleCamera => CameraBehaviour.Install();
    private static BattleCameraFollowTarget? Follow => BattleCameraMgr.Instance.Controls?.CameraFollowTarget;

    /// <summary>From the bird's-eye set-up until the first move or revert.</summary>
    public bool IsBirdsEye => mBattleFov is not null;

    public void Release()
    {
        mCurTweener?.Kill();
        Tweens.Kill(this);
        RestoreFov();
        (mCurTweener, mDefaultRotation) = (null, null);
    }

    /// <summary>
    /// Looks down on the map from that place, with the battle's field of view or, where the window is too narrow for
    /// it, one wide enough to show the whole map. A turned screen asks for it again.
    /// </summary>
    /// <param name="rotationValue">The pitch in degrees.</param>
    public void SetCamInit(Vector3 pos, int rotationValue)
    {
        var transform = BattleCamera.Transform;
        mDefaultRotation ??= transform.Rotation;
        SetCurved(0);
        Follow?.SetEnable(false);
        transform.Position = pos;
        transform.Rotation = Quaternion.Euler(rotationValue, 0, 0);
        var camera = BattleCamera.Camera;
        mBattleFov = camera.FieldOfView;
        if (CameraData.MapSize() is { } map)
        {
            camera.FieldOfView = MathF.Max(
                camera.FieldOfView,
                MathF.Min(FovToShow(map, pos, camera.Aspect), WidestFov)
            );
        }
    }

    /// <summary>Sweeps to a map point, given in hundredths of a unit, in so many seconds. The camera stays there.</summary>
    public void StartMovement(int x, int y, float time)
    {
        Follow?.SetEnable(false);
        var goal = EntityPlacement.OnGround(x, y);
        MoveTo(goal, time, () =>
        {
            BattleCamera.SetLogicPosition(goal);
            ReportArrival();
        });
        if (mDefaultRotation is { } tilt && BattleCamera.Transform.Rotation != tilt)
        {
            LeaveBirdsEye(tilt, time);
        }
    }

    /// <summary>Hands the camera back to the player's hero. With no time it jumps there, and reports no arrival.</summary>
    public void CamRevert(float time)
    {
        mCurTweener?.Kill();
        RestoreFov();
        if (time == 0)
        {
            Follow?.FollowOwnHero();
            return;
        }
        var hero = BattleRenderMgr.Instance.RenderCharMgr.GetRenderChar(BattleSystem.Instance.GetSelfHeroEid());
        MoveTo(hero?.GetModelPosition() ?? BattleCamera.GetLogicPosition(), time, static () =>
        {
            ReportArrival();
            Follow?.FollowOwnHero();
        });
    }

    /// <summary>
    /// A turned screen: the battle's zoom has set the new shape's field of view, which a narrowing still on its way to
    /// the old shape's would undo for the rest of the battle.
    /// </summary>
    public void StopNarrowing()
    {
        mNarrowing?.Kill();
        mNarrowing = null;
    }

    /// <summary>
    /// The vertical field of view in which a camera looking straight down from that place sees every island and its
    /// shallows, with a margin on each side.
    /// </summary>
    internal static float FovToShow(RenderInfo map, Vector3 from, float aspect)
    {
        var (left, right) = (from.X + ShoreReach, map.SceneWidth + ShoreReach - from.X);
        var (near, far) = (from.Z + ShoreReach, map.SceneHeight + ShoreReach - from.Z);
        var halfHeight = MathF.Max(MathF.Max(near, far), MathF.Max(left, right) / aspect) / (1 - 2 * ViewMargin);
        return 2 * MathF.Atan(halfHeight / from.Y) * MathEx.RadToDeg;
    }

    private static void ReportArrival() => GuideSystem.Instance.GuideParamGenerater?.OnCameraArrived();

    private static void OnSceneAniCallBack(Renderer renderer, float time) => renderer.Material?.TweenAlpha(0, time);

    private void MoveTo(Vector3 lookAt, float time, Action onComplete)
    {
        mCurTweener?.Kill();
        mCurTweener = BattleCamera
            .Transform.TweenPosition(lookAt + BattleCamera.GetOffset(), time)
            .OnUpdate(CameraBehaviour.AnnounceChange)
            .OnComplete(onComplete);
    }

    private void LeaveBirdsEye(Quaternion tilt, float time)
    {
        BattleCamera.Transform.TweenRotation(tilt.EulerAngles, time);
        // The field of view narrows in the first half, before the world bends far enough to show its edge.
        if (mBattleFov is { } fov)
        {
            var camera = BattleCamera.Camera;
            mNarrowing = Tweens
                .To(() => camera.FieldOfView, value => camera.FieldOfView = value, fov, time / 2)
                .SetTarget(this);
            mBattleFov = null;
        }
        Tweens.To(() => mCurvedValue, SetCurved, 1, time).SetTarget(this);
        GuideSceneAniTween.Instance.OrNull()?.BeginAni(OnSceneAniCallBack, time);
    }

    private void RestoreFov()
    {
        if (mBattleFov is { } fov && CameraBehaviour.Instance is { } camera)
        {
            camera.SetFov(fov);
        }
        mBattleFov = null;
    }

    private void SetCurved(float value) => Shader.Globals.SetFloat(CurvedWorld.Blend, mCurvedValue = value);
}
