using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using LiteNetLib;

namespace Kelm.LocalServer.Tests;

/// <summary>
/// A server started alone, in a process of its own, whose places a crowd tries to hold over its real sockets: the
/// players who come after it still get theirs.
/// </summary>
public sealed class PlacesTests : IDisposable
{
    private const int Full = 256;

    private readonly ServerProcess mServer = ServerProcess.InNewFolder("kelm-places-");

    public void Dispose() => mServer.Dispose();

    // Waits out the idle time, over two minutes: run it by name, with explicit tests on.
    [Fact(Explicit = true)]
    public void Signed_in_accounts_that_keep_still_give_their_places_to_the_players_who_come()
    {
        const int Players = 3;
        var port = mServer.Start();
        using var crowd = new Rig(port);
        var since = Stopwatch.GetTimestamp();
        var idle = Enumerable.Range(0, Full).Select(i => crowd.SignIn($"idle {i}")).ToList();
        var signedIn = Stopwatch.GetElapsedTime(since).TotalSeconds;
        Thread.Sleep(new FlowServerOptions(Server.MagicNumber).IdleTime + TimeSpan.FromSeconds(5));

        // Each newcomer stays, so that each needs a place of the crowd's.
        using var players = new Rig(port);
        var (times, failed) = SignIns(port, Players, "player", players);
        for (var wait = 0; wait < 500 && idle.Count(line => line.Ended is not null) < Players - failed; wait++)
        {
            Thread.Sleep(10);
            idle.ForEach(line => line.Update());
        }

        var gone = idle.Where(line => line.Ended is not null).ToList();
        var told = gone.Count(line => line.All<ServerErrorNtf>().Count > 0);
        var logged = mServer.Log.Count(line => line.Contains("gave its place to a newcomer"));

        var figures =
            $"load {Load()}: {Full} accounts signed in in {signedIn:F1} s; sign-ins {times.Count} of {Players}, "
            + $"slowest {times.DefaultIfEmpty().Max():F2} s; idle accounts closed {gone.Count}, told why {told}, "
            + $"logged {logged}.";
        Report(figures);
        Assert.True(
            failed == 0 && times.Max() < 1 && gone.Count == Players && told == Players && logged == Players,
            figures
        );
    }

    [Fact(Explicit = true)]
    public void Hello_only_connections_replaced_every_4_s_leave_seats_and_sign_ins_to_players()
    {
        const int Players = 8;
        const int Newcomers = 20;
        var port = mServer.Start();
        using var scout = new Rig(port);
        var first = scout.SignIn("scout");
        first.Do(Rig.Queue);
        scout.RunUntil(() => first.Record.MatchInfo is not null);
        var battlePort = first.Record.MatchInfo.Port;

        using var crowd = new HelloCrowd([port, battlePort], Full, TimeSpan.FromSeconds(4));
        Thread.Sleep(TimeSpan.FromSeconds(6));

        var (times, failed) = SignIns(port, Newcomers, "newcomer");
        using var rig = new Rig(port);
        var players = Enumerable.Range(0, Players).Select(i => rig.SignIn($"player {i}")).ToList();
        players.ForEach(player => player.Do(Rig.Queue));
        var seated = 0;
        foreach (var player in players)
        {
            try
            {
                rig.TakeSeat(player);
                seated++;
            }
            catch (Exception error) when (error is Xunit.Sdk.XunitException) { }
        }

        var figures =
            $"load {Load()}: {crowd.Opened} hello-only connections opened in {crowd.Elapsed.TotalSeconds:F0} s; "
            + $"sign-ins {times.Count} of {Newcomers}, slowest {times.DefaultIfEmpty().Max():F2} s; seated "
            + $"{seated} of {Players}.";
        Report(figures);
        Assert.True(failed == 0 && seated == Players, figures);
    }

    /// <summary>Signs in new accounts one after the other, each on a client of its own.</summary>
    /// <param name="keeper">Keeps every client that signed in; without it each goes once it has signed in.</param>
    private static (List<double> Times, int Failed) SignIns(int port, int count, string name, Rig? keeper = null)
    {
        List<double> times = [];
        var failed = 0;
        for (var i = 0; i < count; i++)
        {
            var since = Stopwatch.GetTimestamp();
            try
            {
                using var own = keeper is null ? new Rig(port) : null;
                (keeper ?? own)?.SignIn($"{name} {i}");
                times.Add(Stopwatch.GetElapsedTime(since).TotalSeconds);
            }
            catch (Exception error) when (error is Xunit.Sdk.XunitException)
            {
                failed++;
            }
        }

        return (times, failed);
    }

    private static string Load() => File.ReadAllText("/proc/loadavg").Split(' ')[0];

    // Printed whether it passes or not, since the figures are what it is run for.
    private static void Report(string figures)
    {
        Console.WriteLine(figures);
        TestContext.Current.TestOutputHelper?.WriteLine(figures);
    }

    /// <summary>
    /// Connections that say hello and nothing more, so many on each port, each closed and opened anew once a period,
    /// their turns spread over it. Each is a client of its own, as a peer takes one connection to an address.
    /// </summary>
    private sealed class HelloCrowd : IDisposable
    {
        private const int HelloLength = 29;
        private const byte Hello = 1;

        private readonly EventBasedNetListener mEvents = new();
        private readonly Thread mThread;
        private readonly Stopwatch mClock = Stopwatch.StartNew();
        private readonly NetManager?[] mClients;
        private volatile bool mIsDone;

        public HelloCrowd(int[] ports, int each, TimeSpan period)
        {
            var hello = new byte[HelloLength];
            hello[0] = Hello;
            BinaryPrimitives.WriteInt32LittleEndian(hello.AsSpan(1), Server.MagicNumber);
            mEvents.PeerConnectedEvent += peer => peer.Send(hello, DeliveryMethod.ReliableOrdered);
            var slots = ports.SelectMany(port => Enumerable.Range(0, each).Select(i => (port, i))).ToList();
            mClients = new NetManager?[slots.Count];
            var renewed = new long[slots.Count];
            mThread = new Thread(() =>
            {
                while (!mIsDone)
                {
                    var now = mClock.Elapsed;
                    for (var k = 0; k < slots.Count; k++)
                    {
                        var (port, i) = slots[k];
                        // How many periods have begun for the slot, whose turn comes so far into each.
                        var due = (long)Math.Floor((now - period * i / each) / period) + 1;
                        if (due <= renewed[k])
                        {
                            continue;
                        }

                        renewed[k] = due;
                        // The successor first: the slot is never free for long.
                        var old = mClients[k];
                        var client = new NetManager(mEvents) { UnsyncedEvents = true, IPv6Enabled = false };
                        client.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0);
                        client.Connect(new IPEndPoint(IPAddress.Loopback, port), "kelm");
                        mClients[k] = client;
                        if (old is not null)
                        {
                            _ = Task.Run(() => old.Stop());
                        }
                        Opened++;
                    }

                    Thread.Sleep(5);
                }
            })
            {
                IsBackground = true,
            };
            mThread.Start();
        }

        public int Opened { get; private set; }

        public TimeSpan Elapsed => mClock.Elapsed;

        public void Dispose()
        {
            mIsDone = true;
            mThread.Join();
            Parallel.ForEach(mClients, client => client?.Stop());
        }
    }
}
