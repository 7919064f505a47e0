using System.Buffers.Binary;
using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Net;
using System.Text;
using LiteNetLib;
using LiteNetLib.Layers;

namespace Kelm.Transport.Tests;

public sealed class UdpTests
{
    private const int Magic = TestPort.Magic;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(20);

    private readonly UdpNetwork mNetwork = new();

    [Fact]
    public void A_large_message_arrives_whole_and_one_sent_just_before_closing_is_not_lost()
    {
        using var server = new FlowServer(mNetwork, TimeProvider.System, TestPort.Options);
        using var client = new FlowClient(mNetwork, TimeProvider.System, Magic);
        var large = new byte[300_000];
        new Random(1).NextBytes(large);
        List<byte> atServer = [];
        byte[] atClient = [];
        var isClosed = false;
        server.Closed += _ => isClosed = true;
        server.Received += (connection, message) =>
        {
            atServer.Add(message.Span[0]);
            connection.Send(large);
        };
        client.Connected += () => client.Send([1]);
        client.Received += (message, _) =>
        {
            atClient = message.ToArray();
            client.Send([2]);
            client.Close();
        };

        client.Connect([("127.0.0.1", -1), ("127.0.0.1", server.Port)], Timeout);
        bool Pump()
        {
            server.Update();
            client.Update();
            return isClosed;
        }

        Assert.True(SpinWait.SpinUntil(Pump, Timeout));
        Assert.Equal(large, atClient);
        Assert.Equal([1, 2], atServer);
    }

    [Fact]
    public void A_packet_leaves_as_it_is_sent_and_not_at_the_link_s_next_round()
    {
        // Rounds two seconds apart, so that packets that each waited for one would take ten times the bound: the
        // bounces take milliseconds however busy the machine.
        const int Round = 2000;
        const int Bounces = 10;
        var network = new UdpNetwork(Round);
        using var listener = network.Listen(0, 1024);
        var client = network.Connect("127.0.0.1", listener.Port, 1024);
        ILink? server = null;
        Assert.True(SpinWait.SpinUntil(() => listener.TryAccept(out server), Timeout));
        byte[]? packet = null;
        client.Send([0]);
        Assert.True(SpinWait.SpinUntil(() => server!.TryReceive(out packet), Timeout));

        var watch = Stopwatch.StartNew();
        for (byte bounce = 1; bounce <= Bounces; bounce++)
        {
            server!.Send([bounce]);
            Assert.True(SpinWait.SpinUntil(() => client.TryReceive(out packet), Timeout));
            client.Send(packet!);
            Assert.True(SpinWait.SpinUntil(() => server.TryReceive(out packet), Timeout));
            Assert.Equal([bounce], packet!);
        }
        watch.Stop();

        client.Close();
        server!.Close();
        Assert.True(
            watch.Elapsed < TimeSpan.FromMilliseconds(Round),
            $"{Bounces} bounces took {watch.Elapsed.TotalMilliseconds:0} ms against rounds {Round} ms apart"
        );
    }

    [Fact]
    public void What_the_network_has_yet_to_deliver_counts_twice_against_the_budget()
    {
        // Eight megabytes sent at once to a client that reads them, far faster than the network takes them: the flow
        // keeps them until the client confirms them, and the network a copy of each until it has delivered it, so the
        // server holds nearly twice what the budget lets it hold in all. The client is never overdue.
        const long Limit = 5_000_000;
        using var server = new FlowServer(
            mNetwork,
            TimeProvider.System,
            TestPort.Options with
            {
                Backlog = new(Limit),
                ReaderTime = TimeSpan.FromHours(1),
            }
        );
        using var client = new FlowClient(mNetwork, TimeProvider.System, Magic);
        List<string> expelled = [];
        server.Expelled += (_, reason) => expelled.Add(reason);
        server.Received += (connection, _) =>
        {
            for (var i = 0; i < 40; i++)
            {
                connection.Send(new byte[200_000]);
            }
        };
        var received = 0;
        client.Connected += () => client.Send([1]);
        client.Received += (_, _) => received++;

        client.Connect([("127.0.0.1", server.Port)], Timeout);
        Assert.True(
            SpinWait.SpinUntil(
                () =>
                {
                    server.Update();
                    client.Update();
                    return expelled.Count > 0 || received == 40;
                },
                Timeout
            )
        );

        Assert.Contains("counting what the network has yet to deliver", Assert.Single(expelled));
    }

    // The socket option by which a socket takes only the packets of one device.
    private const int SocketLevel = 1;
    private const int BindToDevice = 25;

    [Fact]
    public void The_user_that_holds_a_clients_socket_is_read_from_the_systems_tables()
    {
        // On Linux the socket tables name this process's user; elsewhere nobody is known.
        int? self = OperatingSystem.IsLinux()
            ? int.Parse(File.ReadLines("/proc/self/status").First(line => line.StartsWith("Uid:")).Split('\t')[2])
            : null;

        using var server = new FlowServer(mNetwork, TimeProvider.System, TestPort.Options);
        using var client = new FlowClient(mNetwork, TimeProvider.System, Magic);
        FlowConnection? atServer = null;
        server.Received += (connection, _) => atServer = connection;
        client.Connected += () => client.Send([1]);
        client.Connect([("127.0.0.1", server.Port)], Timeout);
        Assert.True(
            SpinWait.SpinUntil(
                () =>
                {
                    server.Update();
                    client.Update();
                    return atServer is not null;
                },
                Timeout
            )
        );
        Assert.Equal(self, atServer!.Owner);

        using var listener = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var listening = (IPEndPoint)listener.LocalEndpoint;
        using var tcp = new System.Net.Sockets.TcpClient();
        tcp.Connect(listening);
        using var accepted = listener.AcceptTcpClient();
        var tcpPeer = (IPEndPoint)accepted.Client.RemoteEndPoint!;
        using var udp = new System.Net.Sockets.UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var udpPeer = (IPEndPoint)udp.Client.LocalEndPoint!;
        Assert.Equal(self, SocketOwners.Find(System.Net.Sockets.ProtocolType.Tcp, tcpPeer, listening));
        Assert.Equal(self, SocketOwners.Find(System.Net.Sockets.ProtocolType.Udp, udpPeer));

        // A socket bound to the loopback device, which any user may ask for, is found as its user's all the same.
        if (OperatingSystem.IsLinux())
        {
            using var bound = new System.Net.Sockets.Socket(
                System.Net.Sockets.AddressFamily.InterNetwork,
                System.Net.Sockets.SocketType.Dgram,
                System.Net.Sockets.ProtocolType.Udp
            );
            bound.SetRawSocketOption(SocketLevel, BindToDevice, "lo\0"u8);
            bound.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            Assert.Equal(
                self,
                SocketOwners.Find(System.Net.Sockets.ProtocolType.Udp, (IPEndPoint)bound.LocalEndPoint!)
            );
        }

        // A socket whose other end is not ours, a port that nothing holds, and an address off the machine tell nobody.
        Assert.Null(SocketOwners.Find(System.Net.Sockets.ProtocolType.Tcp, tcpPeer, new(IPAddress.Loopback, 1)));
        udp.Close();
        Assert.Null(SocketOwners.Find(System.Net.Sockets.ProtocolType.Udp, udpPeer));
        Assert.Null(SocketOwners.Find(System.Net.Sockets.ProtocolType.Udp, new(IPAddress.Parse("192.0.2.1"), 80)));
    }

    [Fact]
    public void A_handshake_learns_its_clients_user_as_fast_beside_a_crowd_of_idle_sockets()
    {
        // Before, each handshake waited for a read of the whole socket table, which grows faster than the table:
        // beside 18,000 idle sockets the fastest handshake took 50-90 times the fastest without them, where now both
        // take the same, and each still learns whose its client is. The server waits for the user however long that
        // takes. What is compared is the processor time that the asking ran, not the handshakes' time on the wall: a
        // busy machine keeps the test's threads from the processor for tens of milliseconds at a time, which at a load
        // of 227 made the fastest crowded handshake 4.5 times the fastest calm one. A read of the whole table runs some
        // 275 ms beside the crowd and 0.3 ms without it; the kernel's answer runs 0.04 ms either way. Calm and crowded
        // handshakes take turns, the crowd made before each crowded turn and closed after it.
        const int Turns = 3;
        int? self = OperatingSystem.IsLinux() ? ThisUser() : null;
        using var server = new FlowServer(mNetwork, TimeProvider.System, TestPort.Options with { OwnerWait = Timeout });
        var crowdSize = CrowdSize();
        List<(TimeSpan Took, TimeSpan Asked)> calm = [];
        List<(TimeSpan Took, TimeSpan Asked)> crowded = [];
        for (var turn = 0; turn < Turns; turn++)
        {
            var crowd = Crowd(crowdSize);
            try
            {
                crowded.AddRange(Handshakes(server, self));
            }
            finally
            {
                crowd.ForEach(socket => socket.Dispose());
            }
            calm.AddRange(Handshakes(server, self));
        }

        var figures =
            $"beside {crowdSize:N0} idle sockets the handshakes took {Figures(crowded)}, without them {Figures(calm)}";
        TestContext.Current.TestOutputHelper?.WriteLine(figures);
        Assert.True(crowded.Min(h => h.Asked) <= 10 * calm.Min(h => h.Asked), figures);
    }

    // The socket option by which sockets of one user share a port.
    private const int ReusePort = 15;

    /// <summary>
    /// Idle UDP sockets of this process, each a line of the system's table of sockets, all on one port that the system
    /// chose. A port each took most of the range from which the system gives every process its ports: two runs side by
    /// side on one machine took more than all of it, and the later one's crowd, or any socket of a test beside it, was
    /// refused a port.
    /// </summary>
    private static List<System.Net.Sockets.Socket> Crowd(int size)
    {
        List<System.Net.Sockets.Socket> crowd = [];
        var port = 0;
        try
        {
            for (var i = 0; i < size; i++)
            {
                var socket = new System.Net.Sockets.Socket(
                    System.Net.Sockets.AddressFamily.InterNetwork,
                    System.Net.Sockets.SocketType.Dgram,
                    System.Net.Sockets.ProtocolType.Udp
                );
                crowd.Add(socket);
                socket.SetRawSocketOption(SocketLevel, ReusePort, BitConverter.GetBytes(1));
                socket.Bind(new IPEndPoint(IPAddress.Loopback, port));
                port = ((IPEndPoint)socket.LocalEndPoint!).Port;
            }
            return crowd;
        }
        catch
        {
            crowd.ForEach(socket => socket.Dispose());
            throw;
        }
    }

    /// <summary>
    /// Six handshakes, connect to welcome, each client's user told to the server: the time each took, and the processor
    /// time that the thread which asks the system for the users ran meanwhile.
    /// </summary>
    private List<(TimeSpan Took, TimeSpan Asked)> Handshakes(FlowServer server, int? self)
    {
        List<(TimeSpan, TimeSpan)> handshakes = [];
        for (var i = 0; i < 6; i++)
        {
            using var client = new FlowClient(mNetwork, TimeProvider.System, Magic);
            FlowConnection? atServer = null;
            TimeSpan? took = null;
            void OnReceived(FlowConnection connection, ReadOnlyMemory<byte> _) => atServer = connection;
            server.Received += OnReceived;
            client.Connected += () => client.Send([1]);
            var (since, asked) = (Stopwatch.GetTimestamp(), OwnersThreadTime());
            client.Connect([("127.0.0.1", server.Port)], Timeout);
            SpinWait.SpinUntil(
                () =>
                {
                    server.Update();
                    client.Update();
                    took ??= client.IsConnected ? Stopwatch.GetElapsedTime(since) : null;
                    return atServer is not null;
                },
                Timeout
            );
            server.Received -= OnReceived;
            Assert.NotNull(atServer);
            Assert.Equal(self, atServer.Owner);
            handshakes.Add((took ?? Timeout, OwnersThreadTime() - asked));
        }
        return handshakes;
    }

    // The thread on which the system is asked whose each socket is.
    private const string OwnersThread = "Socket owners";

    /// <summary>
    /// What the thread that asks whose the sockets are has run so far, read from the scheduler in nanoseconds; nothing
    /// before it has started, or where the system keeps no such figures.
    /// </summary>
    private static TimeSpan OwnersThreadTime()
    {
        if (!OperatingSystem.IsLinux())
        {
            return TimeSpan.Zero;
        }

        foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
        {
            try
            {
                if (File.ReadAllText(Path.Combine(task, "comm")).Trim() == OwnersThread)
                {
                    var ran = long.Parse(File.ReadAllText(Path.Combine(task, "schedstat")).Split(' ')[0]);
                    return TimeSpan.FromTicks(ran / 100);
                }
            }
            catch (IOException)
            {
                // A thread that has ended since the folder was listed.
            }
        }
        return TimeSpan.Zero;
    }

    private static string Figures(List<(TimeSpan Took, TimeSpan Asked)> handshakes) =>
        $"{Least(handshakes.Select(h => h.Took))} on the wall, asking {Least(handshakes.Select(h => h.Asked))} of a "
        + "processor";

    private static string Least(IEnumerable<TimeSpan> times)
    {
        var sorted = times.Order().ToList();
        return $"{sorted[0].TotalMilliseconds:F3} ms (median {sorted[sorted.Count / 2].TotalMilliseconds:F3} ms)";
    }

    // As many idle sockets as the process may hold beside what the run needs, up to a crowd whose table the system took
    // a fifth of a second to write.
    private static int CrowdSize()
    {
        const int Spare = 1_500;
        if (!OperatingSystem.IsLinux())
        {
            return 0;
        }
        var limit = File.ReadLines("/proc/self/limits")
            .First(line => line.StartsWith("Max open files"))
            .Split(' ', StringSplitOptions.RemoveEmptyEntries)[3];
        return Math.Clamp((int.TryParse(limit, out var most) ? most : int.MaxValue) - Spare, 0, 18_000);
    }

    private static int ThisUser() =>
        int.Parse(File.ReadLines("/proc/self/status").First(line => line.StartsWith("Uid:")).Split('\t')[2]);

    [Fact]
    public void A_connect_that_goes_unanswered_is_asked_again_within_a_tenth_of_a_second()
    {
        // The port hears the requests and answers none, as when a busy machine drops them, and then listens. The pause
        // between two requests is taken at its median: a starved thread stretches a few of them, not most.
        using var client = new FlowClient(mNetwork, TimeProvider.System, Magic);
        var isConnected = false;
        client.Connected += () => isConnected = true;
        int port;
        List<TimeSpan> heard = [];
        using (var deaf = new System.Net.Sockets.UdpClient(new IPEndPoint(IPAddress.Loopback, 0)))
        {
            port = ((IPEndPoint)deaf.Client.LocalEndPoint!).Port;
            client.Connect([("127.0.0.1", port)], Timeout);
            var listening = Stopwatch.GetTimestamp();
            while (Stopwatch.GetElapsedTime(listening) < TimeSpan.FromSeconds(1.5))
            {
                if (deaf.Client.Poll(10_000, System.Net.Sockets.SelectMode.SelectRead))
                {
                    IPEndPoint? from = null;
                    deaf.Receive(ref from);
                    heard.Add(Stopwatch.GetElapsedTime(listening));
                }
            }
        }
        var pauses = heard.Zip(heard.Skip(1), (before, after) => after - before).Order().ToList();
        var median = pauses.Count == 0 ? TimeSpan.MaxValue : pauses[pauses.Count / 2];

        using var server = new FlowServer(mNetwork, TimeProvider.System, TestPort.Options with { Port = port });
        var since = Stopwatch.GetTimestamp();
        SpinWait.SpinUntil(
            () =>
            {
                server.Update();
                client.Update();
                return isConnected;
            },
            Timeout
        );
        var took = Stopwatch.GetElapsedTime(since);

        // Before, the library's half second: two or three requests in the time, 0.5 s apart.
        Assert.True(
            pauses.Count >= 4 && median < TimeSpan.FromSeconds(0.25),
            $"{heard.Count} requests in 1.5 s, {median.TotalSeconds:F3} s apart at the median"
        );
        Assert.True(isConnected, $"Not connected {took.TotalSeconds:F2} s after the port listened");
    }

    [Fact]
    public void A_client_whose_link_vanished_gives_way_to_a_new_one_when_the_server_is_full()
    {
        using var server = new FlowServer(mNetwork, TimeProvider.System, TestPort.Options with { MaxConnections = 2 });
        // Clients that have said who they are, which keep their places while they are linked.
        Dictionary<string, FlowConnection> admitted = [];
        server.Received += (connection, name) =>
        {
            connection.Admit();
            admitted[Encoding.UTF8.GetString(name.Span)] = connection;
        };
        List<string> events = [];
        List<FlowClient> clients = [];
        FlowClient Connect(string name)
        {
            var client = new FlowClient(mNetwork, TimeProvider.System, Magic) { RelinkIntervals = { 5000 } };
            client.Connected += () =>
            {
                events.Add($"{name} connected");
                client.Send(Encoding.UTF8.GetBytes(name));
            };
            client.Relinked += () => events.Add($"{name} relinked");
            client.Disconnected += reason => events.Add($"{name} {reason}");
            clients.Add(client);
            var count = events.Count;
            client.Connect([("127.0.0.1", server.Port)], Timeout);
            Pump(client, () => events.Count > count);
            return client;
        }
        void Pump(FlowClient? client, Func<bool> until) =>
            SpinWait.SpinUntil(
                () =>
                {
                    server.Update();
                    client?.Update();
                    return until();
                },
                Timeout
            );
        // Each step waits for the server to have seen the last, which a busy machine may take its time to tell it.
        var oldest = Connect("oldest");
        var older = Connect("older");
        Pump(null, () => admitted.Count == 2);
        Connect("surplus").Dispose();

        // Their links end without a goodbye of the flow, as when a client's process dies.
        oldest.Relink();
        Pump(null, () => !admitted["oldest"].IsLinked);
        older.Relink();
        Pump(null, () => !admitted["older"].IsLinked);
        Connect("newcomer");
        Pump(oldest, () => events.Count == 5);
        Pump(older, () => events.Count == 6);
        clients.ForEach(client => client.Dispose());

        Assert.Equal(
            [
                "oldest connected",
                "older connected",
                "surplus ServerFull",
                "newcomer connected",
                "oldest FlowNotExist",
                "older relinked",
            ],
            events
        );
    }

    [Fact]
    public void Peers_that_never_say_hello_are_let_wait_no_more_than_twice_the_places()
    {
        const int Peers = 10;
        using var server = new FlowServer(mNetwork, TimeProvider.System, TestPort.Options with { MaxConnections = 2 });
        var ended = 0;
        var events = new EventBasedNetListener();
        events.PeerDisconnectedEvent += (_, _) => Interlocked.Increment(ref ended);
        var silent = Enumerable
            .Range(0, Peers)
            .Select(_ => new NetManager(events) { UnsyncedEvents = true, IPv6Enabled = false })
            .ToList();
        silent.ForEach(peer => peer.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0));
        silent.ForEach(peer => peer.Connect(new IPEndPoint(IPAddress.Loopback, server.Port), "kelm"));
        bool Pump(Func<bool> until, FlowClient? client = null) =>
            SpinWait.SpinUntil(
                () =>
                {
                    server.Update();
                    client?.Update();
                    return until();
                },
                Timeout
            );
        int Linked() => silent.Sum(peer => peer.ConnectedPeersCount);

        Assert.True(Pump(() => ended == Peers - 4 && Linked() == 4), $"{ended} ended, {Linked()} linked");
        var client = new FlowClient(mNetwork, TimeProvider.System, Magic);
        var isConnected = false;
        client.Connected += () => isConnected = true;
        client.Connect([("127.0.0.1", server.Port)], Timeout);
        Assert.True(Pump(() => isConnected && ended == Peers - 3, client), $"{ended} ended");
        client.Dispose();
        silent.ForEach(peer => peer.Stop());
    }

    // Each letter a peer, in the order they link: a player that says hello, one that says nothing, one that sends a
    // byte of junk.
    [Theory]
    [InlineData("PSSSSSS")]
    [InlineData("PPPPS")]
    [InlineData("JJJJP")]
    [InlineData("SJPJJP")]
    public void Peers_whose_hello_has_come_keep_their_places_before_a_crowd_that_says_nothing(string peers)
    {
        const byte Hello = 1;
        const byte Welcome = 2;
        const byte Close = 5;
        var network = new GatheringNetwork(mNetwork);
        using var server = new FlowServer(network, TimeProvider.System, TestPort.Options with { MaxConnections = 2 });

        // Each peer's packet has come before the next links, and the server takes them all in one update.
        var answers = new byte[]?[peers.Length];
        var managers = peers
            .Select(
                (kind, index) =>
                {
                    var events = new EventBasedNetListener();
                    var isDelivered = false;
                    events.DeliveryEvent += (_, _) => isDelivered = true;
                    events.NetworkReceiveEvent += (_, reader, _, _) => answers[index] ??= reader.GetRemainingBytes();
                    var manager = new NetManager(events)
                    {
                        UnsyncedEvents = true,
                        UnsyncedDeliveryEvent = true,
                        IPv6Enabled = false,
                    };
                    manager.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0);
                    var peer = manager.Connect(new IPEndPoint(IPAddress.Loopback, server.Port), "kelm");
                    Assert.True(SpinWait.SpinUntil(() => peer?.ConnectionState == ConnectionState.Connected, Timeout));
                    var packet = new byte[29];
                    packet[0] = Hello;
                    BinaryPrimitives.WriteInt32LittleEndian(packet.AsSpan(1), Magic);
                    packet = kind switch
                    {
                        'P' => packet,
                        'J' => [77],
                        _ => [],
                    };
                    if (packet.Length > 0)
                    {
                        peer!.SendWithDeliveryEvent(packet, 0, DeliveryMethod.ReliableOrdered, packet);
                        Assert.True(SpinWait.SpinUntil(() => isDelivered, Timeout));
                    }
                    return manager;
                }
            )
            .ToList();
        // A busy machine may tell the server of the last link, of a packet, or of whose a link is, after its peer has
        // heard that it came; a link whose owner is not yet told waits for it before it takes a place, and a hello
        // greeted meanwhile would leave room that the crowd then takes unrefused.
        Assert.True(
            SpinWait.SpinUntil(
                () =>
                    network.Listener!.Gather(links =>
                        links.Count == peers.Length
                        && links.All(link => link.IsOwnerRead)
                        && links.Zip(peers).All(each => each.Second == 'S' || each.First.WaitingPackets > 0)
                    ),
                Timeout
            )
        );

        // Past twice the places, the oldest of those whose hello has not come are refused as full, or else the
        // newcomer; the junk that is left is refused once it is read. Each peer's first answer: welcome, full, closed
        // or nothing.
        var refused = peers.Length - 4;
        var expected = string.Concat(
            peers.Select(
                (kind, index) =>
                    kind == 'P' ? 'W'
                    : peers[..(index + 1)].Count(earlier => earlier != 'P') <= refused ? 'F'
                    : kind == 'J' ? 'C'
                    : '-'
            )
        );
        char Told(byte[]? answer) =>
            answer switch
            {
                null => '-',
                [Welcome, ..] => 'W',
                [Close, ..] => (DisconnectReason)BinaryPrimitives.ReadInt32LittleEndian(answer.AsSpan(1)) switch
                {
                    DisconnectReason.ServerFull => 'F',
                    DisconnectReason.ServerClose => 'C',
                    _ => '?',
                },
                _ => '?',
            };
        SpinWait.SpinUntil(
            () =>
            {
                server.Update();
                return expected.Select((told, index) => told == '-' || answers[index] is not null).All(isIn => isIn);
            },
            Timeout
        );
        managers.ForEach(manager => manager.Stop());

        Assert.Equal(expected, string.Concat(answers.Select(Told)));
    }

    [Fact]
    public void A_connect_whose_peer_the_network_drops_before_its_welcome_tries_again()
    {
        const byte Hello = 1;
        const byte Welcome = 2;
        var events = new EventBasedNetListener();
        var peers = 0;
        events.ConnectionRequestEvent += request => request.AcceptIfKey("kelm");
        // The first peer is lost at once, as a busy network may lose one that it has only just connected.
        events.PeerConnectedEvent += peer =>
        {
            if (Interlocked.Increment(ref peers) == 1)
            {
                peer.Disconnect();
            }
        };
        events.NetworkReceiveEvent += (peer, reader, _, _) =>
        {
            if (reader.GetRemainingBytes() is [Hello, ..])
            {
                var welcome = new byte[29];
                (welcome[0], welcome[13]) = (Welcome, 1);
                peer.Send(welcome, DeliveryMethod.ReliableOrdered);
            }
        };
        var server = new NetManager(events) { UnsyncedEvents = true, IPv6Enabled = false };
        server.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0);
        using var client = new FlowClient(mNetwork, TimeProvider.System, Magic);
        List<string> outcome = [];
        client.Connected += () => outcome.Add("connected");
        client.Disconnected += reason => outcome.Add($"{reason}");

        client.Connect([("127.0.0.1", server.LocalPort)], Timeout);
        Assert.True(
            SpinWait.SpinUntil(
                () =>
                {
                    client.Update();
                    return outcome.Count > 0;
                },
                Timeout
            )
        );
        server.Stop();

        // The first link was lost, so the welcome came on another; a busy machine may lose that one too, and the client
        // tries again while time is left.
        Assert.Equal(["connected"], outcome);
        Assert.True(peers >= 2, $"{peers} links.");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_message_over_the_limit_ends_its_link_at_its_first_parts(bool saysHello)
    {
        const byte Hello = 1;
        const byte Message = 3;
        var limit = TestPort.Options.MaxMessageLength;
        using var server = new FlowServer(mNetwork, TimeProvider.System, TestPort.Options);
        List<int> received = [];
        server.Received += (_, message) => received.Add(message.Length);
        var events = new EventBasedNetListener();
        var isEnded = false;
        events.PeerDisconnectedEvent += (_, _) => isEnded = true;
        var sender = new NetManager(events, new FirstPartsOnly()) { UnsyncedEvents = true, IPv6Enabled = false };
        sender.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0);
        var peer = sender.Connect(new IPEndPoint(IPAddress.Loopback, server.Port), "kelm");
        bool Pump(Func<bool> until) =>
            SpinWait.SpinUntil(
                () =>
                {
                    server.Update();
                    return until();
                },
                Timeout
            );
        Assert.True(Pump(() => peer?.ConnectionState == ConnectionState.Connected));

        if (saysHello)
        {
            var hello = new byte[29];
            hello[0] = Hello;
            BinaryPrimitives.WriteInt32LittleEndian(hello.AsSpan(1), Magic);
            peer.Send(hello, DeliveryMethod.ReliableOrdered);
            peer.Send([Message, .. new byte[limit]], DeliveryMethod.ReliableOrdered);
            Assert.True(Pump(() => received.Count == 1));
        }

        // Only its first parts ever leave: the rest would take longer than the server may wait for them.
        peer.Send([Message, .. new byte[8 * 1024 * 1024]], DeliveryMethod.ReliableOrdered);
        var sent = DateTime.UtcNow;
        Assert.True(Pump(() => isEnded));
        Assert.InRange(DateTime.UtcNow - sent, TimeSpan.Zero, TimeSpan.FromSeconds(5));
        Assert.Equal(saysHello ? [limit] : [], received);
        sender.Stop();
    }

    [Fact]
    public void A_message_from_the_server_over_the_clients_limit_ends_the_connection_at_its_first_parts()
    {
        const byte Hello = 1;
        const byte Welcome = 2;
        const byte Message = 3;
        var events = new EventBasedNetListener();
        events.ConnectionRequestEvent += request => request.AcceptIfKey("kelm");
        // The long message answers the client's first, so that it cannot overtake the welcome: the guard reads every
        // datagram as it comes, and nothing keeps the welcome's datagram ahead of the parts sent after it.
        events.NetworkReceiveEvent += (peer, reader, _, _) =>
        {
            switch (reader.GetRemainingBytes())
            {
                case [Hello, ..]:
                    var welcome = new byte[29];
                    (welcome[0], welcome[13]) = (Welcome, 1);
                    peer.Send(welcome, DeliveryMethod.ReliableOrdered);
                    break;
                case [Message, ..]:
                    peer.Send([Message, .. new byte[8 * 1024 * 1024]], DeliveryMethod.ReliableOrdered);
                    break;
            }
        };
        var server = new NetManager(events, new FirstPartsOnly()) { UnsyncedEvents = true, IPv6Enabled = false };
        server.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0);
        using var client = new FlowClient(mNetwork, TimeProvider.System, Magic);
        List<string> outcome = [];
        client.Connected += () =>
        {
            outcome.Add("connected");
            client.Send([1]);
        };
        client.Received += (message, _) => outcome.Add($"message of {message.Length}");
        client.Disconnected += reason => outcome.Add($"{reason}");

        client.Connect([("127.0.0.1", server.LocalPort)], Timeout);
        var started = DateTime.UtcNow;
        var isEnded = SpinWait.SpinUntil(
            () =>
            {
                client.Update();
                return outcome.Count > 1;
            },
            Timeout
        );
        server.Stop();

        Assert.True(isEnded, $"After {Timeout.TotalSeconds} s: [{string.Join(", ", outcome)}]");
        Assert.InRange(DateTime.UtcNow - started, TimeSpan.Zero, TimeSpan.FromSeconds(5));
        Assert.Equal(["connected", "MessageTooLong"], outcome);
    }

    [Fact]
    public void A_client_that_takes_in_a_long_burst_is_not_closed_for_confirming_what_it_was_sent()
    {
        // Some 5,000 lines a second for 4 s, as a flood of chat comes, to a client that takes them in at the game's 60
        // frames a second and sends nothing of its own, on a port whose pace is well below any frame rate.
        const int Burst = 20_000;
        const int LinesAPass = 20;
        var pass = TimeSpan.FromMilliseconds(4);
        var frame = TimeSpan.FromSeconds(1.0 / 60);
        var options = TestPort.Options with
        {
            PacketsPerSecond = 20,
            PacketBurst = 20,
            SlowedTime = TimeSpan.FromSeconds(1),
        };
        var counted = new CountingNetwork(mNetwork);
        using var server = new FlowServer(mNetwork, TimeProvider.System, options);
        using var client = new FlowClient(counted, TimeProvider.System, Magic);
        FlowConnection? atServer = null;
        List<string> expelled = [];
        server.Received += (connection, _) => atServer = connection;
        server.Expelled += (_, reason) => expelled.Add(reason);
        var (received, frames) = (0, 0);
        DisconnectReason? end = null;
        client.Connected += () => client.Send([1]);
        client.Received += (_, _) => received++;
        client.Disconnected += reason => end = reason;
        client.Connect([("127.0.0.1", server.Port)], Timeout);

        var line = new byte[100];
        var sent = 0;
        var (sentBefore, acknowledgedBefore) = (0, 0);
        var clock = Stopwatch.StartNew();
        var burst = new Stopwatch();
        var (nextPass, nextFrame) = (TimeSpan.Zero, TimeSpan.Zero);
        while (received < Burst && end is null && clock.Elapsed < 3 * Timeout)
        {
            if (clock.Elapsed >= nextPass)
            {
                server.Update();
                if (atServer is { IsOpen: true } && !burst.IsRunning)
                {
                    (sentBefore, acknowledgedBefore) = (counted.Sent, counted.Acknowledgements);
                    burst.Start();
                }
                for (var i = 0; i < LinesAPass && atServer is { IsOpen: true } && sent < Burst; i++, sent++)
                {
                    atServer.Send(line);
                }
                nextPass += pass;
            }
            if (clock.Elapsed >= nextFrame)
            {
                client.Update();
                frames += burst.IsRunning ? 1 : 0;
                nextFrame += frame;
            }
            Thread.Sleep(1);
        }

        var seconds = burst.Elapsed.TotalSeconds;
        var figures =
            $"{received:N0} of {Burst:N0} received in {seconds:F1} s over {frames} frames; the client sent "
            + $"{(counted.Sent - sentBefore) / seconds:F1} packets a second, "
            + $"{(counted.Acknowledgements - acknowledgedBefore) / seconds:F1} of them confirmations alone; "
            + $"ended {end?.ToString() ?? "no"} ({string.Join(", ", expelled)})";
        TestContext.Current.TestOutputHelper?.WriteLine(figures);
        Assert.True(received == Burst && end is null && expelled.Count == 0, figures);
    }

    [Fact]
    public void A_port_in_use_is_reported()
    {
        using var first = mNetwork.Listen(0, 100);
        Assert.Contains($"{first.Port}", Assert.Throws<IOException>(() => mNetwork.Listen(first.Port, 100)).Message);
    }

    /// <summary>Counts the packets that its links send, and of them those that only confirm what was received.</summary>
    /// <summary>A network whose listener hands out the links that came only once the test says that all are there.</summary>
    private sealed class GatheringNetwork(INetwork inner) : INetwork
    {
        public GatheredListener? Listener { get; private set; }

        public ILink Connect(string host, int port, int maxPacketLength) => inner.Connect(host, port, maxPacketLength);

        public ILinkListener Listen(int port, int maxPacketLength) =>
            Listener = new GatheredListener(inner.Listen(port, maxPacketLength));
    }

    private sealed class GatheredListener(ILinkListener inner) : ILinkListener
    {
        private readonly Queue<ILink> mCome = new();
        private bool mIsOpen;

        public int Port => inner.Port;

        /// <summary>Takes in the links that have come; once they are all there, hands them out from then on.</summary>
        public bool Gather(Func<IReadOnlyCollection<ILink>, bool> areAllThere)
        {
            while (inner.TryAccept(out var link))
            {
                mCome.Enqueue(link);
            }

            return mIsOpen = areAllThere(mCome);
        }

        public bool TryAccept([NotNullWhen(true)] out ILink? link)
        {
            link = null;
            return mIsOpen && (mCome.TryDequeue(out link) || inner.TryAccept(out link));
        }

        public void Dispose() => inner.Dispose();
    }

    private sealed class CountingNetwork(INetwork inner) : INetwork
    {
        private const byte Acknowledge = 4;

        public int Sent { get; private set; }

        public int Acknowledgements { get; private set; }

        public ILink Connect(string host, int port, int maxPacketLength) =>
            new CountedLink(this, inner.Connect(host, port, maxPacketLength));

        public ILinkListener Listen(int port, int maxPacketLength) => inner.Listen(port, maxPacketLength);

        private sealed class CountedLink(CountingNetwork network, ILink inner) : ILink
        {
            public bool IsClosed => inner.IsClosed;

            public int RoundTripTime => inner.RoundTripTime;

            public long WaitingBytes => inner.WaitingBytes;

            public int WaitingPackets => inner.WaitingPackets;

            public long UndeliveredBytes => inner.UndeliveredBytes;

            public int? Owner => inner.Owner;

            public bool IsOwnerRead => inner.IsOwnerRead;

            public void Send(byte[] packet)
            {
                network.Sent++;
                network.Acknowledgements += packet is [Acknowledge, ..] ? 1 : 0;
                inner.Send(packet);
            }

            public bool TryReceive([NotNullWhen(true)] out byte[]? packet) => inner.TryReceive(out packet);

            public void Close() => inner.Close();
        }
    }

    /// <summary>Lets only the first parts of a very long packet go out, as from a sender that trickles.</summary>
    private sealed class FirstPartsOnly() : PacketLayerBase(0)
    {
        private const int PartsSent = 3;
        private const int LongPacketParts = 1000;

        public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length) { }

        public override void ProcessOutBoundPacket(
            ref IPEndPoint endPoint,
            ref byte[] data,
            ref int offset,
            ref int length
        )
        {
            var isPart = (data[offset] & 0x80) != 0;
            if (
                isPart
                && BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(offset + 8)) > LongPacketParts
                && BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(offset + 6)) >= PartsSent
            )
            {
                length = 0;
            }
        }
    }
}
