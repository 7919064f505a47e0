using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using LiteNetLib;

namespace Kelm.LocalServer.Tests;

/// <summary>
/// A server whose places a crowd of strangers tries to hold: the players who come after it still get theirs. The rule
/// on the server's own clock, in memory; over real sockets, a server started alone in a process of its own.
/// </summary>
public sealed class PlacesTests : IDisposable
{
    private const int Full = ServerRules.Places;
    private const string CrowdVariable = "KELM_PLACES_CROWD";

    private readonly ServerProcess mServer = ServerProcess.InNewFolder("kelm-places-");

    public void Dispose() => mServer.Dispose();

    // Waits out a player's idle time: run it by name, with explicit tests on.
    [Fact(Explicit = true)]
    public void Signed_in_accounts_that_keep_still_give_their_places_to_the_players_who_come()
    {
        const int Players = 3;
        var port = mServer.Start();
        using var crowd = Rig.Of(mServer, port);
        var since = Stopwatch.GetTimestamp();
        var idle = Enumerable.Range(0, Full).Select(i => crowd.SignIn($"idle {i}")).ToList();
        var signedIn = Stopwatch.GetElapsedTime(since).TotalSeconds;
        Thread.Sleep(ServerRules.PlayerIdle + TimeSpan.FromSeconds(5));

        // Each newcomer stays, so that each needs a place of the crowd's.
        using var players = Rig.Of(mServer, port);
        var slowness = Slowness();
        var (times, failed) = SignIns(port, Players, "player", players);
        var closing = Stopwatch.GetTimestamp();
        while (
            idle.Count(line => line.Ended is not null) < Players - failed
            && Stopwatch.GetElapsedTime(closing) < TimeSpan.FromSeconds(5) * slowness()
        )
        {
            Thread.Sleep(10);
            idle.ForEach(line => line.Update());
        }

        var gone = idle.Where(line => line.Ended is not null).ToList();
        var told = gone.Count(line => line.All<ServerErrorNtf>().Count > 0);
        var logged = mServer.Log.Count(line => line.Contains("gave its place to a newcomer"));

        var factor = slowness();
        var figures =
            $"load {Load()}: {Full} accounts signed in in {signedIn:F1} s; sign-ins {times.Count} of {Players}, "
            + $"slowest {times.DefaultIfEmpty().Max():F2} s (the processes took {factor:F1} times their own work); "
            + $"idle accounts closed {gone.Count}, told why {told}, logged {logged}.";
        Report(figures);
        Assert.True(
            failed == 0 && times.Max() < factor && gone.Count == Players && told == Players && logged == Players,
            figures
        );
    }

    // The idle rule's limit, measured: accounts that each ask something now and then, as a player who reads a screen
    // and taps does, keep their places. Waits out the idle time too.
    [Fact(Explicit = true)]
    public void Signed_in_accounts_that_each_ask_something_every_100_s_keep_their_places_and_newcomers_hear_so_at_once()
    {
        const int Players = 3;
        var port = mServer.Start();
        using var crowd = Rig.Of(mServer, port);
        var accounts = Enumerable.Range(0, Full).Select(i => crowd.SignIn($"asker {i}")).ToList();
        var idleTime = ServerRules.PlayerIdle;
        var since = Stopwatch.GetTimestamp();
        var asked = 0;
        for (ulong round = 1; Stopwatch.GetElapsedTime(since) < idleTime + TimeSpan.FromSeconds(5); round++)
        {
            Thread.Sleep(TimeSpan.FromSeconds(1));
            accounts.ForEach(line => line.Update());
            if (round % 100 == 0)
            {
                var request = new QueryMyRankReq { RankType = 1 };
                accounts.ForEach(line => line.Send(Envelope.Encode(request, sequence: 5000 + round)));
                asked++;
            }
        }

        // Each newcomer's account is made and its token given; the game port then has no place for it.
        using var players = Rig.Of(mServer, port);
        var slowness = Slowness();
        var refusals = new List<(double Seconds, Kelm.Transport.DisconnectReason? Reason)>();
        for (var i = 0; i < Players; i++)
        {
            var way = players.AskGateway($"player {i}").Reply;
            var started = Stopwatch.GetTimestamp();
            Kelm.Transport.DisconnectReason? ended = null;
            var game = new FlowClient(players.Network, players.Time, ConnectionRules.MagicNumber);
            game.Disconnected += reason => ended = reason;
            game.Connect([(Server.Address, way.ConnSvrPort)], TimeSpan.FromSeconds(10));
            while (
                ended is null
                && !game.IsConnected
                && Stopwatch.GetElapsedTime(started) < TimeSpan.FromSeconds(20) * slowness()
            )
            {
                Thread.Sleep(10);
                game.Update();
            }
            refusals.Add((Stopwatch.GetElapsedTime(started).TotalSeconds, ended));
            game.Close();
        }

        accounts.ForEach(line => line.Update());
        var factor = slowness();
        var told = refusals.Select(refusal => $"{refusal.Reason?.ToString() ?? "connected"} in {refusal.Seconds:F2} s");
        var figures =
            $"load {Load()}: {Full} accounts each asking every 100 s ({asked} rounds); newcomers "
            + $"{string.Join(", ", told)} (the processes took {factor:F1} times their own work); accounts closed "
            + $"{accounts.Count(line => line.Ended is not null)}.";
        Report(figures);
        Assert.True(
            refusals.All(refusal =>
                refusal.Reason == Kelm.Transport.DisconnectReason.ServerFull && refusal.Seconds < factor
            ) && accounts.All(line => line.Ended is null),
            figures
        );
    }

    [Fact(Explicit = true)]
    public void Hello_only_connections_replaced_every_4_s_leave_seats_and_sign_ins_to_players() =>
        CrowdedPlaces(chatter: null);

    // What a stranger says earns it no place: each of the crowd asks for something every 20 ms without signing in, and
    // comes back at once whenever it is closed.
    [Fact(Explicit = true)]
    public void Strangers_that_keep_asking_without_signing_in_leave_seats_and_sign_ins_to_players() =>
        CrowdedPlaces(chatter: TimeSpan.FromMilliseconds(20));

    // A newcomer who has proved her account but not yet named her role is on her way in: a crowd of strangers that
    // churns on the game port, hello-only or asking on, makes her the oldest of those not admitted within a period of
    // its churn, and she must still be there when she has chosen her name. A rule of the places, not of the sockets:
    // the server in memory, on its own clock.
    [Theory]
    [InlineData(0)]
    [InlineData(20)]
    public void Newcomers_who_take_seconds_to_name_their_role_keep_their_places_beside_strangers(int chatterMs)
    {
        const int Newcomers = 3;
        using var rig = new Rig();
        var gamePort = rig.AskGateway("scout").Reply.ConnSvrPort;
        TimeSpan? chatter = chatterMs == 0 ? null : TimeSpan.FromMilliseconds(chatterMs);
        using var crowd = new Strangers(rig, gamePort, Full, chatter);
        // The port full, and its strangers coming and going.
        crowd.Run(Strangers.Period + TimeSpan.FromSeconds(1));

        var newcomers = Enumerable.Range(0, Newcomers).Select(i => rig.Login($"newcomer {i}")).ToList();
        Assert.All(newcomers, newcomer => Assert.Equal(RetNoRole, newcomer.Result));
        var givenWay = crowd.Closed;
        // Longer than a period, so that every stranger still there came after the newcomers.
        crowd.Run(Strangers.Period * 1.5);
        var lost = newcomers.Count(newcomer => newcomer.Game.Ended is not null);
        var named = newcomers
            .Select((newcomer, i) => (newcomer.Game, Name: $"newcomer {i}"))
            .Count(each =>
                each.Game.Ended is null && each.Game.Ask(new CreateRoleReq { Nickname = each.Name }) == RetOk
            );

        var figures =
            $"{crowd}, {crowd.Closed - givenWay} of them while the newcomers named their role; newcomers lost "
            + $"meanwhile {lost} of {Newcomers}, named {named}.";
        Report(figures);
        // The port was full all along: strangers gave way to the newcomers and to each other, those that ask told so at
        // once; a silent one is told only once it has waited for its request, and its own client replaces it sooner.
        Assert.True(
            lost == 0 && named == Newcomers && (chatter is null ? crowd.Opened > Full : crowd.Closed - givenWay > 0),
            figures
        );
    }

    /// <summary>A crowd of strangers fills the gateway, the game port and the battle port; then players come.</summary>
    private void CrowdedPlaces(TimeSpan? chatter)
    {
        var port = mServer.Start();
        using var scout = Rig.Of(mServer, port);
        var first = scout.SignIn("scout");
        first.Do(Rig.Queue);
        scout.RunUntil(() => first.Record.MatchInfo is not null);
        var battlePort = first.Record.MatchInfo.Port;
        var gamePort = scout.AskGateway("scout").Reply.ConnSvrPort;

        using var crowd = new CrowdProcess([port, gamePort, battlePort], chatter);
        crowd.AwaitChurn();
        var (seatsAndSignIns, held) = SeatsAndSignIns(port, Slowness());
        var figures = $"load {Load()}: {crowd.Finish()}; {seatsAndSignIns}";
        Report(figures);
        Assert.True(held, figures);
    }

    /// <summary>
    /// The crowd of a <see cref="CrowdProcess"/>, in a process of its own, when the test names its ports and its
    /// chatter in milliseconds (0 for none): <see cref="Full"/> strangers on each port, a <see cref="HelloCrowd"/> of
    /// its own on each, so that the churn of one leaves the others their pace, until told "done". Run alone, it does
    /// nothing.
    /// </summary>
    [Fact(Explicit = true)]
    public void A_crowd_of_strangers_holds_the_ports()
    {
        if (Environment.GetEnvironmentVariable(CrowdVariable) is not { } variable)
        {
            return;
        }

        var words = variable.Split(' ');
        var milliseconds = double.Parse(words[^1], System.Globalization.CultureInfo.InvariantCulture);
        TimeSpan? chatter = milliseconds > 0 ? TimeSpan.FromMilliseconds(milliseconds) : null;
        var crowds = words[..^1]
            .Select(word => new HelloCrowd([int.Parse(word)], Full, TimeSpan.FromSeconds(4), chatter))
            .ToList();
        Console.WriteLine("started");
        var churning = new Thread(() =>
        {
            while (!crowds.All(crowd => crowd.IsChurning))
            {
                Thread.Sleep(100);
            }
            Console.WriteLine("churning");
        })
        {
            IsBackground = true,
        };
        churning.Start();
        while (Console.ReadLine() is { } word && word != "done") { }

        crowds.ForEach(crowd => crowd.Dispose());
        Console.WriteLine(
            $"{crowds.Sum(crowd => crowd.Opened)} connections opened and {crowds.Sum(crowd => crowd.Said)} requests "
                + $"sent by strangers in {crowds[0].Elapsed.TotalSeconds:F0} s"
        );
    }

    /// <param name="slowness">How many times longer than their own work the processes have taken since the sign-ins.</param>
    private (string Figures, bool Held) SeatsAndSignIns(int port, Func<double> slowness)
    {
        const int Players = 8;
        const int Newcomers = 20;

        // A sign-in beside the crowd takes a few tenths of a second of its processes' work, under one at a load of 60
        // to 80; one that takes seconds waited for its connect, as the slowest newcomer in the crowd's own process did,
        // for 1 to 7 s, though no processor was wanting.
        const double MostSeconds = 3;

        // Each newcomer names its role a second after its account is made, as a player reads and types.
        var (times, failed) = SignIns(port, Newcomers, "newcomer", naming: TimeSpan.FromSeconds(1));
        using var rig = Rig.Of(mServer, port);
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

        var slowest = times.DefaultIfEmpty().Max();
        var factor = slowness();
        return (
            $"sign-ins {times.Count} of {Newcomers} (a second each to name the role), slowest {slowest:F2} s, at most "
                + $"{MostSeconds} s of the processes' work, which took {factor:F1} times that; seated {seated} of "
                + $"{Players}.",
            failed == 0 && slowest < MostSeconds * factor && seated == Players
        );
    }

    /// <summary>Signs in new accounts one after the other, each on a client of its own.</summary>
    /// <param name="keeper">Keeps every client that signed in; without it each goes once it has signed in.</param>
    /// <param name="naming">How long each waits to name its role once its account is made; not counted.</param>
    private (List<double> Times, int Failed) SignIns(
        int port,
        int count,
        string name,
        Rig? keeper = null,
        TimeSpan naming = default
    )
    {
        List<double> times = [];
        var failed = 0;
        for (var i = 0; i < count; i++)
        {
            var since = Stopwatch.GetTimestamp();
            var step = "at the gateway";
            Rig? used = null;
            try
            {
                using var own = keeper is null ? Rig.Of(mServer, port) : null;
                var rig = used = keeper ?? own!;
                var (_, way) = rig.AskGateway($"{name} {i}");
                step = "connecting to the game port";
                var game = new Line(rig, way.ConnSvrPort);
                step = "logging in";
                var result = game.Ask(new LoginReq { GsToken = way.GsToken, FightCheckNum = Rig.Build });
                step = "naming the role";
                var named = Stopwatch.GetTimestamp();
                rig.RunUntil(() => Stopwatch.GetElapsedTime(named) >= naming);
                var waited = Stopwatch.GetElapsedTime(named);
                Assert.Equal(
                    RetOk,
                    result == RetNoRole ? game.Ask(new CreateRoleReq { Nickname = $"{name} {i}" }) : result
                );
                times.Add((Stopwatch.GetElapsedTime(since) - waited).TotalSeconds);
            }
            catch (Exception error) when (error is Xunit.Sdk.XunitException)
            {
                failed++;
                var ended = used?.Lines.Select(line => line.Ended?.ToString() ?? "open") ?? [];
                Report(
                    $"{name} {i} failed {step} after {Stopwatch.GetElapsedTime(since).TotalSeconds:F2} s "
                        + $"({DateTime.UtcNow:HH:mm:ss} UTC, load {Load()}): {error.Message.Split('\n')[0]}; its "
                        + $"connections: {string.Join(", ", ended)}"
                );
            }
        }

        return (times, failed);
    }

    private static string Load() => File.ReadAllText("/proc/loadavg").Split(' ')[0];

    /// <summary>
    /// How many times longer than their own work the server's process and the test's own have taken from now: a bound
    /// in seconds of the wall clock on what they do together is so many times longer on a busy machine.
    /// </summary>
    private Func<double> Slowness()
    {
        var (server, own) = (new ThreadSlowness(mServer.Id), new ThreadSlowness(Environment.ProcessId));
        return () => Math.Max(server.Factor(), own.Factor());
    }

    // Printed whether it passes or not, since the figures are what it is run for.
    private static void Report(string figures)
    {
        Console.WriteLine(figures);
        TestContext.Current.TestOutputHelper?.WriteLine(figures);
    }

    /// <summary>
    /// A crowd of strangers on the given ports, each renewed every 4 s, in a process of its own, as a player's game
    /// runs apart from it. In the test's own process the stops of its clients, some 900 a second on three ports, each
    /// holding a thread of the pool for milliseconds and at times a third of a second, kept a newcomer's connect
    /// waiting for a thread to begin dialling, at times past its time-out, most often just after the warm-up while the
    /// pool still grew.
    /// </summary>
    private sealed class CrowdProcess : IDisposable
    {
        private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

        private readonly Process mProcess;
        private readonly System.Collections.Concurrent.ConcurrentQueue<string> mSaid = new();
        private string? mFinished;

        public CrowdProcess(int[] ports, TimeSpan? chatter)
        {
            mProcess = TestProcess.Start(
                nameof(A_crowd_of_strangers_holds_the_ports),
                CrowdVariable,
                $"{string.Join(' ', ports)} {chatter?.TotalMilliseconds ?? 0}",
                takesInput: true
            );
            mProcess.OutputDataReceived += (_, line) => mSaid.Enqueue(line.Data ?? "");
            mProcess.BeginOutputReadLine();
            Expect("started");
        }

        /// <summary>Waits until each of the crowd's strangers has been replaced once: every port full, and churning.</summary>
        public void AwaitChurn() => Expect("churning");

        /// <summary>Stops the crowd, once, and says what it did.</summary>
        public string Finish()
        {
            if (mFinished is null)
            {
                if (!mProcess.HasExited)
                {
                    mProcess.StandardInput.WriteLine("done");
                    Await("opened");
                }
                mFinished = Said("opened") ?? "the crowd said nothing of what it did";
            }
            return mFinished;
        }

        public void Dispose()
        {
            Finish();
            // One that did not end when told must not go on crowding the ports of the tests after this one.
            if (!mProcess.HasExited)
            {
                mProcess.Kill(entireProcessTree: true);
            }
            mProcess.Dispose();
        }

        private string? Said(string word) => mSaid.FirstOrDefault(line => line.Contains(word))?.Trim();

        /// <summary>
        /// Waits for the crowd to say the word, for a minute of its process's own work: as many times longer as the
        /// machine has made its threads take.
        /// </summary>
        /// <returns>Whether it said it.</returns>
        private bool Await(string word)
        {
            var since = Stopwatch.GetTimestamp();
            var slowness = Measure(() => new ThreadSlowness(mProcess.Id));
            var factor = 1.0;
            while (Said(word) is null && !mProcess.HasExited)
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
                Thread.Sleep(100);
            }

            // What it printed last before it ended may still be on its way: an exited process's output is read to its end.
            if (Said(word) is null && mProcess.HasExited)
            {
                mProcess.WaitForExit();
            }
            return Said(word) is not null;
        }

        /// <summary>Waits as <see cref="Await"/> does, and ends the crowd and the test if it does not say the word.</summary>
        private void Expect(string word)
        {
            if (!Await(word))
            {
                mProcess.Kill(entireProcessTree: true);
                Assert.Fail($"The crowd did not say \"{word}\": {string.Join('\n', mSaid)}");
            }
        }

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
    }

    /// <summary>
    /// Strangers on a port of the in-memory server, so many, each closed and opened anew once a period, their turns
    /// spread over it and the successor first, so that the port stays full of young strangers. With a chatter, each also
    /// asks something cheap that often once it is welcome, never signing in, and one that the server closes comes back
    /// at once. They move only while <see cref="Run"/> runs the server.
    /// </summary>
    private sealed class Strangers : IDisposable
    {
        /// <summary>How often each stranger is replaced.</summary>
        public static readonly TimeSpan Period = TimeSpan.FromSeconds(4);

        private readonly Rig mRig;
        private readonly int mPort;
        private readonly TimeSpan? mChatter;
        private readonly long mStart;
        private readonly Slot[] mSlots;

        public Strangers(Rig rig, int port, int count, TimeSpan? chatter)
        {
            (mRig, mPort, mChatter) = (rig, port, chatter);
            mStart = rig.Time.GetTimestamp();
            mSlots = [.. Enumerable.Range(0, count).Select(index => new Slot(index))];
        }

        public int Opened { get; private set; }

        public int Said { get; private set; }

        /// <summary>How many the server has closed, or refused.</summary>
        public int Closed { get; private set; }

        /// <summary>Runs the server and the crowd for so long on the server's clock.</summary>
        public void Run(TimeSpan span)
        {
            var since = mRig.Time.GetTimestamp();
            mRig.RunUntil(() =>
            {
                Step();
                return mRig.Time.GetElapsedTime(since) >= span;
            });
        }

        public override string ToString() =>
            $"{mSlots.Length} strangers opened {Opened} connections and sent {Said} requests; the server closed {Closed}";

        public void Dispose()
        {
            foreach (var slot in mSlots)
            {
                slot.Client?.Close();
            }
        }

        private void Step()
        {
            var now = mRig.Time.GetElapsedTime(mStart);
            foreach (var slot in mSlots)
            {
                slot.Client?.Update();
                // How many periods have begun for the slot, whose turn comes so far into each.
                var due = (long)Math.Floor((now - Period * slot.Index / mSlots.Length) / Period) + 1;
                if (due > slot.Renewed || (mChatter is not null && slot.IsClosed))
                {
                    slot.Renewed = Math.Max(due, slot.Renewed);
                    Renew(slot);
                }
                else if (mChatter is { } interval && slot.Client is { IsConnected: true } client)
                {
                    if (now - slot.Said >= interval)
                    {
                        slot.Said = now;
                        client.Send(Envelope.Encode(new QueryMyRankReq { RankType = 1 }, sequence: ++slot.Sequence));
                        Said++;
                    }
                }
            }
        }

        private void Renew(Slot slot)
        {
            // The successor first: the slot is never free for long.
            var old = slot.Client;
            var client = new FlowClient(mRig.Network, mRig.Time, ConnectionRules.MagicNumber);
            client.Disconnected += _ =>
            {
                slot.IsClosed = true;
                Closed++;
            };
            slot.IsClosed = false;
            client.Connect([(Server.Address, mPort)], mRig.ConnectTimeout);
            slot.Client = client;
            old?.Close();
            Opened++;
        }

        private sealed class Slot(int index)
        {
            public int Index => index;

            public FlowClient? Client { get; set; }

            public long Renewed { get; set; }

            public TimeSpan Said { get; set; }

            public ulong Sequence { get; set; }

            public bool IsClosed { get; set; }
        }
    }

    /// <summary>
    /// Connections that say hello, so many on each port, each closed and opened anew once a period, their turns spread
    /// over it. Each is a client of its own, as a peer takes one connection to an address. With a chatter, each also
    /// sends a cheap request that often once it is welcome, never signing in, and one that the server closes opens
    /// anew at once.
    /// </summary>
    private sealed class HelloCrowd : IDisposable
    {
        private const int HelloLength = 29;
        private const byte Hello = 1;
        private const byte Welcome = 2;
        private const byte Message = 3;
        private const byte Close = 5;

        private readonly Thread mThread;
        private readonly Stopwatch mClock = Stopwatch.StartNew();
        private readonly Slot[] mSlots;
        private volatile bool mIsDone;
        private volatile bool mIsChurning;

        public HelloCrowd(int[] ports, int each, TimeSpan period, TimeSpan? chatter = null)
        {
            var hello = new byte[HelloLength];
            hello[0] = Hello;
            BinaryPrimitives.WriteInt32LittleEndian(hello.AsSpan(1), ConnectionRules.MagicNumber);
            mSlots = [.. ports.SelectMany(port => Enumerable.Range(0, each).Select(i => new Slot(port, i)))];
            mThread = new Thread(() =>
            {
                while (!mIsDone)
                {
                    var now = mClock.Elapsed;
                    foreach (var slot in mSlots)
                    {
                        // How many periods have begun for the slot, whose turn comes so far into each.
                        var due = (long)Math.Floor((now - period * slot.Index / each) / period) + 1;
                        if (due > slot.Renewed || (chatter is not null && slot.IsClosed))
                        {
                            slot.Renewed = Math.Max(due, slot.Renewed);
                            Renew(slot, hello);
                        }
                        else if (chatter is { } interval && slot.IsWelcome && now - slot.Said >= interval)
                        {
                            slot.Said = now;
                            var request = Envelope.Encode(
                                new QueryMyRankReq { RankType = 1 },
                                sequence: ++slot.Sequence
                            );
                            slot.Peer?.Send([Message, .. request], DeliveryMethod.ReliableOrdered);
                            Said++;
                        }
                    }

                    mIsChurning = mIsChurning || mSlots.All(slot => slot.Renewed >= 2);
                    Thread.Sleep(5);
                }
            })
            {
                IsBackground = true,
            };
            mThread.Start();
        }

        public int Opened { get; private set; }

        public int Said { get; private set; }

        public TimeSpan Elapsed => mClock.Elapsed;

        /// <summary>Whether every connection has been replaced at least once.</summary>
        public bool IsChurning => mIsChurning;

        public void Dispose()
        {
            mIsDone = true;
            mThread.Join();
            Parallel.ForEach(mSlots, slot => slot.Client?.Stop());
        }

        private void Renew(Slot slot, byte[] hello)
        {
            // The successor first: the slot is never free for long.
            var old = slot.Client;
            var events = new EventBasedNetListener();
            var client = new NetManager(events) { UnsyncedEvents = true, IPv6Enabled = false };
            events.PeerConnectedEvent += peer =>
            {
                slot.Peer = peer;
                peer.Send(hello, DeliveryMethod.ReliableOrdered);
            };
            events.NetworkReceiveEvent += (_, reader, _, _) =>
            {
                var kind = reader.AvailableBytes > 0 ? reader.PeekByte() : (byte)0;
                slot.IsWelcome |= kind == Welcome;
                slot.IsClosed |= kind == Close;
                reader.Recycle();
            };
            events.PeerDisconnectedEvent += (_, _) => slot.IsClosed = true;
            slot.IsWelcome = slot.IsClosed = false;
            slot.Peer = null;
            client.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0);
            client.Connect(new IPEndPoint(IPAddress.Loopback, slot.Port), "kelm");
            slot.Client = client;
            if (old is not null)
            {
                _ = Task.Run(() => old.Stop());
            }
            Opened++;
        }

        private sealed class Slot(int port, int index)
        {
            public int Port => port;

            public int Index => index;

            public NetManager? Client { get; set; }

            public NetPeer? Peer { get; set; }

            public long Renewed { get; set; }

            public TimeSpan Said { get; set; }

            public ulong Sequence { get; set; }

            public volatile bool IsWelcome;

            public volatile bool IsClosed;
        }
    }
}
