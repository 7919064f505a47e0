namespace Kelm.Transport;

/// <summary>
/// When a client of a <see cref="FlowServer"/> sends too much: more bytes waiting to be taken than the server holds for
/// one, or more packets than its pace allows for longer than a moment.
/// </summary>
internal static class Floods
{
    /// <summary>Why the client must go for sending too much, or null while it may stay.</summary>
    public static string? Why(FlowConnection connection, ILink link, FlowServerOptions options, TimeProvider time)
    {
        var waiting = link.WaitingBytes;
        if (waiting > options.MaxWaiting)
        {
            return $"had {waiting:N0} bytes waiting to be taken, more than {options.MaxWaiting:N0}";
        }

        if (waiting == 0)
        {
            connection.SlowedSince = null;
            return null;
        }

        // Packets that wait only for their turn, no more than the allowance that is left, are no fault of the client's;
        // more than that were sent faster than it earns, however slowly the server takes them.
        if (connection.Pace.Left >= 1 && link.WaitingPackets <= connection.Pace.Left)
        {
            return null;
        }

        var since = connection.SlowedSince ??= time.GetTimestamp();
        return time.GetElapsedTime(since) > options.SlowedTime
            ? $"kept sending more than {options.PacketsPerSecond} packets a second for "
                + $"{options.SlowedTime.TotalSeconds:0.#} s"
            : null;
    }
}
