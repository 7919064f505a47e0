using System.Diagnostics;
using Kelm.Data;

namespace Kelm.LocalServer.Tests;

/// <summary>Battles on the game's own content over real sockets, each judged by its replay while others fight.</summary>
public sealed class ReplayTests
{
    private const double Promptly = 3;

    // A battle on a clock this many times as fast ends within half a minute.
    private const int Speed = 10;

    private static readonly Table Tables = BuiltTables.Load(BuiltTables.DefaultFolder);

    private static ServerOptions Options => new() { SkipTutorial = true, Content = ServerContent.Load() };

    [Fact]
    public async Task A_wrong_hash_is_told_within_seconds_while_an_older_battle_fights()
    {
        using var host = new ServerHost(Options, Tables);
        using var rig = new Rig(await HostTests.GatewayPort(host));
        var older = Start(rig, "Ada");
        var started = Stopwatch.GetTimestamp();
        rig.RunUntil(() => Stopwatch.GetElapsedTime(started).TotalSeconds >= 3);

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
        rig.WaitUntil(() => younger.All<BattleHashInconsistentNtf>().Count > 0, 60);

        Assert.InRange(Stopwatch.GetElapsedTime(sent).TotalSeconds, 0, Promptly);
        Assert.Equal(90, younger.Last<BattleHashInconsistentNtf>().Frame);
        Assert.Empty(older.All<BattleHashInconsistentNtf>());
        Assert.Empty(older.All<BattleReportNtf>());
    }

    [Fact]
    public async Task A_battle_that_ends_while_an_older_one_fights_has_its_verdict_within_seconds()
    {
        // Two servers of one process, whose replays are shared: the younger battle's clock runs so fast that it ends
        // long before the older one.
        using var host = new ServerHost(Options, Tables);
        using var hurried = new ServerHost(Options, Tables, new HurriedClock(Speed));
        using var rig = new Rig(await HostTests.GatewayPort(host));
        using var hurriedRig = new Rig(await HostTests.GatewayPort(hurried));
        var older = Start(rig, "Ada");
        var started = Stopwatch.GetTimestamp();
        rig.RunUntil(() => Stopwatch.GetElapsedTime(started).TotalSeconds >= 3);

        var younger = Start(hurriedRig, "Bo");
        List<(long At, int Frames)> arrivals = [];
        hurriedRig.WaitUntil(
            () =>
            {
                rig.Lines.ForEach(line => line.Update());
                arrivals.Add((Stopwatch.GetTimestamp(), younger.All<BattleFrameNtf>().Count));
                return younger.All<BattleReportNtf>().Count > 0;
            },
            120
        );

        var verdict = younger.Last<BattleReportNtf>().BattleStatistics;
        Assert.Contains(verdict.WinTeamFlag, new[] { (int)TeamFlag.TeamRed, (int)TeamFlag.TeamBlue });
        var ended = arrivals.First(arrival => arrival.Frames >= verdict.ReportSvrFrame).At;
        Assert.InRange(Stopwatch.GetElapsedTime(ended, arrivals[^1].At).TotalSeconds, 0, Promptly);
        Assert.Empty(older.All<BattleReportNtf>());
    }

    /// <summary>Takes a new player into a battle of their own, up to its first frame.</summary>
    private static Line Start(Rig rig, string name)
    {
        var game = rig.SignIn(name);
        game.Do(Rig.Queue);
        return rig.Fight(game)[0];
    }

    /// <summary>Real time, so many times as fast.</summary>
    private sealed class HurriedClock(int speed) : TimeProvider
    {
        public override long TimestampFrequency => System.TimestampFrequency / speed;
    }
}
