using System.Diagnostics;

namespace Kelm.LocalServer.Tests;

/// <summary>
/// Crowds of battles on a server in a process of its own, as players meet it, while more battles are open than the
/// server replays at once: each verdict and wrong hash still comes in time.
/// Each group of cases is a class of its own, so that the groups run side by side, each on a server of its own.
/// </summary>
public abstract class CrowdedReplaysTests : IDisposable
{
    private const int Crowd = 20;

    // On a clock so many times as fast a battle ends within a quarter of a minute; what players must do in time is as
    // long in real time as ever, so a battle whose players never load stays open a minute. A crowd of battles that all
    // play at once goes so fast too: their ends still come together, and their replays keep a pace ten times that of
    // the crowds below, which wait on battles that must not end meanwhile, and take some three processors together.
    private const int Speed = 20;

    // So many times as fast, the ends of battles that start together come close enough to crowd the replays, yet no
    // closer than a machine that others share can replay them.
    private const int CrowdSpeed = 2;

    // Past the seating of a crowd that must not end meanwhile, the pace at which its idle time runs out. At any pace the
    // played battle beside it is as far into its course when that time is up, as both run on the server's clock; at
    // this pace the rest of that course still takes seconds more than the server takes to void the quietest.
    private const int QuietSpeed = 12;

    // A crowd of battles, as many as the server once replayed at once of those that someone plays: each holds a thread
    // that has made its simulation ready, which a played battle that starts later may take.
    private const int Followed = 8;

    // The battles that nobody plays that the server keeps open.
    private const int Unplayed = ServerRules.UnplayedBattles;

    // What each battle followed at once costs the server: a context of the simulation, and its frames. About 20 MB were
    // measured a context, between 9 and 32 battles followed at once.
    internal const int ReplayMegabytes = 25;

    // What the server costs beside its replays.
    internal const int ServerMegabytes = 300;

    // How soon a replay that keeps pace tells a wrong hash or a verdict on a machine that gives it the processor.
    private const double Promptly = 3;

    // How many processors the runtime tells the server that the machine has.
    private const string ProcessorCount = "DOTNET_PROCESSOR_COUNT";

    // The fewest processors on which the server opens as many played battles as it has threads for.
    private static readonly int ProcessorsForMostPlayed = (int)
        Math.Ceiling((double)ServerRules.MostPlayedFollowed / ServerRules.PlayedBattlesPerProcessor);

    private readonly ServerProcess mServer = ServerProcess.InNewFolder("kelm-crowd-");

    // Ends the players' own simulations with the test, so that they take the processor from no test that follows.
    private readonly CancellationTokenSource mStop = new();

    public void Dispose()
    {
        mStop.Cancel();
        mStop.Dispose();
        mServer.Dispose();
    }

    /// <summary>Battles that never start, beside one that plays.</summary>
    public sealed class HeldUp : CrowdedReplaysTests
    {
        [Fact]
        public void Battles_that_never_start_hold_up_no_verdict_nor_wrong_hash_of_a_battle_that_plays()
        {
            NeedUsersFor(Crowd + 1);
            using var rig = Players("--speed", $"{Speed}");
            // Each of a build of its own, so that each is alone in its battle with five robots. They queue together: one
            // after another, each waiting for its robots, the first battles would reach their loading time-out and start
            // before the honest one plays.
            var idlers = Enumerable.Range(1, Crowd).Select(i => SignIn(rig, $"Idle {i}", Rig.Build + i)).ToList();
            idlers.ForEach(idle => idle.Do(Rig.Queue));
            var idleBattles = idlers.Select(rig.TakeSeat).ToList();
            Wait(rig, 5);

            var ada = Player.Seat(rig, mStop.Token, "Ada", Rig.Build)[0];
            var slowness = Slowness();
            ada.Battle.Do(new ReportLoadingReq { LoadingValue = 100 });
            rig.WaitUntil(() => ada.Play() >= 90, 60);
            ada.Battle.Send(
                Envelope.Encode(
                    new ProcBattleReq
                    {
                        FrameStatus =
                        {
                            new FrameStatus { Frame = 90, StatusHash = 1 },
                        },
                    }
                )
            );
            var sent = Stopwatch.GetTimestamp();
            rig.WaitUntil(() => ada.Play() > 0 && ada.HashFrame is not null, 150);
            var told = Stopwatch.GetElapsedTime(sent).TotalSeconds;
            rig.WaitUntil(() => ada.Play() > 0 && ada.IsJudged, 150);

            var started = idleBattles.Count(battle => battle.Inbox.Exists(IsA<BattleStartNtf>));
            var factor = slowness.Factor();
            Know(rig, [ada]);
            var figures =
                $"The wrong hash was told {told:F1} s after it was sent, the verdict {ada.Lateness:F1} s after the end, "
                + $"with {started} of the idle battles started; {Say(rig, factor)}.";
            TestContext.Current.TestOutputHelper?.WriteLine(figures);
            Assert.True(told < Promptly * factor && ada.Lateness < Promptly * factor, figures);
            Assert.Equal(90, ada.HashFrame);
        }
    }

    /// <summary>Battles that their players have left, beside one that plays; and many wrong hashes at once.</summary>
    public sealed class Deserted : CrowdedReplaysTests
    {
        [Fact]
        public void Battles_that_their_players_have_left_hold_up_no_wrong_hash_of_a_battle_that_plays()
        {
            NeedUsersFor(Followed + 1);
            using var rig = Players("--speed", $"{Speed}");
            // They start first and hold the replays' threads that are ready, and their players leave as soon as they have
            // loaded, so that a processor that others share makes the played battle's thread ready only after its frame.
            foreach (var (game, battle) in Seat(rig, "Gone", Rig.Build + 1, Followed))
            {
                rig.WaitUntil(() => HasStarted(battle), 60);
                battle.Dispose();
                game.Dispose();
                rig.Lines.RemoveAll(line => line == battle || line == game);
            }

            // Only her wrong hash is waited for, long before her battle ends: her client need not work out how it ends.
            var ada = Player.Seat(rig, mStop.Token, "Ada", Rig.Build, judged: false)[0];
            ada.WrongHashFrame = 90;
            var slowness = Slowness();
            ada.Battle.Do(new ReportLoadingReq { LoadingValue = 100 });
            rig.WaitUntil(() => ada.Play() > 0 && ada.HashLateness is not null, 150);
            var factor = slowness.Factor();
            var figures = $"The wrong hash was told {ada.HashLateness:F2} s after it was sent; {Say(rig, factor)}.";
            TestContext.Current.TestOutputHelper?.WriteLine(figures);
            Assert.True(ada.HashLateness < Promptly * factor, figures);
            Assert.Equal(90, ada.HashFrame);
        }

        // More battles played at once than the replays once followed: each player, alone with robots, says that an early
        // frame was otherwise, and is told within seconds, the last to start as soon as the first. With many, the server's
        // first replays make themselves ready all at once, which takes much of the machine: run that by name.
        [Theory]
        [InlineData(Followed + 1)]
        [InlineData(Followed * 4, Explicit = true)]
        public void Battles_that_all_play_at_once_each_have_their_wrong_hash_told_within_seconds(int count)
        {
            NeedUsersFor(count);
            using var rig = Players("--speed", $"{CrowdSpeed * 2}");
            var players = Player.Seat(rig, mStop.Token, "Player", Rig.Build, count, judged: false);
            var slowness = Slowness();
            foreach (var player in players)
            {
                player.WrongHashFrame = 400;
                player.Battle.Do(new ReportLoadingReq { LoadingValue = 100 });
            }

            var since = Stopwatch.GetTimestamp();
            rig.WaitUntil(
                () =>
                {
                    players.ForEach(player => player.Play());
                    return players.TrueForAll(player => player.HashLateness is not null)
                        || Stopwatch.GetElapsedTime(since).TotalSeconds > 120;
                },
                150
            );
            var told = players.Select(player => player.HashLateness ?? double.PositiveInfinity).ToList();
            var factor = slowness.Factor();
            var figures =
                $"Wrong hashes were told {string.Join(", ", told.Order().Select(seconds => $"{seconds:F2}"))} s after "
                + $"they were sent, with the server at {mServer.ResidentMegabytes()} MB; {Say(rig, factor)}.";
            TestContext.Current.TestOutputHelper?.WriteLine(figures);
            Assert.True(told.Max() < Promptly * factor, figures);
        }
    }

    /// <summary>Battles that hold every replay's thread while another battle's false end comes.</summary>
    public sealed class HeldUpByThreads : CrowdedReplaysTests
    {
        [Fact]
        public void A_false_report_of_an_end_holds_up_no_other_battles_wrong_hash()
        {
            using var rig = Players("--speed", $"{CrowdSpeed}");
            // Their battles start first and hold every replay's thread, so that the liar's waits for one.
            var honest = Player.Seat(rig, mStop.Token, "Honest", Rig.Build, Followed, judged: false);
            honest.ForEach(player => player.Battle.Do(new ReportLoadingReq { LoadingValue = 100 }));
            rig.WaitUntil(() => honest.TrueForAll(player => player.Play() >= 100), 120);
            var liar = Player.Seat(rig, mStop.Token, "Liar", Rig.Build + Followed, judged: false)[0];
            liar.Battle.Do(new ReportLoadingReq { LoadingValue = 100 });
            rig.WaitUntil(() => liar.Play() >= 100, 120);

            var report = liar.Game.Report(win: true);
            report.BattleStatistics.ReportSvrFrame = liar.Play();
            liar.Battle.Send(Envelope.Encode(report));
            // Later than any replay had run when the report came, so that none is told from a replay that gave way.
            Wait(rig, 2);
            var slowness = AsRead(ServerProcess.ReplayThread);
            var sent = honest.ConvertAll(player =>
            {
                var frame = player.Play() / 10 * 10;
                player.Battle.Send(
                    Envelope.Encode(
                        new ProcBattleReq
                        {
                            FrameStatus =
                            {
                                new FrameStatus { Frame = frame, StatusHash = 1 },
                            },
                        }
                    )
                );
                return (Frame: frame, At: Stopwatch.GetTimestamp());
            });

            var told = new double?[honest.Count];
            var past = After(0, 20, slowness);
            rig.WaitUntil(
                () =>
                {
                    foreach (var (index, player) in honest.Index())
                    {
                        if (told[index] is null && player.HashFrame is { } wrong)
                        {
                            told[index] = Stopwatch.GetElapsedTime(sent[index].At).TotalSeconds;
                            Assert.Equal(sent[index].Frame, wrong);
                        }
                    }
                    return Array.TrueForAll(told, seconds => seconds is not null) || past();
                },
                30,
                () => slowness
            );
            var factor = slowness();
            var figures =
                "Wrong hashes were told "
                + string.Join(", ", told.Select(seconds => seconds is { } value ? $"{value:F1} s" : "never"))
                + $" after they were sent; {Say(rig, factor)}.";
            TestContext.Current.TestOutputHelper?.WriteLine(figures);
            Assert.True(Array.TrueForAll(told, seconds => seconds < Promptly * factor), figures);
        }
    }

    /// <summary>Battles that hold every replay's thread while another battle's player comes back.</summary>
    public sealed class HeldUpByThreadsOnComeback : CrowdedReplaysTests
    {
        [Fact]
        public void A_battle_whose_player_comes_back_takes_no_thread_from_a_battle_played_all_along()
        {
            using var rig = Players("--speed", $"{CrowdSpeed}");
            // Its player loads and leaves, so that its replay goes on as one that nobody plays while the others, seated
            // after it, take every thread that played battles may. Then its player comes back to the seat, long before any
            // of these battles ends: their clients need not know how they end, which a busy machine would take longer to
            // work out than the battle that was left has to run.
            var (game, left) = Seat(rig, "Back", Rig.Build + 100, 1)[0];
            rig.WaitUntil(() => LastFrame(left) > 0, 60);
            Leave(rig, left);
            var players = Player.Seat(rig, mStop.Token, "Player", Rig.Build, Followed, judged: false);
            players.ForEach(player => player.Battle.Do(new ReportLoadingReq { LoadingValue = 100 }));
            rig.WaitUntil(() => players.TrueForAll(player => player.Play() >= 100), 120);
            Wait(rig, 2);

            var back = rig.TakeSeat(game);
            Wait(rig, 2);
            players.ForEach(player => player.WrongHashFrame = (player.Play() / 10 + 5) * 10);
            // The test notes when each word comes, on what share of the processor its own process is given.
            var slowness = AsRead(ServerProcess.ReplayThread);
            var since = Stopwatch.GetTimestamp();
            rig.WaitUntil(
                () =>
                {
                    players.ForEach(player => player.Play());
                    return players.TrueForAll(player => player.HashLateness is not null)
                        || Stopwatch.GetElapsedTime(since).TotalSeconds > 20;
                },
                30
            );
            var factor = slowness();
            var figures =
                "Wrong hashes were told "
                + string.Join(
                    ", ",
                    players.Select(player => player.HashLateness is { } value ? $"{value:F1} s" : "never")
                )
                + $" after they were sent, with the battle's player back; {Say(rig, factor)}.";
            TestContext.Current.TestOutputHelper?.WriteLine(figures);
            Assert.True(players.TrueForAll(player => player.HashLateness < Promptly * factor), figures);
            Assert.False(back.Inbox.Exists(IsA<BattleReportNtf>), "The battle whose player came back had ended.");
        }
    }

    /// <summary>Battles that nobody plays, beside battles that are played.</summary>
    public sealed class Quiet : CrowdedReplaysTests
    {
        [Fact]
        public void A_battle_that_nobody_plays_is_judged_at_its_end_while_played_battles_hold_their_threads()
        {
            using var rig = Players("--speed", $"{Speed}");
            // Its game keeps its seat and says nothing once loaded, so that after the idle time nobody plays its battle.
            // The others, seated beside it, load once nobody has played it for the idle time: so they hold every thread
            // that played battles may when it ends, and end that long after it, however long seating them took.
            var still = Player.Seat(rig, mStop.Token, "Still", Rig.Build + 100)[0];
            still.IsStill = true;
            var players = Player.Seat(rig, mStop.Token, "Player", Rig.Build, Followed);
            still.Battle.Do(new ReportLoadingReq { LoadingValue = 100 });
            rig.WaitUntil(() => still.Play() > 0, 60);
            var started = Stopwatch.GetTimestamp();
            var later = ServerRules.SeatIdle.TotalSeconds / Speed;
            rig.WaitUntil(
                () => still.Play() >= 0 && Stopwatch.GetElapsedTime(started).TotalSeconds >= later,
                later + 5
            );
            var slowness = Slowness();
            players.ForEach(player => player.Battle.Do(new ReportLoadingReq { LoadingValue = 100 }));

            rig.WaitUntil(
                () =>
                {
                    players.ForEach(player => player.Play());
                    return still.Play() > 0 && still.IsJudged;
                },
                300
            );
            var factor = slowness.Factor();
            Know(rig, [still]);
            var figures =
                $"The verdict of the battle that nobody played came {still.Lateness:F1} s after its end, with "
                + $"{players.Count(player => player.IsJudged)} of the played battles judged; {Say(rig, factor)}.";
            TestContext.Current.TestOutputHelper?.WriteLine(figures);
            Assert.True(still.Lateness < Promptly * factor, figures);
            Assert.Equal(still.Outcome.WinTeamFlag, still.Verdict.WinTeamFlag);
        }

        // Takes minutes and much of the machine: run it by name, with explicit tests on. The honest players' battles start
        // first and hold the replays' threads; each player says that frame 1000 was otherwise. Of the battles that start
        // after them, 30 have a player who reports a false end at a frame of its own, and 2 one who reports the true end.
        [Fact(Explicit = true)]
        public void Forty_battles_with_thirty_liars_have_each_wrong_hash_and_verdict_in_time()
        {
            using var rig = Players("--speed", $"{CrowdSpeed}");
            var honest = Player.Seat(rig, mStop.Token, "Honest", Rig.Build, Followed);
            foreach (var player in honest)
            {
                player.WrongHashFrame = 1000;
                player.Battle.Do(new ReportLoadingReq { LoadingValue = 100 });
            }

            var random = new Random(1);
            var liars = Player.Seat(rig, mStop.Token, "Liar", Rig.Build + 100, 30, judged: false);
            var others = Player.Seat(rig, mStop.Token, "Other", Rig.Build + 200, 2);
            foreach (var player in liars.Concat(others))
            {
                player.Lies = liars.Contains(player);
                player.LieFrame = random.Next(100, 4000);
                player.Battle.Do(new ReportLoadingReq { LoadingValue = 100 });
            }

            List<Player> players = [.. honest, .. liars, .. others];
            var judged = players.Where(player => !player.Lies).ToList();
            long memory = 0;
            var sampled = Stopwatch.GetTimestamp();
            rig.WaitUntil(
                () =>
                {
                    if (Stopwatch.GetElapsedTime(sampled).TotalSeconds >= 1)
                    {
                        memory = Math.Max(memory, mServer.ResidentMegabytes());
                        sampled = Stopwatch.GetTimestamp();
                    }

                    players.ForEach(player => player.Play());
                    return judged.TrueForAll(player => player.IsJudged);
                },
                400
            );
            Know(rig, judged);

            var told = honest.Select(player => player.HashLateness ?? double.PositiveInfinity).ToList();
            var late = judged.Select(player => player.Lateness).ToList();
            var figures =
                $"Wrong hashes were told {string.Join(", ", told.Order().Select(seconds => $"{seconds:F1}"))} s after "
                + $"they were sent, verdicts came {string.Join(", ", late.Order().Select(seconds => $"{seconds:F1}"))} "
                + $"s after their battles' ends, with the server at {memory} MB (load "
                + $"{File.ReadAllText("/proc/loadavg").Split(' ')[0]}).";
            TestContext.Current.TestOutputHelper?.WriteLine(figures);
            Assert.True(
                told.Max() < 3 && late.Max() < 10 && memory < ServerMegabytes + ReplayMegabytes * players.Count,
                figures
            );
        }
    }

    /// <summary>Battles that nobody plays past the bound that the server keeps.</summary>
    public sealed class QuietPastBound : CrowdedReplaysTests
    {
        // A player whose game is killed comes back within seconds: his battle stays his however many a crowd leaves after
        // him, and is void only once nobody has been heard on it for the idle time.
        [Fact]
        public void Battles_that_nobody_plays_past_their_bound_are_void_once_idle_the_quietest_first_and_a_played_one_stays()
        {
            using var rig = Players("--speed", $"{CrowdSpeed}");
            // The server may have heard the first battle's player last at any moment from here.
            var heard = Stopwatch.GetTimestamp();
            // The others queue only once the first player has left his seat, so that each of their battles starts after
            // his has gone quiet: one whose players have not loaded by the loading time-out starts without them, and a
            // busy machine may take longer than that to seat the first.
            var firstGame = Queue(rig, "First", Rig.Build + 1, 1);
            var otherGames = Enumerable
                .Range(0, Unplayed)
                .Select(i => SignIn(rig, $"Left {i}", Rig.Build + 2 + i))
                .ToList();
            // Her battle is judged only where the test has run longer than it lasts, as the server's replay judges it:
            // her client need not work out how it ends.
            var ada = Player.Seat(rig, mStop.Token, "Ada", Rig.Build, judged: false)[0];
            ada.Battle.Do(new ReportLoadingReq { LoadingValue = 100 });
            var first = Seat(rig, firstGame)[0];
            var firstBattle = first.Game.Record.MatchInfo.BattleUid;
            rig.WaitUntil(() => HasStarted(first.Battle), 60);
            Leave(rig, first.Battle);
            var left = Stopwatch.GetTimestamp();
            Wait(rig, 1);
            otherGames.ForEach(game => game.Do(Rig.Queue));
            var others = Seat(rig, otherGames);
            others.ForEach(other => rig.WaitUntil(() => HasStarted(other.Battle), 60));
            others.ForEach(other => Leave(rig, other.Battle));

            var back = Stopwatch.GetTimestamp();
            rig.WaitUntil(() => ada.Play() >= 0 && Stopwatch.GetElapsedTime(back).TotalSeconds >= 3, 10);
            // Seating the others takes the test's clients longer than the idle time on a machine that runs them seldom,
            // and a battle unheard for so long is void by right.
            var idle = ServerRules.UnplayedBattleWait.TotalSeconds / CrowdSpeed;
            var away = Stopwatch.GetElapsedTime(heard).TotalSeconds;
            Assert.True(
                away >= idle
                    || first.Game.Record.MatchInfo is not null && !first.Game.Inbox.Exists(IsA<BattleSettleNtf>),
                $"The battle of a player away for {away:F0} s was void, with {Unplayed} others left after it."
            );

            // Once every battle is seated, the rest of the idle time passes faster, so that it no longer sets the test's
            // length; the played battle still has most of its length to go when it is up.
            var hurried = Stopwatch.GetTimestamp();
            File.WriteAllText(Path.Combine(mServer.Folder, ProfileServer.PaceFileName), $"{QuietSpeed}");
            idle = Math.Max(0, idle - Stopwatch.GetElapsedTime(heard).TotalSeconds) * CrowdSpeed / QuietSpeed;
            var slowness = AsRead(ServerProcess.ServerThread);
            var past = After(idle, 20, slowness);
            rig.WaitUntil(
                () =>
                    ada.Play() >= 0
                        && first.Game.Record.MatchInfo is null
                        && first.Game.Inbox.Exists(IsA<BattleSettleNtf>)
                    || past(),
                idle + 30,
                () => slowness
            );
            TestContext.Current.TestOutputHelper?.WriteLine(
                $"The quietest battle was void {Stopwatch.GetElapsedTime(left).TotalSeconds:F1} s after its player left, "
                    + $"{Stopwatch.GetElapsedTime(hurried).TotalSeconds:F1} s after the clock was hurried "
                    + $"(load {File.ReadAllText("/proc/loadavg").Split(' ')[0]})."
            );
            var settled = others.Count(other => other.Game.Inbox.Exists(IsA<BattleSettleNtf>));
            // The played battle stays unless its own course has ended it, as it does once the test, slowed many times
            // over, has taken longer than the battle lasts to seat the others; or unless the test held its player back
            // for a seat's idle time, on the fastest clock here, when it is one that nobody plays by right.
            var verdict = ada.Battle.All<BattleReportNtf>().FirstOrDefault()?.BattleStatistics;
            var silence = ada.LongestSilence;
            var stays =
                verdict is null
                || verdict.WinTeamFlag != Battle.Void
                || silence >= ServerRules.SeatIdle.TotalSeconds / QuietSpeed;
            Assert.True(
                first.Game.Record.MatchInfo is null && settled == 0 && stays,
                $"The quietest battle {(first.Game.Record.MatchInfo is null ? "was" : "was not")} settled within "
                    + $"{idle:F0} s and 20 s of work, {slowness():F1} times as long; "
                    + $"{settled} of the later ones were, and the played one "
                    + (
                        verdict is null ? "was not"
                        : verdict.WinTeamFlag == Battle.Void ? "was void"
                        : "ended"
                    )
                    + $", its player silent for {silence:F1} s at the most."
            );
            // Void: her record counts no battle and she earned nothing; unless its own course ended it first, as it
            // does once the test, slowed many times over, has taken longer than the battle lasts to seat the others,
            // which it cannot have done sooner than its frames run on the fastest clock here.
            var ended = first.Game.Record.FightRecordInfo.RecordMap.Values.FirstOrDefault(record =>
                record.BattleUid == firstBattle
            );
            if (ended is not null)
            {
                var lasted = (double)ended.ReportSvrFrame / ended.FramesPerSecond / QuietSpeed;
                var since = Stopwatch.GetElapsedTime(left).TotalSeconds;
                Assert.True(
                    lasted <= since,
                    $"The quietest battle ended at its frame {ended.ReportSvrFrame} {since:F1} s after its player left."
                );
                return;
            }

            Assert.Equal(
                (0, 0),
                (
                    first.Game.Record.FightDataInfo.BattleInfo.TotalCount,
                    first.Game.Last<BattleSettleNtf>().RankSettlement.AwardRankExp
                )
            );
        }
    }

    /// <summary>A crowd of battles that all play at once, each judged on its own.</summary>
    public sealed class Verdicts : CrowdedReplaysTests
    {
        [Fact]
        public void Battles_that_all_play_at_once_each_have_their_verdict_within_seconds_of_their_end() =>
            AllPlayAtOnce(liars: 0);
    }

    /// <summary>Players whose links end mid-battle, one back for the verdict and one only once it is settled.</summary>
    public sealed class Comebacks : CrowdedReplaysTests
    {
        // Both links end mid-battle. Bo's game comes back at once and is told his verdict on the new link; Ada's is held
        // back until the server has settled her battle, so that she learns its result from her record.
        [Fact]
        public void A_player_whose_battle_is_settled_while_away_reads_its_verdict_and_one_who_comes_back_in_time_is_told_it()
        {
            using var rig = Players("--speed", $"{Speed}");
            var players = Player.Seat(rig, mStop.Token, "Player", Rig.Build, 2);
            var (ada, bo) = (players[0], players[1]);
            players.ForEach(player => player.Battle.Do(new ReportLoadingReq { LoadingValue = 100 }));
            rig.WaitUntil(() => players.TrueForAll(player => player.Play() >= 100), 60);

            ada.IsHeldBack = true;
            ada.Battle.Drop();
            bo.Battle.Drop();
            rig.WaitUntil(() => ada.Game.Record.MatchInfo is null, 300);
            ada.IsHeldBack = false;
            rig.WaitUntil(() => players.TrueForAll(player => player.Play() >= 0 && player.IsJudged), 300);

            Know(rig, players);
            Assert.Equal((0, 1), (ada.Comebacks, bo.Comebacks));
            Assert.All(players, player => Assert.Equal(player.Outcome.WinTeamFlag, player.Verdict.WinTeamFlag));
        }
    }

    /// <summary>The same crowd, every second player reporting a false end early on to have their battle go first.</summary>
    public sealed class VerdictsBesideLiars : CrowdedReplaysTests
    {
        [Fact]
        public void Battles_that_all_play_at_once_each_have_their_verdict_within_seconds_of_their_end() =>
            AllPlayAtOnce(liars: 2);
    }

    /// <summary>Played battles past what the machine's processors replay at once, refused as full.</summary>
    public sealed class Bounded : CrowdedReplaysTests
    {
        [Fact]
        public void Played_battles_past_the_processors_bound_are_refused_as_full_and_each_admitted_one_keeps_pace()
        {
            // A machine of few processors, as the server counts them, bounds the battles to a crowd that a test can seat.
            const int processors = 2;
            mServer.Environment[ProcessorCount] = $"{processors}";
            // While the players take their seats the server keeps the game's own pace: a server stalled for a minute
            // over its matches would otherwise find the first battles over by their own course, their arenas free, and
            // admit one more by right. The battles then go on at the test's pace.
            var pace = Path.Combine(mServer.Folder, ProfileServer.PaceFileName);
            File.WriteAllText(pace, "1");
            using var rig = Players("--speed", $"{CrowdSpeed * 2}");

            // Within one user the bound alone stands, so the players here are all the test's own: they meet the bound of
            // the processors, or the fewer that one user may hold where the arenas' share says so, and are told which.
            var bound = ServerRules.PlayedBattlesOn(processors);
            var most = Math.Min(bound, ServerRules.ArenaShares.MostForOne ?? bound);
            var refusal = most < bound ? RetFriendOnceOpCountTooMany : RetBattleFull;

            // Measured from before the wrong hashes, which the first battles may send while the last players take their
            // seats: one made after them has measured nothing.
            var slowness = Slowness();

            // All queue while there is room; the match that would open one battle too many is refused as it is made, and a
            // search asked for after it at once. The battles admitted hold their arenas while their players play.
            var (players, refused) = SeatAdmitted(rig, "Player", Rig.Build, most + 1, refusal);
            var silence = players.Max(player => player.LongestSilence);
            Assert.True(
                refused.Count == 1,
                $"{refused.Count} of {most + 1} matches were refused; the admitted players were silent on their seats "
                    + $"{silence:F1} s at the most, where a seat is idle after "
                    + $"{ServerRules.SeatIdle.TotalSeconds:F1} s at the game's pace."
            );
            rig.SignIn("Late", Rig.Build + most + 1).Refuse(refusal, Rig.Queue);
            File.WriteAllText(pace, $"{CrowdSpeed * 2}");

            var (told, share) = TellWrongHashes(rig, players);
            var factor = slowness.Factor();
            var figures =
                $"Each replay took {share:P1} of a processor. Of {most + 1} battles, {players.Count} were admitted, whose "
                + $"wrong hashes were told {string.Join(", ", told.Order().Select(seconds => $"{seconds:F2}"))} s after "
                + $"they were sent; {Say(rig, factor)}.";
            TestContext.Current.TestOutputHelper?.WriteLine(figures);
            Assert.True(told.Max() < Promptly * factor, figures);
        }

        // Takes minutes and much of the machine: run it by name, with explicit tests on. Forty battles whose players each
        // report a false end at a frame of their own start first; then a crowd, each of whose players says that frame 400
        // was otherwise. Those past the server's bound are refused as full, and each admitted one is told in time.
        [Theory(Explicit = true)]
        [InlineData(64)]
        [InlineData(128)]
        public void A_crowd_of_played_battles_beside_forty_liars_is_told_its_wrong_hashes_or_that_it_is_refused(
            int count
        )
        {
            using var rig = Players("--speed", $"{CrowdSpeed * 2}");
            var random = new Random(1);
            var liars = Player.Seat(rig, mStop.Token, "Liar", Rig.Build + 1000, 40, judged: false);
            foreach (var liar in liars)
            {
                liar.Lies = true;
                liar.LieFrame = random.Next(100, 4000);
                liar.Battle.Do(new ReportLoadingReq { LoadingValue = 100 });
            }

            var (players, refused) = SeatAdmitted(rig, "Player", Rig.Build, count);
            var (told, share) = TellWrongHashes(rig, players, liars);
            var figures =
                $"Of {count} battles beside {liars.Count} liars, {players.Count} were admitted, whose wrong hashes were told "
                + $"{string.Join(", ", told.Order().Select(seconds => $"{seconds:F2}"))} s after they were sent, and "
                + $"{refused.Count} refused as full; each replay took {share:P1} of a processor, the server "
                + $"{mServer.ResidentMegabytes()} MB; {Say(rig, Slowness().Factor())}.";
            TestContext.Current.TestOutputHelper?.WriteLine(figures);
            Assert.True(players.Count + refused.Count == count && told.Max() < Promptly, figures);
        }
    }

    /// <summary>
    /// New players, each alone with robots and of a build of its own, who all queue at once: each whose match is made
    /// takes its seat, loads and plays from then on, as a game does, and those whose match is refused are each told that
    /// the server is full. A battle holds its arena only while it loads or someone plays it, and one whose players have
    /// not loaded by the loading time-out starts without them: a busy machine may make the last match that long after the
    /// first, and a battle seated only then would have left its arena to it.
    /// </summary>
    /// <param name="refusal">What those refused are told.</param>
    private (List<Player> Admitted, List<Line> Refused) SeatAdmitted(
        Rig rig,
        string name,
        long build,
        int count,
        RetErrorCode refusal = RetBattleFull
    )
    {
        var games = Enumerable.Range(0, count).Select(i => rig.SignIn($"{name} {i}", build + i)).ToList();
        Dictionary<Line, Player> admitted = [];
        void AdmitMatched()
        {
            foreach (
                var game in games.FindAll(game => game.Record.MatchInfo is not null && !admitted.ContainsKey(game))
            )
            {
                admitted.Add(game, Admit(rig, game));
            }
        }

        bool IsRefused(Line game) => game.Record.MatchInfo is null && game.Inbox.Exists(IsA<CancelMatchNtf>);
        bool IsDecided(Line game) =>
            game.Inbox.FindIndex(IsA<MakeMatchRsp>) is var answer and >= 0
            && ((RetErrorCode)game.Inbox[answer].Head.Ret != RetOk || admitted.ContainsKey(game) || IsRefused(game));

        // Each sent without waiting for the answer to the one before, as games search at once: one after another, on a
        // machine busy enough the first matches could be made before the last searches came.
        games.ForEach(game => game.Post(Rig.Queue));
        rig.WaitUntil(
            () =>
            {
                AdmitMatched();
                return games.TrueForAll(IsDecided);
            },
            120
        );
        Assert.All(games, game => Assert.Equal(RetOk, (RetErrorCode)game.Inbox.Single(IsA<MakeMatchRsp>).Head.Ret));
        var refused = games.FindAll(IsRefused);
        Assert.All(refused, game =>
            Assert.Equal(refusal, (RetErrorCode)game.Inbox.Single(IsA<CancelMatchNtf>).Head.Ret)
        );
        return ([.. games.Where(admitted.ContainsKey).Select(game => admitted[game])], refused);
    }

    /// <summary>Takes the player's seat and loads, and plays at every step of the test's waits from then on.</summary>
    private static Player Admit(Rig rig, Line game)
    {
        var player = new Player(
            rig,
            game,
            rig.TakeSeat(game),
            Task.FromResult(new BattleStatistics { WinTeamFlag = 1, ReportSvrFrame = int.MaxValue })
        )
        {
            WrongHashFrame = 400,
        };
        player.Battle.Do(new ReportLoadingReq { LoadingValue = 100 });
        rig.Stepped += () => player.Play();
        return player;
    }

    /// <summary>
    /// Plays until every player has been told that its wrong hash is wrong, or two minutes have passed, the others
    /// playing beside them.
    /// </summary>
    /// <returns>Seconds from each wrong hash to the word, and the share of a processor that each replay took.</returns>
    private (List<double> Told, double Share) TellWrongHashes(
        Rig rig,
        List<Player> players,
        List<Player>? others = null
    )
    {
        var replayed = ReplayTime();
        var since = Stopwatch.GetTimestamp();
        rig.WaitUntil(
            () =>
            {
                players.ForEach(player => player.Play());
                others?.ForEach(player => player.Play());
                return players.TrueForAll(player => player.HashLateness is not null)
                    || Stopwatch.GetElapsedTime(since).TotalSeconds > 120;
            },
            150
        );
        var share =
            (ReplayTime() - replayed)
            / Stopwatch.GetElapsedTime(since).TotalNanoseconds
            / (players.Count + (others?.Count ?? 0));
        return ([.. players.Select(player => player.HashLateness ?? double.PositiveInfinity)], share);
    }

    /// <param name="liars">Every so many players, one reports a false end early on, to have their battle go first.</param>
    private void AllPlayAtOnce(int liars)
    {
        NeedUsersFor(Crowd);
        using var rig = Players("--speed", $"{Speed}");
        var players = Player.Seat(rig, mStop.Token, "Player", Rig.Build, Crowd);
        // Measured from before the first battle starts: a test slowed many times over may see every battle end while
        // it tells the last players' loading, and a measure made after that has measured nothing.
        var slowness = Slowness();
        foreach (var (index, player) in players.Index())
        {
            player.Lies = liars > 0 && index % liars == liars - 1;
            player.Battle.Do(new ReportLoadingReq { LoadingValue = 100 });
        }

        long memory = 0;
        var sampled = Stopwatch.GetTimestamp();
        rig.WaitUntil(
            () =>
            {
                if (Stopwatch.GetElapsedTime(sampled).TotalSeconds >= 1)
                {
                    memory = Math.Max(memory, mServer.ResidentMegabytes());
                    sampled = Stopwatch.GetTimestamp();
                }

                return players.Count(player => player.Play() > 0 && player.IsJudged) == Crowd;
            },
            300
        );

        var factor = slowness.Factor();
        Know(rig, players);
        var honest = players.Where(player => !player.Lies).ToList();
        var late = honest.ConvertAll(player => player.Lateness);
        var figures =
            $"Verdicts came {string.Join(", ", late.Order().Select(seconds => $"{seconds:F1}"))} s after their "
            + $"battles' ends, {honest.Count(player => !player.IsReported)} of them before their players knew the end, "
            + $"with the server at {memory} MB; {Say(rig, factor)}.";
        TestContext.Current.TestOutputHelper?.WriteLine(figures);
        Assert.True(late.Max() < 10 * factor && memory < ServerMegabytes + ReplayMegabytes * Crowd, figures);
        Assert.All(players, player => Assert.Equal(player.Outcome.WinTeamFlag, player.Verdict.WinTeamFlag));
    }

    /// <summary>
    /// How many times as long as their own work the machine has made the replays take since now: what they ran and what
    /// they waited for a processor, over what they ran. A replay that keeps pace tells a hash or a verdict a moment after
    /// its frame where the processor is free, and so many times as late where others' work takes it; one that waits for
    /// a thread, behind other battles, waits for no processor, and is later by those battles whatever the machine.
    /// </summary>
    private ThreadSlowness Slowness() => new(mServer, ServerProcess.ReplayThread);

    /// <summary>
    /// How many times as long as their own work the machine has made the server's threads of that name take since now,
    /// or the test's own process, whichever is more: the test's clients read what the server tells them, and note when,
    /// on what share of the processor the test's session is given, which a busy machine makes many times less than the
    /// server's.
    /// </summary>
    private Func<double> AsRead(string thread)
    {
        var server = new ThreadSlowness(mServer, thread);
        var own = new ThreadSlowness(Environment.ProcessId);
        return () => Math.Max(server.Factor(), own.Factor());
    }

    /// <summary>
    /// Whether so many seconds have passed since now, and so many more of work, as many times longer as the slowness
    /// given says; measured at most once a second, for reading the scheduler's figures costs the processor that is
    /// scarce.
    /// </summary>
    private static Func<bool> After(double seconds, double work, Func<double> slowness)
    {
        var since = Stopwatch.GetTimestamp();
        var (factor, measured) = (1.0, since);
        return () =>
        {
            var waited = Stopwatch.GetElapsedTime(since).TotalSeconds;
            if (waited >= seconds + work * factor && Stopwatch.GetElapsedTime(measured).TotalSeconds >= 1)
            {
                (factor, measured) = (slowness(), Stopwatch.GetTimestamp());
            }

            return waited >= seconds + work * factor;
        };
    }

    /// <summary>The processor time that the server's replays have run so far.</summary>
    private double ReplayTime() =>
        ServerProcess.ThreadTimes(mServer.Id, ServerProcess.ReplayThread).Values.Sum(thread => (double)thread.Run);

    private static string Say(Rig rig, double factor) =>
        $"the replays took {factor:F1} times their own work, and {rig.Lines.Sum(line => line.Relinks)} lost links "
        + $"came back (load {File.ReadAllText("/proc/loadavg").Split(' ')[0]})";

    /// <summary>
    /// The players' clients for a server started with the arguments given. Tens of them and the outcomes that they work
    /// out share the test's process, which a busy machine runs seldom, so that a link can drop and take longer than a
    /// second to restore: each comes back as the game's own client does. The server, too, shares what the test's
    /// session is given, so each wait may go on by as much longer than its own work as the server has taken.
    /// </summary>
    private Rig Players(params string[] arguments)
    {
        // The server counts as many processors as leave it its most played battles, whatever the machine has, so that
        // the crowds here are admitted alike on a machine of two processors and of fifteen; a group that means a small
        // machine says so.
        mServer.Environment.TryAdd(ProcessorCount, $"{ProcessorsForMostPlayed}");
        var port = mServer.Start(arguments);
        // The players' sign-ins pass through relays in the test's own process, which a busy machine slows as it does
        // the server.
        var server = new ThreadSlowness(mServer, ServerProcess.ServerThread);
        var own = new ThreadSlowness(Environment.ProcessId);
        return new(port)
        {
            RelinkIntervals = Rig.GameRelinks,
            Slowness = () => () => Math.Max(server.Factor(), own.Factor()),
        };
    }

    /// <summary>
    /// Whether the seat's connection was told that its battle started, or sent its frames, as a seat taken once the
    /// loading time-out has started it without its players is; one that ended first never will be.
    /// </summary>
    private static bool HasStarted(Line battle)
    {
        if (battle.Inbox.Exists(message => message.Body is BattleStartNtf or BattleFrameNtf))
        {
            return true;
        }

        Assert.True(battle.Ended is null, $"The connection to the battle ended before its start: {battle.Ended}.");
        return false;
    }

    private static int LastFrame(Line battle)
    {
        Assert.True(battle.Ended is null, $"The connection to the battle ended: {battle.Ended}.");
        return (battle.Inbox.FindLast(message => message.Body is BattleFrameNtf).Body as BattleFrameNtf)?.Frame ?? 0;
    }

    // The first of the users of the machine that the crowds' players are, one each; no user has so high a uid.
    private const int CrowdUsers = 3_000_000;

    private static int sCrowdUsers;

    /// <summary>
    /// Signs in a new player of a crowd as a user of the machine of its own, as players who share a machine are, where
    /// the test may make its sockets so: what one user may hold of the arenas then bounds none of the crowd. Elsewhere
    /// every player is the test's own user. Only its game connection is another user's, by which the server counts
    /// its battles: its seat's, which carries the frames and hashes whose times the tests weigh, is the test's own.
    /// </summary>
    private static Line SignIn(Rig rig, string name, long build)
    {
        rig.User = OwnedNetwork.IsAvailable ? CrowdUsers + Interlocked.Increment(ref sCrowdUsers) : null;
        try
        {
            return rig.SignIn(name, build);
        }
        finally
        {
            rig.User = null;
        }
    }

    /// <summary>
    /// Skips a case whose players would hold more battles at once than one user may, where they cannot each be a user
    /// of their own.
    /// </summary>
    private static void NeedUsersFor(int battles) =>
        Assert.SkipUnless(
            OwnedNetwork.IsAvailable || !(ServerRules.ArenaShares.MostForOne < battles),
            $"{battles} battles at once need players of more users than this process may make."
        );

    /// <summary>New players, each alone with robots in a battle of its own and loaded: their records and seats.</summary>
    private static List<(Line Game, Line Battle)> Seat(Rig rig, string name, long build, int count) =>
        Seat(rig, Queue(rig, name, build, count));

    /// <summary>New players, each of a build of its own so that it is alone with robots, queued: their records.</summary>
    private static List<Line> Queue(Rig rig, string name, long build, int count)
    {
        var games = Enumerable.Range(0, count).Select(i => SignIn(rig, $"{name} {i}", build + i)).ToList();
        games.ForEach(game => game.Do(Rig.Queue));
        return games;
    }

    /// <summary>Queued players in their battles and loaded: their records and seats.</summary>
    private static List<(Line Game, Line Battle)> Seat(Rig rig, List<Line> games)
    {
        var seats = games.ConvertAll(game => (Game: game, Battle: rig.TakeSeat(game)));
        seats.ForEach(seat => seat.Battle.Do(new ReportLoadingReq { LoadingValue = 100 }));
        return seats;
    }

    /// <summary>
    /// Waits until the players' own simulations have ended their battles: on the test's share of a busy machine they
    /// may get there long after the verdicts, which the server takes from its own replays. They run in the test's
    /// process beside every class there, asking less of the processor than the clients, and beside a busy loop a
    /// processor at a load of 350 twenty of them took longer than any one wait goes on; so the wait goes on for as long
    /// as they work, and fails once they have run nothing for a whole round.
    /// </summary>
    private static void Know(Rig rig, List<Player> players)
    {
        bool IsKnown() => players.TrueForAll(player => player.IsKnown);
        while (!IsKnown())
        {
            var (ran, since) = (RobotWork(), Stopwatch.GetTimestamp());
            rig.WaitUntil(
                () => IsKnown() || Stopwatch.GetElapsedTime(since) >= KnowingRound,
                KnowingRound.TotalSeconds
            );
            // Each thread against itself, one started since from nothing: the threads serve every class's battles, and
            // this test's wait behind another's while those play.
            Assert.True(
                IsKnown() || RobotWork().Any(thread => thread.Value.Run > ran.GetValueOrDefault(thread.Key).Run),
                $"The players' own simulations ran nothing for {KnowingRound.TotalSeconds:F0} s, "
                    + $"{players.Count(player => !player.IsKnown)} of {players.Count} battles not worked out."
            );
        }
    }

    // How long the players' own simulations may run nothing before the wait for them gives up: one works out a whole
    // battle in a few seconds of a processor.
    private static readonly TimeSpan KnowingRound = TimeSpan.FromMinutes(2);

    /// <summary>What each thread that works out the players' own battles has run so far, by thread.</summary>
    private static Dictionary<int, (long Run, long Waited)> RobotWork() =>
        ServerProcess.ThreadTimes(Environment.ProcessId, RobotBattle.ThreadName);

    private static bool IsA<T>((Head Head, IMessage Body) message) => message.Body is T;

    /// <summary>Its player leaves the seat and stays signed in.</summary>
    private static void Leave(Rig rig, Line battle)
    {
        battle.Dispose();
        rig.Lines.Remove(battle);
    }

    private static void Wait(Rig rig, double seconds)
    {
        var since = Stopwatch.GetTimestamp();
        rig.WaitUntil(() => Stopwatch.GetElapsedTime(since).TotalSeconds >= seconds, seconds + 5);
    }

    /// <summary>
    /// A player who sends no command, says every few seconds that it plays, and reports the battle's end once its own
    /// simulation has got there and the end's frame has come, or one who lies: who reports a win early on and nothing
    /// more.
    /// </summary>
    private sealed class Player(Rig rig, Line game, Line battle, Task<BattleStatistics> outcome)
    {
        // How many times a player takes its seat again, its connection to the battle having ended, before the test fails.
        private const int MostComebacks = 3;

        // Opening a new connection steps the test's clients, and so every other player: one whose own connection ended
        // then waits for the step after this comeback, lest comebacks nest and each take the other for settled.
        [ThreadStatic]
        private static bool sIsAnyComingBack;

        // The battle that the player was seated in, as the record said then.
        private readonly MatchInfo mMatch = game.Record.MatchInfo.Clone();
        private Line mGame = game;
        private BattleStatistics? mVerdict;

        // When each frame came, by its number less one.
        private readonly List<long> mCame = [];
        private long? mEnded;
        private long? mJudged;
        private long? mHashSent;
        private long? mHashTold;
        private long? mSent;
        private double mSilence;

        // How much of the inbox has been read, the last message read, and the last frame in it.
        private int mRead;
        private IMessage? mReadLast;
        private int mLast;
        private bool mIsComingBack;

        /// <summary>The player's connection to the game port, a new one each time that it signs in again.</summary>
        public Line Game => mGame;

        /// <summary>The player's connection to the battle, a new one each time that it takes its seat again.</summary>
        public Line Battle { get; private set; } = battle;

        /// <summary>How many times the player took its seat again, its connection to the battle having ended.</summary>
        public int Comebacks { get; private set; }

        public bool Lies { get; set; }

        /// <summary>Its game is not run meanwhile, as a busy machine holds back the test's process.</summary>
        public bool IsHeldBack { get; set; }

        /// <summary>Its game keeps its seat and sends nothing, yet notes its battle's end and verdict.</summary>
        public bool IsStill { get; set; }

        /// <summary>The frame whose end a liar reports.</summary>
        public int LieFrame { get; set; } = 200;

        /// <summary>A frame whose hash the player reports wrong, once it comes.</summary>
        public int? WrongHashFrame { get; set; }

        /// <summary>
        /// The frame that the battle first said the player's hash was wrong at, on whichever of the player's
        /// connections to it the word came: one that ends after it leaves it with the connection, not with the player.
        /// </summary>
        public int? HashFrame { get; private set; }

        /// <summary>Seconds from the wrong hash to the word that it is wrong.</summary>
        public double? HashLateness =>
            mHashTold is { } told ? Stopwatch.GetElapsedTime(mHashSent ?? 0, told).TotalSeconds : null;

        /// <summary>How the player's own simulation ended the battle.</summary>
        public BattleStatistics Outcome => outcome.Result;

        public bool IsJudged => mJudged is not null;

        /// <summary>
        /// The longest that the player has said nothing on its seat since its battle's first frame came, in seconds on
        /// the test's clock: each of its words waits for the test's next step, which a busy machine may hold back.
        /// </summary>
        public double LongestSilence =>
            mCame.Count == 0 ? 0 : Math.Max(mSilence, Stopwatch.GetElapsedTime(mSent ?? mCame[0]).TotalSeconds);

        /// <summary>The player's own simulation has ended the battle.</summary>
        public bool IsKnown => outcome.IsCompleted;

        /// <summary>
        /// The verdict, as the battle told it; or, where the battle was settled while the player was away from it, as
        /// the player's record keeps it.
        /// </summary>
        public BattleStatistics Verdict => mVerdict ?? throw new InvalidOperationException("No verdict came.");

        /// <summary>The player knew and reported the end before the verdict came.</summary>
        public bool IsReported => mEnded < mJudged;

        /// <summary>
        /// Seconds to the verdict from the player's report of the end. The server judges a battle from its own replay
        /// whether or not anyone reports its end, so a verdict that came before the report, or on a battle whose player
        /// says nothing, is timed from the frame that ended the battle.
        /// </summary>
        public double Lateness =>
            Stopwatch
                .GetElapsedTime(
                    IsReported && !IsStill
                        ? mEnded ?? 0
                        : mCame[Math.Clamp(Outcome.ReportSvrFrame, 1, mCame.Count) - 1],
                    mJudged ?? 0
                )
                .TotalSeconds;

        /// <summary>
        /// Takes new players into battles of their own, each of a build of its own, up to their loading. Their clients
        /// work out how the battles end, as nobody will send a command, while the battles play: side by side, as fast as
        /// the test's share of the machine allows.
        /// </summary>
        /// <param name="stop">Ends the clients' simulations that are still playing.</param>
        /// <param name="judged">Their clients know how the battles end; others only lie about it, or say nothing of it.</param>
        public static List<Player> Seat(
            Rig rig,
            CancellationToken stop,
            string name,
            long build,
            int count = 1,
            bool judged = true
        )
        {
            var games = Enumerable
                .Range(0, count)
                .Select(i => SignIn(rig, count == 1 ? name : $"{name} {i}", build + i))
                .ToList();
            games.ForEach(game => game.Do(Rig.Queue));
            var battles = games.Select(rig.TakeSeat).ToList();
            var matches = games.Select(game => game.Record.MatchInfo.Clone()).ToList();
            // On a thread of its own from the start: the pool's threads are held by the waits of the tests beside
            // this one, and a busy machine gives the pool new ones only slowly.
            var outcomes = judged
                ? Task.Factory.StartNew(
                    () => RobotBattle.Outcomes(matches, stop),
                    stop,
                    TaskCreationOptions.LongRunning,
                    TaskScheduler.Default
                )
                : Task.FromResult(
                    matches.ConvertAll(_ => new BattleStatistics { WinTeamFlag = 1, ReportSvrFrame = int.MaxValue })
                );
            if (judged)
            {
                var since = Stopwatch.GetTimestamp();
                outcomes.ContinueWith(
                    _ =>
                        TestContext.Current.TestOutputHelper?.WriteLine(
                            $"The {count} outcomes took {Stopwatch.GetElapsedTime(since).TotalSeconds:F1} s "
                                + $"(load {File.ReadAllText("/proc/loadavg").Split(' ')[0]})."
                        ),
                    TaskContinuationOptions.OnlyOnRanToCompletion
                );
            }
            List<Player> players =
            [
                .. battles.Select(
                    (line, index) =>
                        new Player(
                            rig,
                            games[index],
                            line,
                            outcomes.ContinueWith(
                                all => all.Result[index],
                                TaskContinuationOptions.ExecuteSynchronously
                            )
                        )
                ),
            ];
            // Each goes on playing while the test waits for anything else, as a game does: one that only played when a
            // test's wait looked at it went unheard while the test seated others, and on a machine that made that take
            // longer than a seat's idle time, its battle counted as one that nobody plays.
            players.ForEach(player => rig.Stepped += () => player.Play());
            return players;
        }

        /// <summary>
        /// Notes the verdict, and reports the end once its frame has come and the player's own simulation has got there.
        /// Returns the last frame received.
        /// </summary>
        public int Play()
        {
            // Its seat is being taken again, in a wait of its own.
            if (mIsComingBack || IsHeldBack)
            {
                return mLast;
            }

            if (outcome.IsFaulted)
            {
                outcome.GetAwaiter().GetResult();
            }

            // Only what has come since the last look: every wait of the test plays every player at each of its steps,
            // and a look through all that each had received took the test's scarce share of the processor from taking
            // in the frames. A request's wait forgets what came before it.
            var now = Stopwatch.GetTimestamp();
            var inbox = Battle.Inbox;
            mRead = mRead <= inbox.Count && (mRead == 0 || inbox[mRead - 1].Body == mReadLast) ? mRead : 0;
            for (; mRead < inbox.Count; mRead++)
            {
                mReadLast = inbox[mRead].Body;
                switch (mReadLast)
                {
                    case BattleFrameNtf frame:
                        mLast = frame.Frame;
                        break;
                    case BattleReportNtf report when mJudged is null:
                        (mJudged, mVerdict) = (now, report.BattleStatistics);
                        break;
                    case BattleHashInconsistentNtf notice:
                        mHashTold ??= now;
                        HashFrame ??= notice.Frame;
                        break;
                }
            }

            var last = mLast;
            while (mCame.Count < last)
            {
                mCame.Add(now);
            }

            // A connection that ended brings no verdict, however long the test waits for one. A battle settled while
            // its player was away is told by the server: the record no longer seats the player, and keeps the result.
            if (mJudged is null && Battle.Ended is { } reason && !sIsAnyComingBack)
            {
                if (SettledMeanwhile() is { } settled)
                {
                    (mJudged, mVerdict) = (now, settled);
                }
                else
                {
                    ComeBack(reason);
                }
            }

            if (mEnded is null && Lies && last >= LieFrame)
            {
                mEnded = now;
                Battle.Send(
                    Envelope.Encode(
                        new ReportBattleReq
                        {
                            BattleStatistics = new() { WinTeamFlag = (int)TeamFlag.TeamRed, ReportSvrFrame = LieFrame },
                        }
                    )
                );
            }
            else if (mEnded is null && !Lies && outcome.IsCompletedSuccessfully && last >= Outcome.ReportSvrFrame)
            {
                mEnded = now;
                if (!IsStill && mJudged is null)
                {
                    Battle.Send(Envelope.Encode(new ReportBattleReq { BattleStatistics = Outcome }));
                }
            }

            // As a game sends its hashes, often enough that it plays within the idle time on any clock used here.
            if (!IsStill && last > 0 && Stopwatch.GetElapsedTime(mSent ?? 0).TotalSeconds >= 5)
            {
                mSilence = Math.Max(mSilence, Stopwatch.GetElapsedTime(mSent ?? mCame[0], now).TotalSeconds);
                mSent = now;
                Battle.Send(Envelope.Encode(new ProcBattleReq()));
            }

            if (mHashSent is null && last >= WrongHashFrame)
            {
                mHashSent = now;
                Battle.Send(
                    Envelope.Encode(
                        new ProcBattleReq
                        {
                            FrameStatus =
                            {
                                new FrameStatus { Frame = WrongHashFrame.Value, StatusHash = 1 },
                            },
                        }
                    )
                );
            }

            return last;
        }

        /// <summary>
        /// Takes the seat again, as the game does when its connection to the battle ends; the battle goes on meanwhile.
        /// The test's clients share a process that a busy machine gives less than the servers, each in a session of its
        /// own, and a client that stays behind a battle at ten times its pace for seconds ends the connection itself.
        /// </summary>
        private void ComeBack(DisconnectReason reason)
        {
            (mIsComingBack, sIsAnyComingBack) = (true, true);
            try
            {
                // A record that its game's connection no longer keeps current may still seat the player in a battle
                // that has ended: the game signs in again first, as its player does, and reads the record whole.
                if (mGame.Ended is { } lost)
                {
                    SignInAgain(lost);
                    if (SettledMeanwhile() is not null)
                    {
                        return;
                    }
                }

                if (IsSettled)
                {
                    Assert.Fail(SettledVoid(reason));
                }

                if (Comebacks >= MostComebacks)
                {
                    Assert.Fail(
                        $"The connection to the battle ended before its verdict ({reason}), after {Comebacks} "
                            + "comebacks, while the battle went on."
                    );
                }

                Battle.Dispose();
                rig.Lines.Remove(Battle);
                Comebacks++;
                var again = new Line(rig, mMatch.Port, mayBeRefused: true);
                (Battle, mRead, mReadLast) = (again, 0, null);
                var admitted = again.Ended is null ? again.AskUnlessEnded(Admission()) : null;
                TestContext.Current.TestOutputHelper?.WriteLine(
                    $"A player took the seat again, its connection to the battle having ended ({reason}): "
                        + $"{admitted?.ToString() ?? $"ended, {again.Ended}"} (load "
                        + $"{File.ReadAllText("/proc/loadavg").Split(' ')[0]})."
                );

                // Refused because the battle has ended: its settlement is on its way to the record, or is in it already
                // where the game's own connection has ended since. Once the record no longer seats the player, the
                // battle is settled, with its result or void, and nothing more will come of it; a battle that the record
                // still seats the player in fails the wait.
                if (admitted == RetBattleJoinBattleError)
                {
                    rig.RunUntil(() => IsSettled || mGame.Ended is not null);
                    if (!IsSettled && mGame.Ended is { } ended)
                    {
                        SignInAgain(ended);
                        rig.RunUntil(() => IsSettled);
                    }

                    if (SettledMeanwhile() is null)
                    {
                        Assert.Fail(SettledVoid(reason));
                    }
                }
                else if (admitted is { } result)
                {
                    Assert.Equal(RetOk, result);
                }
            }
            finally
            {
                (mIsComingBack, sIsAnyComingBack) = (false, false);
            }
        }

        /// <summary>Signs in again on a new connection to the game port, as a player does once the old one has ended.</summary>
        private void SignInAgain(DisconnectReason reason)
        {
            var (account, build) = (mGame.Record.AccountInfo.Account, mGame.Record.AccountInfo.FightCheckNum);
            mGame.Dispose();
            rig.Lines.Remove(mGame);
            mGame = rig.SignIn(account, build);
            TestContext.Current.TestOutputHelper?.WriteLine(
                $"A player signed in again, its game's connection having ended ({reason}) (load "
                    + $"{File.ReadAllText("/proc/loadavg").Split(' ')[0]})."
            );
        }

        private ConnectBattleReq Admission() =>
            new()
            {
                Uid = mGame.Uid(),
                BattleHandle = mMatch.BattleHandle,
                FighterHandle = mMatch.FighterHandle,
                BattleKey = mMatch.BattleKey,
            };

        /// <summary>
        /// The server has settled the player's battle: the record no longer seats the player in it. The settlement and
        /// the result, where the battle has one, come in one change of the record; a void one leaves no result there.
        /// </summary>
        private bool IsSettled => mGame.Record.MatchInfo?.BattleUid != mMatch.BattleUid;

        /// <summary>The result of the player's battle, once the server has settled it and the record has it.</summary>
        private BattleStatistics? SettledMeanwhile() =>
            IsSettled
                ? mGame.Record.FightRecordInfo?.RecordMap.Values.FirstOrDefault(record =>
                    record.BattleUid == mMatch.BattleUid
                )
                : null;

        private string SettledVoid(DisconnectReason reason) =>
            $"The connection to the battle ended before its verdict ({reason}), after {Comebacks} comebacks, and the "
            + "battle was settled with no result in the player's record: void.";
    }
}
