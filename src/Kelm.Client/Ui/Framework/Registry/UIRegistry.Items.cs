/*
 * Lists the kinds of pooled item as data, each with its type, its template's resource path, a
 * number and, for most, the view it belongs to. The types are those that ItemBase.InitScript
 * takes: it asks UIMgr for the resource of a type, gets the template from the view's pool and
 * binds the item to it. A template listed here therefore needs a ScriptBase component, or
 * InitScript returns false. Items of class ItemBase<TScript> need that component to be their own
 * TScript, since mScript throws otherwise.
 */
namespace Kelm.Game;

public static partial class UIRegistry
{
    /// <summary>
    /// The first nine rows, from SecondViewBg to ChestAwardPlayItem, name no view; each later row
    /// names exactly one. The path cannot be worked out from the type or the view and has to be
    /// written out: PlayerInfoHeadItem lies under player_info but belongs to ViewChangeHead, and
    /// BattlePartnerItem uses partner_info_item. Each type has a single row, so a new kind of item
    /// needs its own type as well as its own row. Effects refers to some of these types, such as
    /// BattleSkillItem, so a type that is removed or renamed here must be followed up there.
    /// </summary>
    public static IReadOnlyList<SubItem> SubItems { get; } =
    [
        new(ESubItemType.SecondViewBg, "second_view_bg/second_view_bg", 1),
        new(ESubItemType.SkillCardItem, "hero_selection/skill_card_item", 10),
        new(ESubItemType.CommonCardItem, "common_item/common_card_item", 10),
        new(ESubItemType.RankGradeAwardItem, "rank_grade/rank_grade_award_item", 2),
        new(ESubItemType.CommonHeroItem, "common_item/common_hero_item", 2),
        new(ESubItemType.BoxAwardItem, "rank_grade/box_award_item", 2),
        new(ESubItemType.CurrencyAwardItem, "rank_grade/currency_award_item", 2),
        new(ESubItemType.ChestAwardItem, "game_chest_award/chest_award_item", 10),
        new(ESubItemType.ChestAwardPlayItem, "game_chest_award/chest_award_play_item", 1),
        new(ESubItemType.BattleSkillItem, "battle/battle_skill_item", 3, EViewType.ViewBattle),
        new(ESubItemType.BattleStageSkillItem, "battle/battle_stage_skill_item", 3, EViewType.ViewBattle),
        new(ESubItemType.BattleCountSkillItem, "battle/battle_count_skill_item", 3, EViewType.ViewBattle),
        new(ESubItemType.BattlePartnerItem, "battle_info/partner_info_item", 2, EViewType.ViewBattleInfo),
        new(ESubItemType.BattleInvadeKillItem, "battle_info/invade_kill_item", 6, EViewType.ViewBattleInfo),
        new(ESubItemType.BattleHUDHeroItem, "battle_hud/battle_hud_hero_item", 3, EViewType.ViewBattleHUD),
        new(ESubItemType.BattleHUDMonsterAItem, "battle_hud/battle_hud_monster_a_item", 20, EViewType.ViewBattleHUD),
        new(ESubItemType.BattleHUDMonsterBItem, "battle_hud/battle_hud_monster_b_item", 10, EViewType.ViewBattleHUD),
        new(ESubItemType.BattleHUDBossItem, "battle_hud/battle_hud_boss_item", 2, EViewType.ViewBattleHUD),
        new(ESubItemType.BattleHUDTowerItem, "battle_hud/battle_hud_tower_item", 6, EViewType.ViewBattleHUD),
        new(ESubItemType.BattleHUDBossGhostItem, "battle_hud/battle_hud_boss_ghost_item", 2, EViewType.ViewBattleHUD),
        new(ESubItemType.BattleTrainItem, "battle_hud/battle_hud_train_item", 2, EViewType.ViewBattleHUD),
        new(ESubItemType.BattleHUDGatherItem, "battle_hud/battle_hud_gather_item", 2, EViewType.ViewBattleHUD),
        new(
            ESubItemType.BattleFlyTipsDamageItem,
            "battle_fly_tips/battle_fly_tips_damage_item",
            10,
            EViewType.ViewBattleFlyTips
        ),
        new(
            ESubItemType.BattleFlyTipsDamageCriteItem,
            "battle_fly_tips/battle_fly_tips_damage_crite_item",
            10,
            EViewType.ViewBattleFlyTips
        ),
        new(
            ESubItemType.BattleFlyTipsHealItem,
            "battle_fly_tips/battle_fly_tips_heal_item",
            10,
            EViewType.ViewBattleFlyTips
        ),
        new(ESubItemType.BattleMapHeroItem, "battle_map/battle_map_hero_item", 6, EViewType.ViewBattleMap),
        new(ESubItemType.BattleMapBossItem, "battle_map/battle_map_boss_item", 2, EViewType.ViewBattleMap),
        new(ESubItemType.BattleMapBossGhostItem, "battle_map/battle_map_boss_ghost_item", 2, EViewType.ViewBattleMap),
        new(ESubItemType.BattleMapMonsterItem, "battle_map/battle_map_monster_item", 20, EViewType.ViewBattleMap),
        new(ESubItemType.BattleMapNpcCreatorItem, "battle_map/battle_map_npc_creator_item", 4, EViewType.ViewBattleMap),
        new(ESubItemType.BattleMapTeamBaseItem, "battle_map/battle_map_team_base_item", 2, EViewType.ViewBattleMap),
        new(ESubItemType.BattleMapTowerItem, "battle_map/battle_map_tower_item", 6, EViewType.ViewBattleMap),
        new(
            ESubItemType.BattleFlyIconItem,
            "achievement_broadcast/battle_fly_icon",
            1,
            EViewType.ViewAchievementBroadcast
        ),
        new(
            ESubItemType.OwnInvadeBroadcastItem,
            "invade_broadcast/own_invade_broadcast_item",
            3,
            EViewType.ViewInvadeBroadcast
        ),
        new(
            ESubItemType.EnemyInvadeBroadcastItem,
            "invade_broadcast/enemy_invade_broadcast_item",
            3,
            EViewType.ViewInvadeBroadcast
        ),
        new(ESubItemType.SkillCardGroup, "hero_selection/skill_card_group", 10, EViewType.ViewHeroSelection),
        new(ESubItemType.BattleLoadingItem, "battle_loading/battle_loading_item", 6, EViewType.ViewBattleLoading),
        new(
            ESubItemType.BattleStatisticsItem,
            "battle_statistics/battle_statistics_item",
            6,
            EViewType.ViewBattleStatistics
        ),
        new(
            ESubItemType.BattleQuickChatItem,
            "battle_quick_chat/battle_quick_chat_item",
            10,
            EViewType.ViewBattleQuickChat
        ),
        new(
            ESubItemType.BattleQuickChatBroadcastItem,
            "battle_quick_chat_broadcast/battle_quick_chat_broadcast_item",
            3,
            EViewType.ViewBattleQuickChatBroadcast
        ),
        new(
            ESubItemType.BattleQuickChatExpressionItem,
            "battle_quick_chat_expression/battle_quick_chat_expression_item",
            3,
            EViewType.ViewBattleQuickChatExpression
        ),
        new(
            ESubItemType.AbilityStrengthenItem,
            "ability_strengthen/ability_strengthen_item",
            3,
            EViewType.ViewAbilityStrengthen
        ),
        new(ESubItemType.SettlementHeroItem, "settlement/settlement_hero_item", 6, EViewType.ViewSettlement),
        new(ESubItemType.SettlementSkillItem, "settlement/settlement_skill_item", 3, EViewType.ViewSettlement),
        new(ESubItemType.SettlementAwardItem, "settlement/settlement_award_item", 2, EViewType.ViewSettlement),
        new(ESubItemType.SettlementExpItem, "settlement/settlement_exp_item", 3, EViewType.ViewSettlement),
        new(ESubItemType.ShowTeamerItem, "prepare_battle/show_teamer_item", 2, EViewType.ViewPrepareBattle),
        new(ESubItemType.ShowOwnerItem, "prepare_battle/show_owner_item", 1, EViewType.ViewPrepareBattle),
        new(ESubItemType.ChestItem, "prepare_battle/chest_item", 4, EViewType.ViewPrepareBattle),
        new(ESubItemType.HeroLevelUpAssetItem, "hero_level_up/hero_level_up_asset_item", 2, EViewType.ViewHeroLevelUp),
        new(ESubItemType.ChatLanguageChannel, "chat/chat_language_channel", 1, EViewType.ViewChat),
        new(ESubItemType.ChatTeamChannel, "chat/chat_team_channel", 1, EViewType.ViewChat),
        new(ESubItemType.ChatPrivateChannel, "chat/chat_private_channel", 1, EViewType.ViewChat),
        new(ESubItemType.ChatContent, "chat/chat_content", 1, EViewType.ViewChat),
        new(ESubItemType.ChatItemRight, "chat/chat_item_right", 10, EViewType.ViewChat),
        new(ESubItemType.ChatItemLeft, "chat/chat_item_left", 30, EViewType.ViewChat),
        new(ESubItemType.ChatTeamInfoItem, "chat/chat_team_info_item", 5, EViewType.ViewChat),
        new(ESubItemType.ChatTimeItem, "chat/chat_time_item", 10, EViewType.ViewChat),
        new(ESubItemType.ChatExpressionItem, "chat/chat_expression_item", 20, EViewType.ViewChat),
        new(ESubItemType.RankSliderLineItem, "rank_grade/rank_slider_line_item", 2, EViewType.ViewRankGrade),
        new(ESubItemType.RankGradeItem, "rank_grade/rank_grade_item", 2, EViewType.ViewRankGrade),
        new(ESubItemType.RankGradeTargetItem, "rank_grade/rank_grade_target_item", 2, EViewType.ViewRankGrade),
        new(ESubItemType.RankGradeItemMapItem, "rank_grade/rank_grade_item_map_item", 2, EViewType.ViewRankGrade),
        new(ESubItemType.RankGradeMapItem, "rank_grade/rank_grade_map_item", 2, EViewType.ViewRankGradeMap),
        new(ESubItemType.FriendItem, "game_friend/game_friend_item", 8, EViewType.ViewFriend),
        new(ESubItemType.FindFriendItem, "game_friend/find_friend_item", 8, EViewType.ViewFindFriend),
        new(ESubItemType.FriendApplyItem, "game_friend/friend_apply_item", 8, EViewType.ViewFriendApply),
        new(ESubItemType.TeamInviteItem, "game_team_invite/team_invite_item", 5, EViewType.ViewTeamInvite),
        new(
            ESubItemType.TeamInviteInfoItem,
            "game_team_invite_info/team_invite_info_item",
            5,
            EViewType.ViewTeamInviteInfo
        ),
        new(
            ESubItemType.TeamApplyInfoItem,
            "game_team_apply_info/team_apply_info_item",
            5,
            EViewType.ViewTeamApplyInfo
        ),
        new(ESubItemType.RankItem, "game_rank/rank_item", 15, EViewType.ViewRank),
        new(ESubItemType.RankSkillCardGroupItem, "game_rank/rank_skill_card_group_item", 5, EViewType.ViewRank),
        new(
            ESubItemType.RankSkillCardGroupPageItem,
            "game_rank/rank_skill_card_group_page_item",
            5,
            EViewType.ViewRank
        ),
        new(ESubItemType.RankSkillCardItem, "game_rank/rank_skill_card_item", 12, EViewType.ViewRank),
        new(ESubItemType.ChatPrivateItem, "chat/chat_private_item", 10, EViewType.ViewChatPrivate),
        new(
            ESubItemType.TeamChatInfoTipsItem,
            "team_chat_info_tips/team_chat_info_tips_item",
            3,
            EViewType.ViewTeamChatInfoTips
        ),
        new(ESubItemType.MailItem, "game_mail/game_mail_item", 10, EViewType.ViewMail),
        new(ESubItemType.QuestItem, "game_quest/game_quest_item", 3, EViewType.ViewQuest),
        new(ESubItemType.CumulativeLoginItem, "game_quest/game_cumulative_login_item", 5, EViewType.ViewQuest),
        new(ESubItemType.QuestDetailsItem, "game_quest/game_quest_details_item", 3, EViewType.ViewQuestDetails),
        new(ESubItemType.PlayerInfoCommonUseHoreItem, "player_info/common_use_hero_item", 3, EViewType.ViewPlayerInfo),
        new(ESubItemType.PlayerInfoStronghestCardItem, "player_info/stronghest_card_item", 6, EViewType.ViewPlayerInfo),
        new(ESubItemType.PlayerInfoHeadItem, "player_info/player_info_head_item", 20, EViewType.ViewChangeHead),
        new(ESubItemType.GuideHUDTipsItem, "guide_tips/guide_hud_tips_item", 1, EViewType.ViewGuideHUDTips),
        new(ESubItemType.HeroItem, "game_hero_list/hero_item", 8, EViewType.ViewHeroList),
        new(ESubItemType.FreeGuideItem, "free_guide/free_guide_item", 1, EViewType.ViewFreeGuide),
        new(ESubItemType.QuestDetailsLine, "game_quest/game_quest_details_line", 3, EViewType.ViewQuestDetails),
    ];
}
