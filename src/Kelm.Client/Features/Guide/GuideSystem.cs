namespace Kelm.Game;

/// <summary>Runs the tutorial that a new player goes through once.</summary>
public sealed partial class GuideSystem : Singleton<GuideSystem>
{
    private bool mIsInGuide;

    public void Init() { }

    public void Release() => mIsInGuide = false;

    public bool IsInGuide() => mIsInGuide;

    // TODO(wire): start the tutorial here while the player has not finished it.
    public void OnLoginSucess() => FreeGuideSystem.Instance.StartFreeGuide();
}
