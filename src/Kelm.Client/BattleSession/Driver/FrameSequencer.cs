using BattleFrameNtf = ProtoPkg.BattleFrameNtf;

namespace Kelm.Game;

/// <summary>Passes a battle's frames on exactly once and in order, holding back those that come ahead of a gap.</summary>
public sealed class FrameSequencer(Action<BattleFrameNtf> passOn)
{
    // In order of arrival, not of number: only the head is ever examined.
    private readonly Queue<BattleFrameNtf> mFrameRecvQueue = new();

    public int MaxRecvFrame { get; private set; }
    public int CurContinuousFrame { get; private set; }

    /// <summary>From the first missing frame to one past the oldest that waits; empty when none waits.</summary>
    public (int Start, int Count) LostFrames =>
        mFrameRecvQueue.TryPeek(out var head) ? (CurContinuousFrame + 1, head.Frame - CurContinuousFrame + 1) : (0, 0);

    public void Add(BattleFrameNtf frame)
    {
        if (frame.Frame <= CurContinuousFrame)
        {
            return;
        }

        MaxRecvFrame = Math.Max(MaxRecvFrame, frame.Frame);
        if (TryPassOn(frame))
        {
            DealDiscontinuousFrame();
        }
        else
        {
            mFrameRecvQueue.Enqueue(frame);
        }
    }

    private void DealDiscontinuousFrame()
    {
        while (mFrameRecvQueue.TryPeek(out var head) && (head.Frame <= CurContinuousFrame || TryPassOn(head)))
        {
            mFrameRecvQueue.Dequeue();
        }
    }

    private bool TryPassOn(BattleFrameNtf frame)
    {
        if (frame.Frame != CurContinuousFrame + 1)
        {
            return false;
        }

        passOn(frame);
        CurContinuousFrame = frame.Frame;
        return true;
    }
}
