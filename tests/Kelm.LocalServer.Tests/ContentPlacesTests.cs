using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.Versioning;
using System.Text;
using GameRequest = Kelm.Engine.WebRequest;

namespace Kelm.LocalServer.Tests;

/// <summary>
/// The content server, in a process of its own, whose every place a crowd takes by asking on each of its connections
/// once a period, or by holding it once asked, and opening another as soon as one is closed: the game still fetches its
/// content there and proves its own server.
/// Each group of crowds is a class of its own, so that the groups run side by side, each on a server of its own.
/// </summary>
[UnsupportedOSPlatform("windows")]
public abstract class ContentPlacesTests
{
    // Tells a test process that it is the crowd of another: the port, the connections and their way.
    private const string CrowdVariable = "KELM_CONTENT_CROWD";

    // As many connections as the server holds, and what the crowd asks on each so often: well within the silence that
    // the server allows a connection, so that each keeps its place as a client that asks does.
    private const int Places = ContentRules.MostPlaces;
    private static readonly TimeSpan Period = new ContentRules(Places).Silence / 5;
    private const int Extra = 16;

    // A server with descriptors for so few places that a crowd which holds each of them for seconds can be three
    // times as many: a crowd of thousands would have to be opened anew thousands of times a second.
    private const int FewDescriptors = 512;
    private static readonly int FewPlaces = ContentRules.ForDescriptors(FewDescriptors).Places;

    // What the server may take with every connection held: a few hundred megabytes, as beside any other crowd.
    private const long MaxMegabytes = 400;

    /// <summary>What each of a crowd's connections does.</summary>
    public enum Way
    {
        /// <summary>Asks for a file once a period.</summary>
        Asks,

        /// <summary>Sends its request a byte a second.</summary>
        Dribbles,

        /// <summary>
        /// Sends a pile of requests at once and reads their answers just fast enough to be kept, so that the server
        /// always has an answer for it that it has not taken; beside it others open connections and close them at once.
        /// </summary>
        Piles,

        /// <summary>Opens its connection and sends nothing, more of them than there are places and room to wait.</summary>
        KeepsStill,

        /// <summary>
        /// Asks with a request whose body it never sends, so that once answered its connection keeps its place while
        /// the server waits for the rest; on a server of few places, three times as many as them, so that a newcomer
        /// that waited for a free place would wait behind twice as many as there are places.
        /// </summary>
        Holds,
    }

    /// <summary>A crowd that asks on each of its connections once a period.</summary>
    public sealed class Asking : ContentPlacesTests
    {
        [Theory]
        [InlineData(Way.Asks)]
        public void A_crowd_that_holds_every_connection_leaves_the_content_to_the_clients_who_come(Way way) =>
            LeavesTheContent(way);
    }

    /// <summary>A crowd that piles up its requests.</summary>
    public sealed class Piling : ContentPlacesTests
    {
        [Theory]
        [InlineData(Way.Piles)]
        public void A_crowd_that_holds_every_connection_leaves_the_content_to_the_clients_who_come(Way way) =>
            LeavesTheContent(way);
    }

    /// <summary>A crowd that keeps still, more of it than there are places and room to wait.</summary>
    public sealed class KeepingStill : ContentPlacesTests
    {
        [Theory]
        [InlineData(Way.KeepsStill)]
        public void A_crowd_that_holds_every_connection_leaves_the_content_to_the_clients_who_come(Way way) =>
            LeavesTheContent(way);
    }

    /// <summary>A crowd that sends its requests a byte at a time.</summary>
    public sealed class Dribbling : ContentPlacesTests
    {
        [Theory]
        [InlineData(Way.Dribbles)]
        public void A_crowd_that_holds_every_connection_leaves_the_content_to_the_clients_who_come(Way way) =>
            LeavesTheContent(way);
    }

    /// <summary>A crowd that holds its places once answered, on a server of few places.</summary>
    public sealed class Holding : ContentPlacesTests
    {
        [Theory]
        [InlineData(Way.Holds)]
        public void A_crowd_that_holds_every_connection_leaves_the_content_to_the_clients_who_come(Way way) =>
            LeavesTheContent(way);
    }

    private static void LeavesTheContent(Way way)
    {
        using var server = ServerProcess.InNewFolder("kelm-content-crowd-");
        server.MostDescriptors = way == Way.Holds ? FewDescriptors : null;
        server.Start();
        var url = server.ContentUrl;
        var places = way == Way.Holds ? FewPlaces : Places;
        // A few more than there are places, each opened anew as soon as it is closed: the crowd churns for ever.
        // A crowd that keeps still fills the places and the room to wait for one, twice as many; one that holds its
        // places fills them and, asking, two thirds of that room.
        var size = way switch
        {
            Way.KeepsStill => Places * 3 + Places / 8,
            Way.Holds => FewPlaces * 3 + Extra,
            _ => Places + Extra,
        };
        // The same newcomers with no crowd, on the machine as it is now.
        const int Newcomers = 20;
        var connecting = new Connection();
        var (alone, _, _, _) = Fetches(
            Newcomers,
            url,
            () => new HttpMessageInvoker(NewHandler(connecting)),
            connecting
        );
        using var crowd = new CrowdProcess(new Uri(url).Port, size, way);
        crowd.AwaitHeld(places);

        // Newcomers, each on a connection of its own, timed from when the system has connected it: until then the
        // newcomer waits in the system's queue of connections that the server has not taken yet, which on a busy
        // machine the crowd's own connections can fill, and the system tries again a second later. Once connected, a
        // newcomer's fetch goes through the server, behind the crowd's work, and through the test's own client, which
        // may take as long as the same newcomers with no crowd took; the work of both may take as many times as long as
        // the slower of the two processes was kept from the processor so far: on a busy machine the test's process,
        // which hardly runs beside the crowd, is hundreds of times late, and its client with it. One that takes longer
        // than its bound is cut off there.
        var serverSlowness = new ThreadSlowness(server.Id);
        var ownSlowness = new ThreadSlowness(Environment.ProcessId);
        double Factor() => Math.Max(serverSlowness.Factor(), ownSlowness.Factor());
        var (wait, work) = Bound(way);
        wait += alone.DefaultIfEmpty(0).Max();
        var (times, failures, connects, letGo) = Fetches(
            Newcomers,
            url,
            () => new HttpMessageInvoker(NewHandler(connecting)),
            connecting,
            ((wait, work), Factor)
        );
        var (_, serverHad, serverFactor) = serverSlowness.Measure();
        var (_, ownHad, ownFactor) = ownSlowness.Measure();

        // The game's own client, asking again once the crowd has taken every place once more, within the same bound; it
        // does not tell when it has connected, so its connect may take as long as the newcomers' slowest did.
        const int Again = 3;
        var connect = connects.DefaultIfEmpty(0).Max();
        List<double> gameTimes = [];
        for (var i = 0; i < Again; i++)
        {
            var (time, failure, _, again) = Fetches(
                1,
                url,
                () => GameRequest.Transport,
                most: ((wait + connect, work), Factor)
            );
            letGo += again;
            gameTimes.AddRange(time);
            failures.AddRange(failure);
            crowd.AwaitOpened(crowd.Opened + places);
        }

        var resident = server.ResidentMegabytes();
        var figures =
            $"load {Load()}: crowd {way}, held {crowd.Held} of {places} (at most {crowd.MostHeld}), opened "
            + $"{crowd.Opened} in {crowd.Elapsed.TotalSeconds:F0} s; newcomers {times.Count} of {Newcomers}, slowest "
            + $"{Slowest(times)} once connected (alone {Slowest(alone)}), connecting within {Slowest(connects)}, "
            + $"{letGo} let go as they kept still for longer than they may and answered when they came again; "
            + $"the server had {serverHad:F2} processors and was ready for {serverFactor:F1} times as much, the test "
            + $"{ownHad:F2} and {ownFactor:F1} times; "
            + $"the game's client {gameTimes.Count} of {Again}, slowest {Slowest(gameTimes)}; "
            + $"{failures.FirstOrDefault()}; {resident} MB";
        Report(figures);
        Assert.True(crowd.Unopened == 0, $"The crowd could not open {crowd.Unopened} of its connections; {figures}");
        Assert.True(times.Count == Newcomers && gameTimes.Count == Again && resident < MaxMegabytes, figures);
    }

    // How long a newcomer may take once connected, beside what its own client takes: the fetch's work, half a second
    // where the processor is free and on a busy machine so many times as late as the slower of the server, since it
    // asks behind the crowd's work, and the test's own process was kept from the processor (ThreadSlowness); and, beside a crowd that asks for or holds every place, the server's wait before it
    // takes the place held longest, which is on the server's clock and no longer on a busy machine. Beside a crowd
    // that piles up requests it waits out no such while, since each of the crowd waits for nothing once the answer that
    // it left unread is in its socket; nor does one that asks behind a crowd that keeps still, since it goes ahead of
    // all of them. One that waited for a free place instead, beside a crowd that holds its places, would wait for twice
    // as many of the crowd as there are places to be let go, ten seconds.
    private static (double Wait, double Work) Bound(Way way) =>
        (way is Way.Piles or Way.KeepsStill ? 0 : MostWait.TotalSeconds, 0.5);

    private static readonly TimeSpan MostWait = new ContentRules(Places).MostWait;

    /// <summary>The game, on a profile of its own, beside a crowd on its own server.</summary>
    public sealed class Proving : ContentPlacesTests, IDisposable
    {
        private readonly string mProfile = Directory.CreateTempSubdirectory("kelm-content-places-").FullName;

        public void Dispose()
        {
            ProfileServers.End(mProfile);
            Directory.Delete(mProfile, recursive: true);
        }

        [Fact]
        public void A_game_proves_its_own_server_and_reads_its_content_beside_a_crowd_on_it()
        {
            using var game = GameLock.TryTake(mProfile);
            var url = FindOrStart();
            var server = ProfileServer.ProcessIdOf(mProfile) ?? throw new InvalidOperationException("No server.");
            // The same proof with no crowd, on the machine as it is now.
            var alone = Enumerable.Range(0, 3).Select(_ => Prove().Took).Max();
            using var crowd = new CrowdProcess(new Uri(url).Port, Places, Way.Asks);
            crowd.AwaitHeld(Places);

            // Beside the crowd the proof asks behind the crowd's work: it may wait for a place as long as the server
            // lets a newcomer wait before it takes the one held longest, and the server's work may take as many times
            // as long as the server was kept from the processor meanwhile. However long the proof takes, the game gives
            // up on it only at its own time for a start.
            var slowness = new ThreadSlowness(server);
            var (proved, took) = Prove();
            var (wait, work) = Bound(Way.Asks);
            var (_, serverHad, factor) = slowness.Measure();
            var allowed = alone + wait + work * factor;
            var (times, failures, _, _) = Fetches(3, url, () => GameRequest.Transport);

            var figures =
                $"load {Load()}: crowd held {crowd.Held} of {Places} (at most {crowd.MostHeld}); proved {proved} in "
                + $"{took:F2} s of {allowed:F2} allowed (alone {alone:F2} s; the server had {serverHad:F2} "
                + $"processors and was ready for {factor:F1} times as much); content {times.Count} of 3, slowest "
                + $"{Slowest(times)}; {failures.FirstOrDefault()}";
            Report(figures);
            Assert.True(
                crowd.Unopened == 0,
                $"The crowd could not open {crowd.Unopened} of its connections; {figures}"
            );
            Assert.True(proved == url && took < allowed && times.Count == 3, figures);
        }

        /// <summary>
        /// The game finds its running server and proves it: what it found, or why not, and how long it took.
        /// </summary>
        private (string Proved, double Took) Prove()
        {
            var since = Stopwatch.GetTimestamp();
            try
            {
                return (FindOrStart(), Stopwatch.GetElapsedTime(since).TotalSeconds);
            }
            catch (IOException error)
            {
                return (error.Message, Stopwatch.GetElapsedTime(since).TotalSeconds);
            }
        }

        private string FindOrStart() =>
            ProfileServer.FindOrStart(mProfile, skipTutorial: true, BuiltTables.DefaultFolder);
    }

    /// <param name="connection">Told when the client began to connect, how long that took, and when it sent.</param>
    private static SocketsHttpHandler NewHandler(Connection connection) =>
        new()
        {
            UseProxy = false,
            ConnectCallback = async (context, cancel) =>
            {
                connection.Began = Stopwatch.GetTimestamp();
                var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                try
                {
                    await socket.ConnectAsync(context.DnsEndPoint, cancel);
                }
                catch (Exception error)
                {
                    // Made, and let go before the client's thread saw that it was made: the system ends the connect
                    // with the reset.
                    if (error is SocketException { SocketErrorCode: SocketError.ConnectionReset })
                    {
                        connection.Connecting = Stopwatch.GetElapsedTime(connection.Began).TotalSeconds;
                    }

                    socket.Dispose();
                    throw;
                }

                connection.Connecting = Stopwatch.GetElapsedTime(connection.Began).TotalSeconds;
                return new SendingStream(socket, connection);
            },
        };

    /// <summary>What the test's own client tells of the connection of its fetch, on the test's clock.</summary>
    private sealed class Connection
    {
        /// <summary>When the client began to connect.</summary>
        public long Began { get; set; }

        /// <summary>
        /// How long the system took to connect it, or until the client saw that the server had let go of what the system
        /// had connected; not a number until then.
        /// </summary>
        public double Connecting { get; set; } = double.NaN;

        /// <summary>When the system had taken the request; zero until then.</summary>
        public long Sent { get; set; }

        public void Clear() => (Began, Connecting, Sent) = (0, double.NaN, 0);
    }

    /// <summary>The client's stream, which notes when the system has taken what the client first wrote.</summary>
    private sealed class SendingStream(Socket socket, Connection connection) : NetworkStream(socket, ownsSocket: true)
    {
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            base.Write(buffer);
            Taken();
        }

        public override void Write(byte[] buffer, int offset, int count)
        {
            base.Write(buffer, offset, count);
            Taken();
        }

        public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancel = default)
        {
            await base.WriteAsync(buffer, cancel);
            Taken();
        }

        public override async Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancel)
        {
            await base.WriteAsync(buffer, offset, count, cancel);
            Taken();
        }

        private void Taken()
        {
            if (connection.Sent == 0)
            {
                connection.Sent = Stopwatch.GetTimestamp();
            }
        }
    }

    /// <summary>
    /// Reads the game's first file so many times, one after the other, each through a client that the maker gives, and
    /// each within the game's own time-out for a request.
    /// </summary>
    /// <param name="connecting">
    /// Where the client tells of its connection: how long connecting took, which each time is taken out of its time and
    /// given apart, and when it sent its request. A newcomer that the server lets go before it is answered, having kept
    /// still for longer than the server lets one keep still (by the test's clock, from before it began to connect to
    /// when it had sent), was let go by the server's rule: the test's process, slowed by a busy machine, was late to
    /// send. It comes again, as a player does when the game says that it could not reach the server and offers to try
    /// again, so many times in all at most. A client that does not tell is known to have been connected and let go
    /// only when its connect ends in a reset: the system had connected it, and the server let it go before the client
    /// came to see that; it may have kept still since its fetch began. One let go sooner, or otherwise by a client
    /// that does not tell, fails.
    /// </param>
    /// <param name="most">
    /// How long a fetch may take, once connected where the client tells: a wait of so many seconds, and work of so many
    /// times a factor as it stands while the fetch goes on. A fetch past it is cut off there and fails.
    /// </param>
    private static (List<double> Times, List<string> Failures, List<double> Connects, int LetGo) Fetches(
        int count,
        string url,
        Func<HttpMessageInvoker> client,
        Connection? connecting = null,
        ((double Wait, double Work) Seconds, Func<double> Factor)? most = null
    )
    {
        var patience = TimeSpan.FromSeconds(GameRequest.Get(url).TimeoutSeconds);
        List<double> times = [];
        List<string> failures = [];
        List<double> connects = [];
        var letGo = 0;
        for (var i = 0; i < count; i++)
        {
            for (var tries = 1; ; tries++)
            {
                var since = Stopwatch.GetTimestamp();
                connecting?.Clear();
                double Connected() => connecting?.Connecting ?? 0;
                double Taken(long until) => Stopwatch.GetElapsedTime(since, until).TotalSeconds - Connected();
                using var cancel = new CancellationTokenSource(patience);
                var fetch = Fetch(client(), url, cancel.Token);
                double? cut = null;
                while (Task.WaitAny([fetch], Poll) < 0 && cut is null)
                {
                    if (!double.IsNaN(Connected()))
                    {
                        cut = Past(Taken(Stopwatch.GetTimestamp()), most);
                    }

                    if (cut is not null)
                    {
                        cancel.Cancel();
                    }
                }

                try
                {
                    var time = Taken(fetch.GetAwaiter().GetResult());
                    if ((cut ?? Past(time, most)) is { } past)
                    {
                        failures.Add($"took {time:F3} s, past the {past:F3} s that it may");
                    }
                    else
                    {
                        times.Add(time);
                        connects.Add(Connected());
                    }
                }
                // A connection reset before its request was sent may end the fetch with the socket's own error.
                catch (Exception error)
                    when (error is HttpRequestException or SocketException or OperationCanceledException)
                {
                    // Let go, it is closed; one that waits out the game's time-out was not.
                    var still =
                        cut is null && error is not OperationCanceledException
                            ? MayHaveKeptStill(connecting) ?? MayHaveKeptStill(error, since, connecting)
                            : null;
                    if (still is not null && tries < Tries)
                    {
                        letGo++;
                        continue;
                    }

                    failures.Add(
                        cut is { } past
                            ? $"cut off after {Taken(Stopwatch.GetTimestamp()):F3} s, past the {past:F3} s that it may"
                            : (
                                still is { } kept
                                    ? $"let go {Tries} times, the last after up to {kept:F3} s still: "
                                    : ""
                            )
                                + $"{error.GetType().Name}: {error.Message} {error.InnerException?.Message} {error.InnerException?.InnerException?.Message}"
                    );
                }

                break;
            }
        }

        return (times, failures, connects, letGo);
    }

    // How many times a newcomer comes at most, each time that it may have been let go for keeping still.
    private const int Tries = 3;

    private static readonly TimeSpan KeptStill = new ContentRules(Places).KeptStill;

    // How long a newcomer that connected and was let go may have kept still, at most: from before it began to connect
    // until it had sent its request, or until its client saw that it was let go. Null if that is no longer than the
    // server lets one keep still, so that the server surely let it go sooner, or if it never connected.
    private static double? MayHaveKeptStill(Connection? connection)
    {
        if (connection is not { Began: not 0, Connecting: not double.NaN } made)
        {
            return null;
        }

        var still = Stopwatch
            .GetElapsedTime(made.Began, made.Sent is not 0 and var sent ? sent : Stopwatch.GetTimestamp())
            .TotalSeconds;
        return still > KeptStill.TotalSeconds ? still : null;
    }

    // How long a fetch through a client that does not tell of its connection may have kept still, at most, if its
    // connect ended in a reset: from when the fetch began until now. Null otherwise, or if that is no longer than the
    // server lets one keep still.
    private static double? MayHaveKeptStill(Exception error, long since, Connection? connection)
    {
        if (
            connection is not null
            || error
                is not HttpRequestException
                {
                    HttpRequestError: HttpRequestError.ConnectionError,
                    InnerException: SocketException { SocketErrorCode: SocketError.ConnectionReset },
                }
        )
        {
            return null;
        }

        var still = Stopwatch.GetElapsedTime(since).TotalSeconds;
        return still > KeptStill.TotalSeconds ? still : null;
    }

    // The bound that a fetch has passed, having taken so long once connected; the factor, at least 1, is read only once
    // the bound's seconds themselves have passed.
    private static double? Past(double taken, ((double Wait, double Work) Seconds, Func<double> Factor)? most)
    {
        if (most is not { } limit || taken <= limit.Seconds.Wait + limit.Seconds.Work)
        {
            return null;
        }

        var bound = limit.Seconds.Wait + limit.Seconds.Work * limit.Factor();
        return taken > bound ? bound : null;
    }

    // How often a fetch is looked at while it goes on.
    private static readonly TimeSpan Poll = TimeSpan.FromMilliseconds(50);

    // One fetch of the game's first file; when it ended.
    private static async Task<long> Fetch(HttpMessageInvoker client, string url, CancellationToken cancel)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, url + "config.xml");
        using var answer = await client.SendAsync(request, cancel);
        var text = await answer.Content.ReadAsStringAsync(cancel);
        var ended = Stopwatch.GetTimestamp();
        Assert.Contains("Gateway", text);
        return ended;
    }

    private static string Slowest(List<double> times) => times.Count == 0 ? "none" : $"{times.Max():F3} s";

    private static string Load() => File.ReadAllText("/proc/loadavg").Split(' ')[0];

    // Printed whether it passes or not, since the figures are what it is run for.
    private static void Report(string figures)
    {
        Console.WriteLine(figures);
        TestContext.Current.TestOutputHelper?.WriteLine(figures);
    }

    /// <summary>The crowds of the classes above, each in a process of its own.</summary>
    public sealed class Crowds
    {
        /// <summary>
        /// The crowd of the tests above, in a process of its own, when one of them names the port, the connections and
        /// their way; it says how it stands until told that it is done. Run alone, it does nothing.
        /// </summary>
        [Fact(Explicit = true)]
        public async Task A_crowd_holds_the_content_servers_connections()
        {
            if (Environment.GetEnvironmentVariable(CrowdVariable)?.Split(' ') is not [var port, var size, var way])
            {
                return;
            }

            DescriptorLimit.Raise();
            using var crowd = new Crowd(int.Parse(port), int.Parse(size), Period, Enum.Parse<Way>(way));
            var done = Task.Run(
                () =>
                {
                    while (Console.ReadLine() is { } line && line != CrowdProcess.Done) { }
                },
                TestContext.Current.CancellationToken
            );
            do
            {
                Console.WriteLine(
                    string.Join(
                        ' ',
                        CrowdProcess.Counts,
                        crowd.Held,
                        crowd.MostHeld,
                        crowd.Opened,
                        crowd.Unopened,
                        crowd.Elapsed.Ticks
                    )
                );
            } while (
                await Task.WhenAny(done, Task.Delay(CrowdProcess.Told, TestContext.Current.CancellationToken)) != done
            );
        }
    }

    /// <summary>
    /// A <see cref="Crowd"/> in a process of its own and a session of its own, as another program on the machine runs:
    /// in the test's own process, on a busy machine, its thousands of connections took the processor from the newcomers
    /// that it is measured by, and it held fewer than a sixth of the places that it was to hold.
    /// </summary>
    private sealed class CrowdProcess : IDisposable
    {
        public const string Counts = "crowd";
        public const string Done = "done";

        /// <summary>How often the crowd says how it stands.</summary>
        public static readonly TimeSpan Told = TimeSpan.FromMilliseconds(50);

        private readonly Process mProcess;
        private volatile Standing? mNow;

        public CrowdProcess(int port, int size, Way way)
        {
            mProcess = TestProcess.Start(
                nameof(Crowds.A_crowd_holds_the_content_servers_connections),
                CrowdVariable,
                $"{port} {size} {way}",
                takesInput: true,
                ownSession: true
            );
            mProcess.OutputDataReceived += (_, line) => Read(line.Data);
            mProcess.BeginOutputReadLine();
            // However long its start takes on this machine, up to a minute of its own work: until it says how it
            // stands, or has ended. One that never speaks is ended, so that the test fails rather than waits forever.
            var since = Stopwatch.GetTimestamp();
            var slowness = Measure(() => new ThreadSlowness(mProcess.Id));
            var factor = 1.0;
            while (mNow is null && !mProcess.HasExited)
            {
                // Measured only past the patience, for reading the scheduler's figures costs the processor that is scarce.
                if (Stopwatch.GetElapsedTime(since) >= Patience * factor)
                {
                    factor = Measure(() => slowness?.Factor()) ?? 1;
                    if (Stopwatch.GetElapsedTime(since) >= Patience * factor)
                    {
                        break;
                    }
                }

                Thread.Sleep(Told);
            }

            if (mNow is null)
            {
                if (!mProcess.HasExited)
                {
                    mProcess.Kill(entireProcessTree: true);
                    Assert.Fail($"The crowd said nothing in {factor:F1} times a minute of its own work.");
                }

                Assert.Fail($"The crowd ended before it began, with {mProcess.ExitCode}.");
            }
        }

        /// <summary>How long the crowd may take to start where the processor is free.</summary>
        private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

        /// <summary>What the scheduler says of the crowd's process; nothing once it has ended.</summary>
        private static T? Measure<T>(Func<T?> read)
        {
            try
            {
                return read();
            }
            catch (IOException)
            {
                return default;
            }
        }

        /// <summary>How many connections are open now that have had an answer, or that dribble.</summary>
        public int Held => Now.Held;

        /// <summary>The most that it has held at once.</summary>
        public int MostHeld => Now.MostHeld;

        public int Opened => Now.Opened;

        /// <summary>
        /// How many of its sockets the system would not make, as on a tight descriptor limit: a crowd that cannot open its
        /// connections lets every newcomer in and shows nothing.
        /// </summary>
        public int Unopened => Now.Unopened;

        public TimeSpan Elapsed => Now.Elapsed;

        private Standing Now => mNow ?? throw new InvalidOperationException("The crowd has said nothing yet.");

        /// <summary>
        /// Waits until the crowd has held so many connections at once, or has held no more at once than before for 10 s,
        /// or for 30 s; then for a period. The crowd counts what it holds at every change, where its word reaches the
        /// test only so often: a crowd that the server lets go of and that comes again at once holds every place for a
        /// moment at a time, between the moments that the test hears of, and a wait on what it last said missed each of
        /// them, its crowd taking the places again and again for half a minute. A machine whose processor others take
        /// closes and opens the crowd's connections more slowly than the crowd opens them again, so that some are always
        /// on their way back: it holds what it can, and says so.
        /// </summary>
        public void AwaitHeld(int count)
        {
            var most = 0;
            var since = Stopwatch.GetTimestamp();
            for (
                var wait = 0;
                wait < 3000 && MostHeld < count && Stopwatch.GetElapsedTime(since).TotalSeconds < 10;
                wait++
            )
            {
                Thread.Sleep(10);
                if (MostHeld > most)
                {
                    most = MostHeld;
                    since = Stopwatch.GetTimestamp();
                }
            }

            // So that each has asked once more.
            Thread.Sleep(Period);
        }

        /// <summary>Waits until the crowd has opened so many connections in all, or for 20 s.</summary>
        public void AwaitOpened(int count)
        {
            for (var wait = 0; wait < 2000 && Opened < count; wait++)
            {
                Thread.Sleep(10);
            }
        }

        public void Dispose()
        {
            try
            {
                mProcess.StandardInput.WriteLine(Done);
            }
            catch (IOException)
            {
                // It has ended already.
            }

            // Its sockets close with it; one that does not end soon is ended, so that it crowds no later test's server.
            if (!mProcess.WaitForExit(TimeSpan.FromSeconds(30)))
            {
                mProcess.Kill(entireProcessTree: true);
                mProcess.WaitForExit();
            }

            mProcess.Dispose();
        }

        private void Read(string? line)
        {
            if (line?.Split(' ') is [Counts, var held, var most, var opened, var unopened, var ticks])
            {
                mNow = new(
                    int.Parse(held),
                    int.Parse(most),
                    int.Parse(opened),
                    int.Parse(unopened),
                    TimeSpan.FromTicks(long.Parse(ticks))
                );
            }
        }

        private sealed record Standing(int Held, int MostHeld, int Opened, int Unopened, TimeSpan Elapsed);
    }

    /// <summary>
    /// So many connections to the content server, each asking for a file that is not there once a period, their turns
    /// spread over it, or sending such a request a byte a second, or piling up answers (<see cref="Way"/>); each opened
    /// anew as soon as the server closes it.
    /// </summary>
    internal sealed class Crowd : IDisposable
    {
        private static readonly byte[] Request = Encoding.ASCII.GetBytes(
            "GET /nothing HTTP/1.1\r\nHost: localhost\r\n\r\n"
        );

        // A body as long as the server takes, of which nothing comes.
        private static readonly byte[] Unfinished = Encoding.ASCII.GetBytes(
            "POST /nothing HTTP/1.1\r\nHost: localhost\r\nContent-Length: 65536\r\n\r\n"
        );

        private readonly CancellationTokenSource mStop = new();
        private readonly Stopwatch mClock = Stopwatch.StartNew();
        private readonly Task[] mSlots;
        private int mHeld;
        private int mMostHeld;
        private int mOpened;
        private int mUnopened;

        // A pile's answers far outrun what the server buffers for a connection and what the sockets between hold.
        private static readonly byte[] Pile = Enumerable
            .Repeat(Encoding.ASCII.GetBytes("GET /config.xml HTTP/1.1\r\nHost: localhost\r\n\r\n"), 4000)
            .SelectMany(request => request)
            .ToArray();

        // Those who close at once.
        private const int Churners = 4;

        public Crowd(int port, int count, TimeSpan period, Way way)
        {
            var address = new IPEndPoint(IPAddress.Parse(Server.Address), port);
            mSlots = Enumerable
                .Range(0, count)
                .Select(i =>
                    Task.Run(() =>
                        way switch
                        {
                            Way.Dribbles => Dribble(address),
                            Way.Piles => PileUp(address),
                            Way.KeepsStill => KeepStill(address),
                            Way.Holds => HoldOn(address),
                            _ => Ask(address, period * i / count, period),
                        }
                    )
                )
                .Concat(
                    way == Way.Piles ? Enumerable.Range(0, Churners).Select(_ => Task.Run(() => Churn(address))) : []
                )
                .ToArray();
        }

        /// <summary>How many connections are open now that have had an answer, or that dribble.</summary>
        public int Held => mHeld;

        /// <summary>The most that it has held at once.</summary>
        public int MostHeld => mMostHeld;

        public int Opened => mOpened;

        /// <summary>
        /// How many of its sockets the system would not make, as on a tight descriptor limit: a crowd that cannot open its
        /// connections lets every newcomer in and shows nothing.
        /// </summary>
        public int Unopened => mUnopened;

        public TimeSpan Elapsed => mClock.Elapsed;

        public void Dispose()
        {
            mStop.Cancel();
            Task.WaitAll(mSlots);
        }

        private async Task Ask(IPEndPoint address, TimeSpan offset, TimeSpan period)
        {
            var answer = new byte[4096];
            while (!mStop.IsCancellationRequested)
            {
                var held = false;
                try
                {
                    using var socket = await Open(address);
                    var next = mClock.Elapsed;
                    while (true)
                    {
                        await socket.SendAsync(Request, mStop.Token);
                        // The answer is its head alone; it ends at the first blank line.
                        var length = 0;
                        while (!Encoding.ASCII.GetString(answer, 0, length).Contains("\r\n\r\n"))
                        {
                            var read = await socket.ReceiveAsync(answer.AsMemory(length), mStop.Token);
                            if (read == 0)
                            {
                                throw new SocketException((int)SocketError.ConnectionReset);
                            }

                            length += read;
                        }

                        // The first turn of the slot comes so far into the period, each after it a period later.
                        if (!held)
                        {
                            held = true;
                            Hold();
                            next += offset;
                        }
                        else
                        {
                            next += period;
                        }

                        // Read once: a clock read twice may have passed the turn in between.
                        var left = next - mClock.Elapsed;
                        if (left > TimeSpan.Zero)
                        {
                            await Task.Delay(left, mStop.Token);
                        }
                    }
                }
                catch (Exception error) when (error is SocketException or IOException or OperationCanceledException)
                {
                    // Closed by the server, or the test is over: open another at once.
                }
                finally
                {
                    if (held)
                    {
                        Interlocked.Decrement(ref mHeld);
                    }
                }
            }
        }

        private async Task Dribble(IPEndPoint address)
        {
            while (!mStop.IsCancellationRequested)
            {
                var held = false;
                try
                {
                    using var socket = await Open(address);
                    held = true;
                    Hold();
                    for (var i = 0; ; i = (i + 1) % (Request.Length - 4))
                    {
                        await socket.SendAsync(Request.AsMemory(i, 1), mStop.Token);
                        // A close shows as a read that ends at once.
                        using var second = CancellationTokenSource.CreateLinkedTokenSource(mStop.Token);
                        second.CancelAfter(TimeSpan.FromSeconds(1));
                        try
                        {
                            if (await socket.ReceiveAsync(new byte[1], second.Token) == 0)
                            {
                                break;
                            }
                        }
                        catch (OperationCanceledException) when (!mStop.IsCancellationRequested) { }
                    }
                }
                catch (Exception error) when (error is SocketException or IOException or OperationCanceledException)
                {
                    // Closed by the server, or the test is over: open another at once.
                }
                finally
                {
                    if (held)
                    {
                        Interlocked.Decrement(ref mHeld);
                    }
                }
            }
        }

        private async Task PileUp(IPEndPoint address)
        {
            var answer = new byte[512];
            while (!mStop.IsCancellationRequested)
            {
                var held = false;
                try
                {
                    // A small window, so that little of the pile waits in the sockets.
                    using var socket = await Open(address, receiveBuffer: 4096);
                    await socket.SendAsync(Pile, mStop.Token);
                    while (await socket.ReceiveAsync(answer, mStop.Token) > 0)
                    {
                        if (!held)
                        {
                            held = true;
                            Hold();
                        }

                        // About 1 KB a second, past the least that the server lets a reader take.
                        await Task.Delay(TimeSpan.FromSeconds(0.5), mStop.Token);
                    }
                }
                catch (Exception error) when (error is SocketException or IOException or OperationCanceledException)
                {
                    // Closed by the server, or the test is over: open another at once.
                }
                finally
                {
                    if (held)
                    {
                        Interlocked.Decrement(ref mHeld);
                    }
                }
            }
        }

        private async Task KeepStill(IPEndPoint address)
        {
            var answer = new byte[512];
            while (!mStop.IsCancellationRequested)
            {
                var held = false;
                try
                {
                    using var socket = await Open(address);
                    held = true;
                    Hold();
                    while (await socket.ReceiveAsync(answer, mStop.Token) > 0) { }
                }
                catch (Exception error) when (error is SocketException or IOException or OperationCanceledException)
                {
                    // Closed by the server, or the test is over: open another at once.
                }
                finally
                {
                    if (held)
                    {
                        Interlocked.Decrement(ref mHeld);
                    }
                }
            }
        }

        private async Task HoldOn(IPEndPoint address)
        {
            var answer = new byte[512];
            while (!mStop.IsCancellationRequested)
            {
                var held = false;
                try
                {
                    using var socket = await Open(address);
                    await socket.SendAsync(Unfinished, mStop.Token);
                    while (await socket.ReceiveAsync(answer, mStop.Token) > 0)
                    {
                        if (!held)
                        {
                            held = true;
                            Hold();
                        }
                    }
                }
                catch (Exception error) when (error is SocketException or IOException or OperationCanceledException)
                {
                    // Closed by the server, or the test is over: open another at once.
                }
                finally
                {
                    if (held)
                    {
                        Interlocked.Decrement(ref mHeld);
                    }
                }
            }
        }

        private async Task Churn(IPEndPoint address)
        {
            while (!mStop.IsCancellationRequested)
            {
                try
                {
                    using var socket = await Open(address);
                }
                catch (Exception error) when (error is SocketException or IOException or OperationCanceledException)
                {
                    // Refused, or the test is over.
                }
            }
        }

        private void Hold()
        {
            var held = Interlocked.Increment(ref mHeld);
            for (var most = mMostHeld; held > most; most = mMostHeld)
            {
                Interlocked.CompareExchange(ref mMostHeld, held, most);
            }
        }

        private async Task<Socket> Open(IPEndPoint address, int receiveBuffer = 0)
        {
            Socket socket;
            try
            {
                socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            }
            catch (SocketException)
            {
                Interlocked.Increment(ref mUnopened);
                // Not at once again, so that the failures do not take the processor.
                await Task.Delay(TimeSpan.FromSeconds(0.1), mStop.Token);
                throw;
            }

            if (receiveBuffer > 0)
            {
                socket.ReceiveBufferSize = receiveBuffer;
            }

            try
            {
                await socket.ConnectAsync(address, mStop.Token);
                Interlocked.Increment(ref mOpened);
                return socket;
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        }
    }
}
