namespace Kelm.Transport;

/// <summary>
/// What a <see cref="FlowServer"/> accepts and how long it waits. The required ones are the rules of whoever serves the
/// port, which the transport has no way to guess; the others say how it is reached and run.
/// </summary>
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
    /// newcomer choosing among the connections of one user (see <see cref="SharePolicy"/>).
    /// </summary>
    public required int MaxConnections { get; init; }

    /// <summary>
    /// The longest that a new client's hello waits for the system to say which user of the machine holds its end; past
    /// it the client's user is not known, as where the system never tells (see <see cref="SharePolicy"/>).
    /// </summary>
    public required TimeSpan OwnerWait { get; init; }

    /// <summary>How the places are shared among the users of the machine: by default equally, with no cap.</summary>
    public SharePolicy Shares { get; init; } = SharePolicy.Equal;

    /// <summary>How long an admitted client may send nothing before its place may go to a newcomer while the server is full.</summary>
    public required TimeSpan IdleTime { get; init; }

    /// <summary>The longest message that a client may send, in bytes.</summary>
    public required int MaxMessageLength { get; init; }

    /// <summary>A client that leaves more bytes than this unconfirmed is dropped.</summary>
    public required long MaxUnconfirmed { get; init; }

    /// <summary>What the connections of this server, and of those that share it, may leave unconfirmed together.</summary>
    public required BacklogBudget Backlog { get; init; }

    /// <summary>
    /// How long a client that reads may take to confirm what it was sent; the <see cref="Backlog"/> counts against a
    /// client only what it has left unconfirmed for longer.
    /// </summary>
    public required TimeSpan ReaderTime { get; init; }

    /// <summary>How long a connection without a link waits for its client; longer than any client keeps trying.</summary>
    public required TimeSpan ResumeWindow { get; init; }

    /// <summary>The most packets that one update takes from one connection, so that a long queue waits its turn.</summary>
    public required int PacketsPerTurn { get; init; }

    /// <summary>
    /// How long one connection's turn may go on past its first packet, so that a client whose requests cost much waits
    /// its turn as one with a long queue does.
    /// </summary>
    public required TimeSpan TurnTime { get; init; }

    /// <summary>
    /// How long one update spends taking packets, of the connections signing in and again of those admitted; the
    /// connections whose turn it did not reach go first in the next.
    /// </summary>
    public required TimeSpan TurnsTime { get; init; }

    /// <summary>
    /// How many packets a second a client may send for long, not counting those that confirm what it was sent; beyond it
    /// the rest wait.
    /// </summary>
    public required int PacketsPerSecond { get; init; }

    /// <summary>How many packets a client may send at once beyond <see cref="PacketsPerSecond"/>.</summary>
    public required int PacketBurst { get; init; }

    /// <summary>How long a client may keep sending faster than <see cref="PacketsPerSecond"/> before it is closed.</summary>
    public required TimeSpan SlowedTime { get; init; }

    /// <summary>A client that has more bytes than this waiting to be taken is closed at once.</summary>
    public required long MaxWaiting { get; init; }

    /// <summary>How long a link may wait for its hello before it is closed.</summary>
    public required TimeSpan HelloTimeout { get; init; }

    /// <summary>
    /// How long a connection not yet admitted that gave its place before it had sent anything waits, holding none, for
    /// its first message, so that <see cref="FlowServer.GivingWay"/> answers what it asked; past it, it is told at once.
    /// </summary>
    public required TimeSpan RequestWait { get; init; }

    /// <summary>
    /// How many links may wait for their hello, for each place: past them the one that has waited longest with no hello
    /// come (nothing, or a first packet that is not this port's hello) is refused as full, so that a crowd that opens
    /// links and never says hello holds no more than this, and a newcomer still gets in. They are shared among the users
    /// of the machine by <see cref="Shares"/>, a user's cap where it has one counting so many for each place, so the
    /// one refused is of the user whose place the newcomer may take.
    /// </summary>
    public required int StrangersPerPlace { get; init; }

    /// <summary>How many of a client's usual messages one message of it counts for at most in its place in the queue.</summary>
    public required double MaxCostsOfUsual { get; init; }

    /// <summary>
    /// How many of a client's messages the server takes in before it confirms them: a client holds what is unconfirmed,
    /// and after a relink sends it again.
    /// </summary>
    public required int MessagesPerAcknowledgement { get; init; }
}
