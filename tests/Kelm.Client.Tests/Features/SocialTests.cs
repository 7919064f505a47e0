using ProtoComm;
using static Kelm.Client.Tests.SignedInPlayer;
using TeamInfo = ProtoComm.TeamInfo;
using TeamSystemInfo = ProtoComm.TeamSystemInfo;

namespace Kelm.Client.Tests;

public sealed class SocialTests
{
    private const ulong Friend = 2;

    // Members and seats are written as digits; the player is 1 and an empty seat 0.
    [Theory]
    [InlineData("1", "12", "210")]
    [InlineData("12", "132", "213")]
    [InlineData("123", "13", "310")]
    [InlineData("123", "12", "210")]
    [InlineData("123", "132", "213")]
    [InlineData("123", "134", "413")]
    public void Every_member_of_a_team_has_a_seat(string before, string after, string seats)
    {
        using var player = new SignedInPlayer();
        var team = player.Systems.TeamSystem!;
        team.TeamInfoNtf(TeamOf(before));
        team.TeamInfoNtf(TeamOf(after));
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

        player.Patch(Change("12", new TeamSystemInfo(), clear: [1]));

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
        Assert.Empty(invitations);

        team.TeamInfoNtf(TeamOf("1"));
        team.CreateTeamRsp();
        team.InviteToTeam(1, Friend);

        Assert.Equal((Friend, 2), (Assert.Single(invitations).ulong1, player.RequestCount));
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
            chat.ChatSendReq(ChatType.Private, Friend, text);
        chat.ChatSendRsp((int)RetErrorCode.RetChatSendTooOften);
        chat.ChatSendRsp(0);

        player.SignInAgain();

        chat = player.Systems.ChatSystem!;
        Assert.Equal(
            ["hello None", "failed Failure", "delivered None"],
            chat.GetChatInfos(ChatType.Private, Friend)!
                .Select(line => $"{line.ChatContent} {(ChatSendState)line.SendState}")
        );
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
                chat.SetReadedIndex(ChatType.Language, 1);
        }
        Assert.Equal("bcd", string.Concat(chat.GetChatInfos(ChatType.Language)!.Select(line => line.ChatContent)));
        Assert.Equal(2, chat.GetUnreadCount(ChatType.Language));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(651, false)]
    public void A_friend_request_counts_as_sent_unless_it_is_refused(int result, bool isMarked)
    {
        using var player = new SignedInPlayer();
        var social = player.Systems.SocialSystem!;
        social.ApplyFriendReq(Friend, "", false);
        social.AddAlreadySendReqPlayer(Friend);
        social.ApplyFriendRsp(result);
        Assert.Equal(isMarked, social.IsPlayerAlreadySendReq(Friend));
    }

    [Fact]
    public void Brief_queries_go_out_one_batch_at_a_time_and_survive_a_callback_that_throws()
    {
        using var player = new SignedInPlayer();
        var queries = QueryBriefInfoSystem.Instance;
        List<int> answers = [];
        queries.Query(new ulong[21], QueryBriefType.Social, (infos, _) =>
        {
            answers.Add(infos.Count);
            queries.Query([Friend], QueryBriefType.Status, (more, _) => answers.Add(more.Count));
            throw new InvalidOperationException("closed screen");
        });

        for (var batch = 1; batch <= 3; batch++)
        {
            Assert.Equal(batch, player.RequestCount);
            queries.QueryRsp(0, [new BriefInfo()]);
        }

        Assert.Equal([2, 1], answers);
        Assert.Contains(player.Errors, error => error.Contains("closed screen"));
    }

    private static TeamInfo TeamOf(string members) =>
        new() { TeamId = 9, Members = { members.ToDictionary(digit => (ulong)(digit - '0'), _ => new FighterInfo()) } };
}
