namespace Kelm.Transport;

// Who gives its place to a newcomer while the port is full, and how a stranger that gave its place is told why.
public sealed partial class FlowServer
{
    // The order in which the connections of a full port give way, lowest first (see TryMakeRoom); those of a user over
    // its share give way whatever they do.
    private const int Unneeded = 0;
    private const int Stranger = 1;
    private const int OnItsWay = 2;
    private const int Away = 3;
    private const int Idle = 4;
    private const int OverShare = 5;
    private const int KeptOverShare = 6;
    private const int AskingOverShare = 7;

    // Strangers that gave their places before they had said a word: each waits, holding none, for its first message, so
    // that it is told why as the answer to what it asked, or for a while (TryTell); so many wait as strangers may, and
    // past them the one that has waited longest is told at once.
    private readonly Room<Departing> mDeparting;

    /// <summary>
    /// Makes room for a newcomer, of the connections of the user whose place it may take (see
    /// <see cref="FlowServerOptions.Shares"/>), by their <see cref="Standing"/>. One that waits for its client's answer to a close,
    /// or that was never admitted and waits for its client, loses nothing. Of the strangers, nothing said before
    /// admission counts, but a request that has come is read before one is chosen, so that one whose request makes it
    /// ask keeps its place as those that ask do; so clients that say hello, or keep asking and go no further, hold no
    /// place that a newcomer needs, even when each is replaced before long; one on its way in
    /// (<see cref="FlowConnection.IsOnItsWay"/>) gives way only once no stranger is left to, the one heard first going
    /// first, so that a crowd of strangers however young cannot close it. An admitted connection whose link dropped
    /// goes only then, so that its player gets its place back while any stranger could give one, yet clients that
    /// vanish without a goodbye cannot hold every place for the whole resume window. Then an idle one that the owner
    /// lets go, so that a crowd that signs in and keeps still cannot keep the players out. One whose request waits for
    /// its answer gives way to none of these. A user over its share gives up a place whatever its connections do: the
    /// one silent longest of those that the owner lets go, else of those admitted, and only then the one that began to
    /// wait for an answer last.
    /// </summary>
    private bool TryMakeRoom(int? newcomer)
    {
        HashSet<FlowConnection> read = [];
        while (true)
        {
            var candidates = mOptions.Shares.Choose(
                mConnections,
                UserOf,
                SharePolicy.Key(newcomer),
                mOptions.MaxConnections
            );
            var isOverShare = candidates.Share is not null;
            if (GiveWay.Choose(candidates.Of, connection => Standing(connection, isOverShare)) is not { } leaving)
            {
                return false;
            }

            // A client not yet admitted whose request has come is judged with it: read now, the request may make it
            // one that asks, which keeps its place, or be answered. Else the newcomer's hello, greeted before the
            // request's turn came, would close it unanswered.
            if (leaving is { IsAdmitted: false, IsOpen: true, Flow.Link.WaitingPackets: > 0 } && read.Add(leaving))
            {
                if (!ReadNow(leaving))
                {
                    return true;
                }
                continue;
            }

            GiveUp(leaving, candidates, isOverShare);
            return true;
        }
    }

    /// <summary>Takes what waits from the connection out of turn; false when that ended it, freeing a place.</summary>
    private bool ReadNow(FlowConnection connection)
    {
        mSigningInQueue.Join(connection);
        if (Serve(connection, mayTake: true))
        {
            ReportClose(connection);
            return true;
        }

        mConnections.Remove(connection);
        mHaveChanged = true;
        Drop(connection);
        ReportClose(connection);
        return false;
    }

    private static long UserOf(FlowConnection connection) => SharePolicy.Key(connection.Owner);

    private void GiveUp(FlowConnection leaving, SharePolicy.Candidates<FlowConnection> candidates, bool isOverShare)
    {
        switch (Standing(leaving, isOverShare)?.Worth)
        {
            case Idle:
                GivingWay?.Invoke(
                    leaving,
                    $"sent nothing for {mTime.GetElapsedTime(leaving.HeardAt).TotalMinutes:0} min while every place "
                        + "was taken, so gave its place to a newcomer"
                );
                break;
            case OverShare or KeptOverShare or AskingOverShare:
                GivingWay?.Invoke(
                    leaving,
                    $"was of a user of the machine that held {candidates.Held} places, more than its share of "
                        + $"{candidates.Share}, while another user's newcomer found every place taken, so gave its "
                        + "place to the newcomer"
                );
                break;
            case Stranger or OnItsWay:
                const string NotSignedIn =
                    "had not signed in while every place was taken, so gave its place to a newcomer";
                mConnections.Remove(leaving);
                mHaveChanged = true;
                // One that has said nothing yet is told when it asks: told at once, the answer came before its request,
                // as a program's first connection is slow to ask, and a client that reads the answer to what it asked
                // took it for none. It waits holding no place, and so many wait as strangers may.
                if (leaving is { Flow.Received: 0, IsLinked: true })
                {
                    var departing = new Departing(leaving, NotSignedIn);
                    if (!mDeparting.TryEnter(departing, _ => true, out var longest))
                    {
                        longest = departing;
                    }
                    if (longest is not null)
                    {
                        TryTell(longest, isDue: true);
                    }
                    return;
                }

                // Its request may have come unread: it is told so, as one refused is, rather than left unanswered.
                GivingWay?.Invoke(leaving, NotSignedIn);
                break;
        }

        mConnections.Remove(leaving);
        mHaveChanged = true;
        Drop(leaving);
        ReportClose(leaving);
    }

    /// <summary>
    /// Tells a stranger that gave its place why, and closes it, once it has asked, its link has ended, its while is up,
    /// or it is due; false while it still waits.
    /// </summary>
    private bool TryTell(Departing departing, bool isDue)
    {
        var (connection, reason) = departing;
        var link = connection.Flow.Link;
        if (!isDue && link is { WaitingPackets: 0, IsClosed: false } && !mDeparting.IsDue(departing))
        {
            return false;
        }

        if (link is { IsClosed: false })
        {
            GivingWay?.Invoke(connection, reason);
        }
        Drop(connection);
        ReportClose(connection);
        return true;
    }

    private (int Worth, long Since)? Standing(FlowConnection connection, bool isOverShare) =>
        connection switch
        {
            { IsAsking: true, IsOpen: true } => isOverShare ? (AskingOverShare, -connection.HeardAt) : null,
            { IsOpen: false } or { IsLinked: false, IsAdmitted: false } => (
                Unneeded,
                connection.WaitingSince ?? long.MaxValue
            ),
            { IsAdmitted: false, IsOnItsWay: false } => (Stranger, connection.HeardAt),
            { IsAdmitted: false } => (OnItsWay, connection.HeardAt),
            { IsLinked: false } => (Away, connection.WaitingSince ?? long.MaxValue),
            _ when MayGiveWay is { } mayGiveWay
                    && mTime.GetElapsedTime(connection.HeardAt) >= mOptions.IdleTime
                    && mayGiveWay(connection) => (Idle, connection.HeardAt),
            _ when isOverShare => (
                MayGiveWay?.Invoke(connection) is false ? KeptOverShare : OverShare,
                connection.HeardAt
            ),
            _ => null,
        };

    /// <summary>A stranger that gave its place, and what it is told when it goes.</summary>
    private sealed record Departing(FlowConnection Connection, string Reason);
}
