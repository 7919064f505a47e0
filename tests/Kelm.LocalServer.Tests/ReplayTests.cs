using System.Diagnostics;
using Kelm.Data;

namespace Kelm.LocalServer.Tests;

/// <summary>
/// Battles on the game's own content over real sockets, each judged by its replay while others fight. Each case is a
/// class of its own, so that they run side by side.
/// </summary>
public abstract class ReplayTests
{
    private const double Promptly = 3;

    // A battle on a clock this many times as fast ends within a quarter of a minute. Not faster: beside an older battle
    // at a busy machine's pace, a younger one hurried to forty times had its verdict later than its replay's work allows.
    private const int Speed = 20;

    // How often the test's players are heard on their seats, well within the idle time on the faster clock.
    private static readonly TimeSpan Heard = ServerRules.SeatIdle / Speed / 10;

    private static readonly Table Tables = BuiltTables.Load(BuiltTables.DefaultFolder);

    private static ServerOptions Options =>
        new() { SkipTutorial = true, Content = MatchedAtOnce(ServerContent.Load()) };

    // The test's player runs in real time, so its loading is given as long in real time as ever, as the server's own
    // hurried run gives it: on a busy machine the seat's connect and admission alone outlasted the loading time on the
    // faster clock, and the battle started without it, its first frames coming before the player had loaded.
    private static ServerOptions HurriedOptions =>
        new() { SkipTutorial = true, Content = Program.Hurried(MatchedAtOnce(ServerContent.Load()), Speed) };

    /// <summary>A wrong hash beside an older battle.</summary>
    public sealed class WrongHash : ReplayTests
    {
        [Fact]
        public async Task A_wrong_hash_is_told_within_seconds_while_an_older_battle_fights()
        {
            using var host = new ServerHost(Options, Tables);
            using var rig = Rig.InProcess(await HostTests.GatewayPort(host));
            var older = Start(rig, "Ada");
            var started = Stopwatch.GetTimestamp();
            rig.RunUntil(() => Stopwatch.GetElapsedTime(started).TotalSeconds >= 3);

            var replays = Rig.OwnReplays();
            var younger = Start(rig, "Bo");
            rig.RunUntil(() => younger.All<BattleFrameNtf>().Count >= 90);
            younger.Send(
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
            rig.WaitUntil(() => younger.All<BattleHashInconsistentNtf>().Count > 0, 60, () => replays);
            var told = Stopwatch.GetElapsedTime(sent);
            Assert.Equal(90, younger.Last<BattleHashInconsistentNtf>().Frame);
            Assert.Empty(older.All<BattleHashInconsistentNtf>());
            Assert.Empty(older.All<BattleReportNtf>());

            // The same for the older battle, whose replay has followed it from the start: how long the machine makes
            // any replay take to tell a wrong hash just now. Its replay keeps the hash of every tenth frame.
            var frame = older.All<BattleFrameNtf>().Count / 10 * 10;
            older.Send(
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
            sent = Stopwatch.GetTimestamp();
            rig.WaitUntil(() => older.All<BattleHashInconsistentNtf>().Count > 0, 60, () => replays);
            var alike = Stopwatch.GetElapsedTime(sent);
            var factor = replays();
            var figures =
                $"load {File.ReadAllText("/proc/loadavg").Split(' ')[0]}: the younger battle's wrong hash was told "
                + $"{told.TotalSeconds:F2} s after it was sent, the older's {alike.TotalSeconds:F2} s; the replays "
                + $"took {factor:F1} times their own work";
            Console.WriteLine(figures);
            // One that waited behind the older battle would be told only after that battle's end, minutes later. The
            // younger replay has made itself ready while its battle loaded, which on a busy machine may still lag
            // behind its start.
            Assert.True(told < TimeSpan.FromSeconds(Promptly * factor) + alike, figures);
            Assert.Equal(frame, older.Last<BattleHashInconsistentNtf>().Frame);
        }
    }

    /// <summary>A verdict beside an older battle.</summary>
    public sealed class Verdict : ReplayTests
    {
        [Fact]
        public async Task A_battle_that_ends_while_an_older_one_fights_has_its_verdict_within_seconds()
        {
            // Two servers of one process, whose replays are shared: the younger battle's clock runs so fast that it
            // ends long before the older one.
            using var host = new ServerHost(Options, Tables);
            using var hurried = new ServerHost(HurriedOptions, Tables, new HurriedClock(Speed));
            using var rig = Rig.InProcess(await HostTests.GatewayPort(host));
            using var hurriedRig = Rig.InProcess(await HostTests.GatewayPort(hurried));
            var older = Start(rig, "Ada");
            var started = Stopwatch.GetTimestamp();
            rig.RunUntil(() => Stopwatch.GetElapsedTime(started).TotalSeconds >= 3);

            var replays = Rig.OwnReplays();
            var working = AtWork();
            var collecting = GC.GetTotalPauseDuration();
            var (game, younger) = Play(hurriedRig, "Bo");
            var (read, frames, heard) = (0, 0, Stopwatch.GetTimestamp());
            List<(long At, int Frames)> arrivals = [];
            hurriedRig.WaitUntil(
                () =>
                {
                    rig.Lines.ForEach(line => line.Update());
                    // Both play as a game does, which sends its hashes all along: a battle whose seats are silent for
                    // their idle time is one that nobody plays, whose replay gives its thread to any played battle that
                    // starts while no other is ready, and starts again from the first frame once one is.
                    if (Stopwatch.GetElapsedTime(heard) >= Heard)
                    {
                        heard = Stopwatch.GetTimestamp();
                        older.Send(Envelope.Encode(new ProcBattleReq()));
                        younger.Send(Envelope.Encode(new ProcBattleReq()));
                    }

                    // Only what came since the last look, which a test slowed many times over has no processor to spare
                    // for.
                    var judged = false;
                    for (; read < younger.Inbox.Count; read++)
                    {
                        frames += younger.Inbox[read].Body is BattleFrameNtf ? 1 : 0;
                        judged |= younger.Inbox[read].Body is BattleReportNtf;
                    }
                    arrivals.Add((Stopwatch.GetTimestamp(), frames));
                    return judged;
                },
                180,
                () => replays
            );

            var verdict = younger.Last<BattleReportNtf>().BattleStatistics;
            Assert.Contains(verdict.WinTeamFlag, new[] { (int)TeamFlag.TeamRed, (int)TeamFlag.TeamBlue });
            // The battle seals frames until the server has its verdict, which follows the last of them on the same
            // link.
            var ended = arrivals.First(arrival => arrival.Frames >= verdict.ReportSvrFrame).At;
            var last = arrivals.First(arrival => arrival.Frames >= frames).At;
            var took = Stopwatch.GetElapsedTime(arrivals[0].At, ended);
            var decided = Stopwatch.GetElapsedTime(ended, last);
            var told = Stopwatch.GetElapsedTime(last, arrivals[^1].At);
            var (factor, worked) = (replays(), working());
            var collected = (GC.GetTotalPauseDuration() - collecting).TotalSeconds;
            // The same way just after: a request that the hurried server's sessions take in, answer and send back,
            // which the test reads, as it read the verdict, on its own thread.
            var asked = Stopwatch.GetTimestamp();
            game.Do(new QueryMyRankReq { RankType = (int)RankType.PlayerRankExp });
            var alike = Stopwatch.GetElapsedTime(asked);
            var figures =
                $"load {File.ReadAllText("/proc/loadavg").Split(' ')[0]}: frame {verdict.ReportSvrFrame}, which ended "
                + $"the battle, came {took.TotalSeconds:F2} s after the first; frames came for "
                + $"{decided.TotalSeconds:F2} s more, to frame {frames}, while the replays took {factor:F1} times "
                + $"their own work and none was at work longer than {worked:F2} s; the verdict came "
                + $"{told.TotalSeconds:F2} s after the last frame, and a request's answer {alike.TotalSeconds:F2} s "
                + $"after its request; the collector held the process for {collected:F2} s";
            Console.WriteLine(figures);
            // A replay that a processor that others share cannot keep at the pace of a hurried battle falls behind it
            // (at ten times the pace, 16.7 s behind frames that took 40 s beside 45 busy loops, at a load of 157), and
            // is at work all the while that it catches up. One that waited behind the older battle would have its
            // verdict only after that battle's end, minutes later, having waited for no processor meanwhile. Its work
            // counts for no more than its battle's length, as many times longer as the machine slows the replays: one
            // that cannot keep the pace of its battle on a free processor is late by its own fault. While the collector
            // holds the process, which the test's many servers and clients share, the replay neither works nor waits
            // for a processor: beside the other classes at a load of 290 it held it for 50 s of the 68 s that the
            // battle took. Once it has decided, the server settles and sends the verdict by its sessions' thread, as an
            // answer goes, and the test reads it as it reads the answer.
            Assert.True(
                decided.TotalSeconds < Promptly * factor + Math.Min(worked, took.TotalSeconds * factor) + collected
                    && told < TimeSpan.FromSeconds(Promptly * factor) + alike,
                figures
            );
            Assert.Empty(older.All<BattleReportNtf>());
        }
    }

    /// <summary>
    /// The longest that any replay thread of the process has been at work since now, in seconds: running, or ready to
    /// run and waiting for a processor. A replay that waits for its battle's next frames, or a battle that waits for a
    /// thread, is at no work.
    /// </summary>
    private static Func<double> AtWork()
    {
        var from = ServerProcess.ThreadTimes(Environment.ProcessId, ServerProcess.ReplayThread);
        return () =>
            ServerProcess
                .ThreadTimes(Environment.ProcessId, ServerProcess.ReplayThread)
                .Select(thread =>
                {
                    var (run, waited) = from.GetValueOrDefault(thread.Key);
                    return (thread.Value.Run - run + thread.Value.Waited - waited) / 1e9;
                })
                .DefaultIfEmpty(0)
                .Max();
    }

    /// <summary>Takes a new player into a battle of their own, up to its first frame.</summary>
    private static Line Start(Rig rig, string name) => Play(rig, name).Battle;

    /// <inheritdoc cref="Start"/>
    /// <returns>The player's connections to the game port and to the battle.</returns>
    private static (Line Game, Line Battle) Play(Rig rig, string name)
    {
        var game = rig.SignIn(name);
        game.Do(Rig.Queue);
        return (game, rig.Fight(game)[0]);
    }

    /// <summary>
    /// The game's content, but that a player alone is matched with robots at once: what the replays do beside each other
    /// is timed from the battles' starts, and the seconds that a first player waits for company only put those off.
    /// </summary>
    private static ServerContent MatchedAtOnce(ServerContent content) =>
        content with
        {
            Matches = content.Matches with { RobotFillWait = 0 },
        };

    /// <summary>Real time, so many times as fast.</summary>
    private sealed class HurriedClock(int speed) : TimeProvider
    {
        public override long TimestampFrequency => System.TimestampFrequency / speed;
    }
}
