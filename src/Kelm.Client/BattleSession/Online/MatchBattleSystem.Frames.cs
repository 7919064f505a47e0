using ProtoComm;
using ProtoPkg;

namespace Kelm.Game;

public sealed partial class MatchBattleSystem
{
    private const int FrameModVal = 10;
    private const int FrameHashInterval = 10; // milliseconds of battle time
    private const int MaxGetHistoryCount = 500;
    private const float GetHistoryInterval = 0.2f;

    // Frames come twenty times a second. A server that keeps its link but sends none for longer than a hitch leaves
    // the fight waiting, and the player is told so.
    private const float QuietSeconds = 1.5f;

    private readonly List<FrameStatus> mReportFrameStatus = [];
    private int mLastStatusSendTime;
    private float mLastGetHistoryTime;
    private float mLastFrameTime;

    /// <summary>
    /// How long the fight has had no frame from its server, in milliseconds, once past a hitch; else 0. A connection
    /// that has ended for good is not quiet but gone, which the lost connection's dialog says.
    /// </summary>
    public int QuietMilliseconds =>
        IsStart
        && State == EBattleState.BattleStateFight
        && Connection?.IsConnected() == true
        && Time.RealSinceStart - mLastFrameTime is var quiet
        && quiet >= QuietSeconds
            ? (int)(quiet * 1000)
            : 0;

    public void BattleFrameNtf(BattleFrameNtf frame)
    {
        // A frame that the battle has had already moves nothing on: a server that sends only such is as quiet as one
        // that sends none.
        if (frame.Frame > BattleMgr.Instance.CurContinuousFrame)
        {
            mLastFrameTime = Time.RealSinceStart;
        }

        if (IsStart)
        {
            BattleMgr.Instance.AddFrame(frame);
        }
    }

    public void GetHistoryFrameRsp(IReadOnlyList<BattleFrameNtf> frames)
    {
        mLastFrameTime = Time.RealSinceStart;
        if (frames.Count > 0)
        {
            SLogger.InfoFormat("GetHistoryFrameRsp {0}-{1}", frames[0].Frame, frames[^1].Frame);
        }

        // An empty answer counts too: while frames wait, it says the server has none of those missing.
        if (IsStart)
        {
            BattleMgr.Instance.AddHistory(frames);
        }
    }

    public void BattleHashInconsistentNtf(BattleHashInconsistentNtf ntf) =>
        SLogger.ErrorFormat("不一致 frame:{0}", ntf.Frame);

    // A command acts only when the server sends it back in a frame.
    protected override void TakeCommand(SingleCommand command)
    {
        if (!BattleSystem.Instance.IsQuickExe)
        {
            SendMsg.ProcBattleReq(new OperateCommand { Cmds = { command } });
        }
    }

    private void CheckGetHistoryFrame()
    {
        BattleMgr.Instance.GetLostFrameInfo(out var startFrame, out var count);
        if (!IsStart || count < 1 || Time.RealSinceStart - mLastGetHistoryTime < GetHistoryInterval)
        {
            return;
        }

        mLastGetHistoryTime = Time.RealSinceStart;
        SendMsg.GetHistoryFrameReq(startFrame, Math.Min(count, MaxGetHistoryCount));
    }

    private void OnSyncFrameHash(int frame, ulong hash)
    {
        if (frame % FrameModVal == 0)
        {
            mReportFrameStatus.Add(new() { Frame = frame, StatusHash = hash });
        }
    }

    private void CheckSendStatusHash()
    {
        var battleTime = BattleSystem.Instance.BattleTime;
        if (!IsStart || battleTime - mLastStatusSendTime < FrameHashInterval)
        {
            return;
        }

        mLastStatusSendTime = battleTime;
        if (mReportFrameStatus.Count > 0)
        {
            SendMsg.ProcBattleReqStatusHash(mReportFrameStatus);
        }

        mReportFrameStatus.Clear();
    }

    private void ResetFrames()
    {
        mReportFrameStatus.Clear();
        (mLastStatusSendTime, mLastGetHistoryTime) = (0, 0);
    }
}
