/*
 * Checks what players can do with one another: friendships, name searches, brief information, chat
 * and teams. Most tests run on a rig that the constructor makes anew, with Ada, Bo and Cy signed
 * in, since xUnit builds an instance for each test. Requests go out on a player's line, and the
 * tests then read the answer, the notices that reached the others, and the players' records. Waits
 * pass by skipping the rig's clock, so the order of requests and skips is part of what is tested.
 * Befriend and FormTeam bring players into the state that several tests start from.
 */
namespace Kelm.LocalServer.Tests;

public sealed class SocialTests : IDisposable
{
    private readonly Rig mRig = new();
    private readonly Line mAda;
    private readonly Line mBo;
    private readonly Line mCy;

    public SocialTests() => (mAda, mBo, mCy) = (mRig.SignIn("Ada"), mRig.SignIn("Bo"), mRig.SignIn("Cy"));

    public void Dispose() => mRig.Dispose();

    /// <summary>
    /// One friend fills a list here: once Ada has Bo, she can neither apply to Cy nor be applied to
    /// by her, and the two refusals differ by whose list is full.
    /// </summary>
    [Fact]
    public void A_friendship_is_found_applied_for_accepted_and_ended_at_both_ends()
    {
        mAda.Refuse(RetNicknameNotExist, new SearchPlayerWithNicknameReq { Nickname = "zz", Count = 10 });
        mAda.Do(new SearchPlayerWithNicknameReq { Nickname = "bo", Count = 10 });
        Assert.Equal([mBo.Uid()], mAda.Last<SearchPlayerWithNicknameRsp>().Uid);
        mAda.Refuse(RetFriendCanNotApplySelf, new ApplyFriendReq { Uid = mAda.Uid() });
        // Bo has not applied yet, so there is nothing for Ada to accept.
        mAda.Refuse(RetFriendApplyInfoNotExist, new OpFriendApplyReq { Type = 1, Uid = { mBo.Uid() } });

        Befriend(mAda, mBo);
        Assert.Equal([mBo.Uid()], mAda.Record.SocialSystemInfo.FriendInfoMap.Keys);
        Assert.Empty(mBo.Record.SocialSystemInfo.FriendApplyInfoMap);
        mAda.Refuse(RetFriendAlreadyExist, new ApplyFriendReq { Uid = mBo.Uid() });
        mAda.Refuse(RetFriendCountFull, new ApplyFriendReq { Uid = mCy.Uid() });
        mCy.Refuse(RetFriendPeerFriendCountFull, new ApplyFriendReq { Uid = mAda.Uid() });
        // Ada herself and her friend Bo are left out, which leaves Cy alone, though Ada's list has
        // no room for her.
        mAda.Do(new RecommendFriendReq());
        Assert.Equal([mCy.Uid()], mAda.Last<RecommendFriendRsp>().Uid);

        // Bo ends it although Ada was the one who applied, and it must vanish from her record too.
        mBo.Do(new RemoveFriendReq { Uid = mAda.Uid() });
        Assert.Empty(mAda.Record.SocialSystemInfo.FriendInfoMap);
    }

    /// <summary>
    /// Uses a folder of its own, so that the restarted server finds the same players again. The
    /// same checks run before the rename and after the name is back and the server restarted, so a
    /// search index that kept a stale name or lost one would fail the second round.
    /// </summary>
    [Fact]
    public void A_name_search_finds_what_a_name_holds_in_any_case_shortest_first_and_follows_renames_and_restarts()
    {
        var folder = Directory.CreateTempSubdirectory("kelm-server-").FullName;
        try
        {
            // Declared inside the try, so the rig is disposed before the finally block deletes its
            // folder.
            using var rig = new Rig(folder: folder);
            var ada = rig.SignIn("Ada");
            string[] names = ["Mira", "Amir", "Miranda", "Samira", "\U00010428\U0001042F", "Ramiro"];
            var uids = names.ToDictionary(name => name, name => rig.SignIn(name).Uid());
            // Reads the variable ada at each call, so after the restart it asks on the line that
            // is assigned then. A search without a match is refused by the server, which becomes
            // an empty list here.
            ulong[] Found(string text, int start = 0, int count = 10)
            {
                var result = ada.Ask(
                    new SearchPlayerWithNicknameReq
                    {
                        Nickname = text,
                        Start = start,
                        Count = count,
                    }
                );
                return result == RetNicknameNotExist ? [] : [.. ada.Last<SearchPlayerWithNicknameRsp>().Uid];
            }
            // Looks uids up by the names first signed in with; a later rename does not change the
            // key.
            ulong[] Of(params string[] found) => [.. found.Select(name => uids[name])];

            void Check()
            {
                Assert.Equal(Of("Mira", "Samira", "Miranda"), Found("MIRA"));
                // Samira and Ramiro are equally long and come in the order they signed up, not in
                // that of the alphabet.
                Assert.Equal(Of("Amir", "Samira", "Ramiro"), Found("amir"));
                // The whole result is Mira, Samira, Miranda; starting at 1 skips Mira.
                Assert.Equal(Of("Samira", "Miranda"), Found("mira", start: 1, count: 2));
                // Deseret letters lie outside the basic plane, so each takes two UTF-16 units. The
                // capitals must find the small ones, which folding case one char at a time would
                // miss.
                Assert.Equal(Of("\U00010428\U0001042F"), Found("\U00010400\U00010407"));
                // So short a text may match players outside this test's names too, so more are
                // asked for and the rest filtered out.
                Assert.Equal(
                    Of("Mira", "Amir", "Samira", "Ramiro", "Miranda"),
                    Found("mi", count: 50).Where(uids.ContainsValue)
                );
                Assert.Empty(Found("miraq"));
                // The letters of Mira in another order; the rename to Rimaro below is what makes
                // this text match.
                Assert.Empty(Found("rima"));
            }

            Check();
            var renamed = rig.SignIn("Ramiro");
            renamed.Do(new EditNicknameReq { Nickname = "Rimaro" });
            Assert.Equal(Of("Ramiro"), Found("rima"));
            rig.Skip(24 * 60 * 60);
            renamed.Do(new EditNicknameReq { Nickname = "Ramiro" });
            rig.Restart();
            ada = rig.SignIn("Ada");
            Check();
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Takes the first entry of a ranking, learns its name from its brief information and searches
    /// for that in capitals. Applying leaves no friendship behind, and a second application follows
    /// the first without any wait.
    /// </summary>
    [Fact]
    public void A_robot_of_the_rankings_is_found_by_its_name_and_may_be_asked_again()
    {
        mAda.Do(
            new QueryRankReq
            {
                RankType = 1,
                Start = 1,
                Count = 10,
            }
        );
        var robot = mAda.Last<QueryRankRsp>().RankListArray.RankListInfo[0].Key;
        mAda.Do(new QueryPlayerBriefInfoReq { QueryBriefType = 3, Uid = { robot } });
        var name = mAda.Last<QueryPlayerBriefInfoRsp>().BriefInfo[0].PlayerInfo.RoleInfo.Nickname;

        mAda.Do(new SearchPlayerWithNicknameReq { Nickname = name.ToUpperInvariant(), Count = 10 });
        Assert.Equal([robot], mAda.Last<SearchPlayerWithNicknameRsp>().Uid);
        mAda.Do(new ApplyFriendReq { Uid = robot });
        mAda.Do(new ApplyFriendReq { Uid = robot });
        Assert.Empty(mAda.Record.SocialSystemInfo.FriendInfoMap);
    }

    [Fact]
    public void Brief_information_tells_the_status_and_nothing_private()
    {
        mBo.Do(Rig.Queue);
        mCy.Dispose();
        mRig.Skip(0);
        // Three uids are asked about and two entries come back: 5 gets none, so the statuses are
        // those of Bo, who is queued, and Cy, who is gone.
        mAda.Do(new QueryPlayerBriefInfoReq { QueryBriefType = 1, Uid = { mBo.Uid(), 5, mCy.Uid() } });
        Assert.Equal([3, 0], mAda.Last<QueryPlayerBriefInfoRsp>().BriefInfo.Select(brief => brief.Status));

        // Bo has to be in a match by now, or the missing match information below would prove
        // nothing.
        mBo.Await<MakeMatchNtf>();
        mAda.Do(new QueryPlayerBriefInfoReq { QueryBriefType = 3, Uid = { mBo.Uid() } });
        var details = mAda.Last<QueryPlayerBriefInfoRsp>().BriefInfo[0].PlayerInfo;
        // Compares the whole message, so any further account field that was filled in would fail
        // the test.
        Assert.Equal(new AccountInfo { Uid = mBo.Uid(), Country = "KELM" }, details.AccountInfo);
        Assert.Null(details.MatchInfo);
        Assert.Equal(6, details.HeroSystemInfo.SkillCardInfoMap.Count);
    }

    [Fact]
    public void A_line_reaches_its_channel_with_the_sender_and_a_private_one_only_the_friend()
    {
        ChatSendReq Line(ChatType type) =>
            new()
            {
                ChatType = (int)type,
                TargetUid = mBo.Uid(),
                ChatContent = "hi",
            };
        // These refusals do not start the interval between lines, as the language line below goes
        // out without a wait.
        mAda.Refuse(RetChatTragetNotFriend, Line(ChatType.Private));
        mAda.Refuse(RetChatNotInTeam, Line(ChatType.Team));
        mAda.Refuse(RetChatTypeInvalid, Line(ChatType.Marquee));
        // Moves Cy to another language than the others, which is why Ada's language line must not
        // reach her.
        mCy.Do(new SetChatLanguageIdReq { LanguageId = 2 });
        mCy.Refuse(RetChatSetLanguageIdTooOften, new SetChatLanguageIdReq { LanguageId = 1 });
        Befriend(mAda, mBo);

        mAda.Do(Line(ChatType.Language));
        Assert.Equal([1823, 298], mAda.Commands);
        // The interval holds across channels: a language line just sent holds up a private one.
        mAda.Refuse(RetChatSendTooOften, Line(ChatType.Private));
        mRig.Skip(1);
        mAda.Do(Line(ChatType.Private));

        // Commands no longer holds what the language line brought; the private one gives its
        // sender 298 alone.
        Assert.Equal([298], mAda.Commands);
        Assert.Empty(mCy.All<ChatMsgNtf>());
        // Every line is sent with Bo as its target, yet the one to the language channel arrives
        // with target 0.
        Assert.Equal(
            [("Ada", 0), ("Ada", mBo.Uid())],
            mBo.All<ChatMsgNtf>().Select(line => (line.ChatMsgInfo.SrcRoleInfo.Nickname, line.ChatMsgInfo.TargetUid))
        );
        mBo.Dispose();
        // Lets the interval between lines pass, so that the refusal is about Bo's absence.
        mRig.Skip(1);
        mAda.Refuse(RetChatPrivateChatTargetOffline, Line(ChatType.Private));
    }

    [Fact]
    public void A_ready_team_is_locked_lands_on_one_side_and_is_free_again_after_a_cancel_or_a_match()
    {
        FormTeam();
        mAda.Refuse(RetMatchInTeamMustBePrepae, Rig.Queue);
        mAda.Do(new PrepareTeamReq { Prepare = true });
        // One of two members being ready starts nothing; the second one's readiness queues and
        // locks the team.
        Assert.Empty(mAda.All<PrepareMatchNtf>());
        mBo.Do(new PrepareTeamReq { Prepare = true });
        Assert.True(mAda.Last<TeamInfoNtf>().TeamInfo.LockFlag);
        mBo.Refuse(RetTeamInMatch, new LeaveTeamReq());
        // Bo is not the leader, yet his cancel takes the whole team out of the queue.
        mBo.Do(new CancelMatchReq());
        Assert.Single(mAda.All<CancelMatchNtf>());
        AssertFree(mAda.Last<TeamInfoNtf>().TeamInfo);

        mAda.Do(new PrepareTeamReq { Prepare = true });
        mBo.Do(new PrepareTeamReq { Prepare = true });
        var battles = mRig.Fight(mAda, mBo);
        Assert.Equal(mAda.Side(), mBo.Side());
        mRig.End(mAda);
        Assert.All(battles, battle => battle.Await<BattleReportNtf>());
        AssertFree(mAda.Last<TeamInfoNtf>().TeamInfo);
    }

    [Fact]
    public void Nobody_joins_without_an_offer_and_only_the_leader_kicks()
    {
        var teamId = FormTeam();
        // Knowing the team's id is not enough: without an invitation the answer is the same as for
        // no team at all.
        mCy.Refuse(RetTeamNotExist, new JoinTeamReq { TeamId = teamId, Uid = mAda.Uid() });
        mAda.Refuse(RetTeamRequestArgsError, new AcceptApplyJoinTeamReq { Uid = mCy.Uid() });

        // The application goes to Bo, a plain member, who may refuse or accept it; only kicking is
        // kept to the leader.
        mCy.Do(new ApplyJoinTeamReq { Uid = mBo.Uid() });
        mBo.Do(new RejectTeamReq { Uid = mCy.Uid(), RejectReason = 3 });
        Assert.Equal("Bo", mCy.Last<RejectTeamNtf>().Nickname);

        // A refusal does not cut the interval short: the game waits it out after every application.
        mCy.Refuse(RetSecondReqCountOverflowTps, new ApplyJoinTeamReq { Uid = mBo.Uid() });
        mRig.Skip(15);
        mCy.Do(new ApplyJoinTeamReq { Uid = mBo.Uid() });
        mCy.Do(Rig.Queue);
        mBo.Refuse(RetTeamAppliedPlayerInMatch, new AcceptApplyJoinTeamReq { Uid = mCy.Uid() });
        // The applicant is told as well why the acceptance failed.
        Assert.Equal((int)RetTeamAppliedPlayerInMatch, mCy.Last<ApplyTeamFeedbackNtf>().Result);
        mCy.Do(new CancelMatchReq());

        mRig.Skip(15);
        mCy.Do(new ApplyJoinTeamReq { Uid = mBo.Uid() });
        mBo.Do(new AcceptApplyJoinTeamReq { Uid = mCy.Uid() });
        Assert.Equal(3, mCy.Record.TeamSystemInfo.MemberCount);
        mBo.Refuse(RetTeamNotTeamLeader, new KickTeamReq { Uid = mCy.Uid() });
        mAda.Do(new KickTeamReq { Uid = mCy.Uid() });
        Assert.Single(mCy.All<KickTeamNtf>());
        Assert.Equal(0ul, mCy.Record.TeamSystemInfo.TeamId);

        // The leader's leaving does not end the team: Bo takes her place.
        mAda.Do(new LeaveTeamReq());
        Assert.Equal([1811, 282], mAda.Commands);
        Assert.Equal(mBo.Uid(), mBo.Last<TeamInfoNtf>().TeamInfo.TeamLeaderUid);
    }

    /// <summary>
    /// Both limits answer with the same code, so the order of steps tells them apart: inviter 50
    /// first meets the full fifty, then, once a place is free, her own interval.
    /// </summary>
    [Fact]
    public void A_player_holds_at_most_50_open_invitations_and_one_from_each_player_at_a_time()
    {
        var crowd = Enumerable.Range(0, 51).Select(i => mRig.SignIn($"Crowd {i}")).ToList();
        RetErrorCode Invite(Line inviter) => inviter.Ask(new InviteToTeamReq { Uid = mCy.Uid() });
        crowd.ForEach(inviter => inviter.Do(new CreateTeamReq { MatchType = 1 }));

        Assert.All(crowd[..50], inviter => Assert.Equal(RetOk, Invite(inviter)));
        Assert.Equal(RetSecondReqCountOverflowTps, Invite(crowd[50]));
        Assert.Equal(50, mCy.All<InviteToTeamNtf>().Count);

        // An answer makes room; one player's second invitation waits for the interval, and an open one may expire.
        mCy.Do(new RejectTeamReq { Uid = crowd[0].Uid(), RejectReason = 1 });
        Assert.Equal(RetOk, Invite(crowd[50]));
        Assert.Equal(RetSecondReqCountOverflowTps, Invite(crowd[50]));
        mRig.Skip(15);
        Assert.Equal(RetOk, Invite(crowd[50]));
        // Inviters 1 to 50 could still hold all fifty places, so some invitations must lapse
        // before inviter 0 gets in again.
        mRig.Skip(70);
        Assert.Equal(RetOk, Invite(crowd[0]));
        // Cy's own refusal request began a new count: two invitations from inviter 50 and one from
        // inviter 0.
        Assert.Equal(3, mCy.All<InviteToTeamNtf>().Count);
    }

    [Fact]
    public void A_member_who_drops_out_shows_as_offline_and_finds_the_team_again()
    {
        var teamId = FormTeam();
        mBo.Dispose();
        mRig.Skip(1);
        Assert.False(mAda.Last<TeamInfoNtf>().TeamInfo.Members[mBo.Uid()].Online);

        // The new line belongs to the same account, whose place in the team was kept while she was
        // away.
        var bo = mRig.SignIn("Bo");
        Assert.Equal(teamId, bo.Record.TeamSystemInfo.TeamId);
        bo.Do(new GetMyTeamInfoReq());
        Assert.Equal([1821, 266], bo.Commands);
        Assert.True(mAda.Last<TeamInfoNtf>().TeamInfo.Members[bo.Uid()].Online);
    }

    /// <summary>
    /// The asker's own name matches but is left out of her results. The same request is then sent
    /// again, so an answer remembered from the first time would show.
    /// </summary>
    [Fact]
    public void A_search_that_found_only_the_asker_finds_a_name_taken_since()
    {
        using var server = ServerProcess.InNewFolder("kelm-search-").Untimed();
        using var rig = Rig.Of(server, server.Start());
        using var adalbert = rig.SignIn("Adalbert");
        var search = new SearchPlayerWithNicknameReq { Nickname = "adal", Count = 10 };
        adalbert.Refuse(RetNicknameNotExist, search);

        // A shorter name comes before hers in the search's order.
        using var adal = rig.SignIn("Adal");
        Assert.Equal(RetOk, adalbert.Ask(search));
        Assert.Equal([adal.Uid()], adalbert.Last<SearchPlayerWithNicknameRsp>().Uid);
    }

    /// <summary>
    /// A member left marked as ready would count as not free, even with the lock gone.
    /// </summary>
    private static void AssertFree(TeamInfo team) =>
        Assert.False(team.LockFlag || team.Members.Values.Any(member => member.Prepare));

    /// <summary>
    /// Leaves the two as friends on both sides. Neither may have a friend yet, since one already
    /// fills a list.
    /// </summary>
    private static void Befriend(Line applicant, Line other)
    {
        applicant.Do(new ApplyFriendReq { Uid = other.Uid(), Comment = "Hello" });
        Assert.Equal("Hello", other.Record.SocialSystemInfo.FriendApplyInfoMap[applicant.Uid()].Comment);
        other.Do(new OpFriendApplyReq { Type = 1, Uid = { applicant.Uid() } });
    }

    /// <summary>
    /// Makes a team of two with Ada as leader and Bo as member, and returns its id. Neither may be
    /// in a team before; Bo joins with the team and inviter that the invitation names.
    /// </summary>
    private ulong FormTeam()
    {
        mAda.Do(new CreateTeamReq { MatchType = 1 });
        Assert.Equal([1821, 1811, 264], mAda.Commands);
        mAda.Do(new InviteToTeamReq { Uid = mBo.Uid() });
        var invitation = mBo.Last<InviteToTeamNtf>();
        mBo.Do(new JoinTeamReq { TeamId = invitation.TeamId, Uid = invitation.Uid });
        Assert.Equal([1821, 1811, 272], mBo.Commands);
        return invitation.TeamId;
    }
}
