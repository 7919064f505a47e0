namespace Kelm.Game;

/// <summary>Shows the login screen, and signs in at once unless the client is outdated or the servers are closed.</summary>
public sealed class GameStateLogin() : GameState(EGameState.Login)
{
    private const string ScenePath = "/res/scene/dummy/scene/dummy" + AssetReaders.SceneExtension;
    private const string LoginScreen = "/res/ui/prefab/login/login.prefab";

    private static readonly AssetPreloader sAhead = new();

    /// <summary>
    /// Reads and makes the login screen's template ahead, as while the configuration is awaited, and holds it until the
    /// state is entered and the screen has it.
    /// </summary>
    public static void LoadAhead()
    {
        sAhead.Unload();
        sAhead.Load([new ResScanItem(LoginScreen) { count = 1 }], typeof(SceneObject), (_, _) => { });
    }

    public override void Enter()
    {
        SLogger.Info("enter game state login.");
        ResMgr.Instance.GetPrefabInstance(ScenePath);
        OrientationAdaptMgr.Instance.SetOrientation(EScreenOrientationType.Portrait);
        EventMgr.Instance.Dispatch(EEventType.CreateDebugEntrance);
        EventMgr.Instance.Dispatch(EEventType.CreateLogin);
        sAhead.Unload();

        if (HasNewAppVersion())
        {
            OfferNewApp();
        }
        else if (ConfigMgr.Instance.IsServerEnable())
        {
            ChannelMgr.Instance.Login();
        }
        else
        {
            AnnounceClosedServers();
        }
    }

    public override void Exit()
    {
        EventMgr.Instance.Dispatch(EEventType.CloseLogin);
        EventMgr.Instance.Dispatch(EEventType.CloseHeroSelection);
        ResMgr.Instance.ReleaseResource(ScenePath);
        PrefabPoolMgr.Instance.ReleaseAllUnoccupiedPool();
        SLogger.Info("exit game state login.");
    }

    private static bool HasNewAppVersion()
    {
        if (!ConfigMgr.Instance.EnableUpdate())
        {
            return false;
        }

        VersionInfo.TryParseFrom(ConfigMgr.Instance.GetLatestVersion(), out var latest);
        return VersionMgr.Instance.GetVersionInfo().CompareAppVersion(latest) != 0;
    }

    private static void OfferNewApp() =>
        UIUtils.CreateSingleConfirmUI(
            LanMgr.Instance.GetText("common_tips_title"),
            LanMgr.Instance.GetText("common_update_newapp_tips"),
            OpenUpdatePage
        );

    private static void OpenUpdatePage()
    {
        if (ConfigMgr.Instance.GetUpdateListRelativeUrl() is not { Length: > 0 } address)
        {
            return;
        }

        Application.OpenUrl(address);
        Game.Instance.QuitGame();
    }

    private static void AnnounceClosedServers()
    {
        ChannelMgr.ShowServersClosed();
        // Before the load, which can fail at once and must then find the mask to close.
        EventMgr.Instance.Dispatch(EEventType.CreateMask);
        AnnouncementMgr.Instance.LoadAnnouncement(LoadAnnouncementFini);
    }

    private static void LoadAnnouncementFini(bool success, string? error)
    {
        EventMgr.Instance.Dispatch(EEventType.CloseMask);
        if (success)
        {
            EventMgr.Instance.Dispatch(EEventType.CreateAnnouncement);
        }
    }
}
