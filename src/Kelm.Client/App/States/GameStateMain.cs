namespace Kelm.Game;

/// <summary>The lobby.</summary>
public sealed class GameStateMain() : GameState(EGameState.Main)
{
    // The frames drawn before the lobby's first picture, while the heap waits to be packed after it; null when it does
    // not wait.
    private int? mPackAfter;

    public override void Enter()
    {
        SLogger.Info("enter game state main.");
        // Its pictures read again are sent as the lobby drew them, whatever a battle drew them at.
        DrawingRecord.Scene = "lobby";
        // The loading page on the way draws into the lobby's atlas of glyphs: a battle's, four times as large, goes now,
        // not once the lobby's screens and pictures have been made beside it.
        UiSystem.SceneStands("lobby");
        EventMgr.Instance.Dispatch(EEventType.CreateLoading);
        LobbyResLoader.Instance.StartLoad(null, OnLoadFinish, OnLoadProcess);
    }

    // In the frame after the one that made the pages which wait for the lobby's first picture, so that no frame takes
    // both.
    public override void Update()
    {
        if (mPackAfter is { } drawn && Graphics.DrawnFrames > drawn + 1)
        {
            mPackAfter = null;
            HeapCompaction.Now();
        }
    }

    public override void Exit()
    {
        // A battle's exit packs the heap anyway, and a game that quits needs it no more.
        mPackAfter = null;
        HeapCompaction.SceneLeft();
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

    private void OnLoadFinish()
    {
        var isPlayingAgain = PlayerSystem.Instance.BattleAgainSystem?.GetAutoMatch() == true;
        // After a battle, once the lobby is loaded and before its screens are made, which read the rest of its pictures:
        // the load's leftovers go before those are decoded and the lobby's first frame sends them to the GPU, the game's
        // largest moment, and the collection does not copy the heap while they are decoded. The pause falls in a frame
        // that its pictures and models make long already. After the sign-in the heap holds only what the start left, a
        // few megabytes to give back, and packing it there cost the lobby's first picture three times the pause, its
        // pages faulted in again at once as the screens were made: it is packed just after that picture instead.
        if (GameStateMgr.Instance.LeftState == EGameState.Battle)
        {
            HeapCompaction.Now();
        }
        else
        {
            mPackAfter = Graphics.DrawnFrames;
        }
        HeapCompaction.OnceSettled();
        // The backend lets go what the scene before left idle, and trims the C heap, before the screens are made.
        Graphics.Backend.SceneChanged();
        EventMgr.Instance.Dispatch(EEventType.CreateMainInterface);
        EventMgr.Instance.Dispatch(EEventType.CloseLoading);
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
