using RES;
using static Kelm.ContentBuild.Referents;

namespace Kelm.ContentBuild;

/// <summary>What must hold for rewards, ranks, chests, quests, mail, chat and the account's other rows.</summary>
internal static class LobbyRules
{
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
        CheckProgress(tables);
        CheckMessages(tables);
    }

    private static void CheckRewards(TableSet tables)
    {
        foreach (var (type, referent) in Rewards)
        {
            tables.Check<AssetData>().Where(reward => reward.AssetType == type).Needs("asset_id", referent);
            tables.Check<RoleLevelAssetData>().Where(reward => reward.AssetType == type).Needs("asset_id", referent);
        }

        tables
            .Check<CurrencyProp>()
            .Refers("icon", Picture("icon/currency", "icon/currency_small", "icon/skill_cards"))
            .Refers("name_text_id desc_text_id", Text);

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
        tables.Check<ChestOption>().Positive("value");
        tables
            .Check<ChestRankGradeProp>()
            .Needs("chest_id", Chest)
            .Needs("rank_id", Row<RankGradeProp>())
            .Needs("skill_card_bag_id", Row<SkillCardBagProp>())
            .Refers("name", Text)
            .Refers("icon", Picture("icon/chest", "icon/skill_cards"))
            .Must("min_glod_num", row => row.MinGlodNum <= row.MaxGlodNum, "not exceed max_glod_num");
    }

    private static void CheckProgress(TableSet tables)
    {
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
            .Refers("unlock_skills", Row<SkillCardProp>());
        tables.Check<RankLevelData>().Needs("level_id", Row<LevelProp>());
        tables.Check<RankExpProp>().Refers("chest_id", Chest).Where(reward => reward.ChestId == 0).Needs("award");

        tables.Check<RoleLevelProp>().Counts("role_level");
        tables
            .Check<RolePortraitProp>()
            .Refers("portrait_path", Picture("icon/portrait"))
            .Refers("unlock_lan_id unlock_function_id", Text);
        tables
            .Check<CumulativeLoginProp>()
            .Counts("day")
            .Needs("main_award")
            .Refers("main_award_icon", Picture("icon/quest"))
            .Refers("name", Text);

        tables
            .Check<QuestProp>()
            .Must("asset", quest => quest.Asset is [{ AssetType: AssetType.Currency }, ..], "begin with a currency")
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
        tables.Check<ChatExpressionData>().Needs("res", Asset("/res/ui/icon/battle_quick_chat_expression/{0}"));

        tables
            .Check<TeamOption>()
            .ReliesOnOptions<TeamOption, TeamOptionType>(
                TeamOptionType.ApplyValidTime,
                TeamOptionType.LeftTeamerRotY,
                TeamOptionType.RightTeamerRotY
            );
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
