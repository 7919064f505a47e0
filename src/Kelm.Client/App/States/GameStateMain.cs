namespace Kelm.Game;

/// <summary>The lobby.</summary>
public sealed class GameStateMain() : GameState(EGameState.Main)
{
    /// <summary>Whether the lobby stood at the last update, and so has been drawn since, if it still stands.</summary>
    private bool mWasUp;
    private bool mIsCompacted;

    public override void Enter()
    {
        SLogger.Info("enter game state main.");
        (mWasUp, mIsCompacted) = (false, false);
        EventMgr.Instance.Dispatch(EEventType.CreateLoading);
        LobbyResLoader.Instance.StartLoad(null, OnLoadFinish, OnLoadProcess);
    }

    // Once the lobby has been shown, not before it, so that it comes no later: the load's leftovers go, and the pause
    // falls among the lobby's first frames, which its pictures and models make long already.
    public override void Update()
    {
        if (mIsCompacted)
        {
            return;
        }

        var isUp = StartTimeline.IsLobbyUp;
        if (isUp && mWasUp)
        {
            mIsCompacted = true;
            HeapCompaction.Now();
        }
        mWasUp = isUp;
    }

    public override void Exit()
    {
        EventMgr.Instance.Dispatch(EEventType.CloseMainInterface);
        EventMgr.Instance.Dispatch(EEventType.CloseHeroSelection);
        EventMgr.Instance.Dispatch(EEventType.CloseChestAward);
        LobbyResLoader.Instance.Unload();
        PrefabPoolMgr.Instance.ReleaseAllUnoccupiedPool();
        SLogger.Info("exit game state main.");
    }

    /// <summary>Opens the lobby afresh, for a player record that a new login has brought.</summary>
    public void RefreshMainUI()
    {
        UIMgr.Instance.CloseAllUI(containDebug: false);
        EventMgr.Instance.Dispatch(EEventType.CreateMainInterface);
    }

    private static void OnLoadProcess(int cur, int total) =>
        EventMgr.Instance.Dispatch(EEventType.UpdateLoading, cur, total);

    private static void OnLoadFinish()
    {
        var isPlayingAgain = PlayerSystem.Instance.BattleAgainSystem?.GetAutoMatch() == true;
        EventMgr.Instance.Dispatch(EEventType.CreateMainInterface);
        EventMgr.Instance.Dispatch(EEventType.CloseLoading);
        Graphics.Backend.SceneChanged();
        UiSystem.SceneStands("lobby");
        TellOfDamagedSaves();
        // What was given during the battle, or while the lobby was away, is shown now; on the way to the next match, it
        // waits until that search ends or the lobby stands again after it.
        if (!isPlayingAgain)
        {
            PlayerSystem.Instance.AssetSystem?.EndHold();
        }
    }

    // The log alone would leave the player wondering where the settings went.
    private static void TellOfDamagedSaves()
    {
        if (PersistentFiles.TakeSetAside() is not { Count: > 0 } files)
        {
            return;
        }

        var texts = LanMgr.Instance;
        UIUtils.CreateSingleConfirmUI(
            texts.GetText("common_tips_title"),
            texts.Format("storage_damaged_tips", string.Join("\n", files.Select(file => file + ".damaged")))
        );
    }
}
