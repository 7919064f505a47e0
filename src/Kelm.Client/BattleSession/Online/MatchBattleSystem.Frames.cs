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
    private bool mIsHistoryAsked;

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

        mIsHistoryAsked = false;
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

    // The interval spaces out requests that go unanswered; once the last page has come, a rejoin that missed minutes
    // asks for the next one at once rather than waiting a fifth of a second a page.
    private void CheckGetHistoryFrame()
    {
        BattleMgr.Instance.GetLostFrameInfo(out var startFrame, out var count);
        var isWaiting = mIsHistoryAsked && Time.RealSinceStart - mLastGetHistoryTime < GetHistoryInterval;
        if (!IsStart || count < 1 || isWaiting)
        {
            return;
        }

        (mLastGetHistoryTime, mIsHistoryAsked) = (Time.RealSinceStart, true);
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
        (mLastStatusSendTime, mLastGetHistoryTime, mIsHistoryAsked) = (0, 0, false);
    }
}
