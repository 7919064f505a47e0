namespace Kelm.Battle.Tests;

/// <summary>A battle prepared on its own thread, as the client prepares it.</summary>
internal sealed class ThreadedBattle : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    public ThreadedBattle(BattleData data)
    {
        HeadlessBattle.ReadTextsFromTables();
        FrameMsgQueue.Instance.Init();
        BattleMsgQueue.Instance.Init();
        Battle.Instance.PrepareBattle(data, guideLevel: false, enableSync: true);
    }

    public void Dispose()
    {
        Battle.Instance.CleanupBattle();
        FrameMsgQueue.Instance.Release();
        BattleRes.ClearLoader();
    }
}
