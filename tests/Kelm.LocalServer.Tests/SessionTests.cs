using System.Security.Cryptography;
using System.Text;

namespace Kelm.LocalServer.Tests;

[Collection(nameof(WholeProcess))]
public sealed class SessionTests : IDisposable
{
    private const int Burst = (int)ServerRules.SignUpBurst;

    // Sign-ups sent at once: the server's whole burst, as far as the gateway's places hold them beside a few others.
    private const int AtOnce = Burst < ServerRules.Places - 6 ? Burst : ServerRules.Places - 6;

    // One by one after those, to spend the rest of the burst and go on at the pace.
    private const int PastTheBurst = Burst - AtOnce + 50;

    // A crowd four times as large as the pace lets in while a sign-up may wait, as far as the gateway holds it.
    private static readonly int Crowd = (int)
        Math.Min(ServerRules.Places - 6, 4 * ServerRules.SignUpsPerSecond * ServerRules.SignUpWait.TotalSeconds);

    private readonly string mFolder = Directory.CreateTempSubdirectory("kelm-server-").FullName;
    private readonly Rig mRig;

    public SessionTests() => mRig = new Rig(folder: mFolder);

    private string RecordFile => Directory.GetFiles(mFolder, "*.player").Single();

    public void Dispose()
    {
        mRig.Dispose();
        Directory.Delete(mFolder, recursive: true);
    }

    [Fact]
    public void A_new_account_names_its_role_and_then_gets_the_record_before_the_time_and_the_reply()
    {
        mRig.SignIn("Ada");
        var (result, game) = mRig.Login("account");
        Assert.Equal(RetNoRole, result);
        game.Refuse(RetNoRole, Rig.Queue);
        (string, RetErrorCode)[] names =
        [
            (" ", RetNicknameEmpty),
            (new('a', 17), RetNicknameLengthTooLoog),
            ("a\nb", RetNicknameError),
            ("TheAdmin", RetNicknameContainShieldKeywords),
            ("ADA", RetNicknameExist),
        ];
        foreach (var (name, refusal) in names)
        {
            game.Refuse(refusal, new CreateRoleReq { Nickname = name });
        }

        // A robot's name is free for a person.
        game.Do(new CreateRoleReq { Nickname = "Oak" });

        Assert.Equal([1802, 1812, 238], game.Commands);
        Assert.Equal([1, 2, 3], game.Record.HeroSystemInfo.HeroInfoMap[1].SkillCardGroupInfoMap.Keys);
        Assert.Equal((1, Rig.Build), (game.Record.FightDataInfo.FightHeroId, game.Record.AccountInfo.FightCheckNum));
        Assert.Equal([1802, 1812, 204, 1815], mRig.SignIn("account").Commands);
        Assert.Equal(DisconnectReason.ServerClose, game.Ended);
    }

    [Fact]
    public void Keys_and_tokens_are_checked_and_the_key_is_not_stored()
    {
        mRig.AskGateway("Ada", "open sesame");
        mRig.Restart();
        Assert.Equal(RetAccountPasswordError, mRig.AskGateway("Ada", "guess").Result);
        Assert.Equal(RetLoginAuthParamError, mRig.AskGateway("Ada", "").Result);
        Assert.DoesNotContain("sesame", File.ReadAllText(RecordFile));

        var (_, way) = mRig.AskGateway("Ada", "open sesame");
        var game = new Line(mRig, way.ConnSvrPort);
        game.Refuse(RetGsTokenError, new LoginReq());
        game.Refuse(RetGsTokenError, new CreateRoleReq { Nickname = "Ada" });
        mRig.Skip(ServerRules.TokenLifetime.TotalSeconds + 1);
        game.Refuse(RetGsTokenExpire, new LoginReq { GsToken = way.GsToken });
    }

    [Fact]
    public void A_repeated_sequence_number_is_executed_and_answered_once()
    {
        var game = mRig.SignIn("Ada");
        var request = Envelope.Encode(new UpgradeSkillCardReq { SkillCardId = 11 }, sequence: 77);
        game.Inbox.Clear();
        game.Send(request);
        ((MemoryNetwork)mRig.Network).Cut();
        game.Send(request);
        mRig.Skip(0.1);
        mRig.Skip(0.1);

        Assert.Equal([1811, 242], game.Commands);
        Assert.Equal(77ul, game.Inbox[^1].Head.Seq);
    }

    [Fact]
    public void Connections_that_never_sign_in_give_way_to_newcomers_at_once_and_players_keep_their_places()
    {
        const int Full = ServerRules.Places;
        var ada = mRig.SignIn("Ada");
        ada.Do(Rig.Queue);
        var adaInBattle = mRig.TakeSeat(ada);
        var gamePort = mRig.AskGateway("Ada").Reply.ConnSvrPort;
        var battlePort = ada.Record.MatchInfo.Port;
        foreach (var (port, taken) in new[] { (mRig.GatewayPort, 0), (gamePort, 1), (battlePort, 1) })
        {
            for (var i = taken; i < Full; i++)
            {
                _ = new Line(mRig, port);
            }
        }

        // However young the crowd, a player signs in and takes a seat.
        mRig.Skip(0.5);
        var bo = mRig.SignIn("Bo");
        bo.Do(Rig.Queue);
        mRig.TakeSeat(bo);
        bo.Do(new QueryMyRankReq { RankType = 1 });
        ada.Do(new QueryMyRankReq { RankType = 1 });
        Assert.Null(ada.Ended);
        Assert.Null(adaInBattle.Ended);
    }

    [Fact]
    public void A_player_whose_link_dropped_keeps_its_places_while_any_stranger_can_give_one()
    {
        const int Full = ServerRules.Places;
        var ada = mRig.SignIn("Ada");
        ada.Do(Rig.Queue);
        var seat = mRig.TakeSeat(ada);
        var gamePort = mRig.AskGateway("Ada").Reply.ConnSvrPort;
        var battlePort = ada.Record.MatchInfo.Port;
        foreach (var port in new[] { gamePort, battlePort })
        {
            for (var i = 1; i < Full; i++)
            {
                _ = new Line(mRig, port);
            }
        }

        // Every link of both ports drops at once, while the player's game is held up: the crowd is back at once, the
        // player only once its game goes on.
        mRig.Lines.RemoveAll(line => line == ada || line == seat);
        var network = (MemoryNetwork)mRig.Network;
        network.Cut(gamePort);
        network.Cut(battlePort);
        mRig.Skip(1);
        var bo = mRig.SignIn("Bo");
        bo.Do(Rig.Queue);
        mRig.TakeSeat(bo);

        mRig.Lines.AddRange([ada, seat]);
        mRig.Skip(1);
        ada.Do(new QueryMyRankReq { RankType = 1 });
        Assert.Null(ada.Ended);
        Assert.Null(seat.Ended);
    }

    [Fact]
    public void Players_who_keep_still_give_their_places_to_newcomers_and_are_told_why()
    {
        const int Full = ServerRules.Places;
        const int Newcomers = 3;
        var idle = Rig.LongestIdle.TotalSeconds;
        // In a battle whose seat its client plays, however still it keeps in the game.
        var playing = mRig.SignIn("Playing");
        playing.Do(Rig.Queue);
        var played = mRig.TakeSeat(playing);
        // In a battle whose seat keeps as still, and in a team of which nobody says anything: none takes part in what
        // others play.
        var fighting = mRig.SignIn("Fighting");
        fighting.Do(Rig.Queue);
        var seat = mRig.TakeSeat(fighting);
        var teamed = mRig.SignIn("Teamed");
        teamed.Do(new CreateTeamReq { MatchType = 1 });
        // In a team of which a member has asked something within the idle time: it takes part.
        var kept = mRig.SignIn("Kept");
        kept.Do(new CreateTeamReq { MatchType = 1 });
        var talker = mRig.SignIn("Talker");
        kept.Do(new InviteToTeamReq { Uid = talker.Uid() });
        var invitation = talker.Await<InviteToTeamNtf>();
        talker.Do(new JoinTeamReq { TeamId = invitation.TeamId, Uid = invitation.Uid });
        var still = Enumerable.Range(0, Full - 6).Select(i => mRig.SignIn($"still{i}")).ToList();
        var asking = mRig.SignIn("Asking");

        mRig.Skip(idle - 5);
        played.Do(new ReportLoadingReq { LoadingValue = 100 });
        talker.Do(new EditSignatureReq { Signature = "Here" });
        mRig.Skip(5);
        asking.Do(new SetFightHeroReq { HeroId = 2 });
        for (var i = 0; i < Newcomers; i++)
        {
            mRig.SignIn($"new{i}").Do(new SetFightHeroReq { HeroId = 2 });
        }

        mRig.Skip(1);
        Assert.All([fighting, teamed, .. still.Take(Newcomers - 2)], line =>
        {
            Assert.Equal(DisconnectReason.ServerClose, line.Ended);
            Assert.Contains("gave its place to a newcomer", line.Last<ServerErrorNtf>().ErrStr);
        });
        Assert.All([playing, played, seat, asking, kept, talker, .. still.Skip(Newcomers - 2)], line =>
            Assert.Null(line.Ended)
        );
    }

    [Fact]
    public void A_player_who_keeps_still_keeps_its_place_for_the_whole_idle_time_and_gives_it_way_past_it()
    {
        const int Full = ServerRules.Places;
        var idle = ServerRules.PlayerIdle.TotalSeconds;
        string[] names = [.. Enumerable.Range(0, Full).Select(i => $"still{i}")];
        mRig.MakeAccounts([.. names, "Early", "Late"]);
        var still = names.Select(name => mRig.SignIn(name)).ToList();
        // Each says something at the same moment, so that from here on each has kept still as long as the others.
        still.ForEach(line => line.Send(Envelope.Encode(new QueryMyRankReq { RankType = 1 }, sequence: 5000)));
        mRig.Skip(1);

        mRig.Skip(idle - 3);
        var (_, way) = mRig.AskGateway("Early");
        Assert.Equal(DisconnectReason.ServerFull, new Line(mRig, way.ConnSvrPort, mayBeRefused: true).Ended);
        Assert.All(still, line => Assert.Null(line.Ended));

        mRig.Skip(3);
        var late = mRig.SignIn("Late");
        mRig.Skip(1);
        var gone = Assert.Single(still, line => line.Ended is not null);
        Assert.Contains("gave its place to a newcomer", gone.Last<ServerErrorNtf>().ErrStr);
        Assert.Null(late.Ended);
    }

    [Fact]
    public void Sign_ups_keep_to_a_pace_of_the_whole_server_after_the_known_accounts_sign_ins()
    {
        var since = mRig.Time.GetTimestamp();
        mRig.SignIn("Ada").Dispose();
        var signedUp = 1;
        List<RetErrorCode> SignUpAtOnce(int count, string name)
        {
            var crowd = Enumerable.Range(0, count).Select(_ => new Line(mRig, mRig.GatewayPort)).ToList();
            var known = new Line(mRig, mRig.GatewayPort);
            for (var i = 0; i < count; i++)
            {
                crowd[i]
                    .Send(Envelope.Encode(new QueryGameSvrReq { AuthParam = { "key", $"{name} {i}" }, Channel = 1 }));
            }

            // A known account's sign-in sent after the crowd's sign-ups is answered before they are.
            known.Send(Envelope.Encode(new QueryGameSvrReq { AuthParam = { "key", "Ada" }, Channel = 1 }));
            mRig.RunUntil(() => known.Inbox.Count > 0);
            Assert.Equal(RetOk, (RetErrorCode)known.Inbox.Single().Head.Ret);
            Assert.Contains(crowd, line => line.Inbox.Count == 0);

            mRig.RunUntil(() => crowd.TrueForAll(line => line.Inbox.Count > 0));
            crowd.ForEach(line => line.Dispose());
            List<RetErrorCode> answers = [.. crowd.Select(line => (RetErrorCode)line.Inbox.Single().Head.Ret)];
            signedUp += answers.Count(answer => answer == RetOk);
            return answers;
        }

        // As many as the server takes at once, then one at a time past the rest of it: each waits its turn, and every
        // one gets in.
        Assert.All(SignUpAtOnce(AtOnce, "first"), answer => Assert.Equal(RetOk, answer));
        for (var i = 0; i < PastTheBurst; i++)
        {
            Assert.Equal(RetOk, mRig.AskGateway($"one by one {i}").Result);
            signedUp++;
        }

        // A crowd that comes when the server takes no more at once gets in at the server's pace; those that wait longer
        // are told that it is busy.
        var answers = SignUpAtOnce(Crowd, "crowd");
        Assert.All(answers.Where(answer => answer != RetOk), answer => Assert.Equal(RetLoginAuthBusy, answer));
        Assert.Contains(RetLoginAuthBusy, answers);
        var elapsed = mRig.Time.GetElapsedTime(since).TotalSeconds;
        Assert.InRange(signedUp, Burst, Burst + ServerRules.SignUpsPerSecond * elapsed + 1);
    }

    [Fact]
    public void A_connection_holds_one_waiting_sign_up_so_that_a_few_cannot_fill_the_queue()
    {
        static byte[] SignUp(string account) =>
            Envelope.Encode(new QueryGameSvrReq { AuthParam = { "key", account }, Channel = 1 });

        // Spends what the server takes at once, so that the sign-ups that follow wait their turn.
        var first = Enumerable.Range(0, AtOnce).Select(_ => new Line(mRig, mRig.GatewayPort)).ToList();
        for (var i = 0; i < first.Count; i++)
        {
            first[i].Send(SignUp($"first {i}"));
        }
        mRig.RunUntil(() => first.TrueForAll(line => line.Inbox.Count > 0));
        first.ForEach(line => line.Dispose());
        for (var i = 0; i < PastTheBurst; i++)
        {
            Assert.Equal(RetOk, mRig.AskGateway($"one by one {i}").Result);
        }

        // A few connections share out as many sign-ups as may wait, just after the last of the allowance is spent, and
        // come in faster than it grows again; a newcomer signs up once they are in.
        var crowd = Enumerable.Range(0, 8).Select(_ => new Line(mRig, mRig.GatewayPort)).ToList();
        using var newcomer = new Line(mRig, mRig.GatewayPort);
        Assert.Equal(RetOk, mRig.AskGateway("last of the allowance").Result);
        for (var i = 0; i < ServerRules.WaitingSignUps / crowd.Count; i++)
        {
            crowd.ForEach(line => line.Send(SignUp($"crowd {crowd.IndexOf(line)} {i}")));
        }
        var updates = 0;
        mRig.RunUntil(() => ++updates > 5);
        newcomer.Send(SignUp("Newcomer"));
        mRig.RunUntil(() => newcomer.Inbox.Count > 0);
        Assert.Equal(RetOk, (RetErrorCode)newcomer.Inbox.Single().Head.Ret);
        Assert.All(crowd, line => Assert.Equal(RetLoginAuthBusy, (RetErrorCode)line.Inbox.First().Head.Ret));
        crowd.ForEach(line => line.Dispose());
    }

    [Fact]
    public void Answered_sequence_numbers_are_kept_to_a_window_that_no_client_can_grow()
    {
        const ulong Requests = 200_000;
        const long Allowed = 1024 * 1024;
        var game = new Line(mRig, mRig.AskGateway("Ada").Reply.ConnSvrPort);
        static long Heap()
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            return GC.GetTotalMemory(forceFullCollection: true);
        }

        // Each is refused, as the line has not logged in, but answered all the same. They come a little slower than
        // the server lets one client ask, or they would wait, and then the client would be closed.
        var before = Heap();
        for (var sequence = 1ul; sequence <= Requests; sequence++)
        {
            game.Send(Envelope.Encode(new UpgradeSkillCardReq { SkillCardId = 11 }, sequence: sequence));
            if (sequence % 20 == 0)
            {
                mRig.Skip(0.5);
                game.Inbox.Clear();
            }
        }
        var grown = Heap() - before;

        game.Send(Envelope.Encode(new UpgradeSkillCardReq { SkillCardId = 11 }, sequence: 1));
        game.Send(Envelope.Encode(new UpgradeSkillCardReq { SkillCardId = 11 }, sequence: Requests));
        mRig.Skip(0.1);
        Assert.Empty(game.Inbox);
        Assert.InRange(grown, long.MinValue, Allowed);
    }

    [Theory]
    [InlineData("FFFFFF")] // not a message
    [InlineData("0A0508DB011801" + "1203EA0D00")] // the head names another command than the body
    [InlineData("0A0508DE011801" + "1203F20D00")] // a reply
    public void Garbage_closes_its_own_connection_only(string bytes)
    {
        var (ada, bo) = (mRig.SignIn("Ada"), mRig.SignIn("Bo"));
        ada.Send(Convert.FromHexString(bytes));
        bo.Do(new SetFightHeroReq { HeroId = 2 });
        Assert.Equal(DisconnectReason.ServerClose, ada.Ended);
    }

    [Fact]
    public void A_record_survives_a_restart_without_its_battle()
    {
        var game = mRig.SignIn("Ada");
        mRig.Play(game);
        var expected = game.Record.Clone();
        game.Do(Rig.Queue);
        mRig.Fight(game);

        mRig.Restart();

        var record = mRig.SignIn("Ada").Record;
        expected.RoleInfo.LoginTime = record.RoleInfo.LoginTime;
        Assert.Equal(expected, record);
        Assert.Throws<IOException>(() =>
            new Server(new() { DataDirectory = mFolder }, SmallGame.CreateTables(), mRig.Network, mRig.Time)
        );
    }

    [Fact]
    public void A_battle_that_ends_as_the_server_stops_is_settled()
    {
        var game = mRig.SignIn("Ada");
        game.Do(Rig.Queue);
        mRig.Fight(game);
        mRig.End(game);
        // The battles' thread ends it after the sessions' thread has made its last update.
        mRig.StepBattles();

        mRig.Restart();

        Assert.Equal(1, mRig.SignIn("Ada").Record.FightDataInfo.BattleInfo.TotalCount);
    }

    [Fact]
    public void Friends_and_pending_applications_survive_a_restart_at_both_ends()
    {
        var (ada, bo, cy) = (mRig.SignIn("Ada"), mRig.SignIn("Bo"), mRig.SignIn("Cy"));
        cy.Do(new ApplyFriendReq { Uid = ada.Uid(), Comment = "Hi" });
        ada.Do(new ApplyFriendReq { Uid = bo.Uid() });
        bo.Do(new OpFriendApplyReq { Type = 1, Uid = { ada.Uid() } });

        mRig.Restart();

        var (ada2, bo2) = (mRig.SignIn("Ada"), mRig.SignIn("Bo"));
        Assert.Equal([bo.Uid()], ada2.Record.SocialSystemInfo.FriendInfoMap.Keys);
        Assert.Equal([ada.Uid()], bo2.Record.SocialSystemInfo.FriendInfoMap.Keys);
        Assert.Equal("Hi", ada2.Record.SocialSystemInfo.FriendApplyInfoMap[cy.Uid()].Comment);
        ada2.Do(new OpFriendApplyReq { Type = 2, Uid = { cy.Uid() } });
        Assert.Empty(ada2.Record.SocialSystemInfo.FriendApplyInfoMap);
    }

    [Fact]
    public void The_record_of_a_player_who_has_gone_is_read_when_others_reach_it_and_keeps_what_they_do()
    {
        var (ada, bo) = (mRig.SignIn("Ada"), mRig.SignIn("Bo"));
        mRig.Play(bo);
        var rankExp = bo.Record.FightDataInfo.RankGradeInfo.CurRankGradeExp;
        bo.Dispose();
        mRig.Skip(1);
        // Changed by hand while the server runs: only a record that is read again shows it.
        var file = File.ReadAllBytes(RecordOf(bo));
        var record = PlayerInfo.Parser.ParseFrom(file[64..]);
        record.FightDataInfo.BattleInfo.TotalCount = 99;
        byte[] body = [.. file[32..64], .. record.ToByteArray()];
        File.WriteAllBytes(RecordOf(bo), [.. SHA256.HashData(body), .. body]);
        static void Collect()
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
        }
        Collect();

        ada.Do(new SearchPlayerWithNicknameReq { Nickname = "bo", Count = 10 });
        Assert.Equal([bo.Uid()], ada.Last<SearchPlayerWithNicknameRsp>().Uid);
        ada.Do(
            new QueryRankReq
            {
                RankType = 1,
                Start = 1,
                Count = 100,
            }
        );
        Assert.Contains(
            (bo.Uid(), rankExp),
            ada.Last<QueryRankRsp>().RankListArray.RankListInfo.Select(row => (row.Key, row.Score))
        );
        ada.Do(new QueryPlayerBriefInfoReq { QueryBriefType = 3, Uid = { bo.Uid() } });
        var brief = ada.Last<QueryPlayerBriefInfoRsp>().BriefInfo.Single();
        Assert.Equal((0, 99), (brief.Status, brief.PlayerInfo.FightDataInfo.BattleInfo.TotalCount));
        ada.Do(new ApplyFriendReq { Uid = bo.Uid(), Comment = "Hi" });
        Collect();

        var again = mRig.SignIn("Bo").Record;
        Assert.Equal("Hi", again.SocialSystemInfo.FriendApplyInfoMap[ada.Uid()].Comment);
        Assert.Equal(
            (rankExp, 99),
            (again.FightDataInfo.RankGradeInfo.CurRankGradeExp, again.FightDataInfo.BattleInfo.TotalCount)
        );
    }

    [Theory]
    [InlineData("cut short")]
    [InlineData("whole but no record")]
    [InlineData("too long to read")]
    public void A_damaged_record_is_set_aside_and_its_uid_is_not_given_again(string damage)
    {
        var uid = mRig.SignIn("Ada").Uid();
        var damaged = File.ReadAllBytes(RecordFile)[..^3];
        if (damage == "whole but no record")
        {
            byte[] body = [.. damaged[32..64], 0xFF, 0xFF, 0xFF];
            damaged = [.. SHA256.HashData(body), .. body];
        }
        File.WriteAllBytes(RecordFile, damaged);
        var length = damage == "too long to read" ? 3L << 30 : damaged.Length;
        using (var file = File.OpenWrite(RecordFile))
        {
            file.SetLength(length);
        }
        mRig.ExpectedErrors = 1;

        mRig.Restart();

        Assert.NotEqual(uid, mRig.SignIn("Ada").Uid());
        using var aside = File.OpenRead(Directory.GetFiles(mFolder, "*.damaged").Single());
        var start = new byte[damaged.Length];
        aside.ReadExactly(start);
        Assert.Equal(damaged, start);
        Assert.Equal(length, aside.Length);
    }

    [Fact]
    public void A_change_that_cannot_be_saved_is_refused_and_undone()
    {
        var game = mRig.SignIn("Ada");
        var obstacle = Directory.CreateDirectory(RecordFile + ".tmp");
        mRig.ExpectedErrors = 1;
        game.Refuse(RetServerInnerError, new UpgradeSkillCardReq { SkillCardId = 11 });

        obstacle.Delete();
        game.Do(new UpgradeSkillCardReq { SkillCardId = 11 });
        Assert.Equal(50, game.Gold());
    }

    [Fact]
    public void A_record_kept_in_memory_for_a_full_disk_is_said_to_be_saved_once_a_later_change_saves_it()
    {
        var uid = mRig.SignIn("Ada").Uid();
        var obstacle = Directory.CreateDirectory(RecordFile + ".tmp");
        // Each refused twice, as the gateway and then the login change it.
        mRig.ExpectedErrors = 4;
        // A second later, so that the login changes the record, which the disk refuses and the server keeps.
        mRig.Skip(1.1);
        Assert.Equal(RetOk, mRig.Login("Ada").Result);

        obstacle.Delete();
        var warnings = new List<string>();
        Kelm.Common.SLogger.WarningFunc += warnings.Add;
        try
        {
            mRig.Skip(1.1);
            Assert.Equal(RetOk, mRig.Login("Ada").Result);
        }
        finally
        {
            Kelm.Common.SLogger.WarningFunc -= warnings.Add;
        }

        Assert.Contains(warnings, line =>
            line.Contains($"the kept records of {uid} are saved", StringComparison.Ordinal)
        );
    }

    [Fact]
    public void A_settlement_that_cannot_be_saved_is_kept_announced_as_late_and_saved_once_it_can_be()
    {
        var game = mRig.SignIn("Ada");
        game.Do(Rig.Queue);
        var battle = mRig.Fight(game)[0];
        var obstacle = Directory.CreateDirectory(RecordFile + ".tmp");
        mRig.ExpectedErrors = 2;
        mRig.End(game);

        (Head Head, IMessage Body) Settled() => game.Inbox.Last(message => message.Body is BattleSettleNtf);
        game.Await<BattleSettleNtf>();
        Assert.Equal(
            (RetBattleSettleLate, (RankSettlement?)null),
            ((RetErrorCode)Settled().Head.Ret, game.Last<BattleSettleNtf>().RankSettlement)
        );
        Assert.Equal(game.Side(), battle.Await<BattleReportNtf>().BattleStatistics.WinTeamFlag);
        mRig.Skip(6);
        Assert.Single(game.All<BattleSettleNtf>());

        obstacle.Delete();
        mRig.Skip(6);
        Assert.Equal(
            (RetOk, 30),
            ((RetErrorCode)Settled().Head.Ret, game.Last<BattleSettleNtf>().RankSettlement.AwardRankExp)
        );
        mRig.Restart();
        var again = mRig.SignIn("Ada").Record;
        Assert.Equal((1, 1), (again.FightDataInfo.BattleInfo.WinTotalCount, again.FightRecordInfo.RecordMap.Count));
        Assert.Null(again.MatchInfo);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_settlement_still_late_at_a_stop_is_set_aside_and_settled_by_the_next_start(bool besideRecords)
    {
        var game = mRig.SignIn("Ada");
        game.Do(Rig.Queue);
        mRig.Fight(game);
        var obstacle = Directory.CreateDirectory(RecordFile + ".tmp");
        // Where the records' folder takes no file at all, the settlement goes to the user's temporary files.
        var besideObstacle = besideRecords
            ? null
            : Directory.CreateDirectory(Path.Combine(mFolder, "late.settlements.tmp"));
        mRig.End(game);
        game.Await<BattleSettleNtf>();
        Assert.Null(game.Last<BattleSettleNtf>().RankSettlement);
        var battle = game.Record.MatchInfo.BattleUid;

        // The disk takes the record again only once the server has stopped: the stop keeps the settlement aside.
        var warnings = new List<string>();
        Kelm.Common.SLogger.WarningFunc += warnings.Add;
        mRig.ExpectedErrors = 2;
        try
        {
            mRig.Restart(() =>
            {
                obstacle.Delete();
                besideObstacle?.Delete();
            });
        }
        finally
        {
            Kelm.Common.SLogger.WarningFunc -= warnings.Add;
        }

        var told = Assert.Single(warnings, line => line.Contains("are set aside in"));
        Assert.Contains($"settlements of {game.Uid()} in battle {battle}, which the disk did not take", told);
        var place = told.Split(" are set aside in ")[1].Split("; ")[0];
        Assert.StartsWith(besideRecords ? mFolder : Path.GetTempPath(), place);
        mRig.Skip(1);
        var again = mRig.SignIn("Ada").Record;
        Assert.Equal(
            (1, 1, 30),
            (
                again.FightDataInfo.BattleInfo.WinTotalCount,
                again.FightRecordInfo.RecordMap.Count,
                again.FightDataInfo.RankGradeInfo.CurRankGradeExp
            )
        );
        Assert.True(again.RoleInfo is not { RoleLevel: 1, RoleExp: 0 }, "The battle gave no role experience.");
        Assert.Null(again.MatchInfo);
        Assert.False(File.Exists(place));

        // Taken up once: a later start settles nothing again.
        mRig.Restart();
        Assert.Equal(1, mRig.SignIn("Ada").Record.FightDataInfo.BattleInfo.WinTotalCount);
    }

    [Fact]
    public void A_set_aside_file_that_cannot_be_taken_up_keeps_its_name_and_a_later_one_takes_another()
    {
        // Damaged, or written by someone else: the start leaves it for its owner to look at.
        var unreadable = Path.Combine(mFolder, "late.settlements");
        byte[] damaged = [.. Enumerable.Repeat((byte)7, 100)];
        mRig.Restart(() => File.WriteAllBytes(unreadable, damaged));
        var game = mRig.SignIn("Ada");
        game.Do(Rig.Queue);
        mRig.Fight(game);
        var obstacle = Directory.CreateDirectory(RecordFile + ".tmp");
        mRig.End(game);
        game.Await<BattleSettleNtf>();
        Assert.Null(game.Last<BattleSettleNtf>().RankSettlement);

        // Both starts tell of the damaged file; the settlement's save fails, and so does the stop's try of it.
        mRig.ExpectedErrors = 4;
        mRig.Restart(obstacle.Delete);
        mRig.Skip(1);
        var again = mRig.SignIn("Ada").Record;
        Assert.Equal(
            (1, 30),
            (again.FightDataInfo.BattleInfo.WinTotalCount, again.FightDataInfo.RankGradeInfo.CurRankGradeExp)
        );
        Assert.Equal(damaged, File.ReadAllBytes(unreadable));
        Assert.Equal([unreadable], Directory.GetFiles(mFolder, "late.settlements*"));
    }

    [Fact]
    public void A_settlement_set_aside_at_two_stops_in_turn_is_paid_once()
    {
        var game = mRig.SignIn("Ada");
        game.Do(Rig.Queue);
        mRig.Fight(game);
        var obstacle = Directory.CreateDirectory(RecordFile + ".tmp");
        mRig.End(game);
        game.Await<BattleSettleNtf>();

        // The first stop sets it aside beside the records; the disk stays full through the next run, and at its stop
        // the records' folder takes no file, so the settlement goes to the temporary files, the first file left behind.
        mRig.ExpectedErrors = 5;
        mRig.Restart();
        mRig.Skip(6);
        var besideObstacle = Directory.CreateDirectory(Path.Combine(mFolder, "late.settlements.tmp"));
        mRig.Restart(() =>
        {
            obstacle.Delete();
            besideObstacle.Delete();
        });
        mRig.Skip(1);

        var again = mRig.SignIn("Ada").Record;
        Assert.Equal(
            (1, 1, 30),
            (
                again.FightDataInfo.BattleInfo.WinTotalCount,
                again.FightRecordInfo.RecordMap.Count,
                again.FightDataInfo.RankGradeInfo.CurRankGradeExp
            )
        );
    }

    [Fact]
    public void A_transaction_that_cannot_save_every_record_leaves_every_record_as_it_was()
    {
        var (ada, bo) = (mRig.SignIn("Ada"), mRig.SignIn("Bo"));
        ada.Do(new ApplyFriendReq { Uid = bo.Uid() });
        var obstacle = Directory.CreateDirectory(RecordOf(bo) + ".tmp");
        mRig.ExpectedErrors = 1;
        bo.Refuse(RetServerInnerError, new OpFriendApplyReq { Type = 1, Uid = { ada.Uid() } });

        mRig.Restart(obstacle.Delete);

        var (ada2, bo2) = (mRig.SignIn("Ada"), mRig.SignIn("Bo"));
        Assert.Empty(ada2.Record.SocialSystemInfo.FriendInfoMap);
        Assert.Empty(bo2.Record.SocialSystemInfo.FriendInfoMap);
        bo2.Do(new OpFriendApplyReq { Type = 1, Uid = { ada.Uid() } });
        Assert.Equal([bo.Uid()], ada2.Record.SocialSystemInfo.FriendInfoMap.Keys);
    }

    /// <summary>What a kill can leave of a change of two records: new records beside the old, a journal, some moved.</summary>
    [Theory]
    [InlineData(false, 0, false)]
    [InlineData(true, 0, true)]
    [InlineData(true, 1, true)]
    [InlineData(true, 2, true)]
    public void A_change_cut_short_by_a_kill_is_completed_or_discarded_at_the_start(
        bool hasJournal,
        int moved,
        bool isMade
    )
    {
        var (ada, bo) = (mRig.SignIn("Ada"), mRig.SignIn("Bo"));
        ada.Do(new ApplyFriendReq { Uid = bo.Uid() });
        string[] paths = [RecordOf(ada), RecordOf(bo)];
        var before = paths.Select(File.ReadAllBytes).ToArray();
        bo.Do(new OpFriendApplyReq { Type = 1, Uid = { ada.Uid() } });
        var after = paths.Select(File.ReadAllBytes).ToArray();

        mRig.Restart(() =>
        {
            for (var i = 0; i < paths.Length; i++)
            {
                File.WriteAllBytes(paths[i], i < moved ? after[i] : before[i]);
                if (i >= moved && (hasJournal || i == 0))
                {
                    File.WriteAllBytes(paths[i] + ".tmp", after[i]);
                }
            }
            var names = Encoding.UTF8.GetBytes(string.Join('\n', paths.Select(Path.GetFileName)));
            if (hasJournal)
            {
                File.WriteAllBytes(Path.Combine(mFolder, "transaction"), [.. SHA256.HashData(names), .. names]);
            }
        });

        var (ada2, bo2) = (mRig.SignIn("Ada"), mRig.SignIn("Bo"));
        Assert.Equal(isMade ? [bo.Uid()] : [], ada2.Record.SocialSystemInfo.FriendInfoMap.Keys);
        Assert.Equal(isMade ? [ada.Uid()] : [], bo2.Record.SocialSystemInfo.FriendInfoMap.Keys);
        Assert.Equal(!isMade, bo2.Record.SocialSystemInfo.FriendApplyInfoMap.ContainsKey(ada.Uid()));
        Assert.Equal(
            [.. paths.Select(Path.GetFileName), "lock"],
            Directory.GetFiles(mFolder).Select(Path.GetFileName).Order()
        );
    }

    [Fact]
    public void Sign_ups_and_transactions_cost_the_same_among_ten_thousand_accounts_as_among_ten()
    {
        var record = PlayerInfo.Parser.ParseFrom(File.ReadAllBytes(RecordOf(mRig.SignIn("Ada")))[64..]);
        var (signUpAmongFew, transactionAmongFew) = Costs(record, 10);
        var (signUpAmongMany, transactionAmongMany) = Costs(record, 10_000);

        // The least of several tries, each the processor time that it took the thread that serves it, so that another
        // process's use of the machine counts for little.
        Assert.True(
            signUpAmongMany < 3 * signUpAmongFew + 1,
            $"A sign-up took {signUpAmongFew:F2} ms among 10 accounts, {signUpAmongMany:F2} ms among 10,000."
        );
        Assert.True(
            transactionAmongMany < 3 * transactionAmongFew + 1,
            $"A transaction took {transactionAmongFew:F2} ms among 10 accounts, {transactionAmongMany:F2} ms among 10,000."
        );
    }

    /// <returns>
    /// In milliseconds of processor time, the least that a sign-up and a transaction took on a server of so many accounts.
    /// </returns>
    private static (double SignUp, double Transaction) Costs(PlayerInfo model, int accounts)
    {
        // What is weighed is the processor's work among the accounts, not the disk's: on a disk that others kept busy,
        // writing and deleting the ten thousand took longer than all the rest of the test.
        var folder = ServerProcess.NewMemoryFolder("kelm-server-");
        try
        {
            for (var i = 0; i < accounts; i++)
            {
                var record = model.Clone();
                record.AccountInfo.Uid = 200_000 + (ulong)i;
                record.AccountInfo.Account = $"account {i}";
                record.RoleInfo.Nickname = $"Player {i}";
                byte[] body = [.. new byte[32], .. record.ToByteArray()];
                File.WriteAllBytes(
                    Path.Combine(folder, $"{record.AccountInfo.Uid}.player"),
                    [.. SHA256.HashData(body), .. body]
                );
            }
            using var rig = new Rig(folder: folder);
            var game = rig.SignIn("Ada");
            var signUp = Enumerable.Range(0, 8).Min(i => Timed(() => rig.SignIn($"Newcomer {i}")));
            var transaction = Enumerable
                .Range(0, 30)
                .Min(i => Timed(() => game.Do(new SetFightHeroReq { HeroId = 1 + i % 2 })));
            return (signUp, transaction);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The processor time that the action took on this thread, on which the server here does all its work. Its time on
    /// the clock would count what a busy machine keeps it waiting for a processor or the disk.
    /// </summary>
    private static double Timed(Action action)
    {
        var since = ProcessorNanoseconds();
        action();
        return (ProcessorNanoseconds() - since) / 1e6;
    }

    // What the scheduler says this thread has run, in nanoseconds.
    private static long ProcessorNanoseconds() =>
        long.Parse(File.ReadAllText("/proc/thread-self/schedstat").Split(' ')[0]);

    /// <summary>A kill after the journal of a change of two records, and then the disk's damage or another's hand.</summary>
    [Theory]
    [InlineData("names", "cut short")]
    [InlineData("names", "one byte changed")]
    [InlineData("checksums", "of another change")]
    public void A_journal_naming_a_damaged_record_makes_no_change_and_every_account_keeps_its_uid(
        string journal,
        string record
    )
    {
        var (ada, bo, paths, before, after) = Befriend();
        var wrong = record switch
        {
            "cut short" => after[0][..^3],
            "one byte changed" => [.. after[0][..^1], (byte)(after[0][^1] ^ 1)],
            _ => before[0],
        };
        mRig.ExpectedErrors = 2;

        mRig.Restart(() =>
        {
            Put(paths, before, [wrong, after[1]]);
            WriteJournal(paths, journal == "checksums" ? after : null);
        });

        Assert.Equal(ada.Uid(), mRig.SignIn("Ada").Uid());
        var bo2 = mRig.SignIn("Bo");
        Assert.Equal(bo.Uid(), bo2.Uid());
        Assert.Empty(bo2.Record.SocialSystemInfo.FriendInfoMap);
        Assert.True(bo2.Record.SocialSystemInfo.FriendApplyInfoMap.ContainsKey(ada.Uid()));
        Assert.Equal(wrong, File.ReadAllBytes(Directory.GetFiles(mFolder, "*.damaged").Single()));
    }

    [Theory]
    [InlineData("too long to read")]
    [InlineData("damaged")]
    public void A_journal_that_cannot_be_read_is_set_aside_and_the_server_starts_on_the_records_as_they_stand(
        string journal
    )
    {
        var (ada, bo, paths, before, after) = Befriend();
        var journalPath = Path.Combine(mFolder, "transaction");
        mRig.ExpectedErrors = 2;
        void Damage()
        {
            Put(paths, before, after);
            if (journal == "damaged")
            {
                WriteJournal(paths, after);
                var bytes = File.ReadAllBytes(journalPath);
                bytes[^1] ^= 1;
                File.WriteAllBytes(journalPath, bytes);
            }
            else
            {
                using var huge = File.Create(journalPath);
                huge.SetLength(3L << 30);
            }
        }

        // The same damage, found at two starts, is set aside once.
        mRig.Restart(Damage);
        mRig.Restart(Damage);

        var (ada2, bo2) = (mRig.SignIn("Ada"), mRig.SignIn("Bo"));
        Assert.Equal([ada.Uid(), bo.Uid()], [ada2.Uid(), bo2.Uid()]);
        Assert.Empty(ada2.Record.SocialSystemInfo.FriendInfoMap);
        Assert.True(bo2.Record.SocialSystemInfo.FriendApplyInfoMap.ContainsKey(ada.Uid()));
        Assert.StartsWith("transaction.", Path.GetFileName(Directory.GetFiles(mFolder, "*.damaged").Single()));
    }

    /// <returns>Ada's and Bo's records before Bo accepts Ada's friend request, and after.</returns>
    private (Line Ada, Line Bo, string[] Paths, byte[][] Before, byte[][] After) Befriend()
    {
        var (ada, bo) = (mRig.SignIn("Ada"), mRig.SignIn("Bo"));
        ada.Do(new ApplyFriendReq { Uid = bo.Uid() });
        string[] paths = [RecordOf(ada), RecordOf(bo)];
        var before = paths.Select(File.ReadAllBytes).ToArray();
        bo.Do(new OpFriendApplyReq { Type = 1, Uid = { ada.Uid() } });
        return (ada, bo, paths, before, paths.Select(File.ReadAllBytes).ToArray());
    }

    /// <summary>What a kill after the journal leaves: the records as they were, the new ones beside them.</summary>
    private static void Put(string[] paths, byte[][] records, byte[][] temporary)
    {
        for (var i = 0; i < paths.Length; i++)
        {
            File.WriteAllBytes(paths[i], records[i]);
            File.WriteAllBytes(paths[i] + ".tmp", temporary[i]);
        }
    }

    /// <param name="records">The records whose checksums it gives, or null for a journal that names them only.</param>
    private void WriteJournal(string[] paths, byte[][]? records)
    {
        var lines = paths.Select(
            (path, i) =>
                Path.GetFileName(path) + (records is null ? "" : " " + Convert.ToHexString(records[i].AsSpan(0, 32)))
        );
        var names = Encoding.UTF8.GetBytes(string.Join('\n', lines));
        File.WriteAllBytes(Path.Combine(mFolder, "transaction"), [.. SHA256.HashData(names), .. names]);
    }

    private string RecordOf(Line game) => Path.Combine(mFolder, game.Uid() + ".player");
}
