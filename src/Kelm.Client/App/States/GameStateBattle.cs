using System.Runtime;

namespace Kelm.Game;

/// <summary>A battle scene, from its loading to the end of its settlement.</summary>
public sealed class GameStateBattle() : GameState(EGameState.Battle)
{
    public override void Enter()
    {
        SLogger.Info("enter game state battle.");
        BattleMgr.Instance.BattlePerfStat.SetStartLoadingTime(Utils.GetUnixTimeStamp());
        BattleResLoaderMgr.Instance.Load(OnLoadProgress);
        BattleRenderMgr.Instance.Init();
    }

    public override void Update() => BattleRenderMgr.Instance.Update();

    public override void Exit()
    {
        BattleSystem.Instance.BattleAudioSystem?.ExitBattle();
        BattleRenderMgr.Instance.Release();
        MaterialMgr.Instance.Release();
        BattleResLoaderMgr.Instance.Unload();
        PrefabPoolMgr.Instance.ReleaseAllUnoccupiedPool();
        CompactHeap();
        SLogger.Info("exit game state battle.");
    }

    /// <summary>
    /// Collects what the battle let go, large arrays too, and packs what lives, before the lobby loads: otherwise the
    /// lobby's pictures and screens arrive on top of a heap still as large as the battle's, the game's largest moment,
    /// and the collector keeps that size committed. It takes some 60 ms, as the scene changes.
    /// </summary>
    private static void CompactHeap()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
    }

    private static void OnLoadProgress(int cur, int total)
    {
        if (cur == total)
        {
            BattleMgr.Instance.BattlePerfStat.SetSelfLoadingFinishTime(Utils.GetUnixTimeStamp());
            Graphics.Backend.SceneChanged();
        }

        EventMgr.Instance.Dispatch(EEventType.SystemBattleResLoadProgress, cur, total);
    }
}
