/*
 * Takes two signed-in players through matchmaking, the fight and its settlement, against a rig
 * that each test gets for itself, since xUnit constructs the class anew for each case. Requests to
 * queue, cancel or play again go over the players' own lines, while loading, commands, hashes and
 * reports go over the battle lines that TakeSeat and Fight return. Tests move time on with Skip
 * and finish a battle with End, then wait for the settlement before they read a player's Record.
 * Fight and StartDuel do the queueing first, because a battle can only be joined once a match
 * exists.
 */
namespace Kelm.LocalServer.Tests;

public sealed partial class BattleTests : IDisposable
{
    private readonly Rig mRig = new();
    private readonly Line mAda;
    private readonly Line mBo;

    /// <summary>
    /// The rig's field initializer runs before this body, so both sign-ins reach a rig that is
    /// ready.
    /// </summary>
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
        // Six fighters less the two people who queued leaves four robots.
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
    public void No_robot_fights_under_the_name_of_a_player_in_its_match()
    {
        // Names that read as two of the six robots'; a person may take a robot's name.
        var (ash, oak) = (mRig.SignIn("ash"), mRig.SignIn("OAK"));
        // Each round has to be settled for both players before the next begins, because queueing
        // is refused while a match is still on record.
        for (var round = 0; round < 3; round++)
        {
            ash.Do(Rig.Queue);
            oak.Do(Rig.Queue);
            var fighters = ash.Await<MakeMatchNtf>().MatchInfo.Fighter;
            // Upper-casing makes "ash" and "Ash" one name, so a robot that differs from a player
            // only in case would bring the count below six.
            Assert.Equal(
                6,
                fighters.Select(fighter => fighter.PlayerInfo.RoleInfo.Nickname.ToUpperInvariant()).Distinct().Count()
            );

            mRig.Fight(ash, oak);
            mRig.End(ash);
            ash.Await<BattleSettleNtf>();
            oak.Await<BattleSettleNtf>();
        }
    }

    [Fact]
    public void A_wrong_key_is_refused_after_the_state_and_the_fight_waits_for_the_slowest_loader()
    {
        mAda.Do(Rig.Queue);
        mBo.Do(Rig.Queue);
        var ada = mRig.TakeSeat(mAda);
        var intruder = new Line(mRig, mBo.Record.MatchInfo.Port);
        var admission = mBo.Admission();
        // Only the key is off by one; the rest of the admission is what Bo himself would send.
        admission.BattleKey++;
        intruder.Refuse(RetBattleJoinBattleError, admission);
        Assert.Equal([1810, 228], intruder.Commands);
        Assert.Equal(DisconnectReason.ServerClose, intruder.Ended);

        ada.Do(new ReportLoadingReq { LoadingValue = 100 });
        // The fourth entry is Bo, who has not taken his seat. The robots stand at 100 from the
        // start, and Ada has just reported hers.
        Assert.Equal(
            [100, 100, 100, 0, 100, 100],
            ada.Last<ReportLoadingNtf>().ReportLoadingItem.Select(item => item.LoadingValue)
        );
        // Bo never loads, so the start comes from the waiting time alone: not within 25 seconds,
        // but by 30.
        mRig.Skip(25);
        Assert.Empty(ada.All<BattleStartNtf>());
        mRig.Skip(5);
        Assert.Single(ada.All<BattleStartNtf>());
    }

    [Fact]
    public void Commands_are_merged_into_the_next_frame_under_the_senders_seat()
    {
        var (ada, bo) = StartDuel();
        // Of the five commands two survive. For type 1 the later argument 5 replaces 2; for type 2
        // the one with subtype 2, argument 3, outlasts both the earlier 1 and the later 4, which
        // have subtype 0.
        foreach (var (type, subType, argument) in new[] { (2, 0, 1), (1, 0, 2), (2, 2, 3), (2, 0, 4), (1, 0, 5) })
        {
            bo.Send(Envelope.Encode(Command(type, subType, argument)));
        }

        bo.Refuse(RetRequestArgError, Command(100, 2, 0));
        mRig.Skip(40);

        var frames = ada.All<BattleFrameNtf>();
        var entry = Assert.Single(frames.SelectMany(frame => frame.BattleFrameData));
        // The merged commands arrive once in the whole run, and the refused command of type 100
        // leaves no trace in any frame.
        Assert.Equal(3, entry.SeatIndex);
        Assert.Equal([3, 5], entry.OperateCommand.Cmds.Select(command => command.Data[0]));
        // Forty seconds at twenty frames a second make 800 frames, with up to three more allowed.
        Assert.InRange(frames.Count, 800, 803);

        bo.Do(new GetHistoryFrameReq { StartFrame = 1, Count = 9999 });
        // However many frames are asked for, one answer carries at most 500, here frames 1 to 500.
        Assert.Equal(frames.Take(500), bo.Last<GetHistoryFrameRsp>().BattleFrameNtfArray);
        bo.Do(new GetHistoryFrameReq { StartFrame = 795, Count = 500 });
        // Frames are numbered from 1, so frame 795 is at index 794. The answer is cut to the
        // frames that Ada's line had received, as it may reach further.
        Assert.Equal(frames.Skip(794), bo.Last<GetHistoryFrameRsp>().BattleFrameNtfArray.Take(frames.Count - 794));
    }

    [Fact]
    public void A_client_whose_hashes_differ_from_the_battles_is_told_alone_and_the_verdict_stands()
    {
        var (ada, bo) = StartDuel();
        // Two seconds are about forty frames, so frames 10 and 20 have been played before their
        // hashes are sent.
        mRig.Skip(2);
        // Both agree at frame 10; at frame 20 Ada sends 20 and Bo 9, and only Bo is told.
        foreach (var (line, frame, hash) in new[] { (ada, 10, 10u), (bo, 10, 10u), (ada, 20, 20u), (bo, 20, 9u) })
        {
            line.Send(Envelope.Encode(Hashes(frame, hash)));
        }

        Assert.Equal(20, bo.Await<BattleHashInconsistentNtf>().Frame);
        mRig.End(mBo);

        // Bo wins although his hashes differed: the mismatch is reported to him but does not
        // change the outcome.
        Assert.Equal(mBo.Side(), ada.Await<BattleReportNtf>().BattleStatistics.WinTeamFlag);
        Assert.Empty(ada.All<BattleHashInconsistentNtf>());
        Assert.Equal(
            (1, 1),
            (mAda.Record.FightDataInfo.BattleInfo.TotalCount, mBo.Record.FightDataInfo.BattleInfo.WinTotalCount)
        );
        Assert.Null(mAda.Record.MatchInfo);
    }

    [Fact]
    public void Reports_settle_nothing_and_the_battles_own_end_settles_every_player_once()
    {
        var (ada, bo) = StartDuel();
        var report = mAda.Report(win: true);
        ada.Do(report);
        bo.Do(report);
        // Both players have sent the same report, yet even their agreement ends nothing and moves
        // no gold.
        mRig.Skip(10);
        Assert.Empty(bo.All<BattleReportNtf>());
        Assert.Equal((150, 150), (mAda.Gold(), mBo.Gold()));

        mRig.End(mAda);
        bo.Await<BattleReportNtf>();
        Assert.Equal(
            (0, 1, 1),
            (
                mBo.Last<BattleSettleNtf>().RankSettlement.AwardRankExp,
                mAda.All<BattleSettleNtf>().Count,
                mBo.All<BattleSettleNtf>().Count
            )
        );
        // From 150 each, the winner gains 15 and the loser 3.
        Assert.Equal((165, 153), (mAda.Gold(), mBo.Gold()));

        var offer = mBo.Record.FightDataInfo.LastBattleInfo;
        mAda.Refuse(RetBattleAgainBattleUidInvalid, new BattleAgainReq { BattleUid = 1 });
        mAda.Do(new BattleAgainReq { BattleUid = offer.BattleUid, AgainFlag = true });
        mAda.Refuse(RetBattleAgainAlreadySet, new BattleAgainReq { BattleUid = offer.BattleUid, AgainFlag = true });
        // Ada's accepted request shows as 1, Bo in the fourth place has not answered and stays at
        // 0, and the four robots stand at 2.
        Assert.Equal([1, 2, 2, 0, 2, 2], offer.FighterInfoMap.Values.Select(fighter => fighter.Status));
    }

    [Theory]
    [InlineData("names another winner")]
    [InlineData("counts other kills")]
    [InlineData("has left")]
    [InlineData("names another winner and leaves")]
    public void Whatever_the_players_report_or_wherever_they_are_the_battles_end_decides(string other)
    {
        var (ada, bo) = StartDuel();
        var side = mAda.Side();
        var report = mAda.Report(win: true);
        // A copy is altered, so that Ada's own report keeps the true count and the two reports
        // disagree on one kill.
        var counted = report.Clone();
        counted.BattleStatistics.FighterStatistics[0].FighterBattleInfo.KillHeroCount++;
        if (other == "names another winner and leaves")
        {
            bo.Do(mBo.Report(win: true));
        }

        // Two of the four cases close Bo's line; in one of them he has first named his own side as
        // the winner.
        if (other.EndsWith("left") || other.EndsWith("leaves"))
        {
            bo.Dispose();
        }

        ada.Do(report);
        if (other is "names another winner" or "counts other kills")
        {
            bo.Do(other == "counts other kills" ? counted : mBo.Report(win: true));
        }

        mRig.Skip(5);
        Assert.Empty(ada.All<BattleReportNtf>());
        // The end is given as Ada's win, so her side must win in each case, and Bo is settled even
        // when his line is closed.
        mRig.End(mAda);
        Assert.Equal(side, ada.Await<BattleReportNtf>().BattleStatistics.WinTeamFlag);
        mBo.Await<BattleSettleNtf>();
        Assert.Equal(
            (1, 1),
            (mAda.Record.FightDataInfo.BattleInfo.WinTotalCount, mBo.Record.FightDataInfo.BattleInfo.TotalCount)
        );
        Assert.Null(mBo.Record.MatchInfo);
    }

    [Fact]
    public void Only_what_the_battle_knows_of_its_end_is_kept_and_counted()
    {
        var battle = Fight(mAda);
        var report = mAda.Report(win: true);
        report.BattleStatistics.TeamBaseHealth.Add([new() { TeamFlag = 1, Health = 40 }, new() { TeamFlag = 2 }]);
        var own = report.BattleStatistics.FighterStatistics[0].FighterBattleInfo;
        own.CastSkillArray.Add(new CastSkillInfo { SkillCardId = 11, CastCount = 3 });
        // Copied before any padding, as the measure of what the record should keep.
        var expected = own.Clone();

        // Padding goes in by both ways, in the player's report and in the battle's own outcome,
        // and the kept record must match the unpadded copy and stay within 2048 bytes.
        battle.Do(report.Padded());
        mRig.End(mAda, outcome: report.Padded().BattleStatistics);
        mAda.Await<BattleSettleNtf>();
        var kept = mRig.SignIn("Ada").Record.FightRecordInfo.RecordMap.Values.Single();

        // Team 2 was added without a health, which reads as 0 and is kept as an entry rather than
        // dropped.
        Assert.Equal([(1, 40), (2, 0)], kept.TeamBaseHealth.Select(entry => (entry.TeamFlag, entry.Health)));
        Assert.Equal(expected, kept.FighterStatistics.Single(fighter => fighter.Uid == mAda.Uid()).FighterBattleInfo);
        Assert.InRange(kept.CalculateSize(), 0, 2048);
        Assert.Equal(2, mAda.Record.QuestSystemInfo.QuestInfoMap[2].QuestConditionInfo.CurValue);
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
        // The first defeat brings no chest but counts one lost time; the second brings a chest.
        Assert.Equal((0, 1, 1), (third.AwardChestId, third.LoseTimes, fourth.AwardChestId));
        // Two defeats take the rank from 65 in grade 2 down to 45 in grade 1, while the maximum
        // keeps the peak reached after the victories.
        var expected = new RankGradeInfo
        {
            CurRankGradeExp = 45,
            CurRankGradeId = 1,
            MaxRankGradeExp = 65,
            MaxRankGradeId = 2,
        };
        Assert.Equal(expected, mAda.Record.FightDataInfo.RankGradeInfo);
        Assert.Equal(12, mAda.Record.HeroSystemInfo.SkillCardInfoMap[11].CurRankGradeExp);
        // Four battles have been played and only the records of the last two remain.
        Assert.Equal([3, 4], mAda.Record.FightRecordInfo.RecordMap.Keys);
        Assert.Equal(0, mRig.Play(mAda).AwardChestId);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_battle_waits_for_no_player_and_is_void_when_it_has_not_ended_by_its_longest_time(
        bool withBo,
        bool leaves
    )
    {
        var battle = withBo ? StartDuel().Ada : Fight(mAda);
        // The report alone must not end the battle, or the match would already be gone at the
        // first check below.
        battle.Do(mAda.Report(win: true));
        if (leaves)
        {
            battle.Dispose();
        }

        // Two seconds short of the limit the match still stands; three more pass it by one second,
        // and the battle goes uncounted.
        mRig.Skip(SmallGame.LongestFight - 2);
        Assert.NotNull(mAda.Record.MatchInfo);
        mRig.Skip(3);
        Assert.Null(mAda.Record.MatchInfo);
        Assert.Equal(0, mAda.Record.FightDataInfo.BattleInfo.TotalCount);
    }

    [Fact]
    public void A_player_who_has_reported_the_end_plays_on_while_the_verdict_is_slow_and_one_who_keeps_still_does_not()
    {
        var ada = Fight(mAda);
        Fight(mBo);
        // The courses are in the order in which the battles began, so Ada has to fight first. Each
        // player queues alone and gets a battle of their own.
        var (adas, bos) = (mRig.Referee.Courses[0], mRig.Referee.Courses[1]);

        // Her game is silent from its report of the end to the verdict, which her battle's replay is slow to reach.
        adas.IsStalled = true;
        // Lets frames reach Ada, since her report names the last one that she received.
        mRig.Skip(1);
        var report = mAda.Report(win: true);
        report.BattleStatistics.ReportSvrFrame = ada.Last<BattleFrameNtf>().Frame;
        ada.Do(report);
        // Ten seconds past the idle limit for a seat. Neither player sends anything meanwhile, so
        // Ada's report is what keeps her battle played.
        mRig.Skip(ServerRules.SeatIdle.TotalSeconds + 10);

        Assert.Equal((true, false), (adas.IsPlayed, bos.IsPlayed));
    }

    [Fact]
    public void A_battle_whose_course_cannot_be_followed_is_void_at_once()
    {
        Fight(mAda);
        mRig.Referee.Courses.Single().HasFailed = true;
        // No time is skipped and no end is given: the failure alone brings the settlement, with no
        // battle counted and no rank gained.
        mAda.Await<BattleSettleNtf>();
        Assert.Equal(
            (0, 0),
            (mAda.Record.FightDataInfo.BattleInfo.TotalCount, mAda.Last<BattleSettleNtf>().RankSettlement.AwardRankExp)
        );
    }

    /// <summary>
    /// Packs one command with one argument; the merging test uses the argument as a mark to tell
    /// which commands came through.
    /// </summary>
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

    private static ProcBattleReq Hashes(int frame, uint hash) =>
        new()
        {
            FrameStatus =
            {
                new FrameStatus { Frame = frame, StatusHash = hash },
            },
        };

    /// <summary>
    /// With no one else queueing, robots fill the other five places; the result is the player's
    /// battle line.
    /// </summary>
    private Line Fight(Line player)
    {
        player.Do(Rig.Queue);
        return mRig.Fight(player)[0];
    }

    /// <summary>
    /// Both queue before the fight is set up, so that they land in one match; the lines come back
    /// in the order in which the players were passed.
    /// </summary>
    private (Line Ada, Line Bo) StartDuel()
    {
        mAda.Do(Rig.Queue);
        mBo.Do(Rig.Queue);
        var battles = mRig.Fight(mAda, mBo);
        return (battles[0], battles[1]);
    }
}
