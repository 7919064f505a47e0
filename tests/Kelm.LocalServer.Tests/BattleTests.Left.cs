/*
 * Drives players out of a battle that they were matched into but have not yet joined. The request
 * to leave is the play-again request with its flag off, built by Leave, and it goes over the
 * player's own line rather than a battle line. One test follows the leaver and the player who
 * stays, one lists the cases that are refused, and one lets a whole team leave. The players, the
 * rig and its clean-up come from the other part of the class.
 */
namespace Kelm.LocalServer.Tests;

// A player whose game cannot play the battle it was given leaves it before taking the seat.
public sealed partial class BattleTests
{
    [Fact]
    public void A_player_who_leaves_before_taking_the_seat_searches_again_at_once_and_the_others_play_on()
    {
        mAda.Do(Rig.Queue);
        mBo.Do(Rig.Queue);
        var match = mAda.Await<MakeMatchNtf>().MatchInfo;
        // Taken while she still has the match, because leaving clears MatchInfo from her record;
        // it is replayed below to show that her old admission no longer opens the seat.
        var admission = mAda.Admission();
        var bo = mRig.TakeSeat(mBo);

        mAda.Do(Leave(match.BattleUid));
        mRig.Skip(0);

        Assert.Null(mAda.Record.MatchInfo);
        Assert.Equal(0, mAda.Await<BattleSettleNtf>().RankSettlement.AwardRankExp);
        mAda.Do(Rig.Queue);
        // Cancelling keeps her out of a second match, so the settlement counts below concern the
        // first battle alone.
        mAda.Do(new CancelMatchReq());
        // Nobody takes the seat again, and the others do not wait for its loading.
        var again = new Line(mRig, match.Port);
        again.Refuse(RetBattleJoinBattleError, admission);
        bo.Do(new ReportLoadingReq { LoadingValue = 100 });
        mRig.Skip(1);
        // One second after Bo has loaded the battle starts, so it does not wait out the loading
        // time for the empty seat.
        Assert.Single(bo.All<BattleStartNtf>());

        mRig.End(mBo);
        mBo.Await<BattleSettleNtf>();
        // Since her last request: the battle's end settles her no more.
        Assert.Empty(mAda.All<BattleSettleNtf>());
        Assert.Equal(
            (0, 1),
            (mAda.Record.FightDataInfo.BattleInfo.TotalCount, mBo.Record.FightDataInfo.BattleInfo.TotalCount)
        );
    }

    [Theory]
    [InlineData("a seat taken")]
    [InlineData("another battle")]
    [InlineData("to play again")]
    public void Only_a_seat_never_taken_in_the_battle_that_the_player_is_in_is_left(string what)
    {
        mAda.Do(Rig.Queue);
        var match = mAda.Await<MakeMatchNtf>().MatchInfo;
        // One more than the real id names a battle that she is not in; the other cases keep the
        // right id.
        var request = Leave(what == "another battle" ? match.BattleUid + 1 : match.BattleUid);
        request.AgainFlag = what == "to play again";
        if (what == "a seat taken")
        {
            // The battle line is closed at once, so the refusal rests on the seat having been
            // taken, not on a connection that is still open.
            mRig.TakeSeat(mAda).Dispose();
        }

        mAda.Refuse(RetBattleAgainBattleUidInvalid, request);
        mRig.Skip(0);

        Assert.Equal(match.BattleUid, mAda.Record.MatchInfo?.BattleUid);
        mAda.Refuse(RetTeamInFight, Rig.Queue);
    }

    [Fact]
    public void A_team_is_free_once_each_of_its_players_has_left_and_nobody_plays_the_battle_that_all_left()
    {
        mAda.Do(new CreateTeamReq { MatchType = 1 });
        mAda.Do(new InviteToTeamReq { Uid = mBo.Uid() });
        var invitation = mBo.Last<InviteToTeamNtf>();
        mBo.Do(new JoinTeamReq { TeamId = invitation.TeamId, Uid = invitation.Uid });
        mAda.Do(new PrepareTeamReq { Prepare = true });
        mBo.Do(new PrepareTeamReq { Prepare = true });
        var battle = mAda.Await<MakeMatchNtf>().MatchInfo.BattleUid;

        mAda.Do(Leave(battle));
        mRig.Skip(0);
        // Ada alone has left, so the team still counts as fighting until Bo leaves too.
        mAda.Refuse(RetTeamInFight, new PrepareTeamReq { Prepare = true });
        mBo.Do(Leave(battle));
        // One second past the loading timeout, when a battle still waiting for its players would
        // have started and given the referee a course.
        mRig.Skip(SmallGame.Content.Matches.LoadingTimeout + 1);

        Assert.Empty(mRig.Referee.Courses);
        mAda.Do(new PrepareTeamReq { Prepare = true });
        mBo.Do(new PrepareTeamReq { Prepare = true });
        Assert.NotEmpty(mBo.All<PrepareMatchNtf>());
    }

    private static BattleAgainReq Leave(ulong battle) => new() { BattleUid = battle, AgainFlag = false };
}
