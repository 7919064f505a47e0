namespace Kelm.Battle;

/// <summary>
/// Drives one battle. Preparation, start, stop and clean-up belong to the main thread; frames run on the battle
/// thread, or inside the caller's call when <see cref="BattleConst.UseMultiThread"/> is off.
/// </summary>
public sealed partial class Battle : Singleton<Battle>
{
    // Above this a frame would last less than a whole millisecond.
    private const int MaxFrameRate = 1000;

    private Thread? mBattleThread;
    private volatile bool mNeedExitBattleThread;
    private volatile Exception? mFailure;
    private bool mGuideLevel;

    /// <summary>Frames are executed only while this is set: from the start until the result or a failure.</summary>
    public volatile bool EnableLogic;

    public uint LatestFrameHash { get; set; }

    /// <summary>What stopped the simulation, if a frame threw. The main thread polls this and leaves the battle.</summary>
    public Exception? Failure => mFailure;

    /// <summary>Builds the world. Call <see cref="CleanupBattle"/> afterwards even when this throws.</summary>
    /// <exception cref="BattlePreparationException">The start data is unusable, or a map or formula file is missing.</exception>
    public void PrepareBattle(BattleData battleData, bool guideLevel, bool enableSync)
    {
        if (battleData.FramesPerSecond is <= 0 or > MaxFrameRate)
        {
            throw new BattlePreparationException(
                $"A battle cannot run at {battleData.FramesPerSecond} frames a second."
            );
        }
        EnableLogic = false;
        LatestFrameHash = 0;
        mFailure = null;
        mGuideLevel = guideLevel;
        mDelayFrame = mDelayLastFrame = battleData.BattleStartDelayFrame;
        SyncMgr.Instance.EnableSync = enableSync;

        FPMathUtils.InitRandom(battleData.RandSeed);
        if (!BattleLuaMgr.Instance.Init())
        {
            throw new BattlePreparationException("The skill formulas could not be loaded.");
        }
        SyncMgr.Instance.Init();
        BehaviourTreeMgr.Instance.Init();
        BattleTimer.Reset();
        BattleTimer.FrameRate = battleData.FramesPerSecond;
        BattleUtil.ResetGuid();
        GameWorld.Instance.Init(battleData);
        SyncMgr.Instance.SyncPrepereBattle();
        SyncMgr.Instance.EndFrame();

        if (BattleConst.UseMultiThread)
        {
            mNeedExitBattleThread = false;
            mBattleThread = new Thread(Run) { Name = "battle", Priority = Thread.CurrentThread.Priority };
            mBattleThread.Start();
        }
        SLogger.InfoFormat(
            "[game thread] battle thread start. rand_seed:{0} frame_rate:{1}",
            battleData.RandSeed,
            battleData.FramesPerSecond
        );
    }

    public void StartBattle()
    {
        GameWorld.Instance.StartBattle();
        GameWorld.Instance.SettleGrid();
        SyncMgr.Instance.EndFrame();
        // Last, so that the battle thread cannot meet a half-started world.
        EnableLogic = true;
    }

    /// <summary>
    /// Blocks until the battle thread, if there is one, has dealt with everything queued so far; false if it finished no
    /// pass for so long.
    /// </summary>
    public bool WaitUntilIdle(TimeSpan patience) =>
        mBattleThread is null || FrameMsgQueue.Instance.WaitUntilHandled(patience);

    public void StopBattle()
    {
        JoinBattleThread();
        SLogger.InfoFormat("battle total frame:{0}", BattleTimer.BattleFrame);
    }

    public void CleanupBattle()
    {
        JoinBattleThread();
        EnableLogic = false;
        DropInput();
        BehaviourTreeMgr.Instance.Release();
        try
        {
            GameWorld.Instance.Release();
        }
        finally
        {
            // Even a world that a failure left inconsistent must not leak into the next battle.
            FastContainer<Entity>.Instance.clear();
            SyncMgr.Instance.Release();
            BattleLuaMgr.Instance.Release();
            ClassPoolMgr.Instance.ClearAllPools();
            mDelayFrame = mDelayLastFrame = 0;
            mGuideLevel = false;
        }
    }

    private void Run()
    {
        var inbound = FrameMsgQueue.Instance;
        while (!mNeedExitBattleThread)
        {
            var signalCount = inbound.SignalCount;
            if (EnableLogic)
            {
                if (mGuideLevel)
                {
                    inbound.GetGuideCommands(mGuideCommands);
                    ExeAllGuideCommands();
                }
                inbound.GetQueryCommands(mQueryCommands);
                ExeAllQueryCommands();
                inbound.GetMsgs(mFrameMsgs);
                ExeAllFrame();
            }
            inbound.ReportHandled(signalCount);
            inbound.WaitEvent();
        }
        SLogger.Info("[battle thread] battle thread exit.");
    }

    private void JoinBattleThread()
    {
        if (mBattleThread is null)
        {
            return;
        }
        mNeedExitBattleThread = true;
        FrameMsgQueue.Instance.SetEvent();
        mBattleThread.Join();
        mBattleThread = null;
    }
}
