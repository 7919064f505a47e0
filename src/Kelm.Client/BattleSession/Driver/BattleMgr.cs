using Kelm.Battle;
using Kelm.Sdk;
using BattleFrameNtf = ProtoPkg.BattleFrameNtf;
using Simulation = Kelm.Battle.Battle;

namespace Kelm.Game;

/// <summary>
/// The one way in which a session drives the simulation: prepare, start, frames, stop, clean up. It has no timing of
/// its own; the session calls <see cref="Update"/> from the preparation until the clean-up.
/// </summary>
public sealed class BattleMgr : Singleton<BattleMgr>
{
    private FrameSequencer mFrames = new(PassOn);
    private BattleData? mBattleData;
    private bool mIsPrepare;
    private bool mStart;
    private bool mHasFailed;

    /// <summary>Replaced at each preparation, and still there for a report that comes after the clean-up.</summary>
    public BattlePerfStat BattlePerfStat { get; private set; } = new();

    /// <summary>The server found this battle's frame hashes to differ.</summary>
    public bool HasInconsistent { get; private set; }

    /// <summary>The simulation threw, and this battle cannot go on. The reason has been logged.</summary>
    public bool HasFailed => mIsPrepare && (mHasFailed || Simulation.Instance.Failure is not null);

    public int BattleMaxRecvFrame => mFrames.MaxRecvFrame;
    public int CurContinuousFrame => mFrames.CurContinuousFrame;

    /// <summary>This battle's frames that the server cannot have made, left out.</summary>
    public int DroppedFrames => mFrames.DroppedFrames;

    public void SetBattleData(BattleData battleData) => mBattleData = battleData;

    public void PrepereBattle(bool guideLevel)
    {
        if (mIsPrepare)
        {
            return;
        }

        var data = mBattleData ?? throw new InvalidOperationException("The battle data has not been set.");
        mIsPrepare = true;
        HasInconsistent = mHasFailed = false;
        mFrames = new(PassOn);
        BattlePerfStat = new();

        BattleRes.SetLoader(ResMgr.Instance.GetAllText, ResMgr.Instance.ReleaseResource);
        BattleTimer.FixedTimeStepChanged = seconds => Time.FixedDelta = seconds;
        BattleSystem.Instance.Init();
        FrameMsgQueue.Instance.Init();
        BattleMsgQueue.Instance.Init();
        Attempt("prepared", () => Simulation.Instance.PrepareBattle(data, guideLevel, enableSync: true));
    }

    public void StartBattle()
    {
        if (mStart)
        {
            return;
        }

        mStart = true;
        BattlePerfStat.SetStartBattleTime(Utils.GetUnixTimeStamp());
        BattlePerfStat.SetBatteryPercentAtBegin((int)(ToolPlugin.GetBatteryLevelPercent() * 100));
        Attempt("started", Simulation.Instance.StartBattle);
        if (NetMgr.Instance.Battle is { } session && session.IsConnected())
        {
            BattlePerfStat.StartRecordBI(session.ConnClient);
        }
    }

    /// <summary>Blocks until the battle thread has ended.</summary>
    public void StopBattle()
    {
        if (!mStart)
        {
            return;
        }

        mStart = false;
        Simulation.Instance.StopBattle();
    }

    /// <summary>Also ends the thread of a battle that never started.</summary>
    public void CleanupBattle()
    {
        if (!mIsPrepare)
        {
            return;
        }

        StopBattle();
        mIsPrepare = false;
        Attempt("cleaned up", Simulation.Instance.CleanupBattle);
        // The lobby has no use for them, and the next battle's preparation makes them again in some 30 ms.
        FPMathUtils.ReleaseTables();
        BattleMsgQueue.Instance.Release();
        FrameMsgQueue.Instance.Release();
        BattleSystem.Instance.Release();
        BattleMsgHandler.Instance.Clear();
        BattleRes.ClearLoader();
    }

    public void Update()
    {
        BattlePerfStat.UpdateFPS(FPS.Instance.Fps);
        BattleMsgHandler.Instance.Update();
        BattleSystem.Instance.Update();
    }

    /// <summary>
    /// Blocks until the battle thread has dealt with everything passed to it so far, or has finished no pass for so long.
    /// A host on a manual clock calls this after each step, so that it does not outrun the simulation.
    /// </summary>
    public bool WaitForSimulation(TimeSpan patience) => Simulation.Instance.WaitUntilIdle(patience);

    public void AddFrame(BattleFrameNtf frame)
    {
        if (mStart)
        {
            mFrames.Add(frame);
            NoteFramesFailure();
        }
    }

    /// <summary>Takes the server's answer to a request for the frames that are missing.</summary>
    public void AddHistory(IReadOnlyList<BattleFrameNtf> frames)
    {
        if (mStart)
        {
            mFrames.AddHistory(frames);
            NoteFramesFailure();
        }
    }

    public void AddQueryCommand(QueryCommand query)
    {
        if (BattleConst.UseMultiThread)
        {
            FrameMsgQueue.Instance.AddQueryCommand(query);
        }
        else
        {
            Simulation.Instance.ExeQueryCommand(query);
        }
    }

    public void AddGuideCommand(GuideCommand command)
    {
        if (BattleConst.UseMultiThread)
        {
            FrameMsgQueue.Instance.AddGuideCommand(command);
        }
        else
        {
            Simulation.Instance.ExeGuideCommand(command);
        }
    }

    public void GetLostFrameInfo(out int startFrame, out int count) => (startFrame, count) = mFrames.LostFrames;

    public void SetHasInconsistent() => HasInconsistent = true;

    public ulong GetBattleUid() => mBattleData?.BattleUid ?? 0;

    public int GetMapId() => mBattleData?.LevelId ?? 0;

    public int GetSelfHeroId() =>
        mBattleData?.Fighters.FirstOrDefault(fighter => fighter.Uid == BattleSystem.Instance.SelfUid)?.Hero ?? 0;

    public int GetRobotCount() => mBattleData?.Fighters.Count(fighter => fighter.IsRobot) ?? 0;

    private static void PassOn(BattleFrameNtf frame)
    {
        if (BattleConst.UseMultiThread)
        {
            FrameMsgQueue.Instance.AddMsg(frame);
        }
        else
        {
            Simulation.Instance.ExeFrameMsg(frame);
        }
    }

    private void NoteFramesFailure()
    {
        if (!mHasFailed && mFrames.Failure is { } reason)
        {
            SLogger.ErrorFormat("The battle cannot go on: {0}", reason);
            mHasFailed = true;
        }
    }

    private void Attempt(string participle, Action step)
    {
        try
        {
            step();
        }
        catch (Exception failure)
        {
            SLogger.ErrorFormat("The battle could not be {0}: {1}", participle, failure);
            mHasFailed = true;
        }
    }
}
