/*
 * Fights battles on the game's real tables and checks that their result comes from the server's
 * own replay, whatever the clients claim. Each test queues players, takes their seats, sends false
 * reports or a wrong hash, and sees that nothing is settled early. AwaitVerdict then skips the
 * rig's clock past the battle's end and waits for the replay's report, which is compared with the
 * players' records and, in one test, with a separate computation of the same battle.
 */
using Kelm.Data;

namespace Kelm.LocalServer.Tests;

/// <summary>Battles on the game's own content, judged by the server's replay of them.</summary>
public sealed class VerdictTests : IDisposable
{
    // Past the level's time limit, so that whatever happens the battle has been decided.
    private const double WholeBattleSeconds = 310;

    // Many times what the replay of a whole battle takes with a processor to itself; the wait goes on by as many times
    // longer as the machine makes the replays take, which on a busy one is more than any fixed wait allows for.
    private const double ReplaySeconds = 120;

    /// <summary>
    /// Static, so the tables are loaded once and shared by the tests, while each test gets a rig of
    /// its own.
    /// </summary>
    private static readonly Table Tables = BuiltTables.Load(BuiltTables.DefaultFolder);

    private readonly Rig mRig = new(realTables: Tables, replays: true);
    private readonly Line mAda;

    public VerdictTests() => mAda = mRig.SignIn("Ada");

    public void Dispose() => mRig.Dispose();

    /// <summary>
    /// The client sends no moves, only reports, so the match information alone determines the
    /// battle and RobotBattle can work out the same outcome from it.
    /// </summary>
    [Fact]
    public void A_claimed_win_settles_nothing_and_the_verdict_is_the_battles_own()
    {
        mAda.Do(Rig.Queue);
        var battle = mRig.Fight(mAda)[0];
        var side = mAda.Side();
        // Copied while the match is on, because the outcome is computed from it only after the
        // verdict.
        var match = mAda.Record.MatchInfo.Clone();
        for (var i = 0; i < 10; i++)
        {
            battle.Do(mAda.Report(win: true));
        }

        var nobody = mAda.Report(win: true);
        nobody.BattleStatistics.WinTeamFlag = (int)TeamFlag.TeamNone;
        battle.Refuse(RetRequestArgError, nobody);
        mRig.Skip(10);
        Assert.Empty(battle.All<BattleReportNtf>());
        Assert.Equal(0, mAda.Record.FightDataInfo.BattleInfo.TotalCount);

        var verdict = AwaitVerdict(battle);
        var own = RobotBattle.Outcome(match);
        Assert.Equal(
            (own.WinTeamFlag, own.ReportSvrFrame, own.StatusHash, own.TotalTime),
            (verdict.WinTeamFlag, verdict.ReportSvrFrame, verdict.StatusHash, verdict.TotalTime)
        );
        Assert.Equal(own.FighterStatistics.Select(Counters), verdict.FighterStatistics.Select(Counters));
        // Makes sure that the robots really fought; otherwise the equal counters above might all
        // be zeros.
        Assert.Contains(verdict.FighterStatistics, fighter => fighter.IsRobot && fighter.MvpScore > 0);
        var hasWon = verdict.WinTeamFlag == side;
        Assert.Equal(
            (1, hasWon ? 1 : 0),
            (mAda.Record.FightDataInfo.BattleInfo.TotalCount, mAda.Record.FightDataInfo.BattleInfo.WinTotalCount)
        );
    }

    /// <summary>
    /// Both players claim the win, though they are on opposite sides, and Bo drops out and takes
    /// his seat again in mid-battle. Neither may end the match early or sway the result.
    /// </summary>
    [Fact]
    public void A_dropped_link_a_false_report_and_a_wrong_hash_change_nothing_of_the_verdict()
    {
        var bo = mRig.SignIn("Bo");
        mAda.Do(Rig.Queue);
        bo.Do(Rig.Queue);
        var lines = mRig.Fight(mAda, bo);
        var side = mAda.Side();
        var (ada, boBattle) = (lines[0], lines[1]);
        ada.Do(mAda.Report(win: true));
        boBattle.Dispose();
        mRig.Skip(0.05);
        boBattle = mRig.TakeSeat(bo);
        Assert.Equal((int)BattleServerState.BattleStateFight, boBattle.Last<BattleStateNtf>().BattleState);
        // Past the opening, which computes no hashes.
        mRig.Skip(15);
        boBattle.Do(bo.Report(win: true));
        boBattle.Send(
            Envelope.Encode(
                new ProcBattleReq
                {
                    FrameStatus =
                    {
                        new FrameStatus { Frame = 200, StatusHash = 1 },
                    },
                }
            )
        );
        mRig.Skip(5);
        Assert.Empty(ada.All<BattleReportNtf>());
        Assert.NotNull(bo.Record.MatchInfo);

        var verdict = AwaitVerdict(ada);
        // Only the sender of the wrong hash is told of it, with the frame she named.
        Assert.Equal(200, boBattle.Await<BattleHashInconsistentNtf>().Frame);
        Assert.Empty(ada.All<BattleHashInconsistentNtf>());
        Assert.Equal(verdict, boBattle.Await<BattleReportNtf>().BattleStatistics);
        // The sides are 1 and 2, so 3 - side is the other one: with Ada on 1, Bo is on 2, and just
        // one of them is credited with a win.
        foreach (var (player, own) in new[] { (mAda, side), (bo, 3 - side) })
        {
            // The record is read only after the settlement has come, as the counters change with
            // it.
            player.Await<BattleSettleNtf>();
            var counters = player.Record.FightDataInfo.BattleInfo;
            Assert.Equal((1, verdict.WinTeamFlag == own ? 1 : 0), (counters.TotalCount, counters.WinTotalCount));
        }
    }

    /// <summary>
    /// Two waits in turn: the skip brings the battle to its end on the rig's clock, then the replay
    /// is given real time to finish. A battle without a winning side fails here.
    /// </summary>
    private BattleStatistics AwaitVerdict(Line battle)
    {
        mRig.Skip(WholeBattleSeconds);
        mRig.WaitUntil(() => battle.All<BattleReportNtf>().Count > 0, ReplaySeconds, Rig.OwnReplays);
        var verdict = battle.Last<BattleReportNtf>().BattleStatistics;
        Assert.Contains(verdict.WinTeamFlag, new[] { (int)TeamFlag.TeamRed, (int)TeamFlag.TeamBlue });
        return verdict;
    }

    /// <summary>
    /// Picks the counters into a tuple, so that fighters are compared by value and in order.
    /// </summary>
    private static (ulong, int, int, int) Counters(FighterStatistics fighter) =>
        (fighter.Uid, fighter.MvpScore, fighter.FighterBattleInfo.KillHeroCount, fighter.FighterBattleInfo.HeroDamage);
}
