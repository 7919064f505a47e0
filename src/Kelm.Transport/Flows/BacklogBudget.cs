namespace Kelm.Transport;

/// <summary>
/// How many unconfirmed bytes the connections of the flow servers that share it may hold together, so that many slow
/// readers, each within its own bound, cannot fill the memory between them. A client is judged by what it leaves beyond
/// what reading leaves: the bytes that it has had time to read and has not confirmed. Past the limit, those that leave
/// the most are dropped until the rest fit, so a client that reads what it is sent keeps its place beside any crowd of
/// clients that do not. What is held for them in all, each byte as often as it is held (a link keeps a copy of what it
/// has not yet delivered), may come to as much again; past that, those for whom the most is held go too, so the memory
/// stays bounded however fast the servers send. Its servers may each run on a thread of their own: it reads their
/// connections as they stood at the end of their last updates, and each server drops its own.
/// </summary>
public sealed class BacklogBudget(long limit)
{
    public const long DefaultLimit = 256L * 1024 * 1024;

    private readonly Lock mLock = new();
    private FlowServer[] mServers = [];

    public long Limit => limit;

    // What may be held for the connections in all: as much again as may be overdue.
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
        var (overdue, total) = (0L, 0L);
        foreach (var server in mServers)
        {
            foreach (var connection in server.Connections)
            {
                if (!connection.IsOverBudget)
                {
                    overdue += connection.Flow.OverdueBytes;
                    total += connection.Flow.HeldBytes;
                }
            }
        }

        if (overdue <= limit && total <= HeldLimit)
        {
            return;
        }

        var heaviest = mServers
            .SelectMany(server => server.Connections)
            .Where(connection => !connection.IsOverBudget)
            .OrderByDescending(connection => connection.Flow.OverdueBytes)
            .ThenByDescending(connection => connection.Flow.HeldBytes);
        foreach (var connection in heaviest)
        {
            if (overdue <= limit && total <= HeldLimit)
            {
                return;
            }

            connection.IsOverBudget = true;
            overdue -= connection.Flow.OverdueBytes;
            total -= connection.Flow.HeldBytes;
        }
    }
}
