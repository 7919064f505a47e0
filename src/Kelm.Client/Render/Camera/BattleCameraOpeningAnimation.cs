/*
 * Begin picks the clip for the level, the player's seat and the orientation, puts the camera under
 * a new parent and plays the clip on that parent. The clip's timed events become game events for
 * the tips and the guide effect. End gives the camera back to its former parent, releases the clip
 * and announces the start of the battle. It may also follow a Begin that found no clip; then there
 * is nothing to detach, but the events still go out.
 */
namespace Kelm.Game;

/// <summary>The opening flight: a clip played on a temporary parent of the camera, which stands on the player's half.</summary>
public sealed class BattleCameraOpeningAnimation(CameraBehaviour camera)
{
    /// <summary>
    /// Set and cleared together with the clip's path, so a parent that exists has a clip to
    /// release.
    /// </summary>
    private SceneObject? mCameraParent;
    private string? mClipPath;

    public static string? GetLevelOpeningAnimationPath()
    {
        if (CameraData.Battle() is not { } battle)
        {
            return null;
        }

        var mirror = BattleSystem.Instance;
        // Without hero information the seat falls back to 0.
        var seat = mirror.GetEntityInfo(mirror.GetSelfHeroEid())?.HeroInfo?.Index ?? 0;
        return GameUtil.GetOpeningAnimationName(battle.LevelId, seat, CameraData.IsLandscape);
    }

    /// <summary>
    /// The swapped player's half is the right one, so the parent shifts to where it begins: 150
    /// less 60 gives x = 90.
    /// </summary>
    public static Vector3 GetTeamCameraOffset() =>
        CameraData.IsSwapped && CameraData.MapSize() is { } map
            ? new(map.SceneWidth - map.MapWidth, 0, 0)
            : Vector3.Zero;

    public void Begin()
    {
        var path = GetLevelOpeningAnimationPath();
        if (ResMgr.Instance.GetResource<AnimationClip>(path) is not { } clip)
        {
            SLogger.WarningFormat("获取开局镜头动画失败 - {0}", path);
            return;
        }
        // The old parent must go before the fields are overwritten, or its clip would not be
        // released and the new parent would hang beneath it.
        if (mCameraParent is not null)
        {
            SLogger.Error("重复创建开局动画");
            RemoveParent();
        }
        mClipPath = path;
        mCameraParent = new SceneObject("CameraParent", camera.Transform.Parent);
        mCameraParent.Transform.LocalPosition = GetTeamCameraOffset();
        camera.Transform.SetParent(mCameraParent.Transform);

        // The receiver sits on the object that plays the clip, because the clip calls its methods
        // by name.
        var events = mCameraParent.AddComponent<BattleCameraOpeningEvent>();
        events.OnPlaySoldierLineGuideEffect += OnPlaySoldierLineGuideEffect;
        events.OnShowBattleStartTips += () => EventMgr.Instance.Dispatch(EEventType.CreateBattleStartTips);
        events.OnHideBattleStartTips += () => EventMgr.Instance.Dispatch(EEventType.CloseBattleStartTips);
        var player = mCameraParent.AddComponent<ClipPlayer>();
        player.Play(player.AddClip(clip).Name);
    }

    public void End()
    {
        RemoveParent();
        if (BattleCameraMgr.Instance.BattleStartEnable)
        {
            EventMgr.Instance.Dispatch(EEventType.CreateBattleStart);
        }

        EventMgr.Instance.Dispatch(EEventType.CloseBattleStartTips);
    }

    private void RemoveParent()
    {
        if (mCameraParent is null)
        {
            return;
        }

        // The camera is moved out first, since destroying the parent would destroy its children
        // too.
        camera.Transform.SetParent(mCameraParent.Transform.Parent);
        mCameraParent.Destroy();
        ResMgr.Instance.ReleaseResource(mClipPath);
        (mCameraParent, mClipPath) = (null, null);
    }

    private static void OnPlaySoldierLineGuideEffect()
    {
        if (CameraData.Level() is { SoldierLineGuideEffectId: > 0 and var effectId })
        {
            EventMgr.Instance.Dispatch(
                EEventType.BattleCreateGameEffect,
                effectId,
                BattleSystem.Instance.BattleTime,
                int3: 0,
                int4: 0
            );
        }
    }
}
