using System.Collections;
using Proto.Resource;

namespace Kelm.Game;

/// <summary>Starts and stops the core managers and the feature systems, each in its fixed order.</summary>
public sealed class GameMgrMgr : Singleton<GameMgrMgr>
{
    private bool mIsInitCoreMgr;
    private bool mIsInitSystem;

    /// <summary>False while the tables load, and for good when the game's files turned out to be damaged.</summary>
    public bool IsCoreReady { get; private set; }

    /// <summary>True when a listed bundle was missing or of another length at start.</summary>
    public bool HasMissingBundles { get; private set; }

    public IEnumerator InitCoreMgr(bool isRestart, Action? singleLoadedCb)
    {
        yield return null;
        mIsInitCoreMgr = true;
        VersionMgr.Instance.Reload();
        if (!isRestart)
        {
            var location = VersionMgr.Instance.ResListFileLocation;
            QualityMgr.Instance.Init();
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
        TraceEventMgr.Instance.TraceLoadingData(LoadStepType.StartLoadResource);
        yield return LoadTables(singleLoadedCb);
        if (Table.Instance.CorruptFiles.Count > 0 || DamagedBundles.Instance.First is not null)
        {
            yield break;
        }

        TraceEventMgr.Instance.TraceLoadingData(LoadStepType.FinishLoadResource);
        IsCoreReady = true;
        InitManagers();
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
        if (!mIsInitCoreMgr)
        {
            return;
        }

        if (IsCoreReady)
        {
            ReleaseManagers();
        }

        mIsInitCoreMgr = IsCoreReady = false;
        ReleaseEach(
            CameraBehaviour.Uninstall,
            ShaderMgr.Instance.Release,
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
