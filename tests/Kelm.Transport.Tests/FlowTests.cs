using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;

namespace Kelm.Transport.Tests;

public sealed class FlowTests
{
    private const int Magic = TestPort.Magic;
    private const byte Hello = 1;
    private const byte Welcome = 2;
    private const byte Message = 3;
    private const byte Acknowledge = 4;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    private readonly TestClock mClock = new();
    private readonly List<string> mEvents = [];
    private readonly MemoryNetwork mNetwork;
    private readonly FlowServer mServer;
    private readonly FlowClient mClient;

    public FlowTests()
    {
        mNetwork = new MemoryNetwork(mClock);
        mServer = new FlowServer(
            mNetwork,
            mClock,
            TestPort.Options with
            {
                MaxConnections = 2,
                MaxMessageLength = 100,
                // These clients send far faster than a player.
                PacketsPerSecond = 1000,
            }
        );
        mClient = new FlowClient(mNetwork, mClock, Magic) { RelinkIntervals = { 1000, 2000 } };
        mClient.Connected += () => mEvents.Add("connected");
        mClient.Disconnected += reason => mEvents.Add(reason.ToString());
        mClient.Relinking += (count, total) => mEvents.Add($"relink {count}/{total}");
        mClient.Relinked += () => mEvents.Add("relinked");
        mClient.Received += (message, _) => mEvents.Add($"message {message.Span[0]}");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_message_arrives_once_and_in_order_despite_cuts_delay_and_loss(int seed)
    {
        const int Count = 2000;
        var random = new Random(seed);
        List<int> atServer = [],
            atClient = [];
        var client = new FlowClient(mNetwork, mClock, Magic);
        var relinks = 0;
        client.RelinkIntervals.AddRange(Enumerable.Repeat(200, 100));
        client.Relinked += () => relinks++;
        client.Received += (message, _) => atClient.Add(BitConverter.ToInt32(message.Span));
        mServer.Received += (connection, message) =>
        {
            var value = BitConverter.ToInt32(message.Span);
            atServer.Add(value);
            // Every other answer is written in place, as a long one is.
            if (value % 2 == 0)
            {
                connection.Send(message.Span);
            }
            else
            {
                connection.Send(sizeof(int), value, static (bytes, value) => BitConverter.TryWriteBytes(bytes, value));
            }
        };
        client.Connect([("host", mServer.Port)], Timeout);
        Run(20, client);

        mNetwork.Latency = TimeSpan.FromMilliseconds(20);
        mNetwork.Jitter = TimeSpan.FromMilliseconds(40);
        mNetwork.LossRate = 0.005;
        for (var i = 0; i < Count; i++)
        {
            Assert.True(client.Send(BitConverter.GetBytes(i)));
            if (random.Next(60) == 0)
            {
                mNetwork.Cut();
            }

            Run(random.Next(3) * 10, client);
        }
        mNetwork.LossRate = 0;
        Run(2000, client);

        Assert.True(relinks > 10);
        Assert.Equal(Enumerable.Range(0, Count), atServer);
        Assert.Equal(Enumerable.Range(0, Count), atClient);
    }

    [Fact]
    public void What_a_long_outage_held_back_comes_through_a_network_that_loses_packets_for_good()
    {
        // A battle's frames pile up while the network is down; once it is back, one packet in three hundred is lost for
        // good, each breaking its link. What came before the loss has come, so each relink goes on from there.
        const int Count = 2000;
        var client = new FlowClient(mNetwork, mClock, Magic);
        client.RelinkIntervals.AddRange(Enumerable.Repeat(2000, 30));
        List<int> heard = [];
        var ended = new List<DisconnectReason>();
        client.Received += (message, _) => heard.Add(BitConverter.ToInt32(message.Span));
        client.Disconnected += ended.Add;
        FlowConnection? player = null;
        mServer.Received += (connection, _) => player = connection;
        client.Connected += () => client.Send([1]);
        client.Connect([("host", mServer.Port)], Timeout);
        Run(100, client);

        Assert.NotNull(player);
        mNetwork.Cut();
        mNetwork.IsUnreachable = true;
        for (var frame = 0; frame < Count; frame++)
        {
            player.Send(BitConverter.GetBytes(frame));
        }
        Run(7000, client);
        (mNetwork.IsUnreachable, mNetwork.LossRate) = (false, 0.003);
        Run(90_000, client);

        Assert.Empty(ended);
        Assert.Equal(Enumerable.Range(0, Count), heard);
    }

    [Fact]
    public void A_connect_skips_dead_addresses_and_ends_in_one_event()
    {
        using var mute = mNetwork.Listen(0, 100);
        Connect();
        Connect(1);
        Connect(mute.Port);
        Connect(1, mute.Port, mServer.Port);
        Assert.Equal(["Os", "Os", "ConnectTimeout", "connected"], mEvents);
    }

    [Fact]
    public void A_connect_whose_link_breaks_before_its_welcome_tries_again_while_it_has_time()
    {
        // Each cut comes after the client has sent its hello and before the server has read it.
        Assert.True(mClient.Connect([("host", mServer.Port)], Timeout));
        mNetwork.Cut();
        Run(250);
        mNetwork.Cut();
        Run(1000);
        Assert.Equal(["connected"], mEvents);
    }

    [Fact]
    public void A_lost_link_is_retried_by_the_schedule_and_then_given_up()
    {
        Connect(mServer.Port);
        mNetwork.IsUnreachable = true;
        mNetwork.Cut();
        Run(2900);
        Assert.True(mClient.IsConnected);
        Run(200);
        Assert.False(mClient.Send([1]));
        Assert.Equal(["connected", "relink 1/2", "relink 2/2", "RelinkTimeout"], mEvents);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Links_that_the_server_ends_as_they_are_made_are_restored_ever_later_and_then_given_up(bool isByServer)
    {
        var network = new DroppingNetwork(mNetwork);
        using var server = new FlowServer(network, mClock, TestPort.Options);
        var client = new FlowClient(network, mClock, Magic) { RelinkIntervals = { 1000, 2000 } };
        var (relinked, lost) = (new List<TimeSpan>(), mClock.GetTimestamp());
        DisconnectReason? ended = null;
        client.Disconnected += reason => ended = reason;
        client.Relinked += () => relinked.Add(mClock.GetElapsedTime(lost));
        Assert.True(client.Connect([("host", server.Port)], Timeout));
        RunBoth(server, client, 100);

        // From now on every link ends as soon as it is made: by the server, or by a network that fails.
        lost = mClock.GetTimestamp();
        client.Relinked += () => network.End(isByServer);
        network.End(isByServer);
        RunBoth(server, client, 3 * (int)client.SteadyLink.TotalMilliseconds);

        if (!isByServer)
        {
            // A network that fails is the relinks' to ride out, as soon as it lets them.
            Assert.Null(ended);
            Assert.InRange(relinked.Count, 100, int.MaxValue);
            return;
        }

        Assert.Equal(DisconnectReason.Unsteady, ended);
        var pauses = relinked.Zip(relinked.Skip(1), (before, after) => after - before).ToList();
        // The first comes at once; then they double, up to a few seconds.
        Assert.InRange(relinked[0].TotalSeconds, 0, 0.05);
        Assert.InRange(pauses[0].TotalSeconds, 0.1, 0.15);
        Assert.All(pauses.Zip(pauses.Skip(1)), pair => Assert.InRange(pair.Second / pair.First, 1, 2.5));
        Assert.InRange(pauses.Max().TotalSeconds, 2, 4);
        Assert.InRange(relinked.Count, 5, 12);
        // The last restore comes within the span of the doubling, and the break after it ends the connection.
        Assert.InRange(
            relinked[^1],
            ConnectionRules.UnsteadySpan - ConnectionRules.LastRelinkPause,
            ConnectionRules.UnsteadySpan + TimeSpan.FromSeconds(0.5)
        );
    }

    [Fact]
    public void Relinks_that_the_server_ends_before_its_answer_are_paced_and_end_the_connection_as_broken_links_do()
    {
        var network = new DroppingNetwork(mNetwork);
        using var server = new FlowServer(network, mClock, TestPort.Options);
        // A schedule as long as a game's, which alone would relink for two minutes.
        var client = new FlowClient(network, mClock, Magic);
        client.RelinkIntervals.AddRange(Enumerable.Repeat(2000, 60));
        var relinks = 0;
        (DisconnectReason Reason, TimeSpan After)? ended = null;
        Assert.True(client.Connect([("host", server.Port)], Timeout));
        RunBoth(server, client, 100);
        Assert.True(client.IsConnected);

        // From now on the server drops every link, and ends each new one as it comes, before it reads its hello.
        var lost = mClock.GetTimestamp();
        client.Relinking += (_, _) => relinks++;
        client.Disconnected += reason => ended = (reason, mClock.GetElapsedTime(lost));
        network.IsRefusing = true;
        network.End(isByServer: true);
        RunBoth(server, client, 3 * (int)client.SteadyLink.TotalMilliseconds);

        Assert.NotNull(ended);
        Assert.Equal(DisconnectReason.Unsteady, ended.Value.Reason);
        Assert.InRange(
            ended.Value.After,
            ConnectionRules.UnsteadySpan,
            ConnectionRules.UnsteadySpan + TimeSpan.FromSeconds(0.5)
        );
        // Neither one attempt every update nor one every two seconds.
        Assert.InRange(relinks, 4, 12);
    }

    [Fact]
    public void A_client_that_stayed_away_too_long_is_forgotten()
    {
        var closed = 0;
        mServer.Closed += _ => closed++;
        Connect(mServer.Port);
        mNetwork.Cut();
        mServer.Update();
        mClock.Advance(TimeSpan.FromMinutes(3));
        mServer.Update();
        Run(100);
        Assert.Equal(1, closed);
        Assert.Equal(["connected", "relink 1/2", "FlowNotExist"], mEvents);
    }

    [Fact]
    public void The_last_message_before_a_server_close_survives_a_cut()
    {
        mServer.Received += (connection, _) =>
        {
            connection.Send([7]);
            connection.Close();
            mNetwork.Cut();
        };
        Connect(mServer.Port);
        mClient.Send([1]);
        Run(100);
        Assert.Equal(["connected", "relink 1/2", "relinked", "message 7", "ServerClose"], mEvents);
    }

    [Fact]
    public void Closing_inside_a_handler_drops_the_rest_silently_and_allows_a_new_connect()
    {
        mServer.Received += (connection, _) =>
        {
            connection.Send([1]);
            connection.Send([2]);
        };
        mClient.Received += (_, _) => mClient.Close();
        Connect(mServer.Port);
        mClient.Send([0]);
        Run(100);
        Connect(mServer.Port);
        Assert.Equal(["connected", "message 1", "connected"], mEvents);
    }

    [Fact]
    public void A_message_that_only_asks_whether_the_server_answers_leaves_its_client_as_idle_as_it_was()
    {
        const byte Probe = 0;
        FlowConnection? peer = null;
        mServer.Received += (connection, message) =>
        {
            (peer = connection).Admit();
            connection.IsKeepAlive = message.Span[0] == Probe;
        };
        Connect(mServer.Port);
        mClient.Send([1]);
        Run(100);
        var heard = Assert.IsType<FlowConnection>(peer).HeardAt;

        mClient.Send([Probe]);
        Run(100);
        Assert.Equal(heard, peer.HeardAt);
        mClient.Send([1]);
        Run(100);
        Assert.True(peer.HeardAt > heard);
    }

    [Fact]
    public void Strangers_oversized_messages_and_surplus_clients_are_turned_away()
    {
        mServer.Received += (connection, _) => connection.Admit();
        var garbage = mNetwork.Connect("host", mServer.Port, 100);
        garbage.Send([9, 9, 9]);
        Connect(mServer.Port);
        Assert.True(garbage.TryReceive(out _) && garbage.IsClosed);

        mClient.Send(new byte[101]);
        Run(100);
        for (var i = 0; i < 2; i++)
        {
            var admitted = new FlowClient(mNetwork, mClock, Magic);
            admitted.Connected += () => admitted.Send([1]);
            admitted.Connect([("host", mServer.Port)], Timeout);
            Run(100, admitted);
        }

        Connect(mServer.Port);
        Assert.Equal(["connected", "ServerClose", "ServerFull"], mEvents);
    }

    [Fact]
    public void Links_that_never_say_hello_wait_no_more_than_twice_the_places_the_oldest_refused_first()
    {
        var silent = Enumerable.Range(0, 10).Select(_ => mNetwork.Connect("host", mServer.Port, 100)).ToList();
        Run(100);
        Assert.All(silent[..6], link => Assert.True(link.TryReceive(out _) && link.IsClosed));
        Assert.All(silent[6..], link => Assert.False(link.TryReceive(out _) || link.IsClosed));

        // A newcomer that says hello pushes out one more of them and gets in.
        Connect(mServer.Port);
        Assert.Equal(["connected"], mEvents);
        Assert.Equal(1, silent[6..].Count(link => link.TryReceive(out _) && link.IsClosed));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_link_ended_before_it_is_let_in_takes_the_place_of_no_link_that_waits(bool isToldLate)
    {
        // A full room of one user's links, whose hellos are on their way, and another user's links that end before the
        // port has let them in, as a crowd's that gives up at once does.
        var options = TestPort.Options;
        var bound = options.StrangersPerPlace * options.MaxConnections;
        var owners = new SlowOwners(mNetwork);
        using var server = new FlowServer(isToldLate ? owners : mNetwork, mClock, options);
        var waiting = Enumerable
            .Range(0, bound)
            .Select(_ => mNetwork.OfUser(1).Connect("host", server.Port, 100))
            .ToList();
        server.Update();
        owners.Tell();
        server.Update();

        for (var i = 0; i < bound; i++)
        {
            mNetwork.OfUser(2).Connect("host", server.Port, 100).Close();
        }
        mClock.Advance(TimeSpan.FromMilliseconds(1));
        server.Update();

        Assert.Equal(0, waiting.Count(link => link.TryReceive(out _) || link.IsClosed));
    }

    [Fact]
    public void A_crowd_of_links_that_never_say_hello_costs_the_port_no_more_once_it_must_refuse_them()
    {
        // What the port's updates allocate for each link measures its work without a clock: a link refused from a full
        // room of strangers, its place taken by the next, should cost about what one let into the room did.
        var options = TestPort.Options;
        var bound = options.StrangersPerPlace * options.MaxConnections;
        using var server = new FlowServer(mNetwork, mClock, options);
        List<ILink> crowd = [];
        long Come(int count)
        {
            var allocated = 0L;
            for (var left = count; left > 0; left -= 100)
            {
                for (var i = 0; i < Math.Min(100, left); i++)
                {
                    crowd.Add(mNetwork.Connect("host", server.Port, 100));
                }
                mClock.Advance(TimeSpan.FromMilliseconds(10));
                var before = GC.GetAllocatedBytesForCurrentThread();
                server.Update();
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            return allocated / count;
        }

        var entering = Come(bound);
        var refusing = Come(20 * bound);

        var figures = $"{entering} B a link let into the room, {refusing} B a link refused";
        TestContext.Current.TestOutputHelper?.WriteLine(figures);
        Assert.Equal(20 * bound, crowd.Count(link => link.TryReceive(out _) && link.IsClosed));
        Assert.True(refusing < 2 * entering, figures);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(1, true)]
    [InlineData(3, true)]
    public void Another_users_newcomer_keeps_its_place_beside_crowds_of_links_that_never_say_hello(
        int crowds,
        bool isToldLate
    )
    {
        // Each crowd is a user of its own that links again as soon as the port ends one of its links and never says
        // hello, so that the room of links waiting for theirs turns over many times while the newcomer's is on its way.
        // Told late, the system says whose a link is only once the link has entered, as it does on a thread of its own.
        var options = TestPort.Options;
        var bound = options.StrangersPerPlace * options.MaxConnections;
        var owners = new SlowOwners(mNetwork);
        using var server = new FlowServer(isToldLate ? owners : mNetwork, mClock, options);
        var crowd = Enumerable
            .Range(0, crowds)
            .Select(user => (Network: mNetwork.OfUser(user), Links: new List<ILink>()))
            .ToList();
        var refused = 0;
        void Step()
        {
            foreach (var (network, links) in crowd)
            {
                refused += links.RemoveAll(link =>
                {
                    while (link.TryReceive(out _)) { }
                    return link.IsClosed;
                });
                // More than the room holds, as one user's thousands of sockets are.
                while (links.Count < 2 * bound)
                {
                    links.Add(network.Connect("host", server.Port, 100));
                }
            }
            mClock.Advance(TimeSpan.FromMilliseconds(1));
            server.Update();
            owners.Tell();
        }

        Step();
        var newcomer = mNetwork.OfUser(crowds).Connect("host", server.Port, 100);
        for (var steps = 0; refused < 3 * bound; steps++)
        {
            Assert.True(steps < bound, $"{refused} refused in {steps} steps");
            Step();
        }
        newcomer.Send(Control(Hello, Magic));
        Step();

        Assert.True(newcomer.TryReceive(out var answer), $"unanswered beside {refused} refused");
        Assert.Equal(Welcome, answer[0]);
        Assert.False(newcomer.IsClosed);
    }

    [Theory]
    [InlineData("strangers")]
    [InlineData("strangers, the first asking on")]
    [InlineData("strangers, the first on its way")]
    [InlineData("on its way")]
    [InlineData("admitted")]
    [InlineData("idle, kept")]
    [InlineData("idle, let go")]
    public void A_newcomer_takes_the_place_of_a_stranger_at_once_or_of_an_idle_client_that_the_owner_lets_go(
        string full
    )
    {
        var told = new List<string>();
        mServer.Received += (connection, message) =>
        {
            if (message.Span[0] == 1)
            {
                connection.Admit();
            }
            connection.IsOnItsWay |= message.Span[0] == 2;
        };
        mServer.MayGiveWay = _ => full == "idle, let go";
        mServer.GivingWay += (connection, reason) =>
        {
            told.Add(reason);
            connection.Send([9]);
        };

        // The first has been silent longest; the second spoke last. One on its way in gives way only after strangers.
        var heard = new[] { new List<string>(), new List<string>() };
        var clients = new FlowClient[2];
        for (var i = 0; i < clients.Length; i++)
        {
            var events = heard[i];
            var client = clients[i] = new FlowClient(mNetwork, mClock, Magic);
            client.Received += (message, _) => events.Add($"message {message.Span[0]}");
            client.Disconnected += reason => events.Add(reason.ToString());
            client.Connect([("host", mServer.Port)], Timeout);
            Run(100, client);
            var isOnItsWay = full == "on its way" || (full == "strangers, the first on its way" && i == 0);
            byte kind =
                isOnItsWay ? (byte)2
                : full.StartsWith("strangers") ? (byte)0
                : (byte)1;
            client.Send([kind]);
            Run(100, client);
        }
        var leaving = full == "strangers, the first on its way" ? 1 : 0;
        var earlier = heard[leaving];

        // What a stranger says earns it no place: the first still came first.
        if (full == "strangers, the first asking on")
        {
            mClock.Advance(TimeSpan.FromSeconds(1));
            clients[0].Send([0]);
            Run(100, clients[0]);
        }

        mClock.Advance(full.StartsWith("idle") ? TimeSpan.FromMinutes(3) : TimeSpan.FromSeconds(1));
        Connect(mServer.Port);
        foreach (var client in clients)
        {
            Run(100, client);
        }

        var isTaken = full.StartsWith("strangers") || full is "on its way" or "idle, let go";
        Assert.Equal(isTaken ? "connected" : "ServerFull", mEvents.Single());
        Assert.Equal(isTaken ? ["ServerClose"] : [], earlier.Where(said => !said.StartsWith("message")));
        // Whoever gives way is told why, before its close.
        Assert.Equal(isTaken ? ["message 9"] : [], earlier.Where(said => said.StartsWith("message")));
        Assert.Equal(full == "idle, let go" ? 1 : 0, told.Count(reason => reason.Contains("sent nothing for 3 min")));
        Assert.Equal(isTaken && full != "idle, let go" ? 1 : 0, told.Count(reason => reason.Contains("not signed in")));
        Assert.True(clients[1 - leaving].IsConnected);
    }

    [Fact]
    public void A_message_from_the_server_over_the_clients_limit_ends_the_connection()
    {
        var client = new FlowClient(mNetwork, mClock, Magic) { MaxMessageLength = 100 };
        List<string> events = [];
        client.Received += (message, _) => events.Add($"message of {message.Length}");
        client.Disconnected += reason => events.Add($"{reason}");
        mServer.Received += (connection, _) =>
        {
            connection.Send(new byte[100]);
            connection.Send(new byte[101]);
            connection.Send(new byte[1]);
        };
        client.Connected += () => client.Send([1]);

        client.Connect([("host", mServer.Port)], Timeout);
        Run(1000, client);

        Assert.Equal(["message of 100", "MessageTooLong"], events);
        Assert.False(client.IsConnected);
    }

    [Fact]
    public void A_burst_that_the_server_takes_in_one_turn_is_confirmed_in_one_packet_by_its_end()
    {
        const int Burst = 40;
        var server = new FlowServer(mNetwork, mClock, TestPort.Options with { PacketsPerTurn = Burst });
        var peer = mNetwork.Connect("host", server.Port, 100);
        peer.Send(Control(Hello, Magic));
        server.Update();
        Assert.Empty(Confirmations(peer));

        for (var i = 0; i < Burst; i++)
        {
            peer.Send([Message, (byte)i]);
        }
        server.Update();

        // What it confirms is all that the client keeps of its own: nothing more of the burst stays with it.
        Assert.Equal([Burst], Confirmations(peer));
        server.Update();
        Assert.Empty(Confirmations(peer));
    }

    [Fact]
    public void A_burst_that_the_client_takes_in_one_update_is_confirmed_in_one_packet()
    {
        const int Burst = 40;
        using var listener = mNetwork.Listen(0, 100);
        Assert.True(mClient.Connect([("host", listener.Port)], Timeout));
        Assert.True(listener.TryAccept(out var server) && server.TryReceive(out _));
        server.Send(Control(Welcome, token: 1));
        for (var i = 0; i < Burst; i++)
        {
            server.Send([Message, (byte)i]);
        }
        mClient.Update();

        Assert.Equal(Burst, mEvents.Count(said => said.StartsWith("message")));
        Assert.Equal([Burst], Confirmations(server));
    }

    /// <summary>The counts that the packets waiting on the link confirm, taking them all.</summary>
    private static List<long> Confirmations(ILink link)
    {
        List<long> counts = [];
        while (link.TryReceive(out var bytes))
        {
            if (bytes is [Acknowledge, ..])
            {
                counts.Add(BinaryPrimitives.ReadInt64LittleEndian(bytes.AsSpan(5)));
            }
        }
        return counts;
    }

    /// <summary>A packet other than a message: its kind, code, count of messages received and token.</summary>
    private static byte[] Control(byte kind, int code = 0, UInt128 token = default)
    {
        var bytes = new byte[29];
        bytes[0] = kind;
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(1), code);
        BinaryPrimitives.WriteUInt128LittleEndian(bytes.AsSpan(13), token);
        return bytes;
    }

    private void Connect(params int[] ports)
    {
        Assert.True(mClient.Connect(ports.Select(port => ("host", port)), Timeout));
        Run(10_010);
    }

    [Fact]
    public void A_flood_that_the_client_takes_in_slowly_spreads_over_its_updates_in_order()
    {
        const int Count = 100;
        var client = new FlowClient(mNetwork, mClock, Magic);
        List<int> heard = [],
            perUpdate = [];
        client.Received += (message, _) =>
        {
            heard.Add(message.Span[0]);
            // A handler that lays each message out for 20 ms.
            mClock.Advance(TimeSpan.FromMilliseconds(20));
        };
        mServer.Received += (connection, _) =>
        {
            for (var message = 0; message < Count; message++)
            {
                connection.Send([(byte)message]);
            }
        };
        client.Connected += () => client.Send([1]);
        client.Connect([("host", mServer.Port)], Timeout);

        for (var update = 0; update < 1000 && heard.Count < Count; update++)
        {
            mClock.Advance(TimeSpan.FromMilliseconds(10));
            mServer.Update();
            var before = heard.Count;
            client.Update();
            perUpdate.Add(heard.Count - before);
        }

        Assert.Equal(Enumerable.Range(0, Count), heard);
        Assert.InRange(perUpdate.Max(), 1, 3);
    }

    [Theory]
    [InlineData(60, "none", DisconnectReason.ServerTooFast)]
    [InlineData(60, "expelled", DisconnectReason.ServerTooFast)]
    [InlineData(60, "closed", DisconnectReason.ServerClose)]
    [InlineData(10, "none", null)]
    [InlineData(10, "closed", DisconnectReason.ServerClose)]
    public void A_server_that_keeps_sending_faster_than_its_client_takes_in_is_told_so_and_the_connection_ends(
        int costMs,
        string close,
        DisconnectReason? told
    )
    {
        // The server sends two messages each 20 ms update; the client's handler lays each out for costMs. One server
        // gives up on a client that leaves a few of them unconfirmed, which one that keeps up never does.
        using var expelling =
            close == "expelled"
                ? new FlowServer(mNetwork, mClock, TestPort.Options with { MaxUnconfirmed = 40 })
                : null;
        var server = expelling ?? mServer;
        var client = new FlowClient(mNetwork, mClock, Magic);
        List<DisconnectReason> reasons = [];
        var heard = 0;
        FlowConnection? peer = null;
        var closed = false;
        client.Received += (_, _) =>
        {
            heard++;
            mClock.Advance(TimeSpan.FromMilliseconds(costMs));
        };
        client.Disconnected += reasons.Add;
        server.Received += (connection, _) => (peer = connection).Admit();
        server.Closed += _ => closed = true;
        client.Connected += () => client.Send([1]);
        client.Connect([("host", server.Port)], Timeout);
        for (var update = 0; update < 100 && peer is null; update++)
        {
            mClock.Advance(TimeSpan.FromMilliseconds(10));
            server.Update();
            client.Update();
        }

        var start = mClock.GetTimestamp();
        TimeSpan? toldAfter = null;
        for (var sent = 0; sent < 1000 && toldAfter is null; sent += 2)
        {
            // A server may close for a reason of its own while its client is behind, long before the client says so:
            // what the client was doing does not change its words.
            if (close == "closed" && sent == 40)
            {
                peer!.Close();
            }

            peer!.Send([1]);
            peer.Send([2]);
            mClock.Advance(TimeSpan.FromMilliseconds(20));
            server.Update();
            client.Update();
            toldAfter = reasons.Count > 0 ? mClock.GetElapsedTime(start) : null;
        }

        Assert.Equal(told is { } reason ? [reason] : [], reasons);
        if (told is null)
        {
            Assert.True(client.IsConnected);
            return;
        }

        Assert.InRange(
            toldAfter!.Value,
            close == "none" ? ConnectionRules.MostBehind : TimeSpan.Zero,
            close == "none" ? 2 * ConnectionRules.MostBehind : ConnectionRules.MostBehind
        );
        RunBoth(server, client, 1000);
        Assert.True(closed, "the server heard nothing of the end");
    }

    [Fact]
    public void A_hello_waits_for_the_system_to_say_whose_it_is_no_longer_than_the_bound()
    {
        // A system that never says: the hello is greeted once the bound has passed, its client's user unknown.
        var options = TestPort.Options;
        using var server = new FlowServer(new SlowOwners(mNetwork), mClock, options);
        FlowConnection? atServer = null;
        server.Received += (connection, _) => atServer = connection;
        mClient.Connected += () => mClient.Send([1]);
        mClient.Connect([("host", server.Port)], Timeout);
        var waited = TimeSpan.Zero;
        for (; !mClient.IsConnected && waited < Timeout; waited += TimeSpan.FromMilliseconds(1))
        {
            mClock.Advance(TimeSpan.FromMilliseconds(1));
            server.Update();
            mClient.Update();
        }
        server.Update();

        Assert.InRange(waited, options.OwnerWait, options.OwnerWait + TimeSpan.FromMilliseconds(5));
        Assert.NotNull(atServer);
        Assert.Null(atServer.Owner);
    }

    private void Run(int milliseconds, FlowClient? client = null)
    {
        for (var elapsed = 0; elapsed < milliseconds; elapsed += 10)
        {
            mClock.Advance(TimeSpan.FromMilliseconds(10));
            mServer.Update();
            (client ?? mClient).Update();
        }
    }

    private void RunBoth(FlowServer server, FlowClient client, int milliseconds)
    {
        for (var elapsed = 0; elapsed < milliseconds; elapsed += 10)
        {
            mClock.Advance(TimeSpan.FromMilliseconds(10));
            server.Update();
            client.Update();
        }
    }

    /// <summary>A network on which the server's end of every link can be ended, or every link cut as by a fault.</summary>
    private sealed class DroppingNetwork(MemoryNetwork network) : INetwork
    {
        private readonly List<ILink> mAccepted = [];

        public ILink Connect(string host, int port, int maxPacketLength) =>
            network.Connect(host, port, maxPacketLength);

        public ILinkListener Listen(int port, int maxPacketLength) =>
            new Listener(this, network.Listen(port, maxPacketLength));

        /// <summary>While set, the server ends every new link as it takes it, before it reads anything of it.</summary>
        public bool IsRefusing { get; set; }

        public void End(bool isByServer)
        {
            if (!isByServer)
            {
                network.Cut();
                return;
            }

            mAccepted.ForEach(link => link.Close());
            mAccepted.Clear();
        }

        private sealed class Listener(DroppingNetwork network, ILinkListener listener) : ILinkListener
        {
            public int Port => listener.Port;

            public bool TryAccept([NotNullWhen(true)] out ILink? link)
            {
                if (!listener.TryAccept(out link))
                {
                    return false;
                }

                if (network.IsRefusing)
                {
                    link.Close();
                    link = null;
                    return false;
                }

                network.mAccepted.Add(link);
                return true;
            }

            public void Dispose() => listener.Dispose();
        }
    }

    /// <summary>
    /// A network whose system is asked whose each link is, and tells only when the test says: for the links accepted by
    /// then, at each <see cref="Tell"/>; until then, and where it is never told, whose it is stays unknown.
    /// </summary>
    private sealed class SlowOwners(INetwork network) : INetwork
    {
        private readonly List<Link> mAsked = [];

        public ILink Connect(string host, int port, int maxPacketLength) =>
            network.Connect(host, port, maxPacketLength);

        public ILinkListener Listen(int port, int maxPacketLength) =>
            new Listener(this, network.Listen(port, maxPacketLength));

        public void Tell()
        {
            mAsked.ForEach(link => link.IsOwnerRead = true);
            mAsked.Clear();
        }

        private sealed class Listener(SlowOwners owners, ILinkListener listener) : ILinkListener
        {
            public int Port => listener.Port;

            public bool TryAccept([NotNullWhen(true)] out ILink? link)
            {
                link = null;
                if (listener.TryAccept(out var accepted))
                {
                    var asked = new Link(accepted);
                    owners.mAsked.Add(asked);
                    link = asked;
                }
                return link is not null;
            }

            public void Dispose() => listener.Dispose();
        }

        private sealed class Link(ILink link) : ILink
        {
            public bool IsClosed => link.IsClosed;

            public int RoundTripTime => link.RoundTripTime;

            public long WaitingBytes => link.WaitingBytes;

            public int WaitingPackets => link.WaitingPackets;

            public long UndeliveredBytes => link.UndeliveredBytes;

            public int? Owner => IsOwnerRead ? link.Owner : null;

            public bool IsOwnerRead { get; set; }

            public bool TryReceive([NotNullWhen(true)] out byte[]? packet) => link.TryReceive(out packet);

            public void Send(byte[] packet) => link.Send(packet);

            public void Close() => link.Close();
        }
    }
}
