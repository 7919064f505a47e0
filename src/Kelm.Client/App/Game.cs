using System.Globalization;

namespace Kelm.Game;

/// <summary>The root of the application: its start, restart and end, and the schedule of every frame.</summary>
public sealed class Game : GlobalSingleton<Game>
{
    private readonly Action?[] mUpdateCallback = new Action?[(int)UpdateOrder.Max];

    public bool Init()
    {
        InitLog();
        SLogger.Info("init game");
        VersionMgr.Instance.Init();
        InitChannel();
        TraceEventMgr.Instance.TraceLoadingData(LoadStepType.LoadingStart);
        Storage.Instance.Init();

        var expansion = DownloadObbMgr.Instance();
        expansion.OnLoadOBBComplete = GameInit;
        expansion.CheckDownloadOBB();
        return true;
    }

    public void Release()
    {
        GameUpdateMgr.Instance.Release();
        Storage.Instance.Release();
        GameMgrMgr.Instance.ReleaseSystem();
        GameMgrMgr.Instance.ReleaseCore();
        DamagedBundles.Instance.Release();
        HeapCompaction.Release();
        SLogger.Info("release game");
        GameLog.Release();
        Array.Clear(mUpdateCallback);
    }

    /// <summary>
    /// Starts again from the launcher, with the server found anew as at the game's start: signing in again after a lost
    /// connection must not go back to a server that has gone. Storage, the account channel and the log stay as they are.
    /// </summary>
    public void RestartGame()
    {
        GameMgrMgr.Instance.ReleaseSystem();
        GameStateMgr.Instance.ChangeState(EGameState.None);
        GameMgrMgr.Instance.ReleaseCore();
        ConfigMgr.Instance.RenewEntrance();
        GameUpdateMgr.Instance.Enter();
    }

    public void QuitGame() => Application.Quit();

    /// <summary>Fills a slot, or empties it with null. A later slot that is filled during a frame runs in that frame.</summary>
    public void SetUpdate(UpdateOrder updateType, Action? action) => mUpdateCallback[(int)updateType] = action;

    public void Update()
    {
        foreach (var callback in mUpdateCallback)
        {
            EngineLog.Guard(callback);
        }
    }

    public void LateUpdate()
    {
        UIMgr.Instance.LateUpdate();
        EventMgr.Instance.LateUpdate();
    }

    public void PauseGame()
    {
        Storage.Instance.OnPause();
        ApplicationPauseMgr.Instance.PauseGame();
    }

    public void ResumeGame() => ApplicationPauseMgr.Instance.ResumeGame();

    private static void InitLog()
    {
        GameLog.Init();
        DownloadObbMgr.Instance().IsMainOBBFileExists();
    }

    private static void InitChannel()
    {
        var version = VersionMgr.Instance.GetVersionInfo();
        ChannelMgr.Instance.Init(version.ToAppString(), version.ToString(), SystemLanguage());
    }

    private static string SystemLanguage() =>
        CultureInfo.CurrentUICulture is { Name: not "" } culture ? culture.EnglishName.Split(" (")[0] : "English";

    private static void GameInit()
    {
        MovraMgr.Instance.Load(VersionMgr.Instance.ResListFileLocation);
        GameUpdateMgr.Instance.Init();
    }
}
