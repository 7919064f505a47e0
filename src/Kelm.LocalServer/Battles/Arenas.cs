namespace Kelm.LocalServer;

/// <summary>
/// The battles that someone plays, loading or played, of which a referee keeps pace with so many, shared among the
/// users of the machine as the ports' places are. A battle counts for every user whose players it seats, each player
/// for the user whose program holds its game connection (those whose user nobody knows counting as one more user).
/// Every user that holds arenas, and the newcomer's, has an equal share of them. A battle is never taken from its
/// players, so a user that holds more than its share gives way to another user's new battle by having its own next
/// ones refused while that one waits, and the arena freed next goes to it. With one user the bound alone stands.
/// </summary>
public sealed class Arenas(int bound)
{
    private readonly Lock mLock = new();
    private readonly List<Arena> mTaken = [];

    /// <summary>How many battles that someone plays may be open at once.</summary>
    public int Bound => bound;

    /// <summary>Takes an arena for a battle of these users' players; it is held while the battle loads or is played.</summary>
    public Arena Take(IReadOnlyCollection<long> users)
    {
        var arena = new Arena(this, users);
        lock (mLock)
        {
            mTaken.Add(arena);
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
            foreach (var arena in mTaken.Where(arena => arena.IsHeld))
            {
                count++;
                foreach (var user in arena.Users)
                {
                    held[user] = held.GetValueOrDefault(user) + 1;
                }
            }
            return new Standing(bound, count, held);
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

        internal Arena(Arenas arenas, IReadOnlyCollection<long> users)
        {
            mArenas = arenas;
            Users = users;
        }

        /// <summary>The users whose players the battle seats.</summary>
        public IReadOnlyCollection<long> Users { get; }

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
    public sealed record Standing(int Bound, int Count, IReadOnlyDictionary<long, int> Held)
    {
        /// <summary>How many are free.</summary>
        public int Free => Math.Max(0, Bound - Count);

        /// <summary>
        /// Whether a battle of these users' players is owed an arena ahead of others: another user holds arenas, and
        /// one of these holds fewer than its share of them.
        /// </summary>
        public bool IsOwed(IEnumerable<long> users)
        {
            var all = Held.Keys.Union(users).ToList();
            if (all.Count < 2)
            {
                return false;
            }

            var share = Bound / all.Count;
            return users.Any(user => Held.GetValueOrDefault(user) < share);
        }

        /// <summary>
        /// Whether a battle of these users' players may open now: an arena is free and, unless the battle is owed one,
        /// more are free than the battles owed one that wait for them.
        /// </summary>
        public bool MayOpen(IEnumerable<long> users, int owedWaiting) =>
            Free > 0 && (IsOwed(users) || Free > owedWaiting);
    }
}
