namespace Kelm.LocalServer;

/// <summary>
/// The times and counts by which the server shares itself among its clients: each rule reads its own here, and so do
/// its tests; a rule that follows from another says so. Those of the connection itself, which the game keeps too, are
/// <see cref="ConnectionRules"/>.
/// </summary>
public static class ServerRules
{
    /// <summary>
    /// How long a signed-in player's client may send nothing on the game port before its place may go to a newcomer
    /// while the port is full. A team keeps its members' places while one of them has been heard within it.
    /// </summary>
    public static readonly TimeSpan PlayerIdle = TimeSpan.FromMinutes(2);

    /// <summary>
    /// How long a seat's client may send nothing before the seat's place may go to a newcomer while the battle port is
    /// full. A seat heard within it is played, so its battle's replay keeps pace with the frames.
    /// </summary>
    public static readonly TimeSpan SeatIdle = TimeSpan.FromMinutes(2);

    /// <summary>
    /// How long after a player's client last sent something on a seat the player counts as playing, and keeps the place
    /// on the game port, where its client may have said nothing all along: as long as the seat itself is not idle.
    /// </summary>
    public static TimeSpan JustPlayed => SeatIdle;

    /// <summary>
    /// How long nobody has played a battle before it may be void, once more than <see cref="UnplayedBattles"/> are
    /// open: a player whose game was killed has as long to come back to the seat as the seat keeps its place.
    /// </summary>
    public static TimeSpan UnplayedBattleWait => SeatIdle;

    /// <summary>
    /// The most battles that nobody plays, of those that have started, kept open server-wide. Each keeps its frames and
    /// is owed a replay, and a player holds one battle at a time but need not stay in it, so past this the one that has
    /// been quiet longest is void.
    /// </summary>
    public const int UnplayedBattles = 32;

    /// <summary>
    /// How many battles that someone plays a processor of the machine replays at their frames' pace, with room to spare
    /// for a machine that others share: a replay on a clock four times as fast took about 3 % of a processor, starts
    /// included, so four a processor leave most of the machine to the rest, and to a clock as fast again.
    /// </summary>
    public const int PlayedBattlesPerProcessor = 4;

    /// <summary>
    /// The most battles that someone plays, loading or played, open process-wide: as many as the replays keep pace with
    /// on so many processors, and no more than have threads of their own. A match that would open one more is refused
    /// as full, and its players are told so.
    /// </summary>
    public static int PlayedBattlesOn(int processors) =>
        Math.Min(MostPlayedFollowed, Math.Max(1, processors) * PlayedBattlesPerProcessor);

    /// <summary>The most played battles on this machine's processors: see <see cref="PlayedBattlesOn"/>.</summary>
    public static int PlayedBattles { get; } = PlayedBattlesOn(Environment.ProcessorCount);

    /// <summary>
    /// How the played battles are shared among the users of the machine, a battle counting for each user whose players
    /// it seats: an arena freed goes to the search of the user that holds fewest. <c>SharePolicy.AtMost(n)</c> keeps one
    /// user to n at once, however many are free.
    /// </summary>
    public static readonly SharePolicy ArenaShares = SharePolicy.Equal;

    /// <summary>
    /// The most battles whose replays are followed at once: each costs the process a context of the simulation, about
    /// 20 MB, so that the replays of a server as full as it can be of battles that are played take about 1 GB at most.
    /// </summary>
    public const int MostFollowed = 48;

    /// <summary>
    /// The replays' threads kept for battles that nobody plays, so that those that have ended are judged and settled
    /// while played battles hold every other thread.
    /// </summary>
    public const int FollowedForUnplayed = 2;

    /// <summary>The most battles that someone plays followed at once: the threads not kept for those nobody plays.</summary>
    public const int MostPlayedFollowed = MostFollowed - FollowedForUnplayed;

    /// <summary>
    /// The most replay threads that make themselves ready at once ahead of the battles that load, so that battles whose
    /// players never load take no more of the processor from the replays of those that play.
    /// </summary>
    public const int ReplaysReadyAhead = 2;

    /// <summary>
    /// The most integer arguments that a seat's command may carry: a skill cast's, the longest that the game sends, are
    /// its target and its aim.
    /// </summary>
    public const int CommandArguments = 3;

    /// <summary>The most 64-bit arguments that a seat's command may carry, as a skill cast does.</summary>
    public const int CommandArguments64 = 6;

    /// <summary>The most frames in one page of missed frames; the game asks again for the rest.</summary>
    public const int FramesPerPage = 500;

    /// <summary>
    /// What the frames of one page of missed frames may take, in bytes: half of the longest message that the game reads,
    /// so that a page is always read whatever the players sent.
    /// </summary>
    public const int FramePageBytes = FlowClient.DefaultMaxMessageLength / 2;

    /// <summary>How long a profile's server with no game, no client and no battle waits before it stops.</summary>
    public static readonly TimeSpan UnservedProfileStop = TimeSpan.FromSeconds(60);

    /// <summary>The connections that each of the gateway, game and battle ports holds at once.</summary>
    public const int Places = 256;

    /// <summary>How each of the gateway, game and battle ports shares its places among the users of the machine.</summary>
    public static readonly SharePolicy PlaceShares = SharePolicy.Equal;

    /// <summary>
    /// The longest that a handshake on any port waits to learn which user of the machine holds its client's end, by
    /// which the places are shared among the users; past it that client's user is not known.
    /// </summary>
    public static readonly TimeSpan OwnerWait = TimeSpan.FromMilliseconds(100);

    /// <summary>How long a link may wait for its hello before it is closed.</summary>
    public static readonly TimeSpan HelloTimeout = TimeSpan.FromSeconds(10);

    /// <summary>
    /// How long a client not yet admitted that gives its place before it has asked anything waits, holding none, for its
    /// request, to be told why as the answer to it: a program's first connection takes a while to ask once welcomed,
    /// as it compiles what asks.
    /// </summary>
    public static readonly TimeSpan RequestWait = TimeSpan.FromSeconds(2);

    /// <summary>
    /// How many links may wait for their hello, for each place: past them the one that has waited longest with no hello
    /// is refused as full, of the user whose place the newcomer may take by <see cref="PlaceShares"/>, so that a crowd
    /// that opens links and never says hello holds no more than this, and another user's newcomer still gets in.
    /// </summary>
    public const int StrangersPerPlace = 2;

    /// <summary>The most packets that one update takes from one connection, so that a long queue waits its turn.</summary>
    public const int PacketsPerTurn = 8;

    /// <summary>
    /// How long one connection's turn may go on past its first packet, so that a client whose requests cost much waits
    /// its turn as one with a long queue does.
    /// </summary>
    public static readonly TimeSpan TurnTime = TimeSpan.FromMilliseconds(2);

    /// <summary>
    /// How long one update of a port spends taking packets, of the connections signing in and again of those admitted;
    /// the connections whose turn it did not reach go first in the next.
    /// </summary>
    public static readonly TimeSpan TurnsTime = TimeSpan.FromMilliseconds(15);

    /// <summary>How many of a client's usual messages one message of it counts for at most in its place in the queue.</summary>
    public const double MaxCostsOfUsual = 4;

    /// <summary>
    /// How many of a player's latest request numbers the game port remembers as answered, so that a request repeated
    /// after a relink is answered once: far more than a client ever has unanswered, and any older counts as answered.
    /// </summary>
    public const int AnsweredRequests = 256;

    /// <summary>The longest message that a client may send, in bytes; the game's longest request is far shorter.</summary>
    public const int MaxMessageLength = 64 * 1024;

    /// <summary>Requests a second that a client of the gateway or the game port may send for long: a few a screen.</summary>
    public const int RequestsPerSecond = 50;

    /// <summary>Requests that such a client may send at once beyond the pace, as a screen opens.</summary>
    public const int RequestBurst = 200;

    /// <summary>Commands a second that a seat may send for long: a moving stick sends one a drawn frame.</summary>
    public const int CommandsPerSecond = 250;

    /// <summary>Commands that a seat may send at once beyond the pace: two seconds' worth.</summary>
    public const int CommandBurst = 2 * CommandsPerSecond;

    /// <summary>How long a client may keep sending faster than its pace before it is closed.</summary>
    public static readonly TimeSpan SlowedTime = TimeSpan.FromSeconds(5);

    /// <summary>A client that has more bytes than this waiting to be taken is closed at once.</summary>
    public const long MaxWaiting = 1024 * 1024;

    /// <summary>A client that leaves more bytes than this unconfirmed is closed at once.</summary>
    public const long MaxUnconfirmed = 16 * 1024 * 1024;

    /// <summary>
    /// How long a client that reads may take to confirm what it was sent: only what it has left unconfirmed for longer
    /// counts against it in <see cref="SharedBacklog"/>.
    /// </summary>
    public static readonly TimeSpan ReaderTime = TimeSpan.FromSeconds(1);

    /// <summary>
    /// What the clients of every port may leave unconfirmed together, of what they have had time to read; the server may
    /// hold twice as much for them in all, counting twice what the network has yet to deliver, since it then holds
    /// that twice (256 MB, counted once, let fifty readers that took their answers too slowly lift it past 500 MB). A
    /// player who reads leaves nothing that counts, however much it asks for.
    /// </summary>
    public const long SharedBacklog = 64L * 1024 * 1024;

    /// <summary>
    /// Sign-ups a second server-wide: each saves a record of its own. The known accounts' sign-ins go first, so no crowd
    /// of sign-ups holds those up.
    /// </summary>
    public const double SignUpsPerSecond = 10;

    /// <summary>Sign-ups that may come at once beyond the pace: enough for a crowd of players who start together.</summary>
    public const double SignUpBurst = 300;

    /// <summary>The pace of sign-ups server-wide.</summary>
    public static readonly Rate SignUps = new(SignUpsPerSecond, SignUpBurst);

    /// <summary>
    /// Sign-ups that wait for their turn, as many as the gateway has places, so that every connection of a full gateway
    /// may wait with one; one more is refused as busy at once.
    /// </summary>
    public const int WaitingSignUps = Places;

    /// <summary>How the sign-ups that wait share the room and the pace among the users of the machine.</summary>
    public static readonly SharePolicy SignUpShares = SharePolicy.Equal;

    /// <summary>How long a sign-up may wait for its turn before it is refused as busy.</summary>
    public static readonly TimeSpan SignUpWait = TimeSpan.FromSeconds(5);

    /// <summary>What the waiting sign-ups may take of one update of the gateway, after the sign-ins.</summary>
    public static readonly TimeSpan SignUpTurn = TimeSpan.FromMilliseconds(5);

    /// <summary>
    /// How often, at most, the log says that sign-ups are refused while the records cannot be written, rather than once
    /// a request.
    /// </summary>
    public static readonly TimeSpan RefusedSignUpsNote = TimeSpan.FromMinutes(1);

    /// <summary>
    /// How often the server tries again to save what a full disk did not take: the records it keeps, and the settlements
    /// that are late.
    /// </summary>
    public static readonly TimeSpan DiskRetry = TimeSpan.FromSeconds(5);

    /// <summary>
    /// The content port's most places, however many descriptors the process may hold: a share of them, so that the
    /// battles, the records and the log always find theirs.
    /// </summary>
    public const int ContentMostPlaces = 2048;

    /// <summary>
    /// The descriptors counted for each of the content port's places: the places and the newcomers waiting for one
    /// hold at most half, and room is left for the memory of the connections given away that are still winding down;
    /// past either room a newcomer waits in the system's queue.
    /// </summary>
    public const int ContentDescriptorsPerPlace = 8;

    /// <summary>
    /// How long a newcomer of the content port may keep still before it asks, and how long the HTTP layer then gives
    /// its request's head or body to arrive: a client on this machine sends its request at once.
    /// </summary>
    public static readonly TimeSpan ContentSilence = TimeSpan.FromSeconds(5);

    /// <summary>
    /// How long a newcomer of the content port keeps still, from when the server began to read it, before it may give
    /// way to another in a full room. A request that arrived before the server took its connection is read as the
    /// server begins to; one that arrives just after waits for the server's next turn, which on a server short of the
    /// processor comes after the crowd's. Past a full room a newcomer waits in the system's queue for as long at most,
    /// a share of the half second that the game's fetch may take beside a crowd.
    /// </summary>
    public static readonly TimeSpan ContentKeptStill = TimeSpan.FromSeconds(0.1);

    /// <summary>
    /// How long a newcomer of the content port that asks waits for a free place before it takes the one held longest:
    /// a client that reads has its answer far sooner.
    /// </summary>
    public static readonly TimeSpan ContentMostWait = TimeSpan.FromSeconds(0.5);

    /// <summary>How many newcomers of the content port may wait, asking or not, for each of its places.</summary>
    public const int ContentWaitingPerPlace = 3;

    /// <summary>
    /// How the content port's places are shared among the users of the machine, a connection counting for the user of
    /// the program that holds its client's end: <c>SharePolicy.AtMost(n)</c> lets no user hold more than n at once, a
    /// newcomer of a user that holds as many waiting as one that finds every place taken.
    /// </summary>
    public static readonly SharePolicy ContentShares = SharePolicy.Equal;

    /// <summary>
    /// How many of the content port's connections given away may still be winding down, for each of its places, before
    /// newcomers are refused.
    /// </summary>
    public const int ContentClosingPerPlace = 4;

    /// <summary>The longest request body of the content port, in bytes; the game sends a few hundred.</summary>
    public const long ContentMaxRequestBody = 64 * 1024;

    /// <summary>
    /// The slowest that a request's body may arrive at the content port, in bytes a second, once
    /// <see cref="ContentSilence"/> has passed.
    /// </summary>
    public const double ContentMinBodyBytesPerSecond = 240;

    /// <summary>
    /// What a connection of the content port may have the server hold for it of a request's head, in bytes: the game
    /// sends a request of a few hundred bytes and reads its answer at once, so a crowd that piles up requests or leaves
    /// its answers unread holds no more than this and <see cref="ContentMaxBuffered"/> each.
    /// </summary>
    public const int ContentMaxRequestHeaders = 16 * 1024;

    /// <summary>
    /// What a connection of the content port may have the server hold for it of what has arrived and not been answered
    /// yet, and of what has been answered and not read yet, in bytes each way.
    /// </summary>
    public const int ContentMaxBuffered = 16 * 1024;

    /// <summary>
    /// The connections to the content port that the system has made and the server not taken yet. A crowd opening
    /// connections as fast as they are closed keeps this queue full; a newcomer that finds it full is not answered, and
    /// tries again only after one second, then three, seven and fifteen, so a long queue lets it wait its turn there
    /// instead. The system bounds it to its own most, 4,096 on a recent one.
    /// </summary>
    public const int ContentListenQueue = 8192;

    /// <summary>
    /// How much sooner than the common definitions' intervals a player's next chat line or change of chat language may
    /// come: the client keeps the intervals by its own clock, and requests may draw closer on their way.
    /// </summary>
    public static readonly TimeSpan ChatLeeway = TimeSpan.FromMilliseconds(250);

    /// <summary>How often one player may send a chat line.</summary>
    public static readonly Rate ChatLines = Rate.Every(
        TimeSpan.FromMilliseconds((int)CommonDef_Chat.ChatMinInterval) - ChatLeeway
    );

    /// <summary>How often one player may change the language of the chat.</summary>
    public static readonly Rate ChatLanguageChanges = Rate.Every(
        TimeSpan.FromSeconds((int)CommonDef_Chat.ChatSetLanguageIdInterval) - ChatLeeway
    );

    /// <summary>How long a team invitation or application stays open when the tables give no time.</summary>
    public static readonly TimeSpan OfferLifetime = TimeSpan.FromSeconds(60);

    /// <summary>
    /// How long past its lifetime an invitation or application may still be answered: the client's countdown starts on
    /// arrival and runs one step past zero.
    /// </summary>
    public static readonly TimeSpan OfferLeeway = TimeSpan.FromSeconds(5);

    /// <summary>How soon one player may invite or ask the same player again when the tables give no interval.</summary>
    public static readonly TimeSpan SamePlayerInterval = TimeSpan.FromSeconds(15);

    /// <summary>
    /// How much sooner than that interval the same request may come: the client keeps it by its own clock, in rounded
    /// seconds.
    /// </summary>
    public static readonly TimeSpan SamePlayerLeeway = TimeSpan.FromSeconds(1);

    /// <summary>
    /// The most friend requests open to one player when the tables give no figure, as many as the game holds of them;
    /// and as many invitations into a team, and apart from them applications.
    /// </summary>
    public const int MostOffers = 50;

    /// <summary>How many players a recommendation of friends names when the tables give no figure.</summary>
    public const int Recommendations = 10;

    /// <summary>How long a friend request waits for its answer when the tables give no time.</summary>
    public static readonly TimeSpan FriendRequestLifetime = TimeSpan.FromDays(7);

    /// <summary>The longest account name or key, in characters: a request with a longer one can make no account.</summary>
    public const int MaxCredentialLength = 256;

    /// <summary>How long a game token that the gateway hands out may wait for its login before it is refused as expired.</summary>
    public static readonly TimeSpan TokenLifetime = TimeSpan.FromMinutes(10);
}
