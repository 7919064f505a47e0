using System.Diagnostics;
using System.IO.Pipelines;
using System.Net.Sockets;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Connections.Features;

namespace Kelm.LocalServer;

/// <summary>
/// The connections that the content server holds, bounded in number. A newcomer that finds every place taken waits
/// for one; once its request has begun to arrive it takes the place of a connection that waits for nothing: the one
/// longest idle since its last answer reached its socket, or whose next request has been arriving longest, which a
/// server may close between requests as HTTP allows; else one that has had a while to ask and has not. One answered a
/// moment ago, or come a moment ago, is about to ask, and so is one whose request is found in its socket, not read yet:
/// none of those waits for nothing, unless its last answer waited for it to read, since what such a client sends next
/// is piled up already. When none waits for nothing, it waits, first come first among those that have asked, and
/// after a while takes the place of the one that gives way first: one that has not asked yet, then one whose answer is
/// on its way, then the one answered longest. A newcomer that has not asked takes only a place that is free, and gives
/// way in the waiting room to a newcomer when the room is full, the one there longest first. So a newcomer keeps its
/// place until its answer is in its socket, a crowd keeps its places only while each is busy with a request, and one
/// that keeps still holds only what nobody who asks wants: whoever comes and asks gets a place.
/// </summary>
/// <remarks>
/// A connection that gives way ends what it sends at once, and its socket is closed once its client has closed its
/// end, or a second later: a client whose next request crosses the close reads the end and asks again, where a reset
/// would lose its request. As many as there are places close so, one past them closing at once the one that has waited
/// longest; so only the places, the newcomers waiting and those hold descriptors, and all are bounded. A connection
/// given away still takes some memory until its work has wound down, which under a flood of connections can take a
/// while: so many of those are allowed, and a newcomer past them, or past a waiting room full of those that have
/// asked, is closed as soon as it comes.
/// </remarks>
/// <param name="mostSilence">How long a newcomer may wait without asking: as long as the HTTP layer gives a request.</param>
internal sealed class ContentPlaces(int count, int waitingRoom, int closingRoom, TimeSpan mostSilence)
{
    // How long a newcomer waits for a connection being answered to have its answer before it takes the place of the
    // one answered longest: a client that reads takes its answer far sooner.
    private static readonly TimeSpan MostWait = TimeSpan.FromSeconds(0.5);

    // How long a client that keeps its connection may take to ask again before it is taken for one that waits for
    // nothing: the game asks for its next file a frame or so after the last.
    private static readonly TimeSpan AskingAgain = TimeSpan.FromSeconds(0.1);

    // How long a connection given away may wait for its client to close its end, once it has ended what it sends: a
    // client on this machine reads the end at once.
    private static readonly TimeSpan Linger = TimeSpan.FromSeconds(1);

    // How many places found asking, though they seemed to wait for nothing, are passed over by looking at every place
    // again, before the rest are put in order.
    private const int LookedAgain = 4;

    private readonly Lock mLock = new();
    private readonly Dictionary<string, Place> mPlaces = [];

    // Those waiting that have not asked yet, and those that have, each first come first.
    private readonly LinkedList<Waiter> mWaiting = [];
    private readonly LinkedList<Waiter> mAsking = [];
    private int mClosing;

    // Those given away that wait for their clients to close, the longest first, under a lock of their own.
    private readonly Lock mLingerLock = new();
    private readonly LinkedList<TaskCompletionSource> mLingering = [];

    /// <summary>Holds a place for the connection while it runs, taking one from another if none is free.</summary>
    public async Task Hold(ConnectionContext connection, ConnectionDelegate next)
    {
        var place = new Place(connection);
        Waiter? waiter = null;
        List<Place> given = [];
        var refused = false;
        Waiter? pushedOut = null;
        lock (mLock)
        {
            if (mPlaces.Count < count && mWaiting.Count + mAsking.Count == 0)
            {
                mPlaces[connection.ConnectionId] = place;
            }
            else if (mClosing >= closingRoom || (mWaiting.Count + mAsking.Count >= waitingRoom && mWaiting.Count == 0))
            {
                refused = true;
            }
            else
            {
                // A full room makes room at once: the one that has waited longest without asking goes.
                if (mWaiting.Count + mAsking.Count >= waitingRoom && mWaiting.First is { } oldest)
                {
                    mWaiting.RemoveFirst();
                    oldest.Value.Node = null;
                    pushedOut = oldest.Value;
                    pushedOut.Admitted.TrySetResult(false);
                }

                waiter = new Waiter(place);
                waiter.Node = mWaiting.AddLast(waiter);
                Admit(given);
            }
        }

        pushedOut?.Place.Connection.Abort(new ConnectionAbortedException("It kept still while the room was full."));
        if (refused)
        {
            connection.Abort(new ConnectionAbortedException("Every place is taken and too many wait or are closing."));
            return;
        }

        GiveAway(given);
        if (waiter is not null && !await Wait(waiter))
        {
            connection.Abort(new ConnectionAbortedException("It closed, kept still or gave way while it waited."));
            return;
        }

        try
        {
            await next(connection);
        }
        finally
        {
            given = [];
            lock (mLock)
            {
                if (place.GivenAway)
                {
                    mClosing--;
                }
                else
                {
                    mPlaces.Remove(connection.ConnectionId);
                }

                Admit(given);
            }

            GiveAway(given);
        }
    }

    // Waits for a place. Once the connection's request begins to arrive it waits among those that have asked, until one
    // waits for nothing or it has waited long enough, and then takes the place of the one that gives way first whatever
    // it does. False if the connection closed meanwhile, gave way in the room, or kept still too long.
    private async Task<bool> Wait(Waiter waiter)
    {
        var connection = waiter.Place.Connection;
        var closed = connection.ConnectionClosed;
        var input = connection.Transport.Input;
        // Its first bytes show that it asks; they are left where they are, for the HTTP layer to read.
        var reading = input.ReadAsync(CancellationToken.None).AsTask();
        var since = Stopwatch.GetTimestamp();
        try
        {
            while (true)
            {
                var left = (waiter.Asked ? MostWait : mostSilence) - Stopwatch.GetElapsedTime(since);
                if (left > TimeSpan.Zero)
                {
                    using var delay = CancellationTokenSource.CreateLinkedTokenSource(closed);
                    Task[] events = waiter.Asked
                        ? [waiter.Admitted.Task, Task.Delay(left, delay.Token)]
                        : [waiter.Admitted.Task, reading, Task.Delay(left, delay.Token)];
                    await Task.WhenAny(events);
                    delay.Cancel();
                }

                List<Place> given = [];
                lock (mLock)
                {
                    if (waiter.Admitted.Task.IsCompleted)
                    {
                        return waiter.Admitted.Task.Result;
                    }

                    if (closed.IsCancellationRequested)
                    {
                        Remove(waiter);
                        return false;
                    }

                    if (!waiter.Asked && reading.IsCompleted)
                    {
                        // It asks now (or has closed, which the HTTP layer then finds): it waits among those that ask.
                        Remove(waiter);
                        waiter.Asked = true;
                        waiter.Node = mAsking.AddLast(waiter);
                        since = Stopwatch.GetTimestamp();
                        Admit(given);
                    }
                    else if (Stopwatch.GetElapsedTime(since) >= (waiter.Asked ? MostWait : mostSilence))
                    {
                        Remove(waiter);
                        if (!waiter.Asked)
                        {
                            return false;
                        }

                        if (mPlaces.Count >= count)
                        {
                            given.Add(TakeLongest());
                        }

                        waiter.Place.Since = Stopwatch.GetTimestamp();
                        mPlaces[connection.ConnectionId] = waiter.Place;
                        waiter.Admitted.TrySetResult(true);
                    }
                }

                GiveAway(given);
            }
        }
        finally
        {
            await LeaveUnread(input, reading);
        }
    }

    // Ends the look at the connection's first bytes, leaving them and any cancellation of its own unseen by the HTTP
    // layer, which reads them next.
    private static async Task LeaveUnread(PipeReader input, Task<ReadResult> reading)
    {
        var cancelled = !reading.IsCompleted;
        if (cancelled)
        {
            input.CancelPendingRead();
        }

        try
        {
            var read = await reading;
            input.AdvanceTo(read.Buffer.Start);
            if (cancelled && !read.IsCanceled && input.TryRead(out var next))
            {
                input.AdvanceTo(next.Buffer.Start);
            }
        }
        catch (Exception error) when (error is IOException or ConnectionAbortedException or InvalidOperationException)
        {
            // The connection broke meanwhile; the HTTP layer finds it so.
        }
    }

    private void Remove(Waiter waiter)
    {
        if (waiter.Node is { } node)
        {
            node.List!.Remove(node);
            waiter.Node = null;
        }
    }

    // Gives places to those who wait: those that have asked, first come first, while a place is free or taken by one
    // that waits for nothing; then those that have not, only while a place is free.
    private void Admit(List<Place> given)
    {
        while (mAsking.First is { } first)
        {
            if (mPlaces.Count >= count)
            {
                if (mClosing >= closingRoom || Longest() is not { } longest || !longest.WaitsForNothing)
                {
                    break;
                }

                given.Add(TakeLongest());
            }

            Seat(first.Value);
        }

        while (mPlaces.Count < count && mWaiting.First is { } first)
        {
            Seat(first.Value);
        }
    }

    private void Seat(Waiter waiter)
    {
        Remove(waiter);
        waiter.Place.Since = Stopwatch.GetTimestamp();
        mPlaces[waiter.Place.Connection.ConnectionId] = waiter.Place;
        waiter.Admitted.TrySetResult(true);
    }

    private Place TakeLongest()
    {
        var longest = Longest()!;
        mPlaces.Remove(longest.Connection.ConnectionId);
        longest.GivenAway = true;
        mClosing++;
        return longest;
    }

    private void GiveAway(List<Place> given)
    {
        foreach (var place in given)
        {
            _ = Close(place.Connection);
        }
    }

    // A client that keeps its connection may be sending its next request just as the place goes. A socket closed with a
    // request unread in it is reset, and the client loses the request with the connection; so the connection first ends
    // what it sends, which the client reads as a close between requests, as HTTP allows, and asks again on another. It
    // is closed whole once the client has closed its end, or after a while. As many as there are places may wait so,
    // since each holds its descriptor; past them the one that has waited longest is closed to make room: its client has
    // long read the end and asks no more on it, and a crowd that holds on to its ends would else keep the room full.
    private async Task Close(ConnectionContext connection)
    {
        var aborted = new ConnectionAbortedException("Its place was given to a newcomer.");
        if (connection.Features.Get<IConnectionSocketFeature>()?.Socket is { } socket)
        {
            var released = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            TaskCompletionSource? longest = null;
            LinkedListNode<TaskCompletionSource> node;
            lock (mLingerLock)
            {
                if (mLingering.Count >= count && mLingering.First is { } first)
                {
                    longest = first.Value;
                    mLingering.RemoveFirst();
                }

                node = mLingering.AddLast(released);
            }

            longest?.TrySetResult();
            using var waited = CancellationTokenSource.CreateLinkedTokenSource(connection.ConnectionClosed);
            try
            {
                socket.Shutdown(SocketShutdown.Send);
                await Task.WhenAny(released.Task, Task.Delay(Linger, waited.Token));
            }
            catch (Exception error) when (error is SocketException or ObjectDisposedException)
            {
                // Closed already, or by the client meanwhile.
            }
            finally
            {
                // Its timer goes with it.
                waited.Cancel();
                lock (mLingerLock)
                {
                    if (node.List is not null)
                    {
                        mLingering.Remove(node);
                    }
                }
            }
        }

        try
        {
            connection.Abort(aborted);
        }
        catch (ObjectDisposedException)
        {
            // Its work has wound down already.
        }
    }

    /// <summary>A request of the connection has arrived whole and is being answered.</summary>
    public void Begin(string connection)
    {
        lock (mLock)
        {
            if (mPlaces.TryGetValue(connection, out var place))
            {
                place.Answering++;
                place.Since = Stopwatch.GetTimestamp();
            }
        }
    }

    /// <summary>The connection's answer is given; from now on it waits for its next request.</summary>
    public void End(string connection)
    {
        lock (mLock)
        {
            if (mPlaces.TryGetValue(connection, out var place))
            {
                place.Answering--;
                place.Answered = false;
                place.Handed = true;
                place.Since = Stopwatch.GetTimestamp();
            }
        }
    }

    /// <summary>The connection's answer is in its socket: closing it loses nothing.</summary>
    public void Delivered(string connection)
    {
        List<Place> given = [];
        lock (mLock)
        {
            if (mPlaces.TryGetValue(connection, out var place) && place.Answering == 0)
            {
                place.Answered = true;
                place.Prompt = Stopwatch.GetElapsedTime(place.Since) < AskingAgain;
                place.Handed = false;
                place.Since = Stopwatch.GetTimestamp();
                Admit(given);
            }
        }

        GiveAway(given);
    }

    // The place that gives way first. One that seems to wait for nothing may have its request in its socket, not read
    // yet by a busy server: that one is asking, and has its while to finish. A few found so are passed over by looking
    // again; past them the rest are put in order once and each looked at once, since a busy server may have the
    // requests of every place unread, and looking at them all again for each would hold the lock, and the server with
    // it, for as long again as there are places.
    private Place? Longest()
    {
        for (var looked = 0; looked < LookedAgain; looked++)
        {
            Place? longest = null;
            foreach (var place in mPlaces.Values)
            {
                if (longest is null || GivesWayBefore(place, longest))
                {
                    longest = place;
                }
            }

            if (longest is not { Rank: <= 1 } || !longest.HasArrived())
            {
                return longest;
            }
        }

        // Those found asking stand now among those about to ask.
        var order = mPlaces
            .Values.Select(place => (Place: place, place.Rank, place.Since))
            .OrderBy(entry => entry.Rank)
            .ThenBy(entry => entry.Since);
        foreach (var (place, rank, _) in order)
        {
            if (rank > 1 || !place.HasArrived())
            {
                return place;
            }
        }

        return null;
    }

    // A connection that waits after an answer that it has been sent gives way first; then one that has not asked yet;
    // then, to one that has waited a while, one whose answer is on its way and then one being answered. Of two alike,
    // the one that has been so longer.
    private static bool GivesWayBefore(Place place, Place other) =>
        place.Rank != other.Rank ? place.Rank < other.Rank : place.Since < other.Since;

    private sealed class Waiter(Place place)
    {
        public Place Place => place;

        public LinkedListNode<Waiter>? Node { get; set; }

        /// <summary>Whether its request has begun to arrive.</summary>
        public bool Asked { get; set; }

        /// <summary>True once it has a place; false once it has given way in the room.</summary>
        public TaskCompletionSource<bool> Admitted { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    private sealed class Place(ConnectionContext connection)
    {
        private readonly Socket? mSocket = connection.Features.Get<IConnectionSocketFeature>()?.Socket;

        public ConnectionContext Connection => connection;

        /// <summary>The requests being answered, which HTTP/1.1 takes one at a time.</summary>
        public int Answering { get; set; }

        /// <summary>Whether the connection's last answer is in its socket, and nothing since is being answered.</summary>
        public bool Answered { get; set; }

        /// <summary>Whether its last answer is written out and not yet in its socket.</summary>
        public bool Handed { get; set; }

        /// <summary>
        /// Whether its last answer reached its socket as soon as it was written out, as it does for a client that reads
        /// and so asks again in a moment; one that left it waiting has what it sends next piled up in its socket.
        /// </summary>
        public bool Prompt { get; set; } = true;

        /// <summary>Whether its place has been given to another; its socket is closed, its work winding down.</summary>
        public bool GivenAway { get; set; }

        /// <summary>
        /// When the connection was opened, or its last request began, ended or reached the socket, or its next was
        /// found arriving.
        /// </summary>
        public long Since { get; set; } = Stopwatch.GetTimestamp();

        /// <summary>
        /// Whether it waits for nothing of the server's: idle since its answer reached its socket, or it has had a
        /// while to ask and has not asked yet.
        /// </summary>
        public bool WaitsForNothing => Rank <= 1;

        /// <summary>
        /// Whether what the client has sent waits in the socket; if so, it has begun to ask and has a while to finish,
        /// as a newcomer has. Not so for one whose last answer waited for it to read: what waits there is a pile that it
        /// sent ahead. Asked only of the one about to give way, since it costs a call to the system.
        /// </summary>
        public bool HasArrived()
        {
            if (!Prompt)
            {
                return false;
            }

            try
            {
                if (mSocket is not { Available: > 0 })
                {
                    return false;
                }
            }
            catch (Exception error) when (error is SocketException or ObjectDisposedException)
            {
                return false;
            }

            Answered = false;
            Since = Stopwatch.GetTimestamp();
            return true;
        }

        /// <summary>
        /// Which connections give way first: the lower, the sooner. One that has just been answered, or has just come
        /// or begun to ask and not asked whole yet, is about to ask, and gives way as one being answered; unless its
        /// answer waited for it to read, since then it has piled up what it asks next.
        /// </summary>
        public int Rank =>
            Answering > 0 ? 3
            : Handed ? 2
            : Answered ? (!Prompt || Stopwatch.GetElapsedTime(Since) >= AskingAgain ? 0 : 3)
            : Stopwatch.GetElapsedTime(Since) >= MostWait ? 1
            : 3;
    }
}
