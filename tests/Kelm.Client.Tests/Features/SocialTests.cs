/*
 * Tests what passes between players: teams, invitations, chat, friend requests, profile queries
 * and the order of friend lists. Most tests use a SignedInPlayer and feed server messages straight
 * into a system, then look at its state, the events or the request count. The test of a team kept
 * over a restart needs a real second player, so it runs the game through a GameDriver with a
 * Companion. Answers to chat messages and profile queries carry no id here, so they are matched to
 * what was sent by their order.
 */
using Kelm.Playtest;
using ProtoComm;
using ProtoPkg;
using static Kelm.Client.Tests.SignedInPlayer;
using TeamInfo = ProtoComm.TeamInfo;
using TeamSystemInfo = ProtoComm.TeamSystemInfo;

namespace Kelm.Client.Tests;

public sealed class SocialTests
{
    private const ulong Friend = 2;

    // Members and seats are written as digits; the player is 1 and an empty seat 0. A team without the player is a
    // faulty server's and changes nothing.
    [Theory]
    [InlineData("1", "12", "210")]
    [InlineData("12", "132", "213")]
    [InlineData("123", "13", "310")]
    [InlineData("123", "12", "210")]
    [InlineData("123", "132", "213")]
    [InlineData("123", "134", "413")]
    [InlineData("123", "234", "213")]
    [InlineData("1", "23", "010")]
    public void Every_member_of_a_team_has_a_seat(string before, string after, string seats)
    {
        using var player = new SignedInPlayer();
        var team = player.Systems.TeamSystem!;
        team.TeamInfoNtf(TeamOf(before));
        team.TeamInfoNtf(TeamOf(after));
        // The player keeps the middle seat. From "123" to "134" the seats go from 213 to 413:
        // member 4 takes the place that 2 left and 3 stays put. When two remain, the other member
        // moves to the first seat, so "123" to "13" gives 310.
        Assert.Equal(seats, string.Concat(team.GetTeamerSlotDic().Values));
    }

    [Fact]
    public void Losing_the_team_while_prepared_unlocks_the_lobby()
    {
        using var player = new SignedInPlayer("'teamSystemInfo':{'teamId':9}");
        var locks = player.Hear(EEventType.UpdateTeamLockState);
        var team = TeamOf("12");
        team.Members[Uid].Prepare = true;
        player.Systems.TeamSystem!.TeamInfoNtf(team);

        // The merge is empty and changes nothing by itself; clearing field 1 inside field 12 is
        // what takes the team away.
        player.Patch(Change("12", new TeamSystemInfo(), clear: [1]));

        // The lock set by the prepared state has to be lifted by the loss of the team, as no
        // further team message will come to do it.
        Assert.Equal([true, false], locks.Select(e => e.bool1));
        Assert.False(player.Systems.TeamSystem.IsInTeam());
    }

    [Fact]
    public void An_invitation_waits_for_a_team_and_is_not_repeated_within_its_cool_down()
    {
        using var player = new SignedInPlayer();
        var team = player.Systems.TeamSystem!;
        var invitations = player.Hear(EEventType.StartInviteCD);
        team.InviteToTeam(1, Friend);
        // With no team yet the invitation is held back, and its cool-down must not start before it
        // is really sent.
        Assert.Empty(invitations);

        team.TeamInfoNtf(TeamOf("1"));
        // The team is in place by now, so this answer lets the waiting invitation go; the repeat
        // on the next line falls within its cool-down. That makes one invitation event and two
        // requests in all.
        team.CreateTeamRsp();
        team.InviteToTeam(1, Friend);

        Assert.Equal((Friend, 2), (Assert.Single(invitations).ulong1, player.RequestCount));
    }

    [Fact]
    public void A_team_that_the_player_was_in_before_a_restart_is_not_announced_as_joined_again()
    {
        using var game = new GameDriver();
        game.SignIn();
        var bob = new Companion(game, "Bobby");
        bob.Do(new CreateTeamReq { MatchType = (int)RES.MatchType.Rank });
        bob.Do(new InviteToTeamReq { Uid = PlayerSystem.Instance.GetUID() });
        game.Tap("team_invite_info_item/btnAgree");
        var joined = LanMgr.Instance.GetText("team_joined_team") ?? "team_joined_team";
        // The announcement must have been shown once before the restart, or its absence afterwards
        // would prove nothing.
        game.WaitForText(joined);

        game.Restart();
        game.SignIn();

        // The three seconds of watching start after the team of two is back, since an announcement
        // could not be expected before that.
        game.WaitUntil(() => PlayerSystem.Instance.TeamSystem?.GetTeamerCount() == 2, "the team kept");
        Assert.False(game.TryWaitUntil(() => game.CountText(joined) > 0, seconds: 3));
    }

    [Fact]
    public void A_conversation_returns_after_a_restart_with_its_failed_message_ready_to_resend()
    {
        using var player = new SignedInPlayer();
        var chat = player.Systems.ChatSystem!;
        chat.ChatMsgNtf(
            new()
            {
                ChatType = (int)ChatType.Private,
                SrcUid = Friend,
                ChatContent = "hello",
            }
        );
        chat.SetReadedIndex(ChatType.Private, 0, Friend);
        foreach (var text in new[] { "failed", "delivered", "unanswered" })
        {
            chat.ChatSendReq(ChatType.Private, Friend, text);
        }

        // Responses go to the messages in the order they were sent: the first fails "failed", the
        // second confirms "delivered", and "unanswered" gets none.
        chat.ChatSendRsp((int)RetErrorCode.RetChatSendTooOften);
        chat.ChatSendRsp(0);

        player.SignInAgain();

        // Signing in again creates new systems, so the old reference would show the state from
        // before.
        chat = player.Systems.ChatSystem!;
        // The message that was still unanswered is not restored, while the failed one returns with
        // its state and can be sent again.
        Assert.Equal(
            ["hello None", "failed Failure", "delivered None"],
            chat.GetChatInfos(ChatType.Private, Friend)!
                .Select(line => $"{line.ChatContent} {(ChatSendState)line.SendState}")
        );
        // Reading stopped at index 0, "hello", which leaves the two restored messages after it
        // unread.
        Assert.Equal(2, chat.GetAllUnreadCount());
    }

    [Fact]
    public void A_full_channel_drops_its_oldest_message_and_keeps_its_place_of_reading()
    {
        using var player = new SignedInPlayer(
            "",
            new RES.ChatOptionProp { Key = RES.ChatOptionType.LanguageChannelMaxCout, Value = 3 }
        );
        var chat = player.Systems.ChatSystem!;
        foreach (var text in "abcd")
        {
            chat.ChatMsgNtf(
                new()
                {
                    ChatType = (int)ChatType.Language,
                    SrcUid = Friend,
                    ChatContent = $"{text}",
                }
            );
            if (text == 'c')
            {
                // Index 1 is "b". When "d" pushes out "a", "b" moves to index 0 and the reading
                // place must move with it, leaving "c" and "d" unread. Had the index stayed at 1,
                // the count would be 1.
                chat.SetReadedIndex(ChatType.Language, 1);
            }
        }
        Assert.Equal("bcd", string.Concat(chat.GetChatInfos(ChatType.Language)!.Select(line => line.ChatContent)));
        Assert.Equal(2, chat.GetUnreadCount(ChatType.Language));
    }

    [Fact]
    public void A_friend_request_counts_as_sent_whatever_its_answer_until_the_next_recommendations()
    {
        using var player = new SignedInPlayer();
        var social = player.Systems.SocialSystem!;
        social.ApplyFriendReq(Friend, "", false);
        social.AddAlreadySendReqPlayer(Friend);
        social.ApplyFriendRsp();
        Assert.True(social.IsPlayerAlreadySendReq(Friend));
        social.RecommendFriendReq();
        // The list of new recommendations clears the mark, even when it is empty; the answer to
        // the friend request did not.
        social.RecommendFriendRsp([]);
        Assert.False(social.IsPlayerAlreadySendReq(Friend));
    }

    [Fact]
    public void Brief_queries_go_out_one_batch_at_a_time_and_survive_a_callback_that_throws()
    {
        using var player = new SignedInPlayer();
        var queries = QueryBriefInfoSystem.Instance;
        List<int> answers = [];
        // The 21 ids are more than one batch holds, so this callback runs after two answers, with
        // the infos of both. It queues a further query before it throws, and that query must still
        // go out.
        queries.Query(new ulong[21], QueryBriefType.Social, (infos, _) =>
        {
            answers.Add(infos.Count);
            queries.Query([Friend], QueryBriefType.Status, (more, _) => answers.Add(more.Count));
            throw new InvalidOperationException("closed screen");
        });

        for (var batch = 1; batch <= 3; batch++)
        {
            // Checked before each answer, so that a batch sent before the previous one was
            // answered would show up as too high a count.
            Assert.Equal(batch, player.RequestCount);
            queries.QueryRsp(0, [new BriefInfo()]);
        }

        Assert.Equal([2, 1], answers);
        Assert.Contains(player.Errors, error => error.Contains("closed screen"));
    }

    [Fact]
    public void A_closed_screen_hears_nothing_of_the_queries_it_abandoned_and_asks_afresh_when_it_opens_again()
    {
        using var player = new SignedInPlayer();
        var screen = new BriefQueries();
        List<string> heard = [];
        screen.Ask([Friend], QueryBriefType.Team, _ => heard.Add("before closing"));
        screen.Abandon();
        screen.Ask([Friend], QueryBriefType.Team, _ => heard.Add("after opening again"));

        // Two answers are given because the abandoned query may still hold its place in the queue;
        // the first must reach no handler, and the new query has to get its own.
        QueryBriefInfoSystem.Instance.QueryRsp(0, [new BriefInfo()]);
        QueryBriefInfoSystem.Instance.QueryRsp(0, [new BriefInfo()]);

        Assert.Equal(["after opening again"], heard);
    }

    [Fact]
    public void Friends_sort_online_by_score_then_offline_by_recency_with_incomplete_records_last()
    {
        // Without a score the record has no FightDataInfo at all, so the comparers have to cope
        // with null and not just with zero.
        BriefInfo Friend(ulong uid, long login, long offline, int? score = null) =>
            new()
            {
                PlayerInfo = new()
                {
                    AccountInfo = new() { Uid = uid },
                    RoleInfo = new() { LoginTime = login, OfflineTime = offline },
                    FightDataInfo = score is { } exp ? new() { RankGradeInfo = new() { CurRankGradeExp = exp } } : null,
                },
            };
        List<BriefInfo> friends =
        [
            new() { PlayerInfo = new() { AccountInfo = new() { Uid = 1 } } },
            Friend(2, login: 10, offline: 50),
            Friend(3, login: 60, offline: 5),
            Friend(4, login: 10, offline: 90),
            new(),
            Friend(5, login: 60, offline: 5, score: 30),
            Friend(6, login: 7, offline: 7),
            Friend(7, login: 60, offline: 5, score: 80),
        ];

        friends.Sort(ViewFriend.ComparerFriendInfo);
        var invitable = friends.ToList();
        invitable.Sort(ViewTeamInvite.CompareTeamInviteItem);

        // A login time not earlier than the offline time counts as online: friend 6 has 7 for both
        // and comes before 4 and 2, who left at 90 and 50. Among those online, 80 comes before 30
        // and a missing score after both.
        Assert.Equal<ulong?>([7, 5, 3, 6, 4, 2], friends.Take(6).Select(friend => friend.Uid));
        // List.Sort is not stable, so the two incomplete records are checked for what they lack
        // and not for their order.
        Assert.All(friends[6..], friend => Assert.Null(friend.PlayerInfo?.RoleInfo));
        Assert.Equal<ulong?>([7, 5], invitable.Take(2).Select(friend => friend.Uid));
    }

    /// <summary>
    /// Each digit becomes a member's uid, so "12" gives members 1 and 2; a repeated digit would
    /// make ToDictionary throw.
    /// </summary>
    private static TeamInfo TeamOf(string members) =>
        new() { TeamId = 9, Members = { members.ToDictionary(digit => (ulong)(digit - '0'), _ => new FighterInfo()) } };
}
