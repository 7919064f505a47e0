namespace Kelm.Transport;

/// <summary>
/// One end of a message stream that outlives its links. It counts what it received and keeps what the peer has not
/// confirmed, so that after a relink each end replays exactly what the other missed.
/// </summary>
internal sealed class Flow(UInt128 token)
{
    private const int MessagesPerAcknowledgement = 16;

    private readonly Queue<byte[]> mUnconfirmed = new();
    private long mConfirmed;

    public UInt128 Token => token;

    public ILink? Link { get; private set; }

    public long Received { get; private set; }

    public long UnconfirmedBytes { get; private set; }

    /// <summary>Continues over a new link from where the peer says that it stands.</summary>
    public bool TryAttach(ILink link, long receivedByPeer)
    {
        if (!TryConfirm(receivedByPeer))
        {
            return false;
        }

        Detach();
        Link = link;
        foreach (var packet in mUnconfirmed)
        {
            link.Send(packet);
        }

        return true;
    }

    public void Detach()
    {
        Link?.Close();
        Link = null;
    }

    public void Send(ReadOnlySpan<byte> message)
    {
        var packet = Packet.EncodeMessage(message);
        mUnconfirmed.Enqueue(packet);
        UnconfirmedBytes += packet.Length;
        Link?.Send(packet);
    }

    public void CountReceived()
    {
        if (++Received % MessagesPerAcknowledgement == 0)
        {
            Link?.Send(new Packet(PacketKind.Acknowledge, Received: Received).Encode());
        }
    }

    /// <summary>Forgets what the peer has received; false when the count cannot be true.</summary>
    public bool TryConfirm(long receivedByPeer)
    {
        if (receivedByPeer < mConfirmed || receivedByPeer > mConfirmed + mUnconfirmed.Count)
        {
            return false;
        }

        for (; mConfirmed < receivedByPeer; mConfirmed++)
        {
            UnconfirmedBytes -= mUnconfirmed.Dequeue().Length;
        }

        return true;
    }
}
