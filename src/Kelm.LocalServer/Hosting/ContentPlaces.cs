using System.IO.Pipelines;
using Microsoft.AspNetCore.Connections;

namespace Kelm.LocalServer;

/// <summary>
/// The connections that the content server holds, bounded in number. A connection asks once and is closed with its
/// answer, which says so: so it has not asked yet, since when, or it is being answered. A newcomer waits in a room
/// until its request begins to arrive, for as long as the HTTP layer gives a request; once it asks it takes a free
/// place, or that of one seated a while ago whose request has not arrived whole, or waits for one, first come first,
/// and after a while takes the place of the one held longest.
/// When the room is full, the one that has waited longest without asking gives way; while it is full of those that
/// ask, or too many given away are still winding down, newcomers are not taken from the system's queue.
/// </summary>
internal sealed class ContentPlaces(ContentRules rules, TimeProvider time)
{
    private const string GaveWay = "Its place was given to a newcomer.";

    private readonly Lock mLock = new();

    // Each first come first: those that have not asked yet, those that have and wait for a place, and those seated.
    private readonly LinkedList<Ticket> mSilent = [];
    private readonly LinkedList<Ticket> mAsking = [];
    private readonly LinkedList<Ticket> mSeated = [];
    private readonly Dictionary<string, Ticket> mById = [];
    private int mClosing;
    private TaskCompletionSource? mRoom;

    public ContentRules Rules => rules;

    /// <summary>
    /// Waits until a newcomer would find room: the room has room or someone in it who has not asked, and not too many
    /// given away are winding down.
    /// </summary>
    public Task Room(CancellationToken cancel)
    {
        lock (mLock)
        {
            if (HasRoom)
            {
                return Task.CompletedTask;
            }

            mRoom ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            return mRoom.Task.WaitAsync(cancel);
        }
    }

    /// <summary>A newcomer just taken from the system's queue, to wait in the room.</summary>
    public void Come(ConnectionContext connection)
    {
        if (Come(connection.ConnectionId, reason => Abort(connection, reason)) is null)
        {
            Abort(connection, "Every place is taken and too many wait or are closing.");
        }
    }

    /// <summary>Holds a place for the connection while it runs, once it asks.</summary>
    public async Task Hold(ConnectionContext connection, ConnectionDelegate next)
    {
        Ticket? ticket;
        lock (mLock)
        {
            ticket = mById.GetValueOrDefault(connection.ConnectionId);
        }

        if (ticket is null)
        {
            return;
        }

        try
        {
            if (!await Wait(ticket, connection))
            {
                Abort(connection, "It closed, kept still or gave way while it waited.");
                return;
            }

            await next(connection);
        }
        finally
        {
            Leave(ticket);
        }
    }

    /// <summary>A newcomer, waiting in the room; null when it is refused.</summary>
    /// <param name="id">Its connection, as its requests name it.</param>
    /// <param name="close">Closes its connection, saying why.</param>
    public Ticket? Come(string id, Action<string> close)
    {
        var ticket = new Ticket(id, close, time.GetTimestamp());
        Ticket? pushedOut = null;
        lock (mLock)
        {
            if (mClosing >= rules.ClosingRoom)
            {
                return null;
            }

            if (mSilent.Count + mAsking.Count >= rules.WaitingRoom)
            {
                if (mSilent.First is not { } oldest)
                {
                    return null;
                }

                pushedOut = oldest.Value;
                Remove(pushedOut);
                pushedOut.Admit(false);
            }

            ticket.Node = mSilent.AddLast(ticket);
            mById[id] = ticket;
        }

        pushedOut?.Close("It kept still while the room was full.");
        return ticket;
    }

    /// <summary>
    /// The newcomer's request has begun to arrive: it takes a free place, or that of one seated a while ago whose request
    /// has not arrived whole, or waits among those that ask.
    /// </summary>
    public void Asked(Ticket ticket)
    {
        Ticket? given;
        lock (mLock)
        {
            if (ticket.Node?.List != mSilent)
            {
                return;
            }

            Remove(ticket);
            ticket.Since = time.GetTimestamp();
            ticket.Node = mAsking.AddLast(ticket);
            given = Admit();
            OpenRoom();
        }

        given?.Close(GaveWay);
    }

    /// <summary>The connection's request has arrived whole and is being answered.</summary>
    public void Begin(string id)
    {
        lock (mLock)
        {
            mById.GetValueOrDefault(id)?.Answering = true;
        }
    }

    /// <summary>
    /// How long until the newcomer has waited long enough: without asking, to be closed; asking, to take the place of
    /// the one held longest.
    /// </summary>
    public TimeSpan Left(Ticket ticket)
    {
        lock (mLock)
        {
            var most = ticket.Node?.List == mSilent ? rules.Silence : rules.MostWait;
            return most - time.GetElapsedTime(ticket.Since);
        }
    }

    /// <summary>Closes the newcomer, or gives it the place of the one held longest, once it has waited long enough.</summary>
    public void Review(Ticket ticket)
    {
        Ticket? given = null;
        var closed = false;
        lock (mLock)
        {
            var silent = ticket.Node?.List == mSilent;
            if ((!silent && ticket.Node?.List != mAsking) || Left(ticket) > TimeSpan.Zero)
            {
                return;
            }

            Remove(ticket);
            if (silent)
            {
                closed = true;
                ticket.Admit(false);
            }
            else
            {
                if (mSeated.Count >= rules.Places && mSeated.First is { } longest)
                {
                    given = Unseat(longest.Value);
                }

                Seat(ticket);
            }

            OpenRoom();
        }

        if (closed)
        {
            ticket.Close("It kept still too long.");
        }

        given?.Close(GaveWay);
    }

    /// <summary>The connection has ended: its place, if it had one, goes to the first that asks.</summary>
    public void Leave(Ticket ticket)
    {
        Ticket? given;
        lock (mLock)
        {
            mById.Remove(ticket.Id);
            if (ticket.GivenAway)
            {
                ticket.GivenAway = false;
                mClosing--;
            }

            Remove(ticket);
            ticket.Admit(false);
            given = Admit();
            OpenRoom();
        }

        given?.Close(GaveWay);
    }

    // Waits for a place, looking at the connection's first bytes to see that it asks. False if it closed meanwhile,
    // gave way in the room or kept still too long.
    private async Task<bool> Wait(Ticket ticket, ConnectionContext connection)
    {
        var closed = connection.ConnectionClosed;
        var input = connection.Transport.Input;
        // Its first bytes are left where they are, for the HTTP layer to read.
        var reading = input.ReadAsync(CancellationToken.None).AsTask();
        try
        {
            while (!ticket.Admitted.IsCompleted)
            {
                var asked = Asks(ticket);
                var left = Left(ticket);
                if (left > TimeSpan.Zero)
                {
                    using var delay = CancellationTokenSource.CreateLinkedTokenSource(closed);
                    Task[] events = asked
                        ? [ticket.Admitted, Task.Delay(left, time, delay.Token)]
                        : [ticket.Admitted, reading, Task.Delay(left, time, delay.Token)];
                    await Task.WhenAny(events);
                    delay.Cancel();
                }

                if (closed.IsCancellationRequested)
                {
                    return false;
                }

                if (!asked && reading.IsCompleted)
                {
                    // It asks now (or has closed, which the HTTP layer then finds).
                    Asked(ticket);
                }
                else
                {
                    Review(ticket);
                }
            }

            return await ticket.Admitted;
        }
        finally
        {
            await LeaveUnread(input, reading);
        }
    }

    private bool Asks(Ticket ticket)
    {
        lock (mLock)
        {
            return ticket.Node?.List == mAsking;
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

    private static void Abort(ConnectionContext connection, string reason)
    {
        try
        {
            connection.Abort(new ConnectionAbortedException(reason));
        }
        catch (ObjectDisposedException)
        {
            // Its work has wound down already.
        }
    }

    private static void Remove(Ticket ticket)
    {
        if (ticket.Node is { } node)
        {
            node.List!.Remove(node);
            ticket.Node = null;
        }
    }

    private bool HasRoom =>
        mClosing < rules.ClosingRoom && (mSilent.Count > 0 || mSilent.Count + mAsking.Count < rules.WaitingRoom);

    private void OpenRoom()
    {
        if (mRoom is { } room && HasRoom)
        {
            mRoom = null;
            room.TrySetResult();
        }
    }

    // Gives the free places to those that ask, first come first; then to the first of them the place of the one seated
    // longest ago whose request has not arrived whole in a while, if any: that one, given away, to close.
    private Ticket? Admit()
    {
        while (mSeated.Count < rules.Places && mAsking.First is { } first)
        {
            Remove(first.Value);
            Seat(first.Value);
        }

        if (mAsking.First is not { } next || Slowest() is not { } slowest)
        {
            return null;
        }

        Remove(next.Value);
        Unseat(slowest);
        Seat(next.Value);
        return slowest;
    }

    // The one seated longest ago, if its request has not arrived whole since it was seated a while ago.
    private Ticket? Slowest()
    {
        foreach (var seated in mSeated)
        {
            if (time.GetElapsedTime(seated.Since) < rules.MostWait)
            {
                return null;
            }

            if (!seated.Answering)
            {
                return seated;
            }
        }

        return null;
    }

    private Ticket Unseat(Ticket ticket)
    {
        Remove(ticket);
        ticket.GivenAway = true;
        mClosing++;
        return ticket;
    }

    private void Seat(Ticket ticket)
    {
        ticket.Since = time.GetTimestamp();
        ticket.Node = mSeated.AddLast(ticket);
        ticket.Admit(true);
    }

    /// <summary>A connection, waiting in the room or holding a place.</summary>
    public sealed class Ticket(string id, Action<string> close, long since)
    {
        public string Id => id;

        /// <summary>Whether its request has arrived whole and is being answered.</summary>
        public bool Answering { get; set; }

        private readonly TaskCompletionSource<bool> mAdmitted = new(TaskCreationOptions.RunContinuationsAsynchronously);

        /// <summary>True once it has a place; false once it has given way in the room, or ended.</summary>
        public Task<bool> Admitted => mAdmitted.Task;

        /// <summary>Whether its place was given to another and its connection is winding down.</summary>
        public bool GivenAway { get; set; }

        /// <summary>When it came, asked or was seated.</summary>
        internal long Since { get; set; } = since;

        internal LinkedListNode<Ticket>? Node { get; set; }

        internal void Close(string reason) => close(reason);

        internal void Admit(bool admitted) => mAdmitted.TrySetResult(admitted);
    }
}
