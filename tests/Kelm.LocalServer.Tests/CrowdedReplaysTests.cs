using System.Diagnostics;

namespace Kelm.LocalServer.Tests;

/// <summary>
/// Crowds of battles on a server in a process of its own, as players meet it, while more battles are open than the
/// server replays at once: each verdict and wrong hash still comes in time.
/// </summary>
public sealed class CrowdedReplaysTests : IDisposable
{
    private const int Crowd = 20;

    // On a clock so many times as fast a battle ends within half a minute; what players must do in time is as long in
    // real time as ever, so a battle whose players never load stays open a minute.
    private const int Speed = 10;

    // So many times as fast, the ends of battles that start together come close enough to crowd the replays, yet no
    // closer than a machine that others share can replay them.
    private const int CrowdSpeed = 2;

    private readonly string mFolder = Directory.CreateTempSubdirectory("kelm-crowd-").FullName;
    private readonly ServerProcess mServer;

    public CrowdedReplaysTests() => mServer = new ServerProcess(mFolder);

    public void Dispose()
    {
        mServer.Dispose();
        Directory.Delete(mFolder, recursive: true);
    }

    [Fact]
    public void Battles_that_never_start_hold_up_no_verdict_nor_wrong_hash_of_a_battle_that_plays()
    {
        using var rig = new Rig(mServer.Start("--speed", $"{Speed}"));
        // Each of a build of its own, so that each is alone in its battle with five robots. They queue together: one
        // after another, each waiting for its robots, the first battles would reach their loading time-out and start
        // before the honest one plays.
        var idlers = Enumerable.Range(1, Crowd).Select(i => rig.SignIn($"Idle {i}", Rig.Build + i)).ToList();
        idlers.ForEach(idle => idle.Do(Rig.Queue));
        var idleBattles = idlers.Select(rig.TakeSeat).ToList();
        Wait(rig, 5);

        var ada = Player.Seat(rig, "Ada", Rig.Build)[0];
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
        rig.WaitUntil(() => ada.Play() > 0 && ada.Battle.Inbox.Exists(IsA<BattleHashInconsistentNtf>), 150);
        var told = Stopwatch.GetElapsedTime(sent).TotalSeconds;
        rig.WaitUntil(() => ada.Play() > 0 && ada.IsJudged, 150);

        var started = idleBattles.Count(battle => battle.Inbox.Exists(IsA<BattleStartNtf>));
        Assert.True(
            told < 3 && ada.Lateness < 3,
            $"The wrong hash was told {told:F1} s after it was sent, the verdict {ada.Lateness:F1} s after the end, "
                + $"with {started} of the idle battles started."
        );
        Assert.Equal(90, ada.Battle.Last<BattleHashInconsistentNtf>().Frame);
    }

    /// <param name="liars">Every so many players, one reports a false end early on, to have their battle go first.</param>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Battles_that_all_play_at_once_each_have_their_verdict_within_seconds_of_their_end(int liars)
    {
        using var rig = new Rig(mServer.Start("--speed", $"{CrowdSpeed}"));
        var players = Player.Seat(rig, "Player", Rig.Build, Crowd);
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

        var late = players.Where(player => !player.Lies).Select(player => player.Lateness).ToList();
        Assert.True(
            late.Max() < 10 && memory < 800,
            $"Verdicts came {string.Join(", ", late.Order().Select(seconds => $"{seconds:F1}"))} s after their "
                + $"battles' ends, with the server at {memory} MB."
        );
        Assert.All(players, player =>
            Assert.Equal(player.Outcome.WinTeamFlag, player.Verdict.BattleStatistics.WinTeamFlag)
        );
    }

    private static bool IsA<T>((Head Head, IMessage Body) message) => message.Body is T;

    private static void Wait(Rig rig, double seconds)
    {
        var since = Stopwatch.GetTimestamp();
        rig.WaitUntil(() => Stopwatch.GetElapsedTime(since).TotalSeconds >= seconds, seconds + 5);
    }

    /// <summary>
    /// A player who sends no command and reports the battle's end as soon as its frame comes, or one who lies: who
    /// reports a win early on and nothing more.
    /// </summary>
    private sealed class Player(Line battle, BattleStatistics outcome)
    {
        private const int LieFrame = 200;

        private long? mEnded;
        private long? mJudged;

        public Line Battle => battle;

        public bool Lies { get; set; }

        public BattleStatistics Outcome => outcome;

        public bool IsJudged => mJudged is not null;

        public BattleReportNtf Verdict => Battle.Last<BattleReportNtf>();

        /// <summary>Seconds from the frame that ended the battle to the verdict.</summary>
        public double Lateness => Stopwatch.GetElapsedTime(mEnded ?? 0, mJudged ?? 0).TotalSeconds;

        /// <summary>
        /// Takes new players into battles of their own, each of a build of its own, up to their loading: their
        /// clients know how the battles end, as nobody will send a command.
        /// </summary>
        public static List<Player> Seat(Rig rig, string name, long build, int count = 1)
        {
            var games = Enumerable
                .Range(0, count)
                .Select(i => rig.SignIn(count == 1 ? name : $"{name} {i}", build + i))
                .ToList();
            games.ForEach(game => game.Do(Rig.Queue));
            var battles = games.Select(rig.TakeSeat).ToList();
            var matches = games.Select(game => game.Record.MatchInfo.Clone()).ToList();
            var outcomes = Task.Run(() => matches.Select(RobotBattle.Outcome).ToList());
            // Played one after another, twenty battles take over a minute on a busy machine; the players' battles
            // wait, loading, or start without them once their loading time is up, as they would for a slow client.
            rig.WaitUntil(() => outcomes.IsCompleted, 180);
            return [.. battles.Zip(outcomes.Result, (line, outcome) => new Player(line, outcome))];
        }

        /// <summary>Reports the end once its frame has come, and notes the verdict. Returns the last frame received.</summary>
        public int Play()
        {
            var last = (Battle.Inbox.FindLast(message => message.Body is BattleFrameNtf).Body as BattleFrameNtf)?.Frame;
            var now = Stopwatch.GetTimestamp();
            if (mEnded is null && last >= (Lies ? LieFrame : outcome.ReportSvrFrame))
            {
                mEnded = now;
                var report = outcome.Clone();
                if (Lies)
                {
                    report.ReportSvrFrame = LieFrame;
                }
                Battle.Send(Envelope.Encode(new ReportBattleReq { BattleStatistics = report }));
            }

            if (mJudged is null && Battle.Inbox.Exists(IsA<BattleReportNtf>))
            {
                mJudged = now;
            }
            return last ?? 0;
        }
    }
}
