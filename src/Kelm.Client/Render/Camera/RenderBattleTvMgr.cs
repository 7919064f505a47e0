/*
 * Drives a second camera that films the enemy base into a render target. Init builds the camera
 * switched off and subscribes to two events: one places the camera when the enemy base is
 * reported, the other asks for the picture or for its delayed end. Updata, run each frame, closes
 * the picture when the base comes into the main camera's view or the delay has run out. Show
 * switches the camera and tells listeners through ViewBattleTvShow. Release ends the subscriptions
 * and destroys what Init made.
 */
namespace Kelm.Game;

/// <summary>A small live picture of the enemy base, shown while the own side attacks it out of the player's sight.</summary>
public sealed class RenderBattleTvMgr
{
    private const int Width = 320;
    private const int Height = 210;
    private static readonly (int Height, int Pitch, int Fov, int ZOffset) DefaultView = (10, 60, 56, 0);

    private readonly EventScope mEvents = new();
    private Camera? mTvCam;
    private Camera? mMainCam;
    /// <summary>
    /// Null until an enemy base has been reported; until then Updata skips the visibility test.
    /// </summary>
    private Vector3? mBaseRenderPos;
    private bool mBaseRenderInMainCam;
    private bool mDelayClose;
    private float mElapse;
    private float mInterval;

    public RenderTarget? RT { get; private set; }

    public void Init()
    {
        mMainCam = CameraBehaviour.Install().Camera;
        mInterval = Table.Instance.GetGlobalInt(GlobalType.BattleTvDelayCloseTime);
        RT = new(Width, Height) { Name = "view_rt" };

        var camObj = new SceneObject("battle_tv_cam") { SurvivesSceneLoad = true };
        camObj.SetActive(false);
        mTvCam = camObj.AddComponent<Camera>();
        mTvCam.Clear = CameraClear.Color;
        mTvCam.CullingMask = mMainCam.CullingMask;
        // Before the screens, which show its picture in the same frame.
        mTvCam.Depth = mMainCam.Depth - 1;
        mTvCam.Target = RT;
        mTvCam.IsLowDetail = true;
        camObj.AddComponent<TvCameraMgr>();

        mEvents.On(EEventType.BattleCreateTeamBase, OnEventInitCam);
        mEvents.On(EEventType.TriggerBattleTvShow, OnEventTriggerShow);
    }

    public void Release()
    {
        mEvents.Clear();
        mTvCam?.SceneObject.Destroy();
        RT?.Destroy();
        (RT, mTvCam, mMainCam) = (null, null, null);
    }

    public void Updata()
    {
        if (mTvCam is null || mMainCam is null)
        {
            return;
        }

        var isOn = mTvCam.SceneObject.ActiveSelf;
        // The flag can turn true only while the picture is on. Once true, it is tested each frame
        // until the base leaves the main view, so that a later request can show the picture again.
        if (mBaseRenderPos is { } basePosition && (isOn || mBaseRenderInMainCam))
        {
            mBaseRenderInMainCam = Rect.Unit.Contains(mMainCam.WorldToViewport(basePosition));
            if (isOn && mBaseRenderInMainCam)
            {
                Show(false);
            }
        }
        // A Show(false) just above has already cleared mDelayClose, so one frame does not close
        // the picture twice.
        if (mDelayClose && (mElapse += Time.Delta) >= mInterval)
        {
            Show(false);
        }
    }

    private void OnEventInitCam(CoreEvent e)
    {
        var mirror = BattleSystem.Instance;
        if (
            mTvCam is null
            || e.object1 is not EntityInfo { TeamBaseInfo: { } teamBase } entity
            || teamBase.FactionType == (int)mirror.GetSelfFactionType()
        )
        {
            return;
        }

        var level = mirror.GetBattleData() is { } battle ? Table.Instance.GetLevelProp(battle.LevelId) : null;
        // A height of 0 marks a level without a view of its own: all four values then come from
        // DefaultView, not the height alone.
        var (height, pitch, fov, zOffset) = level is { BattleTvHeight: not 0 }
            ? (level.BattleTvHeight, level.BattleTvRotation, level.BattleTvFov, level.BattleTvZOffset)
            : DefaultView;
        mTvCam.Transform.Position = new(entity.PosX, height, entity.PosZ + zOffset);
        mTvCam.Transform.Rotation = Quaternion.Euler(pitch, 0, 0);
        mTvCam.FieldOfView = fov;
        mBaseRenderPos = entity.WorldPosition;
    }

    private void OnEventTriggerShow(CoreEvent e)
    {
        if (!e.bool1)
        {
            SetDelayClose(true);
        }
        else if (!mBaseRenderInMainCam)
        {
            Show(true);
        }
    }

    private void Show(bool show)
    {
        SetDelayClose(false);
        mTvCam?.SceneObject.SetActive(show);
        EventMgr.Instance.Dispatch(EEventType.ViewBattleTvShow, show);
    }

    /// <summary>
    /// Restarts the clock only on a change: a second request to hide leaves the running countdown
    /// as it is, while Show ends it.
    /// </summary>
    private void SetDelayClose(bool value)
    {
        if (mDelayClose != value)
        {
            (mDelayClose, mElapse) = (value, 0);
        }
    }
}
