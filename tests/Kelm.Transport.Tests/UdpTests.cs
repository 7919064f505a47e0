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
    public void A_port_in_use_is_reported()
    {
        using var first = mNetwork.Listen(0);
        Assert.Contains($"{first.Port}", Assert.Throws<IOException>(() => mNetwork.Listen(first.Port)).Message);
    }
}
