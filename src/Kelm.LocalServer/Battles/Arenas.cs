namespace Kelm.LocalServer;

/// <summary>
/// The battles that someone plays, loading or played, of which a referee keeps pace with so many, shared among the
/// users of the machine by a <see cref="SharePolicy"/> (<see cref="ServerRules.ArenaShares"/>). A battle counts for
/// every user whose players it seats, each player for the user whose program holds its game connection. A battle is
/// never taken from its players, so the share is kept by whom an arena goes to as it frees: the search of the users
/// that hold fewest, and among equals of those served longest ago (<see cref="SharePolicy.Turns"/>). With one user the
/// bound alone stands.
/// </summary>
public sealed class Arenas(int bound, SharePolicy shares)
{
    private readonly Lock mLock = new();
    private readonly List<Arena> mTaken = [];
    private readonly SharePolicy.Turns mTurns = new();

    /// <summary>How many battles that someone plays may be open at once.</summary>
    public int Bound => bound;

    /// <summary>
    /// Takes an arena for a battle of these users' players, each of whom is served now; it is held while the battle
    /// loads or is played, which it is at the latest by the time given.
    /// </summary>
    public Arena Take(IReadOnlyCollection<long> users, DateTimeOffset endsBy)
    {
        var arena = new Arena(this, users, endsBy);
        lock (mLock)
        {
            mTaken.Add(arena);
            foreach (var user in users)
            {
                mTurns.Served(user);
            }
        }
        return arena;
    }

    /// <summary>How the arenas stand now, for the questions of one moment.</summary>
    public Standing Look()
    {
        lock (mLock)
        {
            Dictionary<long, int> held = [];
            var count = 0;
            DateTimeOffset? nextEnd = null;
            foreach (var arena in mTaken.Where(arena => arena.IsHeld))
            {
                count++;
                nextEnd = nextEnd is { } end && end < arena.EndsBy ? end : arena.EndsBy;
                foreach (var user in arena.Users)
                {
                    held[user] = held.GetValueOrDefault(user) + 1;
                }
            }
            return new Standing(bound, count, held, nextEnd, shares, mTurns.Copy());
        }
    }

    private void Release(Arena arena)
    {
        lock (mLock)
        {
            mTaken.Remove(arena);
        }
    }

    /// <summary>One battle's claim on an arena.</summary>
    public sealed class Arena : IDisposable
    {
        private readonly Arenas mArenas;
        private volatile bool mIsHeld = true;

        internal Arena(Arenas arenas, IReadOnlyCollection<long> users, DateTimeOffset endsBy)
        {
            mArenas = arenas;
            Users = users;
            EndsBy = endsBy;
        }

        /// <summary>The users whose players the battle seats.</summary>
        public IReadOnlyCollection<long> Users { get; }

        /// <summary>When the battle ends at the latest, loading and overtime included.</summary>
        public DateTimeOffset EndsBy { get; }

        /// <summary>Whether the battle holds its arena: while it loads, and while someone plays it.</summary>
        public bool IsHeld
        {
            get => mIsHeld;
            set => mIsHeld = value;
        }

        /// <summary>The battle is over: its arena is free.</summary>
        public void Dispose() => mArenas.Release(this);
    }

    /// <summary>The arenas as one look found them, for the questions of a search or a match at that moment.</summary>
    /// <param name="Bound">How many may be held.</param>
    /// <param name="Count">How many are held.</param>
    /// <param name="Held">How many each user holds.</param>
    /// <param name="NextEnd">When the first of those held ends at the latest; null while none is.</param>
    public sealed record Standing(
        int Bound,
        int Count,
        IReadOnlyDictionary<long, int> Held,
        DateTimeOffset? NextEnd,
        SharePolicy Shares,
        SharePolicy.Turns Turns
    )
    {
        /// <summary>How many are free.</summary>
        public int Free => Math.Max(0, Bound - Count);

        /// <summary>
        /// The place in the order of the arenas of a search of these users' players, the lowest first: as the one of
        /// them that holds the most, and was served last.
        /// </summary>
        public (int Held, long Served) Of(IEnumerable<long> users) =>
            users.Select(user => Turns.Standing(user, Held.GetValueOrDefault(user))).Max();

        /// <summary>Whether these users may hold one arena more, each below the share's cap.</summary>
        public bool MayTake(IEnumerable<long> users) => users.All(user => Shares.MayTake(Held.GetValueOrDefault(user)));

        /// <summary>Whether only these users hold arenas, so that the next one freed is theirs.</summary>
        public bool IsAlone(IEnumerable<long> users) => Held.Keys.All(users.Contains);
    }
}
