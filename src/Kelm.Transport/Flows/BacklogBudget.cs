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

    public long Limit => limit;

    // What may be held for the connections in all.
    private long HeldLimit => 2 * limit;

    internal void Join(FlowServer server)
    {
        lock (mLock)
        {
            mServers = [.. mServers, server];
        }
    }

    internal void Leave(FlowServer server)
    {
        lock (mLock)
        {
            mServers = [.. mServers.Where(other => other != server)];
        }
    }

    /// <summary>Marks the connections that must go; each server drops its own in its next update.</summary>
    internal void Enforce()
    {
        // One at a time, so that two servers do not both mark connections for the same excess.
        lock (mLock)
        {
            EnforceLocked();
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
