/*
 * Tests the client's rewards and the screens around them: quests, surveys, login awards, rankings,
 * portraits, gifts, mail and asset tips. Plain rules are called directly with small inputs. The
 * screen tests hold a GameDriver or a UiStage in a using declaration, raise an event or hand over
 * an award, let the interface settle, and then read nodes and texts. Driver tests sign in before
 * they touch PlayerSystem, whose state, like that of the tables and the event manager, is reached
 * through shared instances. The two tests of the next login award share one helper, which gets the
 * clock's leap as a delegate.
 */
using System.Diagnostics;
using Kelm.Data;
using Kelm.LocalServer;
using Kelm.Playtest;
using Proto.Storage;
using ProtoComm;
using ProtoPkg;
using RES;

namespace Kelm.Client.Tests;

public sealed class RewardTests
{
    private const int WoodChest = 1;

    /// <summary>
    /// The number 123 fills both of its places, and a missing account id leaves an empty value. In
    /// the last row the id is escaped, so its ampersand cannot start another parameter and its
    /// bracketed text is not filled in as a placeholder.
    /// </summary>
    [Theory]
    [InlineData("abc", "https://s/?u=123&a=abc&v=123")]
    [InlineData(null, "https://s/?u=123&a=&v=123")]
    [InlineData("a&admin=[uid_value]", "https://s/?u=123&a=a%26admin%3D%5Buid_value%5D&v=123")]
    public void A_link_gets_the_ids_as_values_only(string? accountId, string expected) =>
        Assert.Equal(
            expected,
            WebLink.Complete("https://s/?u=[uid_value]&a=[qvid_value]&v=[uid_value]", accountId, 123)
        );

    /// <summary>
    /// 30 of 120 gives a quarter, 5 of 4 is held at 1, and a target of zero counts as full instead
    /// of dividing by zero.
    /// </summary>
    [Theory]
    [InlineData(30, 120, 0.25f)]
    [InlineData(5, 4, 1)]
    [InlineData(0, 0, 1)]
    public void A_bar_is_never_more_than_full(int value, int target, float share) =>
        Assert.Equal(share, ProgressBar.Share(value, target));

    [Fact]
    public void Finished_quests_come_first_and_claimed_ones_last()
    {
        (QuestStatusType Status, int Time)[] quests =
        [
            (QuestStatusType.Award, 1),
            (QuestStatusType.Running, 20),
            (QuestStatusType.Running, 10),
            (QuestStatusType.Finished, 30),
        ];
        // Each quest's id is its place in the array, so the expected order can be read back
        // against the list above.
        var sorted = ViewQuest.SortQuestInfo(
            quests.Select(
                (quest, id) =>
                    new QuestInfo
                    {
                        QuestId = id,
                        QuestStatus = (int)quest.Status,
                        Timestamp = quest.Time,
                    }
            )
        );

        // Status outranks time: quest 3 leads although its time, 30, is the latest, and quest 0
        // ends the list although its time is the earliest. Between the two running quests the
        // smaller time wins, so 2 (time 10) precedes 1 (time 20).
        Assert.Equal([3, 2, 1, 0], sorted.Select(quest => quest.QuestId));
    }

    /// <summary>
    /// In the first row hero 2 has two fights and leads; 3 and 1 have one each, so the later fight
    /// puts 3 ahead. Hero 4 stays out despite its 9 initial uses, since three heroes were played.
    /// In the second row only two were played, so hero 4 is added, and its 9 uses put it first.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 2, 3 }, new[] { 2, 3, 1 })]
    [InlineData(new[] { 1, 2 }, new[] { 4, 2, 1 })]
    public void Favourite_heroes_go_by_use_then_recency_and_are_filled_up_from_the_table(int[] played, int[] expected)
    {
        using var player = new SignedInPlayer("", new HeroProp { HeroId = 4, InitUseCount = 9 });
        var record = new PlayerInfo
        {
            AccountInfo = new() { Uid = 7 },
            FightRecordInfo = new(),
        };
        // Index pairs each hero with its position, which serves as both record key and start time,
        // so heroes further along the array were played more recently.
        foreach (var (time, heroId) in played.Index())
        {
            // Player 8 takes hero 5 into each fight. Counted by mistake, that hero would have four
            // uses in the first row and lead the list, so the expected order also proves that only
            // the record's own uid, 7, is counted.
            record.FightRecordInfo.RecordMap[time] = new()
            {
                StartTime = time,
                FighterStatistics = { Fighter(7, heroId), Fighter(8, 5) },
            };
        }

        Assert.Equal(expected, PlayerUsage.Heroes(record).Select(use => use.HeroId));

        static FighterStatistics Fighter(ulong uid, int heroId) =>
            new()
            {
                Uid = uid,
                FightHeroInfo = new() { HeroId = heroId },
            };
    }

    [Fact]
    public void A_survey_offers_its_award_once_opened_and_closes_on_a_refusal_too()
    {
        using var game = new GameDriver();
        game.SignIn();
        // The game's survey, offered here from the first level; the server still asks for the survey's own level.
        var offered = Assert.Single(Table.Instance.m_SurveyProp.Values).Clone();
        // The row is a clone, so lowering its level leaves the loaded table's own row as it was
        // until the reload below.
        offered.AutoOpenRoleLevel = 1;
        var survey = new MemoryTableFiles().Add(offered);
        // Only the survey table is read from memory; the other paths go to the usual reader, so
        // the rest of the content stays the same.
        Table.Instance.Reload(path =>
            (path.EndsWith("/survey.bytes") ? survey.Read(path) : UiStage.ReadAndRelease(path))
        );
        // The survey id is updated after the reload and before the view is created, so that the
        // choice goes by the lowered level.
        game.Do(() => PlayerSystem.Instance.QuestionnaireSystem?.UpdateSurveyId());
        game.Do(() => EventMgr.Instance.Dispatch(EEventType.CreateQuestionnaire));
        game.Shot("survey");

        game.Tap("btnGo");
        // The server refuses this claim because its own level still applies. The view must close
        // all the same, and the refusal must be the one error logged, which the last assert looks
        // for by its message name.
        game.Tap("questionnaire/btnGetAward");
        game.WaitForClose(EViewType.ViewQuestionnaire);

        var link = Assert.Single(Assert.IsType<HeadlessHost>(Host.Current).OpenedUrls).AbsoluteUri;
        Assert.Contains($"={PlayerSystem.Instance.GetUID()}", link);
        // Any placeholder left unfilled in the link would still end in this text.
        Assert.DoesNotContain("_value]", link);
        Assert.Contains("GetSurveyAwardRsp", Assert.Single(game.UnexpectedErrors));
    }

    // The tables turn the day at midnight UTC, when the next day's login award comes and the lobby shows it by itself.
    [Fact]
    public void A_run_begun_just_before_the_day_turns_meets_the_next_login_award_only_a_day_later()
    {
        // By this clock the helper's first leap of ten minutes would reach 00:08 of the next day.
        // Its first check therefore passes only if the run does not take its time of day straight
        // from here.
        var twoMinutesToMidnight = new DateTimeOffset(2026, 12, 30, 23, 58, 0, TimeSpan.Zero);
        using var game = new GameDriver(new() { RealClock = new ManualClock(twoMinutesToMidnight) });
        ExpectTheNextLoginAwardOnlyADayLater(game, game.AdvanceClock, seconds: 1);
    }

    // A server on real sockets keeps the real pace, so its date is moved into the first hour of its day instead.
    [Fact]
    public void A_server_on_real_sockets_started_just_before_the_day_turns_brings_the_next_login_award_a_day_later()
    {
        // Besides its leaps this clock runs on at the real pace, so the seconds spent waiting
        // count towards the server's time too.
        var clock = new LeapingClock(new DateTimeOffset(2026, 12, 30, 23, 59, 0, TimeSpan.Zero));
        using var game = new GameDriver(new() { UdpServerClock = clock });
        ExpectTheNextLoginAwardOnlyADayLater(game, clock.Leap, seconds: 2);
    }

    /// <param name="leap">Moves the server's clock on.</param>
    /// <param name="seconds">How long the game waits for the server after each leap: all of it to see that nothing comes.</param>
    private static void ExpectTheNextLoginAwardOnlyADayLater(GameDriver game, Action<TimeSpan> leap, double seconds)
    {
        game.SignIn();
        var logins = PlayerSystem.Instance.CumulativeLoginSystem!;

        leap(TimeSpan.FromMinutes(10));
        game.Wait(seconds);
        Assert.False(logins.IsHaveAwardCanGet(out _), "a second day's login award ten minutes on");

        // The leaps add up to 23 hours 10 minutes. A server started at 00:59 goes to 01:09 and
        // then to 00:09 of the next day, so midnight is crossed only by the second leap. A start
        // before 00:50 would still be in its first day after both, so keep the tests' start
        // minutes late in the hour.
        leap(TimeSpan.FromHours(23));
        var claimed = 0;
        Assert.True(
            game.TryWaitUntil(() => logins.IsHaveAwardCanGet(out claimed), seconds),
            "a second day's login award a day on"
        );
        // Each poll overwrites the captured variable, so here it holds the value from the poll
        // that ended the wait.
        Assert.Equal(1, claimed);
    }

    [Fact]
    public void The_profiles_own_server_that_a_run_starts_tells_a_time_in_the_first_hour_of_its_day()
    {
        // The watch starts before the driver, so its time covers all that the server can have run.
        // That makes it a sound allowance on top of the hour: a server started at 00:59:50 and
        // asked 20 seconds later tells 3610 seconds, within 3600 plus at least 20.
        var run = Stopwatch.StartNew();
        using var game = new GameDriver(new() { ProfileServerSpeed = 1 });
        game.SignIn();

        // The server starts at the real minute and second, so a run begun late in an hour is in the second by now.
        var told = (long)PlayerSystem.Instance.GetSeverTimeStamp();
        var sinceTheDayBegan = told - Days.StartOf(BuiltTables.Load(game.Options.Content), told);
        Assert.InRange(sinceTheDayBegan, 0, 3600 + (long)Math.Ceiling(run.Elapsed.TotalSeconds));
    }

    [Fact]
    public void A_ranking_lists_each_player_once_and_drops_late_rows_of_another_card()
    {
        using var game = new GameDriver();
        game.SignIn();
        game.Do(() => EventMgr.Instance.Dispatch(EEventType.CreateRank));
        game.Tap("togSkillCardRank");
        game.WaitUntil(() => Rows() == RankSystem.PageSize, "the first page");
        // This has to match the card the screen selects first: lowest type, then highest quality
        // (hence the minus sign), then lowest id. If the screen's order changes, the key here must
        // follow, or the rows sent below would count as another card's.
        var shownCard = Table
            .Instance.m_SkillCardProp.Values.MinBy(card => (card.Type, -(int)card.Quality, card.Id))
            ?.Id
            ?? 0;

        // Rows for a different card must leave the list at one page. The shown card's row is then
        // sent twice with the same key and may add only one line.
        Arrive(shownCard + 1);
        Assert.Equal(RankSystem.PageSize, Rows());
        Arrive(shownCard);
        Arrive(shownCard);
        Assert.Equal(RankSystem.PageSize + 1, Rows());
        game.ExpectNoErrors();

        int Rows() => game.FindAll("svSkillCardRank/rank_item").Count;

        // Dispatching the event directly plays the part of a late reply, with the card id as the
        // only thing that varies between calls.
        void Arrive(int cardId)
        {
            List<RankInfo> rows = [new(RankType.SkillCardRankExp, cardId, new() { Key = 7, RankIndex = 11 }, new())];
            game.Do(() => EventMgr.Instance.Dispatch(EEventType.AddSkillCardRankInfos, rows));
        }
    }

    // The pages follow from the number of cards in the content, so that a new card changes nothing here; the empty
    // page shows while that number is a multiple of twelve.
    [Fact]
    public void The_card_strip_holds_a_dozen_a_page_and_one_page_past_the_last_full_one_with_a_dot_for_every_other_page()
    {
        const int PerPage = 12;
        using var game = new GameDriver();
        game.SignIn();
        game.Do(() => EventMgr.Instance.Dispatch(EEventType.CreateRank));
        game.Tap("togSkillCardRank");
        game.WaitForNode("rectCardsContent/rank_skill_card_group_item");

        var cards = Table.Instance.m_SkillCardProp.Count;
        // With 30 cards this gives pages of 12, 12 and 6, and two dots; with 24 it gives 12, 12
        // and the empty page, again with two dots.
        var expected = Enumerable
            .Range(0, cards / PerPage + 1)
            .Select(page => Math.Min(PerPage, cards - page * PerPage));
        var pages = game.FindAll("rectCardsContent/rank_skill_card_group_item");
        Assert.Equal(expected, pages.Select(page => page.ChildCount));
        Assert.Equal(pages.Count - 1, game.FindAll("rectCardsPageContent/rank_skill_card_group_page_item").Count);
        game.ExpectNoErrors();
    }

    [Fact]
    public void A_new_portrait_counts_as_seen_once_it_has_been_scrolled_into_view()
    {
        const int FirstPortrait = 1;
        const int LastPortrait = 12;
        using var game = new GameDriver();
        game.SignIn();
        game.Do(() => EventMgr.Instance.Dispatch(EEventType.CreateChangeHead));
        game.WaitForScreen(EViewType.ViewChangeHead);
        // A view of one row, as on a screen too short for the whole grid.
        var view = game.WaitForNode("change_head/scrollRectHead");
        game.Do(() => view.SetSize(Axis.Vertical, 300));
        IList<int> unseen = [];
        game.Do(() =>
        {
            // The list taken here is the stored one, not a copy made by the test, so what the view
            // removes shows up in the asserts. Without a stored record the fallback list would
            // keep both ids and the first assert would fail.
            unseen = PlayerSystem
                .Instance.StorageSystem?.GetValue<NewPortraitsInfo>(PlayerStorageInfo.NewPortraitsFieldNumber)
                ?.NewPortraitsId
                ?? unseen;
            unseen.Add(FirstPortrait);
            unseen.Add(LastPortrait);
        });

        // One small step keeps the top row in view, so only portrait 1 is struck off; the long
        // scroll then reaches the bottom row and portrait 12.
        game.Scroll("change_head/scrollRectHead", -1);
        Assert.Equal([LastPortrait], unseen);
        game.Scroll("change_head/scrollRectHead", -20);
        Assert.Empty(unseen);
        game.ExpectNoErrors();
    }

    [Theory]
    [InlineData(AssetRef.RoleLevel)]
    [InlineData(AssetRef.CumulativeLogin)]
    [InlineData(AssetRef.QuestAward)]
    public void The_gifts_of_a_level_or_of_a_day_s_login_say_what_they_are_for(AssetRef reason)
    {
        using var game = new GameDriver();
        game.SignIn();
        game.WaitForScreen(EViewType.ViewPrepareBattle);
        var gold = new AssetInfo
        {
            AssetType = (int)AssetType.Currency,
            AssetId = (int)CurrencyType.Gold,
            Count = 50,
        };
        var award = new AssetGroup();
        award.AssetMap[(int)reason] = new() { AssetInfo = { gold } };

        game.Do(() => PlayerSystem.Instance.AssetSystem?.AwardAssetGroupNtf(award));
        game.WaitForScreen(EViewType.ViewAssetPopup);

        // The level is read from the signed-in player, so the expected text holds whatever level
        // the profile has.
        var level = PlayerSystem.Instance.GetPlayerInfo()?.RoleInfo.RoleLevel;
        var (forLevel, forLogin) = (
            LanMgr.Instance.Format("reward_for_role_level", level),
            LanMgr.Instance.Format("reward_for_login")
        );
        // Both texts are counted for each reason, so a gift under the wrong heading fails as well;
        // a quest award must show neither.
        Assert.Equal(reason == AssetRef.RoleLevel ? 1 : 0, game.CountText(forLevel));
        Assert.Equal(reason == AssetRef.CumulativeLogin ? 1 : 0, game.CountText(forLogin));
        game.ExpectNoErrors();
    }

    [Fact]
    public void The_quest_notice_leaves_the_lobby_s_controls_and_names_in_sight_and_after_a_chest_too()
    {
        using var game = new GameDriver();
        game.SignIn();
        game.WaitForScreen(EViewType.ViewPrepareBattle);
        var quests = PlayerSystem.Instance.GetPlayerInfo()?.QuestSystemInfo.QuestInfoMap.Keys.ToList() ?? [];
        Assert.True(quests.Count >= 2, "two quests to advance");

        foreach (var quest in quests.Take(2))
        {
            game.Do(() => EventMgr.Instance.Dispatch(EEventType.AddQuestDetailsItem, quest, 1, 0));
        }

        var covered = CoveredByQuestNotice(game, rows: 2);
        Assert.True(covered.Length == 0, covered);
        // The first notice has to be gone before the next quest advances, or its rows would add to
        // the single one expected after the chest.
        game.WaitForClose(EViewType.ViewQuestDetails);

        var gold = new AssetInfo
        {
            AssetType = (int)AssetType.Currency,
            AssetId = (int)CurrencyType.Gold,
            Count = 50,
            SourceOfAsset = WoodChest,
        };
        var award = new AssetGroup();
        award.AssetMap[(int)AssetRef.OpenChest] = new() { AssetInfo = { gold } };
        game.Do(() => PlayerSystem.Instance.AssetSystem?.AwardAssetGroupNtf(award));
        game.WaitForScreen(EViewType.ViewChestAward);
        // The quest advances while the chest is still open, so the notice has to live through the
        // taps that close it.
        game.Do(() => EventMgr.Instance.Dispatch(EEventType.AddQuestDetailsItem, quests[0], 1, 0));
        // The number of taps a chest takes is not fixed here, so tapping goes on until the screen
        // has closed.
        while (game.IsOpen(EViewType.ViewChestAward))
        {
            game.Tap("chest_award/btnBg");
        }

        Assert.True(game.IsOpen(EViewType.ViewQuestDetails), "the notice outlasts the chest");
        covered = CoveredByQuestNotice(game, rows: 1);
        Assert.True(covered.Length == 0, covered);
        game.ExpectNoErrors();
    }

    /// <summary>The lobby's controls and names that a row of the quest notice lies over.</summary>
    private static string CoveredByQuestNotice(GameDriver game, int rows)
    {
        var notice = game.WaitForScreen(EViewType.ViewQuestDetails);
        game.Wait(0.6);
        var shown = game.FindAll("game_quest_details_item").ConvertAll(row => row.GetBoundsIn(notice));
        // Without this count a notice with no rows would cover nothing and the check would pass
        // for the wrong reason.
        Assert.Equal(rows, shown.Count);
        // A screen without a view is dropped by OfType, and the two name labels are added because
        // they are not controls themselves. All bounds are taken in the notice's own space, so
        // rows and controls can be compared directly; an empty result means nothing is covered.
        var controls = new[] { EViewType.ViewMainInterface, EViewType.ViewPrepareBattle }
            .Select(screen => UIMgr.Instance.GetView(screen)?.GetRect())
            .OfType<RectTransform>()
            .SelectMany(root => root.GetComponentsInChildren<RectTransform>())
            .Where(node => node.GetComponent<Control>() is not null || node.Name is "textNickName" or "textLevel")
            .Distinct();
        return string.Join(
            ", ",
            from node in controls
            let bounds = node.GetBoundsIn(notice)
            where shown.Exists(row => row.Overlaps(bounds))
            select node.SceneObject.Path
        );
    }

    // A few attachments stand in the middle of the strip; many are kept to what the strip scrolls through at the same
    // size, the first in sight at once and the last once scrolled to the end. Those of no table's row are left out and
    // no count runs past its badge.
    [Theory]
    [InlineData(2, 2)]
    [InlineData(1000, 20)]
    public void A_mail_s_attachments_keep_the_strip_s_height_and_scroll_when_they_are_many(int sent, int kept)
    {
        // Twice the wanted number is sent, every second one with an id that no table has. For 2
        // sent, the four are gold with the lowest count, an unknown, gold with the highest count
        // and an unknown, which leaves two cards reading x0 and x999999.
        using var stage = new UiStage();
        var reply = new Msg
        {
            CsBody = new()
            {
                GetGmMailInfoRsp = new()
                {
                    GmMailInfoMap =
                    {
                        [1] = new GmMailInfo
                        {
                            GmMailId = 1,
                            AssetInfo =
                            {
                                Enumerable
                                    .Range(0, 2 * sent)
                                    .Select(index => new AssetInfo
                                    {
                                        AssetType = (int)AssetType.Currency,
                                        AssetId = index % 2 == 0 ? (int)CurrencyType.Gold : 99999,
                                        Count = index < 2 ? int.MinValue : int.MaxValue,
                                    }),
                            },
                        },
                    },
                },
            },
        };
        // The body is read from the reply only after the gate has handled it, so the view gets the
        // attachments as the gate leaves them.
        ServerGate.Admit(reply);
        var body = reply.CsBody.GetGmMailInfoRsp.GmMailInfoMap[1];
        EventMgr.Instance.Dispatch(
            EEventType.CreateMailDetails,
            object1: new MailInfo
            {
                MailId = 1,
                GmMailId = 1,
                MailStatus = 1,
            },
            object2: body
        );
        stage.Settle();
        var details = UiStage.Script<ScriptMailDetails>();
        var strip = details.svAward.RectTransform;
        // One unit of slack on each side absorbs rounding in the layout.
        bool IsInside(Rect card) =>
            Rect.FromMinMax(strip.Rect.Min - Vector2.One, strip.Rect.Max + Vector2.One) is var room
            && room.Contains(card.Min)
            && room.Contains(card.Max);
        // Bounds are measured against the strip, not the content, so they shift as it scrolls;
        // that is why they are taken once before and once after.
        Rect[] Cards() =>
            [.. details.rectAwardContent.Children.ToArray().Select(card => ((RectTransform)card).GetBoundsIn(strip))];

        var first = Cards();
        details.svAward.HorizontalNormalizedPosition = 1;
        stage.Settle();
        var last = Cards();

        Assert.Equal(kept, first.Length);
        Assert.Equal(
            ["x0", .. Enumerable.Repeat("x999999", kept - 1)],
            details
                .rectAwardContent.GetComponentsInChildren<ScriptCommonCardItem>()
                .Select(card => card.textCount.Value?.Replace("<size=50>x</size>", "x"))
        );
        Assert.All(first, card => Assert.Equal(strip.Rect.Height, card.Height, 1));
        Assert.True(IsInside(first[0]), $"{first[0]} in {strip.Rect}");
        Assert.True(IsInside(last[^1]), $"{last[^1]} in {strip.Rect}");
        Assert.Empty(stage.Errors);
    }

    [Theory]
    [InlineData(0, 0.5f)]
    [InlineData(1, 0.5f)]
    [InlineData(0.5f, 1)]
    public void A_bubble_opened_at_the_screen_edge_keeps_to_the_margins(float across, float up)
    {
        const float Margin = 48;
        using var stage = new UiStage();
        // This first opening only serves to measure the screen: its corners are needed to work out
        // the point at which the bubble is opened again.
        AssetDetails.ShowTips(AssetType.Currency, (int)CurrencyType.Gold, Vector3.Zero);
        stage.Settle();
        var tips = UiStage.Script<ScriptAssetTips>();
        Span<Vector3> corners = stackalloc Vector3[4];
        tips.Rect.GetWorldCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, so the shares run along width and height: 0 and
        // 0.5 give the middle of one side, 0.5 and 1 the middle of the top.
        var point = new Vector3(
            corners[0].X + (corners[2].X - corners[0].X) * across,
            corners[0].Y + (corners[2].Y - corners[0].Y) * up,
            0
        );

        EventMgr.Instance.Dispatch(EEventType.CloseAssetTips);
        stage.Settle();
        AssetDetails.ShowTips(AssetType.Currency, (int)CurrencyType.Gold, point);
        stage.Settle();

        var (screen, bubble) = (tips.Rect.Rect, tips.rectContent.GetBoundsIn(tips.Rect));
        // The extra unit allows for rounding, so a side may come as near as 47 units to the edge.
        Assert.InRange(bubble.X, screen.X + Margin - 1, screen.XMax);
        Assert.InRange(bubble.XMax, screen.X, screen.XMax - Margin + 1);
        Assert.InRange(bubble.YMax, screen.Y, screen.YMax - Margin + 1);
    }

    /// <summary>The real pace from a given date, which the test moves on in leaps.</summary>
    private sealed class LeapingClock(DateTimeOffset start) : TimeProvider
    {
        private readonly long mStarted = System.GetTimestamp();
        private long mLeapTicks;

        /// <summary>
        /// Leaps add up, so ten minutes and then 23 hours put the clock 23:10 ahead. The
        /// interlocked add and read keep the value whole when the server reads it from another
        /// thread.
        /// </summary>
        public void Leap(TimeSpan span) => Interlocked.Add(ref mLeapTicks, span.Ticks);

        /// <summary>
        /// Only the date is overridden. Timestamps and timers still come from the base class at the
        /// real pace, so a leap changes the day without making any delay run out sooner.
        /// </summary>
        public override DateTimeOffset GetUtcNow() =>
            start + System.GetElapsedTime(mStarted) + TimeSpan.FromTicks(Interlocked.Read(ref mLeapTicks));
    }
}
