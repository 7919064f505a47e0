/*
 * Checks that the client bounds what a server pushes into a signed-in player's record: friends,
 * mails, quests, chat, cards, heroes, portraits, teams and invitations. Each test builds oversized
 * notices, sends them through a ScriptedServer, and then reads the player's systems, the events
 * heard, the warnings logged and the requests the server received. Patches of the record go out
 * through Patch, one notice for all the records, while team and chat notices are sent directly.
 * The limits come from the table rows given to mPlayer or from constants of the game such as
 * ServerText, so an expected count always has its source in one of the two. Warnings reach the
 * tests through a static hook that the constructor adds and Dispose removes.
 */
using Gprotosync;
using ProtoComm;
using ProtoPkg;
using static Kelm.Client.Tests.SignedInPlayer;

namespace Kelm.Client.Tests;

/// <summary>Lists and texts that a server grows past what the game's tables allow, sent over the game's connection.</summary>
public sealed class GrowingListTests : IDisposable
{
    /// <summary>
    /// Well above each of the limits below, so that a list kept whole cannot be mistaken for one
    /// that was cut.
    /// </summary>
    private const int Many = 3000;
    /// <summary>
    /// These limits are both written into the option tables of mPlayer and used in the assertions,
    /// so changing one here moves the two together.
    /// </summary>
    private const int MostFriends = 100;
    private const int MostMails = 50;
    private const int MostQuests = 3;
    private const int MostPrivateLines = 50;
    /// <summary>
    /// The ids from here on are the only card, hero and portrait that the tables hold; any other id
    /// in a test counts as unknown.
    /// </summary>
    private const int KnownCard = 101;
    private const int KnownHero = 7;
    private const int KnownPortrait = 3;

    /// <summary>
    /// The systems start out empty, so that whatever a test counts afterwards came from its own
    /// patch. The rows after the record are the tables that the game reads its limits and known ids
    /// from.
    /// </summary>
    private readonly SignedInPlayer mPlayer = new(
        "'socialSystemInfo':{},'mailSystemInfo':{},'questSystemInfo':{},'roleInfo':{},'heroSystemInfo':{},'portraitSystemInfo':{}",
        new RES.SocialOption { Key = RES.SocialOptionType.FriendMaxCount, Value = MostFriends },
        new RES.MailOption { Key = RES.MailOptionType.MailMaxCount, Value = MostMails },
        new RES.QuestOption { Key = RES.QuestOptionType.QuestCount, Value = MostQuests },
        new RES.ChatOptionProp { Key = RES.ChatOptionType.PrivateChannelMaxCout, Value = MostPrivateLines },
        new RES.SkillCardProp { Id = KnownCard },
        new RES.HeroProp { HeroId = KnownHero },
        new RES.RolePortraitProp { PortraitId = KnownPortrait }
    );
    private readonly ScriptedServer mServer = new();
    /// <summary>
    /// Composed texts in the order logged, so that a test can check both the wording and that a
    /// warning was not repeated.
    /// </summary>
    private readonly List<string> mWarnings = [];

    /// <summary>
    /// The hook is static while xUnit makes a new instance of the class for each test, so every
    /// instance has to take its own handler back in Dispose.
    /// </summary>
    public GrowingListTests() => SLogger.WarningFormatFunc += OnWarning;

    public void Dispose()
    {
        // Taken off first, so that nothing logged while the server and the player go down is added
        // to the list.
        SLogger.WarningFormatFunc -= OnWarning;
        mServer.Dispose();
        mPlayer.Dispose();
    }

    [Fact]
    public void A_patch_of_many_friends_keeps_the_most_a_player_may_have_and_asks_about_them_a_batch_at_a_time()
    {
        // The listener on UpdateFriendInfo is what starts the profile queries: it asks for the
        // friends' details as soon as the patch is announced.
        var social = mPlayer.Systems.SocialSystem!;
        var changes = mPlayer.Hear(EEventType.UpdateFriendInfo);
        var shown = mPlayer.Hear(EEventType.AddFriend);
        // As the friend list does while it is open.
        EventMgr.Instance.Register(EEventType.UpdateFriendInfo, _ => social.GetFriendsInfo());

        // All 3000 friends travel in one notice, which is why a single UpdateFriendInfo is
        // expected rather than one for each record.
        Patch(Records(Many, uid => Change($"11 1:{uid}", new FriendInfo { Uid = (ulong)uid })));
        Assert.Single(changes);
        // Must come before the counts below, as each answer may bring the next query, and
        // AddFriend is checked only after the last of them.
        var queries = Answer();

        Assert.Equal(MostFriends, social.GetTotalFriendCount());
        // This is an integer division, so it gives the right number only while the batch volume
        // divides 100 evenly; a remainder would need one query more.
        Assert.Equal(MostFriends / QueryBriefInfoSystem.BatchVolume, queries);
        // The friends are announced together in one list after the batches are answered, not batch
        // by batch.
        Assert.Equal(MostFriends, ((List<BriefInfo>)Assert.Single(shown).object1!).Count);
        Assert.Single(mWarnings, warning => warning.Contains("friends"));
    }

    [Fact]
    public void A_patch_of_many_operator_mails_asks_for_the_kept_ones_one_batch_at_a_time()
    {
        var changes = mPlayer.Hear(EEventType.UpdateMailInfo);
        // Each mail has an operator's mail id equal to its own id, so each kept one needs its body
        // fetched from the server.
        Patch(Records(Many, id => Change($"15 1:{id}", new MailInfo { MailId = id, GmMailId = id })));
        Assert.Single(mServer.Heard(body => body.GetGmMailInfoReq));
        // Changes the status of three mails while the first query is still unanswered. The count
        // must stay at one, which shows that a patch does not start a second query beside a
        // pending one.
        Patch(Records(3, id => Change($"15 1:{id}", new MailInfo { MailId = id, MailStatus = 2 })));
        Assert.Single(mServer.Heard(body => body.GetGmMailInfoReq));

        // The count is taken anew on every pass, because an answer can make the game send its next
        // query. The loop ends when an answer brings no further one.
        for (var answered = 0; answered < mServer.Heard(body => body.GetGmMailInfoReq).Count(); answered++)
        {
            // Only the ids of this query are answered, and mail 1 gets a title of a million
            // characters for the check of the title's length below.
            var asked = mServer.Heard(body => body.GetGmMailInfoReq).ElementAt(answered).GmMailId;
            mServer.Send(
                new CSBody
                {
                    GetGmMailInfoRsp = new()
                    {
                        GmMailInfoMap =
                        {
                            asked.ToDictionary(
                                id => id,
                                id => new GmMailInfo { GmMailId = id, Title = id == 1 ? Long : "" }
                            ),
                        },
                    },
                }
            );
        }

        Assert.True(mServer.IsConnected);
        Assert.Equal(MostMails, mPlayer.Systems.MailSystem!.GetAllMailInfos()!.Count);
        // Sums the ids over all the queries: 50 for 50 kept mails means that nothing was asked
        // about for the mails left out. A mail asked about twice would push the sum past 50.
        Assert.Equal(MostMails, mServer.Heard(body => body.GetGmMailInfoReq).Sum(query => query.GmMailId.Count));
        // Also shows that mail 1, the first in the patch, is among those kept.
        Assert.Equal(ServerText.MailTitle, mPlayer.Systems.MailSystem.GetGmMailInfo(1)!.Title.Length);
        // One announcement covers both patches and all the answers, since the listener was in
        // place before the first patch.
        Assert.Single(changes);
    }

    [Fact]
    public void A_patch_of_many_quests_keeps_as_many_as_a_day_gives_and_is_announced_once()
    {
        var changes = mPlayer.Hear(EEventType.UpdateQuestInfo);
        // Only 3 of the 3000 quests may stay, and neither the event nor the warning may be
        // repeated for the 2997 left out.
        Patch(Records(Many, id => Change($"16 1:{id}", new QuestInfo { QuestId = id, QuestStatus = 1 })));

        Assert.Single(changes);
        Assert.Equal(MostQuests, mPlayer.Systems.QuestSystem!.GetAllQuestInfo()!.Count);
        Assert.Single(mWarnings, warning => warning.Contains("quests"));
    }

    /// <summary>
    /// Both notices end in a request kept under the sender's uid, but in separate collections, so
    /// the case decides what is sent and also where the result is read.
    /// </summary>
    [Theory]
    [InlineData(CSBody.CsBodyOneofCase.InviteToTeamNtf)]
    [InlineData(CSBody.CsBodyOneofCase.ApplyJoinTeamNtf)]
    public void A_team_notice_keeps_no_more_of_its_sender_s_name_than_a_nickname_may_have(CSBody.CsBodyOneofCase notice)
    {
        const ulong Sender = 2;
        var team = mPlayer.Systems.TeamSystem!;
        mServer.Send(
            notice == CSBody.CsBodyOneofCase.InviteToTeamNtf
                ? new CSBody
                {
                    InviteToTeamNtf = new()
                    {
                        TeamId = 9,
                        Uid = Sender,
                        Nickname = Long,
                    },
                }
                : new CSBody
                {
                    ApplyJoinTeamNtf = new() { Uid = Sender, Nickname = Long },
                }
        );

        // The two collections hold different types, and the declared base type is what lets one
        // variable take either.
        TeamRequestInfo kept =
            notice == CSBody.CsBodyOneofCase.InviteToTeamNtf
                ? team.GetAllInviteInfo()[Sender]
                : team.GetAllApplyInfo()[Sender];
        // Compared with the start of the sent name rather than by length alone, so a name cut from
        // the wrong end would fail too.
        Assert.Equal(Long[..ServerText.Nickname], kept.NickName);
    }

    [Theory]
    [InlineData("\u0065\u0301")] // an accented letter written as a letter and its mark
    [InlineData("\uD83D\uDE00")] // a pair of surrogates
    [InlineData("\uD83C\uDDEB\uD83C\uDDF7")] // a flag, two pairs that are one character
    public void A_chat_line_is_cut_before_a_character_that_would_pass_its_length(string character)
    {
        const ulong Sender = 2;
        // The character starts within the line's length and ends one unit past it.
        var before = new string('x', ServerText.ChatLine - character.Length + 1);
        // An accented letter is two units long, so before has ChatLine - 1 units, and a plain cut
        // at ChatLine would keep the letter without its mark. The flag has four units, so before
        // has ChatLine - 3, and a plain cut would leave one whole pair and half of the next.
        mServer.Send(
            new CSBody
            {
                ChatMsgNtf = new()
                {
                    ChatMsgInfo = new()
                    {
                        ChatType = (int)ChatType.Private,
                        SrcUid = Sender,
                        ChatContent = before + character + "x",
                    },
                },
            }
        );

        var kept = mPlayer.Systems.ChatSystem!.GetLastChatInfo(ChatType.Private, Sender)!.ChatContent;
        // The line ends up shorter than its limit, as the whole character goes when any unit of it
        // would not fit.
        Assert.Equal(before, kept);
    }

    [Fact]
    public void A_crowd_of_private_senders_keeps_the_save_to_as_many_conversations_as_one_keeps_lines()
    {
        var chat = mPlayer.Systems.ChatSystem!;
        // Sends 6000 private lines from the uids 2 to 6001, one line each, with rising timestamps.
        // Only the last sender's line is oversized, so the cut is checked on a conversation that
        // is certain to be among the newest.
        mServer.SendAll(
            Enumerable
                .Range(1, 2 * Many)
                .Select(sender => new CSBody
                {
                    ChatMsgNtf = new()
                    {
                        ChatMsgInfo = new()
                        {
                            ChatType = (int)ChatType.Private,
                            SrcUid = (ulong)sender + 1,
                            Timestamp = sender,
                            ChatContent = sender == 2 * Many ? Long : "hello there",
                        },
                    },
                })
        );

        Assert.Equal(ServerText.ChatLine, chat.GetLastChatInfo(ChatType.Private, 2 * Many + 1)!.ChatContent.Length);
        // With 50 conversations kept, the uids 5952 to 6001 stay. These two lines check both sides
        // of that edge: 5951 is gone and 5952 is still there.
        Assert.Null(chat.GetChatInfos(ChatType.Private, 2 * Many - MostPrivateLines + 1));
        Assert.NotNull(chat.GetChatInfos(ChatType.Private, 2 * Many - MostPrivateLines + 2));
        // Signing in again makes the chat come from the save, so the counts below are of what was
        // written and not of what was in memory. The chat system has to be fetched again, as the
        // old reference belongs to the earlier session.
        mPlayer.SignInAgain();
        chat = mPlayer.Systems.ChatSystem!;
        // Each kept conversation holds one unread line, so the unread count equals the number of
        // conversations.
        Assert.Equal(MostPrivateLines, chat.GetUnreadCount(ChatType.Private));
        var save = Directory.GetFiles(Application.PersistentDataPath, "player.bytes", SearchOption.AllDirectories);
        // Allows 1 KB for each conversation, 51,200 bytes in all, which a save holding all 6000
        // senders or the uncut line would pass.
        Assert.InRange(new FileInfo(Assert.Single(save)).Length, 1, MostPrivateLines * 1024);
    }

    [Fact]
    public void A_patch_of_the_player_s_own_name_and_signature_keeps_them_to_their_lengths()
    {
        // Two texts of 400,000 characters stay under the bound on a message together, where two of
        // the full million would not, and the connection would end before anything was cut.
        Patch([Change("2", new RoleInfo { Nickname = Long[..400_000], Signature = Long[..400_000] }, set: [1, 14])]);

        var role = mPlayer.Systems.GetPlayerInfo()!.RoleInfo;
        Assert.Equal(ServerText.Nickname, role.Nickname.Length);
        Assert.Equal(ServerText.Signature, role.Signature.Length);
    }

    [Fact]
    public void A_patch_drops_cards_and_heroes_the_tables_do_not_know_and_says_so_once_with_the_count()
    {
        // The unknown ids run from 1001 to 36000, clear of the known card 101, which is added to
        // the same map afterwards.
        const int Unknown = 35000;
        var cards = new HeroSystemInfo
        {
            SkillCardInfoMap =
            {
                Enumerable
                    .Range(1, Unknown)
                    .ToDictionary(id => id + 1000, id => new SkillCardInfo { SkillCardId = id + 1000 }),
            },
            HeroInfoMap =
            {
                [KnownHero] = new ProtoComm.HeroInfo
                {
                    HeroId = KnownHero,
                    SkillCardGroupInfoMap =
                    {
                        [1] = new SkillCardGroupInfo
                        {
                            Name = Long[..500_000],
                            SkillCardId = { KnownCard, 999999, -5 },
                        },
                    },
                },
                [99999] = new ProtoComm.HeroInfo { HeroId = 99999 },
            },
        };
        cards.SkillCardInfoMap[KnownCard] = new SkillCardInfo { SkillCardId = KnownCard };
        // Taken before the patches, so that the last assertion can show that dropping unknown
        // entries logs warnings and no errors.
        var errors = mPlayer.Errors.Count;
        // The same patch goes twice on purpose: the second brings the same unknown ids, and the
        // warnings must not be logged again.
        Patch([Change("5", cards, set: [1, 2])]);
        Patch([Change("5", cards, set: [1, 2])]);

        var heroes = mPlayer.Systems.GetPlayerInfo()!.HeroSystemInfo;
        Assert.Equal([KnownCard], heroes.SkillCardInfoMap.Keys);
        Assert.Equal([KnownHero], heroes.HeroInfoMap.Keys);
        var group = heroes.HeroInfoMap[KnownHero].SkillCardGroupInfoMap[1];
        Assert.Equal(ServerText.CardGroupName, group.Name.Length);
        // The ids 999999 and -5 are taken out of the group while the known card stays, so a group
        // survives having bad cards in it.
        Assert.Equal([KnownCard], group.SkillCardId);
        // The count is 35002: the 35000 cards of the map and the two in the hero's group.
        Assert.Single(mWarnings, warning => warning.Contains($"{Unknown + 2} unknown cards"));
        Assert.Single(mWarnings, warning => warning.Contains("unknown heroes"));
        Assert.Equal(errors, mPlayer.Errors.Count);
    }

    [Fact]
    public void A_portrait_the_tables_lack_is_neither_kept_nor_marked_new()
    {
        // The unknown portrait comes first and shares its patch with a known one, so the test also
        // shows that dropping an entry does not stop those after it.
        Patch([
            Change("10 1:90001", new ProtoComm.PortraitInfo { PortraitId = 90001 }),
            Change($"10 1:{KnownPortrait}", new ProtoComm.PortraitInfo { PortraitId = KnownPortrait }),
        ]);

        var marked = mPlayer
            .Systems.StorageSystem!.GetValue<Proto.Storage.NewPortraitsInfo>(
                Proto.Storage.PlayerStorageInfo.NewPortraitsFieldNumber
            )!
            .NewPortraitsId;
        // The mark for new portraits is kept in the player's storage, apart from the record, so
        // each place needs a check of its own.
        Assert.Equal([KnownPortrait], marked);
        Assert.Equal([KnownPortrait], mPlayer.Systems.GetPlayerInfo()!.PortraitSystemInfo.PortraitInfoMap.Keys);
    }

    // A team's notice is the player's own team, so whichever its members come in, she is one of those kept.
    [Theory]
    [InlineData(0)]
    [InlineData(49)]
    public void A_team_of_more_members_than_a_team_holds_keeps_the_player_and_the_first_others(int place)
    {
        // The others have the uids 1000 to 1048, and the player is put in before all of them or
        // after all of them. In the second case, keeping just the first three members would lose
        // her.
        var members = Enumerable.Range(1000, 49).Select(uid => (ulong)uid).ToList();
        members.Insert(place, SignedInPlayer.Uid);
        mServer.Send(
            new CSBody
            {
                TeamInfoNtf = new()
                {
                    TeamInfo = new()
                    {
                        TeamId = 9,
                        TeamLeaderUid = 2,
                        Members =
                        {
                            members.ToDictionary(
                                uid => uid,
                                uid => new FighterInfo
                                {
                                    PlayerInfo = new() { RoleInfo = new() { Nickname = Long[..10_000] } },
                                }
                            ),
                        },
                    },
                },
            }
        );

        var team = mPlayer.Systems.TeamSystem!.TeamInfo;
        // The kept keys are sorted, so the player stands first in the expected list only because
        // her uid is below 1000. The two others are 1000 and 1001 in both cases.
        Assert.Equal(
            [SignedInPlayer.Uid, .. members.Where(uid => uid != SignedInPlayer.Uid).Take(2)],
            team?.Members.Keys.Order()
        );
        Assert.All(team!.Members.Values, member =>
            Assert.Equal(ServerText.Nickname, member.PlayerInfo.RoleInfo.Nickname.Length)
        );
    }

    [Fact]
    public void A_crowd_of_invitations_keeps_as_many_waiting_as_are_answered_at_once_and_asks_nothing()
    {
        // Each of the 300 invitations has its own sender and team, so none replaces another and
        // the count measures the limit alone.
        mServer.SendAll(
            Enumerable
                .Range(2, 300)
                .Select(uid => new CSBody
                {
                    InviteToTeamNtf = new()
                    {
                        TeamId = (ulong)uid,
                        Uid = (ulong)uid,
                        Nickname = $"Inviter{uid}",
                    },
                })
        );

        var waiting = mPlayer.Systems.TeamSystem!.GetAllInviteInfo();
        Assert.Equal(TeamSystem.MostWaitingRequests, waiting.Count);
        // The sender 2 was the first to invite, so the limit turns away later invitations and does
        // not push out those already waiting.
        Assert.Contains(2UL, waiting.Keys);
        // An invitation turned away is dropped without a word: not even a refusal goes to the
        // server.
        Assert.Empty(mServer.Requests);
    }

    [Fact]
    public void A_chat_line_with_nothing_left_after_its_cut_is_not_kept()
    {
        const ulong Sender = 2;
        // A letter followed by 5000 combining marks is one single character to a reader. As it
        // passes the limit, the cut falls before it and leaves an empty text.
        mServer.Send(
            new CSBody
            {
                ChatMsgNtf = new()
                {
                    ChatMsgInfo = new()
                    {
                        ChatType = (int)ChatType.Private,
                        SrcUid = Sender,
                        ChatContent = "x" + new string('\u0301', 5000),
                    },
                },
            }
        );

        Assert.Null(mPlayer.Systems.ChatSystem!.GetLastChatInfo(ChatType.Private, Sender));
    }

    // Of a megabyte, as a server may send within its bound on a message.
    private static readonly string Long = new('x', 1_000_000);

    private static IEnumerable<SyncRecord> Records(int count, Func<int, SyncRecord> record) =>
        Enumerable.Range(1, count).Select(record);

    /// <summary>
    /// Puts all the records in one notice, which the tests that expect a single event or warning
    /// depend on.
    /// </summary>
    private void Patch(IEnumerable<SyncRecord> records) =>
        mServer.Send(new CSBody { UpdatePlayerInfoNtf = new() { SyncInfo = new() { SyncRecord = { records } } } });

    /// <summary>Answers each profile query with the players it asked about; returns how many queries there were.</summary>
    private int Answer()
    {
        var answered = 0;
        // Heard is counted again on each pass, since the game sends its next batch only after the
        // last is answered. That works only if the game has handled the reply by the time Send
        // returns.
        for (; answered < mServer.Heard(body => body.QueryPlayerBriefInfoReq).Count(); answered++)
        {
            // Picks the query by position, so Heard has to keep the earlier queries and give them
            // in the order they came.
            var asked = mServer.Heard(body => body.QueryPlayerBriefInfoReq).ElementAt(answered).Uid;
            mServer.Send(
                new CSBody
                {
                    QueryPlayerBriefInfoRsp = new()
                    {
                        BriefInfo =
                        {
                            asked.Select(uid => new BriefInfo
                            {
                                PlayerInfo = new() { AccountInfo = new() { Uid = uid } },
                            }),
                        },
                    },
                }
            );
        }

        return answered;
    }

    /// <summary>
    /// Composes the text at once, so that the tests can search for the numbers filled in and not
    /// just for the format.
    /// </summary>
    private void OnWarning(string format, params object?[] args) => mWarnings.Add(SLogger.Compose(format, args));
}
