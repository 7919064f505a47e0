namespace Kelm.Game;

/// <summary>The tutorial's camera: a bird's-eye view, sweeps to what the lesson shows, and the way back to the hero.</summary>
public sealed class GuideCamMgr : Singleton<GuideCamMgr>
{
    private Tween? mCurTweener;

    // The battle's own tilt, to which a move returns; unknown until a bird's-eye view has replaced it.
    private Quaternion? mDefaultRotation;
    private float mCurvedValue;

    private static CameraBehaviour BattleCamera => CameraBehaviour.Install();
    private static BattleCameraFollowTarget? Follow => BattleCameraMgr.Instance.Controls?.CameraFollowTarget;

    public void Release()
    {
        mCurTweener?.Kill();
        Tweens.Kill(this);
        (mCurTweener, mDefaultRotation) = (null, null);
    }

    /// <param name="rotationValue">The pitch in degrees.</param>
    public void SetCamInit(Vector3 pos, int rotationValue)
    {
        var transform = BattleCamera.Transform;
        mDefaultRotation ??= transform.Rotation;
        SetCurved(0);
        Follow?.SetEnable(false);
        transform.Position = pos;
        transform.Rotation = Quaternion.Euler(rotationValue, 0, 0);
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
        Tweens.To(() => mCurvedValue, SetCurved, 1, time).SetTarget(this);
        GuideSceneAniTween.Instance.OrNull()?.BeginAni(OnSceneAniCallBack, time);
    }

    private void SetCurved(float value) => Shader.Globals.SetFloat(CurvedWorld.Blend, mCurvedValue = value);
}
