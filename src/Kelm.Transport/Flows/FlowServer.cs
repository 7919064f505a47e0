using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Kelm.Transport;

/// <summary>
/// Accepts and resumes connections on one port. Every event is raised inside <see cref="Update"/>, which takes a few
/// packets of each connection in turn, within a time of its own, so that no client holds the thread for long: those
/// still signing in first, and of each group in a fair queue by what their messages have cost the thread; a client that
/// keeps sending faster than its allowance, or leaves too much waiting or unconfirmed, is closed.
/// </summary>
public sealed class FlowServer : IDisposable
{
    // The order in which the connections of a full port give way, lowest first (see TryMakeRoom); those of a user over
    // its share give way whatever they do.
    private const int Unneeded = 0;
    private const int Stranger = 1;
    private const int OnItsWay = 2;
    private const int Away = 3;
    private const int Idle = 4;
    private const int OverShare = 5;
    private const int KeptOverShare = 6;
    private const int AskingOverShare = 7;

    // The groups that take their turns apart, those signing in first.
    private const int SigningInGroup = 0;
    private const int SignedInGroup = 1;

    private readonly TimeProvider mTime;

    // How long the runtime's collector has stopped the threads so far; a clock of the caller's own does not stop then.
    private readonly Func<TimeSpan> mPaused;

    // How long the thread has run so far, in the clock's ticks: its own processor time on the system clock, so that the
    // time that the system gave the processor to other programs counts against no client. Under a load of 30 to 50 on
    // fifteen cores a player's cheap message once held the thread for some 100 ms, which counted against it would
    // have kept it behind a crowd of 250 for as long as each of them took to use as much.
    private readonly Func<double> mThreadTime;
    private readonly FlowServerOptions mOptions;
    private readonly BacklogBudget mBudget;
    private readonly ILinkListener mListener;

    // Links that wait for their hello: past the bound, one that has had none gives way (see Greet).
    private readonly Room<WaitingLink> mStrangers;
    private readonly List<FlowConnection> mConnections = [];

    // Strangers that gave their places before they had said a word: each waits, holding none, for its first message, so
    // that it is told why as the answer to what it asked, or for a while (TryTell); so many wait as strangers may, and
    // past them the one that has waited longest is told at once.
    private readonly Room<Departing> mDeparting;
    private readonly HashSet<FlowConnection> mGone = [];

    // What the budget reads of the connections, which may be from the thread of another server that shares it.
    private volatile FlowConnection[] mShared = [];
    private bool mHaveChanged;

    private readonly List<FlowConnection> mSigningIn = [];
    private readonly List<FlowConnection> mSignedIn = [];

    // The fair queues of those signing in and of those signed in.
    private readonly FairQueue mSigningInQueue;
    private readonly FairQueue mSignedInQueue;

    public FlowServer(INetwork network, TimeProvider time, FlowServerOptions options)
    {
        mTime = time;
        mPaused = time == TimeProvider.System ? GC.GetTotalPauseDuration : () => TimeSpan.Zero;
        // Processor time misses what the thread waited for, such as a flushed save, so that is added; the clock
        // already holds it.
        mThreadTime =
            options.ThreadTime is { } threadTime
                ? () => (threadTime() + ThreadWaits.Total).TotalSeconds * time.TimestampFrequency
            : time == TimeProvider.System && ThreadClock.IsAvailable
                ? () => (ThreadClock.Elapsed() + ThreadWaits.Total).TotalSeconds * time.TimestampFrequency
            : () => time.GetTimestamp();
        mOptions = options;
        mSigningInQueue = new FairQueue(SigningInGroup, time, options);
        mSignedInQueue = new FairQueue(SignedInGroup, time, options);
        var strangers = options.StrangersPerPlace * options.MaxConnections;
        mStrangers = new Room<WaitingLink>(strangers, time, whiles: [options.HelloTimeout]);
        mDeparting = new Room<Departing>(strangers, time, whiles: [options.RequestWait]);
        mListener = network.Listen(options.Port, Packet.MaxLength(options.MaxMessageLength));
        mBudget = options.Backlog;
        mBudget.Join(this);
    }

    public event Action<FlowConnection, ReadOnlyMemory<byte>>? Received;

    /// <summary>Raised once for every connection, whichever end closed it.</summary>
    public event Action<FlowConnection>? Closed;

    /// <summary>
    /// Raised, with the reason in words, when the server closes a connection for what its client did or failed to do;
    /// <see cref="Closed"/> follows.
    /// </summary>
    public event Action<FlowConnection, string>? Expelled;

    /// <summary>
    /// Raised, with the reason in words, when a connection that is open gives its place to a newcomer, one not yet
    /// admitted too; what the handler sends still reaches the client, before the close. <see cref="Closed"/> follows.
    /// </summary>
    public event Action<FlowConnection, string>? GivingWay;

    /// <summary>
    /// Whether an admitted connection whose client has been silent for <see cref="FlowServerOptions.IdleTime"/> may give
    /// its place to a newcomer while the server is full; while null, none may.
    /// </summary>
    public Func<FlowConnection, bool>? MayGiveWay { get; set; }

    public int Port => mListener.Port;

    /// <summary>As they stood at the end of the last update; safe to read from any thread.</summary>
    internal IReadOnlyList<FlowConnection> Connections => mShared;

    public void Update()
    {
        // Those greeted first hold no place that a newcomer could be refused for; and of those that wait, one whose
        // first packet is this port's hello only waits to be told whose it is, which the system takes well under a
        // millisecond to say, and never longer than the bound. So it keeps its place: were every place held so, the
        // newcomer is refused.
        mStrangers.RemoveAll(TryGreet);
        while (mListener.TryAccept(out var link))
        {
            if (!mStrangers.TryEnter(new WaitingLink(link), stranger => !HasHello(stranger), out var unheard))
            {
                Refuse(link, DisconnectReason.ServerFull);
            }
            else if (unheard is not null)
            {
                Refuse(unheard.Link, DisconnectReason.ServerFull);
            }
        }
        mStrangers.RemoveAll(TryGreet);
        mDeparting.RemoveAll(departing => TryTell(departing, isDue: false));

        // Clients that are still signing in take their turns before those already in, so that a sign-in never waits
        // behind the others' turns, however much those ask; each group goes round in a rotation of its own.
        mSigningIn.Clear();
        mSignedIn.Clear();
        foreach (var connection in mConnections)
        {
            (connection.IsAdmitted ? mSignedIn : mSigningIn).Add(connection);
        }

        // Each group has a time of its own, so sign-ins that wait for the disk cannot take every update from those in.
        mSigningInQueue.Take(mSigningIn, TakeTurn);
        mSignedInQueue.Take(mSignedIn, TakeTurn);

        if (mGone.Count > 0)
        {
            mConnections.RemoveAll(mGone.Contains);
            mGone.Clear();
            mHaveChanged = true;
        }

        if (mHaveChanged)
        {
            mShared = [.. mConnections];
            mHaveChanged = false;
        }
        mBudget.Enforce();
    }

    public void Dispose()
    {
        mConnections.ForEach(Drop);
        foreach (var departing in mDeparting)
        {
            Drop(departing.Connection);
        }
        mDeparting.Clear();
        foreach (var stranger in mStrangers)
        {
            stranger.Link.Close();
        }
        mStrangers.Clear();
        mConnections.Clear();
        mShared = [];
        mListener.Dispose();
        mBudget.Leave(this);
    }

    // One connection's turn in its queue: served, with its packets taken while the update has time left for it.
    private void TakeTurn(FlowConnection connection, bool isTimeLeft)
    {
        if (!Serve(connection, isTimeLeft))
        {
            Drop(connection);
            mGone.Add(connection);
        }
        ReportClose(connection);
    }

    private static void Drop(FlowConnection connection)
    {
        connection.Close();
        connection.Flow.Detach();
    }

    private void ReportClose(FlowConnection connection)
    {
        if (connection.IsOpen || connection.IsCloseReported)
        {
            return;
        }

        connection.IsCloseReported = true;
        Closed?.Invoke(connection);
    }

    private static void Refuse(ILink link, DisconnectReason reason)
    {
        link.Send(Packet.EncodeClose(reason));
        link.Close();
    }

    private static UInt128 NewToken() => BinaryPrimitives.ReadUInt128LittleEndian(RandomNumberGenerator.GetBytes(16));

    /// <summary>Whether the first packet come from the stranger is this port's hello.</summary>
    private bool HasHello(WaitingLink stranger) =>
        First(stranger) is { Kind: PacketKind.Hello } first && first.Code == mOptions.MagicNumber;

    /// <summary>The first packet come from the stranger, taken and kept until it is greeted.</summary>
    private static Packet? First(WaitingLink stranger)
    {
        if (stranger.First is null && stranger.Link.TryReceive(out var bytes))
        {
            stranger.First = Packet.Decode(bytes);
        }
        return stranger.First;
    }

    /// <summary>False while the link's hello is still awaited.</summary>
    private bool TryGreet(WaitingLink stranger)
    {
        var link = stranger.Link;
        // The hello waits until the system has said whose the client is, since its place may depend on it, but no
        // longer than the bound: past it the client is nobody's that is known.
        var isOwnerRead = link.IsOwnerRead || mStrangers.Waited(stranger) >= mOptions.OwnerWait;
        if (isOwnerRead && First(stranger) is { } first)
        {
            Greet(link, first);
        }
        else if (link.IsClosed || mStrangers.Left(stranger) < TimeSpan.Zero)
        {
            link.Close();
        }
        else
        {
            return false;
        }

        return true;
    }

    private void Greet(ILink link, Packet hello)
    {
        if (hello.Kind != PacketKind.Hello || hello.Code != mOptions.MagicNumber)
        {
            Refuse(link, DisconnectReason.ServerClose);
        }
        else if (hello.Token != 0)
        {
            Resume(link, hello);
        }
        else if (
            mOptions.Shares.IsFullFor(mConnections, UserOf, SharePolicy.Key(link.Owner), mOptions.MaxConnections)
            && !TryMakeRoom(link.Owner)
        )
        {
            Refuse(link, DisconnectReason.ServerFull);
        }
        else
        {
            var connection = new FlowConnection(
                new Flow(NewToken(), mTime, mOptions.MessagesPerAcknowledgement),
                mTime.GetTimestamp(),
                new TokenBucket(mTime, mOptions.PacketsPerSecond, mOptions.PacketBurst),
                link.Owner
            );
            mConnections.Add(connection);
            mHaveChanged = true;
            Welcome(connection, link, 0);
        }
    }

    /// <summary>
    /// Makes room for a newcomer, of the connections of the user whose place it may take (see
    /// <see cref="FlowServerOptions.Shares"/>), by their <see cref="Standing"/>. One that waits for its client's answer to a close,
    /// or that was never admitted and waits for its client, loses nothing. Of the strangers, nothing said before
    /// admission counts, but a request that has come is read before one is chosen, so that one whose request makes it
    /// ask keeps its place as those that ask do; so clients that say hello, or keep asking and go no further, hold no
    /// place that a newcomer needs, even when each is replaced before long; one on its way in
    /// (<see cref="FlowConnection.IsOnItsWay"/>) gives way only once no stranger is left to, the one heard first going
    /// first, so that a crowd of strangers however young cannot close it. An admitted connection whose link dropped
    /// goes only then, so that its player gets its place back while any stranger could give one, yet clients that
    /// vanish without a goodbye cannot hold every place for the whole resume window. Then an idle one that the owner
    /// lets go, so that a crowd that signs in and keeps still cannot keep the players out. One whose request waits for
    /// its answer gives way to none of these. A user over its share gives up a place whatever its connections do: the
    /// one silent longest of those that the owner lets go, else of those admitted, and only then the one that began to
    /// wait for an answer last.
    /// </summary>
    private bool TryMakeRoom(int? newcomer)
    {
        HashSet<FlowConnection> read = [];
        while (true)
        {
            var candidates = mOptions.Shares.Choose(
                mConnections,
                UserOf,
                SharePolicy.Key(newcomer),
                mOptions.MaxConnections
            );
            var isOverShare = candidates.Share is not null;
            if (GiveWay.Choose(candidates.Of, connection => Standing(connection, isOverShare)) is not { } leaving)
            {
                return false;
            }

            // A client not yet admitted whose request has come is judged with it: read now, the request may make it
            // one that asks, which keeps its place, or be answered. Else the newcomer's hello, greeted before the
            // request's turn came, would close it unanswered.
            if (leaving is { IsAdmitted: false, IsOpen: true, Flow.Link.WaitingPackets: > 0 } && read.Add(leaving))
            {
                if (!ReadNow(leaving))
                {
                    return true;
                }
                continue;
            }

            GiveUp(leaving, candidates, isOverShare);
            return true;
        }
    }

    /// <summary>Takes what waits from the connection out of turn; false when that ended it, freeing a place.</summary>
    private bool ReadNow(FlowConnection connection)
    {
        mSigningInQueue.Join(connection);
        if (Serve(connection, mayTake: true))
        {
            ReportClose(connection);
            return true;
        }

        mConnections.Remove(connection);
        mHaveChanged = true;
        Drop(connection);
        ReportClose(connection);
        return false;
    }

    private static long UserOf(FlowConnection connection) => SharePolicy.Key(connection.Owner);

    private void GiveUp(FlowConnection leaving, SharePolicy.Candidates<FlowConnection> candidates, bool isOverShare)
    {
        switch (Standing(leaving, isOverShare)?.Worth)
        {
            case Idle:
                GivingWay?.Invoke(
                    leaving,
                    $"sent nothing for {mTime.GetElapsedTime(leaving.HeardAt).TotalMinutes:0} min while every place "
                        + "was taken, so gave its place to a newcomer"
                );
                break;
            case OverShare or KeptOverShare or AskingOverShare:
                GivingWay?.Invoke(
                    leaving,
                    $"was of a user of the machine that held {candidates.Held} places, more than its share of "
                        + $"{candidates.Share}, while another user's newcomer found every place taken, so gave its "
                        + "place to the newcomer"
                );
                break;
            case Stranger or OnItsWay:
                const string NotSignedIn =
                    "had not signed in while every place was taken, so gave its place to a newcomer";
                mConnections.Remove(leaving);
                mHaveChanged = true;
                // One that has said nothing yet is told when it asks: told at once, the answer came before its request,
                // as a program's first connection is slow to ask, and a client that reads the answer to what it asked
                // took it for none. It waits holding no place, and so many wait as strangers may.
                if (leaving is { Flow.Received: 0, IsLinked: true })
                {
                    var departing = new Departing(leaving, NotSignedIn);
                    if (!mDeparting.TryEnter(departing, _ => true, out var longest))
                    {
                        longest = departing;
                    }
                    if (longest is not null)
                    {
                        TryTell(longest, isDue: true);
                    }
                    return;
                }

                // Its request may have come unread: it is told so, as one refused is, rather than left unanswered.
                GivingWay?.Invoke(leaving, NotSignedIn);
                break;
        }

        mConnections.Remove(leaving);
        mHaveChanged = true;
        Drop(leaving);
        ReportClose(leaving);
    }

    /// <summary>
    /// Tells a stranger that gave its place why, and closes it, once it has asked, its link has ended, its while is up,
    /// or it is due; false while it still waits.
    /// </summary>
    private bool TryTell(Departing departing, bool isDue)
    {
        var (connection, reason) = departing;
        var link = connection.Flow.Link;
        if (!isDue && link is { WaitingPackets: 0, IsClosed: false } && !mDeparting.IsDue(departing))
        {
            return false;
        }

        if (link is { IsClosed: false })
        {
            GivingWay?.Invoke(connection, reason);
        }
        Drop(connection);
        ReportClose(connection);
        return true;
    }

    private (int Worth, long Since)? Standing(FlowConnection connection, bool isOverShare) =>
        connection switch
        {
            { IsAsking: true, IsOpen: true } => isOverShare ? (AskingOverShare, -connection.HeardAt) : null,
            { IsOpen: false } or { IsLinked: false, IsAdmitted: false } => (
                Unneeded,
                connection.WaitingSince ?? long.MaxValue
            ),
            { IsAdmitted: false, IsOnItsWay: false } => (Stranger, connection.HeardAt),
            { IsAdmitted: false } => (OnItsWay, connection.HeardAt),
            { IsLinked: false } => (Away, connection.WaitingSince ?? long.MaxValue),
            _ when MayGiveWay is { } mayGiveWay
                    && mTime.GetElapsedTime(connection.HeardAt) >= mOptions.IdleTime
                    && mayGiveWay(connection) => (Idle, connection.HeardAt),
            _ when isOverShare => (
                MayGiveWay?.Invoke(connection) is false ? KeptOverShare : OverShare,
                connection.HeardAt
            ),
            _ => null,
        };

    private void Resume(ILink link, Packet hello)
    {
        var connection = mConnections.Find(known => known.Flow.Token == hello.Token);
        if (connection is not null && connection.Flow.TryConfirm(hello.Received))
        {
            connection.Owner ??= link.Owner;
            Welcome(connection, link, hello.Received);
        }
        else
        {
            Refuse(link, DisconnectReason.FlowNotExist);
        }
    }

    private static void Welcome(FlowConnection connection, ILink link, long receivedByClient)
    {
        var flow = connection.Flow;
        link.Send(new Packet(PacketKind.Welcome, Received: flow.Received, Token: flow.Token).Encode());
        flow.TryAttach(link, receivedByClient);
        connection.WaitingSince = null;
        if (!connection.IsOpen)
        {
            connection.SendClose();
        }
    }

    /// <summary>False when the connection is over and can be forgotten.</summary>
    /// <param name="mayTake">Whether the update has time left to take the connection's packets.</param>
    private bool Serve(FlowConnection connection, bool mayTake)
    {
        var flow = connection.Flow;
        if (connection.IsOverBudget)
        {
            return Expel(
                connection,
                DisconnectReason.ServerTooFast,
                $"left {flow.UnconfirmedBytes:N0} bytes unconfirmed, {flow.OverdueBytes:N0} of them for more than "
                    + $"{mOptions.ReaderTime.TotalSeconds:0.#} s; {flow.HeldBytes:N0} held, counting what the network "
                    + $"has yet to deliver; while the connections together left more than {mBudget.Limit:N0} so long "
                    + $"or held {2 * mBudget.Limit:N0} in all"
            );
        }

        if (flow.Link is { } link)
        {
            var share = mayTake ? mOptions.PacketsPerTurn : 0;
            if (mayTake)
            {
                connection.Pace.Refill();
            }
            var turnEnd = mTime.GetTimestamp() + (long)(mOptions.TurnTime.TotalSeconds * mTime.TimestampFrequency);
            for (
                var taken = 0;
                taken < share
                    && connection.Pace.Left >= 1
                    && (taken == 0 || mTime.GetTimestamp() <= turnEnd)
                    && link.TryReceive(out var bytes);
                taken++
            )
            {
                // A confirmation of what the server sent is asked for by its own sending, so it takes a place in the
                // turn but nothing of the client's pace: else a client that is sent a burst faster than it may send
                // confirms it past its pace, and is closed for what it was sent.
                var packet = Packet.Decode(bytes);
                if (!flow.ConfirmsMore(packet))
                {
                    connection.Pace.Take();
                }
                var (handledFrom, pausedFrom) = (mThreadTime(), mPaused());
                var isHandled = TryHandle(connection, packet);
                // What the collector stopped the thread for is no client's cost: whoever's message it fell in would
                // wait behind the crowd for as long as that counts against it.
                var paused = (mPaused() - pausedFrom).TotalSeconds * mTime.TimestampFrequency;
                var cost = Math.Max(0, mThreadTime() - handledFrom - paused);
                (connection.TurnGroup == SigningInGroup ? mSigningInQueue : mSignedInQueue).Count(connection, cost);
                if (!isHandled)
                {
                    return false;
                }
            }
            // By their count alone: a client keeps what the server has not confirmed, and after a relink sends again
            // what the welcome's count says did not arrive.
            flow.AcknowledgeAfter(TimeSpan.MaxValue);
            if (mayTake && Floods.Why(connection, link, mOptions, mTime) is { } reason)
            {
                return Expel(connection, reason);
            }
            if (link.IsClosed)
            {
                flow.Detach();
            }
        }

        // A closed connection stays until the client has answered, since the link may break under the last messages.
        if (flow.Link is null || !connection.IsOpen)
        {
            connection.WaitingSince ??= mTime.GetTimestamp();
        }

        flow.Age(mOptions.ReaderTime);
        if (flow.UnconfirmedBytes > mOptions.MaxUnconfirmed)
        {
            return Expel(
                connection,
                DisconnectReason.ServerTooFast,
                $"left {flow.UnconfirmedBytes:N0} bytes unconfirmed, more than {mOptions.MaxUnconfirmed:N0}"
            );
        }

        return connection.WaitingSince is not { } since || mTime.GetElapsedTime(since) <= mOptions.ResumeWindow;
    }

    private bool Expel(FlowConnection connection, string reason) =>
        Expel(connection, DisconnectReason.ServerClose, reason);

    /// <param name="told">What the client is told: a client that confirms too little was sent faster than it took in.</param>
    private bool Expel(FlowConnection connection, DisconnectReason told, string reason)
    {
        connection.CloseReason = told;
        Expelled?.Invoke(connection, reason);
        return false;
    }

    private bool TryHandle(FlowConnection connection, Packet packet)
    {
        if (packet.Kind == PacketKind.Acknowledge)
        {
            return connection.Flow.TryConfirm(packet.Received);
        }

        if (packet.Kind != PacketKind.Message || packet.Payload.Length > mOptions.MaxMessageLength)
        {
            return false;
        }

        connection.Flow.CountReceived();
        if (connection.IsOpen)
        {
            Received?.Invoke(connection, packet.Payload);
        }

        // What a client says earns it no place until it is admitted: a stranger stays as silent as at its hello, so
        // that a crowd that keeps asking without signing in gives way, oldest first, to the newcomers after it. The
        // message that admits it counts.
        if (connection.IsAdmitted && !connection.IsKeepAlive)
        {
            connection.HeardAt = mTime.GetTimestamp();
        }

        connection.IsKeepAlive = false;
        return true;
    }

    /// <summary>A link that waits for its hello.</summary>
    private sealed class WaitingLink(ILink link)
    {
        public ILink Link => link;

        /// <summary>Its first packet, once one has come.</summary>
        public Packet? First { get; set; }
    }

    /// <summary>A stranger that gave its place, and what it is told when it goes.</summary>
    private sealed record Departing(FlowConnection Connection, string Reason);
}
