namespace Kelm.Transport;

/// <summary>
/// The client's end of a connection: whole messages, each once and in order, across relinks. Every event is raised
/// inside <see cref="Update"/>, and its handlers may send, close and connect.
/// </summary>
public sealed class FlowClient(INetwork network, TimeProvider time, int magicNumber) : IDisposable
{
    private const int RoundTripSmoothing = 8;

    // A frame's share for taking in messages, which leaves room for the frame itself at the game's frame rate.
    private static readonly TimeSpan DeliveryTime = TimeSpan.FromMilliseconds(50);

    private readonly Queue<(string Host, int Port)> mUntried = new();
    private (string Host, int Port) mAddress;
    private bool mIsConnecting;
    private long mConnectStart;
    private TimeSpan mConnectTimeout;
    private Flow? mFlow;

    // The link on which a hello awaits its answer.
    private ILink? mAttempt;
    private long? mPausedSince;
    private long mAttemptStart;
    private TimeSpan mAttemptTimeout;
    private int mRelinkCount;
    private double mSmoothedRoundTrip;

    // Since when each update has ended with messages still waiting.
    private long? mBehindSince;

    // When the last link was attached and whether it brought a message, when the present one was found lost, and since
    // when links keep breaking.
    private long mLinkedAt;
    private bool mHasLinkDelivered;
    private bool mIsLinkEndedByPeer;

    // Whether the last link was a relink that the server ended before it answered, however long that took.
    private bool mIsRefused;
    private long? mLostAt;
    private long? mUnsteadySince;
    private TimeSpan mRelinkPause;

    public event Action? Connected;

    /// <summary>A connect failed or the connection ended for good. Never raised by <see cref="Close"/>.</summary>
    public event Action<DisconnectReason>? Disconnected;

    /// <summary>An attempt to restore a lost link begins: its number from 1, and how many there will be at most.</summary>
    public event Action<int, int>? Relinking;

    public event Action? Relinked;

    /// <summary>One whole message, and the time of its delivery in Unix milliseconds.</summary>
    public event Action<ReadOnlyMemory<byte>, long>? Received;

    /// <summary>How long each attempt to restore a lost link may take, in milliseconds.</summary>
    public List<int> RelinkIntervals { get; } = [];

    /// <inheritdoc cref="ConnectionRules.SteadyLink"/>
    public TimeSpan SteadyLink { get; init; } = ConnectionRules.SteadyLink;

    /// <summary>What <see cref="MaxMessageLength"/> is unless the client is given another.</summary>
    public const int DefaultMaxMessageLength = 1024 * 1024;

    /// <summary>
    /// The longest message that the server may send, in bytes; a longer one ends the connection. The server's answers
    /// run longer than what it takes from a client, a page of a battle's frames above all.
    /// </summary>
    public int MaxMessageLength { get; init; } = DefaultMaxMessageLength;

    /// <summary>Stays true while a lost link is being restored.</summary>
    public bool IsConnected => mFlow is not null;

    /// <summary>Whether a lost link is being restored, so that nothing can pass until it is.</summary>
    public bool IsRelinking => mFlow is { Link: null };

    /// <summary>Whether the last update left messages that had come unread, for want of time to take them in.</summary>
    public bool IsBehind { get; private set; }

    /// <summary>In milliseconds.</summary>
    public int RoundTripTime { get; private set; }

    /// <summary>In milliseconds.</summary>
    public int SmoothedRoundTripTime => (int)Math.Round(mSmoothedRoundTrip);

    /// <summary>
    /// Tries the addresses in turn, sharing the time-out among them, and the last again while time is left whenever
    /// its link ends before the server has answered. Ends in exactly one <see cref="Connected"/> or
    /// <see cref="Disconnected"/>, even for an empty list. Returns false when already connected or connecting.
    /// </summary>
    public bool Connect(IEnumerable<(string Host, int Port)> addresses, TimeSpan timeout)
    {
        if (IsConnected || mIsConnecting)
        {
            return false;
        }

        foreach (var address in addresses)
        {
            mUntried.Enqueue(address);
        }

        mIsConnecting = true;
        mConnectStart = time.GetTimestamp();
        mConnectTimeout = timeout;
        TryNextAddress();
        return true;
    }

    /// <summary>Returns false when not connected. A message sent during a relink goes out after it.</summary>
    public bool Send(ReadOnlySpan<byte> message)
    {
        if (!message.IsEmpty)
        {
            mFlow?.Send(message);
        }

        return IsConnected;
    }

    /// <summary>Lets what was sent go out, drops what was not yet delivered and raises nothing.</summary>
    public void Close()
    {
        (mFlow?.Link ?? mAttempt)?.Send(Packet.EncodeClose(DisconnectReason.Self));
        mFlow?.Detach();
        mFlow = null;
        DropAttempt();
        mUntried.Clear();
        mIsConnecting = false;
        mPausedSince = null;
        mRelinkCount = 0;
        mBehindSince = null;
        (mLostAt, mUnsteadySince, mIsRefused) = (null, null, false);
        mSmoothedRoundTrip = RoundTripTime = 0;
    }

    /// <summary>Gives up the present link, so that the next update restores the connection on a new one.</summary>
    public void Relink() => mFlow?.Detach();

    public void Dispose() => Close();

    public void Update()
    {
        IsBehind = false;
        if (mIsConnecting)
        {
            UpdateConnect();
        }
        else if (mFlow is { Link: null } lost)
        {
            UpdateRelink(lost);
        }

        if (mFlow is { Link: { } link } flow)
        {
            Deliver(flow, link);
        }
    }

    private bool AttemptHasExpired => time.GetElapsedTime(mAttemptStart) >= mAttemptTimeout;

    private TimeSpan TimeLeft => mConnectTimeout - time.GetElapsedTime(mConnectStart);

    private void UpdateConnect()
    {
        if (mPausedSince is { } pausedSince)
        {
            if (time.GetElapsedTime(pausedSince) >= ConnectionRules.RetryPause)
            {
                mPausedSince = null;
                StartAttempt(TimeLeft);
            }

            return;
        }

        if (TryTakeAnswer() || (mAttempt is { IsClosed: false } && !AttemptHasExpired))
        {
            return;
        }

        // A refusal comes as an answer. A link can also end for reasons of the moment, as when a busy network loses
        // the peer that carried it before the server could greet it; that is worth another try on a new link.
        var reason = mAttempt is { IsClosed: false } ? DisconnectReason.ConnectTimeout : DisconnectReason.Os;
        if (TryNextAddress())
        {
            return;
        }

        if (reason == DisconnectReason.Os && mAttempt is not null && TimeLeft > 2 * ConnectionRules.RetryPause)
        {
            DropAttempt();
            mPausedSince = time.GetTimestamp();
            return;
        }

        Fail(reason);
    }

    private bool TryNextAddress()
    {
        // The last address stays, to be tried again.
        if (!mUntried.TryDequeue(out var next))
        {
            return false;
        }

        mAddress = next;
        StartAttempt((mConnectTimeout - time.GetElapsedTime(mConnectStart)) / (mUntried.Count + 1));
        return true;
    }

    private void UpdateRelink(Flow flow)
    {
        if (TryTakeAnswer())
        {
            return;
        }

        // A relink that the server ends before its answer, as one that refuses every link does, is a link that broke
        // as it was made: the next waits its pause, and such links end the connection as any that keep breaking do.
        if (mAttempt is { IsClosed: true, IsEndedByPeer: true })
        {
            DropAttempt();
            (mLinkedAt, mHasLinkDelivered, mIsLinkEndedByPeer, mIsRefused) = (mAttemptStart, false, true, true);
        }

        if ((mAttempt is not null && !AttemptHasExpired) || (mAttempt is null && !HasPausedAfterLoss()))
        {
            return;
        }

        if (mRelinkCount >= RelinkIntervals.Count)
        {
            Fail(DisconnectReason.RelinkTimeout);
            return;
        }

        StartAttempt(TimeSpan.FromMilliseconds(RelinkIntervals[mRelinkCount++]), flow);
        Relinking?.Invoke(mRelinkCount, RelinkIntervals.Count);
    }

    /// <summary>Whether the pause after the loss of a link is over; it ends the connection once links keep breaking.</summary>
    private bool HasPausedAfterLoss()
    {
        if (mLostAt is not { } lostAt)
        {
            var lived = time.GetElapsedTime(mLinkedAt);
            var isSteady =
                mUnsteadySince is null
                || !mIsLinkEndedByPeer
                || mHasLinkDelivered
                || (!mIsRefused && lived >= ConnectionRules.QuickBreak)
                || lived >= SteadyLink;
            mIsRefused = false;
            mRelinkPause =
                isSteady ? TimeSpan.Zero
                : mRelinkPause == TimeSpan.Zero ? ConnectionRules.FirstRelinkPause
                : TimeSpan.FromTicks(Math.Min(2 * mRelinkPause.Ticks, ConnectionRules.LastRelinkPause.Ticks));
            mLostAt = lostAt = time.GetTimestamp();
            if (isSteady)
            {
                mUnsteadySince = lostAt;
            }
            else if (
                time.GetElapsedTime(mUnsteadySince ?? lostAt) is var unsteady
                && (unsteady >= ConnectionRules.UnsteadySpan || unsteady + mRelinkPause >= SteadyLink)
            )
            {
                Fail(DisconnectReason.Unsteady);
                return false;
            }
            else
            {
                // The pauses take no more than the span in all, so that the end comes within it and one attempt
                // however long each attempt takes.
                mRelinkPause = TimeSpan.FromTicks(
                    Math.Min(mRelinkPause.Ticks, (ConnectionRules.UnsteadySpan - unsteady).Ticks)
                );
            }
        }

        if (time.GetElapsedTime(lostAt) < mRelinkPause)
        {
            return false;
        }

        mLostAt = null;
        return true;
    }

    private void StartAttempt(TimeSpan timeout, Flow? resumed = null)
    {
        DropAttempt();
        mAttemptStart = time.GetTimestamp();
        mAttemptTimeout = timeout;
        mAttempt = network.Connect(mAddress.Host, mAddress.Port, Packet.MaxLength(MaxMessageLength));
        mAttempt.Send(new Packet(PacketKind.Hello, magicNumber, resumed?.Received ?? 0, resumed?.Token ?? 0).Encode());
    }

    private void DropAttempt()
    {
        mAttempt?.Close();
        mAttempt = null;
    }

    private bool TryTakeAnswer()
    {
        if (mAttempt is not { } link || !link.TryReceive(out var bytes))
        {
            return false;
        }

        var answer = Packet.Decode(bytes);
        var flow = mFlow ?? new Flow(answer.Token, time, ConnectionRules.MessagesPerAcknowledgement);
        if (answer.Kind != PacketKind.Welcome || !flow.TryAttach(link, answer.Received))
        {
            Fail(ReasonOf(answer));
            return true;
        }

        var success = mIsConnecting ? Connected : Relinked;
        mFlow = flow;
        mAttempt = null;
        mPausedSince = null;
        mUntried.Clear();
        mIsConnecting = false;
        mRelinkCount = 0;
        (mLinkedAt, mHasLinkDelivered, mIsLinkEndedByPeer) = (time.GetTimestamp(), false, false);
        success?.Invoke();
        return true;
    }

    private void Deliver(Flow flow, ILink link)
    {
        MeasureRoundTrip(link.RoundTripTime);

        // A handler may have closed the flow. What is left after the update's time for taking in messages waits for
        // the next update, so that a server that sends faster than the game takes in cannot hold one update for good.
        var started = time.GetTimestamp();
        var isDrained = false;
        while (mFlow == flow && time.GetElapsedTime(started) < DeliveryTime)
        {
            if (!link.TryReceive(out var bytes))
            {
                isDrained = true;
                break;
            }

            var packet = Packet.Decode(bytes);
            if (packet.Kind == PacketKind.Message && packet.Payload.Length <= MaxMessageLength)
            {
                flow.CountReceived();
                mHasLinkDelivered = true;
                Received?.Invoke(packet.Payload, time.GetUtcNow().ToUnixTimeMilliseconds());
            }
            else if (bytes.Length == 0 || packet.Kind == PacketKind.Message)
            {
                // The network leaves an empty packet where one came that was longer than the link takes.
                Fail(DisconnectReason.MessageTooLong);
            }
            else if (packet.Kind != PacketKind.Acknowledge || !flow.TryConfirm(packet.Received))
            {
                // A close says why in its own words, whatever the client was doing: a server that gives up on a client
                // it kept behind says so, and one that closes for another reason must not be taken for it.
                Fail(ReasonOf(packet));
            }
        }

        IsBehind = !isDrained && mFlow == flow;
        if (mFlow == flow)
        {
            flow.AcknowledgeAfter(ConnectionRules.AcknowledgeDelay);
            mBehindSince = isDrained || link.WaitingPackets == 0 ? null : mBehindSince ?? started;
            if (mBehindSince is { } behind && time.GetElapsedTime(behind) >= ConnectionRules.MostBehind)
            {
                // Told to the server too, which may not know that it sends faster than its clients can follow.
                link.Send(Packet.EncodeClose(DisconnectReason.ServerTooFast));
                Fail(DisconnectReason.ServerTooFast);
                return;
            }
        }

        // A closed link's last messages are taken in before the flow lets go of it.
        if ((isDrained || mFlow != flow) && link.IsClosed)
        {
            mIsLinkEndedByPeer = link.IsEndedByPeer;
            flow.Detach();
        }
    }

    private void MeasureRoundTrip(int sample)
    {
        mSmoothedRoundTrip += (sample - mSmoothedRoundTrip) / (RoundTripTime == 0 ? 1 : RoundTripSmoothing);
        RoundTripTime = sample;
    }

    private static DisconnectReason ReasonOf(Packet packet) =>
        packet.Kind == PacketKind.Close ? (DisconnectReason)packet.Code : DisconnectReason.Os;

    private void Fail(DisconnectReason reason)
    {
        Close();
        Disconnected?.Invoke(reason);
    }
}
