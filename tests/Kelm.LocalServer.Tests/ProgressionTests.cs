/*
 * Takes one signed-in player through the progress that a server keeps: heroes and cards, profile,
 * tutorial, chests, quests, one-time claims and leaderboards. A case sends with Do what must
 * succeed and with Refuse what must fail with a given code, then reads the outcome from the
 * messages received or from the player's record. The steps of a case build on one another, as
 * gold, cooldowns and chests carry over from one request to the next, so moving a request can
 * change the answer to a later one. Time passes through mRig.Skip instead of real waiting.
 */
namespace Kelm.LocalServer.Tests;

public sealed class ProgressionTests : IDisposable
{
    /// <summary>
    /// In seconds, the unit that Rig.Skip takes.
    /// </summary>
    private const int Day = 86400;

    /// <summary>
    /// The tutorial is left unplayed because one case walks through it; the chest case ends it with
    /// NoviceGuideEndReq before its first match.
    /// </summary>
    private readonly Rig mRig = new(skipTutorial: false);
    private readonly Line mAda;

    /// <summary>
    /// xUnit builds the class anew for each case, so each has a rig and an Ada of its own and
    /// nothing carries over between cases.
    /// </summary>
    public ProgressionTests() => mAda = mRig.SignIn("Ada");

    public void Dispose() => mRig.Dispose();

    [Fact]
    public void Heroes_and_cards_are_checked_before_they_change()
    {
        // Hero 9 is refused as an unknown id, hero 3 as one that Ada does not own: two checks with
        // a code each.
        mAda.Refuse(RetHeroIdInvalid, new SetFightHeroReq { HeroId = 9 });
        mAda.Refuse(RetHeroNotOwn, new SetFightHeroReq { HeroId = 3 });
        mAda.Refuse(RetHeroSkillCardGroupIdInvalid, new SetUsedSkillCardGroupReq { HeroId = 1, GroupIdx = 4 });
        // Three cards are the right number, and 11 and 12 are accepted in a group further down, so
        // this refusal is about card 31. The request after it names a valid card but too few of
        // them.
        mAda.Refuse(
            RetHeroSkillCardNotExist,
            new SetSkillCardGroupReq
            {
                HeroId = 1,
                GroupIdx = 2,
                SkillCardId = { 11, 12, 31 },
            }
        );
        mAda.Refuse(
            RetHeroSkillCardGroupSkillCardCountError,
            new SetSkillCardGroupReq
            {
                HeroId = 1,
                GroupIdx = 2,
                SkillCardId = { 11 },
            }
        );
        mAda.Refuse(
            RetHeroSkillCardGroupNameTooLoog,
            new EditSkillCardGroupNameReq
            {
                HeroId = 1,
                GroupIdx = 2,
                Name = new('a', 13),
            }
        );
        mAda.Refuse(RetHeroSkillCardPiecesNotEnough, new UpgradeSkillCardReq { SkillCardId = 12 });

        // Card 11 has the pieces for an upgrade where card 12 has not. The second upgrade fails
        // for want of gold and must take nothing: the end of the case still finds level 2, 4
        // pieces and 50 gold.
        mAda.Do(new UpgradeSkillCardReq { SkillCardId = 11 });
        mAda.Refuse(RetCurrencyNotEnough, new UpgradeSkillCardReq { SkillCardId = 11 });
        mAda.Do(
            new SetSkillCardGroupReq
            {
                HeroId = 2,
                GroupIdx = 2,
                SkillCardId = { 23, 11, 12 },
            }
        );
        mAda.Do(new SetUsedSkillCardGroupReq { HeroId = 2, GroupIdx = 2 });
        mAda.Do(new SetFightHeroReq { HeroId = 2 });
        mAda.Do(Rig.Queue);

        // The match carries the heroes as the fight will see them, so the chosen group is checked
        // there, with its cards in the order they were sent. Pieces and gold are read from Ada's
        // own record.
        var fighter = mAda.Await<MakeMatchNtf>().MatchInfo.Fighter[0].PlayerInfo.HeroSystemInfo;
        Assert.Equal([23, 11, 12], fighter.HeroInfoMap[2].SkillCardGroupInfoMap[2].SkillCardId);
        Assert.Equal(
            (2, 4, 50),
            (
                fighter.SkillCardInfoMap[11].Level,
                mAda.Record.HeroSystemInfo.SkillCardPiecesInfoMap[11].Count,
                mAda.Gold()
            )
        );
    }

    [Fact]
    public void The_profile_changes_within_its_limits()
    {
        mAda.Refuse(RetGenderInvalid, new EditNicknameReq { Gender = 9 });
        // Bea signs in only to take the name. The refusal of "bea" shows that names are compared
        // without regard to case.
        mRig.SignIn("Bea");
        mAda.Refuse(RetNicknameExist, new EditNicknameReq { Nickname = "bea" });
        mAda.Do(new EditNicknameReq { Nickname = "Adele" });
        // Nickname and gender share one interval. The rename starts it, so a gender change right
        // after is refused and one a day later passes. The refused edits before the rename did not
        // start it, or the rename itself would have failed.
        mAda.Refuse(RetEditNicknameGenderIntervalTooShort, new EditNicknameReq { Gender = 3 });
        mRig.Skip(Day);
        mAda.Do(new EditNicknameReq { Gender = 3 });
        mAda.Refuse(RetPortraitNotExist, new SetPortraitReq { PortraitId = 3 });
        mAda.Do(new SetPortraitReq { PortraitId = 2 });
        mAda.Refuse(RetSignatureLengthTooLoog, new EditSignatureReq { Signature = new('a', 139) });
        mAda.Do(new EditSignatureReq { Signature = "Hi" });

        var role = mAda.Record.RoleInfo;
        Assert.Equal(("Adele", 3, 2, "Hi"), (role.Nickname, role.Gender, role.PortraitId, role.Signature));
    }

    [Fact]
    public void The_tutorial_pays_in_order_opens_its_chest_early_and_holds_back_the_login_days()
    {
        // Read back after the second sign-in below, to show that the server keeps settings with
        // the account.
        mAda.Do(new UpdateSettingReq { Key = 2, Value = 305 });
        mAda.Refuse(RetNoviceGuideAwardIdError, new GetNoviceGuideAwardReq { NoviceGuideAwardId = 2 });
        mAda.Do(new GetNoviceGuideAwardReq { NoviceGuideAwardId = 1 });
        mAda.Refuse(RetNoviceGuideAwardIdError, new GetNoviceGuideAwardReq { NoviceGuideAwardId = 1 });
        // The first award has put a chest in slot 2. It opens in the next request with no unlock
        // and no wait, unlike the chests won in matches.
        Assert.Equal([2], mAda.Record.ChestSystemInfo.ChestInfoMap.Keys);
        mAda.Do(new OpenChestReq { Idx = 2 });
        mAda.Refuse(RetCumulativeLoginNotEnough, new GetCumulativeLoginAwardReq { Day = 1 });

        mAda.Do(new NoviceGuideEndReq());
        mAda.Refuse(RetRoleNoviceGuideEndDupSet, new NoviceGuideEndReq());
        mAda.Do(new GetCumulativeLoginAwardReq { Day = 1 });
        mAda.Refuse(RetCumulativeLoginDayInvalid, new GetCumulativeLoginAwardReq { Day = 1 });
        Assert.Contains(33, mAda.Record.HeroSystemInfo.SkillCardInfoMap.Keys);

        // The account signs in again and the case goes on with the new line. Day 1 has been paid,
        // but day 2 is refused until a day has passed, even after a new sign-in.
        var again = mRig.SignIn("Ada");
        Assert.Equal(305, again.Record.SettingSystemInfo.SystemSettingMap[2]);
        again.Refuse(RetCumulativeLoginNotEnough, new GetCumulativeLoginAwardReq { Day = 2 });
        mRig.Skip(Day);
        again.Do(new GetCumulativeLoginAwardReq { Day = 2 });
    }

    [Fact]
    public void Chests_unlock_one_at_a_time_or_for_diamonds_and_show_their_contents_before_the_patch()
    {
        mAda.Do(new NoviceGuideEndReq());
        // Three matches bring the chests in slots 1 to 3 that the steps below use.
        for (var i = 0; i < 3; i++)
        {
            mRig.Play(mAda);
        }

        mAda.Do(new UnlockChestReq { Idx = 1 });
        mAda.Refuse(RetChestHaveChestOnUnlocking, new UnlockChestReq { Idx = 2 });
        mAda.Refuse(RetChestStatusError, new OpenChestReq { Idx = 1 });
        // Diamonds finish slot 2 although slot 1 is still unlocking. Of 25 diamonds this takes 20,
        // and the 5 left are too few for slot 3.
        mAda.Do(new CurrencySpeedUpChestReq { Idx = 2 });
        mAda.Refuse(RetCurrencyNotEnough, new CurrencySpeedUpChestReq { Idx = 3 });
        // Leaves 70 seconds of slot 1's wait, which cost 4 diamonds where a whole wait cost 20: 25
        // - 20 - 4 leaves 1. With slot 1 finished, slot 3 may start to unlock.
        mRig.Skip(SmallGame.UnlockSeconds - 70);
        mAda.Do(new CurrencySpeedUpChestReq { Idx = 1 });
        Assert.Equal(25 - 20 - 4, mAda.Record.CurrencySystemInfo.CurrencyMap[SmallGame.Diamond]);
        mAda.Do(new UnlockChestReq { Idx = 3 });
        mRig.Skip(SmallGame.UnlockSeconds);

        mAda.Do(new OpenChestReq { Idx = 3 });

        // Compares the whole list in order, so a message that is added, missing or moved fails
        // here.
        Assert.Equal([1816, 1811, 294], mAda.Commands);
        var contents = mAda.Last<AssetNtf>().AwardAssetGroup.AssetMap[(int)AssetRef.OpenChest].AssetInfo;
        Assert.All(contents, asset => Assert.Equal(1, asset.SourceOfAsset));
        Assert.Equal(40 + 8, contents.Sum(asset => asset.Count));
        Assert.Equal(3, mAda.Record.HeroSystemInfo.SkillCardPiecesInfoMap[31].Count);
        Assert.Equal(1, mAda.Record.HeroSystemInfo.SkillCardInfoMap[31].Level);
        // An opened chest leaves its slot, so the answer is an invalid index and no longer a wrong
        // status.
        mAda.Refuse(RetChestIdxInvlaid, new OpenChestReq { Idx = 3 });
    }

    [Fact]
    public void Quests_count_pay_once_fill_their_chest_and_are_replaced_one_for_one()
    {
        // Taken once and read after every later change, so the asserts hold only while the record
        // is updated in place.
        var state = mAda.Record.QuestSystemInfo;
        mAda.Refuse(RetQuestStatusError, new GetQuestAwardReq { QuestId = 1 });
        mAda.Refuse(RetQuestScoreNotEnough, new GetQuestScoreChestReq());
        mRig.Play(mAda);
        // After one match quest 1 is complete at a count of 1, while quest 2 has counted 2 and
        // still runs.
        Assert.Equal(
            [(1, 2), (2, 1)],
            state.QuestInfoMap.Values.Select(quest => (quest.QuestConditionInfo.CurValue, quest.QuestStatus))
        );

        mAda.Do(new GetQuestAwardReq { QuestId = 1 });
        mAda.Refuse(RetQuestStatusError, new GetQuestAwardReq { QuestId = 1 });
        // Quest 1 alone fills the score chest. Opening it sets the score back to 0 and moves on to
        // chest 2.
        mAda.Do(new GetQuestScoreChestReq());
        Assert.Equal((0, 2), (state.QuestScoreChestInfo.QuestScore, state.QuestScoreChestInfo.QuestScoreChestId));

        mAda.Do(new RefreshQuestReq { QuestId = 2 });
        // New quests take higher ids, so the highest is a replacement. It is refused because the
        // day's one refresh is spent; the next day sets the count back to 0, with quests 3 and 4
        // in place of 1 and 2.
        mAda.Refuse(RetQuestRefreshCountFull, new RefreshQuestReq { QuestId = state.QuestInfoMap.Keys.Max() });
        mRig.Skip(Day);
        Assert.Equal([3, 4], state.QuestInfoMap.Keys.Order());
        Assert.Equal(0, state.RefreshQuestCount);
    }

    [Fact]
    public void Rank_rewards_surveys_and_mails_pay_once_and_only_when_due()
    {
        (IMessage Claim, RetErrorCode Early, RetErrorCode Again, int Gold)[] claims =
        [
            (new GetRankGradeExpAwardReq { RankGradeExp = 20 }, RetRankExpNotEnough, RetRankExpAlreadyGetAward, 20),
            (new GetRankGradeExpAwardReq { RankGradeExp = 40 }, RetRankExpNotEnough, RetRankExpAlreadyGetAward, 40),
            (new GetSurveyAwardReq { AwardId = 50 }, RetRequestArgError, RetMiscAlreadyGetSurveyAward, 50),
            (new ReadMailReq { MailId = 1 }, RetOk, RetMailAlreadyRead, 9),
            (new ReadMailReq { MailId = 2 }, RetOk, RetMailAlreadyRead, 7),
        ];
        foreach (var claim in claims.Where(claim => claim.Early != RetOk))
        {
            mAda.Refuse(claim.Early, claim.Claim);
        }

        mRig.Play(mAda);
        mRig.Play(mAda);

        foreach (var (claim, _, again, gold) in claims)
        {
            var before = mAda.Gold();
            mAda.Do(claim);
            // One notice per claim: a reward that is told twice fails here even if the gold is
            // right.
            Assert.Single(mAda.All<AssetNtf>());
            mAda.Refuse(again, claim);
            Assert.Equal(before + gold, mAda.Gold());
        }

        mAda.Do(new GetGmMailInfoReq { GmMailId = { 7, 8 } });
        // Both ids get an entry, the second with an empty title, so the request as a whole does
        // not fail.
        Assert.Equal(["Gift", ""], mAda.Last<GetGmMailInfoRsp>().GmMailInfoMap.Values.Select(mail => mail.Title));
        mRig.Skip(3 * Day);
        // Mail 2 has gone by the third day, while mail 1 stays although it has been read too.
        Assert.Equal([1], mAda.Record.MailSystemInfo.MailInfoMap.Keys);
    }

    [Fact]
    public void Leaderboards_page_through_players_and_robots()
    {
        mRig.Play(mAda);
        mAda.Do(new QueryMyRankReq { RankType = 1 });
        var place = mAda.Last<QueryMyRankRsp>().RankIndex;
        mAda.Do(
            new QueryRankReq
            {
                RankType = 1,
                Start = place - 1,
                Count = 2,
            }
        );
        var page = mAda.Last<QueryRankRsp>().RankListArray;
        Assert.Equal([(3, 53), (4, 30)], page.RankListInfo.Select(entry => (entry.RankIndex, entry.Score)));
        Assert.Equal(7, page.TotalCount);

        // Asks for the players by the keys of the page. Elm never signed in here and is a robot,
        // yet is described like a player, and the answers keep the order asked.
        mAda.Do(
            new QueryPlayerBriefInfoReq { QueryBriefType = 5, Uid = { page.RankListInfo.Select(entry => entry.Key) } }
        );
        Assert.Equal(
            ["Elm", "Ada"],
            mAda.Last<QueryPlayerBriefInfoRsp>().BriefInfo.Select(brief => brief.PlayerInfo.RoleInfo.Nickname)
        );
        mAda.Do(new QueryMyRankReq { RankType = 2, SubType = 31 });
        // A player without a place on a board gets -1 instead of an error.
        Assert.Equal(-1, mAda.Last<QueryMyRankRsp>().RankIndex);
    }
}
