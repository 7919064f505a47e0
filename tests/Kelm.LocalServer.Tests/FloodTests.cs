using System.Collections.Concurrent;
using System.Diagnostics;

namespace Kelm.LocalServer.Tests;

/// <summary>
/// A server of many accounts in a process of its own, flooded with requests over its real sockets. Each case is a class
/// of its own, on servers of its own, so that the cases run side by side: one after another they took 47-53 s.
/// </summary>
public abstract class FloodTests : IDisposable
{
    private const int Accounts = 10_000;
    private const int Flooders = 50;
    private const int RequestsEach = 4_000;
    private static readonly TimeSpan FloodTime = TimeSpan.FromSeconds(35);

    // How long a record that a sign-in reads is held from the server: a battle that waited for it would send none of the
    // forty frames due meanwhile.
    private static readonly TimeSpan Withheld = TimeSpan.FromSeconds(2);

    // How long again the frames due by the end of that may take to come: a busy machine has held a battle's frames up,
    // or the test from taking them in, by up to four seconds.
    private static readonly TimeSpan ReadWait = TimeSpan.FromSeconds(10);

    // The clients that sign in a crowd side by side, ahead of what a test measures: one after another, two hundred
    // sign-ins took most of the test.
    private const int SigningIn = 8;

    // Tells a test process that it runs the crowd of another: the port, the crowd's size and how long it asks.
    private const string CrowdVariable = "KELM_CROWD";

    // How much longer than the calm server's, in seconds, a sign-in beside the crowd may take at its slowest, and a
    // quarter of it at the median.
    private const double SignInMargin = 1;

    // What the crowd's process says once each of its clients has signed in.
    private const string CrowdIn = "signed in after";

    // The ranking crowd's members that are signed in and asking, in its own process.
    private static int sSignedIn;

    private readonly ServerProcess mServer = ServerProcess.InNewMemoryFolder("kelm-flood-");

    // A server like it that nobody crowds, whose battle is watched beside the crowded one's.
    private readonly ServerProcess mCalm = ServerProcess.InNewMemoryFolder("kelm-calm-");

    public void Dispose()
    {
        mServer.Dispose();
        mCalm.Dispose();
    }

    private static QueryRankReq TopHundred => Ranking(100);

    private static QueryRankReq Ranking(int count) =>
        new()
        {
            RankType = 1,
            Start = 1,
            Count = count,
        };

    /// <summary>The crowds that take over a minute and most of the machine, run only by name.</summary>
    public sealed class Crowds : FloodTests
    {
        // Takes over a minute a case and most of the machine: run it by name, with explicit tests on. The flooders ask
        // for the top hundred, or for ten thousand rows, as the game does when it jumps to a low place of its own.
        [Theory(Explicit = true)]
        [InlineData(100)]
        [InlineData(10_000)]
        public void Fifty_flooders_leave_sign_ins_a_battle_and_a_stop_on_time(int rows)
        {
            WriteAccounts(Accounts);
            var port = mServer.Start();

            var ranking = Cost(port, TopHundred);
            var request = Cost(port, new QueryMyRankReq { RankType = 1 });
            using var battle = new Watched(mServer, port, "account 9998");
            var signature = $"still here {Environment.TickCount64}";
            using (var keeper = Rig.Of(mServer, port))
            {
                keeper.SignIn("account 9997").Do(new EditSignatureReq { Signature = signature });
            }

            var closedAfter = new ConcurrentBag<double>();
            var go = new ManualResetEventSlim();
            var flood = Stopwatch.StartNew();
            var flooders = Enumerable
                .Range(0, Flooders)
                .Select(i => new Thread(() => FloodOrFail(port, i, rows, go, closedAfter)) { IsBackground = true })
                .ToList();
            flooders.ForEach(thread => thread.Start());
            go.Set();
            flood.Restart();

            List<double> signIns = [];
            var failedSignIns = 0;
            long memory = 0;
            for (var k = 0; flood.Elapsed < FloodTime; k++)
            {
                var since = Stopwatch.GetTimestamp();
                try
                {
                    using var rig = Rig.Of(mServer, port);
                    rig.SignIn($"account {2000 + k}");
                    signIns.Add(Stopwatch.GetElapsedTime(since).TotalSeconds);
                }
                catch (Exception error) when (error is Xunit.Sdk.XunitException)
                {
                    failedSignIns++;
                }
                memory = Math.Max(memory, mServer.ResidentMegabytes());
                Thread.Sleep(TimeSpan.FromSeconds(0.5));
            }

            var frames = battle.Lateness();
            var total = Answered(() => QueryTotal(port));
            var (stopped, exitCode) = mServer.Stop(TimeSpan.FromSeconds(30));
            if (stopped is null)
            {
                mServer.Kill();
            }
            flooders.ForEach(thread => thread.Join(TimeSpan.FromSeconds(5)));

            var again = mServer.Start();
            var againTotal = Answered(() => QueryTotal(again));
            var kept = Answered(() =>
            {
                using var keeper = Rig.Of(mServer, again);
                return keeper.SignIn("account 9997").Record.RoleInfo.Signature;
            });

            var figures =
                $"rows {rows}, load {Load()}: ranking {ranking * 1000:F3} ms, a request that sends back a number {request * 1000:F3} ms; sign-ins {signIns.Count} answered, slowest {Max(signIns):F2} s, "
                + $"{failedSignIns} failed; frames {frames.Count}, latest {frames.DefaultIfEmpty().Max() * 1000:F0} ms "
                + $"late; flooders closed {closedAfter.Count} of {Flooders}, the last after {Max(closedAfter):F1} s; "
                + $"memory {memory} MB; SIGTERM {stopped?.TotalSeconds:F2} s, exit {exitCode}; accounts {total} then "
                + $"{againTotal}; signature kept: {kept == signature}; closings logged: {Closings()}.";
            // Printed whether it passes or not, since the figures are what it is run for.
            Console.WriteLine(figures);
            TestContext.Current.TestOutputHelper?.WriteLine(figures);
            Assert.True(
                ranking < 0.0002
                    && failedSignIns == 0
                    && Max(signIns) < 1
                    && frames.Count > 100
                    && frames.Max() < 0.2
                    && closedAfter.Count == Flooders
                    && Max(closedAfter) < 30
                    && memory < 400
                    && stopped < TimeSpan.FromSeconds(5)
                    && exitCode == 0
                    && total is > 0
                    && total == againTotal
                    && kept == signature
                    && Closings() == Flooders,
                figures
            );
        }

        // Takes a minute and most of the machine: run it by name, with explicit tests on. The crowd asks within its
        // rate, 45 rankings of every place a second each, far more than the server's thread can answer, and each comes
        // back as soon as it is closed.
        [Theory(Explicit = true)]
        [InlineData(100)]
        [InlineData(250)]
        public void A_signed_in_player_is_answered_at_once_beside_a_crowd_asking_for_costly_rankings(int crowdSize)
        {
            WriteAccounts(Accounts);
            WriteAccounts(mCalm, Accounts);
            var port = mServer.Start();
            // The same battle on a server of its own that nobody crowds, watched over the same time: how late the
            // machine makes the frames without the crowd; and the same sign-ins there, each beside one on the crowded
            // server.
            var calmPort = mCalm.Start();
            using var calm = new Watched(mCalm, calmPort, "account 9998");
            using var battle = new Watched(mServer, port, "account 9998");
            using var rig = Rig.Of(mServer, port);
            var player = rig.SignIn("account 9997");

            // The crowd runs in a process of its own, so that its own work does not hold up the player it is measured
            // by.
            using var crowd = Process.Start(
                new ProcessStartInfo(
                    "dotnet",
                    [
                        "exec",
                        typeof(FloodTests).Assembly.Location,
                        "--explicit",
                        "only",
                        "--filter-method",
                        $"*{nameof(A_crowd_asks_for_costly_rankings_within_its_rate)}",
                    ]
                )
                {
                    Environment =
                    {
                        [CrowdVariable] = $"{port} {crowdSize} {(FloodTime + TimeSpan.FromSeconds(10)).TotalSeconds}",
                    },
                    RedirectStandardOutput = true,
                }
            );
            Assert.NotNull(crowd);
            var crowdOutput = new ConcurrentQueue<string>();
            crowd.OutputDataReceived += (_, line) => crowdOutput.Enqueue(line.Data ?? "");
            crowd.BeginOutputReadLine();
            // The player is measured beside a crowd that asks, not beside one that still signs in: a sign-in among a
            // hundred others waits its turn among them, and on a busy machine the crowd's start and sign-ins took from
            // 3 s to over 10 s. Then the crowd asks for some seconds before the player does.
            Poll.Until(() => crowdOutput.Any(line => line.Contains(CrowdIn)), TimeSpan.FromSeconds(60));
            Thread.Sleep(TimeSpan.FromSeconds(3));

            List<double> requests = [];
            List<double> signIns = [];
            List<double> calmSignIns = [];
            var failed = 0;
            long memory = 0;
            var flood = Stopwatch.StartNew();
            for (var k = 0; flood.Elapsed < FloodTime; k++)
            {
                var since = Stopwatch.GetTimestamp();
                try
                {
                    player.Do(new QueryMyRankReq { RankType = 1 });
                    requests.Add(Stopwatch.GetElapsedTime(since).TotalSeconds);
                    if (k % 2 == 0)
                    {
                        // The calm server's first and last in turn, so that neither meets the machine's moment first.
                        var isCalmFirst = k % 4 == 0;
                        if (isCalmFirst)
                        {
                            calmSignIns.Add(SignInTime(calmPort, $"account {2000 + k}"));
                        }
                        signIns.Add(SignInTime(port, $"account {2000 + k}"));
                        if (!isCalmFirst)
                        {
                            calmSignIns.Add(SignInTime(calmPort, $"account {2000 + k}"));
                        }
                    }
                }
                catch (Exception error) when (error is Xunit.Sdk.XunitException)
                {
                    failed++;
                }
                memory = Math.Max(memory, mServer.ResidentMegabytes());
                Thread.Sleep(TimeSpan.FromSeconds(0.25));
            }

            var frames = battle.Lateness();
            var calmFrames = calm.Lateness();
            crowd.WaitForExit(TimeSpan.FromSeconds(30));
            var reconnects = crowdOutput.FirstOrDefault(line => line.Contains("came back"))?.Trim();
            var crowdIn = crowdOutput.FirstOrDefault(line => line.Contains(CrowdIn))?.Trim() ?? "never all signed in";
            requests.Sort();
            signIns.Sort();
            calmSignIns.Sort();
            var (late, calmLate) = (Spread(frames), Spread(calmFrames));
            var figures =
                $"crowd {crowdSize}, load {Load()}: requests {requests.Count}, median {Median(requests):F3} s, slowest {Max(requests):F3} s; "
                + $"sign-ins {signIns.Count}, median {Median(signIns):F2} s, slowest {Max(signIns):F2} s, on the calm server "
                + $"{Median(calmSignIns):F2} and {Max(calmSignIns):F2} s; {failed} failed; frames {frames.Count}, late "
                + $"{late} ms at the median, the 99th percentile and the latest, on the calm server {calmLate} ms; the "
                + $"crowd {crowdIn} and {reconnects}; memory {memory} MB.";
            Console.WriteLine(figures);
            TestContext.Current.TestOutputHelper?.WriteLine(figures);
            // The crowd holds the battle's frames up by no more than a tenth of a second at the median and a second at
            // the latest beyond the same battle's beside it: a busy machine makes both as late, by tenths of a second
            // at worst. So for a sign-in against the calm server's beside it: a busy machine alone made those take up
            // to 1.8 s.
            Assert.True(
                failed == 0
                    && Median(requests) < 0.3
                    && Max(requests) < 1
                    && Median(signIns) < Median(calmSignIns) + SignInMargin / 4
                    && Max(signIns) < Max(calmSignIns) + SignInMargin
                    && frames.Count > 100
                    && late.Median < calmLate.Median + 0.1
                    && late.Latest < calmLate.Latest + 1,
                figures
            );
        }

        /// <summary>
        /// The crowd of the test above, in a process of its own, when that test names the port, its size and how many
        /// seconds it asks for once all of it has signed in; run alone, it does nothing.
        /// </summary>
        [Fact(Explicit = true)]
        public void A_crowd_asks_for_costly_rankings_within_its_rate()
        {
            if (Environment.GetEnvironmentVariable(CrowdVariable)?.Split(' ') is not [var port, var size, var seconds])
            {
                return;
            }

            var stop = new ManualResetEventSlim();
            var reconnects = 0;
            var allIn = new CountdownEvent(int.Parse(size));
            var since = Stopwatch.StartNew();
            var crowd = Enumerable
                .Range(0, int.Parse(size))
                .Select(i => new Thread(() =>
                {
                    var isIn = false;
                    while (!stop.IsSet)
                    {
                        try
                        {
                            AskWithinRate(int.Parse(port), $"account {i}", stop, () =>
                            {
                                if (!isIn)
                                {
                                    isIn = true;
                                    allIn.Signal();
                                }
                            });
                        }
                        catch (Exception error) when (error is Xunit.Sdk.XunitException) { }
                        Interlocked.Increment(ref reconnects);
                    }
                })
                {
                    IsBackground = true,
                })
                .ToList();
            crowd.ForEach(thread => thread.Start());
            if (allIn.Wait(TimeSpan.FromSeconds(60), TestContext.Current.CancellationToken))
            {
                Console.WriteLine($"all {size} {CrowdIn} {since.Elapsed.TotalSeconds:F1} s");
            }

            // How many of it are signed in while it asks, which holds the time that the player is measured.
            var asking = Stopwatch.StartNew();
            List<int> signedIn = [];
            while (asking.Elapsed < TimeSpan.FromSeconds(double.Parse(seconds)))
            {
                signedIn.Add(Volatile.Read(ref sSignedIn));
                Thread.Sleep(100);
            }

            stop.Set();
            crowd.ForEach(thread => thread.Join(TimeSpan.FromSeconds(10)));
            Console.WriteLine(
                $"came back {reconnects} times, {signedIn.Average():F0} of {size} signed in on average, at least "
                    + $"{signedIn.Min()}"
            );
        }
    }

    /// <summary>A sign-in that waits on the disk beside a battle.</summary>
    public sealed class SlowRecord : FloodTests
    {
        [Fact]
        public void A_battle_keeps_its_pace_while_a_record_takes_seconds_to_come_from_the_disk()
        {
            // A record is read when its player signs in, and that waits as long on a disk that others keep busy: here
            // the record of account 50 is a pipe, which gives the record only once the test writes it. A battle whose
            // frames wait for it sends none until then, however long that is; one that keeps its pace has sent those
            // due by the end of the wait before the record comes. A busy machine may hold the frames up, or the test
            // from taking them in, by seconds, and they come once it lets go: the record is given once they have come,
            // or once the wait has passed again without them.
            WriteAccounts(100);
            var port = mServer.Start();
            using var battle = new Watched(mServer, port, "account 98");
            var path = Path.Combine(mServer.Folder, "200050.player");
            var record = File.ReadAllBytes(path);
            File.Delete(path);
            using (var mkfifo = Process.Start("mkfifo", [path]))
            {
                mkfifo.WaitForExit();
            }

            // The writer's end opens once the server opens its own, as the sign-in reaches the record.
            using var opened = new ManualResetEventSlim();
            using var given = new ManualResetEventSlim();
            var writer = new Thread(() =>
            {
                try
                {
                    // Shared, as the server's reading takes a lock of the file that an exclusive writer would refuse.
                    using var pipe = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
                    opened.Set();
                    given.Wait();
                    pipe.Write(record);
                }
                catch (IOException)
                {
                    // Nobody reads the pipe any longer, as the test tells.
                }

                // The server holds a record no longer than a player needs it, and may read it again before the sign-in
                // ends, as it does when it collects its garbage between the gateway and the game port: a disk gives the
                // record every time, so the record is a file again once the pipe has given it.
                File.WriteAllBytes(path + ".whole", record);
                File.Move(path + ".whole", path, overwrite: true);
            })
            {
                IsBackground = true,
            };
            writer.Start();

            var signedIn = TimeSpan.Zero;
            var refused = "";
            var signIn = new Thread(() =>
            {
                var since = Stopwatch.GetTimestamp();
                try
                {
                    using var rig = Rig.Of(mServer, port);
                    rig.SignIn("account 50");
                    signedIn = Stopwatch.GetElapsedTime(since);
                }
                catch (Exception error) when (error is Xunit.Sdk.XunitException)
                {
                    refused = $" and failed then: {error.Message}";
                    signedIn = Stopwatch.GetElapsedTime(since);
                }
            })
            {
                IsBackground = true,
            };
            signIn.Start();

            // However long a busy machine takes the sign-in to the record; if it never opens the record, the test does,
            // so that the writer ends.
            while (!opened.Wait(TimeSpan.FromSeconds(0.1), TestContext.Current.CancellationToken) && signIn.IsAlive) { }
            var isOpened = opened.IsSet;
            if (!isOpened)
            {
                File.OpenRead(path).Dispose();
            }

            var withheld = battle.Now;
            Thread.Sleep(Withheld);
            var (due, dueAt) = battle.Due();
            var cameAfter = battle.WaitForFrame(due, ReadWait);
            given.Set();
            writer.Join();
            signIn.Join();

            var frames = battle.Arrivals();
            var meanwhile = frames.Where(frame => frame.At >= withheld && frame.At <= dueAt).ToList();
            var figures =
                $"load {Load()}: the server {(isOpened ? "opened" : "never opened")} the record, held "
                + $"{Withheld.TotalSeconds:F0} s; frame {due}, due then, came "
                + (cameAfter is { } wait ? $"{wait:F2} s after" : $"not within {ReadWait.TotalSeconds:F0} s more")
                + $"; the sign-in took {signedIn.TotalSeconds:F2} s{refused}; of {meanwhile.Count} frames meanwhile the "
                + $"latest came {Latest(meanwhile):F2} s late, and the watch looked every {battle.LongestLook:F2} s at the "
                + "longest";
            TestContext.Current.TestOutputHelper?.WriteLine(figures);
            Assert.True(isOpened && refused == "" && signedIn > Withheld && cameAfter is not null, figures);
        }
    }

    /// <summary>An honest reader among many who read nothing.</summary>
    public sealed class HonestReader : FloodTests
    {
        [Fact]
        public void A_player_who_reads_every_answer_keeps_its_connection_beside_two_hundred_who_read_none()
        {
            // Each quiet reader asks for three rankings of every place and never reads them, about 360 KB each and 72
            // MB together; the honest player asks for four, and reads each before asking again. Her pages take their
            // turns among the readers' 600, which the server builds one after another on its one thread; a busy machine
            // gives that thread a share of the processor that no fixed wait allows for, so each wait may be as much
            // longer as the thread takes beyond its own work.
            WriteAccounts(Accounts);
            var port = mServer.Start();
            // Its two hundred and one links share the test's process, which a busy machine can keep from the processor
            // for longer than a link lives unheard: a lost link is tried again as the game's own client tries it.
            using var rig = new Rig(port)
            {
                Slowness = () => new ThreadSlowness(mServer, ServerProcess.ServerThread).Factor,
                RelinkIntervals = Rig.GameRelinks,
            };
            var honest = rig.SignIn("account 9999");
            var quiet = SignInSideBySide(port, 200);
            // The same page with nobody else asking, beside whatever else the machine does now.
            var (aloneSince, alone) = (
                Stopwatch.GetTimestamp(),
                new ThreadSlowness(mServer, ServerProcess.ServerThread)
            );
            honest.Do(Ranking(Accounts));
            var aloneFigures =
                $"alone in {Stopwatch.GetElapsedTime(aloneSince).TotalSeconds:F2} s: the thread {alone.Say()}";
            foreach (var reader in quiet)
            {
                for (var i = 0; i < 3; i++)
                {
                    reader.Send(Envelope.Encode(Ranking(Accounts), sequence: 5000 + (ulong)i));
                }
            }

            long memory = 0;
            var pages = 0;
            var slowness = new ThreadSlowness(mServer, ServerProcess.ServerThread);
            var slowest = 0.0;
            var (asked, all) = (Stopwatch.StartNew(), Stopwatch.StartNew());
            for (var i = 0; i < 4 && Answered<RetErrorCode?>(() => honest.Ask(Ranking(Accounts))) == RetOk; i++)
            {
                pages++;
                slowest = Math.Max(slowest, asked.Elapsed.TotalSeconds);
                memory = Math.Max(memory, mServer.ResidentMegabytes());
                asked.Restart();
            }
            var (inAll, beside) = (all.Elapsed.TotalSeconds, slowness.Say());
            var waited = Stopwatch.StartNew();
            rig.RunUntil(() =>
            {
                memory = Math.Max(memory, mServer.ResidentMegabytes());
                return waited.Elapsed > TimeSpan.FromSeconds(5) || honest.Ended is not null;
            });
            var answered = honest.Ended is null && Answered<RetErrorCode?>(() => honest.Ask(TopHundred)) == RetOk;

            var figures =
                $"load {Load()}: the honest player read {pages} pages, the slowest in {slowest:F1} s, in {inAll:F1} s "
                + "in all; for them all the "
                + $"server's thread {beside} (a page {aloneFigures}); she {(answered ? "kept" : "lost")} her connection "
                + $"({string.Join("; ", mServer.Log.Where(line => line.Contains("closed a client")).Take(1))}); "
                + $"closings logged {Closings()}; memory {memory} MB.";
            Console.WriteLine(figures);
            TestContext.Current.TestOutputHelper?.WriteLine(figures);
            Assert.True(pages == 4 && answered && memory < 400, figures);
            // Each reader's link keeps threads of its own awake in the test's process until it ends.
            quiet.ForEach(reader => reader.Dispose());
        }
    }

    /// <summary>What readers who confirm nothing may hold of the server.</summary>
    public sealed class Unconfirmed : FloodTests
    {
        [Fact]
        public void Readers_that_confirm_nothing_hold_no_more_than_64_MB_of_the_server_together()
        {
            // Forty readers ask for fifty rankings of every place of 3,000 and read none of the answers: about 2 MB
            // each, where a player who reads leaves a few kilobytes unconfirmed.
            using var rig = new Rig(folder: mServer.Folder);
            rig.SignIn("Model").Dispose();
            var model = Directory.GetFiles(mServer.Folder, "*.player").Single();
            var record = PlayerInfo.Parser.ParseFrom(File.ReadAllBytes(model)[64..]);
            File.Delete(model);
            ServerProcess.WriteAccounts(mServer.Folder, record, 3_000, (account, i) =>
            {
                account.AccountInfo.Uid = 200_000 + (ulong)i;
                account.AccountInfo.Account = $"account {i}";
                account.RoleInfo.Nickname = $"Player {i}";
                account.FightDataInfo.RankGradeInfo.CurRankGradeExp = i % 997;
            });
            rig.Restart();

            var honest = rig.SignIn("account 2999");
            var readers = Enumerable.Range(0, 40).Select(i => rig.SignIn($"account {i}")).ToList();
            foreach (var reader in readers)
            {
                rig.Lines.Remove(reader);
                for (var i = 0; i < 50; i++)
                {
                    reader.Send(Envelope.Encode(Ranking(3_000), sequence: 5000 + (ulong)i));
                }
            }
            for (var update = 0; update < 20; update++)
            {
                honest.Do(TopHundred);
            }
            // Quiet for longer than a reader takes to confirm what it was sent.
            rig.Skip(2);

            // The readers take what they were sent, and those dropped for it then learn that they were.
            rig.Lines.AddRange(readers);
            rig.RunUntil(() =>
                readers.TrueForAll(reader => reader.All<QueryRankRsp>().Count == 50 || reader.Ended is not null)
            );
            var dropped = readers.Count(reader => reader.Ended is not null);
            var kept = readers
                .Where(reader => reader.Ended is null)
                .Sum(reader => reader.All<QueryRankRsp>().Sum(page => (long)page.CalculateSize()));
            Assert.True(
                dropped > 0 && kept <= ServerRules.SharedBacklog,
                $"{dropped} of {readers.Count} readers dropped, the rest holding {kept:N0} bytes"
            );
            honest.Do(TopHundred);
        }
    }

    /// <summary>
    /// How many clients the game server closed with the reason in the log: the flooders, for sending too fast or for
    /// leaving too much unconfirmed, and no honest player.
    /// </summary>
    private int Closings() =>
        mServer.Log.Count(line => line.Contains("Local server: closed a client of the game server: "));

    /// <summary>What the server answered, or null when it did not answer in time.</summary>
    private static T? Answered<T>(Func<T> ask)
    {
        try
        {
            return ask();
        }
        catch (Exception error) when (error is Xunit.Sdk.XunitException)
        {
            return default;
        }
    }

    /// <summary>
    /// Signs in the accounts numbered from 0, side by side on clients of their own that nothing steps once signed in:
    /// their connections read nothing more.
    /// </summary>
    private List<Line> SignInSideBySide(int port, int count)
    {
        var lines = new Line[count];
        Parallel.For(0, SigningIn, client =>
        {
            using var rig = new Rig(port)
            {
                Slowness = () => new ThreadSlowness(mServer, ServerProcess.ServerThread).Factor,
                RelinkIntervals = Rig.GameRelinks,
            };
            for (var i = client; i < count; i += SigningIn)
            {
                lines[i] = rig.SignIn($"account {i}");
                rig.Lines.Remove(lines[i]);
            }
        });
        return [.. lines];
    }

    private int QueryTotal(int port)
    {
        using var rig = Rig.Of(mServer, port);
        var line = rig.SignIn("account 9996");
        line.Do(TopHundred);
        return line.Last<QueryRankRsp>().RankListArray.TotalCount;
    }

    private static FrameSpread Spread(List<double> late)
    {
        var sorted = late.Order().ToList();
        return new(Median(sorted), sorted.ElementAtOrDefault(sorted.Count * 99 / 100), Max(sorted));
    }

    /// <summary>How long a sign-in takes, with a client of its own, in seconds.</summary>
    private double SignInTime(int port, string account)
    {
        var since = Stopwatch.GetTimestamp();
        using var rig = Rig.Of(mServer, port);
        rig.SignIn(account);
        return Stopwatch.GetElapsedTime(since).TotalSeconds;
    }

    private static double Median(List<double> sorted) => sorted.Count == 0 ? double.NaN : sorted[sorted.Count / 2];

    /// <summary>Signs in and asks for every ranking at 45 a second, reading the answers, until closed or stopped.</summary>
    private void AskWithinRate(int port, string account, ManualResetEventSlim stop, Action signedIn)
    {
        using var rig = Rig.Of(mServer, port);
        var line = rig.SignIn(account);
        signedIn();
        line.IsDeaf = true;
        Interlocked.Increment(ref sSignedIn);
        try
        {
            var clock = Stopwatch.StartNew();
            for (var sent = 0UL; line.Ended is null && !stop.IsSet; )
            {
                for (; sent < (ulong)(clock.Elapsed.TotalSeconds * 45); sent++)
                {
                    line.Send(Envelope.Encode(Ranking(Accounts), sequence: 2000 + sent));
                }
                Thread.Sleep(10);
                line.Update();
            }
        }
        finally
        {
            Interlocked.Decrement(ref sSignedIn);
        }
    }

    private static double Max(IEnumerable<double> values) => values.DefaultIfEmpty(double.NaN).Max();

    /// <summary>
    /// The processor time that a request costs the server's thread, in seconds: that of 3,000 asked by ten players at
    /// once, a little slower than the server lets each ask, less what the thread spends in as long idle.
    /// </summary>
    private double Cost<T>(int port, T request)
        where T : IMessage<T>
    {
        const int Rounds = 300;
        using var rig = Rig.Of(mServer, port);
        var lines = Enumerable.Range(0, 10).Select(i => rig.SignIn($"account {9980 + i}")).ToList();
        var (idleSince, idleCpu) = (Stopwatch.GetTimestamp(), mServer.ServerThreadTime());
        Thread.Sleep(TimeSpan.FromSeconds(3));
        var idle = (mServer.ServerThreadTime() - idleCpu) / Stopwatch.GetElapsedTime(idleSince);

        var reply = Msg.Parser.ParseFrom(Envelope.Encode(request)).Head.Cmd + 1;
        var (since, cpu) = (Stopwatch.GetTimestamp(), mServer.ServerThreadTime());
        for (var round = 0; round < Rounds; round++)
        {
            lines.ForEach(line => line.Inbox.Clear());
            lines.ForEach(line => line.Send(Envelope.Encode(request, sequence: 5000 + (ulong)round)));
            rig.RunUntil(() => lines.TrueForAll(line => line.Commands.Contains(reply)));
            Thread.Sleep(15);
        }

        var spent = mServer.ServerThreadTime() - cpu - idle * Stopwatch.GetElapsedTime(since);
        return spent.TotalSeconds / (Rounds * lines.Count);
    }

    private static double Latest(List<(double At, double Late)> frames) =>
        frames.Select(frame => frame.Late).DefaultIfEmpty().Max();

    /// <summary>The machine's load average over the last minute, as uptime tells it.</summary>
    private static string Load() => File.ReadAllText("/proc/loadavg").Split(' ')[0];

    private void FloodOrFail(int port, int index, int rows, ManualResetEventSlim go, ConcurrentBag<double> closedAfter)
    {
        try
        {
            Flood(port, index, rows, go, closedAfter);
        }
        catch (Exception error) when (error is Xunit.Sdk.XunitException)
        {
            // A flooder that cannot even sign in counts as one never closed.
        }
    }

    /// <summary>Signs in, asks for every ranking at once, and keeps reading until the server closes the line.</summary>
    private void Flood(int port, int index, int rows, ManualResetEventSlim go, ConcurrentBag<double> closedAfter)
    {
        using var rig = Rig.Of(mServer, port);
        var line = rig.SignIn($"account {index}");
        go.Wait();
        var since = Stopwatch.GetTimestamp();
        for (var i = 0; i < RequestsEach; i++)
        {
            line.Send(Envelope.Encode(Ranking(rows), sequence: 2000 + (ulong)i));
        }

        while (line.Ended is null && Stopwatch.GetElapsedTime(since) < FloodTime + TimeSpan.FromSeconds(5))
        {
            Thread.Sleep(10);
            line.Update();
            line.Inbox.Clear();
        }

        if (line.Ended is not null)
        {
            closedAfter.Add(Stopwatch.GetElapsedTime(since).TotalSeconds);
        }
    }

    private void WriteAccounts(int count) => WriteAccounts(mServer, count);

    private static void WriteAccounts(ServerProcess server, int count)
    {
        var (model, _) = server.ModelRecord();
        ServerProcess.WriteAccounts(server.Folder, model, count, (record, i) =>
        {
            record.AccountInfo.Uid = 200_000 + (ulong)i;
            record.AccountInfo.Account = $"account {i}";
            record.RoleInfo.Nickname = $"Player {i}";
            record.FightDataInfo.RankGradeInfo.CurRankGradeExp = i % 997;
        });
    }

    /// <summary>How late a battle's frames came, in seconds.</summary>
    private sealed record FrameSpread(double Median, double Percentile99, double Latest)
    {
        public override string ToString() => $"{Median * 1000:F0}, {Percentile99 * 1000:F0}, {Latest * 1000:F0}";
    }

    /// <summary>A player in a battle against robots, whose frames are timed as they arrive, on a thread of its own.</summary>
    private sealed class Watched : IDisposable
    {
        // The first frames come as the battle starts, before the watch keeps up with them.
        private const int Settling = 20;

        private readonly Rig mRig;
        private readonly Thread mThread;
        private readonly ConcurrentQueue<(int Frame, double At)> mFrames = new();
        private readonly Stopwatch mClock = Stopwatch.StartNew();
        private readonly double mFramesPerSecond;
        private volatile bool mIsDone;
        private volatile int mLatest;
        private double mLongestLook;

        public Watched(ServerProcess server, int port, string account)
        {
            mRig = Rig.Of(server, port);
            var game = mRig.SignIn(account);
            game.Do(Rig.Queue);
            var battle = mRig.Fight(game)[0];
            mFramesPerSecond = game.Record.MatchInfo.FramesPerSecond;
            var clock = mClock;
            mThread = new Thread(() =>
            {
                var seen = 0;
                var looked = clock.Elapsed.TotalSeconds;
                while (!mIsDone)
                {
                    Thread.Sleep(2);
                    var looking = clock.Elapsed.TotalSeconds;
                    mLongestLook = Math.Max(mLongestLook, looking - looked);
                    looked = looking;
                    battle.Update();
                    game.Update();
                    var frames = battle.All<BattleFrameNtf>();
                    for (; seen < frames.Count; seen++)
                    {
                        mFrames.Enqueue((frames[seen].Frame, clock.Elapsed.TotalSeconds));
                        mLatest = Math.Max(mLatest, frames[seen].Frame);
                    }
                }
            })
            {
                IsBackground = true,
            };
            mThread.Start();
        }

        /// <summary>The watch's own time, in seconds, on which the frames' arrivals are told.</summary>
        public double Now => mClock.Elapsed.TotalSeconds;

        /// <summary>The longest time between two looks of the watch, in seconds.</summary>
        public double LongestLook => mLongestLook;

        /// <summary>
        /// The frame due now, as the battle's pace and its earliest frames tell, and the watch's time of now: no frame
        /// comes before it is due, and of so many some come at once.
        /// </summary>
        public (int Frame, double At) Due()
        {
            var now = Now;
            var start = Offsets().DefaultIfEmpty().Min();
            return ((int)((now - start) * mFramesPerSecond), now);
        }

        /// <summary>How many seconds it took the frame to come, waiting at most so long; null if it did not.</summary>
        public double? WaitForFrame(int frame, TimeSpan patience)
        {
            var since = Stopwatch.GetTimestamp();
            while (mLatest < frame)
            {
                if (Stopwatch.GetElapsedTime(since) > patience)
                {
                    return null;
                }

                Thread.Sleep(2);
            }

            return Stopwatch.GetElapsedTime(since).TotalSeconds;
        }

        /// <summary>How late each frame came, in seconds, against the earliest that any came for its number.</summary>
        public List<double> Lateness() => [.. Arrivals().Select(frame => frame.Late)];

        /// <summary>When each frame came, and how late, as <see cref="Lateness"/> tells.</summary>
        public List<(double At, double Late)> Arrivals()
        {
            mIsDone = true;
            mThread.Join();
            var earliest = Offsets().DefaultIfEmpty().Min();
            return
            [
                .. mFrames
                    .Skip(Settling)
                    .Select(frame => (frame.At, frame.At - frame.Frame / mFramesPerSecond - earliest)),
            ];
        }

        public void Dispose() => mRig.Dispose();

        // When each frame came against when the battle's pace makes it due, on the watch's time.
        private IEnumerable<double> Offsets() =>
            mFrames.Skip(Settling).Select(frame => frame.At - frame.Frame / mFramesPerSecond);
    }
}
