using System.IO.Pipelines;
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Connections.Features;

namespace Kelm.LocalServer;

/// <summary>
/// The connections that the content server holds, bounded in number. A connection asks once and is closed with its
/// answer, which says so: so it has not asked yet, since when, or it is being answered. A newcomer waits in a room
/// until its request has arrived, as long as the HTTP layer gives one; then it takes a free place, or waits for one,
/// first come first, and after a while takes the place of the one held longest of the user whose place it may take
/// (<see cref="ContentRules.Shares"/>; with one user, anyone's). When the room is full, the one that has kept still
/// longest gives way, once it has kept still for a while since the server began to read it and has sent nothing that
/// waits for the server to take it: a server short of the processor may take that long to read a request that arrived
/// at once, and a crowd that comes faster than it reads must not push out the newcomers it has not read yet. While the
/// room is full of those that ask or have not kept still so long, or too many given away are still winding down,
/// newcomers are left in the system's queue. The room and the places are each a <see cref="Room{T}"/>, as a port's
/// links that wait for their hello are.
/// </summary>
internal sealed class ContentPlaces(ContentRules rules, TimeProvider time)
{
    // The lines of the room, each first come first: those that the server has not begun to read yet, those that have
    // not asked yet (from when the server began to read them, keeping still for a while before they may give way), and
    // those that have and wait for a place (from when they asked, for a while before they take one that is held).
    private const int Unread = 0;
    private const int Silent = 1;
    private const int Asking = 2;

    private readonly Lock mLock = new();
    private readonly Room<Ticket> mWaiting = new(
        rules.WaitingRoom,
        time,
        whiles: [TimeSpan.MaxValue, rules.KeptStill, rules.MostWait]
    );

    // Those seated, from when they were, shared among the users of the machine.
    private readonly Room<Ticket> mSeated = new(rules.Places, time, shares: rules.Shares, userOf: UserOf);
    private readonly Dictionary<string, Ticket> mById = [];
    private int mClosing;
    private TaskCompletionSource? mRoom;

    /// <summary>
    /// Waits until a newcomer would find room: the room has room or someone in it who has kept still for long enough,
    /// and not too many given away are winding down.
    /// </summary>
    public async Task Room(CancellationToken cancel)
    {
        while (true)
        {
            Task changed;
            TimeSpan still;
            lock (mLock)
            {
                if (HasRoom)
                {
                    return;
                }

                mRoom ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                changed = mRoom.Task;
                still = UntilStill();
            }

            // A timer may end a little before the clock says that the while is up: the room is looked at again.
            await (
                still == Timeout.InfiniteTimeSpan
                    ? changed.WaitAsync(cancel)
                    : Task.WhenAny(changed, Task.Delay(still, time, cancel))
            );
            cancel.ThrowIfCancellationRequested();
        }
    }

    /// <summary>A newcomer, waiting in the room; false when there is no room for it.</summary>
    /// <param name="id">Its connection, as its requests name it.</param>
    /// <param name="close">Closes its connection, saying why.</param>
    /// <param name="hasArrived">
    /// Whether something that it sent waits for the server to take it: then it has not kept still, however long the
    /// server takes to read it.
    /// </param>
    /// <param name="owner">The uid of the user whose program holds its client's end, where the system tells.</param>
    public bool Come(string id, Action<string> close, Func<bool>? hasArrived = null, int? owner = null)
    {
        Ticket? pushedOut;
        lock (mLock)
        {
            // Where the room is full, the one there longest of those that have kept still their while gives way.
            var ticket = new Ticket(close, hasArrived ?? (() => false), SharePolicy.Key(owner));
            if (!HasRoom || !mWaiting.TryEnter(ticket, IsStillSilent, out pushedOut, Unread))
            {
                return false;
            }
            mById[id] = ticket;
        }

        pushedOut?.Close("It kept still while the room was full.");
        return true;
    }

    /// <summary>The server begins to read the connection: from now on, it keeps still until it asks.</summary>
    public void Read(string id)
    {
        lock (mLock)
        {
            if (!mById.TryGetValue(id, out var ticket) || mWaiting.LineOf(ticket) != Unread)
            {
                return;
            }

            mWaiting.Move(ticket, Silent);
            // One waiting for room now has someone to wait out.
            if (mRoom is { } room)
            {
                mRoom = null;
                room.TrySetResult();
            }
        }
    }

    /// <summary>
    /// The connection's request has arrived: true once it has a place, at once if one is free, else after waiting first
    /// come first for one, or for a while and then taking the place of the one held longest; false if it gave way.
    /// </summary>
    public async Task<bool> Ask(string id)
    {
        var admitted = Asked(id);
        // A timer may end a little before the clock that it is read by says that its time is up: so what is left of
        // the while is waited out again.
        for (var wait = rules.MostWait; !admitted.IsCompleted && wait > TimeSpan.Zero; wait = Overdue(id))
        {
            await Task.WhenAny(admitted, Task.Delay(wait, time));
        }

        return await admitted;
    }

    /// <summary>The connection asks: it takes a free place, or waits for one.</summary>
    /// <returns>True once it has a place; false once it has given way.</returns>
    public Task<bool> Asked(string id)
    {
        lock (mLock)
        {
            if (!mById.TryGetValue(id, out var ticket) || mWaiting.LineOf(ticket) is not (Silent or Unread))
            {
                return Task.FromResult(false);
            }

            mWaiting.Move(ticket, Asking);
            Admit();
            return ticket.Admitted.Task;
        }
    }

    /// <summary>One that has waited its while since it asked takes the place of the one held longest.</summary>
    /// <returns>What is left of its while, while it waits; else zero.</returns>
    public TimeSpan Overdue(string id)
    {
        Ticket? given;
        lock (mLock)
        {
            if (!mById.TryGetValue(id, out var ticket) || mWaiting.LineOf(ticket) != Asking)
            {
                return TimeSpan.Zero;
            }

            var left = mWaiting.Left(ticket);
            if (left > TimeSpan.Zero)
            {
                return left;
            }

            // Past the user's cap, or with every place taken: the one held longest of the user whose place it may take.
            if (!mSeated.TryEnter(ticket, _ => true, out given))
            {
                return TimeSpan.Zero;
            }

            if (given is not null)
            {
                given.GivenAway = true;
                mClosing++;
            }
            Seated(ticket);
            Admit();
        }

        given?.Close("Its place was given to a newcomer.");
        return TimeSpan.Zero;
    }

    /// <summary>The connection has ended: its place, if it had one, goes to the first that asks.</summary>
    public void Leave(string id)
    {
        lock (mLock)
        {
            if (!mById.Remove(id, out var ticket))
            {
                return;
            }

            if (ticket.GivenAway)
            {
                mClosing--;
            }

            mWaiting.Leave(ticket);
            mSeated.Leave(ticket);
            ticket.Admitted.TrySetResult(false);
            Admit();
        }
    }

    /// <summary>
    /// Takes the connection into the room as it comes from the system's queue, once there is room for it. The room is
    /// looked at before the connection is taken from the queue, and may fill meanwhile, however briefly, as others ask or
    /// give their places away: the connection then waits for room here, as it would have in the queue, rather than
    /// being closed for a room that was free when it was called for.
    /// </summary>
    /// <returns>False, and the connection closed, once the server is stopping.</returns>
    public async Task<bool> Take(ConnectionContext connection, CancellationToken cancel)
    {
        var socket = connection.Features.Get<IConnectionSocketFeature>()?.Socket;
        var owner =
            connection.RemoteEndPoint is IPEndPoint peer && connection.LocalEndPoint is IPEndPoint local
                ? SocketOwners.Find(ProtocolType.Tcp, peer, local)
                : null;
        // What the HTTP layer has taken from the socket and not yet made into a request waits for the server too.
        var input = new ListeningReader(connection.Transport.Input);
        connection.Transport = new Duplex(input, connection.Transport.Output);
        bool Waits() => !input.IsListening || HasArrived(socket);
        while (!Come(connection.ConnectionId, reason => Abort(connection, reason), Waits, owner))
        {
            try
            {
                await Room(cancel);
            }
            catch (OperationCanceledException)
            {
                Abort(connection, "The server is stopping.");
                return false;
            }
        }

        return true;
    }

    /// <summary>Runs the connection, which leaves the room or its place when it ends.</summary>
    public async Task Hold(ConnectionContext connection, ConnectionDelegate next)
    {
        try
        {
            Read(connection.ConnectionId);
            await next(connection);
        }
        finally
        {
            Leave(connection.ConnectionId);
        }
    }

    // Bytes in the system's buffer that the server has not taken yet: a server short of the processor leaves a request
    // there while it takes other connections.
    private static bool HasArrived(Socket? socket)
    {
        try
        {
            return socket?.Available > 0;
        }
        catch (Exception error) when (error is SocketException or ObjectDisposedException)
        {
            return false;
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

    private bool HasRoom => mClosing < rules.ClosingRoom && (mWaiting.Count < mWaiting.Bound || AnyStill());

    private bool IsStill(Ticket ticket) => mWaiting.IsDue(ticket);

    // The ones that give way to a newcomer in a full room, as a port's strangers do: those that kept still their while.
    private bool IsStillSilent(Ticket ticket) => mWaiting.LineOf(ticket) == Silent && IsStill(ticket);

    // Whether one in the room has kept still for long enough, and so would give way to a newcomer.
    private bool AnyStill() => RestartArrived() is { } oldest && IsStill(oldest);

    // One whose bytes have come while it kept still has not: as a port reads a stranger's request before it chooses who
    // goes, its while begins again, behind the others, so that a request the server has taken but not read yet has as
    // long for the server's next turn. The first left is returned.
    private Ticket? RestartArrived()
    {
        while (mWaiting.First(Silent) is { } oldest && IsStill(oldest) && oldest.HasArrived())
        {
            mWaiting.Move(oldest, Silent);
        }

        return mWaiting.First(Silent);
    }

    // How long until the one that has kept still longest has kept still for long enough, in whole milliseconds, since
    // a timer rounds down and one of no time would end at once; infinite while none keeps still, or while the room for
    // those winding down is full, which only a leave ends.
    private TimeSpan UntilStill() =>
        mClosing < rules.ClosingRoom && mWaiting.First(Silent) is { } oldest
            ? TimeSpan.FromMilliseconds(Math.Max(1, Math.Ceiling(mWaiting.Left(oldest).TotalMilliseconds)))
            : Timeout.InfiniteTimeSpan;

    // Gives the free places to those that ask, first come first of those whose user may take one more, and lets the
    // system's queue go on if there is room.
    private void Admit()
    {
        foreach (var ticket in mWaiting.Line(Asking))
        {
            if (mSeated.Count >= mSeated.Bound)
            {
                break;
            }

            if (mSeated.TryEnter(ticket, mayGiveWay: null, out _))
            {
                Seated(ticket);
            }
        }

        if (mRoom is { } room && HasRoom)
        {
            mRoom = null;
            room.TrySetResult();
        }
    }

    private static long UserOf(Ticket ticket) => ticket.User;

    private void Seated(Ticket ticket)
    {
        mWaiting.Leave(ticket);
        ticket.Admitted.TrySetResult(true);
    }

    /// <summary>
    /// A connection's input, which tells whether the server listens for more of it: from when the HTTP layer asks for
    /// more until something has come. Between the two the server works on what came, however long a server short of
    /// the processor takes to make a request of it, and the connection keeps still for none of that while.
    /// </summary>
    private sealed class ListeningReader(PipeReader input) : PipeReader
    {
        private volatile bool mIsListening;

        public bool IsListening => mIsListening;

        public override async ValueTask<ReadResult> ReadAsync(CancellationToken cancel = default)
        {
            mIsListening = true;
            try
            {
                return await input.ReadAsync(cancel);
            }
            finally
            {
                mIsListening = false;
            }
        }

        public override bool TryRead(out ReadResult result) => input.TryRead(out result);

        public override void AdvanceTo(SequencePosition consumed) => input.AdvanceTo(consumed);

        public override void AdvanceTo(SequencePosition consumed, SequencePosition examined) =>
            input.AdvanceTo(consumed, examined);

        public override void CancelPendingRead() => input.CancelPendingRead();

        public override void Complete(Exception? exception = null) => input.Complete(exception);

        public override ValueTask CompleteAsync(Exception? exception = null) => input.CompleteAsync(exception);
    }

    private sealed class Duplex(PipeReader input, PipeWriter output) : IDuplexPipe
    {
        public PipeReader Input => input;

        public PipeWriter Output => output;
    }

    /// <param name="close">Closes its connection, saying why.</param>
    /// <param name="hasArrived">Whether something that it sent waits for the server to take it.</param>
    /// <param name="user">The user whose connection it is (<see cref="SharePolicy.Key"/>).</param>
    private sealed class Ticket(Action<string> close, Func<bool> hasArrived, long user)
    {
        public long User => user;

        public Action<string> Close { get; } = close;

        public Func<bool> HasArrived { get; } = hasArrived;

        /// <summary>True once it has a place; false once it has ended without one.</summary>
        public TaskCompletionSource<bool> Admitted { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        /// <summary>Whether its place was given to another and its connection is winding down.</summary>
        public bool GivenAway { get; set; }
    }
}
