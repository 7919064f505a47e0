namespace Kelm.Transport;

/// <summary>
/// One group of a <see cref="FlowServer"/>'s connections, those signing in or those signed in, taking their turns in a
/// fair queue of what their messages have cost the thread, so that a client that asks little is never kept behind a
/// crowd that asks much: each is served in the order of where it stands, and moves on by what it is served.
/// </summary>
/// <param name="group">Which group of the server's it is: a connection stands in one group's time at once.</param>
internal sealed class FairQueue(int group, TimeProvider time, FlowServerOptions options)
{
    // The turns in the order that they are taken.
    private readonly List<FlowConnection> mTurns = [];

    // Where the first of those waiting stood, in ticks of what messages cost.
    private double mVirtualTime;

    // What the group's messages have cost the thread lately, each one on average, in ticks.
    private double mMessageCost;

    // Whether the last update left any of the group's connections with packets waiting.
    private bool mHasLeftWaiting;

    // Whose turn comes first in the next update's rotation.
    private int mFirstTurn;

    /// <summary>
    /// Serves each connection in turn, taking its packets while the update has time left, in a fair queue of what
    /// messages cost the thread: a client that comes to have packets waiting stands at the group's virtual time, or
    /// where its own last message ended if that is later, the virtual time being where the first of those still waiting
    /// stands; each message it is served moves it on by what that cost. Those that stand first go first, ties by which came
    /// to wait first, then in a rotation, so that of those that stand alike, whose turn the update did not reach go first
    /// in the next.
    /// So a client that asks little always stands at the virtual time, no later than any of a crowd that keeps packets
    /// waiting, however long either has been connected; a crowd's cost moves only its own places on, and a client new
    /// to the group, or back, stands where any client that starts to wait does, gaining nothing by coming back, nor
    /// carrying what its sign-in cost into the turns of those signed in.
    /// </summary>
    /// <param name="connections">The group's connections, in the order of the rotation.</param>
    /// <param name="takeTurn">Serves one connection, taking its packets when told that the update has time left.</param>
    public void Take(List<FlowConnection> connections, Action<FlowConnection, bool> takeTurn)
    {
        var turnsEnd = time.GetTimestamp() + (long)(options.TurnsTime.TotalSeconds * time.TimestampFrequency);
        var count = connections.Count;
        var first = count == 0 ? 0 : mFirstTurn % count;
        var next = count == 0 ? 0 : (first + 1) % count;
        var now = time.GetTimestamp();
        // The virtual time is where the first of those still waiting stands, so that no one who starts to wait stands
        // behind any of them.
        var waitingFirst = double.PositiveInfinity;
        foreach (var connection in connections)
        {
            if (connection.TurnGroup == group && connection.IsQueued && connection.Flow.Link?.WaitingPackets > 0)
            {
                waitingFirst = Math.Min(waitingFirst, connection.Tag);
            }
        }
        if (double.IsFinite(waitingFirst))
        {
            mVirtualTime = Math.Max(mVirtualTime, waitingFirst);
        }
        // Once the thread has kept up with every connection of the group, what each asked cost none of the others a
        // turn, so all stand level again where the last of them stands: else a player who had asked much while the
        // server was quiet would stand behind every one of a crowd that came after, by all that she had asked. Each
        // that has packets waiting now starts to wait afresh, even if it had some at the last update's start too: else
        // a crowd with a cheap message waiting at every update would keep its place while the virtual time ran on, and
        // stand ahead of a player by all that the others had asked meanwhile.
        if (!mHasLeftWaiting)
        {
            foreach (var connection in connections)
            {
                if (connection.TurnGroup == group)
                {
                    mVirtualTime = Math.Max(mVirtualTime, connection.Tag);
                    connection.IsQueued = false;
                }
            }
        }
        mTurns.Clear();
        for (var turn = 0; turn < count; turn++)
        {
            var connection = connections[(first + turn) % count];
            Join(connection);
            var isWaiting = connection.Flow.Link?.WaitingPackets > 0;
            if (isWaiting && !connection.IsQueued)
            {
                // A client that had nothing waiting was served all it asked, and carries no more of it than one
                // message of its own usual cost: else one costly message of a client that asks little, as the first
                // of its kind is while the server compiles its handler, would keep it behind every one of a crowd
                // until each had been served as much, some seconds with 250. A crowd that keeps packets waiting
                // still carries all it was served, and one that comes to wait afresh stands a costly message later.
                connection.Tag = Math.Clamp(connection.Tag, mVirtualTime, mVirtualTime + connection.MessageCost);
                connection.QueuedAt = now;
            }
            connection.IsQueued = isWaiting;
            connection.TurnInRotation = turn;
            mTurns.Add(connection);
        }
        mTurns.Sort(ByPlaceInQueue);

        var isTimeLeft = true;
        foreach (var connection in mTurns)
        {
            if (isTimeLeft && time.GetTimestamp() > turnsEnd)
            {
                isTimeLeft = false;
                next = (first + connection.TurnInRotation) % count;
            }

            takeTurn(connection, isTimeLeft);
        }
        mHasLeftWaiting = mTurns.Exists(connection =>
            connection.TurnGroup == group && connection.Flow.Link?.WaitingPackets > 0
        );

        mFirstTurn = next;
    }

    /// <summary>Puts a connection new to the group where any that starts to wait in it stands.</summary>
    public void Join(FlowConnection connection)
    {
        if (connection.TurnGroup == group)
        {
            return;
        }

        connection.TurnGroup = group;
        connection.Tag = mVirtualTime;
        connection.MessageCost = mMessageCost;
        connection.SpentCost = (mMessageCost, mMessageCost * mMessageCost);
        connection.IsSpared = false;
        connection.IsQueued = false;
    }

    // Those with nothing waiting come last, in the rotation: they are served only to be kept up to date.
    private static int ByPlaceInQueue(FlowConnection one, FlowConnection other)
    {
        if (one.IsQueued != other.IsQueued)
        {
            return one.IsQueued ? -1 : 1;
        }
        if (one.IsQueued && one.Tag + one.UsualCost != other.Tag + other.UsualCost)
        {
            return (one.Tag + one.UsualCost).CompareTo(other.Tag + other.UsualCost);
        }
        if (one.IsQueued && one.QueuedAt != other.QueuedAt)
        {
            return one.QueuedAt.CompareTo(other.QueuedAt);
        }
        return one.TurnInRotation.CompareTo(other.TurnInRotation);
    }

    /// <summary>Counts what one message of the connection cost the thread, in ticks, in where it stands.</summary>
    public void Count(FlowConnection connection, double cost)
    {
        // One message counts at most a few of the client's usual ones (MaxCostsOfUsual), so that one far
        // costlier than what it asks otherwise, as the first of its kind is while the server compiles its
        // handler, does not keep the rest of its packets behind every one of a crowd until each has been
        // served as much. Only one is spared so, and the usual cost is also what those of its messages cost
        // that take most of its time: else a crowd that sends many cheap messages between costly ones would
        // be counted a fraction of what it takes, and go ahead of a player who asks little whenever its
        // costly ones come.
        var usual = connection.UsualCost;
        var counted = connection.IsSpared || usual <= 0 ? cost : Math.Min(cost, options.MaxCostsOfUsual * usual);
        connection.IsSpared |= counted < cost;
        connection.Tag += counted;
        connection.MessageCost += (cost - connection.MessageCost) / 4;
        var (spent, squares) = connection.SpentCost;
        connection.SpentCost = (spent + (counted - spent) / 64, squares + (counted * counted - squares) / 64);
        mMessageCost += (cost - mMessageCost) / 64;
    }
}
