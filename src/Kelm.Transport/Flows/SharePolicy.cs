namespace Kelm.Transport;

/// <summary>
/// How one bounded pool is shared among the users of the machine: a port's places, the sign-ups that wait, the battles
/// that the replays keep pace with, the content port's connections. Each pool has one, as a line of its owner's rules,
/// and every pool reads it alike:
/// <list type="bullet">
/// <item>Whose: every member counts for one user, <see cref="Key"/> of the uid of the program that holds it, those
/// whose user nobody knows counting as one more user.</item>
/// <item>An equal share of those present: while the pool is full, each user that holds a part of it, and a newcomer's,
/// has an equal share. A newcomer whose user holds less takes a place of the user that holds the most, beyond that
/// user's share; any other takes one only of its own user's (<see cref="Choose"/>).</item>
/// <item>A fixed cap, off by default (<see cref="MostForOne"/>): no user holds more than so many at once, however much
/// is free, and a newcomer whose user holds as many is as one that finds the pool full (<see cref="IsFullFor"/>).</item>
/// <item>One order for those that wait (<see cref="Turns"/>): the user that holds fewest first, and among equals the one
/// served longest ago, one never served first, however many members a user keeps waiting.</item>
/// </list>
/// Among one user's members the pool's own rules choose: its give-way order (<see cref="GiveWay"/>) who leaves, its own
/// queue who goes first. So with one user, or where the system names no owners, only the pool's bound stands.
/// </summary>
/// <example>
/// A full pool making room for a newcomer:
/// <code>
/// var candidates = policy.Choose(members, member => SharePolicy.Key(member.Owner), SharePolicy.Key(owner), places);
/// var leaving = GiveWay.Choose(candidates.Of, member => Standing(member, isOverShare: candidates.Share is not null));
/// </code>
/// </example>
public sealed record SharePolicy
{
    // The key of the members whose user is not known; no uid is negative.
    private const long Unknown = -1;

    /// <summary>An equal share of those present, and no cap.</summary>
    public static SharePolicy Equal { get; } = new();

    /// <summary>An equal share of those present, and at most so many for one user.</summary>
    public static SharePolicy AtMost(int most) => new() { MostForOne = most };

    /// <summary>The most that one user holds at once, full or not; null where only the equal share bounds it.</summary>
    public int? MostForOne { get; init; }

    /// <summary>The user whose member this is, of the uid that the system told; those nobody knows count as one.</summary>
    public static long Key(int? owner) => owner ?? Unknown;

    /// <summary>Each user's share of so many places among so many users: an equal part, and no more than the cap.</summary>
    public int ShareOf(int places, int users) => Math.Min(places / Math.Max(1, users), MostForOne ?? int.MaxValue);

    /// <summary>Whether a user that holds so many may take one more place that is free.</summary>
    public bool MayTake(int held) => MostForOne is not { } most || held < most;

    /// <summary>
    /// Whether a newcomer of this user must make room to come in: every place is taken, or its user holds its cap.
    /// </summary>
    public bool IsFullFor<T>(IReadOnlyCollection<T> members, Func<T, long> userOf, long newcomer, int places) =>
        members.Count >= places
        || MostForOne is { } most && members.Count(member => userOf(member) == newcomer) >= most;

    /// <summary>
    /// Whose places a newcomer may take, where it must make room (<see cref="IsFullFor"/>): those of the user that holds
    /// the most, where that is beyond its share and the newcomer's user holds less, else its own user's.
    /// </summary>
    public Candidates<T> Choose<T>(IReadOnlyCollection<T> members, Func<T, long> userOf, long newcomer, int places)
    {
        var held = new Dictionary<long, int> { [newcomer] = 0 };
        foreach (var member in members)
        {
            held[userOf(member)] = held.GetValueOrDefault(userOf(member)) + 1;
        }

        var (whose, share) = Whose(held, newcomer, places);
        return new([.. members.Where(member => userOf(member) == whose)], held[whose], share);
    }

    /// <summary>
    /// As <see cref="Choose"/>, from how many places each user holds, the newcomer's user among them or not: the user
    /// whose place the newcomer may take, and that user's share where it holds more and must give one up.
    /// </summary>
    public (long User, int? Share) Whose(IReadOnlyDictionary<long, int> held, long newcomer, int places)
    {
        var users = held.ContainsKey(newcomer) ? held.Count : held.Count + 1;
        var share = ShareOf(places, users);
        if (users > 1 && held.GetValueOrDefault(newcomer) < share)
        {
            // The first found of those that hold the most.
            var (most, count) = (newcomer, 0);
            foreach (var (user, holds) in held)
            {
                (most, count) = holds > count ? (user, holds) : (most, count);
            }
            if (count > share)
            {
                return (most, share);
            }
        }

        return (newcomer, null);
    }

    /// <param name="Of">The members of the one user whose place the newcomer may take, in the pool's order.</param>
    /// <param name="Held">How many places that user holds.</param>
    /// <param name="Share">The share of each user, when that user holds more than it and must give one up.</param>
    public sealed record Candidates<T>(List<T> Of, int Held, int? Share);

    /// <summary>
    /// Which of the users that wait a pool serves next: the one that holds fewest, and among equals the one served
    /// longest ago, one never served first. A pool keeps one, told of each member it serves; not thread-safe.
    /// </summary>
    public sealed class Turns
    {
        // Each user's last service, by a count that only grows; a user never served has none, and goes first.
        private readonly Dictionary<long, long> mServed = [];
        private long mServices;

        /// <summary>The same order, to be read apart from this one.</summary>
        public Turns Copy()
        {
            var copy = new Turns { mServices = mServices };
            foreach (var (user, served) in mServed)
            {
                copy.mServed[user] = served;
            }
            return copy;
        }

        /// <summary>The user has been served now.</summary>
        public void Served(long user) => mServed[user] = ++mServices;

        /// <summary>A user's place in the order, the lowest first, for one that holds so many.</summary>
        public (int Held, long Served) Standing(long user, int held) => (held, mServed.GetValueOrDefault(user));

        /// <summary>The user to serve next of those that wait, or null where none does.</summary>
        public long? Next(IEnumerable<long> waiting, Func<long, int> held)
        {
            long? next = null;
            (int, long) best = default;
            foreach (var user in waiting)
            {
                var standing = Standing(user, held(user));
                if (next is null || standing.CompareTo(best) < 0)
                {
                    (next, best) = (user, standing);
                }
            }
            return next;
        }
    }
}
