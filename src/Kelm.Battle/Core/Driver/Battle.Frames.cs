/*
 * Carries out queued frames, queries and guide commands and advances the simulation. Both the
 * direct calls and the battle thread's loop end in ExeAll, which stops the battle at the first
 * exception. A frame first passes the starting delay, then sets the timers, applies the players'
 * commands and ticks the world. The pending lists have no lock, so only the thread that runs the
 * frames may touch them while the battle runs.
 */
namespace Kelm.Battle;

public sealed partial class Battle
{
    /// <summary>
    /// Lies below 0, so that a finished countdown is told apart from one that has just reached 0,
    /// and the start is announced once.
    /// </summary>
    private const int Ticking = -1;

    private readonly List<BattleFrameNtf> mFrameMsgsDone = [];
    private readonly List<BattleFrameNtf> mFrameMsgs = [];
    private readonly List<QueryCommand> mQueryCommands = [];
    private readonly List<GuideCommand> mGuideCommands = [];
    private int mDelayFrame;
    private int mDelayLastFrame;

    /// <summary>Executes a frame at once, for a battle without its own thread.</summary>
    public void ExeFrameMsg(BattleFrameNtf frame)
    {
        mFrameMsgs.Add(frame);
        ExeAllFrame();
    }

    public void ExeQueryCommand(QueryCommand query)
    {
        mQueryCommands.Add(query);
        ExeAllQueryCommands();
    }

    public void ExeGuideCommand(GuideCommand command)
    {
        if (mGuideLevel)
        {
            mGuideCommands.Add(command);
            ExeAllGuideCommands();
        }
    }

    private void ExeAllFrame() => ExeAll(mFrameMsgs, static (battle, frame) => battle.ExeFrame(frame));

    private void ExeAllQueryCommands() =>
        ExeAll(mQueryCommands, static (_, query) => GameWorld.Instance.DoQueryCommand(query));

    private void ExeAllGuideCommands() => ExeAll(mGuideCommands, static (_, command) => DoGuideCommand(command));

    /// <summary>
    /// The loop rereads the count, so items appended during execution run too. After a failure the
    /// rest is discarded with the list, and later calls execute nothing until PrepareBattle clears
    /// mFailure.
    /// </summary>
    private void ExeAll<T>(List<T> pending, Action<Battle, T> execute)
    {
        try
        {
            for (var i = 0; i < pending.Count && mFailure is null; i++)
            {
                execute(this, pending[i]);
            }
        }
        catch (Exception failure)
        {
            EnableLogic = false;
            SLogger.ErrorFormat("The battle failed in frame {0}: {1}", BattleTimer.ServerFrame, failure);
            mFailure = failure;
        }
        pending.Clear();
    }

    private void ExeFrame(BattleFrameNtf frame)
    {
        if (!EnableLogic)
        {
            return;
        }
        // Kept before the delay is looked at, so the frames swallowed by the delay are in the list
        // as well.
        mFrameMsgsDone.Add(frame);
        if (mDelayLastFrame > 0)
        {
            mDelayLastFrame--;
            return;
        }
        if (mDelayLastFrame == 0)
        {
            mDelayLastFrame = Ticking;
            SyncMgr.Instance.SyncBattleTickStart();
        }
        BattleTimer.ServerFrame = frame.Frame;
        // With a delay of 3, three frames only count down; server frame 4, if numbering starts at
        // 1, becomes battle frame 1.
        BattleTimer.BattleFrame = frame.Frame - mDelayFrame;
        DoFrameCommand(frame);
        Tick();
    }

    private static void DoFrameCommand(BattleFrameNtf frame)
    {
        for (var i = 0; i < frame.BattleFrameData.Count; i++)
        {
            var seat = frame.BattleFrameData[i];
            var commands = seat.OperateCommand?.Cmds;
            for (var j = 0; j < commands?.Count; j++)
            {
                GameWorld.Instance.DoCommand(seat.SeatIndex, commands[j]);
            }
        }
    }

    private static void DoGuideCommand(GuideCommand command)
    {
        GuideWorld.Instance.DoGuideCommand(command);
        GameWorld.Instance.SettleGrid();
    }

    private void Tick()
    {
        GameWorld.Instance.Tick();
        if (mGuideLevel)
        {
            GuideWorld.Instance.Tick();
        }
        // The grid is settled before the hash is taken, so the hash covers the state in which the
        // frame ends.
        GameWorld.Instance.SettleGrid();
        CalFrameHash();
        SyncMgr.Instance.SyncFrameNtf(BattleTimer.BattleFrame, BattleTimer.FrameRate);
        SyncMgr.Instance.EndFrame();
    }

    private void CalFrameHash()
    {
        Crc32.StartComputeHash();
        GameWorld.Instance.CalFrameHash();
        LatestFrameHash = Crc32.EndComputehash();
        SyncMgr.Instance.SyncFrameHash(BattleTimer.ServerFrame, LatestFrameHash);
    }

    /// <summary>
    /// CleanupBattle calls this after joining the battle thread, so nothing is reading the lists by
    /// then.
    /// </summary>
    private void DropInput()
    {
        mFrameMsgsDone.Clear();
        mFrameMsgs.Clear();
        mQueryCommands.Clear();
        mGuideCommands.Clear();
    }
}
