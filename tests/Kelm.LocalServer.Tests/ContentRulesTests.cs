using System.IO.Pipelines;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Kelm.Engine;
using Microsoft.AspNetCore.Connections;

namespace Kelm.LocalServer.Tests;

/// <summary>
/// The content port's places on a clock that moves only when told, with two places, a room for three newcomers and
/// one connection given away winding down at most.
/// </summary>
public sealed class ContentRulesTests
{
    private static readonly ContentRules Rules = new(Places: 2) { WaitingRoom = 3, ClosingRoom = 1 };

    // How much of its time a timer of the moved clocks ends early, as a timer on a coarser clock than the one read may.
    private const double TimersEarly = 0.01;

    private readonly ManualClock mClock = new();
    private readonly ContentPlaces mPlaces;
    private readonly List<string> mClosed = [];

    public ContentRulesTests() => mPlaces = new ContentPlaces(Rules, mClock);

    private void Come(params string[] names)
    {
        foreach (var name in names)
        {
            Assert.True(mPlaces.Come(name, _ => mClosed.Add(name)), $"{name} found no room.");
            mPlaces.Read(name);
        }
    }

    private bool HasRoom => mPlaces.Room(TestContext.Current.CancellationToken).IsCompletedSuccessfully;

    // True once it has a place, false once it has ended without one, null while it waits.
    private static bool? Outcome(Task<bool> admitted) => admitted.IsCompletedSuccessfully ? admitted.Result : null;

    // What has come of one whose outcome the clock's last step settles: the places decide at that step, so it is known
    // at once, and more time on the clock would let one that is seated late, or never, pass.
    private bool Decided(Task<bool> admitted, string who)
    {
        var outcome = Outcome(admitted);
        Assert.True(
            outcome.HasValue,
            $"{who} still waits at {mClock.GetElapsedTime(0).TotalSeconds:0.000} s of the clock; one that asks waits "
                + $"{Rules.MostWait.TotalSeconds:0.000} s at most."
        );
        return outcome.Value;
    }

    [Fact]
    public void Newcomers_that_keep_still_hold_no_place_and_the_one_there_longest_gives_way_in_a_full_room()
    {
        Come("first", "second", "third");
        // The room is full of those that have kept still for no time yet: a newcomer waits in the system's queue.
        Assert.False(HasRoom);
        Assert.False(mPlaces.Come("early", _ => mClosed.Add("early")));
        mClock.Advance(Rules.KeptStill - TimeSpan.FromTicks(1));
        Assert.False(HasRoom);
        // Once the first has kept still its while, a newcomer finds room, and the one there longest goes.
        mClock.Advance(TimeSpan.FromTicks(1));
        Assert.True(HasRoom);
        Come("asks");
        Assert.Equal(["first"], mClosed);
        Assert.True(Outcome(mPlaces.Asked("asks")));
        Assert.True(Outcome(mPlaces.Asked("second")));
        // One pushed out has no place to ask for.
        Assert.False(Outcome(mPlaces.Asked("first")));
    }

    [Theory]
    [InlineData(null)]
    [InlineData(1)]
    public void One_user_holds_at_most_its_cap_of_places_and_another_users_newcomer_takes_a_free_one(int? cap)
    {
        var shares = cap is { } set ? ServerRules.ContentShares with { MostForOne = set } : ServerRules.ContentShares;
        var isCapped = shares.MostForOne < Rules.Places;
        var places = new ContentPlaces(Rules with { Shares = shares }, mClock);
        foreach (var (name, owner) in new[] { ("a1", 1000), ("a2", 1000), ("b1", 2000) })
        {
            Assert.True(places.Come(name, _ => mClosed.Add(name), owner: owner));
            places.Read(name);
        }

        // The first user's second waits past its cap, though a place is free; the other user's newcomer takes it.
        var (first, second) = (places.Asked("a1"), places.Asked("a2"));
        Assert.True(Outcome(first));
        Assert.Equal(isCapped ? null : true, Outcome(second));
        var other = places.Asked("b1");
        Assert.Equal(isCapped ? true : null, Outcome(other));

        // The one that waited its while takes the place held longest of its own user, at its cap, or else of the user
        // beyond its share.
        mClock.Advance(Rules.MostWait);
        Assert.Equal(TimeSpan.Zero, places.Overdue(isCapped ? "a2" : "b1"));
        Assert.Equal(["a1"], mClosed);
        Assert.True(Outcome(second));
        Assert.True(Outcome(other));
    }

    [Fact]
    public void A_user_at_its_cap_whose_crowd_waits_for_places_costs_each_ask_no_more_however_many_wait()
    {
        // What an ask allocates measures the work of giving out the places without a clock: it weighs each that waits
        // once, so ten times as many waiting may cost a little more, not ten times as much.
        var rules = Rules with { Shares = ServerRules.ContentShares with { MostForOne = 1 }, WaitingRoom = 10_000 };
        var places = new ContentPlaces(rules, mClock);
        var asked = 0;
        long Ask()
        {
            var name = $"crowd {asked++}";
            Assert.True(places.Come(name, _ => { }, owner: 1000));
            places.Read(name);
            var before = GC.GetAllocatedBytesForCurrentThread();
            _ = places.Asked(name);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        while (asked < 100)
        {
            Ask();
        }
        var few = Ask();
        while (asked < 1000)
        {
            Ask();
        }
        var many = Ask();

        var figures = $"{few} B an ask beside 100 waiting, {many} B beside 1,000";
        TestContext.Current.TestOutputHelper?.WriteLine(figures);
        Assert.True(many < 2 * few, figures);
    }

    [Fact]
    public void One_whose_request_waits_for_the_server_has_not_kept_still_and_the_next_gives_way_in_its_place()
    {
        var arrived = false;
        Assert.True(mPlaces.Come("first", _ => mClosed.Add("first"), () => arrived));
        mPlaces.Read("first");
        Come("second", "third");
        mClock.Advance(Rules.KeptStill);

        // Its request has come, and waits while the server is busy with others.
        arrived = true;
        Come("newcomer");
        Assert.Equal(["second"], mClosed);
        Assert.True(Outcome(mPlaces.Asked("first")));
    }

    [Fact]
    public void One_whose_request_the_server_has_taken_but_not_read_yet_has_its_while_again_behind_the_others()
    {
        var arrived = false;
        Assert.True(mPlaces.Come("first", _ => mClosed.Add("first"), () => arrived));
        mPlaces.Read("first");
        Come("second", "third");
        mClock.Advance(Rules.KeptStill);
        arrived = true;
        Come("newcomer");

        // The server has taken its request from the system's buffer and reads it in its next turn: it is not the one
        // there longest now, so the next newcomer pushes out one that kept still instead.
        arrived = false;
        Come("next");
        Assert.Equal(["second", "third"], mClosed);
        Assert.True(Outcome(mPlaces.Asked("first")));
    }

    [Fact]
    public async Task A_crowd_that_comes_before_the_server_has_had_a_while_to_read_a_newcomer_leaves_it_its_request()
    {
        var cancel = TestContext.Current.CancellationToken;
        // The HTTP layer's own limits are on real time: long enough to stay out of the way.
        var options = new ServerOptions
        {
            SkipTutorial = true,
            Content = SmallGame.Content,
            ContentRules = Rules with { Silence = TimeSpan.FromMinutes(1) },
        };
        using var host = new ServerHost(options, SmallGame.CreateTables(), mClock);
        var address = new IPEndPoint(IPAddress.Parse(Server.Address), new Uri(host.ContentUrl).Port);

        // A newcomer whose request the server has not read yet, as on a server short of the processor, and a crowd
        // that keeps still and fills the room with it, all at one moment of the server's clock.
        using var newcomer = await Connect(address, cancel);
        List<Socket> still = [];
        for (var i = 1; i < Rules.WaitingRoom; i++)
        {
            still.Add(await Connect(address, cancel));
        }

        // One more comes, and asks: none of the room has kept still for its while, so it waits in the system's queue,
        // and the newcomer keeps its place in the room; once the newcomer has had its answer, the room has room for it.
        using var late = await Connect(address, cancel);
        await late.SendAsync(Request, cancel);
        var lateAnswer = Answer(late, cancel);
        var lateEarly = await Task.WhenAny(lateAnswer, Task.Delay(TimeSpan.FromSeconds(1), cancel)) == lateAnswer;
        await newcomer.SendAsync(Request, cancel);
        Assert.StartsWith("HTTP/1.1 200", await Answer(newcomer, cancel).WaitAsync(Patience, cancel));
        Assert.False(lateEarly, "One more was let in while none in the full room had kept still for its while.");
        Assert.StartsWith("HTTP/1.1 200", await lateAnswer.WaitAsync(Patience, cancel));

        // Once the crowd has kept still its while, the one there longest gives way in a full room.
        var givenWay = Task.WhenAny(still.Select(socket => Answer(socket, cancel)));
        mClock.Advance(Rules.KeptStill);
        using var young = await Connect(address, cancel);
        using var last = await Connect(address, cancel);
        await last.SendAsync(Request, cancel);
        Assert.StartsWith("HTTP/1.1 200", await Answer(last, cancel).WaitAsync(Patience, cancel));
        Assert.Equal("closed", await await givenWay.WaitAsync(Patience, cancel));
        still.ForEach(socket => socket.Dispose());
    }

    [Fact]
    public async Task Through_the_port_a_freed_place_goes_to_the_first_that_asked_and_later_the_longest_held_gives_way()
    {
        var cancel = TestContext.Current.CancellationToken;
        var clock = new MovedClock(TimersEarly);
        // An answer far longer than the sockets between hold, so that a connection which does not read it keeps its
        // place for as long as the test runs. The HTTP layer's own limits are on real time: long enough to stay out of
        // the way.
        var answer = new string('a', 2 * SendBuffers());
        var options = new ServerOptions
        {
            SkipTutorial = true,
            Content = SmallGame.Content with
            {
                Messages = SmallGame.Content.Messages with { Announcements = new() { [1] = answer } },
            },
            ContentRules = Rules with { Silence = TimeSpan.FromMinutes(1) },
        };
        using var host = new ServerHost(options, SmallGame.CreateTables(), clock);
        var address = new IPEndPoint(IPAddress.Parse(Server.Address), new Uri(host.ContentUrl).Port);

        // Two take the places a second apart; then two more ask, one after the other, each waiting for a place.
        var (oldest, _) = await Hold(address, clock, waiting: 0, cancel);
        clock.Advance(TimeSpan.FromSeconds(1));
        var (held, _) = await Hold(address, clock, waiting: 0, cancel);
        clock.Advance(TimeSpan.FromSeconds(1));
        var (first, firstSeated) = await Hold(address, clock, waiting: 1, cancel);
        var (second, secondSeated) = await Hold(address, clock, waiting: 2, cancel);
        using var sockets = new Sockets(oldest, held, first, second);

        // The oldest ends: its place goes to the first that asked.
        oldest.Dispose();
        var seated = await Task.WhenAny(firstSeated, secondSeated).WaitAsync(Patience, cancel);
        Assert.True(seated == firstSeated, "The freed place went to the one that asked later.");

        // Once the second has waited its while on the server's clock, the one held longest gives way to it, its answer
        // cut short: the place held since before the first took the freed one.
        clock.Advance(Rules.MostWait);
        Assert.True(
            await Task.WhenAny(secondSeated, Task.Delay(Patience, cancel)) == secondSeated,
            "The one that waited its while found no place while every place was held."
        );
        Assert.True(await Rest(held, cancel) < answer.Length, "The place held longest kept its answer whole.");
        Assert.Equal(answer.Length, await Rest(first, cancel));
    }

    // What the system may buffer of a connection's answer before the client reads it, at most.
    private static int SendBuffers() =>
        int.Parse(
            File.ReadAllText("/proc/sys/net/ipv4/tcp_wmem")
                .Split((char[])['\t', ' '], StringSplitOptions.RemoveEmptyEntries)[2]
        );

    private static readonly byte[] Announcement =
        "GET /announcements/1.txt HTTP/1.1\r\nHost: localhost\r\n\r\n"u8.ToArray();

    /// <summary>
    /// A connection that asks for the long answer, once the server has its request: then the places' clock has so many
    /// waits for a place running. It reads no more than the answer's head.
    /// </summary>
    /// <returns>The connection, and its answer's head once it has a place.</returns>
    private static async Task<(Socket Socket, Task<string> Seated)> Hold(
        IPEndPoint address,
        MovedClock clock,
        int waiting,
        CancellationToken cancel
    )
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp)
        {
            ReceiveBufferSize = 4096,
        };
        await socket.ConnectAsync(address, cancel);
        await socket.SendAsync(Announcement, cancel);
        var seated = Head(socket, cancel);
        if (waiting == 0)
        {
            Assert.StartsWith("HTTP/1.1 200", await seated.WaitAsync(Patience, cancel));
        }
        else
        {
            Assert.True(
                Poll.Until(() => clock.Waiting(Rules.MostWait) == waiting, Patience),
                $"The server did not begin the wait of the newcomer that asked with {waiting - 1} others waiting."
            );
            Assert.False(seated.IsCompleted, "A newcomer was answered while every place was held.");
        }

        return (socket, seated);
    }

    // What the server sends up to the end of an answer's head, a byte at a time so that nothing after it is read.
    private static async Task<string> Head(Socket socket, CancellationToken cancel)
    {
        var head = new List<byte>();
        var buffer = new byte[1];
        while (!Encoding.ASCII.GetString([.. head]).EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await socket.ReceiveAsync(buffer, cancel) == 0)
            {
                return "closed";
            }
            head.Add(buffer[0]);
        }

        return Encoding.ASCII.GetString([.. head]);
    }

    // How many bytes the server sends after what was read, until it closes the connection.
    private static async Task<long> Rest(Socket socket, CancellationToken cancel)
    {
        var buffer = new byte[64 * 1024];
        var rest = 0L;
        try
        {
            for (int read; (read = await socket.ReceiveAsync(buffer, cancel)) > 0; )
            {
                rest += read;
            }
        }
        catch (SocketException error) when (error.SocketErrorCode == SocketError.ConnectionReset)
        {
            // Given way.
        }

        return rest;
    }

    private sealed class Sockets(params Socket[] sockets) : IDisposable
    {
        public void Dispose() => Array.ForEach(sockets, socket => socket.Dispose());
    }

    // Far longer than a server on this machine takes to answer.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private static readonly byte[] Request = "GET /config.xml HTTP/1.1\r\nHost: localhost\r\n\r\n"u8.ToArray();

    private static async Task<Socket> Connect(IPEndPoint address, CancellationToken cancel)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await socket.ConnectAsync(address, cancel);
        return socket;
    }

    // All that the server sends until it closes the connection, or "closed" if it sent nothing.
    private static async Task<string> Answer(Socket socket, CancellationToken cancel)
    {
        var answer = new MemoryStream();
        var buffer = new byte[4096];
        try
        {
            for (int read; (read = await socket.ReceiveAsync(buffer, cancel)) > 0; )
            {
                answer.Write(buffer, 0, read);
            }
        }
        catch (SocketException error) when (error.SocketErrorCode == SocketError.ConnectionReset)
        {
            // Given way.
        }

        return answer.Length > 0 ? Encoding.ASCII.GetString(answer.ToArray()) : "closed";
    }

    [Fact]
    public void One_that_asks_while_every_place_is_held_waits_first_come_and_after_a_while_takes_the_longest_held()
    {
        Come("longest");
        Assert.True(Decided(mPlaces.Asked("longest"), "longest"));
        mClock.Advance(TimeSpan.FromSeconds(1));
        Come("later", "first", "second");
        Assert.True(Decided(mPlaces.Asked("later"), "later"));
        var first = mPlaces.Asked("first");
        mClock.Advance(TimeSpan.FromMilliseconds(100));
        var second = mPlaces.Asked("second");

        // A place that frees goes to the first that asked.
        mClock.Advance(Rules.MostWait - TimeSpan.FromMilliseconds(200));
        mPlaces.Overdue("first");
        Assert.Null(Outcome(first));
        mPlaces.Leave("later");
        Assert.True(Decided(first, "first"));
        Assert.Null(Outcome(second));

        // Once it has waited its while, the one held longest gives way.
        mClock.Advance(TimeSpan.FromMilliseconds(199));
        mPlaces.Overdue("second");
        Assert.Null(Outcome(second));
        mClock.Advance(TimeSpan.FromMilliseconds(1));
        mPlaces.Overdue("second");
        Assert.True(Decided(second, "second"));
        Assert.Equal(["longest"], mClosed);

        // One that leaves while it waits is told so.
        mPlaces.Leave("longest");
        Come("gone");
        var gone = mPlaces.Asked("gone");
        mPlaces.Leave("gone");
        Assert.False(Decided(gone, "gone"));
    }

    [Fact]
    public async Task One_whose_timer_ends_a_little_early_still_takes_the_longest_held_place_once_its_while_is_up()
    {
        var clock = new MovedClock(TimersEarly);
        var places = new ContentPlaces(Rules, clock);
        List<string> closed = [];
        foreach (var name in new[] { "longest", "later" })
        {
            places.Come(name, _ => closed.Add(name));
            Assert.True(await places.Asked(name));
        }
        places.Come("newcomer", _ => closed.Add("newcomer"));
        var asked = places.Ask("newcomer");

        // Its timer ends before its while is up; then the clock goes on, a millisecond at a time.
        clock.Advance(Rules.MostWait * (1 - TimersEarly));
        Assert.False(asked.IsCompleted);
        for (var step = 0; step < 200 && !asked.IsCompleted; step++)
        {
            clock.Advance(TimeSpan.FromMilliseconds(1));
            await Task.Delay(TimeSpan.FromMilliseconds(5), TestContext.Current.CancellationToken);
        }

        Assert.True(asked.IsCompleted, $"Still waiting {clock.GetElapsedTime(0).TotalSeconds:0.000} s after it asked.");
        Assert.True(await asked);
        Assert.Equal(["longest"], closed);
    }

    [Fact]
    public async Task Newcomers_wait_in_the_systems_queue_past_a_room_full_of_those_that_ask_or_of_those_winding_down()
    {
        Come("longest", "later");
        Assert.True(Decided(mPlaces.Asked("longest"), "longest"));
        Assert.True(Decided(mPlaces.Asked("later"), "later"));
        Come("a", "b", "c");
        foreach (var name in new[] { "a", "b", "c" })
        {
            Assert.Null(Outcome(mPlaces.Asked(name)));
        }

        var room = mPlaces.Room(TestContext.Current.CancellationToken);
        Assert.False(room.IsCompleted);
        Assert.False(mPlaces.Come("refused", _ => { }));

        // One takes the place of the one held longest, which winds down: the room has room, the closing none.
        mClock.Advance(Rules.MostWait);
        mPlaces.Overdue("a");
        Assert.False(HasRoom);

        mPlaces.Leave("longest");
        await room.WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken);
        Assert.True(HasRoom);
    }

    [Fact]
    public async Task A_newcomer_taken_from_the_queue_as_the_room_fills_waits_for_room_and_is_not_closed()
    {
        var cancel = TestContext.Current.CancellationToken;
        Come("longest", "later");
        Assert.True(Decided(mPlaces.Asked("longest"), "longest"));
        Assert.True(Decided(mPlaces.Asked("later"), "later"));
        Come("a", "b", "c");

        // Once the room's first has kept still its while, a newcomer would push it out: the system's queue is asked for
        // one. Before it comes, those that kept still ask, and every place is held.
        var room = mPlaces.Room(cancel);
        mClock.Advance(Rules.KeptStill);
        await room.WaitAsync(Patience, cancel);
        foreach (var name in new[] { "a", "b", "c" })
        {
            Assert.Null(Outcome(mPlaces.Asked(name)));
        }

        var transport = new Pipe();
        var application = new Pipe();
        // Not disposed: a connection that the places close ends its token later, on the pool.
        var newcomer = new DefaultConnectionContext(
            "newcomer",
            new Duplex(transport.Reader, application.Writer),
            new Duplex(application.Reader, transport.Writer)
        );
        var taken = mPlaces.Take(newcomer, cancel);
        Assert.False(taken.IsCompleted, "The newcomer was let go for a room that filled as it came.");

        // The one held longest ends: the first that asked takes its place, and the newcomer the room.
        mPlaces.Leave("longest");
        Assert.True(await taken.WaitAsync(Patience, cancel));
        Assert.False(newcomer.ConnectionClosed.IsCancellationRequested);
        Assert.Empty(mClosed);
    }

    private sealed record Duplex(PipeReader Input, PipeWriter Output) : IDuplexPipe;
}
