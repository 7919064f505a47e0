namespace Kelm.LocalServer;

/// <summary>
/// The gateway, game and battle servers. Nothing happens outside <see cref="Update"/>, so with a
/// <see cref="MemoryNetwork"/> and a manual clock the caller decides how fast time passes; a host may instead run
/// <see cref="UpdateBattles"/> and <see cref="UpdateSessions"/> on two threads of its own.
/// </summary>
public sealed class Server : IDisposable
{
    public const string Address = "127.0.0.1";

    /// <summary>The ports that the server listens on: the gateway's, the game server's and the battle server's, in the order opened.</summary>
    internal const int PortCount = 3;

    private readonly PlayerStore? mStore;
    private readonly PlayerDirectory mPlayers;
    private readonly FlowServer[] mEndpoints;
    private readonly FlowServer mBattleEndpoint;
    private readonly IFeature[] mFeatures;
    private readonly BattleServer mBattles;
    private readonly GameServer mGame;
    private readonly Gateway mGateway;
    private readonly Replays? mReplays;

    /// <summary>
    /// What the gateway and the game port accept and how long they wait, every figure a rule of the server's: a port
    /// alone has a <see cref="FlowServerOptions.Backlog"/> of its own, where the ports of a server share one.
    /// </summary>
    public static FlowServerOptions PlayerPortRules =>
        PortOptions(ServerRules.PlayerIdle, ServerRules.RequestsPerSecond, ServerRules.RequestBurst);

    /// <summary>What the battle port accepts and how long it waits; see <see cref="PlayerPortRules"/>.</summary>
    public static FlowServerOptions BattlePortRules =>
        PortOptions(ServerRules.SeatIdle, ServerRules.CommandsPerSecond, ServerRules.CommandBurst);

    private static FlowServerOptions PortOptions(TimeSpan idle, int packetsPerSecond, int burst) =>
        new(ConnectionRules.MagicNumber)
        {
            MaxConnections = ServerRules.Places,
            OwnerWait = ServerRules.OwnerWait,
            Shares = ServerRules.PlaceShares,
            IdleTime = idle,
            ResumeWindow = ConnectionRules.ResumeWindow,
            MaxMessageLength = ServerRules.MaxMessageLength,
            MaxUnconfirmed = ServerRules.MaxUnconfirmed,
            Backlog = new BacklogBudget(ServerRules.SharedBacklog),
            PacketsPerSecond = packetsPerSecond,
            PacketBurst = burst,
            SlowedTime = ServerRules.SlowedTime,
            MaxWaiting = ServerRules.MaxWaiting,
            ReaderTime = ServerRules.ReaderTime,
            HelloTimeout = ServerRules.HelloTimeout,
            RequestWait = ServerRules.RequestWait,
            StrangersPerPlace = ServerRules.StrangersPerPlace,
            PacketsPerTurn = ServerRules.PacketsPerTurn,
            TurnTime = ServerRules.TurnTime,
            TurnsTime = ServerRules.TurnsTime,
            MaxCostsOfUsual = ServerRules.MaxCostsOfUsual,
            MessagesPerAcknowledgement = ConnectionRules.MessagesPerAcknowledgement,
        };

    /// <param name="tables">A store of the server's own: the client empties its store when it restarts.</param>
    /// <exception cref="IOException">The data folder cannot be used.</exception>
    public Server(ServerOptions options, Table tables, INetwork network, TimeProvider time)
        : this(options, tables, network, time, opened: null) { }

    /// <param name="opened">
    /// The records of the data folder and the content site, where the host opened them before the tables were read; the
    /// store is the server's from here on.
    /// </param>
    internal Server(
        ServerOptions options,
        Table tables,
        INetwork network,
        TimeProvider time,
        (PlayerStore? Store, ContentSite Site)? opened
    )
    {
        var content = options.Content ?? ServerContent.Load();
        foreach (var problem in content.FindProblems(tables))
        {
            SLogger.Warning($"content/server: {problem}");
        }

        mStore =
            opened is { } ahead ? ahead.Store
            : options.DataDirectory is { } folder ? new PlayerStore(folder)
            : null;
        var players = mPlayers = new PlayerDirectory(
            mStore,
            RobotRoster.Create(tables, content, time.GetUtcNow().ToUnixTimeSeconds())
        );
        var random = options.Seed is { } seed ? new Random(seed) : new Random();
        var context = new ServerContext(tables, content, time, random, players);

        var backlog = new BacklogBudget(ServerRules.SharedBacklog);
        FlowServer Listen(string name, FlowServerOptions rules)
        {
            var endpoint = new FlowServer(network, time, rules with { Backlog = backlog });
            endpoint.Expelled += (_, reason) =>
                SLogger.Warning($"Local server: closed a client of the {name}: {reason}.");
            return endpoint;
        }

        // The gateway admits nobody: its clients give way first, whatever their idle time. Its port is opened first, and
        // so is the one that a host opened first for it (ServerHost).
        var gatewayEndpoint = Listen("gateway", PlayerPortRules);
        var gameEndpoint = Listen("game server", PlayerPortRules);
        var battleEndpoint = Listen("battle server", BattlePortRules);
        // The battle port is the battles' own, served with their frames.
        mEndpoints = [gatewayEndpoint, gameEndpoint];
        mBattleEndpoint = battleEndpoint;

        var rewards = new Rewards(context);
        var referee = options.Referee ?? (mReplays = new Replays(tables.LoadAllBytes));
        var battles = mBattles = new BattleServer(
            context,
            battleEndpoint,
            new Settlement(context, rewards),
            referee,
            options.DataDirectory is { } records ? new SetAsideSettlements(records) : null
        );
        var matchmaker = new Matchmaker(context, battles);
        var loginAwards = new LoginAwards(context, rewards);
        mFeatures =
        [
            new Profile(context),
            new Heroes(context),
            new Tutorial(context, rewards, loginAwards, options.SkipTutorial),
            loginAwards,
            new Quests(context, rewards),
            new Chests(context, rewards),
            new RankRoad(context, rewards),
            new Leaderboards(context),
            new Mailbox(context, rewards),
            new Surveys(context, rewards),
            new BriefInformation(context),
            new Friends(context),
            new Chat(context),
            new Teams(context, matchmaker),
            new PlayAgain(context, battles),
            matchmaker,
            battles,
        ];

        var gateway = mGateway = new Gateway(context, gameEndpoint.Port, options.OwnAccount);
        var game = mGame = new GameServer(
            context,
            new SignIn(context, gateway, rewards, mFeatures),
            mFeatures,
            options.FirstSignIn
        );
        gatewayEndpoint.Received += gateway.OnReceived;
        gatewayEndpoint.GivingWay += Gateway.OnGivingWay;
        gameEndpoint.Received += game.OnReceived;
        gameEndpoint.Closed += game.OnClosed;
        gameEndpoint.MayGiveWay = connection =>
            game.MayGiveWay(connection, player => battles.IsPlaying(player, ServerRules.JustPlayed));
        battleEndpoint.MayGiveWay = battles.MayGiveWay;
        battleEndpoint.GivingWay += GameServer.OnGivingWay;
        battleEndpoint.GivingWay += (_, reason) =>
            SLogger.Warning($"Local server: a seat's client of the battle server {reason}.");
        gameEndpoint.GivingWay += GameServer.OnGivingWay;
        gameEndpoint.GivingWay += (_, reason) =>
            SLogger.Warning($"Local server: a player of the game server {reason}.");
        mFeatures = [.. mFeatures, new DailyRefresh(context, mFeatures), new UnsavedRecords(context)];

        (GatewayPort, GamePort, BattlePort) = (gatewayEndpoint.Port, gameEndpoint.Port, battleEndpoint.Port);
        Site = opened?.Site ?? new ContentSite(GatewayPort, content.Messages.Announcements, options.Secret);
    }

    public int GatewayPort { get; }

    public int GamePort { get; }

    public int BattlePort { get; }

    /// <summary>What the content server serves; a caller without HTTP answers the client's web requests from it.</summary>
    public ContentSite Site { get; }

    /// <summary>A battle is open, or a client is connected.</summary>
    public bool IsBusy => mBattles.IsAnyOpen || mGame.IsAnyLinked;

    public void Update()
    {
        UpdateBattles();
        UpdateSessions();
    }

    /// <summary>The battle port and the battles' frames, which keep their pace whatever the sessions cost.</summary>
    public void UpdateBattles() => mBattles.Run();

    /// <summary>Whether <see cref="UpdateBattles"/> has nothing to do until a battle opens or a link comes to the battle port.</summary>
    public bool AreBattlesIdle => mBattles.IsIdle;

    /// <summary>A battle was opened, on the sessions' thread.</summary>
    public event Action BattleOpened
    {
        add => mBattles.Opened += value;
        remove => mBattles.Opened -= value;
    }

    /// <summary>Everything but <see cref="UpdateBattles"/>: the gateway and game ports, and every feature.</summary>
    public void UpdateSessions()
    {
        foreach (var endpoint in mEndpoints)
        {
            endpoint.Update();
        }

        // After every sign-in that came meanwhile.
        mGateway.Update();
        foreach (var feature in mFeatures)
        {
            feature.Update();
        }
    }

    /// <summary>
    /// Waits, at most so long, until the replays that judge this server's battles are within so many frames of the
    /// frames sealed, as they are by themselves on a real clock.
    /// </summary>
    public void WaitForReplays(int frames, TimeSpan timeout) => mReplays?.WaitUntilCaughtUp(frames, timeout);

    public void Dispose()
    {
        // The battles' thread may have ended a battle after the sessions' thread last settled: its verdict is
        // settled now, or the players would lose what they won to the server's stop.
        mBattles.Update();

        // What a full disk left in memory is saved now, if the disk takes it; the settlements are set aside for the next
        // start where it does not, and the log names what is lost.
        mBattles.Stop();
        mPlayers.SaveUnsaved(isLast: true);
        foreach (var endpoint in mEndpoints)
        {
            endpoint.Dispose();
        }

        mBattleEndpoint.Dispose();
        mReplays?.Dispose();
        mStore?.Dispose();
    }
}
