using BattleFrameNtf = ProtoPkg.BattleFrameNtf;

namespace Kelm.Game;

/// <summary>
/// Passes a battle's frames on exactly once and in order, holding back those that come ahead of a gap, and tells
/// when a gap is one that the server cannot fill. A frame numbered far past every frame that the server has shown
/// to exist is one it cannot have made: it is left out and counted, and the battle goes on without it.
/// </summary>
public sealed class FrameSequencer(Action<BattleFrameNtf> passOn)
{
    /// <summary>
    /// A minute of play at the usual rate. A server that fills a gap sends its history hundreds of times faster than
    /// new frames come, so only a gap that it leaves open holds back this many.
    /// </summary>
    public const int MaxHeldFrames = 1200;

    private const long MaxHeldBytes = 4 * 1024 * 1024;

    /// <summary>
    /// Five seconds of play at the usual rate. An honest server's frames come one after another on its link, so a frame
    /// further on than this is a link that came back new, which the next frame bears out, or one it cannot have made.
    /// </summary>
    public const int FarAheadFrames = 100;

    // In order of arrival, not of number: only the head is ever examined.
    private readonly Queue<(BattleFrameNtf Frame, int Size)> mFrameRecvQueue = new();
    private long mHeldBytes;

    // A frame far past the others waits here for the next one to tell whether the battle really jumped there, as after
    // a link that came back new, or whether the server could not have sent it.
    private BattleFrameNtf? mDoubtful;

    // The highest frame taken when the doubtful one came, which it lies far past.
    private int mDoubtfulPast;

    /// <summary>The highest frame taken; a frame that was left out does not count.</summary>
    public int MaxRecvFrame { get; private set; }

    /// <summary>The frames left out of this battle as ones the server cannot have made.</summary>
    public int DroppedFrames { get; private set; }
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

        if (IsFarAhead(frame.Frame, MaxRecvFrame))
        {
            if (mDoubtful is not { } doubtful || Math.Abs(frame.Frame - doubtful.Frame) > FarAheadFrames)
            {
                Drop(mDoubtful, mDoubtfulPast);
                (mDoubtful, mDoubtfulPast) = (frame, MaxRecvFrame);
                return;
            }

            // Two frames that follow each other out there: the battle is there.
            mDoubtful = null;
            Take(doubtful);
        }
        else
        {
            Drop(mDoubtful, mDoubtfulPast);
            mDoubtful = null;
        }

        Take(frame);
    }

    private void Take(BattleFrameNtf frame)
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
        // The server has nothing from the first missing frame on, so those held far past it it cannot have made.
        if (start > 0 && frames.Count == 0 && IsFarAhead(mFrameRecvQueue.Peek().Frame.Frame, start - 1))
        {
            DropHeldPast(start - 1);
            return;
        }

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

    // The first is still taken when there is nothing before it: a battle that is joined late starts where it is.
    private static bool IsFarAhead(int frame, int latest) => latest > 0 && frame > latest + FarAheadFrames;

    /// <param name="past">The frame that <paramref name="frame"/> lies far past.</param>
    private void Drop(BattleFrameNtf? frame, int past)
    {
        if (frame is null)
        {
            return;
        }

        if (DroppedFrames++ == 0)
        {
            SLogger.WarningFormat(
                "The server sent frame {0}, far past its frame {1}; the battle goes on without it",
                frame.Frame,
                past
            );
        }
    }

    private void DropHeldPast(int latest)
    {
        var held = mFrameRecvQueue.ToList();
        mFrameRecvQueue.Clear();
        mHeldBytes = 0;
        foreach (var (frame, size) in held)
        {
            if (IsFarAhead(frame.Frame, latest))
            {
                Drop(frame, latest);
            }
            else if (frame.Frame > CurContinuousFrame)
            {
                mFrameRecvQueue.Enqueue((frame, size));
                mHeldBytes += size;
            }
        }

        MaxRecvFrame = Math.Max(
            CurContinuousFrame,
            mFrameRecvQueue.Select(entry => entry.Frame.Frame).DefaultIfEmpty().Max()
        );
        DealDiscontinuousFrame();
    }

    // What is held is let go at once: nothing more is passed on.
    private void Fail(string reason)
    {
        Failure = reason;
        mFrameRecvQueue.Clear();
        mHeldBytes = 0;
    }
}
