using System.Globalization;

namespace Kelm.LocalServer;

/// <summary>Puts the players who queue together into one match, and lets robots fill it after a short wait.</summary>
/// <remarks>
/// The queue keeps its tickets by build and party size as they come and go, so a change costs what it changes, not
/// the queue's length: a ticket's count follows from how many parties of each size share its build, and a party is
/// told its count only when it enters or when that count changed. A build's parties that fill a match are matched as
/// soon as they do, whatever older tickets of other builds wait for.
/// </remarks>
internal sealed class Matchmaker(ServerContext context, BattleServer battles) : IFeature
{
    private readonly LinkedList<Ticket> mQueue = [];
    private readonly Dictionary<Player, Ticket> mTickets = [];
    private readonly Dictionary<long, Pool> mPools = [];

    // Each user's tickets in the order of the queue, a party's under each user whose players it holds, so that the
    // tickets owed an arena are found by user, whatever the queue's length.
    private readonly Dictionary<long, LinkedList<Ticket>> mByUser = [];

    // The pools that changed since the last update, whose parties may fill a match now.
    private readonly HashSet<Pool> mChanged = [];
    private long mArrivals;
    private readonly LineUp mLineUp = new(context);

    /// <summary>A player has left the queue, for a battle or not.</summary>
    public event Action<Player>? Dequeued;

    public void Register(RequestRouter requests)
    {
        requests.On<MakeMatchReq>(MakeMatch);
        requests.On<CancelMatchReq>((player, _) => Cancel(player));
    }

    public void OnSignOut(Player player) => Cancel(player);

    /// <summary>Queues players who stay on one side.</summary>
    public RetErrorCode Enqueue(List<Player> party)
    {
        var ticket = new Ticket(
            party,
            party[0].Record.AccountInfo.FightCheckNum,
            context.Uptime,
            ++mArrivals,
            UsersOf(party)
        );
        if (party.Exists(player => player.Record.AccountInfo.FightCheckNum != ticket.FightCheckNumber))
        {
            return RetBattleVersionInconsistent;
        }

        party.ForEach(player => player.IsMatching = true);
        ticket.InQueue = mQueue.AddLast(ticket);
        party.ForEach(player => mTickets[player] = ticket);
        if (!mPools.TryGetValue(ticket.FightCheckNumber, out var pool))
        {
            mPools.Add(ticket.FightCheckNumber, pool = new Pool());
        }

        pool.Add(ticket);
        foreach (var user in ticket.Users)
        {
            if (!mByUser.TryGetValue(user, out var own))
            {
                mByUser.Add(user, own = []);
            }

            ticket.InUsers.Add(own.AddLast(ticket));
        }
        mChanged.Add(pool);
        if (!Announce(pool).Contains(party.Count))
        {
            Tell(ticket, pool.Told[party.Count]);
        }

        return RetOk;
    }

    public void Update()
    {
        if (mQueue.First?.Value is not { } first)
        {
            return;
        }

        // A ticket owed an arena goes first, as the oldest of all would, so that the arena freed next is its own.
        var (owed, owedWaiting) = Owed();
        if (owed is not null && Gather(owed) is var owedSides && (HasWaited(owed) || IsFull(owedSides)))
        {
            Start(owed, owedSides, owedWaiting);
            return;
        }

        var sides = Gather(first);
        if (HasWaited(first) || IsFull(sides))
        {
            Start(first, sides, owedWaiting);
            return;
        }

        // The oldest ticket of each build that changed is seated as it would be were it the oldest of all.
        foreach (var pool in mChanged.ToList())
        {
            mChanged.Remove(pool);
            if (pool.Oldest() is { } oldest && Gather(oldest) is var seated && IsFull(seated))
            {
                Start(oldest, seated, owedWaiting);
                return;
            }
        }
    }

    private static bool IsFull(List<Player>[] sides) => sides.Sum(side => side.Count) == LineUp.FighterCount;

    private bool HasWaited(Ticket ticket) =>
        context.Uptime - ticket.Since >= TimeSpan.FromSeconds(context.Content.Matches.RobotFillWait);

    /// <summary>
    /// The oldest ticket owed an arena, its user holding less than its share of them while another holds some, and how
    /// many tickets are owed one; none where the arenas are not bounded.
    /// </summary>
    private (Ticket? Oldest, int Count) Owed()
    {
        if (battles.Arenas?.Look() is not { } arenas || mByUser.Count < 2 && arenas.Held.Count == 0)
        {
            return (null, 0);
        }

        Ticket? oldest = null;
        HashSet<Ticket> owed = [];
        foreach (var (user, tickets) in mByUser)
        {
            if (arenas.IsOwed([user]))
            {
                owed.UnionWith(tickets);
                oldest =
                    oldest is null || tickets.First!.Value.Arrival < oldest.Arrival ? tickets.First!.Value : oldest;
            }
        }
        return (oldest, owed.Count);
    }

    /// <summary>The users of the machine whose programs hold the players' game connections.</summary>
    private static long[] UsersOf(IEnumerable<Player> players) =>
        [.. players.Select(player => UserShares.Key(player.Connection?.Owner)).Distinct()];

    private RetErrorCode MakeMatch(Player player, MakeMatchReq request)
    {
        if (request.MatchType != (int)RES.MatchType.Rank)
        {
            return RetMatchTypeError;
        }

        if (request.FightMode != (int)FightMode.Normal)
        {
            return RetFightModeError;
        }

        return player switch
        {
            { IsFighting: true } => RetTeamInFight,
            { IsMatching: true } => RetTeamInMatch,
            { Team: not null } => RetMatchInTeamMustBePrepae,
            _ when battles.Arenas?.Look() is { Free: 0 } arenas && !arenas.IsOwed(UsersOf([player])) => RetBattleFull,
            _ => Enqueue([player]),
        };
    }

    private RetErrorCode Cancel(Player player)
    {
        if (!mTickets.TryGetValue(player, out var ticket))
        {
            return RetMatchNotInMatchPool;
        }

        Dequeue(ticket.Party);
        foreach (var member in ticket.Party)
        {
            member.Notify(new CancelMatchNtf { Uid = player.Uid });
        }

        return RetOk;
    }

    /// <summary>Seats the parties whose builds simulate alike, the first always, each on the emptier side.</summary>
    /// <remarks>
    /// Larger parties first, each size in the order of the queue; once one fails to fit, so do the rest of its size.
    /// </remarks>
    private List<Player>[] Gather(Ticket first)
    {
        List<Player>[] sides =
        [
            [],
            [],
        ];
        sides[0].AddRange(first.Party);
        foreach (var (_, tickets) in mPools[first.FightCheckNumber].BySize)
        {
            foreach (var ticket in tickets.Where(ticket => ticket != first))
            {
                var side = sides[0].Count <= sides[1].Count ? sides[0] : sides[1];
                if (side.Count + ticket.Party.Count > LineUp.SideSize)
                {
                    break;
                }

                side.AddRange(ticket.Party);
            }
        }
        return sides;
    }

    /// <param name="owedWaiting">How many tickets in the queue are owed an arena.</param>
    private void Start(Ticket first, List<Player>[] sides, int owedWaiting)
    {
        var waited = context.Uptime - first.Since;
        List<Player> players = [.. sides.SelectMany(side => side)];
        if (battles.Arenas?.Look() is { } arenas && !arenas.MayOpen(UsersOf(players), owedWaiting))
        {
            // One owed an arena waits in the queue for the next that is freed; the others make way for it.
            if (!arenas.IsOwed(UsersOf(players)))
            {
                Refuse(players, arenas);
            }
            return;
        }

        var pool = mPools[first.FightCheckNumber];
        // What its parties were told, should a failed save drop what the change tells them.
        Dictionary<int, int> told = new(pool.Told);
        var result = context.Players.Transact(() =>
        {
            Dequeue(players);
            var match = mLineUp.Arrange(sides);
            match.MatchingProcess = string.Create(
                CultureInfo.InvariantCulture,
                $"{players.Count} of {LineUp.FighterCount} seats by players ({sides[0].Count} v {sides[1].Count})"
                    + $" after {waited.TotalSeconds:0.0} s in the queue, {LineUp.FighterCount - players.Count} by"
                    + $" robots; level {match.LevelPropId}"
            );
            battles.Open(match);
        });
        if (result != RetOk)
        {
            context.Players.Transact(() =>
            {
                players.ForEach(player => player.Notify(new CancelMatchNtf { Uid = player.Uid }));
                if (mPools.GetValueOrDefault(first.FightCheckNumber) == pool)
                {
                    pool.Told.Clear();
                    foreach (var (size, count) in told.Where(entry => pool.BySize.ContainsKey(entry.Key)))
                    {
                        pool.Told[size] = count;
                    }

                    Announce(pool);
                }
            });
        }
    }

    /// <summary>
    /// Takes a match's players out of the queue, each told under the result code of a full battle server, whose text
    /// the game shows as it leaves the search: their battle's replay could not keep pace.
    /// </summary>
    private void Refuse(List<Player> players, Arenas.Standing arenas)
    {
        context.Players.Transact(() => Dequeue(players));
        foreach (var player in players)
        {
            player.Connection?.Send(new CancelMatchNtf { Uid = player.Uid }, RetBattleFull);
        }

        SLogger.Warning(
            arenas.Free == 0
                ? $"Local server: a match of {players.Count} players is refused: {arenas.Count} played battles are "
                    + "open, as many as the replays keep pace with"
                : $"Local server: a match of {players.Count} players is refused: its users hold their share of the "
                    + $"{arenas.Bound} played battles, and the {arenas.Free} free are kept for other users' players "
                    + "who wait"
        );
    }

    private void Dequeue(List<Player> players)
    {
        HashSet<Pool> changed = [];
        foreach (var player in players)
        {
            if (mTickets.Remove(player, out var ticket) && ticket.InQueue is { } node)
            {
                mQueue.Remove(node);
                ticket.InQueue = null;
                foreach (var own in ticket.InUsers)
                {
                    var tickets = own.List!;
                    tickets.Remove(own);
                    if (tickets.Count == 0)
                    {
                        mByUser.Remove(ticket.Users[ticket.InUsers.IndexOf(own)]);
                    }
                }
                ticket.InUsers.Clear();
                var pool = mPools[ticket.FightCheckNumber];
                pool.Remove(ticket);
                if (pool.BySize.Count == 0)
                {
                    mPools.Remove(ticket.FightCheckNumber);
                }
                else
                {
                    changed.Add(pool);
                    mChanged.Add(pool);
                }
            }
        }

        foreach (var player in players)
        {
            player.IsMatching = false;
            Dequeued?.Invoke(player);
        }

        foreach (var pool in changed)
        {
            Announce(pool);
        }
    }

    /// <summary>Tells each party of the pool whose count changed its new count; gives the sizes told.</summary>
    private List<int> Announce(Pool pool)
    {
        List<int> told = [];
        foreach (var (size, tickets) in pool.BySize)
        {
            var count = pool.CountFor(size);
            if (pool.Told.TryGetValue(size, out var last) && last == count)
            {
                continue;
            }

            pool.Told[size] = count;
            told.Add(size);
            foreach (var ticket in tickets)
            {
                Tell(ticket, count);
            }
        }
        return told;
    }

    private void Tell(Ticket ticket, int count)
    {
        var notification = new PrepareMatchNtf
        {
            MatchType = (int)RES.MatchType.Rank,
            FightMode = (int)FightMode.Normal,
            PredictTime = context.Content.Matches.RobotFillWait,
            CurMatcherCount = count,
            NeedMatcherCount = LineUp.FighterCount,
        };
        ticket.Party.ForEach(player => player.Notify(notification));
    }

    private sealed class Ticket(List<Player> party, long fightCheckNumber, TimeSpan since, long arrival, long[] users)
    {
        /// <summary>The users of the machine whose players the party holds.</summary>
        public long[] Users { get; } = users;

        /// <summary>Its places in its users' lists, in the order of <see cref="Users"/>.</summary>
        public List<LinkedListNode<Ticket>> InUsers { get; } = [];

        public List<Player> Party { get; } = party;

        public long FightCheckNumber { get; } = fightCheckNumber;

        public TimeSpan Since { get; } = since;

        /// <summary>Its place in the order of the queue.</summary>
        public long Arrival { get; } = arrival;

        public LinkedListNode<Ticket>? InQueue { get; set; }

        public LinkedListNode<Ticket>? InPool { get; set; }
    }

    /// <summary>One build's tickets by party size, the largest first, each size in the order of the queue.</summary>
    private sealed class Pool
    {
        public SortedDictionary<int, LinkedList<Ticket>> BySize { get; } =
            new(Comparer<int>.Create((a, b) => b.CompareTo(a)));

        /// <summary>The count last told to the parties of each size.</summary>
        public Dictionary<int, int> Told { get; } = [];

        /// <summary>The ticket that came first, or null when none is left.</summary>
        public Ticket? Oldest() =>
            BySize.Values.Select(tickets => tickets.First!.Value).MinBy(ticket => ticket.Arrival);

        public void Add(Ticket ticket)
        {
            if (!BySize.TryGetValue(ticket.Party.Count, out var tickets))
            {
                BySize.Add(ticket.Party.Count, tickets = []);
            }

            ticket.InPool = tickets.AddLast(ticket);
        }

        public void Remove(Ticket ticket)
        {
            var tickets = BySize[ticket.Party.Count];
            tickets.Remove(ticket.InPool!);
            ticket.InPool = null;
            if (tickets.Count == 0)
            {
                BySize.Remove(ticket.Party.Count);
                Told.Remove(ticket.Party.Count);
            }
        }

        /// <summary>
        /// How many players a party of this size would be matched with, itself included, as
        /// <see cref="Gather"/> seats them: it depends only on how many parties of each size there are.
        /// </summary>
        public int CountFor(int size)
        {
            int[] sides = [size, 0];
            foreach (var (other, tickets) in BySize)
            {
                for (var left = tickets.Count - (other == size ? 1 : 0); left > 0; left--)
                {
                    var side = sides[0] <= sides[1] ? 0 : 1;
                    if (sides[side] + other > LineUp.SideSize)
                    {
                        break;
                    }

                    sides[side] += other;
                }
            }
            return sides[0] + sides[1];
        }
    }
}
