using BattleFrameNtf = ProtoPkg.BattleFrameNtf;

namespace Kelm.Game;

/// <summary>
/// Passes a battle's frames on exactly once and in order, holding back those that come ahead of a gap, and tells
/// when a gap is one that the server cannot fill.
/// </summary>
public sealed class FrameSequencer(Action<BattleFrameNtf> passOn)
{
    /// <summary>
    /// A minute of play at the usual rate. A server that fills a gap sends its history hundreds of times faster than
    /// new frames come, so only a gap that it leaves open holds back this many.
    /// </summary>
    public const int MaxHeldFrames = 1200;

    private const long MaxHeldBytes = 4 * 1024 * 1024;

    // In order of arrival, not of number: only the head is ever examined.
    private readonly Queue<(BattleFrameNtf Frame, int Size)> mFrameRecvQueue = new();
    private long mHeldBytes;

    public int MaxRecvFrame { get; private set; }
    public int CurContinuousFrame { get; private set; }

    /// <summary>Why the frames cannot be followed any further; null while they can.</summary>
    public string? Failure { get; private set; }

    /// <summary>From the first missing frame to one past the oldest that waits; empty when none waits.</summary>
    public (int Start, int Count) LostFrames =>
        mFrameRecvQueue.TryPeek(out var head)
            ? (CurContinuousFrame + 1, head.Frame.Frame - CurContinuousFrame + 1)
            : (0, 0);

    public void Add(BattleFrameNtf frame)
    {
        if (frame.Frame <= CurContinuousFrame || Failure is not null)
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
            Hold(frame);
        }
    }

    /// <summary>
    /// Takes the server's answer to a request for the lost frames. The server has every frame that it sent, so an
    /// answer that does not reach back to the first missing frame says that the gap will never be filled.
    /// </summary>
    public void AddHistory(IReadOnlyList<BattleFrameNtf> frames)
    {
        var (start, _) = LostFrames;
        if (start > 0 && (frames.Count == 0 || frames[0].Frame > start))
        {
            Fail($"the server has no frames from {start}, though it sent frame {MaxRecvFrame}");
            return;
        }

        foreach (var frame in frames)
        {
            Add(frame);
        }
    }

    private void Hold(BattleFrameNtf frame)
    {
        var size = frame.CalculateSize();
        if (mFrameRecvQueue.Count >= MaxHeldFrames || mHeldBytes + size > MaxHeldBytes)
        {
            Fail($"{mFrameRecvQueue.Count} frames wait behind the missing frame {CurContinuousFrame + 1}");
            return;
        }

        mFrameRecvQueue.Enqueue((frame, size));
        mHeldBytes += size;
    }

    private void DealDiscontinuousFrame()
    {
        while (
            mFrameRecvQueue.TryPeek(out var head) && (head.Frame.Frame <= CurContinuousFrame || TryPassOn(head.Frame))
        )
        {
            mFrameRecvQueue.Dequeue();
            mHeldBytes -= head.Size;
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

    // What is held is let go at once: nothing more is passed on.
    private void Fail(string reason)
    {
        Failure = reason;
        mFrameRecvQueue.Clear();
        mHeldBytes = 0;
    }
}
