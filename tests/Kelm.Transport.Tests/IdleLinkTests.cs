using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Kelm.Transport.Tests;

/// <summary>Links on which nothing waits: how often their threads wake, and what is sent on them once they idle.</summary>
public sealed class IdleLinkTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(20);

    [Fact]
    public void The_threads_of_idle_links_wake_a_few_times_a_second()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "Reads the threads' wakes from the system's process tables.");
        const int Links = 10;
        var network = new UdpNetwork();
        var (before, receivingBefore) = (LinkThreads(), LinkThreads(Receiving));
        using var listener = network.Listen(0, 1024);
        var clients = Enumerable
            .Range(0, Links)
            .Select(_ => network.Connect("127.0.0.1", listener.Port, 1024))
            .ToList();
        List<ILink> servers = [];
        Assert.True(
            SpinWait.SpinUntil(
                () =>
                {
                    while (listener.TryAccept(out var link))
                    {
                        servers.Add(link);
                    }

                    return servers.Count == Links;
                },
                Timeout
            )
        );
        foreach (var client in clients)
        {
            client.Send([1]);
        }

        Assert.True(SpinWait.SpinUntil(() => servers.All(link => link.WaitingPackets > 0), Timeout));
        Assert.True(SpinWait.SpinUntil(() => clients.All(link => link.UndeliveredBytes == 0), Timeout));

        var threads = LinkThreads().Except(before).ToList();
        var receiving = LinkThreads(Receiving).Except(receivingBefore).ToList();
        var (woken, received) = (Wakes(threads), Wakes(receiving));
        var watch = Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(1));
        (woken, received) = (Wakes(threads) - woken, Wakes(receiving) - received);
        var seconds = watch.Elapsed.TotalSeconds;
        foreach (var link in clients.Concat(servers))
        {
            link.Close();
        }

        // A thread for each client and one for the port, and any that an earlier test's link began meanwhile. Each woke
        // 200 times a second, as often as it looks while something waits; idle, it looks 20 times a second and twice
        // more for each ping or answer that it hears.
        Assert.True(threads.Count >= Links + 1, $"{threads.Count} threads of links");
        Assert.True(
            woken < threads.Count * 60 * seconds,
            $"{threads.Count} threads of idle links woke {woken} times in {seconds:F2} s"
        );
        // Each link's receiving thread too, which wakes once for each datagram that comes, woke 20 times a second more
        // to look whether it was to stop; now once.
        Assert.True(receiving.Count >= Links + 1, $"{receiving.Count} receiving threads of links");
        Assert.True(
            received < receiving.Count * 10 * seconds,
            $"{receiving.Count} receiving threads of idle links woke {received} times in {seconds:F2} s"
        );
    }

    [Fact]
    public void A_port_on_which_nothing_waits_stops_within_moments()
    {
        // Its receiving thread waits a second on its socket at a time, which the stop must not wait for.
        const int Ports = 10;
        var network = new UdpNetwork();
        var watch = Stopwatch.StartNew();
        for (var port = 0; port < Ports; port++)
        {
            network.Listen(0, 1024).Dispose();
        }

        Assert.True(
            watch.Elapsed < TimeSpan.FromSeconds(2),
            $"{Ports} ports opened and stopped in {watch.Elapsed.TotalMilliseconds:0} ms"
        );
    }

    [Fact]
    public void What_is_sent_on_an_idle_link_is_confirmed_and_sent_again_as_soon_as_on_a_busy_one()
    {
        // Idle looks two seconds apart, so that a packet whose sending again or confirmation waited for one would take
        // longer than all the bounces may. The network loses the first copy of every packet each way.
        const int Idle = 2000;
        const int Bounces = 5;
        var network = new UdpNetwork(ConnectionRules.LinkUpdateMilliseconds, Idle);
        using var listener = network.Listen(0, 1024);
        using var relay = new LosingRelay(listener.Port);
        var client = network.Connect("127.0.0.1", relay.Port, 1024);
        ILink? server = null;
        Assert.True(SpinWait.SpinUntil(() => listener.TryAccept(out server), Timeout));

        var took = TimeSpan.Zero;
        byte[]? packet = null;
        for (byte bounce = 1; bounce <= Bounces; bounce++)
        {
            // Long enough for both ends to find nothing waiting at a few looks.
            Thread.Sleep(100);
            var watch = Stopwatch.StartNew();
            // Each way confirmed before the answer goes, so that no answer carries the confirmation.
            client.Send(LosingRelay.Marked(bounce));
            Assert.True(SpinWait.SpinUntil(() => server!.TryReceive(out packet), Timeout));
            Assert.True(SpinWait.SpinUntil(() => client.UndeliveredBytes == 0, Timeout));
            server!.Send(packet!);
            Assert.True(SpinWait.SpinUntil(() => client.TryReceive(out packet), Timeout));
            Assert.True(SpinWait.SpinUntil(() => server.UndeliveredBytes == 0, Timeout));
            took += watch.Elapsed;
            Assert.Equal(LosingRelay.Marked(bounce), packet);
        }

        client.Close();
        server!.Close();
        Assert.Equal(2 * Bounces, relay.Lost);
        // The ten lost packets, each waiting for an idle look, would take some ten of them; the bounces take a third of
        // a second on a quiet machine, so two looks leave them ten times that on a busy one.
        Assert.True(
            took < TimeSpan.FromMilliseconds(2 * Idle),
            $"{Bounces} bounces, each packet lost once, took {took.TotalMilliseconds:0} ms against idle looks {Idle} ms apart"
        );
    }

    [Fact]
    public void What_a_held_receiving_thread_hears_is_confirmed_as_soon_as_it_is_read()
    {
        // The port's receiving thread is held after it has told the port's thread of each datagram and before it reads
        // it, for longer than that thread looks while something waits, as a busy machine may hold it; the client's
        // copies after the first of each packet are lost, so that only the confirmation of the first ends its wait.
        // Idle looks two seconds apart, so that a confirmation that waited for one, or for the client's next ping,
        // would take most of a second.
        const int Idle = 2000;
        const int Sends = 5;
        var held = TimeSpan.FromMilliseconds(4 * ConnectionRules.LinkUpdateMilliseconds);
        var network = new UdpNetwork(ConnectionRules.LinkUpdateMilliseconds, Idle)
        {
            Hearing = () => Thread.Sleep(held),
        };
        using var listener = network.Listen(0, 1024);
        using var relay = new LosingRelay(listener.Port, losesResends: true);
        var client = new UdpNetwork(ConnectionRules.LinkUpdateMilliseconds, Idle).Connect(
            "127.0.0.1",
            relay.Port,
            1024
        );
        ILink? server = null;
        Assert.True(SpinWait.SpinUntil(() => listener.TryAccept(out server), Timeout));

        var took = TimeSpan.Zero;
        for (byte send = 1; send <= Sends; send++)
        {
            Thread.Sleep(100);
            var watch = Stopwatch.StartNew();
            client.Send(LosingRelay.Marked(send));
            Assert.True(SpinWait.SpinUntil(() => client.UndeliveredBytes == 0, Timeout));
            took += watch.Elapsed;
        }

        Assert.Equal(Sends, server!.WaitingPackets);
        client.Close();
        server.Close();
        // A hold and a look each on a quiet machine, some 0.1 s in all: ten times that on a busy one.
        Assert.True(
            took < TimeSpan.FromSeconds(1),
            $"{Sends} packets heard by a held thread took {took.TotalMilliseconds:0} ms to be confirmed"
        );
    }

    // The name of each link's receiving thread begins so, before the port; the system keeps 15 characters of it.
    private const string Receiving = "ReceiveThread(";

    private static HashSet<string> LinkThreads(string name = "LogicThread") =>
        Directory
            .EnumerateDirectories("/proc/self/task")
            .Where(task => Read(task, "comm") is [var comm] && comm.StartsWith(name, StringComparison.Ordinal))
            .ToHashSet();

    private static long Wakes(IEnumerable<string> threads) =>
        threads.Sum(task =>
            Read(task, "status")
                .Where(line =>
                    line.StartsWith("voluntary_ctxt_switches") || line.StartsWith("nonvoluntary_ctxt_switches")
                )
                .Sum(line => long.Parse(line[(line.IndexOf(':') + 1)..]))
        );

    // The lines of a thread's file; none once the thread has ended, as others of the process do at any time.
    private static string[] Read(string task, string file)
    {
        try
        {
            return File.ReadAllLines(Path.Combine(task, file));
        }
        catch (IOException)
        {
            return [];
        }
    }

    /// <summary>
    /// Carries datagrams between one client and a port, and loses the first copy that each way carries of every
    /// packet <see cref="Marked"/>, or every copy but the first.
    /// </summary>
    private sealed class LosingRelay : IDisposable
    {
        private static readonly byte[] Mark = [.. Enumerable.Repeat((byte)0xA5, 24)];
        private readonly Socket mFront = Bound();
        private readonly Socket mBack = Bound();
        private readonly HashSet<string> mSeen = [];
        private readonly Thread mThread;
        private volatile bool mIsDisposed;
        private int mLost;

        private readonly bool mLosesResends;

        public LosingRelay(int port, bool losesResends = false)
        {
            mLosesResends = losesResends;
            mBack.Connect(new IPEndPoint(IPAddress.Loopback, port));
            mThread = new Thread(Carry) { IsBackground = true };
            mThread.Start();
        }

        public int Port => ((IPEndPoint)mFront.LocalEndPoint!).Port;

        public int Lost => Volatile.Read(ref mLost);

        public static byte[] Marked(byte number) => [.. Mark, number];

        public void Dispose()
        {
            mIsDisposed = true;
            mThread.Join();
            mFront.Dispose();
            mBack.Dispose();
        }

        private static Socket Bound()
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            return socket;
        }

        private void Carry()
        {
            var buffer = new byte[65536];
            EndPoint client = new IPEndPoint(IPAddress.Loopback, 0);
            while (!mIsDisposed)
            {
                if (mFront.Poll(5_000, SelectMode.SelectRead))
                {
                    var length = mFront.ReceiveFrom(buffer, ref client);
                    if (!IsLost(buffer.AsSpan(0, length), "out"))
                    {
                        mBack.Send(buffer.AsSpan(0, length));
                    }
                }

                if (mBack.Available > 0)
                {
                    var length = mBack.Receive(buffer);
                    if (!IsLost(buffer.AsSpan(0, length), "in"))
                    {
                        mFront.SendTo(buffer.AsSpan(0, length), client);
                    }
                }
            }
        }

        private bool IsLost(ReadOnlySpan<byte> datagram, string way)
        {
            var at = datagram.IndexOf(Mark);
            if (
                at < 0
                || at + Mark.Length >= datagram.Length
                || mSeen.Add($"{way}{datagram[at + Mark.Length]}") == mLosesResends
            )
            {
                return false;
            }

            Interlocked.Increment(ref mLost);
            return true;
        }
    }
}
