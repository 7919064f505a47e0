using ProtoComm;
using ProtoPkg;

namespace Kelm.Game;

public sealed partial class MatchBattleSystem
{
    private const int FrameModVal = 10;
    private const int FrameHashInterval = 10; // milliseconds of battle time
    private const int MaxGetHistoryCount = 500;
    private const float GetHistoryInterval = 0.2f;

    private readonly List<FrameStatus> mReportFrameStatus = [];
    private int mLastStatusSendTime;
    private float mLastGetHistoryTime;

    public void BattleFrameNtf(BattleFrameNtf frame)
    {
        if (IsStart)
        {
            BattleMgr.Instance.AddFrame(frame);
        }
    }

    public void GetHistoryFrameRsp(IReadOnlyList<BattleFrameNtf> frames)
    {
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
