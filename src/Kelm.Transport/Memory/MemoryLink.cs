using System.Diagnostics.CodeAnalysis;

namespace Kelm.Transport;

/// <summary>One end of a link of the in-memory network.</summary>
internal sealed class MemoryLink : ILink
{
    private readonly MemoryNetwork mNetwork;
    private readonly Queue<(DateTimeOffset Arrival, byte[] Packet)> mInbox = new();
    private readonly MemoryLink mPeer;
    private bool mHasEnded;
    private long mWaitingBytes;

    private MemoryLink(MemoryNetwork network, MemoryLink? peer)
    {
        mNetwork = network;
        mPeer = peer ?? new MemoryLink(network, this);
    }

    public bool IsClosed => mHasEnded && mInbox.Count == 0;

    public int RoundTripTime => (int)(2 * mNetwork.Latency + mNetwork.Jitter).TotalMilliseconds;

    // Those still on their way count too.
    public long WaitingBytes => mWaitingBytes;

    public int WaitingPackets => mInbox.Count;

    // It carries the packets themselves.
    public long UndeliveredBytes => 0;

    public int? Owner { get; private set; }

    public bool IsOwnerRead => true;

    /// <param name="owner">Whose the near end is, as the far end tells.</param>
    public static (MemoryLink Near, MemoryLink Far) CreatePair(MemoryNetwork network, int? owner = null)
    {
        var near = new MemoryLink(network, null);
        near.mPeer.Owner = owner;
        return (near, near.mPeer);
    }

    public void Send(byte[] packet)
    {
        if (mHasEnded)
        {
            return;
        }

        if (mNetwork.DrawLoss())
        {
            Break();
        }
        else
        {
            mPeer.mInbox.Enqueue((mNetwork.DrawArrival(), packet));
            mPeer.mWaitingBytes += packet.Length;
        }
    }

    public bool TryReceive([NotNullWhen(true)] out byte[]? packet)
    {
        packet = mInbox.TryPeek(out var next) && next.Arrival <= mNetwork.Now ? mInbox.Dequeue().Packet : null;
        mWaitingBytes -= packet?.Length ?? 0;
        return packet is not null;
    }

    public bool IsEndedByPeer { get; private set; }

    public void Close() => End(isByPeer: true);

    public void Cut()
    {
        End(isByPeer: false);
        mPeer.mInbox.Clear();
        mPeer.mWaitingBytes = 0;
    }

    /// <summary>
    /// Ends the link at a packet lost for good, as a reliable link that gives up on it: what was sent before it still
    /// arrives, and nothing after it.
    /// </summary>
    private void Break()
    {
        if (!mPeer.mHasEnded)
        {
            mPeer.IsEndedByPeer = false;
        }

        mHasEnded = mPeer.mHasEnded = true;
    }

    private void End(bool isByPeer)
    {
        if (!mPeer.mHasEnded)
        {
            mPeer.IsEndedByPeer = isByPeer;
        }

        mHasEnded = mPeer.mHasEnded = true;
        mInbox.Clear();
        mWaitingBytes = 0;
    }
}
