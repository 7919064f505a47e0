/*
 * Checks that replies listing players, ids or mail bodies count only as far as the game asked for
 * them. Most tests send the same oversized reply without a request and after one, and compare what
 * was kept and which further requests the server heard. Those further requests matter as much as
 * the lists, since each row kept can cost a profile query. The last test sends a reply too large
 * to be read at all and measures that the connection ends without holding on to its memory. Page,
 * Profiles and Uids build the replies, with ids that count up from 1.
 */
using System.Runtime.CompilerServices;
using Google.Protobuf;
using ProtoComm;
using ProtoPkg;

namespace Kelm.Client.Tests;

/// <summary>Replies that list players, each of whom costs the game a question of its own, from a server that overdoes them.</summary>
public sealed class ListReplyTests : IDisposable
{
    /// <summary>
    /// Far more than a page of any of the lists here, yet small enough for the message to be
    /// delivered.
    /// </summary>
    private const int Many = 1000;

    // The body of an operator's mail, whose id alone the mailbox holds.
    private const int AskedMail = 7;

    /// <summary>
    /// The braces are doubled for the interpolated string, so the record reads as one mail, 1, that
    /// refers to the operator's mail 7 and has no body yet.
    /// </summary>
    private readonly SignedInPlayer mPlayer = new(
        $"'mailSystemInfo':{{'mailInfoMap':{{'1':{{'gmMailId':{AskedMail}}}}}}}"
    );
    private readonly ScriptedServer mServer = new();

    public void Dispose()
    {
        mServer.Dispose();
        mPlayer.Dispose();
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, RankSystem.PageSize)]
    public void A_ranking_page_brings_no_more_rows_than_were_asked_for_and_one_not_asked_for_brings_none(
        bool isAsked,
        int rows
    )
    {
        var posts = mPlayer.Hear(EEventType.AddPlayerRankInfos);
        if (isAsked)
        {
            // Asks for a single page; without this call the same reply below must be ignored
            // whole.
            mPlayer.Systems.RankSystem!.QueryRankInfo(1, 0, 1, RankSystem.PageSize);
        }

        mServer.Send(
            new CSBody
            {
                QueryRankRsp = new() { RankType = 1, RankListArray = Page(Many) },
            }
        );
        // Each profile query is answered with far more players than it asked about.
        for (var answered = 0; answered < mServer.Heard(body => body.QueryPlayerBriefInfoReq).Count(); answered++)
        {
            mServer.Send(new CSBody { QueryPlayerBriefInfoRsp = new() { BriefInfo = { Profiles(Many) } } });
        }

        var asked = mServer.Heard(body => body.QueryPlayerBriefInfoReq).ToList();
        // Adds up the players over all the queries, so the result does not depend on how the rows
        // are split into batches.
        Assert.Equal(rows, asked.Sum(query => query.Uid.Count));
        // One event with the whole page is expected when asked, and no event at all otherwise, not
        // even an empty one.
        Assert.Equal(isAsked ? new[] { rows } : [], posts.Select(post => ((List<RankInfo>)post.object1!).Count));
        // The one request besides the profile queries is the ranking query itself.
        Assert.Equal(isAsked ? 1 + asked.Count : 0, mPlayer.RequestCount);
    }

    [Fact]
    public void Search_pages_and_recommendations_keep_no_more_players_than_a_page_and_an_unasked_one_none()
    {
        var social = mPlayer.Systems.SocialSystem!;
        var found = mPlayer.Hear(EEventType.SearchPlayerWithNickName);
        // A function and not a list, so that each use reads the searches sent up to that moment.
        var searches = () => mServer.Heard(body => body.SearchPlayerWithNicknameReq).Select(query => query.Start);

        mServer.Send(new CSBody { SearchPlayerWithNicknameRsp = new() { Uid = { Uids(Many) } } });
        Assert.Empty(searches());

        social.SearchPlayerWithNicknameReq("kelm");
        // Of the 1000 ids only 10 are kept, and a full page makes the game ask for the next one
        // from 10 on. The 3 ids that follow are less than a page, so the search ends there with 10
        // + 3 = 13.
        mServer.Send(new CSBody { SearchPlayerWithNicknameRsp = new() { Uid = { Uids(Many) } } });
        mServer.Send(new CSBody { SearchPlayerWithNicknameRsp = new() { Uid = { Uids(3) } } });
        Assert.Equal([0, 10], searches());
        Assert.Equal([13], found.Select(post => ((List<ulong>)post.object1!).Count));

        var recommended = new CSBody { RecommendFriendRsp = new() { Uid = { Uids(Many) } } };
        mServer.Send(recommended);
        // Read before the request, as the later answers fill the same list.
        var unasked = social.GetRecommendUidList().Count;
        social.RecommendFriendReq();
        // The first answer uses up the request. The second must add nothing to the 10 kept, and
        // must not lead to another request.
        mServer.Send(recommended);
        mServer.Send(recommended);
        Assert.Equal((0, 10), (unasked, social.GetRecommendUidList().Count));
        Assert.Single(mServer.Heard(body => body.RecommendFriendReq));
    }

    [Fact]
    public void Mail_bodies_are_kept_only_for_the_mails_asked_about_and_an_unasked_answer_starts_nothing()
    {
        var bodies = new CSBody
        {
            GetGmMailInfoRsp = new()
            {
                GmMailInfoMap = { Uids(Many).ToDictionary(id => (int)id, id => new GmMailInfo { GmMailId = (int)id }) },
            },
        };

        mServer.Send(bodies);
        // Both values are taken now, since the call that follows sends a query and the next answer
        // brings the body.
        var unasked = (Mail().GetGmMailInfo(AskedMail), mServer.Heard(body => body.GetGmMailInfoReq).Count());
        Mail().UpdateGMMailInfo(null);
        mServer.Send(bodies);

        Assert.Equal((null, 0), unasked);
        Assert.Equal(
            [
                [AskedMail],
            ],
            mServer.Heard(body => body.GetGmMailInfoReq).Select(query => query.GmMailId.ToList())
        );
        Assert.NotNull(Mail().GetGmMailInfo(AskedMail));
        // Mail 8 was in the answer as well, so it is missing because it was not asked for and not
        // because the server left it out.
        Assert.Null(Mail().GetGmMailInfo(AskedMail + 1));

        MailSystem Mail() => mPlayer.Systems.MailSystem!;
    }

    [Fact]
    public void A_ranking_reply_of_a_million_rows_ends_the_connection_and_leaves_the_memory_as_it_was()
    {
        // Less than the message's own 14 MB, so the limit is passed if the message stays in memory
        // even once.
        const long Slack = 10 * 1024 * 1024;
        var before = GC.GetTotalMemory(forceFullCollection: true);
        // The page is asked for, so the reply is turned down for its size and not for coming
        // unasked.
        mPlayer.Systems.RankSystem!.QueryRankInfo(1, 0, 1, RankSystem.PageSize);

        SendLarge(mServer);
        // The connection ends only while the game reads what was sent, so this has to come before
        // the check.
        mServer.Pump();
        Assert.False(mServer.IsConnected);
        mServer.Stop();

        Assert.Empty(mServer.Heard(body => body.QueryPlayerBriefInfoReq));
        // Only growth is limited. The lower end is open, because a full collection may also free
        // memory that was in use before the test.
        Assert.InRange(GC.GetTotalMemory(forceFullCollection: true) - before, long.MinValue, Slack);

        // Of 14 MB. Built and sent in a call of its own, so that nothing of it outlives the sending.
        [MethodImpl(MethodImplOptions.NoInlining)]
        static void SendLarge(ScriptedServer server) =>
            server.Send(
                new Msg
                {
                    Head = new() { Cmd = (int)CSBody.CsBodyOneofCase.QueryRankRsp },
                    CsBody = new()
                    {
                        QueryRankRsp = new() { RankType = 1, RankListArray = Page(1_000_000) },
                    },
                }.ToByteArray()
            );
    }

    /// <summary>
    /// The keys equal the ranks, so row 5 is player 5, and the scores fall to 0 at the last row, as
    /// in a sorted ranking.
    /// </summary>
    private static RankListArray Page(int rows) =>
        new()
        {
            RankListInfo =
            {
                Enumerable
                    .Range(1, rows)
                    .Select(rank => new RankListInfo
                    {
                        RankIndex = rank,
                        Key = (ulong)rank,
                        Score = rows - rank,
                    }),
            },
            TotalCount = rows,
        };

    private static IEnumerable<BriefInfo> Profiles(int count) =>
        Uids(count).Select(uid => new BriefInfo { PlayerInfo = new() { AccountInfo = new() { Uid = uid } } });

    private static IEnumerable<ulong> Uids(int count) => Enumerable.Range(1, count).Select(uid => (ulong)uid);
}
