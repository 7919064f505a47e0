/*
 * Applies the four flags once, in the first frame; changing a flag later has no effect here. An
 * overlay that is not assigned is skipped.
 */
namespace Kelm.Game;

/// <summary>Switches the four text overlays at start.</summary>
public sealed class DebugComponentsControler : Behaviour
{
    public FPSShow? objFPS;
    public VersionShow? objVersion;
    public NetworkMsShow? objNetMs;
    public PlayerIdShow? objPlayerUid;

    public bool isShowFPS = true;
    public bool isShowVersion;
    public bool isShowNetMs = true;
    public bool isShowPlayerUid = true;

    protected override void OnFirstFrame()
    {
        FPS.Instance.IsShowFPS = isShowFPS;
        objFPS?.SceneObject.SetActive(isShowFPS);
        objVersion?.SceneObject.SetActive(isShowVersion);
        // Init runs for a hidden overlay too, since it sets the static Instance through which
        // other code reaches it.
        objVersion?.Init();
        objNetMs?.SceneObject.SetActive(isShowNetMs);
        objPlayerUid?.SceneObject.SetActive(isShowPlayerUid);
        objPlayerUid?.Init();
    }
}
