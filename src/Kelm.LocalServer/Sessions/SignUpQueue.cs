using System.Diagnostics.CodeAnalysis;

namespace Kelm.LocalServer;

/// <summary>
/// The sign-ups that wait for their turn, shared among the users of the machine by the policy it is given, each
/// connection counting for the user whose program holds its client's end. Each user's sign-ups wait in the order
/// that they came, and the users take turns, one sign-up each, the one served longest ago first, so that of the pace
/// each user that waits has an equal part. Once the room is full, a sign-up whose user holds less than an equal share of
/// it takes the place of the newest of the user that holds the most; any other is refused. With a single user, or where
/// the system names no owners, this is one queue, first come first served. A sign-up's connection is marked as asking
/// while it waits, so that it gives its place to no newcomer meanwhile.
/// </summary>
internal sealed class SignUpQueue(int capacity, SharePolicy shares)
{
    private readonly Dictionary<long, LinkedList<SignUp>> mOf = [];

    // A sign-up served holds nothing after, so the turns go by whose was served longest ago.
    private readonly SharePolicy.Turns mTurns = new();

    public int Count { get; private set; }

    /// <summary>Lets the sign-up wait if it has a place, and says which sign-up is refused for it, if any.</summary>
    public SignUp? Add(SignUp signUp)
    {
        var user = Key(signUp.Connection);
        SignUp? refused = null;
        List<FlowConnection> waiting = [.. mOf.Values.SelectMany(queue => queue.Select(each => each.Connection))];
        if (shares.IsFullFor(waiting, Key, user, capacity))
        {
            // Those whose connections closed while they waited give up their places: only open ones count.
            Take(each => !each.Connection.IsOpen);
            waiting.RemoveAll(connection => !connection.IsOpen);
        }

        if (shares.IsFullFor(waiting, Key, user, capacity))
        {
            // Of the newcomer's own user, the newest is the newcomer itself.
            var chosen = shares.Choose(waiting, Key, user, capacity);
            if (chosen is not { Share: not null, Of: [var theirs, ..] })
            {
                return signUp;
            }

            var most = mOf[Key(theirs)];
            refused = most.Last!.Value;
            Remove(Key(theirs), most.Last);
        }

        if (!mOf.TryGetValue(user, out var queue))
        {
            mOf[user] = queue = [];
        }
        queue.AddLast(signUp);
        Count++;
        signUp.Connection.IsAsking = true;
        return refused;
    }

    /// <summary>The sign-up whose turn comes next: the first of the user whose turn it is.</summary>
    public bool TryPeek([NotNullWhen(true)] out SignUp? signUp)
    {
        signUp = NextUser() is { } user ? mOf[user].First!.Value : null;
        return signUp is not null;
    }

    /// <summary>Takes the sign-up whose turn it was, and gives the turn to the next user.</summary>
    public void Dequeue()
    {
        if (NextUser() is { } user)
        {
            Remove(user, mOf[user].First!);
            mTurns.Served(user);
        }
    }

    private long? NextUser() => mTurns.Next(mOf.Keys, _ => 0);

    /// <summary>Takes every sign-up that the test holds for, the oldest of each user first.</summary>
    public List<SignUp> Take(Func<SignUp, bool> test)
    {
        List<SignUp> taken = [];
        foreach (var (user, queue) in mOf.ToList())
        {
            for (var node = queue.First; node is not null; )
            {
                var next = node.Next;
                if (test(node.Value))
                {
                    taken.Add(node.Value);
                    Remove(user, node);
                }
                node = next;
            }
        }
        return taken;
    }

    private void Remove(long user, LinkedListNode<SignUp> node)
    {
        var queue = mOf[user];
        queue.Remove(node);
        Count--;
        node.Value.Connection.IsAsking = false;
        if (queue.Count == 0)
        {
            mOf.Remove(user);
        }
    }

    private static long Key(FlowConnection connection) => SharePolicy.Key(connection.Owner);

    public sealed record SignUp(FlowConnection Connection, QueryGameSvrReq Request, TimeSpan Since);
}
