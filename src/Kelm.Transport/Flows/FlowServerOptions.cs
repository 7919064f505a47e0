namespace Kelm.Transport;

/// <summary>What a <see cref="FlowServer"/> accepts and how long it waits.</summary>
public sealed record FlowServerOptions(int MagicNumber)
{
    /// <summary>
    /// How long the thread that serves the connections has run so far, by which what each message cost it is judged;
    /// when null, on the system clock its own processor time where the system tells it, else the server's clock.
    /// </summary>
    public Func<TimeSpan>? ThreadTime { get; init; }

    /// <summary>0 picks a free port.</summary>
    public int Port { get; init; }

    /// <summary>
    /// Past it a new client takes the place of the connection that has been closed, or not admitted and without its
    /// link, the longest; or else of the one not admitted, whatever its age, whose client has been silent longest,
    /// where what it said while not admitted does not count; or
    /// else of the admitted one that has been without its link the longest; or else of the admitted one, silent for
    /// <see cref="IdleTime"/> and let go by <see cref="FlowServer.MayGiveWay"/>, whose client has been silent longest.
    /// Only when there is none of these is it refused. The places are shared among the users of the machine, each
    /// newcomer choosing among the connections of one user (see <see cref="UserShares"/>).
    /// </summary>
    public int MaxConnections { get; init; } = 256;

    /// <summary>
    /// The longest that a new client's hello waits for the system to say which user of the machine holds its end; past
    /// it the client's user is not known, as where the system never tells (see <see cref="UserShares"/>).
    /// </summary>
    public TimeSpan OwnerWait { get; init; } = TimeSpan.FromMilliseconds(100);

    /// <summary>How long an admitted client may send nothing before its place may go to a newcomer while the server is full.</summary>
    public TimeSpan IdleTime { get; init; } = TimeSpan.FromMinutes(2);

    /// <summary>The longest message that a client may send, in bytes.</summary>
    public int MaxMessageLength { get; init; } = 64 * 1024;

    /// <summary>A client that leaves more bytes than this unconfirmed is dropped.</summary>
    public long MaxUnconfirmed { get; init; } = 16 * 1024 * 1024;

    /// <summary>
    /// What the connections of this server, and of those that share it, may leave unconfirmed together; null gives
    /// the server a budget of its own of <see cref="BacklogBudget.DefaultLimit"/>.
    /// </summary>
    public BacklogBudget? Backlog { get; init; }

    /// <summary>
    /// How long a client that reads may take to confirm what it was sent; the <see cref="Backlog"/> counts against a
    /// client only what it has left unconfirmed for longer.
    /// </summary>
    public TimeSpan ReaderTime { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>How long a connection without a link waits for its client; longer than any client keeps trying.</summary>
    public TimeSpan ResumeWindow { get; init; } = TimeSpan.FromSeconds(130);

    /// <summary>The most packets that one update takes from one connection, so that a long queue waits its turn.</summary>
    public int PacketsPerTurn { get; init; } = 8;

    /// <summary>
    /// How long one connection's turn may go on past its first packet, so that a client whose requests cost much waits
    /// its turn as one with a long queue does.
    /// </summary>
    public TimeSpan TurnTime { get; init; } = TimeSpan.FromMilliseconds(2);

    /// <summary>
    /// How long one update spends taking packets, of the connections signing in and again of those admitted; the
    /// connections whose turn it did not reach go first in the next.
    /// </summary>
    public TimeSpan TurnsTime { get; init; } = TimeSpan.FromMilliseconds(15);

    /// <summary>
    /// How many packets a second a client may send for long, not counting those that confirm what it was sent; beyond it
    /// the rest wait.
    /// </summary>
    public int PacketsPerSecond { get; init; } = 50;

    /// <summary>How many packets a client may send at once beyond <see cref="PacketsPerSecond"/>.</summary>
    public int PacketBurst { get; init; } = 200;

    /// <summary>How long a client may keep sending faster than <see cref="PacketsPerSecond"/> before it is closed.</summary>
    public TimeSpan SlowedTime { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>A client that has more bytes than this waiting to be taken is closed at once.</summary>
    public long MaxWaiting { get; init; } = 1024 * 1024;
}
