namespace Kelm.LocalServer.Tests;

public sealed class BattleTests : IDisposable
{
    private readonly Rig mRig = new();
    private readonly Line mAda;
    private readonly Line mBo;

    public BattleTests() => (mAda, mBo) = (mRig.SignIn("Ada"), mRig.SignIn("Bo"));

    public void Dispose() => mRig.Dispose();

    [Fact]
    public void Players_who_queue_together_share_a_match_that_robots_fill()
    {
        mAda.Do(Rig.Queue);
        mAda.Do(new CancelMatchReq());
        Assert.Equal([1805, 222], mAda.Commands);
        mAda.Do(Rig.Queue);
        mBo.Do(Rig.Queue);
        Assert.Equal(2, mAda.Last<PrepareMatchNtf>().CurMatcherCount);

        var (match, other) = (mAda.Await<MakeMatchNtf>().MatchInfo, mBo.Await<MakeMatchNtf>().MatchInfo);

        (other.FighterHandle, other.BattleKey) = (match.FighterHandle, match.BattleKey);
        Assert.Equal(match, other);
        Assert.Equal([2, 2, 2, 1, 1, 1], match.Fighter.Select(fighter => fighter.TeamFlag));
        Assert.Equal(6, match.Fighter.DistinctBy(fighter => fighter.PlayerInfo.AccountInfo.Uid).Count());
        Assert.Equal(
            4,
            match.Fighter.Count(fighter => fighter is { IsRobot: true, FighterRobotInfo: { AiLevel: 2, AiModule: 4 } })
        );
        Assert.All(match.Fighter, fighter =>
            Assert.Equal(
                ("", Rig.Build, 3),
                (
                    fighter.PlayerInfo.AccountInfo.Account,
                    fighter.PlayerInfo.AccountInfo.FightCheckNum,
                    fighter.PlayerInfo.HeroSystemInfo.SkillCardInfoMap.Count
                )
            )
        );
        mAda.Refuse(RetTeamInFight, Rig.Queue);
    }

    [Fact]
    public void A_wrong_key_is_refused_after_the_state_and_the_fight_waits_for_the_slowest_loader()
    {
        mAda.Do(Rig.Queue);
        mBo.Do(Rig.Queue);
        var ada = mRig.TakeSeat(mAda);
        var intruder = new Line(mRig, mBo.Record.MatchInfo.Port);
        var admission = mBo.Admission();
        admission.BattleKey++;
        intruder.Refuse(RetBattleJoinBattleError, admission);
        Assert.Equal([1810, 228], intruder.Commands);
        Assert.Equal(DisconnectReason.ServerClose, intruder.Ended);

        ada.Do(new ReportLoadingReq { LoadingValue = 100 });
        Assert.Equal(
            [100, 100, 100, 0, 100, 100],
            ada.Last<ReportLoadingNtf>().ReportLoadingItem.Select(item => item.LoadingValue)
        );
        mRig.Skip(25);
        Assert.Empty(ada.All<BattleStartNtf>());
        mRig.Skip(5);
        Assert.Single(ada.All<BattleStartNtf>());
    }

    [Fact]
    public void Commands_are_merged_into_the_next_frame_under_the_senders_seat()
    {
        var (ada, bo) = StartDuel();
        foreach (var (type, subType, argument) in new[] { (2, 0, 1), (1, 0, 2), (2, 2, 3), (2, 0, 4), (1, 0, 5) })
            bo.Send(Envelope.Encode(Command(type, subType, argument)));
        bo.Refuse(RetRequestArgError, Command(100, 2, 0));
        mRig.Skip(40);

        var frames = ada.All<BattleFrameNtf>();
        var entry = Assert.Single(frames.SelectMany(frame => frame.BattleFrameData));
        Assert.Equal(3, entry.SeatIndex);
        Assert.Equal([3, 5], entry.OperateCommand.Cmds.Select(command => command.Data[0]));
        Assert.InRange(frames.Count, 800, 803);

        bo.Do(new GetHistoryFrameReq { StartFrame = 1, Count = 9999 });
        Assert.Equal(frames.Take(500), bo.Last<GetHistoryFrameRsp>().BattleFrameNtfArray);
        bo.Do(new GetHistoryFrameReq { StartFrame = 795, Count = 500 });
        Assert.Equal(frames.Skip(794), bo.Last<GetHistoryFrameRsp>().BattleFrameNtfArray.Take(frames.Count - 794));
    }

    [Fact]
    public void Differing_hashes_are_announced_and_differing_reports_void_the_battle()
    {
        var (ada, bo) = StartDuel();
        mRig.Skip(2);
        foreach (var (line, frame, hash) in new[] { (ada, 10, 7u), (bo, 10, 7u), (ada, 20, 8u), (bo, 20, 9u) })
            line.Send(
                Envelope.Encode(
                    new ProcBattleReq
                    {
                        FrameStatus =
                        {
                            new FrameStatus { Frame = frame, StatusHash = hash },
                        },
                    }
                )
            );
        Assert.Equal(20, ada.Await<BattleHashInconsistentNtf>().Frame);

        ada.Do(mAda.Report(win: true));
        bo.Do(mBo.Report(win: true));

        Assert.Equal(-1, ada.Await<BattleReportNtf>().BattleStatistics.WinTeamFlag);
        Assert.Equal((0, 150), (mAda.Record.FightDataInfo.BattleInfo.TotalCount, mAda.Gold()));
        Assert.Null(mAda.Record.MatchInfo);
    }

    [Fact]
    public void One_report_settles_everyone_after_a_wait_and_answers_to_playing_again_are_shared()
    {
        var (ada, bo) = StartDuel();
        ada.Do(mAda.Report(win: true));
        Assert.Empty(ada.All<BattleReportNtf>());
        bo.Await<BattleReportNtf>();
        Assert.Equal(0, mBo.Last<BattleSettleNtf>().RankSettlement.AwardRankExp);
        Assert.Equal((165, 153), (mAda.Gold(), mBo.Gold()));

        var offer = mBo.Record.FightDataInfo.LastBattleInfo;
        mAda.Refuse(RetBattleAgainBattleUidInvalid, new BattleAgainReq { BattleUid = 1 });
        mAda.Do(new BattleAgainReq { BattleUid = offer.BattleUid, AgainFlag = true });
        mAda.Refuse(RetBattleAgainAlreadySet, new BattleAgainReq { BattleUid = offer.BattleUid, AgainFlag = true });
        Assert.Equal([1, 2, 2, 0, 2, 2], offer.FighterInfoMap.Values.Select(fighter => fighter.Status));
    }

    [Fact]
    public void Victories_and_defeats_move_rank_level_cards_chests_and_records()
    {
        var first = mRig.Play(mAda);
        Assert.Equal([30, 20, 10], first.RoleExpChange.Select(change => change.RoleExp));
        Assert.Equal((1, 2, 5), (first.AwardChestId, mAda.Record.RoleInfo.RoleLevel, mAda.Record.RoleInfo.RoleExp));
        Assert.Contains(3, mAda.Record.PortraitSystemInfo.PortraitInfoMap.Keys);

        var second = mRig.Play(mAda);
        Assert.Equal((5, 2), (second.ExtraRankExp, second.RankGradeId));

        var (third, fourth) = (mRig.Play(mAda, win: false), mRig.Play(mAda, win: false));
        Assert.Equal((0, 1, 1), (third.AwardChestId, third.LoseTimes, fourth.AwardChestId));
        var expected = new RankGradeInfo
        {
            CurRankGradeExp = 45,
            CurRankGradeId = 1,
            MaxRankGradeExp = 65,
            MaxRankGradeId = 2,
        };
        Assert.Equal(expected, mAda.Record.FightDataInfo.RankGradeInfo);
        Assert.Equal(12, mAda.Record.HeroSystemInfo.SkillCardInfoMap[11].CurRankGradeExp);
        Assert.Equal([3, 4], mAda.Record.FightRecordInfo.RecordMap.Keys);
        Assert.Equal(0, mRig.Play(mAda).AwardChestId);
    }

    [Theory]
    [InlineData(true, 61)]
    [InlineData(false, 181)]
    public void A_battle_that_nobody_reports_ends_by_itself(bool leaves, int seconds)
    {
        mAda.Do(Rig.Queue);
        var battle = mRig.Fight(mAda)[0];
        if (leaves)
            battle.Dispose();
        mRig.Skip(seconds - 3);
        Assert.NotNull(mAda.Record.MatchInfo);
        mRig.Skip(3);
        Assert.Null(mAda.Record.MatchInfo);
    }

    private static ProcBattleReq Command(int type, int subType, int argument) =>
        new()
        {
            OperateCommand = new()
            {
                Cmds =
                {
                    new SingleCommand
                    {
                        CommandType = type,
                        SubCommandType = subType,
                        Data = { argument },
                    },
                },
            },
        };

    private (Line Ada, Line Bo) StartDuel()
    {
        mAda.Do(Rig.Queue);
        mBo.Do(Rig.Queue);
        var battles = mRig.Fight(mAda, mBo);
        return (battles[0], battles[1]);
    }
}
