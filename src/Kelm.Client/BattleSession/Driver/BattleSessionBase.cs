/*
 * Carries a battle session from preparation to exit, with the abstract members as the points where
 * each kind of session adds its own behaviour. Prepare hands the data to the driver and hooks Step
 * into the game's update; events registered in RegisterEvent then report progress, open the
 * screens and mark the first tick. StartBattle starts the simulation and connects the input, and
 * StopBattle undoes that. Exit stops, changes the game state and cleans up, while Release does so
 * without the state change. IsPrepared and IsStart record what has to be undone, so stopping or
 * cleaning up twice does no harm.
 */
using ProtoComm;
using static Kelm.Game.EEventType;

namespace Kelm.Game;

/// <summary>
/// What the online, practice and tutorial battles share: their hold on the driver and on the player's input, the battle
/// screens, the way into the settlement and the way out.
/// </summary>
public abstract class BattleSessionBase<T> : Singleton<T>
    where T : class, new()
{
    /// <summary>
    /// Event types that each ask for one screen; OpenBattleScreens dispatches them in this order.
    /// </summary>
    private static readonly EEventType[] BattleScreens =
    [
        CreateBattleFlyTips,
        CreateBattleHUD,
        CreateGuideHUDTips,
        CreateBattleQuickChatExpression,
        CreateBattleInfo,
        CreateBattleScreenInk,
        CreateBattle,
        CreateBattleMap,
        CreateBattleQuickChat,
        CreateBattleGather,
        CreateLevelBroadcast,
        CreateCrazyModeBroadcast,
        CreateBossBroadcast,
        CreateAchievementBroadcast,
        CreateInvadeBroadcast,
        CreateTeambaseHealthyBroadcast,
        CreateBattleQuickChatBroadcast,
        CreateBattleTV,
    ];

    /// <summary>
    /// Keeps the very delegates that were registered, because Reset needs them to unregister.
    /// </summary>
    private readonly Dictionary<EEventType, CoreEventHandler> mHandlers = [];
    private bool mIsTickStart;

    /// <summary>Frames are fed and the player's input is taken.</summary>
    public bool IsStart { get; private set; }
    public ulong SelfUid { get; protected set; }

    protected BattleData? BattleData { get; set; }
    protected int SelfTeamFlag { get; set; }
    protected bool IsPrepared { get; private set; }
    /// <summary>
    /// The battle must be started and its first tick seen, so input during the opening flight is
    /// dropped, not queued. A session can override the rule.
    /// </summary>
    protected virtual bool AcceptsInput => IsStart && mIsTickStart;

    /// <summary>Where the player goes after the battle.</summary>
    protected virtual EGameState HomeState => EGameState.Main;

    /// <summary>Drops the battle without changing the game state.</summary>
    public virtual void Release()
    {
        StopBattle();
        UIMgr.Instance.CloseAllUI(false);
        CleanUp();
    }

    public void StopBattle()
    {
        if (!IsStart)
        {
            return;
        }

        // Cleared first, so a call that comes back here during the steps below returns at once.
        IsStart = false;
        BattleMgr.Instance.StopBattle();
        InputMgr.Instance.Enable = false;
        InputMgr.Instance.OnDoCommand -= OnDoCommand;
        InputMgr.Instance.OnDoQueryCommand -= OnDoQueryCommand;
    }

    protected static void ShowFailure() => ShowDialog("battle_failed", null);

    protected static void ShowDialog(string contentKey, Action? onConfirm) =>
        UIUtils.CreateSingleConfirmUI(
            LanMgr.Instance.GetText("common_tips_title"),
            LanMgr.Instance.GetText(contentKey),
            onConfirm
        );

    protected abstract void Update();

    protected abstract void TakeCommand(SingleCommand command);

    protected abstract void OnPrepared();

    protected abstract void OnLoadProgress(int loaded, int total);

    protected abstract void OnBattleStart();

    protected abstract void OnBattleResult(BattleResultInfo result);

    protected virtual void RegisterEvent()
    {
        Listen(SystemBattlePrepere, _ => OnPrepared());
        Listen(SystemBattleResLoadProgress, e => OnLoadProgress(e.int1, e.int2));
        Listen(SystemSetSelfEidComplete, _ => OpenBattleScreens());
        Listen(SystemBattleStart, _ => OnBattleStart());
        Listen(SystemBattleTickStart, _ => BattleTickStart());
        Listen(SystemBattleExit, _ => Exit());
        // A result event whose object1 is null or of another type is ignored.
        Listen(SystemBattleResult, e =>
        {
            if (e.object1 is BattleResultInfo result)
            {
                OnBattleResult(result);
            }
        });
    }

    /// <summary>Holds until the session is reset; a second handler for one type is ignored.</summary>
    protected void Listen(EEventType type, CoreEventHandler handler)
    {
        // Registers with the event manager only if the type was new, so the dictionary and the
        // registrations stay in step. A session that wants its own handler for a type listed in
        // RegisterEvent has to call Listen before the base does.
        if (mHandlers.TryAdd(type, handler))
        {
            EventMgr.Instance.Register(type, handler);
        }
    }

    /// <returns>False when the simulation refused the battle; the caller then cleans up.</returns>
    protected bool Prepare(BattleData data, bool isOffline, bool isGuideLevel)
    {
        // Set before the driver is touched, so that CleanUp also undoes a preparation that failed
        // halfway.
        IsPrepared = true;
        Game.Instance.SetUpdate(UpdateOrder.BattleMgr, Step);
        BattleSystem.Instance.SetBattleData(data, SelfUid, SelfTeamFlag, isOffline);
        // Must precede PrepereBattle, which throws if no battle data has been set.
        BattleMgr.Instance.SetBattleData(data);
        BattleResLoaderMgr.Instance.SetData(data, (TeamFlag)SelfTeamFlag, SelfUid, isGuideLevel);
        BattleMgr.Instance.PrepereBattle(isGuideLevel);
        // PrepereBattle logs an exception from the simulation and records it instead of passing it
        // on, so the failure has to be asked for here.
        return !BattleMgr.Instance.HasFailed;
    }

    protected void StartBattle()
    {
        if (IsStart)
        {
            return;
        }

        IsStart = true;
        StartSimulation();
        InputMgr.Instance.Enable = true;
        InputMgr.Instance.OnDoCommand += OnDoCommand;
        InputMgr.Instance.OnDoQueryCommand += OnDoQueryCommand;
    }

    protected virtual void StartSimulation() => BattleMgr.Instance.StartBattle();

    /// <summary>The camera flies to the losing base and then opens the score screen.</summary>
    protected void ShowSettlement(BattleStatistics statistics)
    {
        // The settlement data may be absent. Victory is then decided by comparing the winning
        // team's flag with the player's own.
        var settlement = BattleSystem.Instance.SettlementDataSystem;
        settlement?.SetSelfTeamFlag(SelfTeamFlag);
        settlement?.SetBattleStatistics(statistics);
        BattleCameraMgr.Instance.ChangeState(EBattleCameraState.Settlement);
        BattleCameraMgr.Instance.OnBattleResult(
            settlement?.GetVictory() ?? statistics.WinTeamFlag == SelfTeamFlag,
            SelfTeamFlag,
            [.. statistics.TeamBaseHealth.Select(entry => (entry.TeamFlag, entry.Health))]
        );
    }

    protected virtual void Exit()
    {
        StopBattle();
        UIMgr.Instance.CloseAllUI(false);
        // Left before its loading began, the battle still has to bring back the screens that it closed.
        if (GameStateMgr.Instance.IsInState(HomeState))
        {
            GameStateMgr.Instance.ChangeState(EGameState.None);
        }

        // The loading screen is requested after CloseAllUI, which would otherwise come after it,
        // and only on the way to the main state.
        if (HomeState == EGameState.Main)
        {
            EventMgr.Instance.Dispatch(CreateLoading);
        }

        GameStateMgr.Instance.ChangeState(HomeState);
        CleanUp();
    }

    protected void CleanUp()
    {
        if (IsPrepared)
        {
            // Cleared before the simulation is cleaned up, so a nested call skips this block.
            // Unhooking Step ends the updates of this battle.
            IsPrepared = false;
            Game.Instance.SetUpdate(UpdateOrder.BattleMgr, null);
            CleanUpSimulation();
        }
        // Runs even if nothing was prepared, since handlers may have been registered before the
        // preparation.
        Reset();
    }

    protected virtual void CleanUpSimulation() => BattleMgr.Instance.CleanupBattle();

    protected virtual void Reset()
    {
        // The session is a singleton and outlives the battle; handlers left registered would still
        // react during the next one.
        foreach (var (type, handler) in mHandlers)
        {
            EventMgr.Instance.Unregister(type, handler);
        }

        mHandlers.Clear();
        (BattleData, SelfUid, SelfTeamFlag, mIsTickStart) = (null, 0, 0, false);
    }

    private void Step()
    {
        Update();
        // Update may itself have left the battle. IsPrepared is then false, and a second Exit is
        // avoided.
        if (!IsPrepared || !BattleMgr.Instance.HasFailed)
        {
            return;
        }

        // Exit closes the whole UI, so the dialog has to be opened after it to stay visible.
        Exit();
        ShowFailure();
    }

    // The screens stay hidden through the opening flight, until the first tick.
    private void OpenBattleScreens()
    {
        foreach (var screen in BattleScreens)
        {
            // The guide tips are left out of offline battles.
            if (screen != CreateGuideHUDTips || !BattleSystem.Instance.IsOffline)
            {
                // The battle info screen gets the map id as its argument; the other screens get 0.
                EventMgr.Instance.Dispatch(screen, screen == CreateBattleInfo ? BattleMgr.Instance.GetMapId() : 0);
            }
        }
        // Hides the layer after the screens have been requested; BattleTickStart shows it again.
        UIMgr.Instance.SetUILayerActive(EViewLayerType.Low, false);
        BattleSystem.Instance.BattleLayoutMgr?.ApplyLayoutData();
    }

    private void BattleTickStart()
    {
        mIsTickStart = true;
        UIMgr.Instance.SetUILayerActive(EViewLayerType.Low, true);
    }

    private void OnDoCommand(SingleCommand command)
    {
        if (AcceptsInput)
        {
            TakeCommand(command);
        }
    }

    private void OnDoQueryCommand(QueryCommand query)
    {
        if (AcceptsInput)
        {
            BattleMgr.Instance.AddQueryCommand(query);
        }
    }
}
