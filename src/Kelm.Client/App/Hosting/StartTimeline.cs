namespace Kelm.Game;

/// <summary>
/// Logs, at info level, the moments of the start that no step of the game logs itself: when the window shows its first
/// picture, and when it first shows the lobby; a picture is shown as the frame after the one that drew it begins. The
/// host logs <see cref="ServerServes"/> as its server is found.
/// </summary>
public sealed class StartTimeline : Behaviour
{
    public const string WindowShown = "the window shows its first picture";
    public const string LobbyShown = "the window shows the lobby";
    public const string ServerServes = "the profile's server serves";

    private bool mIsWindowDrawn;
    private bool mIsWindowTold;
    private bool mIsLobbyDrawn;

    /// <summary>Raised once, as the lobby is first shown: the start has ended.</summary>
    public event Action? Ended;

    /// <summary>Whether the lobby is up, loaded, and no longer behind its loading screen.</summary>
    public static bool IsLobbyUp =>
        GameStateMgr.Instance.IsInState(EGameState.Main)
        && UIMgr.Instance.GetView(EViewType.ViewMainInterface) is { } lobby
        && lobby.GetViewState() == EViewState.Showing
        && lobby.IsResLoadFinish()
        && !UIMgr.Instance.IsShowing(EViewType.ViewLoading);

    protected override void OnCreated()
    {
        FrameLoop.Subscribe(FramePhase.Begin, Tell);
        FrameLoop.Subscribe(FramePhase.Layout, BeforeDrawing);
    }

    protected override void OnDestroyed() => Stop();

    private void BeforeDrawing()
    {
        if (!Graphics.Enabled)
        {
            return;
        }

        mIsWindowDrawn = true;
        mIsLobbyDrawn = IsLobbyUp;
    }

    private void Tell()
    {
        if (mIsWindowDrawn && !mIsWindowTold)
        {
            mIsWindowTold = true;
            EngineLog.Info(WindowShown);
        }
        if (mIsLobbyDrawn)
        {
            EngineLog.Info(LobbyShown);
            Stop();
            Ended?.Invoke();
        }
    }

    private void Stop()
    {
        FrameLoop.Unsubscribe(FramePhase.Begin, Tell);
        FrameLoop.Unsubscribe(FramePhase.Layout, BeforeDrawing);
    }
}
