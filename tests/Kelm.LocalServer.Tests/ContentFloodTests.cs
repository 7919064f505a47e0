using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.Versioning;
using GameRequest = Kelm.Engine.WebRequest;

namespace Kelm.LocalServer.Tests;

/// <summary>
/// The content server, in a process of its own, under a flood of connections many times its places, each asking once
/// a period and opened anew as soon as it is closed, so that thousands of
/// connections are accepted and closed every second: the game and a plain client still get every answer.
/// </summary>
[UnsupportedOSPlatform("windows")]
public sealed class ContentFloodTests
{
    // Tells a test process that it runs a flood for another: the port, the connections and how long it floods.
    private const string FloodVariable = "KELM_CONTENT_FLOOD";

    private static readonly TimeSpan Period = TimeSpan.FromSeconds(4);
    private static readonly TimeSpan Rising = TimeSpan.FromSeconds(15);
    private const int Fetches = 20;

    // What the server may take beside the flood, as beside any other crowd.
    private const long MaxMegabytes = 400;

    // Takes about a minute and most of the machine: run it by name, with explicit tests on. Seven and ten times the
    // crowd of the content places' tests; a process holds at most so many sockets, so the larger flood comes from two.
    [Theory(Explicit = true)]
    [InlineData(15_000, 1)]
    [InlineData(20_640, 2)]
    public void Every_fetch_is_answered_beside_a_flood_of_connections(int connections, int processes)
    {
        using var server = ServerProcess.InNewFolder("kelm-content-flood-");
        server.Start();
        var url = server.ContentUrl;
        var port = new Uri(url).Port;
        var seconds = (Rising + TimeSpan.FromSeconds(40)).TotalSeconds;
        var output = new ConcurrentQueue<string>();
        var floods = Enumerable
            .Range(0, processes)
            .Select(_ =>
            {
                // The flood runs in processes of its own, so that its own work does not hold up the fetches it is
                // measured by, and in sessions of their own, as other programs would: in the test's session, on a busy
                // machine, it opened a fifth of its connections.
                var flood = TestProcess.Start(
                    nameof(A_flood_of_connections_asks_for_content),
                    FloodVariable,
                    $"{port} {connections / processes} {seconds}",
                    ownSession: true
                );
                flood.OutputDataReceived += (_, line) => output.Enqueue(line.Data ?? "");
                flood.BeginOutputReadLine();
                return flood;
            })
            .ToList();
        try
        {
            long memory = 0;
            var descriptors = 0;
            void Sample()
            {
                memory = Math.Max(memory, server.ResidentMegabytes());
                descriptors = Math.Max(descriptors, server.Descriptors());
            }

            var rising = Stopwatch.StartNew();
            while (rising.Elapsed < Rising)
            {
                Sample();
                Thread.Sleep(TimeSpan.FromSeconds(0.5));
            }

            var load = Load();
            // A plain client made anew for each fetch, and the game's own, whose pool each answer's close empties.
            var plain = Fetch(url, () => new HttpMessageInvoker(new SocketsHttpHandler { UseProxy = false }), Sample);
            var game = Fetch(url, () => GameRequest.Transport, Sample);
            floods.ForEach(flood => flood.WaitForExit(TimeSpan.FromSeconds(60)));
            var flooded = string.Join("; ", output.Where(line => line.Contains("opened")).Select(line => line.Trim()));
            var figures =
                $"load {load}-{Load()}: {connections} connections from {processes} process(es), {flooded}; plain "
                + $"{plain.Times.Count} of {Fetches}, slowest {Slowest(plain.Times)}; the game's client "
                + $"{game.Times.Count} of {Fetches}, slowest {Slowest(game.Times)}; server at most {memory} MB and "
                + $"{descriptors} descriptors; {string.Join(" | ", plain.Failures.Concat(game.Failures).Distinct())}";
            Console.WriteLine(figures);
            TestContext.Current.TestOutputHelper?.WriteLine(figures);
            Assert.True(plain.Times.Count == Fetches && game.Times.Count == Fetches && memory < MaxMegabytes, figures);
        }
        finally
        {
            foreach (var flood in floods)
            {
                if (!flood.HasExited)
                {
                    flood.Kill();
                }

                flood.Dispose();
            }
        }
    }

    /// <summary>
    /// The flood of the test above, in a process of its own, when that test names the port, the connections and how
    /// many seconds it floods; run alone, it does nothing.
    /// </summary>
    [Fact(Explicit = true)]
    public void A_flood_of_connections_asks_for_content()
    {
        if (Environment.GetEnvironmentVariable(FloodVariable)?.Split(' ') is not [var port, var size, var seconds])
        {
            return;
        }

        DescriptorLimit.Raise();
        var clock = Stopwatch.StartNew();
        using (
            var crowd = new ContentPlacesTests.Crowd(
                int.Parse(port),
                int.Parse(size),
                Period,
                ContentPlacesTests.Way.Asks
            )
        )
        {
            var held = 0;
            while (clock.Elapsed.TotalSeconds < double.Parse(seconds))
            {
                Thread.Sleep(TimeSpan.FromSeconds(0.5));
                held = Math.Max(held, crowd.Held);
            }

            Console.WriteLine(
                $"opened {crowd.Opened} in {clock.Elapsed.TotalSeconds:F0} s, at most {held} answered at once"
            );
        }
    }

    /// <summary>Reads the game's first file so many times, one after the other, each through a client that the maker gives.</summary>
    private static (List<double> Times, List<string> Failures) Fetch(
        string url,
        Func<HttpMessageInvoker> client,
        Action sample
    )
    {
        List<double> times = [];
        List<string> failures = [];
        for (var i = 0; i < Fetches; i++)
        {
            var since = Stopwatch.GetTimestamp();
            try
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, url + "config.xml");
                // As long as the game waits for an answer.
                using var timeout = new CancellationTokenSource(
                    TimeSpan.FromSeconds(GameRequest.Get(url).TimeoutSeconds)
                );
                using var answer = client().SendAsync(request, timeout.Token).GetAwaiter().GetResult();
                var text = answer.Content.ReadAsStringAsync(timeout.Token).GetAwaiter().GetResult();
                Assert.Contains("Gateway", text);
                times.Add(Stopwatch.GetElapsedTime(since).TotalSeconds);
            }
            catch (Exception error) when (error is HttpRequestException or OperationCanceledException)
            {
                failures.Add($"{error.GetType().Name}: {error.InnerException?.Message ?? error.Message}");
            }

            sample();
            Thread.Sleep(TimeSpan.FromSeconds(0.25));
        }

        return (times, failures);
    }

    private static string Slowest(List<double> times) => times.Count == 0 ? "none" : $"{times.Max():F3} s";

    private static string Load() => File.ReadAllText("/proc/loadavg").Split(' ')[0];
}
