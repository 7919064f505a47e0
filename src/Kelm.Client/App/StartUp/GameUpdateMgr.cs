using System.Collections;

namespace Kelm.Game;

/// <summary>Leads from the launcher, through the remote configuration and the core managers, to the login state.</summary>
public sealed class GameUpdateMgr : Singleton<GameUpdateMgr>
{
    private const int LauncherLingerFrames = 3;

    // The launcher's texts may be among the damaged files.
    private const string DamagedFilesText = "Some of the game's files are missing or damaged. Please install it again.";

    private Routine? mRoutine;

    // Until the configuration has come the launcher says that it is loading, whatever the tables have done meanwhile.
    private bool mIsConfigLoaded;

    // Set as the routine that makes the core begins; that routine also ends when a step throws.
    private bool mIsMakingCore;

    /// <summary>
    /// Whether the configuration has come and the game's core is being made, up to the login state: its frames wait on
    /// the tables, the managers and the systems.
    /// </summary>
    public bool IsMakingCore => mIsMakingCore && mRoutine is { IsDone: false };

    private static TraceEventMgr Trace => TraceEventMgr.Instance;
    private static LauncherUI UI => Launcher.Instance.UI;

    public bool Init()
    {
        Enter();
        return true;
    }

    public void Release()
    {
        mRoutine?.Stop();
        mIsMakingCore = false;
        ReleaseLauncher();
    }

    public void Enter()
    {
        SLogger.Info("enter game update.");
        Release();
        mIsConfigLoaded = false;
        DamagedBundles.Instance.Init();
        DiscardInterruptedUpdate();
        CheckResource();
        VersionMgr.Instance.Reload();
        StartLauncher();
    }

    public void ClearAllPersistAssets()
    {
        try
        {
            if (Directory.Exists(PathUtils.GetPersistAssetsRoot()))
            {
                Directory.Delete(PathUtils.GetPersistAssetsRoot(), recursive: true);
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Trace.TraceLoadingData(LoadStepType.CheckResourceError, ("error", error.Message));
            SLogger.Error(error.Message);
        }
    }

    // New bundles may lie under the old list; the packaged resources are whole, and the update can be made again.
    internal void DiscardInterruptedUpdate()
    {
        if (!UpdateFiles.CheckMoveFlagFile())
        {
            return;
        }

        ClearAllPersistAssets();
        if (!Directory.Exists(PathUtils.GetPersistAssetsRoot()))
        {
            EngineLog.Guard(UpdateFiles.DeleteUpdateDir);
        }
    }

    private void CheckResource()
    {
        var packaged = VersionMgr.Instance.GetStreamingAssetsVersion();
        if (!VersionMgr.Instance.TryGetPersistVersion(out var updated) || updated.CompareAppVersion(packaged) == 0)
        {
            return;
        }

        SLogger.InfoFormat(
            "程序版本不同，删除persist下的资源文件。streaming:{0}, persist:{1}",
            packaged.ToVersionString(),
            updated.ToVersionString()
        );
        ClearAllPersistAssets();
    }

    private void StartLauncher()
    {
        Launcher.Instance.Init();
        UI.OpenGameInitView();
        UI.UpdateGameInitView("common_config_loading");
        // What needs no configuration is readied while the configuration, and often the server, is awaited.
        GameMgrMgr.Instance.StartPrepare(LoadDBCallback);
        // Else the account and every save would fail unseen, and the player wait at the login screen.
        if (PersistentFiles.FindUnwritableFolder() is { } folder)
        {
            var text = string.Format(Launcher.Instance.Lan.GetText("storage_unwritable_tips"), folder);
            UI.CreateMessageBox(text, RequestConfigWhenKnown, autoClose: true);
            return;
        }
        RequestConfigWhenKnown();
    }

    private void RequestConfigWhenKnown()
    {
        Trace.TraceLoadingData(LoadStepType.RequestConfig);
        if (ConfigMgr.Instance.IsEntranceKnown)
        {
            RequestConfig();
        }
        else
        {
            mRoutine = Main.Instance.StartRoutine(AwaitEntrance());
        }
    }

    // The host may still be starting the server that the entrance names; the launcher shows the configuration loading.
    // Without that server the game cannot go on, and says why.
    private IEnumerator AwaitEntrance()
    {
        while (!ConfigMgr.Instance.IsEntranceKnown)
        {
            if (ConfigMgr.Instance.Entrance is { IsFaulted: true } failed)
            {
                Trace.TraceLoadingData(LoadStepType.RequestConfigFailure, ("error", failed.Exception.Message));
                var failure = failed.Exception.InnerException ?? failed.Exception;
                // What the system says of a full disk names a file of the server's: the player is told what to do.
                UI.CreateMessageBox(
                    IOUtils.IsDiskFull(failure)
                        ? Launcher.Instance.Lan.GetText("storage_disk_full_start")
                        : failure.Message,
                    Game.Instance.QuitGame,
                    autoClose: true
                );
                yield break;
            }
            yield return null;
        }
        RequestConfig();
    }

    private void RequestConfig()
    {
        ConfigMgr.Instance.Init();
        LoadConfig();
    }

    private void LoadConfig() => ConfigMgr.Instance.LoadConfig(LoadConfigFini);

    private void LoadConfigFini(bool success, string? error)
    {
        if (success)
        {
            Trace.TraceLoadingData(LoadStepType.RequestConfigSuccess);
            FinishUpdate();
            return;
        }
        Trace.TraceLoadingData(LoadStepType.RequestConfigFailure, ("error", error));
        var text = Launcher.Instance.Lan.GetText("common_connect_cdn_failed");
        UI.CreateConfirm(text, RetryConfig, Game.Instance.QuitGame, autoClose: true);
    }

    // The host's own server may have gone since it was found; a host that runs one starts it again.
    private void RetryConfig()
    {
        if (ConfigMgr.Instance.RenewEntrance())
        {
            RequestConfigWhenKnown();
        }
        else
        {
            LoadConfig();
        }
    }

    private void FinishUpdate()
    {
        Trace.TraceLoadingData(LoadStepType.UpdateFinish);
        mIsConfigLoaded = true;
        if (Table.Instance.CurCount > 0)
        {
            LoadDBCallback();
        }
        mIsMakingCore = true;
        mRoutine = Main.Instance.StartRoutine(InitGameCore());
    }

    private IEnumerator InitGameCore()
    {
        yield return null;
        yield return GameMgrMgr.Instance.InitCoreMgr(isRestart: false, LoadDBCallback);
        var core = GameMgrMgr.Instance;
        mIsMakingCore = false;
        if (!core.IsCoreReady || DamagedBundles.Instance.First is not null)
        {
            // The listed lengths already tell of a short bundle, which also fails to read.
            if (core.HasMissingBundles || !DamagedBundles.Instance.Tell(UI))
            {
                UI.CreateMessageBox(DamagedFilesText, Game.Instance.QuitGame, autoClose: true);
            }

            yield break;
        }
        GameMgrMgr.Instance.InitSystem();
        SLogger.Info("exit game update.");
        Trace.TraceLoadingData(LoadStepType.ChangeToLoginState);
        GameStateMgr.Instance.ChangeState(EGameState.Login);
        yield return DelayReleaseLauncher();
    }

    private void LoadDBCallback()
    {
        if (!mIsConfigLoaded)
        {
            return;
        }

        var loaded = Table.Instance.CurCount;
        var text = Launcher.Instance.Lan.GetText("common_loading_res");
        UI.UpdateGameInitView($"{text}({loaded}/{Table.TableCount})", loaded, Table.TableCount);
    }

    private static IEnumerator DelayReleaseLauncher()
    {
        for (var frame = 0; frame < LauncherLingerFrames; frame++)
        {
            yield return null;
        }

        ReleaseLauncher();
    }

    private static void ReleaseLauncher()
    {
        UI.CloseGameInitView();
        Launcher.Instance.Release();
    }
}
