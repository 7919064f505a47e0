namespace Kelm.Game;

/// <summary>A battle scene, from its loading to the end of its settlement.</summary>
public sealed class GameStateBattle() : GameState(EGameState.Battle)
{
    public override void Enter()
    {
        SLogger.Info("enter game state battle.");
        // A battle entered from the start, as a rejoin's is, runs with the collector as every battle does.
        HeapCompaction.LetGo();
        DrawingRecord.Scene = "battle";
        BattleMgr.Instance.BattlePerfStat.SetStartLoadingTime(Utils.GetUnixTimeStamp());
        BattleResLoaderMgr.Instance.Load(OnLoadProgress);
        BattleRenderMgr.Instance.Init();
    }

    public override void Update() => BattleRenderMgr.Instance.Update();

    public override void Exit()
    {
        BattleSystem.Instance.BattleAudioSystem?.ExitBattle();
        BattleRenderMgr.Instance.Release();
        Graphics.Backend.WorldLeft();
        MaterialMgr.Instance.Release();
        BattleResLoaderMgr.Instance.Unload();
        PrefabPoolMgr.Instance.ReleaseAllUnoccupiedPool();
        // Before the lobby loads, as the scene changes: otherwise the lobby's pictures and screens arrive on top of a
        // heap still as large as the battle's, the game's largest moment. A game that quits loads nothing after.
        if (!GameStateMgr.Instance.IsReleasing)
        {
            HeapCompaction.Now();
        }
        SLogger.Info("exit game state battle.");
    }

    private static void OnLoadProgress(int cur, int total)
    {
        if (cur == total)
        {
            BattleMgr.Instance.BattlePerfStat.SetSelfLoadingFinishTime(Utils.GetUnixTimeStamp());
            Graphics.Backend.SceneChanged();
            UiSystem.SceneStands("battle");
        }

        EventMgr.Instance.Dispatch(EEventType.SystemBattleResLoadProgress, cur, total);
    }
}
