using System.Buffers.Binary;

namespace Kelm.Transport.Tests;

/// <summary>Clients that send too much, or read too little, against the rest.</summary>
public sealed class FloodTests
{
    private const int Magic = TestPort.Magic;
    private static readonly TimeSpan Tick = TimeSpan.FromMilliseconds(10);

    private readonly TestClock mClock = new();
    private readonly MemoryNetwork mNetwork;

    public FloodTests() => mNetwork = new MemoryNetwork(mClock);

    [Fact]
    public void A_client_that_sends_faster_than_its_allowance_waits_its_turn_and_is_then_closed()
    {
        var server = new FlowServer(mNetwork, mClock, TestPort.Options);
        Dictionary<FlowConnection, int> handled = [];
        List<string> expelled = [];
        server.Received += (connection, message) =>
        {
            handled[connection] = handled.GetValueOrDefault(connection) + 1;
            connection.Send(message.Span);
        };
        server.Expelled += (_, reason) => expelled.Add(reason);
        var (flooder, honest) = (Client(server), Client(server));
        var (flooderEnd, honestAnswers) = ((DisconnectReason?)null, 0);
        flooder.Disconnected += reason => flooderEnd = reason;
        honest.Received += (_, _) => honestAnswers++;
        Run(server, 10, flooder, honest);

        for (var i = 0; i < 3000; i++)
        {
            flooder.Send([1]);
        }
        honest.Send([2]);
        Run(server, 1, flooder, honest);
        Run(server, 1, flooder, honest);

        // The honest request is answered in the same update as the flood's first few.
        Assert.Equal(1, honestAnswers);
        Assert.InRange(handled.Values.Max(), 1, 16);

        var closedAfter = 0;
        for (; flooderEnd is null && closedAfter < 1000; closedAfter++)
        {
            Run(server, 1, flooder, honest);
            if (closedAfter % 10 == 0)
            {
                honest.Send([2]);
            }
        }

        // A burst and the pace, for the time that it kept sending faster, and a little more.
        var (rules, late) = (TestPort.Options, TimeSpan.FromSeconds(2));
        Assert.Equal(DisconnectReason.ServerClose, flooderEnd);
        Assert.InRange(closedAfter, rules.SlowedTime / Tick, (rules.SlowedTime + late) / Tick);
        Assert.InRange(
            handled.Values.Max(),
            rules.PacketBurst,
            rules.PacketBurst + rules.PacketsPerSecond * (rules.SlowedTime + late).TotalSeconds
        );
        Assert.Equal([Slowed(rules)], expelled);
        Assert.True(honest.IsConnected);
        Assert.Equal(1 + (closedAfter + 9) / 10, honestAnswers);
    }

    // What the client sends after its first message, whose answer is 1,000 messages: as many messages of its own, or
    // confirmations of nothing new, or one confirmation for each message that it was sent, each one more than the
    // last, perhaps followed by as many of nothing new.
    [Theory]
    [InlineData("messages", true)]
    [InlineData("confirmations of nothing new", true)]
    [InlineData("confirmations of each message", false)]
    [InlineData("confirmations of each message, then of nothing new", true)]
    public void A_client_is_paced_by_what_it_sends_of_its_own_not_by_confirming_what_it_was_sent(
        string flood,
        bool isClosed
    )
    {
        const int Answers = 1000;
        var server = new FlowServer(mNetwork, mClock, TestPort.Options);
        server.Received += (connection, message) =>
        {
            if (message.Span[0] == 1)
            {
                for (var i = 0; i < Answers; i++)
                {
                    connection.Send([2]);
                }
            }
        };
        List<string> expelled = [];
        var closed = 0;
        server.Expelled += (_, reason) => expelled.Add(reason);
        server.Closed += _ => closed++;
        var client = Mute(server);
        Run(server, 2);
        client.Send([3, 1]);
        Run(server, 2);

        static byte[] Confirmation(long received)
        {
            var confirmation = new byte[29];
            confirmation[0] = 4;
            BinaryPrimitives.WriteInt64LittleEndian(confirmation.AsSpan(5), received);
            return confirmation;
        }
        var eachMessage = Enumerable.Range(1, Answers).Select(count => Confirmation(count));
        IEnumerable<byte[]> packets = flood switch
        {
            "messages" => Enumerable.Range(0, Answers).Select(_ => new byte[] { 3, 2 }),
            "confirmations of nothing new" => Enumerable.Range(0, Answers).Select(_ => Confirmation(0)),
            "confirmations of each message" => eachMessage,
            _ => eachMessage.Concat(Enumerable.Range(0, Answers).Select(_ => Confirmation(Answers))),
        };
        foreach (var packet in packets)
        {
            client.Send(packet);
        }
        Run(server, 1000);

        Assert.Equal(isClosed ? [Slowed(TestPort.Options)] : [], expelled);
        Assert.Equal(isClosed ? 1 : 0, closed);
    }

    [Fact]
    public void Clients_whose_requests_cost_much_take_their_turns_one_request_at_a_time_and_are_closed()
    {
        // Each request holds the thread for 3 ms, as a ranking of ten thousand does: too slow for the flooders to spend
        // their allowance, however much they send.
        var server = new FlowServer(mNetwork, mClock, TestPort.Options);
        server.Received += (connection, message) =>
        {
            mClock.Advance(TimeSpan.FromMilliseconds(3));
            connection.Send(message.Span);
        };
        var flooders = Enumerable.Range(0, 20).Select(_ => Client(server)).ToArray();
        var honest = Client(server);
        var closed = 0;
        foreach (var flooder in flooders)
        {
            flooder.Disconnected += _ => closed++;
        }
        var (answers, waits) = (0, new List<int>());
        honest.Received += (_, _) => answers++;
        FlowClient[] everyone = [.. flooders, honest];
        Run(server, 10, everyone);

        foreach (var flooder in flooders)
        {
            for (var i = 0; i < 3000; i++)
            {
                flooder.Send([1]);
            }
        }
        for (var updates = 0; closed < flooders.Length && updates < 1000; updates++)
        {
            if (updates % 20 == 0)
            {
                var before = answers;
                honest.Send([2]);
                var waited = 0;
                for (; answers == before && waited < 100; waited++)
                {
                    Run(server, 1, everyone);
                }
                waits.Add(waited);
            }
            Run(server, 1, everyone);
        }

        // Each turn takes one costly request, so the honest one waits a few updates, not one a flooder.
        Assert.True(waits.Max() <= 6, $"the honest request waited up to {waits.Max()} updates");
        Assert.Equal(flooders.Length, closed);
        Assert.True(honest.IsConnected);
    }

    [Theory]
    [InlineData(250)]
    public void A_client_that_asks_little_is_answered_in_the_next_update_beside_any_crowd_whose_requests_cost_much(
        int crowd
    )
    {
        // Each of the crowd's requests holds the thread for 3 ms, as a ranking of ten thousand does, so that five
        // fill an update; the player's cost 0.05 ms.
        const byte Costly = 1;
        var server = new FlowServer(mNetwork, mClock, TestPort.Options);
        server.Received += (connection, message) =>
        {
            mClock.Advance(TimeSpan.FromMilliseconds(message.Span[0] == Costly ? 3 : 0.05));
            connection.Send(message.Span);
        };
        var flooders = Enumerable.Range(0, crowd).Select(_ => Client(server)).ToArray();
        var player = Client(server);
        var answers = 0;
        player.Received += (_, _) => answers++;
        FlowClient[] everyone = [.. flooders, player];
        Run(server, 10, everyone);
        foreach (var flooder in flooders)
        {
            for (var i = 0; i < 200; i++)
            {
                flooder.Send([Costly]);
            }
        }
        // Long enough for each of the crowd to have had a turn.
        Run(server, 2 * crowd / 5, everyone);

        List<int> waits = [];
        for (var request = 0; request < 20; request++)
        {
            var before = answers;
            player.Send([2]);
            var waited = 0;
            for (; answers == before && waited < 100; waited++)
            {
                Run(server, 1, everyone);
            }
            waits.Add(waited);
            Run(server, 4, everyone);
        }

        Assert.True(waits.TrueForAll(updates => updates == 1), $"The player waited {string.Join(", ", waits)} updates");
    }

    [Fact]
    public void A_client_that_asks_little_goes_ahead_of_a_crowd_that_waits_seconds_for_each_turn()
    {
        // Each of the crowd's requests holds the thread for 15 ms, as a ranking of ten thousand does on a busy machine,
        // so that one or two fill an update and each of the 250 waits some seconds for its next turn; the player asks
        // for something that costs 0.2 ms every quarter of a second.
        const byte Costly = 1;
        var server = new FlowServer(mNetwork, mClock, TestPort.Options);
        server.Received += (connection, message) =>
        {
            mClock.Advance(TimeSpan.FromMilliseconds(message.Span[0] == Costly ? 15 : 0.2));
            connection.Send(message.Span);
        };
        var crowd = Enumerable.Range(0, 250).Select(_ => Client(server)).ToArray();
        var player = Client(server);
        FlowClient[] everyone = [.. crowd, player];
        Run(server, 10, everyone);
        foreach (var client in crowd)
        {
            for (var i = 0; i < 150; i++)
            {
                client.Send([Costly]);
            }
        }
        // Long enough for each of the crowd to have had a turn.
        Run(server, 300, everyone);

        var waits = Waits(server, player, 100, 9, everyone);

        Assert.True(crowd.All(client => client.IsConnected));
        Assert.True(waits.TrueForAll(updates => updates == 1), $"The player waited {string.Join(", ", waits)} updates");
    }

    // Each of the crowd's requests holds the thread for 3 ms, as a ranking of ten thousand does; one of the 250 leaves
    // and a new one signs in and asks for 20 rankings every 20 ms, as a crowd closed for what it asks comes back at
    // once. The player asks for something that costs 0.2 ms four times a second; once, the system gives the processor
    // to others for 100 ms in the middle of it, which is no cost of the player's. Its first request may cost more, as
    // the first of its kind does on a server just started, which compiles its handler then: 5 ms were measured.
    [Theory]
    [InlineData(0.2)]
    [InlineData(5)]
    public void A_client_that_asks_little_goes_ahead_of_a_crowd_that_keeps_coming_back_with_costly_requests(
        double firstCost
    )
    {
        const byte SignIn = 0;
        const byte Costly = 1;
        const byte First = 3;
        var threadTime = TimeSpan.Zero;
        var server = new FlowServer(mNetwork, mClock, TestPort.Options with { ThreadTime = () => threadTime });
        var isHeldUp = false;
        server.Received += (connection, message) =>
        {
            var cost = TimeSpan.FromMilliseconds(
                message.Span[0] switch
                {
                    Costly => 3,
                    First => firstCost,
                    _ => 0.2,
                }
            );
            if (message.Span[0] == SignIn)
            {
                connection.Admit();
            }
            mClock.Advance(isHeldUp ? cost + TimeSpan.FromMilliseconds(100) : cost);
            threadTime += cost;
            isHeldUp = false;
            connection.Send(message.Span);
        };
        var player = Client(server);
        var answers = 0;
        player.Received += (_, _) => answers++;
        Run(server, 10, player);
        player.Send([SignIn]);
        Run(server, 2, player);
        for (var i = 0; i < 4; i++)
        {
            player.Send([2]);
            Run(server, 2, player);
        }

        var crowd = new Queue<FlowClient>();
        FlowClient Newcomer()
        {
            var client = Client(server);
            client.Connected += () => client.Send([SignIn]);
            var isIn = false;
            client.Received += (_, _) =>
            {
                for (var i = 0; !isIn && i < 20; i++)
                {
                    client.Send([Costly]);
                }
                isIn = true;
            };
            return client;
        }
        for (var i = 0; i < 250; i++)
        {
            crowd.Enqueue(Newcomer());
            Run(server, 1, [.. crowd, player]);
        }

        List<int> waits = [];
        for (var tick = 0; tick < 3000; tick++)
        {
            if (tick % 2 == 0)
            {
                crowd.Dequeue().Close();
                crowd.Enqueue(Newcomer());
            }
            if (tick % 25 == 0)
            {
                var before = answers;
                isHeldUp = tick == 500;
                // The first comes with another behind it, which waits for the next turn.
                byte[][] asked =
                    tick == 0
                        ?
                        [
                            [First],
                            [2],
                        ]
                        :
                        [
                            [2],
                        ];
                Array.ForEach(asked, message => player.Send(message));
                var waited = 0;
                for (; answers < before + asked.Length && waited < 1000; waited++)
                {
                    Run(server, 1, [.. crowd, player]);
                }
                waits.Add(waited);
            }
            Run(server, 1, [.. crowd, player]);
        }

        Assert.True(player.IsConnected);
        Assert.True(waits.TrueForAll(updates => updates <= 2), $"The player waited {string.Join(", ", waits)} updates");
    }

    [Fact]
    public void A_client_that_has_played_long_on_a_quiet_server_goes_ahead_of_a_crowd_that_comes_later()
    {
        // The player signs in and asks for something that costs 0.2 ms twice a second for some minutes, each answered
        // in the update it comes in, as on any quiet server; then 250 sign in and ask for rankings that cost 3 ms each.
        const byte SignIn = 0;
        const byte Costly = 1;
        var server = new FlowServer(mNetwork, mClock, TestPort.Options);
        server.Received += (connection, message) =>
        {
            if (message.Span[0] == SignIn)
            {
                connection.Admit();
            }
            mClock.Advance(TimeSpan.FromMilliseconds(message.Span[0] == Costly ? 3 : 0.2));
            connection.Send(message.Span);
        };
        var player = Client(server);
        Run(server, 10, player);
        player.Send([SignIn]);
        Run(server, 2, player);
        for (var request = 0; request < 500; request++)
        {
            player.Send([2]);
            Run(server, 50, player);
        }

        var everyone = SignInCrowd(server, player, 250, Costly);

        var waits = Waits(server, player, 20, 24, everyone);

        Assert.True(player.IsConnected);
        Assert.True(waits.TrueForAll(updates => updates <= 2), $"The player waited {string.Join(", ", waits)} updates");
    }

    // While the thread keeps up, the crowd has a cheap message waiting at the start of every update, as if it had
    // kept packets waiting all along, and two of it ask for rankings that cost 3 ms each; then the crowd asks for such
    // rankings too, at its allowance, beside a player who asks for something that costs 0.2 ms.
    [Fact]
    public void A_client_that_asks_little_goes_ahead_of_a_crowd_that_had_a_message_waiting_at_every_update()
    {
        const byte SignIn = 0;
        const byte Costly = 1;
        const byte Cheap = 3;
        var server = RankingsServer();
        var player = Client(server);
        var crowd = Enumerable.Range(0, 100).Select(_ => Client(server)).ToArray();
        var pacers = Enumerable.Range(0, 2).Select(_ => Client(server)).ToArray();
        FlowClient[] everyone = [.. crowd, .. pacers, player];
        Run(server, 10, everyone);
        Array.ForEach(everyone, client => client.Send([SignIn]));
        Run(server, 10, everyone);

        for (var tick = 0; tick < 300; tick++)
        {
            Array.ForEach(crowd, client => client.Send([Cheap]));
            Array.ForEach(pacers, client => client.Send([Costly]));
            Run(server, 1, everyone);
        }

        var update = InStep(server, crowd, everyone, _ => Costly);
        for (var i = 0; i < 100; i++)
        {
            update();
        }
        var waits = Waits(player, 10, 24, update);

        Assert.True(player.IsConnected);
        Assert.True(waits.TrueForAll(updates => updates <= 2), $"The player waited {string.Join(", ", waits)} updates");
        Assert.True(crowd.All(client => client.IsConnected));
    }

    // Each of the crowd sends 50 packets a second, its allowance, all in step: so many cheap ones, which cost 0.05 ms,
    // then one costly one, which holds the thread for 3 ms as a ranking of ten thousand does. So what its messages
    // usually cost stays low, and its costly ones come all at once. The player asks for something that costs 0.2 ms four
    // times a second.
    [Theory]
    [InlineData(30)]
    [InlineData(100)]
    public void A_client_that_asks_little_goes_ahead_of_a_crowd_that_sends_cheap_messages_between_costly_ones(
        int cheapBetween
    )
    {
        const byte SignIn = 0;
        const byte Costly = 1;
        const byte Cheap = 3;
        var server = RankingsServer();
        var player = Client(server);
        var crowd = Enumerable.Range(0, 250).Select(_ => Client(server)).ToArray();
        FlowClient[] everyone = [.. crowd, player];
        Run(server, 10, everyone);
        player.Send([SignIn]);
        Array.ForEach(crowd, client => client.Send([SignIn]));
        Run(server, 10, everyone);

        var update = InStep(server, crowd, everyone, sent =>
            sent % (cheapBetween + 1) == cheapBetween ? Costly : Cheap
        );
        for (var i = 0; i < 500; i++)
        {
            update();
        }
        var waits = Waits(player, 40, 24, update);

        Assert.True(player.IsConnected);
        Assert.True(crowd.All(client => client.IsConnected));
        Assert.True(waits.TrueForAll(updates => updates <= 2), $"The player waited {string.Join(", ", waits)} updates");
    }

    [Fact]
    public void A_client_that_asks_little_goes_ahead_of_a_crowd_whose_requests_wait_for_the_disk()
    {
        // Each of the crowd's requests saves a record, which holds the thread 20 ms while the disk takes the flushed
        // write and runs it on a processor for 0.1 ms; the player's cost 0.2 ms, all of it on a processor.
        const byte SignIn = 0;
        const byte Saving = 1;
        var threadTime = TimeSpan.Zero;
        var server = new FlowServer(mNetwork, mClock, TestPort.Options with { ThreadTime = () => threadTime });
        server.Received += (connection, message) =>
        {
            if (message.Span[0] == SignIn)
            {
                connection.Admit();
            }
            if (message.Span[0] == Saving)
            {
                mClock.Advance(TimeSpan.FromMilliseconds(20.1));
                threadTime += TimeSpan.FromMilliseconds(0.1);
                ThreadWaits.Add(TimeSpan.FromMilliseconds(20));
            }
            else
            {
                mClock.Advance(TimeSpan.FromMilliseconds(0.2));
                threadTime += TimeSpan.FromMilliseconds(0.2);
            }
            connection.Send(message.Span);
        };
        var player = Client(server);
        Run(server, 10, player);
        player.Send([SignIn]);
        Run(server, 2, player);

        var everyone = SignInCrowd(server, player, 100, Saving);

        var waits = Waits(server, player, 20, 24, everyone);

        Assert.True(player.IsConnected);
        Assert.True(waits.TrueForAll(updates => updates <= 2), $"The player waited {string.Join(", ", waits)} updates");
    }

    [Fact]
    public void A_client_that_is_in_is_answered_at_once_while_sign_ins_that_wait_for_the_disk_fill_every_update()
    {
        // Each sign-in holds the thread for 50 ms, as one whose record is saved on a busy disk does, and a new client
        // signs in every update.
        const byte SignIn = 0;
        var server = new FlowServer(mNetwork, mClock, TestPort.Options);
        server.Received += (connection, message) =>
        {
            if (message.Span[0] == SignIn)
            {
                mClock.Advance(TimeSpan.FromMilliseconds(50));
                connection.Admit();
            }
            connection.Send(message.Span);
        };
        var player = Client(server);
        var answers = 0;
        player.Received += (_, _) => answers++;
        Run(server, 10, player);
        player.Send([SignIn]);
        Run(server, 2, player);

        List<FlowClient> everyone = [player];
        List<int> waits = [];
        for (var request = 0; request < 10; request++)
        {
            var before = answers;
            player.Send([2]);
            var waited = 0;
            for (; answers == before && waited < 50; waited++)
            {
                var newcomer = Client(server);
                everyone.Add(newcomer);
                Run(server, 1, [.. everyone]);
                newcomer.Send([SignIn]);
            }
            waits.Add(waited);
        }

        Assert.True(waits.TrueForAll(updates => updates <= 2), $"The player waited {string.Join(", ", waits)} updates");
    }

    [Fact]
    public void A_client_signing_in_is_answered_at_once_while_the_clients_already_in_fill_every_turn()
    {
        // A client is in once it has said so; each of its requests then holds the thread for 3 ms, as a ranking of ten
        // thousand does, so that the turns of twenty take four updates.
        const byte SignIn = 0;
        var server = new FlowServer(mNetwork, mClock, TestPort.Options);
        server.Received += (connection, message) =>
        {
            if (message.Span[0] == SignIn)
            {
                connection.Admit();
            }
            else
            {
                mClock.Advance(TimeSpan.FromMilliseconds(3));
            }
            connection.Send(message.Span);
        };
        var flooders = Enumerable.Range(0, 20).Select(_ => Client(server)).ToArray();
        Run(server, 10, flooders);
        foreach (var flooder in flooders)
        {
            flooder.Send([SignIn]);
            for (var i = 0; i < 3000; i++)
            {
                flooder.Send([1]);
            }
        }
        Run(server, 2, flooders);

        List<int> waits = [];
        for (var newcomer = 0; newcomer < 8; newcomer++)
        {
            var client = Client(server);
            var answered = false;
            client.Received += (_, _) => answered = true;
            Run(server, 1, [.. flooders, client]);
            Assert.True(client.IsConnected);
            client.Send([SignIn]);
            var updates = 0;
            for (; !answered && updates < 100; updates++)
            {
                Run(server, 1, [.. flooders, client]);
            }
            waits.Add(updates);
        }

        Assert.True(waits.TrueForAll(updates => updates == 1), $"Sign-ins took {string.Join(", ", waits)} updates");
    }

    [Fact]
    public void A_client_that_leaves_too_much_waiting_is_closed_at_once()
    {
        var server = new FlowServer(mNetwork, mClock, TestPort.Options with { MaxWaiting = 10_000 });
        List<string> expelled = [];
        server.Expelled += (_, reason) => expelled.Add(reason);
        var flooder = Client(server);
        DisconnectReason? end = null;
        flooder.Disconnected += reason => end = reason;
        Run(server, 10, flooder);

        for (var i = 0; i < 20; i++)
        {
            flooder.Send(new byte[1000]);
        }
        Run(server, 10, flooder);

        Assert.Equal(DisconnectReason.ServerClose, end);
        Assert.Equal(["had 12,012 bytes waiting to be taken, more than 10,000"], expelled);
    }

    [Fact]
    public void A_reader_that_confirms_nothing_past_its_own_bound_is_closed_with_the_reason()
    {
        var server = new FlowServer(mNetwork, mClock, TestPort.Options with { MaxUnconfirmed = 50_000 });
        List<string> expelled = [];
        var closed = 0;
        server.Expelled += (_, reason) => expelled.Add(reason);
        server.Closed += _ => closed++;
        server.Received += (connection, _) =>
        {
            for (var i = 0; i < 6; i++)
            {
                connection.Send(new byte[10_000]);
            }
        };
        var reader = Mute(server);
        Run(server, 2);
        reader.Send([3, 1]);
        Run(server, 2);

        Assert.Equal(1, closed);
        Assert.Equal(["left 60,006 bytes unconfirmed, more than 50,000"], expelled);
        // Told that the server sent faster than it took in, not that the server closed for a reason of its own.
        var last = Array.Empty<byte>();
        while (reader.TryReceive(out var packet))
        {
            last = packet;
        }

        const byte Close = 5;
        Assert.Equal(Close, last[0]);
        Assert.Equal((int)DisconnectReason.ServerTooFast, BinaryPrimitives.ReadInt32LittleEndian(last.AsSpan(1)));
    }

    [Fact]
    public void Readers_that_confirm_nothing_are_dropped_slowest_first_once_together_they_pass_the_budget()
    {
        // Two ports of one server share the budget; each reader stays far within its own bound.
        var budget = new BacklogBudget(200_000);
        var ports = Enumerable
            .Range(0, 2)
            .Select(_ => new FlowServer(
                mNetwork,
                mClock,
                TestPort.Options with
                {
                    Backlog = budget,
                    MaxUnconfirmed = 1_000_000,
                }
            ))
            .ToArray();
        Dictionary<byte, FlowConnection> connections = [];
        var closed = new HashSet<FlowConnection>();
        foreach (var port in ports)
        {
            port.Received += (connection, message) => connections[message.Span[0]] = connection;
            port.Closed += connection => closed.Add(connection);
        }

        var readers = new[] { Mute(ports[0]), Mute(ports[0]), Mute(ports[1]), Mute(ports[1]) };
        var reading = Client(ports[1]);
        Run(ports, 10, reading);
        reading.Send([9]);
        for (var i = 0; i < readers.Length; i++)
        {
            readers[i].Send([3, (byte)i]);
        }
        Run(ports, 1, reading);
        Assert.Equal(5, connections.Count);

        // Each mute reader is sent 40 KB, the third 100 KB, and the reader that confirms as much.
        int[] sizes = [40, 40, 100, 40];
        for (var i = 0; i < readers.Length; i++)
        {
            for (var kb = 0; kb < sizes[i]; kb += 10)
            {
                connections[(byte)i].Send(new byte[10_000]);
                connections[9].Send(new byte[1_000]);
            }
        }
        Run(ports, 150, reading);

        // Once the readers have had time to confirm it, 220 KB unconfirmed passes the budget: the third goes, and the
        // rest fit.
        Assert.Equal([connections[2]], closed);
        Assert.True(reading.IsConnected);
        Assert.All(readers.Where((_, i) => i != 2), reader => Assert.False(reader.IsClosed));
    }

    [Fact]
    public void Within_the_budget_an_update_costs_it_nothing_for_the_connections_of_the_ports_that_share_it()
    {
        // What an idle port's update allocates measures the budget's work without a clock: beside another port that
        // shares its budget, it should not grow with that port's connections while together they hold little.
        var budget = new BacklogBudget(TestPort.Options.Backlog.Limit);
        var ports = Enumerable
            .Range(0, 2)
            .Select(_ => new FlowServer(mNetwork, mClock, TestPort.Options with { Backlog = budget }))
            .ToArray();
        List<FlowClient> clients = [];
        long Beside(int count)
        {
            while (clients.Count < count)
            {
                clients.Add(Client(ports[0]));
            }
            Run(ports, 20, [.. clients]);
            Assert.All(clients, client => Assert.True(client.IsConnected));
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 100; i++)
            {
                ports[1].Update();
            }
            return (GC.GetAllocatedBytesForCurrentThread() - before) / 100;
        }

        var few = Beside(2);
        var many = Beside(TestPort.Options.MaxConnections);

        var figures = $"{few} B an update beside 2 connections, {many} B beside {clients.Count}";
        TestContext.Current.TestOutputHelper?.WriteLine(figures);
        Assert.True(many <= few + 64, figures);
    }

    [Fact]
    public void A_client_that_reads_what_it_is_sent_keeps_its_place_beside_readers_that_confirm_nothing()
    {
        // The reader is sent four answers, fewer than a confirmation waits for and more in all than any mute reader
        // leaves; the six mute readers leave 270 KB together, past the budget, and all of it was sent within what the
        // budget lets the servers send before it can be read.
        var server = new FlowServer(
            mNetwork,
            mClock,
            TestPort.Options with
            {
                Backlog = new(200_000),
                MaxUnconfirmed = 1_000_000,
            }
        );
        Dictionary<byte, FlowConnection> connections = [];
        server.Received += (connection, message) => connections[message.Span[0]] = connection;
        var closed = new List<FlowConnection>();
        server.Closed += closed.Add;
        var mutes = Enumerable.Range(0, 6).Select(_ => Mute(server)).ToArray();
        var reading = Client(server);
        Run(server, 10, reading);
        reading.Send([9]);
        for (var i = 0; i < mutes.Length; i++)
        {
            mutes[i].Send([3, (byte)i]);
        }
        Run(server, 1, reading);

        for (var i = 0; i < 4; i++)
        {
            connections[9].Send(new byte[30_000]);
        }
        foreach (var mute in Enumerable.Range(0, mutes.Length))
        {
            for (var i = 0; i < 3; i++)
            {
                connections[(byte)mute].Send(new byte[15_000]);
            }
        }
        Run(server, 150, reading);

        Assert.True(reading.IsConnected);
        Assert.DoesNotContain(connections[9], closed);
        Assert.InRange(closed.Count, 1, 2);
    }

    [Fact]
    public void What_is_sent_faster_than_any_reader_confirms_is_bounded_too()
    {
        // Twice the budget in a moment: the heaviest goes before anyone has had time to confirm.
        var server = new FlowServer(
            mNetwork,
            mClock,
            TestPort.Options with
            {
                Backlog = new(100_000),
                MaxUnconfirmed = 1_000_000,
            }
        );
        FlowConnection? heavy = null;
        server.Received += (connection, _) => heavy = connection;
        var closed = new List<FlowConnection>();
        server.Closed += closed.Add;
        var mute = Mute(server);
        Run(server, 2);
        mute.Send([3, 1]);
        Run(server, 1);

        var sender = Assert.IsType<FlowConnection>(heavy);
        for (var i = 0; i < 21; i++)
        {
            sender.Send(new byte[10_000]);
        }
        Run(server, 2);

        Assert.Equal([sender], closed);
    }

    private FlowClient Client(FlowServer server)
    {
        var client = new FlowClient(mNetwork, mClock, Magic);
        client.Connect([("host", server.Port)], TimeSpan.FromSeconds(10));
        return client;
    }

    /// <summary>A link that says hello and then never confirms what it is sent.</summary>
    private ILink Mute(FlowServer server)
    {
        var link = mNetwork.Connect("host", server.Port, 100_000);
        var hello = new byte[29];
        hello[0] = 1;
        BinaryPrimitives.WriteInt32LittleEndian(hello.AsSpan(1), Magic);
        link.Send(hello);
        return link;
    }

    /// <summary>
    /// A server that admits a client at its message 0 and answers each message with itself, having spent on it 3 ms
    /// for a 1, as a ranking of ten thousand takes, 0.05 ms for a 3 and 0.2 ms for any other.
    /// </summary>
    private FlowServer RankingsServer()
    {
        var server = new FlowServer(mNetwork, mClock, TestPort.Options);
        server.Received += (connection, message) =>
        {
            if (message.Span[0] == 0)
            {
                connection.Admit();
            }
            mClock.Advance(
                TimeSpan.FromMilliseconds(
                    message.Span[0] switch
                    {
                        1 => 3,
                        3 => 0.05,
                        _ => 0.2,
                    }
                )
            );
            connection.Send(message.Span);
        };
        return server;
    }

    /// <summary>Signs in a crowd beside the player, each of which then sends 150 of the one request; returns all.</summary>
    private FlowClient[] SignInCrowd(FlowServer server, FlowClient player, int size, byte request)
    {
        const byte SignIn = 0;
        var crowd = Enumerable.Range(0, size).Select(_ => Client(server)).ToArray();
        FlowClient[] everyone = [.. crowd, player];
        Run(server, 10, everyone);
        foreach (var client in crowd)
        {
            client.Send([SignIn]);
            for (var i = 0; i < 150; i++)
            {
                client.Send([request]);
            }
        }
        Run(server, 10, everyone);
        return everyone;
    }

    private List<int> Waits(FlowServer server, FlowClient player, int requests, int between, FlowClient[] everyone) =>
        Waits(player, requests, between, () => Run(server, 1, everyone));

    /// <summary>
    /// How many updates each of the player's requests waited for its answer, up to a thousand, the next one sent so many
    /// updates after.
    /// </summary>
    private static List<int> Waits(FlowClient player, int requests, int between, Action update)
    {
        var answers = 0;
        player.Received += (_, _) => answers++;
        List<int> waits = [];
        for (var request = 0; request < requests; request++)
        {
            var before = answers;
            player.Send([2]);
            var waited = 0;
            for (; answers == before && waited < 1000; waited++)
            {
                update();
            }
            waits.Add(waited);
            for (var i = 0; i < between; i++)
            {
                update();
            }
        }
        return waits;
    }

    /// <summary>
    /// One update of 10 ms before which half of the crowd, in turn, sends the message for how many each has sent so far:
    /// 50 packets a second each.
    /// </summary>
    private Action InStep(FlowServer server, FlowClient[] crowd, FlowClient[] everyone, Func<int, byte> message)
    {
        var sent = 0;
        return () =>
        {
            for (var i = sent % 2; i < crowd.Length; i += 2)
            {
                crowd[i].Send([message(sent / 2)]);
            }
            sent++;
            Run(server, 1, everyone);
        };
    }

    private static string Slowed(FlowServerOptions rules) =>
        $"kept sending more than {rules.PacketsPerSecond} packets a second for {rules.SlowedTime.TotalSeconds:0.#} s";

    private void Run(FlowServer server, int ticks, params FlowClient[] clients) => Run([server], ticks, clients);

    private void Run(FlowServer[] servers, int ticks, params FlowClient[] clients)
    {
        for (var tick = 0; tick < ticks; tick++)
        {
            mClock.Advance(Tick);
            foreach (var server in servers)
            {
                server.Update();
            }
            foreach (var client in clients)
            {
                client.Update();
            }
        }
    }
}
