namespace Kelm.Transport;

/// <summary>
/// Those that wait to be let in, or hold a place, bounded in number: each stands in one of the room's lines, first
/// come first, since its while there began, and is due once it has stood there for its line's while (how long it may
/// wait, or keep still, as the owner's rules say). A newcomer to a full room takes the place of the one that gives
/// way, in the order of <see cref="GiveWay"/>: of those that may, the one whose while began longest ago, or in a queue
/// whose oldest are nearest their turn, the newest; where none may, it is refused. Where the room is shared among the
/// users of the machine (<see cref="SharePolicy"/>), it chooses only among the members of the user whose place the
/// newcomer may take, each counted for the user that it was told as it came in. Not thread-safe.
/// </summary>
/// <remarks>
/// The ports keep the links that wait for their hello in one, and the strangers that wait to be told why they gave
/// way; the content server, the connections that wait for their request and for a place, and those that hold one; the
/// gateway, the sign-ups that wait for their turn.
/// </remarks>
/// <example>
/// A port's links that wait for their hello, of which one that has said nothing gives way:
/// <code>
/// var strangers = new Room&lt;Link&gt;(places * 2, time);
/// if (!strangers.TryEnter(link, stranger => !stranger.HasHello, out var leaving)) { Refuse(link); }
/// else if (leaving is not null) { Refuse(leaving); }
/// </code>
/// </example>
public sealed class Room<T> : IReadOnlyCollection<T>
    where T : class
{
    private readonly TimeProvider mTime;
    private readonly LinkedList<Member>[] mLines;
    private readonly TimeSpan[] mWhiles;
    private readonly Dictionary<T, LinkedListNode<Member>> mNodes = new(ReferenceEqualityComparer.Instance);
    private readonly SharePolicy? mShares;
    private readonly Func<T, long> mUserOf;
    private readonly bool mNewestGivesWay;

    // How many each user holds, where the room is shared: a newcomer past its user's cap is told so without a count of
    // the whole room, as the content port's connections that wait for a place each ask.
    private readonly Dictionary<long, int> mHeld = [];

    /// <param name="bound">How many the room holds at most.</param>
    /// <param name="whiles">
    /// The while of each line that its members stand in, each first come first; <see cref="TimeSpan.MaxValue"/> where
    /// one is never due. By default one line of no while.
    /// </param>
    /// <param name="shares">How its places are shared among users; null where all are one user's.</param>
    /// <param name="userOf">The user whose member this is (<see cref="SharePolicy.Key"/>), where it is shared.</param>
    /// <param name="newestGivesWay">
    /// Whether the newest of those that may gives way, rather than the one whose while began longest ago.
    /// </param>
    public Room(
        int bound,
        TimeProvider time,
        TimeSpan[]? whiles = null,
        SharePolicy? shares = null,
        Func<T, long>? userOf = null,
        bool newestGivesWay = false
    )
    {
        mNewestGivesWay = newestGivesWay;
        Bound = bound;
        mTime = time;
        mWhiles = whiles ?? [TimeSpan.MaxValue];
        mLines = [.. mWhiles.Select(_ => new LinkedList<Member>())];
        mShares = shares;
        mUserOf = userOf ?? (_ => 0);
    }

    public int Bound { get; }

    public int Count => mNodes.Count;

    /// <summary>The line that the member stands in, or null where it is not in the room.</summary>
    public int? LineOf(T member) => mNodes.TryGetValue(member, out var node) ? node.Value.Line : null;

    /// <summary>The members of one line, first come first; each may leave the room as it is read.</summary>
    public IEnumerable<T> Line(int line)
    {
        for (var node = mLines[line].First; node is not null; )
        {
            var next = node.Next;
            yield return node.Value.Of;
            node = next;
        }
    }

    /// <summary>The one that has stood longest in the line, or null where the line is empty.</summary>
    public T? First(int line) => mLines[line].First?.Value.Of;

    /// <summary>How long the member has stood where it stands now.</summary>
    public TimeSpan Waited(T member) => mTime.GetElapsedTime(mNodes[member].Value.Since);

    /// <summary>What is left of the member's while where it stands; zero or less once it is due.</summary>
    public TimeSpan Left(T member) =>
        mWhiles[mNodes[member].Value.Line] is var whole && whole == TimeSpan.MaxValue
            ? TimeSpan.MaxValue
            : whole - Waited(member);

    /// <summary>Whether the member has stood where it stands for its line's while.</summary>
    public bool IsDue(T member) => Left(member) <= TimeSpan.Zero;

    /// <summary>Whether a newcomer of this user must make room: the room is full, or its user holds its cap.</summary>
    public bool IsFullFor(long user) =>
        Count >= Bound || mShares is { } shares && !shares.MayTake(mHeld.GetValueOrDefault(user));

    /// <summary>
    /// Lets the newcomer in at the back of the line, making room where it must: then the one that gives way leaves.
    /// </summary>
    /// <param name="mayGiveWay">Whether a member may give its place to the newcomer; null where none may.</param>
    /// <param name="leaving">The one that gave way, which has left the room; null where none had to.</param>
    /// <returns>False, and nobody leaves, where the room is full and none may give way.</returns>
    public bool TryEnter(T newcomer, Func<T, bool>? mayGiveWay, out T? leaving, int line = 0)
    {
        leaving = null;
        if (IsFullFor(mUserOf(newcomer)))
        {
            leaving = mayGiveWay is null ? null : GivingWay(mUserOf(newcomer), mayGiveWay);
            if (leaving is null)
            {
                return false;
            }
            Leave(leaving);
        }

        Add(newcomer, line);
        return true;
    }

    /// <summary>Moves the member to the back of a line, its while there begun now.</summary>
    public void Move(T member, int line)
    {
        Leave(member);
        Add(member, line);
    }

    /// <summary>False where the member was not in the room.</summary>
    public bool Leave(T member)
    {
        if (!mNodes.Remove(member, out var node))
        {
            return false;
        }
        node.List?.Remove(node);
        RemoveHeld(node.Value.User);
        return true;
    }

    public void Clear()
    {
        mNodes.Clear();
        mHeld.Clear();
        Array.ForEach(mLines, line => line.Clear());
    }

    /// <summary>Lets out every member for which the test holds, line by line in the order that they stand.</summary>
    /// <param name="leaves">Tells of each member whether it leaves; it leaves the room itself as it is.</param>
    public void RemoveAll(Func<T, bool> leaves)
    {
        foreach (var line in mLines)
        {
            for (var node = line.First; node is not null; )
            {
                var next = node.Next;
                if (leaves(node.Value.Of))
                {
                    Leave(node.Value.Of);
                }
                node = next;
            }
        }
    }

    public IEnumerator<T> GetEnumerator() =>
        mLines.SelectMany(line => line).Select(member => member.Of).GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    private void Add(T member, int line)
    {
        var user = mUserOf(member);
        mNodes[member] = mLines[line].AddLast(new Member(member, line, mTime.GetTimestamp(), user));
        if (mShares is not null)
        {
            mHeld[user] = mHeld.GetValueOrDefault(user) + 1;
        }
    }

    private void RemoveHeld(long user)
    {
        if (mShares is not null && --mHeld[user] == 0)
        {
            mHeld.Remove(user);
        }
    }

    // Where the room is shared, only the members of the user whose place the newcomer may take are weighed, that user
    // found from the counts by user. A crowd of links that never say hello is refused one by one here, so this weighs
    // them without building a list for each.
    private T? GivingWay(long newcomer, Func<T, bool> mayGiveWay)
    {
        var whose = mShares?.Whose(mHeld, newcomer, Bound).User;
        if (!mNewestGivesWay)
        {
            return FirstGivingWay(whose, mayGiveWay);
        }

        // Of those that came at one time, the one that stands behind came last.
        Member? newest = null;
        foreach (var line in mLines)
        {
            foreach (var member in line)
            {
                if ((whose is null || member.User == whose) && mayGiveWay(member.Of))
                {
                    newest = newest is null || member.Since >= newest.Since ? member : newest;
                }
            }
        }
        return newest?.Of;
    }

    // Each line stands in the order that its members' whiles began, so the first of a line that may give way is the
    // one of that line that the give-way order takes: only those are weighed, and the one whose while began first
    // goes, the earlier line on a tie.
    private T? FirstGivingWay(long? whose, Func<T, bool> mayGiveWay)
    {
        Member? first = null;
        foreach (var line in mLines)
        {
            for (var node = line.First; node is not null; node = node.Next)
            {
                if ((whose is null || node.Value.User == whose) && mayGiveWay(node.Value.Of))
                {
                    first = first is null || node.Value.Since < first.Since ? node.Value : first;
                    break;
                }
            }
        }
        return first?.Of;
    }

    /// <summary>A member, where it stands, since when, as a time stamp of the room's clock, and whose it is counted.</summary>
    private sealed record Member(T Of, int Line, long Since, long User);
}
