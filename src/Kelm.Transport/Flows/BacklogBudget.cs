namespace Kelm.Transport;

/// <summary>
/// How many unconfirmed bytes the connections of the flow servers that share it may hold together, so that many slow
/// readers, each within its own bound, cannot fill the memory between them. A client is judged by what it leaves beyond
/// what reading leaves: the bytes that it has had time to read and has not confirmed. Past the limit, those that leave
/// the most are dropped until the rest fit, so a client that reads what it is sent keeps its place beside any crowd of
/// clients that do not. What is held for them in all, each byte as often as it is held (a link keeps a copy of what it
/// has not yet delivered), may come to twice the limit; past that, those for whom the most is held go too, so the
/// memory stays bounded however fast the servers send. Its servers may each run on a thread of their own: it reads their
/// connections as they stood at the end of their last updates, and each server drops its own.
/// </summary>
public sealed class BacklogBudget(long limit)
{
    private readonly Lock mLock = new();
    private FlowServer[] mServers = [];

    // What each server's connections held at the end of its last update, in the order of the servers.
    private (long Overdue, long Held)[] mTotals = [];

    public long Limit => limit;

    // What may be held for the connections in all.
    private long HeldLimit => 2 * limit;

    internal void Join(FlowServer server)
    {
        lock (mLock)
        {
            mServers = [.. mServers, server];
            mTotals = [.. mTotals, default];
        }
    }

    internal void Leave(FlowServer server)
    {
        lock (mLock)
        {
            var index = Array.IndexOf(mServers, server);
            if (index >= 0)
            {
                mServers = [.. mServers.Where((_, i) => i != index)];
                mTotals = [.. mTotals.Where((_, i) => i != index)];
            }
        }
    }

    /// <summary>
    /// Takes what a server's connections hold at the end of its update, and marks the connections that must go if all
    /// the servers' together pass the budget; each server drops its own in its next update. Within the budget this
    /// costs no more than the servers that share it, whatever their connections.
    /// </summary>
    internal void Enforce(FlowServer server, long overdue, long held)
    {
        // One at a time, so that two servers do not both mark connections for the same excess.
        lock (mLock)
        {
            var index = Array.IndexOf(mServers, server);
            if (index >= 0)
            {
                mTotals[index] = (overdue, held);
            }

            var (allOverdue, allHeld) = (0L, 0L);
            foreach (var total in mTotals)
            {
                (allOverdue, allHeld) = (allOverdue + total.Overdue, allHeld + total.Held);
            }

            // Each server counts its own anew at every update, so the weighing below, which reads every connection,
            // runs only once the counts say that it may find some to drop.
            if (allOverdue > limit || allHeld > HeldLimit)
            {
                EnforceLocked();
            }
        }
    }

    private void EnforceLocked()
    {
        // Read once: the network delivers, and so lowers what is held, while the budget weighs it.
        var connections = mServers
            .SelectMany(server => server.Connections)
            .Where(connection => !connection.IsOverBudget)
            .Select(connection => (Connection: connection, connection.Flow.OverdueBytes, connection.Flow.HeldBytes))
            .ToList();
        var (overdue, total) = (connections.Sum(each => each.OverdueBytes), connections.Sum(each => each.HeldBytes));
        if (overdue <= limit && total <= HeldLimit)
        {
            return;
        }

        var heaviest = connections
            .OrderByDescending(each => each.OverdueBytes)
            .ThenByDescending(each => each.HeldBytes);
        foreach (var each in heaviest)
        {
            if (overdue <= limit && total <= HeldLimit)
            {
                return;
            }

            each.Connection.IsOverBudget = true;
            overdue -= each.OverdueBytes;
            total -= each.HeldBytes;
        }
    }
}
