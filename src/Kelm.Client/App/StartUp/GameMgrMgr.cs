using System.Collections;
using Proto.Resource;

namespace Kelm.Game;

/// <summary>Starts and stops the core managers and the feature systems, each in its fixed order.</summary>
public sealed class GameMgrMgr : Singleton<GameMgrMgr>
{
    private bool mIsInitCoreMgr;
    private bool mIsInitSystem;

    // How far the readying of what needs no configuration has got, and whether it found everything whole.
    private Routine? mPreparing;
    private bool mIsPrepareStarted;
    private bool mIsTablesStarted;
    private bool mIsPrepared;
    private bool mIsPrepareSound;
    private bool mIsManagersInit;

    /// <summary>False while the tables load, and for good when the game's files turned out to be damaged.</summary>
    public bool IsCoreReady { get; private set; }

    /// <summary>True when a listed bundle was missing or of another length at start.</summary>
    public bool HasMissingBundles { get; private set; }

    /// <summary>
    /// Starts readying, over frames, what needs no configuration: the resource list and the bundles' check, the
    /// resources, the shaders and the tables. The launcher starts it while the configuration is on its way, and
    /// <see cref="InitCoreMgr"/> goes on from wherever it has got to.
    /// </summary>
    public void StartPrepare(Action? singleLoadedCb)
    {
        if (mIsPrepareStarted)
        {
            return;
        }

        mIsPrepareStarted = true;
        mPreparing = Main.Instance.StartRoutine(PrepareAhead(singleLoadedCb));
    }

    public IEnumerator InitCoreMgr(bool isRestart, Action? singleLoadedCb)
    {
        yield return null;
        if (!mIsPrepareStarted)
        {
            yield return Prepare(isRestart, singleLoadedCb);
        }

        while (!mIsPrepared)
        {
            yield return null;
        }

        // Reported here, after the configuration, whenever the tables were read.
        if (!mIsTablesStarted)
        {
            yield break;
        }

        TraceEventMgr.Instance.TraceLoadingData(LoadStepType.StartLoadResource);
        if (!mIsPrepareSound)
        {
            yield break;
        }

        // The frame rate that it sets comes with the configuration.
        if (!isRestart)
        {
            QualityMgr.Instance.Init();
        }
        TraceEventMgr.Instance.TraceLoadingData(LoadStepType.FinishLoadResource);
        IsCoreReady = true;
        InitManagersWithConfig();
    }

    // The launcher is drawn first; the login screen's template is read beside the tables.
    private IEnumerator PrepareAhead(Action? singleLoadedCb)
    {
        yield return null;
        yield return Prepare(isRestart: false, singleLoadedCb, GameStateLogin.LoadAhead);
    }

    private IEnumerator Prepare(bool isRestart, Action? singleLoadedCb, Action? withTables = null)
    {
        mIsPrepareStarted = true;
        try
        {
            mIsInitCoreMgr = true;
            VersionMgr.Instance.Reload();
            if (!isRestart)
            {
                var location = VersionMgr.Instance.ResListFileLocation;
                MovraMgr.Instance.Load(location);
                if (!ResPath.Instance.Init(location) || !CheckBundles() || DamagedBundles.Instance.First is not null)
                {
                    yield break;
                }
            }
            ResMgr.Instance.Init(Main.Instance);
            ShaderMgr.Instance.Init();
            CameraBehaviour.Install();
            Table.Instance.Init(ResMgr.Instance.GetAllBytes, ResMgr.Instance.ReleaseResource, Table.DefaultFolder);
            mIsTablesStarted = true;
            withTables?.Invoke();
            // The screens' classes, of which the managers make an object each once the tables are in, readied meanwhile.
            _ = Task.Run(UIMgr.ReadyViews);
            yield return LoadTables(singleLoadedCb);
            mIsPrepareSound = Table.Instance.CorruptFiles.Count == 0 && DamagedBundles.Instance.First is null;
            if (mIsPrepareSound)
            {
                mIsManagersInit = true;
                InitManagers();
            }
        }
        finally
        {
            mIsPrepared = true;
        }
    }

    public void InitSystem()
    {
        mIsInitSystem = true;
        DebugGMSystem.Instance.Init();
        LoginSystem.Instance.Init();
        PlayerSystem.Instance.Init();
    }

    public void ReleaseSystem()
    {
        if (!mIsInitSystem)
        {
            return;
        }

        mIsInitSystem = false;
        ReleaseEach(
            LocalBattleSimulator.Instance.Release,
            FreeGuideSystem.Instance.Release,
            GuideSystem.Instance.Release,
            QueryBriefInfoSystem.Instance.Release,
            LoginSystem.Instance.Release,
            PlayerSystem.Instance.Release
        );
    }

    public void ReleaseCore()
    {
        mPreparing?.Stop();
        mPreparing = null;
        mIsPrepareStarted = mIsTablesStarted = mIsPrepared = mIsPrepareSound = false;
        if (!mIsInitCoreMgr)
        {
            return;
        }

        if (mIsManagersInit)
        {
            ReleaseManagers();
        }

        mIsInitCoreMgr = IsCoreReady = mIsManagersInit = false;
        ReleaseEach(
            CameraBehaviour.Uninstall,
            ShaderMgr.Instance.Release,
            // What the lobby's loads hold is given back to the loader that counted it, which goes now: a sign-in that
            // went straight into a battle leaves them held, and given back to the next loader they took its counts of
            // the title's pictures, whose bundle then closed under them.
            LobbyResLoader.Instance.Unload,
            ResMgr.Instance.Release,
            ResPath.Instance.Release,
            Table.Instance.Release,
            ConfigMgr.Instance.Release
        );
    }

    // Past a damaged bundle every table would come up empty, each with an error of its own.
    private static IEnumerator LoadTables(Action? singleLoadedCb)
    {
        var steps = Table.Instance.LoadData_External(singleLoadedCb, null);
        while (DamagedBundles.Instance.First is null && steps.MoveNext())
        {
            yield return steps.Current;
        }

        if (DamagedBundles.Instance.First is not null)
        {
            yield break;
        }

        Table.Instance.InitPostData();
        Table.Instance.ReleaseFiles();
        // What the gate reads of the tables as the sign-in's answers pass, made meanwhile on another thread.
        _ = Task.Run(FieldBounds.ReadyTables);
    }

    // Found later, a damaged bundle would leave a screen missing and the player with no way on.
    private bool CheckBundles()
    {
        var damaged = ResPath.Instance.FindDamagedBundles();
        HasMissingBundles = damaged.Count > 0;

        // A new installation would not replace an update's files.
        if (damaged.Exists(item => item.ResourceStatus != ResourceStatus.Origin))
        {
            GameUpdateMgr.Instance.ClearAllPersistAssets();
        }

        return damaged.Count == 0;
    }

    // What needs no configuration, readied with the tables.
    private static void InitManagers()
    {
        PrefabPoolMgr.Instance.Init(Main.Instance.Transform);
        EventMgr.Instance.Init();
        UIMgr.Instance.Init();
        OrientationAdaptMgr.Instance.Init();
        AdaptMgr.Instance.Init();
        LanMgr.Instance.Init();
        FontMgr.Instance.Init();
        AudioMgr.Instance.Init(Main.Instance.SceneObject);
    }

    // The network manager and the text shield read the configuration; the rest keep their places after the first.
    private static void InitManagersWithConfig()
    {
        NetMgr.Instance.Init(
            new SessionGateway(),
            new SessionGame(),
            new SessionBattle(),
            ConfigMgr.Instance.EnableConnClientLog
        );
        RenderMgr.Instance.Init();
        GameStateMgr.Instance.Init();
        ErrorCodeMgr.Instance.Init();
        TextShieldMgr.Instance.Init();
    }

    private static void ReleaseManagers() =>
        ReleaseEach(
            TextShieldMgr.Instance.Release,
            AnnouncementMgr.Instance.Release,
            ErrorCodeMgr.Instance.Release,
            GameStateMgr.Instance.Release,
            RenderMgr.Instance.Release,
            AudioMgr.Instance.Release,
            NetMgr.Instance.Release,
            FontMgr.Instance.Release,
            LanMgr.Instance.Release,
            AdaptMgr.Instance.Release,
            OrientationAdaptMgr.Instance.Release,
            UIMgr.Instance.Release,
            EventMgr.Instance.Release,
            PrefabPoolMgr.Instance.Release
        );

    // One that fails must not keep the others from saving and closing.
    private static void ReleaseEach(params ReadOnlySpan<Action> releases)
    {
        foreach (var release in releases)
        {
            EngineLog.Guard(release);
        }
    }
}
