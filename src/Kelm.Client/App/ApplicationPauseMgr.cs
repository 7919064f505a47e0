namespace Kelm.Game;

/// <summary>Tells the event bus when the application is paused and resumed.</summary>
public sealed class ApplicationPauseMgr : Singleton<ApplicationPauseMgr>
{
    public void PauseGame() => EventMgr.Instance.Dispatch(EEventType.SystemOnPauseGame);

    public void ResumeGame() => EventMgr.Instance.Dispatch(EEventType.SystemOnResumeGame);
}
