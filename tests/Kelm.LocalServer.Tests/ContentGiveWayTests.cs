using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.CompilerServices;
using System.Runtime.Versioning;
using System.Text;

namespace Kelm.LocalServer.Tests;

/// <summary>
/// The content server, in a process of its own with few places, beside connections that keep still and newcomers:
/// whether a game asks again at once or a tenth of a second later, it reads every answer, each on a connection of its
/// own, also beside a crowd that holds on to its connections once the server has ended them.
/// </summary>
[UnsupportedOSPlatform("windows")]
public sealed class ContentGiveWayTests
{
    // Descriptors for 50 places, which the silent hold most of: each newcomer takes the place of a game between its
    // requests, or of one of them.
    private const int MostDescriptors = 400;
    private const int Silent = 40;
    private const int Games = 10;
    private const int Newcomers = 4;
    private static readonly TimeSpan Duration = TimeSpan.FromSeconds(6);

    /// <param name="holdOn">Whether the connections that keep still hold on to their ends for a while once closed.</param>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_game_that_asks_again_at_once_or_as_its_place_is_given_away_reads_every_answer(bool holdOn)
    {
        using var server = ServerProcess.InNewFolder("kelm-content-give-way-");
        server.MostDescriptors = MostDescriptors;
        server.Start();
        var url = server.ContentUrl + "config.xml";
        var address = new IPEndPoint(IPAddress.Parse(Server.Address), new Uri(url).Port);
        using var stop = new CancellationTokenSource();
        var still = new StrongBox<int>();
        var silent = Enumerable
            .Range(0, Silent)
            .Select(_ => Task.Run(() => KeepStill(address, holdOn, still, stop.Token)))
            .ToList();
        await Task.Delay(TimeSpan.FromSeconds(1), TestContext.Current.CancellationToken);
        var newcomers = 0;
        var coming = Enumerable
            .Range(0, Newcomers)
            .Select(_ =>
                Task.Run(async () =>
                {
                    while (!stop.IsCancellationRequested)
                    {
                        await Fetch(address, stop.Token);
                        Interlocked.Increment(ref newcomers);
                    }
                })
            )
            .ToList();

        // How long the server's threads and the test's own take beyond their work, which tells a fetch that the server
        // left unanswered from one whose answer this busy process read late.
        var serverSlowness = new ThreadSlowness(server.Id);
        var ownSlowness = new ThreadSlowness(Environment.ProcessId);
        var clock = Stopwatch.StartNew();
        // Half the games ask again as soon as they have read an answer, as the game does for its next file; the others
        // a tenth of a second later, give or take a few milliseconds.
        var games = await Task.WhenAll(
            Enumerable
                .Range(0, Games)
                .Select(i =>
                    Task.Run(() => Play(url, clock, i % 2 == 0 ? TimeSpan.Zero : TimeSpan.FromMilliseconds(95 + i)))
                )
        );
        await stop.CancelAsync();
        await Task.WhenAll([.. silent, .. coming]);

        var fetched = games.Sum(game => game.Fetched);
        var opened = games.Sum(game => game.Opened);
        var failures = games.SelectMany(game => game.Failures).ToList();
        var longest = games.Max(game => game.Longest);
        var figures =
            $"load {File.ReadAllText("/proc/loadavg").Split(' ')[0]}: beside {still.Value} connections that kept still"
            + $"{(holdOn ? ", each held on to after the server's end" : "")}, the games fetched {fetched} times in "
            + $"{Duration.TotalSeconds:F0} s on {opened} connections, beside {newcomers} newcomers; {failures.Count} "
            + $"failed{(failures.Count > 0 ? $" ({string.Join("; ", failures)})" : "")}; the longest fetch took "
            + $"{longest.TotalSeconds:F2} s; the server's threads {serverSlowness.Say()}, the test's {ownSlowness.Say()}";
        Console.WriteLine(figures);
        TestContext.Current.TestOutputHelper?.WriteLine(figures);
        // Each answer closes its connection, which the client reads and opens another for its next request.
        Assert.True(failures.Count == 0 && fetched > Games && opened >= fetched, figures);
    }

    // One game's requests, one after another, each so long after the last, as long as the test runs: through a client
    // made as the game makes its own, which counts the connections it opens.
    private static async Task<(int Fetched, int Opened, List<string> Failures, TimeSpan Longest)> Play(
        string url,
        Stopwatch clock,
        TimeSpan pause
    )
    {
        var opened = 0;
        using var client = new HttpMessageInvoker(
            new SocketsHttpHandler
            {
                ConnectCallback = async (context, cancel) =>
                {
                    var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                    try
                    {
                        await socket.ConnectAsync(context.DnsEndPoint, cancel);
                    }
                    catch
                    {
                        socket.Dispose();
                        throw;
                    }

                    Interlocked.Increment(ref opened);
                    return new NetworkStream(socket, ownsSocket: true);
                },
            }
        );
        var fetched = 0;
        var longest = TimeSpan.Zero;
        List<string> failures = [];
        while (clock.Elapsed < Duration)
        {
            var begun = clock.Elapsed;
            try
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, url);
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
                using var answer = await client.SendAsync(request, timeout.Token);
                Assert.Contains("Gateway", await answer.Content.ReadAsStringAsync(timeout.Token));
                fetched++;
            }
            catch (Exception error) when (error is HttpRequestException or OperationCanceledException)
            {
                failures.Add(
                    $"at {begun.TotalSeconds:F2} s for {(clock.Elapsed - begun).TotalSeconds:F2} s, "
                        + $"{error.GetType().Name}: {error.Message} {error.InnerException?.Message}"
                );
            }

            longest = TimeSpan.FromTicks(Math.Max(longest.Ticks, (clock.Elapsed - begun).Ticks));

            if (pause > TimeSpan.Zero)
            {
                await Task.Delay(pause);
            }
        }

        return (fetched, opened, failures, longest);
    }

    // A connection that asks for nothing, opened again as soon as the server closes it; if it holds on, its end is
    // closed only two seconds later.
    private static async Task KeepStill(IPEndPoint address, bool holdOn, StrongBox<int> opened, CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
            try
            {
                await socket.ConnectAsync(address, stop);
                Interlocked.Increment(ref opened.Value);
                while (await socket.ReceiveAsync(new byte[256], stop) > 0) { }
            }
            catch (Exception error) when (error is SocketException or OperationCanceledException) { }
            finally
            {
                if (holdOn)
                {
                    _ = Task.Delay(TimeSpan.FromSeconds(2)).ContinueWith(_ => socket.Dispose(), TaskScheduler.Default);
                }
                else
                {
                    socket.Dispose();
                }
            }
        }
    }

    // A newcomer's one request on a connection of its own.
    private static async Task Fetch(IPEndPoint address, CancellationToken stop)
    {
        try
        {
            using var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
            await socket.ConnectAsync(address, stop);
            await socket.SendAsync(
                Encoding.ASCII.GetBytes("GET /config.xml HTTP/1.1\r\nHost: localhost\r\nConnection: close\r\n\r\n"),
                stop
            );
            while (await socket.ReceiveAsync(new byte[4096], stop) > 0) { }
        }
        catch (Exception error) when (error is SocketException or OperationCanceledException) { }
    }
}
