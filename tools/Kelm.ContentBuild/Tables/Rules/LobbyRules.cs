/*
 * Checks the tables outside battle: rewards, chests, the rank road, account progress, quests, and
 * the texts and pictures of messages. Check runs five independent groups of rules. The Rewards
 * table tells which table a reward's id points into, and Chest is the referent that the groups
 * share for chest ids. Several rules compare whole tables, such as chests with rank grades, so a
 * new row in one table can make rows of another fail.
 */
using RES;
using static Kelm.ContentBuild.Referents;

namespace Kelm.ContentBuild;

/// <summary>What must hold for rewards, ranks, chests, quests, mail, chat and the account's other rows.</summary>
internal static class LobbyRules
{
    /// <summary>
    /// Must stay above Rewards: static fields are initialised in the order of the text, and Rewards
    /// copies this value, which would still be null if the two were swapped.
    /// </summary>
    private static readonly Referent Chest = Row<ChestProp>();

    /// <summary>What a reward's id names, by its type.</summary>
    private static readonly (AssetType Type, Referent Referent)[] Rewards =
    [
        (AssetType.Currency, Row<CurrencyProp>()),
        (AssetType.Hero, Row<HeroProp>()),
        (AssetType.Portrait, Row<RolePortraitProp>()),
        (AssetType.SkillCard, Row<SkillCardProp>()),
        (AssetType.SkillCardPieces, Row<SkillCardPiecesProp>()),
        (AssetType.Chest, Chest),
    ];

    public static void Check(TableSet tables)
    {
        CheckRewards(tables);
        CheckChests(tables);
        CheckRankRoad(tables);
        CheckProgress(tables);
        CheckMessages(tables);
    }

    private static void CheckRewards(TableSet tables)
    {
        // Both reward row types keep a type and an id, so each pair of the table is applied to
        // both. A type that is absent from Rewards, such as QuestScore, gets no check of its
        // asset_id here.
        foreach (var (type, referent) in Rewards)
        {
            tables.Check<AssetData>().Where(reward => reward.AssetType == type).Needs("asset_id", referent);
            tables.Check<RoleLevelAssetData>().Where(reward => reward.AssetType == type).Needs("asset_id", referent);
        }

        tables
            .Check<CurrencyProp>()
            .Needs("icon", Picture("icon/currency", "icon/currency_small", "icon/skill_cards"))
            .Needs("name_text_id desc_text_id", Text)
            .Positive("max_number")
            .ReliesOnOptions<CurrencyProp, CurrencyType>();
    }

    private static void CheckChests(TableSet tables)
    {
        // The rule on chests needs the full product of chests and grades: 5 chests and 10 grades
        // take 50 pairs. Adding a rank grade therefore makes each chest fail until it has a row
        // for it.
        var grades = tables.All<RankGradeProp>().Select(grade => grade.RankGradeId).ToList();
        var contents = tables.All<ChestRankGradeProp>().Select(row => (row.ChestId, row.RankId)).ToHashSet();
        tables
            .Check<ChestProp>()
            .Must(
                "id",
                chest => grades.All(grade => contents.Contains((chest.Id, grade))),
                "have a chest_rank_grade row for every rank grade"
            )
            .ReliesOnOptions<ChestOption, ChestOptionType>();
        // Positive comes before the filter and so covers each option. After it, the value is read
        // as a number of CurrencyType and must be one of the enum's members.
        tables
            .Check<ChestOption>()
            .Positive("value")
            .Where(option => option.Key == ChestOptionType.SpeedUpCostCurrencyType)
            .Must("value", option => Enum.IsDefined((CurrencyType)option.Value), "be a currency");
        // The icon is checked twice, as a closed picture and as a file with _open added to its
        // name, so a chest picture comes in pairs. Equal minimum and maximum gold is allowed.
        tables
            .Check<ChestRankGradeProp>()
            .Needs("chest_id", Chest)
            .Needs("rank_id", Row<RankGradeProp>())
            .Needs("skill_card_bag_id", Row<SkillCardBagProp>())
            .Refers("name", Text)
            .Refers("icon", Picture("icon/chest", "icon/skill_cards"))
            .Refers("icon", Asset("/res/ui/icon/chest/{0}_open.png"))
            .Must("min_glod_num", row => row.MinGlodNum <= row.MaxGlodNum, "not exceed max_glod_num");
        // The total may exceed the sum but not fall short: groups of 3 and 4 cards need a total of
        // at least 7.
        tables
            .Check<SkillCardBagProp>()
            .Must(
                "total_card_num",
                bag => bag.TotalCardNum >= bag.SkillCards.Sum(group => group.Num),
                "cover the bag's groups"
            );
        // The comparison relies on the order of the enum, in which better qualities have higher
        // values.
        tables
            .Check<SkillCardSetGroup>()
            .Must(
                "quality",
                group => group.Quality >= SkillCardQuality.Green,
                "be green or better: white has no name to show"
            );
    }

    private static void CheckRankRoad(TableSet tables)
    {
        // Grade 1 must start at 0 points, and rank_total_exp must rise from there; the other
        // grades pass the first-grade rule by its left side.
        tables
            .Check<RankGradeProp>()
            .Counts("rank_grade_id")
            .Rises("rank_grade_id")
            .Rises("rank_total_exp")
            .Must(
                "rank_total_exp",
                grade => grade.RankGradeId != 1 || grade.RankTotalExp == 0,
                "be 0 for the first grade"
            )
            .Refers("name_text_id", Text)
            .Refers("icon", Picture("icon/rank_grade"))
            .Refers("unlock_skills", Row<SkillCardProp>())
            .Needs("level_data")
            .Must("victory_award", grade => NamesEachOnce(grade.VictoryAward), "name each reward once")
            .Must("failure_award", grade => NamesEachOnce(grade.FailureAward), "name each reward once");
        tables.Check<RankLevelData>().Needs("level_id", Row<LevelProp>());

        // The points at which grades begin, compared below with the points at which rewards are
        // given.
        var gradePoints = tables.All<RankGradeProp>().Select(grade => grade.RankTotalExp).ToList();
        // A reward at 500 points fails if a grade also begins at 500. The award is looked at only
        // where no chest is named; then an empty list fails, and just its first entry has its type
        // tested.
        tables
            .Check<RankExpProp>()
            .Must("rank_exp", reward => !gradePoints.Contains(reward.RankExp), "differ from the points of every grade")
            .Refers("chest_id", Chest)
            .Where(reward => reward.ChestId == 0)
            .Must(
                "award",
                reward =>
                    reward.Award
                        is [
                            {
                                AssetType: AssetType.Chest
                                    or AssetType.Hero
                                    or AssetType.SkillCardPieces
                                    or AssetType.Currency
                            },
                            ..,
                        ],
                "begin with a chest, a hero, pieces or a currency"
            );
        // Sorts by points so that the last reward does not depend on the order of rows. With the
        // rule above, which bars equal points, it must lie beyond the top grade: for a grade at
        // 1000, a last reward at 900 or 1000 fails. An empty table gives no row to test.
        tables
            .Check(tables.All<RankExpProp>().OrderBy(reward => reward.RankExp).TakeLast(1))
            .Must(
                "rank_exp",
                last => gradePoints.TrueForAll(points => points <= last.RankExp),
                "reach the top grade in the last reward"
            );
    }

    /// <summary>
    /// Two entries count as the same when both type and id agree, whatever else they hold, so one
    /// currency split over two entries fails.
    /// </summary>
    private static bool NamesEachOnce(IList<AssetData> rewards) =>
        rewards.DistinctBy(reward => (reward.AssetType, reward.AssetId)).Count() == rewards.Count;

    private static void CheckProgress(TableSet tables)
    {
        tables.Check<RoleLevelProp>().Counts("role_level").Positive("need_exp");
        tables
            .Check<RoleLevelAssetData>()
            .Must(
                "asset_type",
                reward => reward.AssetType != AssetType.Chest,
                "not be a chest, whose picture depends on a rank grade"
            );
        // The first portrait is the first row in table order, so reordering the rows can break
        // this rule.
        tables
            .Check(tables.All<RolePortraitProp>().Take(1))
            .Must("isDefault", first => first.IsDefault, "be set for the first portrait, which new players wear");
        tables
            .Check<RolePortraitProp>()
            .Refers("portrait_path", Picture("icon/portrait"))
            .Refers("unlock_lan_id unlock_function_id", Text);
        // With no main award the null-conditional access gives null, which matches neither type,
        // so the row fails the rule instead of throwing.
        tables
            .Check<CumulativeLoginProp>()
            .Counts("day")
            .Must(
                "main_award",
                day => day.MainAward?.AssetType is AssetType.Hero or AssetType.SkillCardPieces,
                "be a hero or pieces"
            )
            .Refers("main_award_icon", Picture("icon/quest"))
            .Refers("name", Text);

        // Together the two asset rules ask for at least two entries: a currency in front and
        // exactly one quest score after it.
        tables
            .Check<QuestProp>()
            .Must("asset", quest => quest.Asset is [{ AssetType: AssetType.Currency }, ..], "begin with a currency")
            .Must(
                "asset",
                quest => quest.Asset.Count(reward => reward.AssetType == AssetType.QuestScore) == 1,
                "hold one quest score"
            )
            .Refers("icon", Picture("icon/quest"))
            .Refers("name desc", Text)
            .ReliesOn(Row<QuestOption>(), QuestOptionType.RefreshMaxCount)
            .ReliesOn(Row<TimeOption>(), TimeOptionType.DailyRefreshTimeId);
        tables.Check<QuestScoreChestProp>().Needs("chest_id", Chest).Positive("need_score");
        tables.Check<TimeOption>().Needs("value", Row<TimeProp>());
        tables.Check<TimeProp>().Positive("cycle_time");
    }

    private static void CheckMessages(TableSet tables)
    {
        tables.Check<MailProp>().Needs("mail_title mail_content mail_sender", Text);
        // The value is a mail id under this key alone, so the filter keeps other options from
        // being looked up as mails.
        tables
            .Check<MailOption>()
            .Where(option => option.Key == MailOptionType.NoviceMailId)
            .Refers("value", Row<MailProp>());
        tables.Check<SurveyProp>().Needs("title_id desc_id", Text);
        tables.Check<IllustratedProp>().Refers("desc", Text);
        tables.Check<LocationProp>().Needs("text_id", Text);
        tables.Check<ErrorCodeProp>().Refers("text_id", Text);

        tables.Check<ChatOptionProp>().ReliesOnOptions<ChatOptionProp, ChatOptionType>();
        tables.Check<ChatLanguageProp>().Needs("text_id", Text);
        tables.Check<ChatExpressionProp>().Refers("icon", Picture("icon/chat_expression"));
        tables
            .Check<BattleQuickChatProp>()
            .Refers("text_id broadcast_text_id", Text)
            .Refers("icon", Picture("sprite/battle_quick_chat"))
            .Refers("expression_id", Row<BattleQuickChatExpressionProp>())
            .Refers("audio_id", Audio);
        tables.Check<BattleQuickChatExpressionProp>().Needs("expression");
        // The path takes the res value in place of {0}, so res must hold the file name with its
        // extension.
        tables.Check<ChatExpressionData>().Needs("res", Asset("/res/ui/icon/battle_quick_chat_expression/{0}"));

        // The demand for options comes before the filter because it concerns the whole table,
        // while the sign matters just for the update interval.
        tables
            .Check<TeamOption>()
            .ReliesOnOptions<TeamOption, TeamOptionType>(TeamOptionType.LeftTeamerRotY, TeamOptionType.RightTeamerRotY)
            .Where(option => option.Key == TeamOptionType.AutoUpdateStatusInterval)
            .Positive("value");
        // Names three keys instead of asking for the whole enum, so a missing row for another key
        // is not reported here.
        tables
            .Check<SocialOption>()
            .ReliesOn(
                Row<SocialOption>(),
                SocialOptionType.FriendMaxCount,
                SocialOptionType.RecommendFriendInterval,
                SocialOptionType.AutoUpdateFriendStatusInterval
            );
    }
}
