using System.Diagnostics;

namespace Kelm.LocalServer.Tests;

/// <summary>
/// A server started alone, in a process of its own, where a crowd of accounts takes battles and seats over the real
/// sockets and keeps still in them: a player who comes after it still signs in, takes a seat, sees the frames on time
/// and gets a verdict.
/// </summary>
public sealed class SeatsTests : IDisposable
{
    private const int Full = ServerRules.Places;

    // The crowd's clients are kept by so many threads, so that each confirms what it is sent in time on a busy machine.
    private const int Keepers = 4;

    // On a clock so many times as fast, a battle of five minutes and the idle time pass sooner, and the frames come as
    // many times as fast, so the crowd's battles cost the server that many times what they would.
    private const int Speed = 2;

    // So fast, the battles of a crowd of the replays' size end sooner than the replays can follow them.
    private const int CrowdSpeed = 4;

    // What the server may hold beside a crowd of battles, however busy the machine: what it holds beside its replays,
    // and every replay context that it may keep, since a crowd of battles keeps each of the replays' threads busy and a
    // thread keeps its context for its life.
    private const int MostMegabytes =
        CrowdedReplaysTests.ServerMegabytes + CrowdedReplaysTests.ReplayMegabytes * ServerRules.MostFollowed;

    // Tells a test process that it runs the crowd of another: the port.
    private const string CrowdVariable = "KELM_SEATED_CROWD";

    private readonly ServerProcess mServer = ServerProcess.InNewFolder("kelm-seats-");
    private readonly List<Rig> mCrowds = [];
    private readonly List<Keeper> mKeepers = [];

    public void Dispose()
    {
        mKeepers.ForEach(keeper => keeper.Dispose());
        mCrowds.ForEach(crowd => crowd.Dispose());
        mServer.Dispose();
    }

    [Fact]
    public void Seats_that_keep_still_give_both_ports_to_a_player_who_comes_and_a_seat_that_plays_keeps_its_own()
    {
        using var rig = new Rig();
        var idle = Rig.LongestIdle.TotalSeconds;
        var playing = rig.SignIn("Playing");
        playing.Do(Rig.Queue);
        var played = rig.TakeSeat(playing);
        // Every other place of the game port and every other seat of the battle port, in battles of six.
        var still = Enumerable.Range(0, Full - 1).Select(i => rig.SignIn($"still{i}")).ToList();
        still.ForEach(game => game.Do(Rig.Queue));
        var seats = still.ConvertAll(rig.TakeSeat);

        rig.Skip(idle - 5);
        played.Do(new ReportLoadingReq { LoadingValue = 100 });
        // The last seat of each of their battles plays, so that none is a battle that nobody plays, which would be void
        // past their bound; the others keep still.
        foreach (var battle in seats.Zip(still).GroupBy(seat => seat.Second.Record.MatchInfo.BattleUid))
        {
            battle.Last().First.Send(Envelope.Encode(new ProcBattleReq()));
        }
        rig.Skip(5);
        var ada = rig.SignIn("Ada");
        ada.Do(Rig.Queue);
        rig.TakeSeat(ada).Do(new ReportLoadingReq { LoadingValue = 100 });

        Assert.All([playing, played], line => Assert.Null(line.Ended));
        Assert.Equal(
            (1, 1),
            (still.Count(line => line.Ended is not null), seats.Count(line => line.Ended is not null))
        );
        Assert.All([still[0], seats[0]], line =>
            Assert.Contains("gave its place to a newcomer", line.Last<ServerErrorNtf>().ErrStr)
        );
    }

    [Fact]
    public void A_player_who_has_just_played_a_long_battle_keeps_its_place_and_a_reader_silent_since_gives_way()
    {
        using var rig = new Rig();
        var idle = ServerRules.PlayerIdle.TotalSeconds;
        string[] names = [.. Enumerable.Range(0, Full - 2).Select(i => $"other{i}")];
        rig.MakeAccounts(names);
        var player = rig.SignIn("Player");
        player.Do(Rig.Queue);
        var battle = rig.Fight(player).Single();
        var reader = rig.SignIn("Reader");

        // The battle lasts longer than the idle time; its client sends on its seat all along, as one that plays does,
        // and nothing on the game port.
        for (var played = 0.0; played < idle + 30; played += 20)
        {
            rig.Skip(20);
            battle.Send(Envelope.Encode(new ReportLoadingReq { LoadingValue = 100 }, sequence: 9000 + (ulong)played));
        }

        var others = names.Select(name => rig.SignIn(name)).ToList();
        rig.End(player);
        player.Await<BattleSettleNtf>();
        var newcomer = rig.SignIn("Newcomer");

        Assert.Equal([null, null], new[] { player.Ended, newcomer.Ended });
        Assert.Contains("gave its place to a newcomer", reader.Last<ServerErrorNtf>().ErrStr);
        Assert.All(others, line => Assert.Null(line.Ended));
    }

    // Waits out the ports' idle times and plays a battle: run it by name, with explicit tests on.
    [Fact(Explicit = true)]
    public void Accounts_that_keep_still_in_their_battles_leave_the_ports_to_a_player_who_plays()
    {
        var port = mServer.Start("--speed", $"{Speed}");
        // The crowd runs in a process of its own, so that its own work (256 battles' frames confirmed) does not hold up
        // the player whose frames are measured.
        using var crowd = TestProcess.Start(
            nameof(A_crowd_keeps_still_in_its_battles),
            CrowdVariable,
            $"{port}",
            takesInput: true
        );
        var crowdOutput = new System.Collections.Concurrent.ConcurrentQueue<string>();
        crowd.OutputDataReceived += (_, line) => crowdOutput.Enqueue(line.Data ?? "");
        crowd.BeginOutputReadLine();
        string? CrowdSaid(string word) => crowdOutput.FirstOrDefault(line => line.Contains(word))?.Trim();
        var since = Stopwatch.GetTimestamp();
        while (CrowdSaid("seated") is null && !crowd.HasExited && Stopwatch.GetElapsedTime(since).TotalSeconds < 300)
        {
            Thread.Sleep(100);
        }

        var took = Stopwatch.GetElapsedTime(since).TotalSeconds;
        Assert.True(
            CrowdSaid("seated") is not null,
            $"The crowd did not take its seats: {string.Join('\n', crowdOutput)}"
        );
        long memory = 0;
        var load = 0.0;
        var sampled = Stopwatch.GetTimestamp();
        void Sample()
        {
            if (Stopwatch.GetElapsedTime(sampled).TotalSeconds >= 1)
            {
                memory = Math.Max(memory, mServer.ResidentMegabytes());
                load = Math.Max(load, double.Parse(Load(), System.Globalization.CultureInfo.InvariantCulture));
                sampled = Stopwatch.GetTimestamp();
            }
        }

        // The server's clock is as fast.
        var idleUntil = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(idleUntil) < Rig.LongestIdle / Speed + TimeSpan.FromSeconds(5))
        {
            Thread.Sleep(100);
            Sample();
        }

        using var rig = Rig.Of(mServer, port);
        var signIn = Stopwatch.GetTimestamp();
        var ada = Try(() => rig.SignIn("Ada"));
        var signedIn = Stopwatch.GetElapsedTime(signIn).TotalSeconds;
        var helped = ada is null;
        if (ada is null)
        {
            // Only to measure the battle port as well: one of the crowd gives up its place on the game port.
            crowd.StandardInput.WriteLine("free");
            Thread.Sleep(2000);
            ada = rig.SignIn("Ada");
        }

        ada.Do(Rig.Queue);
        var seatAsked = Stopwatch.GetTimestamp();
        var battle = Try(() => rig.TakeSeat(ada));
        var seated = Stopwatch.GetElapsedTime(seatAsked).TotalSeconds;
        var figures =
            $"load {Load()}: {Full} accounts signed in and seated in {took:F0} s; the player "
            + (helped ? "refused a place on the game port" : $"signed in in {signedIn:F2} s")
            + "; "
            + (battle is null ? "refused a seat" : $"seated in {seated:F2} s");
        string Gone()
        {
            crowd.StandardInput.WriteLine("done");
            crowd.WaitForExit(TimeSpan.FromSeconds(30));
            return CrowdSaid("closed") ?? "the crowd said nothing of what was closed";
        }

        if (battle is null)
        {
            Report(figures + $"; {Gone()}; {memory} MB; {Closed()}");
            Assert.Fail(figures);
        }

        var played = Play(rig, ada, battle, Sample, Speed);
        figures +=
            $"; {played} (load at most {load} meanwhile); {Gone()}; at most {memory} MB of {MostMegabytes}; "
            + Closed();
        Report(figures);
        Assert.True(!helped && signedIn < 1 && played.IsInTime && memory < MostMegabytes, figures);
    }

    /// <summary>
    /// The crowd of the test above, in a process of its own, when that test names the port: 256 accounts, each of a
    /// build of its own, so that each is alone with robots in a battle of its own, and holds a place on the game port and
    /// a seat on the battle port. Its clients go on confirming what they are sent, on threads of their own, and say
    /// nothing, until told "done"; told "free", one gives up its place on the game port. Run alone, it does nothing.
    /// </summary>
    [Fact(Explicit = true)]
    public void A_crowd_keeps_still_in_its_battles()
    {
        if (Environment.GetEnvironmentVariable(CrowdVariable) is not { } variable)
        {
            return;
        }

        var port = int.Parse(variable);
        List<Line> games = [];
        List<Line> seats = [];
        for (var index = 0; index < Keepers; index++)
        {
            var crowd = new Rig(port);
            mCrowds.Add(crowd);
            var own = Enumerable
                .Range(0, Full / Keepers)
                .Select(i => crowd.SignIn($"Still {index} {i}", Rig.Build + 1 + index * Full + i))
                .ToList();
            own.ForEach(game => game.Do(Rig.Queue));
            games.AddRange(own);
            seats.AddRange(own.ConvertAll(crowd.TakeSeat));
            own.ForEach(game => game.IsDeaf = true);
            mKeepers.Add(new Keeper(crowd));
        }

        seats.ForEach(seat => seat.IsDeaf = true);
        Console.WriteLine($"{Full} seated");
        while (Console.ReadLine() is { } word && word != "done")
        {
            if (word == "free")
            {
                mKeepers[0].Stop();
                games[0].Dispose();
                Thread.Sleep(1000);
                mKeepers[0].Start();
            }
        }

        mKeepers.ForEach(keeper => keeper.Stop());
        Console.WriteLine($"{Gone(games)} games and {Gone(seats)} seats of the crowd closed");
    }

    // Plays a battle longer than the idle time beside a full game port: run it by name, with explicit tests on.
    [Fact(Explicit = true)]
    public void A_player_who_has_just_played_a_long_battle_keeps_its_place_on_a_full_game_port()
    {
        var port = mServer.Start("--speed", $"{CrowdSpeed}");
        var crowd = Rig.Of(mServer, port);
        mCrowds.Add(crowd);
        var askers = Enumerable.Range(0, Full - 2).Select(i => crowd.SignIn($"Asker {i}")).ToList();
        using var rig = Rig.Of(mServer, port);
        var player = rig.SignIn("Player");
        player.Do(Rig.Queue);
        var battle = rig.TakeSeat(player);
        // Silent since after the player last asked something on the game port.
        var reader = crowd.SignIn("Reader");
        mKeepers.Add(new Keeper(crowd, askers, TimeSpan.FromSeconds(5)));

        var played = Play(rig, player, battle, () => { }, CrowdSpeed);
        rig.WaitUntil(() => player.All<BattleSettleNtf>().Count > 0 || player.Ended is not null, 10);
        var newcomer = Try(() => rig.SignIn("Newcomer"));
        rig.WaitUntil(() => player.Ended is not null || reader.Ended is not null, 5);
        mKeepers.ForEach(keeper => keeper.Stop());

        var figures =
            $"load {Load()}: {played}; then the player "
            + (player.Ended is null ? "kept its place" : "was closed")
            + $", the newcomer {(newcomer is null ? "was refused" : "signed in")}, the reader "
            + (reader.Ended is null ? "stayed" : "gave way")
            + $"; {Gone(askers)} of {askers.Count} askers closed; {Closed()}";
        Report(figures);
        Assert.True(player.Ended is null && newcomer is not null && reader.Ended is not null, figures);
    }

    // Takes minutes and much of the machine: run it by name, with explicit tests on.
    [Fact(Explicit = true)]
    public void Battles_that_their_players_left_hold_up_no_frame_hash_or_verdict_of_a_battle_that_plays()
    {
        const int Left = 400;
        var port = mServer.Start("--speed", $"{CrowdSpeed}");
        var since = Stopwatch.GetTimestamp();
        // Each signs in, queues, and leaves as soon as its battle is open, which goes on without it, with robots, to
        // its end: alone, as each is of a build of its own. One after another on each client, since a queue of
        // hundreds makes every change to it cost the matchmaker as much again.
        Parallel.For(0, Keepers, index =>
        {
            using var crowd = Rig.Of(mServer, port);
            for (var i = 0; i < Left / Keepers; i++)
            {
                var game = crowd.SignIn($"Gone {index} {i}", Rig.Build + 1 + index * Left + i);
                game.Do(Rig.Queue);
                crowd.RunUntil(() => game.Record.MatchInfo is not null);
                game.Dispose();
                crowd.Lines.Remove(game);
            }
        });
        var took = Stopwatch.GetElapsedTime(since).TotalSeconds;

        long memory = 0;
        var sampled = Stopwatch.GetTimestamp();
        void Sample()
        {
            if (Stopwatch.GetElapsedTime(sampled).TotalSeconds >= 1)
            {
                memory = Math.Max(memory, mServer.ResidentMegabytes());
                sampled = Stopwatch.GetTimestamp();
            }
        }

        using var rig = Rig.Of(mServer, port);
        var ada = rig.SignIn("Ada");
        ada.Do(Rig.Queue);
        var played = Play(rig, ada, rig.TakeSeat(ada), Sample, CrowdSpeed);
        var figures =
            $"load {Load()}: {Left} battles opened and left in {took:F0} s; {played}; at most {memory} MB of "
            + $"{MostMegabytes}.";
        Report(figures);
        Assert.True(played.IsInTime && played.HashLateness < 3 && memory < MostMegabytes, figures);
    }

    /// <summary>
    /// Plays the player's battle as a client that sends no command: loads, says that frame 100 was otherwise, says every
    /// second that it plays, and reports the end once its frame has come.
    /// </summary>
    private static Played Play(Rig rig, Line game, Line battle, Action sample, int speed)
    {
        const int WrongHashFrame = 100;
        var match = game.Record.MatchInfo.Clone();
        var outcome = Task.Run(() => RobotBattle.Outcome(match));
        battle.Do(new ReportLoadingReq { LoadingValue = 100 });

        // The frames come at the battle's pace from the first on: each is late by as much as it comes after its time.
        var framesPerSecond = (double)(match.FramesPerSecond * speed);
        long? first = null;
        var seen = 0;
        double latest = 0;
        long? hashSent = null;
        long? hashTold = null;
        long? ended = null;
        long? judged = null;
        BattleStatistics? reported = null;
        var began = Stopwatch.GetTimestamp();
        var spoke = began;
        rig.WaitUntil(
            () =>
            {
                sample();
                var now = Stopwatch.GetTimestamp();
                foreach (var frame in battle.All<BattleFrameNtf>().Skip(seen))
                {
                    var since = (long)((frame.Frame - 1) * Stopwatch.Frequency / framesPerSecond);
                    first ??= now - since;
                    latest = Math.Max(latest, (now - first.Value - since) / (double)Stopwatch.Frequency);
                    seen++;
                    if (hashSent is null && frame.Frame >= WrongHashFrame)
                    {
                        hashSent = now;
                        battle.Send(
                            Envelope.Encode(
                                new ProcBattleReq
                                {
                                    FrameStatus =
                                    {
                                        new FrameStatus { Frame = WrongHashFrame, StatusHash = 1 },
                                    },
                                }
                            )
                        );
                    }

                    if (ended is null && outcome.IsCompleted && frame.Frame >= outcome.Result.ReportSvrFrame)
                    {
                        ended = now;
                        reported = outcome.Result;
                        battle.Send(Envelope.Encode(new ReportBattleReq { BattleStatistics = reported }));
                    }
                }

                // As the game sends its frames' hashes, so that it plays.
                if (seen > 0 && Stopwatch.GetElapsedTime(spoke).TotalSeconds >= 1)
                {
                    spoke = now;
                    battle.Send(Envelope.Encode(new ProcBattleReq()));
                }

                if (hashTold is null && battle.All<BattleHashInconsistentNtf>().Count > 0)
                {
                    hashTold = now;
                }

                if (judged is null && battle.All<BattleReportNtf>().Count > 0)
                {
                    judged = now;
                }

                // What has not come by then is reported as never.
                return judged is not null || Stopwatch.GetElapsedTime(began).TotalSeconds > 280;
            },
            300
        );

        double Since(long? from, long? to) =>
            to is { } end ? Stopwatch.GetElapsedTime(from ?? 0, end).TotalSeconds : double.PositiveInfinity;
        return new Played(
            latest,
            Since(hashSent, hashTold),
            Since(ended, judged),
            judged is not null && reported?.WinTeamFlag == battle.Last<BattleReportNtf>().BattleStatistics.WinTeamFlag
        );
    }

    private static int Gone(List<Line> lines) => lines.Count(line => line.Ended is not null);

    /// <summary>Why the server says that it closed clients, each reason with its count.</summary>
    private string Closed() =>
        string.Join(
            "; ",
            mServer
                .Log.Where(line => line.Contains("closed a client") || line.Contains("gave its place"))
                .Select(line =>
                    System.Text.RegularExpressions.Regex.Replace(
                        line[line.IndexOf("Local server", StringComparison.Ordinal)..],
                        "[0-9,]+",
                        "N"
                    )
                )
                .GroupBy(line => line)
                .Select(group => $"{group.Count()} x {group.Key}")
        );

    private static Line? Try(Func<Line> action)
    {
        try
        {
            return action();
        }
        catch (Exception error) when (error is Xunit.Sdk.XunitException)
        {
            return null;
        }
    }

    private static string Load() => File.ReadAllText("/proc/loadavg").Split(' ')[0];

    // Printed whether it passes or not, since the figures are what it is run for.
    private static void Report(string figures)
    {
        Console.WriteLine(figures);
        TestContext.Current.TestOutputHelper?.WriteLine(figures);
    }

    /// <summary>How the player's battle went: how late its frames, the word of its wrong hash and its verdict came.</summary>
    private sealed record Played(double FrameLateness, double HashLateness, double VerdictLateness, bool IsJudgedRight)
    {
        public bool IsInTime => FrameLateness < 0.2 && VerdictLateness < 10 && IsJudgedRight;

        public override string ToString() =>
            $"frames at most {FrameLateness * 1000:F0} ms late; the wrong hash told {HashLateness:F1} s after it was "
            + $"sent; the verdict {VerdictLateness:F1} s after the end{(IsJudgedRight ? "" : ", and not the replay's")}";
    }

    /// <summary>Keeps a crowd's connections going on a thread of its own, as their clients would.</summary>
    private sealed class Keeper : IDisposable
    {
        private readonly Rig mRig;
        private readonly List<Line> mAskers;
        private readonly TimeSpan mEvery;
        private Thread? mThread;
        private volatile bool mIsDone;

        /// <param name="askers">Each asks something cheap that often, as a player who taps now and then does.</param>
        public Keeper(Rig rig, List<Line>? askers = null, TimeSpan every = default)
        {
            mRig = rig;
            mAskers = askers ?? [];
            mEvery = every;
            Start();
        }

        public void Start()
        {
            mIsDone = false;
            mThread = new Thread(() =>
            {
                var asked = Stopwatch.GetTimestamp();
                ulong sequence = 5000;
                while (!mIsDone)
                {
                    if (mAskers.Count > 0 && Stopwatch.GetElapsedTime(asked) >= mEvery)
                    {
                        asked = Stopwatch.GetTimestamp();
                        var request = Envelope.Encode(new QueryMyRankReq { RankType = 1 }, sequence: ++sequence);
                        mAskers.ForEach(line => line.Send(request));
                    }

                    mRig.Lines.ForEach(line => line.Update());
                    Thread.Sleep(10);
                }
            })
            {
                IsBackground = true,
            };
            mThread.Start();
        }

        public void Stop()
        {
            mIsDone = true;
            mThread?.Join();
        }

        public void Dispose() => Stop();
    }
}
