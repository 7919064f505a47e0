namespace Kelm.Transport;

/// <summary>
/// One end of a message stream that outlives its links. It counts what it received and keeps what the peer has not
/// confirmed, so that after a relink each end replays exactly what the other missed.
/// </summary>
/// <param name="messagesPerAcknowledgement">How many messages it takes in before it confirms them, however soon.</param>
internal sealed class Flow(UInt128 token, TimeProvider time, int messagesPerAcknowledgement)
{
    // What the peer has not confirmed, oldest first: what it has had long enough to read, then what it has not.
    private readonly Queue<(byte[] Packet, long SentAt)> mOverdue = new();
    private readonly Queue<(byte[] Packet, long SentAt)> mRecent = new();
    private long mConfirmed;
    private long mAcknowledged;
    private long mUnacknowledgedSince;

    public UInt128 Token => token;

    public ILink? Link { get; private set; }

    public long Received { get; private set; }

    public long UnconfirmedBytes { get; private set; }

    /// <summary>
    /// What the flow holds for the peer: its unconfirmed bytes, and once more those of them that its link keeps a copy of
    /// until they are delivered.
    /// </summary>
    public long HeldBytes => UnconfirmedBytes + (Link?.UndeliveredBytes ?? 0);

    /// <summary>
    /// Of <see cref="UnconfirmedBytes"/>, those sent longer ago than the last <see cref="Age"/> allowed a reader; a peer
    /// that reads what it is sent leaves none.
    /// </summary>
    public long OverdueBytes { get; private set; }

    /// <summary>Continues over a new link from where the peer says that it stands.</summary>
    public bool TryAttach(ILink link, long receivedByPeer)
    {
        if (!TryConfirm(receivedByPeer))
        {
            return false;
        }

        Detach();
        Link = link;
        foreach (var (packet, _) in mOverdue.Concat(mRecent))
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

    public void Send(ReadOnlySpan<byte> message) => Send(Packet.EncodeMessage(message));

    public void Send(byte[] packet)
    {
        mRecent.Enqueue((packet, time.GetTimestamp()));
        UnconfirmedBytes += packet.Length;
        Link?.Send(packet);
    }

    /// <summary>
    /// Counts a message. The peer is told once a turn of taking them in is over, so that a burst taken in at once is
    /// confirmed in one packet, not one every so many of its messages.
    /// </summary>
    public void CountReceived()
    {
        if (Received++ == mAcknowledged)
        {
            mUnacknowledgedSince = time.GetTimestamp();
        }
    }

    /// <summary>
    /// Tells the peer what was received, once so many messages have come since it was last told, or the oldest of them
    /// is as old as the delay.
    /// </summary>
    public void AcknowledgeAfter(TimeSpan delay)
    {
        if (
            Received - mAcknowledged >= messagesPerAcknowledgement
            || (Received > mAcknowledged && time.GetElapsedTime(mUnacknowledgedSince) >= delay)
        )
        {
            Acknowledge();
        }
    }

    /// <summary>
    /// Whether the packet is the peer's word that it has received more than it had said: one that the messages sent to
    /// it asked for, not one of its own.
    /// </summary>
    public bool ConfirmsMore(Packet packet) => packet.Kind == PacketKind.Acknowledge && packet.Received > mConfirmed;

    /// <summary>Forgets what the peer has received; false when the count cannot be true.</summary>
    public bool TryConfirm(long receivedByPeer)
    {
        if (receivedByPeer < mConfirmed || receivedByPeer > mConfirmed + mOverdue.Count + mRecent.Count)
        {
            return false;
        }

        for (; mConfirmed < receivedByPeer; mConfirmed++)
        {
            if (mOverdue.TryDequeue(out var overdue))
            {
                UnconfirmedBytes -= overdue.Packet.Length;
                OverdueBytes -= overdue.Packet.Length;
            }
            else
            {
                UnconfirmedBytes -= mRecent.Dequeue().Packet.Length;
            }
        }

        return true;
    }

    /// <summary>Counts as overdue what the peer has left unconfirmed for longer than a reader takes to confirm it.</summary>
    public void Age(TimeSpan readerTime)
    {
        while (mRecent.TryPeek(out var oldest) && time.GetElapsedTime(oldest.SentAt) > readerTime)
        {
            mOverdue.Enqueue(mRecent.Dequeue());
            OverdueBytes += oldest.Packet.Length;
        }
    }

    private void Acknowledge()
    {
        mAcknowledged = Received;
        Link?.Send(new Packet(PacketKind.Acknowledge, Received: Received).Encode());
    }
}
