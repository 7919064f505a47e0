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
    // first ticket of each user is found, whatever the queue's length.
    private readonly Dictionary<long, LinkedList<Ticket>> mByUser = [];

    // The pools that changed since the last update, whose parties may fill a match now.
    private readonly HashSet<Pool> mChanged = [];

    // The users that have withdrawn a search within the robots' wait since they were last served: their searches that
    // have not waited it keep no arena from the matches behind them, for one withdrawn and sent again at that pace
    // would never start and keep an arena idle for good.
    private readonly HashSet<long> mWithdrawn = [];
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
            [.. party.Select(UserOf)]
        );
        if (party.Exists(player => player.Record.AccountInfo.FightCheckNum != ticket.FightCheckNumber))
        {
            return RetBattleVersionInconsistent;
        }

        var arenas = battles.Arenas?.Look();
        if (arenas is not null && !MayWait(ticket, arenas))
        {
            return Refusal(arenas);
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
        if (arenas is { Free: 0 })
        {
            ticket.Wait = PredictedWait(arenas);
        }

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

        // While the arenas are shared, the first ticket of each user goes in the order that the users get them, each
        // ahead of the rest, so that the arena freed next is its own.
        var arenas = battles.Arenas?.Look();
        if (arenas is { Free: > 0 } && !IsAlone(first.Users, arenas))
        {
            foreach (var oldest in InOrder(arenas))
            {
                if (Gather(oldest, arenas) is var seated && (HasWaited(oldest) || IsFull(seated)))
                {
                    Start(oldest, seated, arenas);
                    return;
                }
            }
        }

        var sides = IsHeldBack(first, arenas) ? null : Gather(first, arenas);
        if (sides is not null && (HasWaited(first) || IsFull(sides)))
        {
            Start(first, sides, arenas);
            return;
        }

        // The oldest ticket of each build that changed is seated as it would be were it the oldest of all.
        foreach (var pool in mChanged.ToList())
        {
            mChanged.Remove(pool);
            if (
                pool.Oldest() is { } oldest
                && !IsHeldBack(oldest, arenas)
                && Gather(oldest, arenas) is var seated
                && IsFull(seated)
            )
            {
                Start(oldest, seated, arenas);
                return;
            }
        }
    }

    private static bool IsFull(List<Player>[] sides) => sides.Sum(side => side.Count) == LineUp.FighterCount;

    private bool HasWaited(Ticket ticket) =>
        context.Uptime - ticket.Since >= TimeSpan.FromSeconds(context.Content.Matches.RobotFillWait);

    /// <summary>
    /// Whether a search may wait for an arena: its users hold less than their cap and, where none is free, another user
    /// holds one or waits for one, so that the order may bring it one. With one user the bound alone stands, and a
    /// search that finds no room is refused at once.
    /// </summary>
    private bool MayWait(Ticket ticket, Arenas.Standing arenas) =>
        arenas.MayTake(ticket.Users) && (arenas.Free > 0 || !IsAlone(ticket.Users, arenas));

    /// <summary>
    /// Whether a ticket that waits for an arena cannot have one now, so that the tickets behind it are looked at: none
    /// is free, or its users hold their cap.
    /// </summary>
    private static bool IsHeldBack(Ticket ticket, Arenas.Standing? arenas) =>
        ticket.Wait is not null && arenas is not null && (arenas.Free == 0 || !arenas.MayTake(ticket.Users));

    /// <summary>
    /// What a search refused for room is told: that every arena is busy, or, where some are free and its users hold as
    /// many as one user may, that that is too many at once; the protocol has no code of the matches' own for it.
    /// </summary>
    private static RetErrorCode Refusal(Arenas.Standing arenas) =>
        arenas.Free == 0 ? RetBattleFull : RetFriendOnceOpCountTooMany;

    /// <summary>Whether no user but these holds an arena or waits for one.</summary>
    private bool IsAlone(long[] users, Arenas.Standing arenas) =>
        arenas.IsAlone(users) && mByUser.Keys.All(users.Contains);

    /// <summary>The first ticket of each user that may take an arena more, in the order that the users get them.</summary>
    private IEnumerable<Ticket> InOrder(Arenas.Standing arenas) =>
        mByUser
            .Where(user => arenas.MayTake([user.Key]))
            .Select(user => user.Value.First!.Value)
            .Distinct()
            .OrderBy(ticket => arenas.Of(ticket.Users))
            .ThenBy(ticket => ticket.Arrival);

    /// <summary>
    /// How many arenas other users' searches ahead of this one keep for themselves: one for each user ahead of it in
    /// the order that has a ticket waiting, other than those that the match seats. A user that has withdrawn a search
    /// within the robots' wait since it was last served keeps one only for a search that may start now.
    /// </summary>
    private int KeptAhead(Ticket first, IReadOnlyCollection<long> seated, Arenas.Standing arenas)
    {
        var standing = arenas.Of(first.Users);
        return mByUser.Count(user =>
            !seated.Contains(user.Key)
            && arenas.MayTake([user.Key])
            && user.Value.First!.Value is var ahead
            && arenas.Of(ahead.Users).CompareTo(standing) < 0
            && (!mWithdrawn.Contains(user.Key) || HasWaited(ahead) || IsFull(Gather(ahead, arenas)))
        );
    }

    /// <summary>How long a search that waits for an arena may wait, in seconds: until the next battle ends.</summary>
    private int PredictedWait(Arenas.Standing arenas)
    {
        var least = context.Content.Matches.RobotFillWait;
        return arenas.NextEnd is { } end
            ? Math.Max(least, (int)Math.Ceiling((end - context.Time.GetUtcNow()).TotalSeconds))
            : least;
    }

    /// <summary>The users of the machine whose programs hold the players' game connections.</summary>
    private static long[] UsersOf(IEnumerable<Player> players) => [.. players.Select(UserOf).Distinct()];

    private static long UserOf(Player player) => SharePolicy.Key(player.Connection?.Owner);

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
            _ => Enqueue([player]),
        };
    }

    private RetErrorCode Cancel(Player player)
    {
        if (!mTickets.TryGetValue(player, out var ticket))
        {
            return RetMatchNotInMatchPool;
        }

        if (!HasWaited(ticket))
        {
            mWithdrawn.Add(ticket.UserOf(player));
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
    /// <param name="arenas">While a cap holds, the tickets of users at it are left to wait.</param>
    private List<Player>[] Gather(Ticket first, Arenas.Standing? arenas)
    {
        List<Player>[] sides =
        [
            [],
            [],
        ];
        sides[0].AddRange(first.Party);
        foreach (var (_, tickets) in mPools[first.FightCheckNumber].BySize)
        {
            foreach (var ticket in tickets.Where(ticket => ticket != first && arenas?.MayTake(ticket.Users) != false))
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

    private void Start(Ticket first, List<Player>[] sides, Arenas.Standing? arenas)
    {
        var waited = context.Uptime - first.Since;
        List<Player> players = [.. sides.SelectMany(side => side)];
        if (arenas is not null && UsersOf(players) is var users)
        {
            if (!arenas.MayTake(users) || arenas.Free <= KeptAhead(first, users, arenas))
            {
                Wait(players, arenas);
                return;
            }
        }

        var pool = mPools[first.FightCheckNumber];
        // What its parties were told, should a failed save drop what the change tells them.
        Dictionary<int, int> told = new(pool.Told);
        MatchInfo? opened = null;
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
            opened = match;
        });
        if (result == RetOk)
        {
            mWithdrawn.ExceptWith(UsersOf(players));
        }
        else
        {
            // Undoing the change took back what its players were told, but not the battle that it opened.
            if (opened is not null)
            {
                battles.Withdraw(opened);
            }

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
    /// Keeps the tickets of a match that may not open yet for the next arena that frees, each told how long that may
    /// be; a waiting ticket is never refused for room. Only a ticket whose users alone hold arenas or wait for them is
    /// refused, as the bound stands for one user: its players are taken out of the queue, each told why
    /// (<see cref="Refusal"/>) under a result code whose text the game shows as it leaves the search.
    /// </summary>
    private void Wait(List<Player> players, Arenas.Standing arenas)
    {
        List<Player> refused = [];
        foreach (var ticket in players.Select(player => mTickets[player]).Distinct())
        {
            if (ticket.Wait is not null)
            {
                continue;
            }

            if (!IsAlone(ticket.Users, arenas))
            {
                ticket.Wait = PredictedWait(arenas);
                Tell(ticket, mPools[ticket.FightCheckNumber].CountFor(ticket.Party.Count));
            }
            else
            {
                refused.AddRange(ticket.Party);
            }
        }

        if (refused.Count == 0)
        {
            return;
        }

        context.Players.Transact(() => Dequeue(refused));
        foreach (var player in refused)
        {
            player.Connection?.Send(new CancelMatchNtf { Uid = player.Uid }, Refusal(arenas));
        }

        SLogger.Warning(
            arenas.Free == 0
                ? $"Local server: a match of {refused.Count} players is refused: {arenas.Count} played battles are "
                    + "open, as many as the replays keep pace with"
                : $"Local server: a match of {refused.Count} players is refused: its users hold "
                    + $"{arenas.Shares.MostForOne} played battles, as many as one user may"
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
            PredictTime = ticket.Wait ?? context.Content.Matches.RobotFillWait,
            CurMatcherCount = count,
            NeedMatcherCount = LineUp.FighterCount,
        };
        ticket.Party.ForEach(player => player.Notify(notification));
    }

    /// <param name="owners">The user of each of the party's players, as it queued.</param>
    private sealed class Ticket(List<Player> party, long fightCheckNumber, TimeSpan since, long arrival, long[] owners)
    {
        /// <summary>The users of the machine whose players the party holds.</summary>
        public long[] Users { get; } = [.. owners.Distinct()];

        /// <summary>The user of one of the party's players, whose connection may have gone since.</summary>
        public long UserOf(Player player) => owners[Party.IndexOf(player)];

        /// <summary>Its places in its users' lists, in the order of <see cref="Users"/>.</summary>
        public List<LinkedListNode<Ticket>> InUsers { get; } = [];

        public List<Player> Party { get; } = party;

        public long FightCheckNumber { get; } = fightCheckNumber;

        public TimeSpan Since { get; } = since;

        /// <summary>Its place in the order of the queue.</summary>
        public long Arrival { get; } = arrival;

        public LinkedListNode<Ticket>? InQueue { get; set; }

        public LinkedListNode<Ticket>? InPool { get; set; }

        /// <summary>How long it was told that it may wait for an arena, in seconds, once it waits for one.</summary>
        public int? Wait { get; set; }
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
