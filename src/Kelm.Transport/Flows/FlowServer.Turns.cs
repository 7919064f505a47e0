namespace Kelm.Transport;

// Each connection's turn: its packets taken in a fair queue, what each cost the thread counted, and a client that
// breaks the port's rules expelled.
public sealed partial class FlowServer
{
    // The groups that take their turns apart, those signing in first.
    private const int SigningInGroup = 0;
    private const int SignedInGroup = 1;

    // How long the runtime's collector has stopped the threads so far; a clock of the caller's own does not stop then.
    private readonly Func<TimeSpan> mPaused;

    // How long the thread has run so far, in the clock's ticks: its own processor time on the system clock, so that the
    // time that the system gave the processor to other programs counts against no client. Under a load of 30 to 50 on
    // fifteen cores a player's cheap message once held the thread for some 100 ms, which counted against it would
    // have kept it behind a crowd of 250 for as long as each of them took to use as much.
    private readonly Func<double> mThreadTime;

    private readonly List<FlowConnection> mSigningIn = [];
    private readonly List<FlowConnection> mSignedIn = [];

    // The fair queues of those signing in and of those signed in.
    private readonly FairQueue mSigningInQueue;
    private readonly FairQueue mSignedInQueue;

    /// <summary>False when the connection is over and can be forgotten.</summary>
    /// <param name="mayTake">Whether the update has time left to take the connection's packets.</param>
    private bool Serve(FlowConnection connection, bool mayTake)
    {
        var flow = connection.Flow;
        if (connection.IsOverBudget)
        {
            return Expel(
                connection,
                DisconnectReason.ServerTooFast,
                $"left {flow.UnconfirmedBytes:N0} bytes unconfirmed, {flow.OverdueBytes:N0} of them for more than "
                    + $"{mOptions.ReaderTime.TotalSeconds:0.#} s; {flow.HeldBytes:N0} held, counting what the network "
                    + $"has yet to deliver; while the connections together left more than {mBudget.Limit:N0} so long "
                    + $"or held {2 * mBudget.Limit:N0} in all"
            );
        }

        if (flow.Link is { } link)
        {
            var share = mayTake ? mOptions.PacketsPerTurn : 0;
            if (mayTake)
            {
                connection.Pace.Refill();
            }
            var turnEnd = mTime.GetTimestamp() + (long)(mOptions.TurnTime.TotalSeconds * mTime.TimestampFrequency);
            for (
                var taken = 0;
                taken < share
                    && connection.Pace.Left >= 1
                    && (taken == 0 || mTime.GetTimestamp() <= turnEnd)
                    && link.TryReceive(out var bytes);
                taken++
            )
            {
                // A confirmation of what the server sent is asked for by its own sending, so it takes a place in the
                // turn but nothing of the client's pace: else a client that is sent a burst faster than it may send
                // confirms it past its pace, and is closed for what it was sent.
                var packet = Packet.Decode(bytes);
                if (!flow.ConfirmsMore(packet))
                {
                    connection.Pace.Take();
                }
                var (handledFrom, pausedFrom) = (mThreadTime(), mPaused());
                var isHandled = TryHandle(connection, packet);
                // What the collector stopped the thread for is no client's cost: whoever's message it fell in would
                // wait behind the crowd for as long as that counts against it.
                var paused = (mPaused() - pausedFrom).TotalSeconds * mTime.TimestampFrequency;
                var cost = Math.Max(0, mThreadTime() - handledFrom - paused);
                (connection.TurnGroup == SigningInGroup ? mSigningInQueue : mSignedInQueue).Count(connection, cost);
                if (!isHandled)
                {
                    return false;
                }
            }
            // By their count alone: a client keeps what the server has not confirmed, and after a relink sends again
            // what the welcome's count says did not arrive.
            flow.AcknowledgeAfter(TimeSpan.MaxValue);
            if (mayTake && Floods.Why(connection, link, mOptions, mTime) is { } reason)
            {
                return Expel(connection, reason);
            }
            if (link.IsClosed)
            {
                flow.Detach();
            }
        }

        // A closed connection stays until the client has answered, since the link may break under the last messages.
        if (flow.Link is null || !connection.IsOpen)
        {
            connection.WaitingSince ??= mTime.GetTimestamp();
        }

        flow.Age(mOptions.ReaderTime);
        if (flow.UnconfirmedBytes > mOptions.MaxUnconfirmed)
        {
            return Expel(
                connection,
                DisconnectReason.ServerTooFast,
                $"left {flow.UnconfirmedBytes:N0} bytes unconfirmed, more than {mOptions.MaxUnconfirmed:N0}"
            );
        }

        return connection.WaitingSince is not { } since || mTime.GetElapsedTime(since) <= mOptions.ResumeWindow;
    }

    private bool Expel(FlowConnection connection, string reason) =>
        Expel(connection, DisconnectReason.ServerClose, reason);

    /// <param name="told">What the client is told: a client that confirms too little was sent faster than it took in.</param>
    private bool Expel(FlowConnection connection, DisconnectReason told, string reason)
    {
        connection.CloseReason = told;
        Expelled?.Invoke(connection, reason);
        return false;
    }

    private bool TryHandle(FlowConnection connection, Packet packet)
    {
        if (packet.Kind == PacketKind.Acknowledge)
        {
            return connection.Flow.TryConfirm(packet.Received);
        }

        if (packet.Kind != PacketKind.Message || packet.Payload.Length > mOptions.MaxMessageLength)
        {
            return false;
        }

        connection.Flow.CountReceived();
        if (connection.IsOpen)
        {
            Received?.Invoke(connection, packet.Payload);
        }

        // What a client says earns it no place until it is admitted: a stranger stays as silent as at its hello, so
        // that a crowd that keeps asking without signing in gives way, oldest first, to the newcomers after it. The
        // message that admits it counts.
        if (connection.IsAdmitted && !connection.IsKeepAlive)
        {
            connection.HeardAt = mTime.GetTimestamp();
        }

        connection.IsKeepAlive = false;
        return true;
    }
}
