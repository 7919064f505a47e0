namespace Kelm.Transport;

/// <summary>
/// Accepts and resumes connections on one port. Every event is raised inside <see cref="Update"/>, which takes a few
/// packets of each connection in turn, within a time of its own, so that no client holds the thread for long: those
/// still signing in first, and of each group in a fair queue by what their messages have cost the thread; a client that
/// keeps sending faster than its allowance, or leaves too much waiting or unconfirmed, is closed.
/// </summary>
public sealed partial class FlowServer : IDisposable
{
    private readonly TimeProvider mTime;

    private readonly FlowServerOptions mOptions;
    private readonly BacklogBudget mBudget;
    private readonly ILinkListener mListener;

    private readonly List<FlowConnection> mConnections = [];
    private readonly HashSet<FlowConnection> mGone = [];

    // What the budget reads of the connections, which may be from the thread of another server that shares it.
    private volatile FlowConnection[] mShared = [];
    private bool mHaveChanged;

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
        mStrangers = new Room<WaitingLink>(
            strangers,
            time,
            whiles: [options.HelloTimeout],
            shares: StrangerShares(options),
            userOf: stranger => stranger.User
        );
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

    /// <summary>
    /// Holds no link at the end of the last update: none asked about, waiting for its hello, in, or being told to go.
    /// Only the thread that updates it may ask.
    /// </summary>
    public bool IsEmpty =>
        mConnections.Count == 0 && mStrangers.Count == 0 && mAsking.Count == 0 && mDeparting.Count == 0;

    /// <summary>As they stood at the end of the last update; safe to read from any thread.</summary>
    internal IReadOnlyList<FlowConnection> Connections => mShared;

    public void Update()
    {
        AdmitNewLinks();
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

        var (overdue, held) = (0L, 0L);
        foreach (var connection in mConnections)
        {
            if (!connection.IsOverBudget)
            {
                (overdue, held) = (overdue + connection.Flow.OverdueBytes, held + connection.Flow.HeldBytes);
            }
        }
        mBudget.Enforce(this, overdue, held);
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
        mAsking.ForEach(asking => asking.Link.Close());
        mAsking.Clear();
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
}
