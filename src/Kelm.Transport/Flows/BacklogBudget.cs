namespace Kelm.Transport;

/// <summary>
/// How many unconfirmed bytes the connections of the flow servers that share it may hold together, so that many slow
/// readers, each within its own bound, cannot fill the memory between them. Past it, those that hold the most are
/// dropped until the rest fit. Its servers may each run on a thread of their own: it reads their connections as they
/// stood at the end of their last updates, and each server drops its own.
/// </summary>
public sealed class BacklogBudget(long limit)
{
    public const long DefaultLimit = 256L * 1024 * 1024;

    private readonly Lock mLock = new();
    private FlowServer[] mServers = [];

    public long Limit => limit;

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
        var total = 0L;
        foreach (var server in mServers)
        {
            foreach (var connection in server.Connections)
            {
                total += connection.IsOverBudget ? 0 : connection.Flow.UnconfirmedBytes;
            }
        }

        if (total <= limit)
        {
            return;
        }

        var slowest = mServers
            .SelectMany(server => server.Connections)
            .Where(connection => !connection.IsOverBudget)
            .OrderByDescending(connection => connection.Flow.UnconfirmedBytes);
        foreach (var connection in slowest)
        {
            connection.IsOverBudget = true;
            total -= connection.Flow.UnconfirmedBytes;
            if (total <= limit)
            {
                return;
            }
        }
    }
}
