/*
 * Walks through the award, quest, rank, mail, profile and ranking screens of a new player, taking
 * pictures and checking what they show. Awards that play would seldom bring are made up with Asset
 * and handed to the game by Award, while other screens and notices are called up by dispatching
 * events. The steps share one session and each closes its screens before the next begins.
 * TapThroughChest and Rename also serve ProgressionScenario, so a change to them touches both.
 */
using ProtoComm;
using AssetType = RES.AssetType;

namespace Kelm.Playtest;

/// <summary>Every screen of awards and of the profile as a new player finds it, and the awards that are hard to come by.</summary>
internal sealed class RewardScreensScenario : Scenario
{
    private const int WoodChest = 1;
    /// <summary>
    /// Also given as the source of every asset that Asset makes.
    /// </summary>
    private const int RoyalChest = 4;

    private static EventMgr Events => EventMgr.Instance;
    private static PlayerInfo Record => PlayerSystem.Instance.GetPlayerInfo() ?? new();

    /// <summary>
    /// Expects a chest's award view to be on its way, and taps until that view is closed. It does
    /// not know how many pages there are; the step number only names the pictures.
    /// </summary>
    public static void TapThroughChest(GameDriver game, string shotName)
    {
        game.WaitForScreen(EViewType.ViewChestAward);
        game.Shot($"{shotName}-arrives", settleSeconds: 1);
        // A set, so the same word on several pages counts once: "New" twice leaves one entry and
        // passes, while "New" and "Fresh" leave two and fail. A chest without new cards leaves it
        // empty and passes too.
        var newMarks = new HashSet<string>();
        for (var step = 1; game.IsOpen(EViewType.ViewChestAward); step++)
        {
            game.Shot($"{shotName}-{step}", settleSeconds: 1.4);
            newMarks.UnionWith(NewMarks(game));
            // A hero's page opens over the chest's own and has its own close button, so it must be
            // dealt with before the chest can be tapped on.
            game.Tap(game.IsOpen(EViewType.ViewChestGetHero) ? "chest_get_hero/btnClose" : "chest_award/btnBg");
        }
        // A card new to the player is marked alike on its own page and among all that the chest gave.
        game.Expect(newMarks.Count <= 1, $"one word for a new card, not {string.Join(" and ", newMarks)}");
    }

    /// <summary>
    /// The mark goes by one node name on some pages and by another on others, so both are gathered.
    /// Marks without text are dropped, or an empty string would count as a second word.
    /// </summary>
    private static IEnumerable<string> NewMarks(GameDriver game) =>
        game.FindAll("imgNew")
            .Concat(game.FindAll("rectNewLogo"))
            .Select(node => node.GetComponentInChildren<Text>()?.Value ?? "")
            .Where(text => text != "");

    /// <summary>
    /// Starts from an open profile page and stops at the confirmation. It doesn't judge the
    /// outcome, because one caller expects the name to be taken and the other expects it to be
    /// refused.
    /// </summary>
    public static void Rename(GameDriver game, string name)
    {
        game.Tap("btnModifNameAndSex");
        game.Tap("toggleFamale");
        game.Type("inputName", name);
        game.Shot("rename");
        game.Tap("btnSure");
        game.Shot("rename-confirm");
        game.Tap("btnOk");
    }

    protected override void Play(GameDriver game)
    {
        // The gifts are left standing so that the login award can be pictured before it is
        // dismissed.
        game.SignIn(dismissGifts: false);
        game.WaitForScreen(EViewType.ViewAssetPopup);
        game.Shot("login-gift", settleSeconds: 1.2);
        game.DismissAwards();

        Quests(game);
        Awards(game);
        RankRoad(game);
        Mail(game);
        Profile(game);
        Rankings(game);

        // Two level-ups are sent with no tap between them; the screen must end on level 3, not
        // stay on the first.
        game.Do(() => Events.Dispatch(EEventType.UpdateHeroLevelUp, 2));
        game.Do(() => Events.Dispatch(EEventType.UpdateHeroLevelUp, 3));
        game.Shot("level-up");
        game.ExpectEqual(
            ("3", 2),
            (game.TextOf("hero_level_up/textLevel"), game.FindAll("hero_level_up_asset_item").Count),
            "the later level, without its portrait"
        );
        game.ExpectCleanLook();
    }

    private static AssetInfo Asset(AssetType type, int id, int count = 1) =>
        new()
        {
            AssetType = (int)type,
            AssetId = id,
            Count = count,
            SourceOfAsset = RoyalChest,
        };

    /// <summary>
    /// Fills one group with an entry for each reason and hands it to the asset system as a
    /// notification. Entries are keyed by reason, so a reason given twice in one call would keep
    /// only its last assets; use separate calls for that.
    /// </summary>
    private static void Award(GameDriver game, params (AssetRef Reason, AssetInfo[] Assets)[] awards)
    {
        var group = new AssetGroup();
        foreach (var (reason, assets) in awards)
        {
            group.AssetMap[(int)reason] = new() { AssetInfo = { assets } };
        }

        game.Do(() => PlayerSystem.Instance.AssetSystem?.AwardAssetGroupNtf(group));
    }

    /// <summary>
    /// Heroes are met one page at a time, so calls must follow the order of the award. The pause
    /// comes before the name is read, to let the page play out.
    /// </summary>
    private static void MeetHero(GameDriver game, int heroId)
    {
        game.WaitForScreen(EViewType.ViewChestGetHero);
        game.Wait(4);
        game.ExpectEqual(
            UIUtils.GetAssetName(AssetType.Hero, heroId),
            game.TextOf("chest_get_hero/textName"),
            "the new hero"
        );
        game.Shot($"hero-{heroId}");
        game.Tap("chest_get_hero/btnClose");
    }

    private static void Quests(GameDriver game)
    {
        game.Shot("quests");
        game.Tap("btnScoreChestIcon");
        game.Shot("chest-tips");
        game.ExpectEqual(
            game.TextOf("textScoreChestName"),
            game.TextOf("chest_asset_tips/textChestName"),
            "the chest explained"
        );
        game.Tap("chest_asset_tips/btnBg");
        game.Tap("btnAwardTips");
        game.Shot("asset-tips");
        game.Tap("asset_tips/btnBg");

        // The title is kept to tell that the swap took place: the first row must come to show a
        // different one.
        var title = game.TextOf("game_quest_item/textTitle");
        game.Tap("btnChange");
        game.Shot("quest-swap");
        game.Tap("change_quest_confirm/btnConfirm");
        game.WaitUntil(() => game.TextOf("game_quest_item/textTitle") != title, "another quest in the same row");
        game.Tap("game_quest/btnClose");

        // Needs at least three quests in the record, as the first three are picked by index.
        var quests = Record.QuestSystemInfo.QuestInfoMap.Keys.ToList();
        // Four notices for three quests: the first quest comes again with value 1, and must update
        // its row rather than add a fourth.
        foreach (var (quest, value) in new[] { (quests[0], 0), (quests[1], 0), (quests[2], 0), (quests[0], 1) })
        {
            game.Do(() => Events.Dispatch(EEventType.AddQuestDetailsItem, quest, value, 0));
        }

        game.Shot("quest-notice");
        game.ExpectEqual(3, game.FindAll("game_quest_details_item").Count, "the rows of three quests");
        // Nothing is tapped here: the notice has to go away by itself.
        game.WaitForClose(EViewType.ViewQuestDetails);
    }

    private static void Awards(GameDriver game)
    {
        var (gold, pieces) = (Asset(AssetType.Currency, 1, 640), Asset(AssetType.SkillCardPieces, 116, 12));
        Award(game, (AssetRef.ReadMail, [Asset(AssetType.Hero, 2)]));
        // Sent while the hero of the first award is still to be met, so it has to wait its turn
        // and open in the popup afterwards.
        Award(game, (AssetRef.ReadMail, [pieces]));
        MeetHero(game, 2);
        game.WaitForScreen(EViewType.ViewAssetPopup);
        // Card pieces move a quest on, whose notice comes up over the award.
        var quest = Record.QuestSystemInfo.QuestInfoMap.Keys.First();
        game.Do(() => Events.Dispatch(EEventType.AddQuestDetailsItem, quest, 1, 0));
        game.Shot("award-after-a-lone-hero", settleSeconds: 1.2);
        game.DismissAwards();

        // Two heroes in a single award must each get a page, in the order given, before the
        // chest's tips show.
        Award(game, (AssetRef.OpenChest, [Asset(AssetType.Hero, 4), Asset(AssetType.Hero, 6)]));
        MeetHero(game, 4);
        MeetHero(game, 6);
        game.WaitForNode("chest_award/rectTips");
        game.Tap("chest_award/btnBg");

        Award(
            game,
            (AssetRef.OpenChest, [gold, pieces]),
            (AssetRef.OpenChestExtra, [Asset(AssetType.SkillCardPieces, 123, 3)])
        );
        // Opening a chest moves a quest on, whose notice comes up over the chest's awards.
        game.Do(() => Events.Dispatch(EEventType.AddQuestDetailsItem, quest, 1, 0));
        TapThroughChest(game, "royal");

        // The wood chest promises a single quality of card pieces, the royal one all three.
        var heights = new List<float>();
        // The royal chest comes first, so heights[0] is the tall popup and heights[1] the one that
        // has to be over 100 shorter.
        foreach (var (chestId, shotName) in new[] { (RoyalChest, "chest-details"), (WoodChest, "chest-details-wood") })
        {
            game.Do(() =>
                Events.Dispatch(
                    EEventType.CreateChestInfo,
                    new ChestInfo
                    {
                        ChestId = chestId,
                        MaxRankGradeId = 3,
                        Status = (int)ChestStatus.ToBeUnlock,
                    },
                    1
                )
            );
            game.Shot(shotName);
            heights.Add(game.Find("chest_info/rectPopup")?.Size.Y ?? 0);
            game.Tap("chest_info/btnClose");
            // The first popup must be gone before the second is asked for, or its height could be
            // measured twice.
            game.WaitForClose(EViewType.ViewChestInfo);
        }
        game.Expect(heights[1] < heights[0] - 100, "a shorter popup for the chest of one quality, without a gap");
    }

    private static void RankRoad(GameDriver game)
    {
        game.Tap("btnRankGrade");
        game.Shot("road");
        game.Tap("btnMap");
        game.Shot("road-maps");
        game.Tap("rank_grade_map/btnClose");
        // Scrolls far enough from the player's points for the quick way back to show; the button
        // vanishing after its tap is the sign of having returned.
        game.Scroll("rank_grade/scrollRect", 14);
        game.Shot("road-ahead");
        game.Tap("btnDownQuickCurRankExp");
        game.WaitUntil(() => game.Find("btnDownQuickCurRankExp") is null, "the way back to the player's points");
        game.Tap("rank_grade/btnClose");
    }

    private static void Mail(GameDriver game)
    {
        game.Do(() => Events.Dispatch(EEventType.CreateMail));
        game.WaitUntil(() => game.FindAll("game_mail_item").Count == 2, "the welcome and the operators' mail");
        game.Shot("mail");
        game.Tap("game_mail_item");
        game.Shot("mail-details");
        game.Tap("game_mail_details/btnClose");
        game.Tap("toggleLeague");
        game.Shot("mail-league");

        // Mails that have all expired leave the list empty; only a mailbox with none at all says so.
        game.Do(() =>
        {
            // Changes the client's own record: a mail received at 1 that lasts 1 ran out at 2, far
            // in the past by any present clock. The mails stay in the map, which sets this case
            // apart from the emptied one below.
            foreach (var mail in Record.MailSystemInfo.MailInfoMap.Values)
            {
                (mail.RecvTimestamp, mail.Duration) = (1, 1);
            }
        });
        // Coming back from the league tab has the personal list shown anew with the changed mails;
        // the same switch is made again after the map is cleared.
        game.Tap("togglePersonal");
        game.WaitForNode("rectPersonalMailsNode");
        game.ExpectEqual(0, game.FindAll("game_mail_item").Count, "rows of expired mails");
        game.Expect(game.Find("rectNoPersonalMailsNode") is null, "the list area, not the empty mailbox");
        game.Tap("toggleLeague");

        game.Do(Record.MailSystemInfo.MailInfoMap.Clear);
        game.Tap("togglePersonal");
        game.WaitForNode("rectNoPersonalMailsNode");
        game.Shot("mail-empty");
        game.Tap("game_mail/btnClose");
    }

    private static void Profile(GameDriver game)
    {
        game.Tap("btnPlayerInfo");
        game.Shot("profile");
        game.Type("inputFieldSignature", "Bonk first, ask later.");
        game.Key(Key.Enter);
        game.WaitUntil(() => Record.RoleInfo.Signature.StartsWith("Bonk"), "the signature");
        game.Tap("btnHead");
        game.Shot("portraits");
        game.Tap("change_head/btnClose");

        // Allowed before the rename, since the refusal it provokes is reported as an error that
        // would otherwise count against the run.
        game.AllowError("set playerinfo name rsp");
        Rename(game, "admin");
        var success = LanMgr.Instance.Format("player_info_change_name_success");
        // A check turned round: it watches for one second and passes if the success message does
        // not come up. The tip is looked for before its text is read, as there may be none.
        game.Expect(
            !game.TryWaitUntil(() => game.Find("common_tips") is not null && game.TextOf("common_tips") == success, 1),
            "a refused name is no success"
        );
        game.Tap("player_info/btnClose");
    }

    private static void Rankings(GameDriver game)
    {
        game.Do(() => Events.Dispatch(EEventType.CreateRank));
        // Exactly one page is enough here, while after the scroll there must be more than one:
        // with pages of 20, 20 rows pass now and 21 are needed then.
        game.WaitUntil(() => game.FindAll("svPlayerRank/rank_item").Count >= RankSystem.PageSize, "the first page");
        game.Shot("rankings");
        game.Tap("svPlayerRank/btnDetail");
        game.WaitForNode("btnAddFriend");
        game.Shot("profile-of-another");
        game.Tap("player_info/btnClose");
        game.Scroll("svPlayerRank", -10);
        game.WaitUntil(() => game.FindAll("svPlayerRank/rank_item").Count > RankSystem.PageSize, "the next page");

        game.Tap("togSkillCardRank");
        game.Shot("card-rankings");
        // Picks the second card, not the first, so that the rankings have to change from the card
        // they open with.
        game.Tap(game.FindAll("rank_skill_card_item")[1]);
        game.Drag("scrollCtrlRect", new(-300, 0));
        game.Shot("card-rankings-turned", settleSeconds: 1.5);
        game.Tap("rank/btnClose");
    }
}
