using System.Diagnostics.CodeAnalysis;

namespace Kelm.LocalServer;

/// <summary>
/// The sign-ups that wait for their turn, in a room shared among the users of the machine by the policy it is given,
/// each connection counting for the user whose program holds its client's end. Each user's sign-ups wait in the order
/// that they came, and the users take turns, one sign-up each, the one served longest ago first, so that of the pace
/// each user that waits has an equal part. Once the room is full, a sign-up whose user holds less than an equal share of
/// it takes the place of the newest of the user that holds the most; any other is refused, since of its own user the
/// newest is itself. With a single user, or where the system names no owners, this is one queue, first come first
/// served. A sign-up's connection is marked as asking while it waits, so that it gives its place to no newcomer
/// meanwhile.
/// </summary>
internal sealed class SignUpQueue(int capacity, SharePolicy shares, TimeProvider time)
{
    private readonly Room<SignUp> mWaiting = new(
        capacity,
        time,
        shares: shares,
        userOf: signUp => Key(signUp.Connection),
        newestGivesWay: true
    );

    // A sign-up served holds nothing after, so the turns go by whose was served longest ago.
    private readonly SharePolicy.Turns mTurns = new();

    public int Count => mWaiting.Count;

    /// <summary>Lets the sign-up wait if it has a place, and says which sign-up is refused for it, if any.</summary>
    public SignUp? Add(SignUp signUp)
    {
        var user = Key(signUp.Connection);
        if (mWaiting.IsFullFor(user))
        {
            // Those whose connections closed while they waited give up their places: only open ones count.
            Take(each => !each.Connection.IsOpen);
        }

        if (!mWaiting.TryEnter(signUp, each => Key(each.Connection) != user, out var refused))
        {
            return signUp;
        }

        signUp.Connection.IsAsking = true;
        refused?.Connection.IsAsking = false;
        return refused;
    }

    /// <summary>The sign-up whose turn comes next: the first of the user whose turn it is.</summary>
    public bool TryPeek([NotNullWhen(true)] out SignUp? signUp)
    {
        signUp = Next();
        return signUp is not null;
    }

    /// <summary>Takes the sign-up whose turn it was, and gives the turn to the next user.</summary>
    public void Dequeue()
    {
        if (Next() is { } signUp)
        {
            Remove(signUp);
            mTurns.Served(Key(signUp.Connection));
        }
    }

    /// <summary>Takes every sign-up that the test holds for, the oldest first.</summary>
    public List<SignUp> Take(Func<SignUp, bool> test)
    {
        List<SignUp> taken = [];
        mWaiting.RemoveAll(signUp =>
        {
            if (!test(signUp))
            {
                return false;
            }

            taken.Add(signUp);
            signUp.Connection.IsAsking = false;
            return true;
        });
        return taken;
    }

    // The room stands in the order that the sign-ups came, so the first of each user is the first met.
    private SignUp? Next()
    {
        Dictionary<long, SignUp> firsts = [];
        foreach (var signUp in mWaiting)
        {
            firsts.TryAdd(Key(signUp.Connection), signUp);
        }
        return mTurns.Next(firsts.Keys, _ => 0) is { } user ? firsts[user] : null;
    }

    private void Remove(SignUp signUp)
    {
        mWaiting.Leave(signUp);
        signUp.Connection.IsAsking = false;
    }

    private static long Key(FlowConnection connection) => SharePolicy.Key(connection.Owner);

    public sealed record SignUp(FlowConnection Connection, QueryGameSvrReq Request, TimeSpan Since);
}
