using System.Net.Sockets;
using System.Text;
using Kelm.LocalServer;

namespace Kelm.Playtest;

/// <summary>
/// One of the crowds of <see cref="SiegeScenario"/>: opens its share of the idle connections to the host's content
/// server, each after one request, holds them until it is stopped, and says how many the server has let go.
/// </summary>
internal sealed class SiegeGuestScenario : Scenario
{
    public const string Holding = "holding ";
    public const string LetGo = "let go ";

    private const int Share = 10_000;
    private const int ShortShare = 1_000;

    // What the process needs for itself beside its crowd.
    private const int OwnDescriptors = 512;

    private static readonly byte[] Request = Encoding.ASCII.GetBytes("GET /config.xml HTTP/1.1\r\nHost: a\r\n\r\n");

    public override bool RunsWithTests => false;

    protected override void Play(GameDriver game)
    {
        DescriptorLimit.Raise();
        var url = new Uri(game.ServerUrl);
        var count = Math.Min(game.Options.IsShort ? ShortShare : Share, DescriptorLimit.Current - OwnDescriptors);
        var crowd = Task.WhenAll(Enumerable.Range(0, count).Select(_ => OpenAsync(url))).GetAwaiter().GetResult();
        Console.WriteLine($"{Holding}{crowd.Count(socket => socket is not null)} of {count}");

        var started = DateTime.UtcNow;
        var ends = crowd.OfType<Socket>().Select(WaitForEndAsync).ToArray();
        while (true)
        {
            game.Wait(1);
            Console.WriteLine(
                $"{LetGo}{ends.Count(end => end.IsCompleted)} in {(DateTime.UtcNow - started).TotalSeconds:0}"
            );
        }
    }

    // Null when the server closed it before it answered, as one past its limit.
    private static async Task<Socket?> OpenAsync(Uri url)
    {
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
        try
        {
            await socket.ConnectAsync(url.Host, url.Port);
            await socket.SendAsync(Request);
            if (await socket.ReceiveAsync(new byte[1024]) > 0)
            {
                return socket;
            }
        }
        catch (SocketException) { }

        socket.Dispose();
        return null;
    }

    private static async Task WaitForEndAsync(Socket socket)
    {
        var buffer = new byte[1024];
        try
        {
            while (await socket.ReceiveAsync(buffer) > 0) { }
        }
        catch (SocketException) { }
    }
}
