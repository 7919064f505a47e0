/*
 * Tests the systems that track a player's progress and rewards: rank road, login awards, mails,
 * leaderboards and chests. Each test builds a SignedInPlayer from a JSON record and the table rows
 * it needs, then plays the server by calling a system's Rsp or Ntf method, or by patching the
 * record. Results are read from the system itself, from the number of requests sent and from the
 * events heard. Nothing answers a request by itself, so the order of those calls is the order in
 * which the server would have spoken.
 */
using Google.Protobuf;
using ProtoComm;
using RES;
using static Kelm.Client.Tests.SignedInPlayer;

namespace Kelm.Client.Tests;

public sealed class ProgressionTests
{
    /// <summary>
    /// Grades start at 0, 100 and 300 experience and rewards lie at 50 and 200, so along the road
    /// the five nodes stand at 0, 50, 100, 200 and 300.
    /// </summary>
    private static readonly IMessage[] Road =
    [
        new RankGradeProp { RankGradeId = 1 },
        new RankGradeProp { RankGradeId = 2, RankTotalExp = 100 },
        new RankGradeProp { RankGradeId = 3, RankTotalExp = 300 },
        new RankExpProp { RankExp = 50 },
        new RankExpProp { RankExp = 200 },
    ];

    [Fact]
    public void Missing_option_rows_are_logged_and_the_sign_in_still_completes()
    {
        // No table rows are given, so each option that a system looks up at sign-in is missing.
        using var player = new SignedInPlayer();
        Assert.NotNull(player.Systems.CumulativeLoginSystem);
        Assert.True(player.Systems.ChestSystem!.ChestSpeedUnitTime > 0);
        Assert.Equal(0, player.Systems.QuestSystem!.GetToTomorrowRefreshLeftTime());
        Assert.Contains(player.Errors, error => error.Contains("SpeedUpCostUnitTime"));
    }

    [Fact]
    public void The_rank_road_is_laid_out_and_read_between_and_beyond_its_nodes()
    {
        using var player = new SignedInPlayer("", Road);
        var road = player.Systems.RankGradeSystem!;
        road.InitRankExpPos();
        // The gaps alternate between 606 and 476, from a grade to a reward and from a reward to
        // the next grade.
        Assert.Equal([348, 954, 1430, 2036, 2512], road.GetRankExpPosList().Select(node => node.PosY));
        // Between nodes the position is interpolated: 75 is halfway from 50 to 100, and 1192
        // halfway from 954 to 1430. Beyond the last node at 2512, the best of 400 lies 300 further
        // on at 2812, and 350, halfway there from 300, gives 2662.
        Assert.Equal(
            (1192, 2662, 2812),
            (road.GetRankExpPosY(75), road.GetCurRankExpPosY(350, 400), road.GetMaxRankExpPosY(400))
        );
    }

    /// <summary>
    /// Progress runs from the last reward reached to the next: 125 gives (125 - 50) / (200 - 50) =
    /// 0.5. In the second case the best of 120 has passed the reward at 50 but the current 40 lies
    /// below it, which would be negative and is held at 0. Claimable rewards follow the best
    /// experience, so one remains there.
    /// </summary>
    [Theory]
    [InlineData(125, 125, 0.5f, 1)]
    [InlineData(120, 40, 0, 1)]
    [InlineData(250, 250, 1, 2)] // past the last reward, short of the last grade
    public void Progress_towards_the_next_reward_stays_between_0_and_1(
        int best,
        int current,
        float progress,
        int claimable
    )
    {
        using var player = new SignedInPlayer(
            $"'fightDataInfo':{{'rankGradeInfo':{{'maxRankGradeExp':{best},'curRankGradeExp':{current}}}}}",
            Road
        );
        var road = player.Systems.RankGradeSystem!;
        Assert.Equal((progress, claimable), (road.GetNextTargetProcess(), road.GetAwardCount()));
    }

    [Theory]
    [InlineData(0, true, 2)]
    [InlineData(310, false, 1)]
    [InlineData(0, false, 1)]
    public void The_next_login_award_is_claimed_only_after_one_that_was_paid(int result, bool isPaid, int requests)
    {
        using var player = new SignedInPlayer(
            "'roleInfo':{'cumulativeLoginInfo':{'cumulativeLogins':2}}",
            new CumulativeLoginProp { Day = 1 },
            new CumulativeLoginProp { Day = 2 }
        );
        var awards = player.Systems.CumulativeLoginSystem!;
        awards.GetCumulativeLoginAwardReq(1);
        if (isPaid)
        {
            // The patch is what shows the award as paid, and it has to come before the response,
            // which decides whether to ask for day 2. A result of 0 without it must not lead to
            // another request.
            player.Patch(Change("2 11", new CumulativeLoginInfo { AlreadyGetAwardDays = 1 }));
        }

        awards.GetCumulativeLoginAwardRsp(result);
        Assert.Equal(requests, player.RequestCount);
    }

    [Fact]
    public void Operator_mails_are_fetched_by_id_and_an_unanswered_one_is_not_asked_for_without_end()
    {
        using var player = new SignedInPlayer("'mailSystemInfo':{'mailInfoMap':{'1':{'gmMailId':5}}}");
        var mail = player.Systems.MailSystem!;
        var updates = player.Hear(EEventType.UpdateMailInfo);
        mail.UpdateGMMailInfo(null);
        mail.GetGmMailInfoRsp(new() { [5] = new() });

        // As many mails as cached bodies, but another one.
        player.Patch(Change("15 1:1", new MailInfo { GmMailId = 6 }));
        // The patch turned the mail with body 5 into one that needs body 6. Comparing the number
        // of mails with the number of bodies would find one of each and miss it, so the missing id
        // itself has to be looked for.
        Assert.Equal((2, 0), (player.RequestCount, updates.Count));

        mail.GetGmMailInfoRsp([]);
        // The empty answer leaves mail 6 without a body. Asking again for whatever is missing
        // would go on forever, so the request count stays at 2 and the update is posted all the
        // same.
        Assert.Equal((2, 1), (player.RequestCount, updates.Count));
    }

    [Theory]
    [InlineData(2, 0)]
    [InlineData(1, 1)]
    public void A_leaderboard_is_served_from_its_cache_only_when_every_row_has_its_profile(int profiles, int requests)
    {
        using var player = new SignedInPlayer();
        var ranks = player.Systems.RankSystem!;
        ranks.QueryRankInfo(1, 0, 1, 10);
        ranks.QueryRankRsp(
            1,
            0,
            Json<RankListArray>("{'rankListInfo':[{'rankIndex':1,'key':1},{'rankIndex':2,'key':2}]}")
        );
        QueryBriefInfoSystem.Instance.QueryRsp(
            0,
            Enumerable
                .Range(1, profiles)
                .Select(uid => Json<BriefInfo>($"{{'playerInfo':{{'accountInfo':{{'uid':{uid}}}}}}}"))
        );
        // Setting up the cache sends requests of its own, so the count is taken here and the
        // second query is measured against it.
        var (before, posts) = (player.RequestCount, player.Hear(EEventType.AddPlayerRankInfos));

        ranks.QueryRankInfo(1, 0, 1, 10);

        // With both profiles the list is posted at once and nothing is sent; with one of two
        // missing, a request goes out and no event is posted yet.
        Assert.Equal((requests, 1 - requests), (player.RequestCount - before, posts.Count));
    }

    [Fact]
    public void An_award_waits_without_its_entries_of_no_type_and_one_of_nothing_else_does_not_wait()
    {
        using var player = new SignedInPlayer();
        var assets = player.Systems.AssetSystem!;
        AssetArray Award(params AssetType[] types) =>
            new() { AssetInfo = { types.Select(type => new AssetInfo { AssetType = (int)type, Count = 1 }) } };

        // Off the lobby, so that each award waits for its pop-up.
        foreach (
            var award in new[]
            {
                Award(AssetType.Invalid, AssetType.Invalid),
                Award(AssetType.Invalid, AssetType.Currency),
            }
        )
        {
            assets.AwardAssetGroupNtf(new() { AssetMap = { [(int)AssetRef.QuestAward] = award } });
        }

        // The first award held nothing but Invalid entries and was not queued, so the first one
        // out is the second award, stripped down to its currency. The next call finds the queue
        // empty.
        Assert.Equal(
            [(int)AssetType.Currency],
            assets.DequeueAwardAssetsQueue()?.AssetInfo.Select(asset => asset.AssetType)
        );
        Assert.Null(assets.DequeueAwardAssetsQueue());
    }

    [Fact]
    public void A_chests_contents_are_shown_with_the_best_last_and_its_new_cards_marked()
    {
        using var player = new SignedInPlayer(
            "'heroSystemInfo':{'skillCardInfoMap':{'11':{}}}",
            new ChestProp { Id = 3, EffectType = ChestEffectType.Two },
            new SkillCardProp { Id = 11, Quality = SkillCardQuality.Blue },
            new SkillCardProp { Id = 12, Quality = SkillCardQuality.Green },
            new SkillCardPiecesProp { Id = 11, SkillCardId = 11 },
            new SkillCardPiecesProp { Id = 12, SkillCardId = 12 }
        );
        var shown = player.Hear(EEventType.CreateChestAward);
        AssetArray Contents(params (AssetType Type, int Id)[] items) =>
            new()
            {
                AssetInfo =
                {
                    items.Select(item => new AssetInfo
                    {
                        AssetType = (int)item.Type,
                        AssetId = item.Id,
                        SourceOfAsset = 3,
                    }),
                },
            };

        player.Systems.AssetSystem!.AwardAssetGroupNtf(
            new()
            {
                AssetMap =
                {
                    [(int)AssetRef.OpenChest] = Contents(
                        (AssetType.Hero, 6),
                        (AssetType.SkillCardPieces, 11),
                        (AssetType.SkillCard, 12),
                        (AssetType.SkillCardPieces, 12),
                        (AssetType.Currency, 2)
                    ),
                    [(int)AssetRef.OpenChestExtra] = Contents((AssetType.Currency, 1)),
                },
            }
        );

        var chest = player.Systems.ChestAwardSystem!;
        // Six items give five entries, since card 12 and its pieces show as one. Both currencies
        // come first, then green card 12, blue card 11 and the hero; the extra contents are merged
        // into the same list.
        Assert.Equal([1, 2, 12, 11, 6], chest.GetCacheInfos().Select(item => item.AssetInfo!.AssetId));
        // Card 11 is in the player's skillCardInfoMap already, while card 12 is not and so counts
        // as new.
        Assert.Equal((false, true), (chest.IsNewCard(11), chest.IsNewCard(12)));
        Assert.Equal((2, 5), (Assert.Single(shown).int1, shown[0].int2));
    }
}
