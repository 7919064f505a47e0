namespace Kelm.LocalServer;

/// <summary>Answers each request of the game sessions exactly once, after the patches and notifications that it caused.</summary>
internal sealed class GameServer
{
    private readonly Dictionary<FlowConnection, GameSession> mSessions = [];
    private readonly RequestRouter mRequests = new();
    private readonly ServerContext mContext;
    private readonly SignIn mSignIn;

    // Until a player has first signed in.
    private Action? mFirstSignIn;

    /// <param name="firstSignIn">Called after the answer that first signs a player in.</param>
    public GameServer(ServerContext context, SignIn signIn, IEnumerable<IFeature> features, Action? firstSignIn = null)
    {
        mContext = context;
        mSignIn = signIn;
        mFirstSignIn = firstSignIn;
        foreach (var feature in features)
        {
            feature.Register(mRequests);
        }
    }

    /// <summary>Whether a client is connected, as against one that the server waits for to come back.</summary>
    public bool IsAnyLinked => mSessions.Keys.Any(connection => connection.IsOpen && connection.IsLinked);

    public void OnReceived(FlowConnection connection, ReadOnlyMemory<byte> bytes)
    {
        if (
            Envelope.Decode(bytes.Span) is not var (head, request)
            || head.Seq == 0
            || Envelope.CreateReply(request) is not { } reply
        )
        {
            connection.Close();
            return;
        }

        if (!mSessions.TryGetValue(connection, out var session))
        {
            mSessions[connection] = session = new GameSession(connection);
        }

        // After a relink the client repeats what it has no answer to; the answer is already on its way.
        if (!session.Answered.Add(head.Seq))
        {
            return;
        }

        if (request is LoginReq)
        {
            session.Answered.Restart(head.Seq);
        }

        // A game asks now and then whether its server still answers; that is no sign that its player is there.
        connection.IsKeepAlive = request is PingReq;

        if (request is LogoutReq)
        {
            mSignIn.End(session);
        }
        else
        {
            connection.Send(reply, Handle(session, request, reply), head.Seq);
        }

        if (request is LoginReq)
        {
            mSignIn.RenewToken(session);
        }

        if (session.Player is not null && mFirstSignIn is { } signedIn)
        {
            mFirstSignIn = null;
            signedIn();
        }

        // Only a player keeps its place while the server is full, until it keeps still and takes part in nothing that
        // others play. A client that has proved its account but not yet named its role is on its way in: it gives way
        // before any player, but only once no stranger is left to, since a player may take some seconds to choose her
        // name while a crowd of strangers that comes and goes makes her the oldest of them.
        connection.IsOnItsWay = session.Player is null && session.Account is not null;
        if (session.Player is not null)
        {
            connection.Admit();
        }
        else
        {
            connection.RevokeAdmission();
        }
    }

    /// <summary>
    /// Whether the connection may give its place to a newcomer once it has been idle: a player's that takes part in
    /// nothing, in no queue, on no seat of a battle, open or ended since, that its client has sent something on within
    /// the idle time, and in no team of which a member has. One that has not signed in gives way first, whatever this
    /// says.
    /// </summary>
    /// <param name="isPlaying">Whether the player's client has sent something on a seat lately.</param>
    public bool MayGiveWay(FlowConnection connection, Func<Player, bool> isPlaying) =>
        mSessions.TryGetValue(connection, out var session)
        && session.Player is { IsMatching: false } player
        && !isPlaying(player)
        && player.Team?.Members.TrueForAll(member =>
            member.Connection is not { } theirs
            || mContext.Time.GetElapsedTime(theirs.HeardAt) >= ServerRules.PlayerIdle
        ) != false;

    /// <summary>Tells the client why its connection ends, before the close.</summary>
    public static void OnGivingWay(FlowConnection connection, string reason) =>
        connection.Send(new ServerErrorNtf { ErrStr = $"This connection {reason}." });

    public void OnClosed(FlowConnection connection)
    {
        if (mSessions.Remove(connection, out var session))
        {
            mSignIn.End(session);
        }
    }

    private RetErrorCode Handle(GameSession session, IMessage request, IMessage reply) =>
        request switch
        {
            PingReq => RetOk,
            LoginReq login => mSignIn.Login(session, login),
            CreateRoleReq create => mSignIn.CreateRole(session, create),
            _ when session.Player is { } player => mContext.Players.Transact(() =>
                mRequests.Handle(player, request, reply)
            ),
            _ => session.Account is { HasRole: false } ? RetNoRole : RetGsTokenError,
        };
}
