namespace Kelm.Transport.Tests;

public sealed class UdpTests
{
    private const int Magic = 33;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(20);

    private readonly UdpNetwork mNetwork = new();

    [Fact]
    public void A_large_message_arrives_whole_and_one_sent_just_before_closing_is_not_lost()
    {
        using var server = new FlowServer(mNetwork, TimeProvider.System, new(Magic));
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
    public void A_client_whose_link_vanished_gives_way_to_a_new_one_when_the_server_is_full()
    {
        using var server = new FlowServer(mNetwork, TimeProvider.System, new(Magic) { MaxConnections = 2 });
        List<string> events = [];
        List<FlowClient> clients = [];
        FlowClient Connect(string name)
        {
            var client = new FlowClient(mNetwork, TimeProvider.System, Magic) { RelinkIntervals = { 5000 } };
            client.Connected += () => events.Add($"{name} connected");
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
        void Wait(TimeSpan time)
        {
            var end = DateTime.UtcNow + time;
            Pump(null, () => DateTime.UtcNow >= end);
        }

        var oldest = Connect("oldest");
        var older = Connect("older");
        Connect("surplus").Dispose();

        // Their links end without a goodbye of the flow, as when a client's process dies.
        oldest.Relink();
        Wait(TimeSpan.FromMilliseconds(300));
        older.Relink();
        Wait(TimeSpan.FromMilliseconds(300));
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
    public void A_port_in_use_is_reported()
    {
        using var first = mNetwork.Listen(0);
        Assert.Contains($"{first.Port}", Assert.Throws<IOException>(() => mNetwork.Listen(first.Port)).Message);
    }
}
