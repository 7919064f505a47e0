/*
 * Ties each table file to the generated class of its rows and to the fields that key it.
 * Constructing a Table builds these indices, and each builds its TableSchema at once, so a key
 * field that the row class lacks throws there, before any file is read. The index type decides the
 * lookup: RowIndex takes one number, TextIndex a text and TwoLevelIndex two numbers. The indices
 * start empty; as rows are added, the first with a key stays and a later one is logged and
 * dropped.
 */
using RES;

namespace Kelm.Data;

// The catalogue: each table with its file name and key fields. Tables load in the order of declaration.
public sealed partial class Table
{
    /// <summary>
    /// The first argument gives the file, hero_prop.bytes; the second is the field's name in the
    /// schema, which TableSchema turns into the property HeroId. Find gives null for an unknown
    /// hero_id, while the indexer throws.
    /// </summary>
    public readonly RowIndex<HeroProp> m_HeroProp = new("hero_prop", "hero_id");
    /// <summary>
    /// The file's name is written out because it need not follow the class: here
    /// language_config_prop holds rows of LanConfigProp. A duplicate is logged under the class, as
    /// TABLE_LanConfigProp, together with the path.
    /// </summary>
    public readonly RowIndex<LanConfigProp> m_LanConfigProp = new("language_config_prop", "id");
    public readonly RowIndex<FontProp> m_FontProp = new("font_prop", "id");
    /// <summary>
    /// Rows with (group_id, id) of (1, 2), (3, 1) and (1, 5) make group 1 with 2 and 5, then group
    /// 3 with 1. Find(1, 5) gives the last row, and Find(3, 5) gives null.
    /// </summary>
    public readonly TwoLevelIndex<SoldierLineProp> m_SoldierLineProp = new("soldier_line_prop", "group_id", "id");
    public readonly RowIndex<SoldierLineRefreshPointGroupProp> m_SoldierLineRefreshPointGroupProp = new(
        "soldier_line_refresh_point_group_prop",
        "id"
    );
    /// <summary>
    /// The outer field comes first. Swapping the two names still compiles and loads, but groups the
    /// rows by sub_id, so that every Find(id, subId) would look in the wrong group.
    /// </summary>
    public readonly TwoLevelIndex<SoldierLineRefreshPointProp> m_SoldierLineRefreshPointProp = new(
        "soldier_line_refresh_point_prop",
        "id",
        "sub_id"
    );
    /// <summary>
    /// Here id is the inner key under group_id, while in m_SoldierLineRefreshPointProp id is the
    /// outer one.
    /// </summary>
    public readonly TwoLevelIndex<SoldierLineMonsterProp> m_SoldierLineMonsterProp = new(
        "soldier_line_monster_prop",
        "group_id",
        "id"
    );
    public readonly RowIndex<SoldierLineGuideLineProp> m_SoldierLineGuideLineProp = new(
        "soldier_line_guide_line_prop",
        "id"
    );
    /// <summary>
    /// Shares the key hero_id with m_HeroProp but comes from its own file, and nothing here makes
    /// the two agree, so a hero found in one may give null in the other.
    /// </summary>
    public readonly RowIndex<HeroPropertyProp> m_HeroPropertyProp = new("hero_property_prop", "hero_id");
    public readonly RowIndex<NpcProp> m_NpcProp = new("npc_prop", "id");
    /// <summary>
    /// The intensity is matched exactly: with rows for 1 and 5, Find(id, 3) gives null rather than
    /// the nearer row.
    /// </summary>
    public readonly TwoLevelIndex<NpcPropertyProp> m_NpcPropertyProp = new("npc_property_prop", "id", "intensity");
    /// <summary>
    /// The pair is ordered, so (2, 3) and (3, 2) are separate entries and a lookup must pass type1
    /// first. A digit stays in the property's name, which makes these Type1 and Type2.
    /// </summary>
    public readonly TwoLevelIndex<CharElementProp> m_CharElementProp = new("char_element_prop", "type1", "type2");
    public readonly RowIndex<SkillEffectProp> m_SkillEffectProp = new("skill_effect_prop", "id");
    public readonly RowIndex<ShapeProp> m_ShapeProp = new("shape_prop", "shape_id");
    public readonly RowIndex<TriggerProp> m_TriggerProp = new("trigger_prop", "id");
    public readonly RowIndex<SubSkillProp> m_SubSkillProp = new("sub_skill_prop", "sub_skill_id");
    public readonly RowIndex<SkillProp> m_SkillProp = new("skill_prop", "skill_id");
    public readonly RowIndex<ModelProp> m_ModelProp = new("model_prop", "model_id");
    /// <summary>
    /// Read from skin_prop.bytes, though a duplicate skin_id is logged as TABLE_ModelSkinProp.
    /// </summary>
    public readonly RowIndex<ModelSkinProp> m_ModelSkinProp = new("skin_prop", "skin_id");
    public readonly RowIndex<ModelAnimationProp> m_ModelAnimationProp = new("model_animation_prop", "animation_id");
    public readonly RowIndex<StatusEffectProp> m_StatusEffectProp = new("status_effect_prop", "id");
    public readonly RowIndex<TriggerStatusEffectProp> m_TriggerStatusEffectProp = new(
        "trigger_status_effect_prop",
        "id"
    );
    public readonly RowIndex<DamageChangeStatusEffectProp> m_DamageChangeStatusEffectProp = new(
        "damage_change_status_effect_prop",
        "id"
    );
    /// <summary>
    /// RowIndex turns its key into an int, so a key that is an enumeration is looked up by the
    /// number of its value. A key outside the range of int makes the load throw.
    /// </summary>
    public readonly RowIndex<FactionProp> m_FactionProp = new("faction_prop", "faction");
    public readonly RowIndex<DurationEffectProp> m_DurationEffectProp = new("duration_effect_prop", "id");
    public readonly RowIndex<AreaMagicProp> m_AreaMagicProp = new("area_magic_prop", "id");
    public readonly RowIndex<LineTrackProp> m_LineTrackProp = new("line_track_prop", "id");
    public readonly RowIndex<SplineTrackProp> m_SplineTrackProp = new("spline_track_prop", "id");
    public readonly RowIndex<CircleTrackProp> m_CircleTrackProp = new("circle_track_prop", "id");
    public readonly RowIndex<FlyMagicProp> m_FlyMagicProp = new("fly_magic_prop", "id");
    public readonly RowIndex<CharMoveMagicProp> m_CharMoveMagicProp = new("char_move_magic_prop", "id");
    public readonly RowIndex<LevelProp> m_LevelProp = new("level_prop", "id");
    /// <summary>
    /// Rows walks group after group, which differs from file order when groups are interleaved: ids
    /// 1, 2, 1 in the file come out as 1, 1, 2.
    /// </summary>
    public readonly TwoLevelIndex<LevelBroadcastProp> m_LevelBroadcastProp = new(
        "level_broadcast_prop",
        "id",
        "sub_id"
    );
    public readonly RowIndex<LevelMiniMapProp> m_LevelMiniMapProp = new("level_mini_map_prop", "id");
    /// <summary>
    /// Text keys are compared by ordinal value, so names that differ only in case are two rows and
    /// a lookup must match the case.
    /// </summary>
    public readonly TextIndex<AdaptDeviceProp> m_AdaptDeviceProp = new("adapt_device_prop", "name");
    public readonly RowIndex<EffectProp> m_EffectProp = new("effect_prop", "id");
    public readonly RowIndex<EffectSkinProp> m_EffectSkinProp = new("skin_effect_prop", "id");
    public readonly RowIndex<GlobalProp> m_GlobalProp = new("global_prop", "key");
    public readonly RowIndex<MonsterAiProp> m_MonsterAiProp = new("monster_ai_prop", "id");
    public readonly RowIndex<SkillListProp> m_SkillListProp = new("skill_list_prop", "id");
    public readonly RowIndex<AudioProp> m_AudioProp = new("audio_prop", "id");
    public readonly RowIndex<AchievementBroadcastProp> m_AchievementBroadcastProp = new(
        "achievement_broadcast_prop",
        "id"
    );
    /// <summary>
    /// One row for each level; a level without a row gives null and does not fall back to the one
    /// below.
    /// </summary>
    public readonly RowIndex<HeroLvProp> m_HeroLvProp = new("hero_lv_prop", "level");
    public readonly RowIndex<HeroAutoExpProp> m_HeroAutoExpProp = new("hero_auto_exp_prop", "id");
    public readonly TwoLevelIndex<BossGroupProp> m_BossGroupProp = new("boss_group_prop", "group_id", "sub_id");
    public readonly RowIndex<CrystalOptionProp> m_CrystalOptionProp = new("crystal_option", "key");
    public readonly RowIndex<CrystalProp> m_CrystalProp = new("crystal_prop", "crystal_type");
    public readonly RowIndex<BattleCameraOptionProp> m_BattleCameraOptionProp = new("battle_camera_option", "key");
    public readonly RowIndex<InvadeOption> m_InvadeOption = new("invade_option", "key");
    public readonly RowIndex<ExpOptionProp> m_ExpOptionProp = new("exp_option_prop", "key");
    public readonly RowIndex<GoldOptionProp> m_GoldOptionProp = new("gold_option_prop", "key");
    public readonly RowIndex<HeroAutoGoldProp> m_HeroAutoGoldProp = new("hero_auto_gold_prop", "id");
    public readonly RowIndex<AiEventProp> m_AiEventProp = new("ai_event_prop", "id");
    public readonly RowIndex<OutlineProp> m_OutlineProp = new("outline_prop", "outline_id");
    public readonly RowIndex<BuffItemProp> m_BuffItemProp = new("buff_item_prop", "id");
    public readonly RowIndex<BuffItemGroupProp> m_BuffItemGroupProp = new("buff_item_group_prop", "id");
    public readonly RowIndex<BuffItemPointGroupProp> m_BuffItemPointGroupProp = new("buff_item_point_group_prop", "id");
    public readonly RowIndex<SkillWarningProp> m_SkillWarningProp = new("skill_warning_prop", "id");
    public readonly RowIndex<FixedResProp> m_FixedResProp = new("fixed_res_prop", "key");
    public readonly RowIndex<ChatOptionProp> m_ChatOptionProp = new("chat_option", "key");
    public readonly RowIndex<BattleQuickChatProp> m_BattleQuickChatProp = new("battle_quick_chat_prop", "id");
    public readonly RowIndex<EffectResProp> m_EffectResProp = new("effect_res_prop", "id");
    public readonly RowIndex<BossRefreshProp> m_BossRefreshProp = new("boss_refresh_prop", "id");
    public readonly RowIndex<NpcRefreshProp> m_NpcRefreshProp = new("npc_refresh_prop", "id");
    /// <summary>
    /// The whole text of res is the key; a lookup by a prefix or a part of it finds nothing.
    /// </summary>
    public readonly TextIndex<ScanResLimitProp> m_ScanResLimitProp = new("scan_res_limit_prop", "res");
    public readonly RowIndex<TeambaseStateProp> m_TeambaseStateProp = new("teambase_state_prop", "id");
    public readonly RowIndex<BossGhostIntensityProp> m_BossGhostIntensityProp = new("boss_ghost_intensity_prop", "id");
    public readonly RowIndex<LevelSettlementCameraPointProp> m_LevelSettlementCameraPointProp = new(
        "level_settlement_camera_point_prop",
        "id"
    );
    public readonly RowIndex<TeambaseInjuredStageProp> m_TeambaseInjuredStageProp = new(
        "teambase_injured_stage_prop",
        "id"
    );
    /// <summary>
    /// Read from skill_frame_prop.bytes, not to be confused with m_SkillEffectProp, whose file is
    /// skill_effect_prop.bytes. The two have separate sets of ids.
    /// </summary>
    public readonly RowIndex<SkillEffectExeProp> m_SkillEffectExeProp = new("skill_frame_prop", "id");
    public readonly RowIndex<SkillCardProp> m_SkillCardProp = new("skill_card", "id");
    /// <summary>
    /// Keyed by layer alone, so a second row for the same layer is dropped whatever its other
    /// fields hold.
    /// </summary>
    public readonly RowIndex<SoldierLineBuffProp> m_SoldierLineBuffProp = new("soldier_line_buff_prop", "layer");
    public readonly RowIndex<ObjectModelProp> m_ObjectModelProp = new("object_model_prop", "model_id");
    public readonly RowIndex<HeroShowProp> m_HeroShowProp = new("hero_show_prop", "id");
    public readonly RowIndex<BattleLayoutNameProp> m_BattleLayoutNameProp = new("battle_layout_name_prop", "id");
    /// <summary>
    /// The two equal strings do different work: the first names role_level.bytes, the second the
    /// property RoleLevel.
    /// </summary>
    public readonly RowIndex<RoleLevelProp> m_RoleLevelProp = new("role_level", "role_level");
    public readonly RowIndex<RolePortraitProp> m_RolePortraitProp = new("role_portrait", "portrait_id");
    public readonly RowIndex<CSMsgProp> m_CSMsgProp = new("cs_msg", "cmd");
    /// <summary>
    /// The field type becomes the property Type as it is. TableSchema adds an underscore only for
    /// Types, Descriptor or the message's own name.
    /// </summary>
    public readonly RowIndex<CurrencyProp> m_CurrencyProp = new("currency", "type");
    public readonly RowIndex<SkillCardGroupProp> m_SkillCardGroupProp = new("skill_card_group", "id");
    /// <summary>
    /// The key is an exact rank_exp. Finding the row whose range holds some value means walking
    /// Values, which follow the file's order and are sorted only if the file is.
    /// </summary>
    public readonly RowIndex<RankExpProp> m_RankExpProp = new("rank_exp", "rank_exp");
    public readonly RowIndex<RankGradeProp> m_RankGradeProp = new("rank_grade", "rank_grade_id");
    /// <summary>
    /// Find(skillCardId) gives all the levels of one card as a dictionary by level, and null when
    /// the card has no rows.
    /// </summary>
    public readonly TwoLevelIndex<SkillCardLevel> m_SkillCardLevel = new("skill_card_level", "skill_card_id", "level");
    public readonly RowIndex<SkillCardUpgradeCost> m_SkillCardUpgradeCost = new("skill_card_upgrade_cost", "cost_id");
    public readonly RowIndex<SkillCardGrade> m_SkillCardGrade = new("skill_card_grade", "id");
    public readonly RowIndex<SkillCardOption> m_SkillCardOption = new("skill_card_option", "key");
    public readonly RowIndex<SkillCardPiecesProp> m_SkillCardPiecesProp = new("skill_card_pieces", "id");
    public readonly RowIndex<SoldierMonsterIntensityProp> m_SoldierMonsterIntensityProp = new(
        "soldier_monster_intensity_prop",
        "skill_card_lv"
    );
    public readonly RowIndex<SocialOption> m_SocialOption = new("social_option", "key");
    public readonly RowIndex<TrainRefreshProp> m_TrainRefreshProp = new("train_refresh_prop", "id");
    public readonly RowIndex<TrainLevelProp> m_TrainLevelProp = new("train_level_prop", "level");
    /// <summary>
    /// With rows for kill_times 0, 5 and 10, Find(7) gives null, so a caller that wants the step
    /// reached must search for 5 itself.
    /// </summary>
    public readonly RowIndex<TrainIntensityProp> m_TrainIntensityProp = new("train_intensity_prop", "kill_times");
    public readonly RowIndex<ConnectionProp> m_ConnectionProp = new("connection_prop", "id");
    public readonly RowIndex<TeamOption> m_TeamOption = new("team_option", "key");
    public readonly RowIndex<ErrorCodeProp> m_ErrorCodeProp = new("error_code_prop", "id");
    public readonly RowIndex<ChestOption> m_ChestOption = new("chest_option", "key");
    public readonly RowIndex<ChestProp> m_ChestProp = new("chest", "id");
    public readonly TwoLevelIndex<ChestRankGradeProp> m_ChestRankGradeProp = new(
        "chest_rank_grade",
        "chest_id",
        "rank_id"
    );
    public readonly RowIndex<SkillCardBagProp> m_SkillCardBagProp = new("skill_card_bag", "id");
    public readonly RowIndex<VoiceOverProp> m_VoiceOverProp = new("voice_over_prop", "id");
    public readonly RowIndex<VoiceOverOptionProp> m_VoiceOverOptionProp = new("voice_over_option_prop", "key");
    public readonly RowIndex<BattleMvpScoreOption> m_BattleMvpScoreOption = new("battle_mvp_score_option", "key");
    public readonly RowIndex<AiModelProp> m_AiModelProp = new("ai_model_prop", "id");
    /// <summary>
    /// The file has a robot_ prefix that the class lacks. The rows are grouped by hero_id, then
    /// told apart by model_id.
    /// </summary>
    public readonly TwoLevelIndex<HeroSkillCardList> m_HeroSkillCardList = new(
        "robot_hero_skill_card_list",
        "hero_id",
        "model_id"
    );
    public readonly RowIndex<ChatLanguageProp> m_ChatLanguageProp = new("chat_language", "id");
    public readonly RowIndex<ChatExpressionProp> m_ChatExpressionProp = new("chat_expression_prop", "id");
    public readonly RowIndex<GatherEventProp> m_GatherEventProp = new("gather_event_prop", "id");
    public readonly RowIndex<MonsterGroupProp> m_MonsterGroupProp = new("monster_group_prop", "id");
    public readonly RowIndex<GatherEventOption> m_GatherEventOption = new("gather_event_option", "key");
    public readonly RowIndex<BattleOption> m_BattleOption = new("battle_option", "key");
    public readonly RowIndex<MailOption> m_MailOption = new("mail_option", "key");
    public readonly RowIndex<MailProp> m_MailProp = new("mail", "id");
    public readonly TwoLevelIndex<QuestScoreChestProp> m_QuestScoreChestProp = new(
        "quest_score_chest",
        "score_chest_id",
        "chest_group_id"
    );
    /// <summary>
    /// The key is chest_id, so two rows that name the same chest collide and only the first is
    /// kept.
    /// </summary>
    public readonly RowIndex<QuestProp> m_QuestProp = new("quest", "chest_id");
    public readonly RowIndex<QuestOption> m_QuestOption = new("quest_option", "key");
    public readonly RowIndex<GuideInitData> m_GuideInitData = new("guide_init", "id");
    public readonly RowIndex<GuideSoldierLine> m_GuideSoldierLine = new("guide_soldier", "id");
    public readonly RowIndex<CumulativeLoginProp> m_CumulativeLoginProp = new("cumulative_login", "day");
    public readonly TwoLevelIndex<GuideProcessProp> m_GuideProcessProp = new("guide_process_prop", "id", "sub_id");
    /// <summary>
    /// An event_id need be unique only within its group: (1, 4) and (2, 4) are both kept, but a
    /// second (1, 4) is dropped.
    /// </summary>
    public readonly TwoLevelIndex<GuideEventProp> m_GuideEventProp = new("guide_event_prop", "group_id", "event_id");
    public readonly RowIndex<GuidePreconditionProp> m_GuidePreconditionProp = new("guide_precondition_prop", "id");
    public readonly RowIndex<GuideTriggerProp> m_GuideTriggerProp = new("guide_trigger_prop", "id");
    public readonly RowIndex<GuideButtonProp> m_GuideButtonProp = new("guide_button_prop", "id");
    public readonly RowIndex<GuideCallProp> m_GuideCallProp = new("guide_call_prop", "id");
    /// <summary>
    /// A dialogue's rows enumerate in file order and are not sorted by sub_id: 3, 1, 2 in the file
    /// stay 3, 1, 2.
    /// </summary>
    public readonly TwoLevelIndex<GuideDialogueProp> m_GuideDialogueProp = new("guide_dialogue_prop", "id", "sub_id");
    public readonly RowIndex<GuideQuestProp> m_GuideQuestProp = new("guide_quest_prop", "id");
    public readonly RowIndex<GuideTipsProp> m_GuideTipsProp = new("guide_tips_prop", "id");
    /// <summary>
    /// Has its own row class beside GuideTipsProp. MemoryTableFiles sends a row to the table of its
    /// descriptor, so two tables that shared a class would each receive the rows of both.
    /// </summary>
    public readonly RowIndex<GuideHUDTipsProp> m_GuideHUDTipsProp = new("guide_hud_tips_prop", "id");
    public readonly RowIndex<GuideOptionProp> m_GuideOptionProp = new("guide_option_prop", "key");
    /// <summary>
    /// The country_id must be a text field, since TextIndex casts the key to string and a number
    /// would fail at the first row added.
    /// </summary>
    public readonly TextIndex<LocationProp> m_LocationProp = new("location_prop", "country_id");
    public readonly RowIndex<IllustratedProp> m_IllustratedProp = new("illustrated", "id");
    public readonly RowIndex<GuideAwardProp> m_GuideAwardProp = new("guide_award_prop", "id");
    public readonly RowIndex<TimeOption> m_TimeOption = new("time_option", "key");
    public readonly RowIndex<TimeProp> m_TimeProp = new("time_prop", "time_id");
    public readonly RowIndex<FreeGuideProcessProp> m_FreeGuideProcessProp = new("free_guide_process_prop", "id");
    public readonly TwoLevelIndex<FreeGuideGroupProp> m_FreeGuideGroupProp = new(
        "free_guide_group_prop",
        "id",
        "sub_id"
    );
    public readonly RowIndex<BattleQuickChatExpressionProp> m_BattleQuickChatExpressionProp = new(
        "battle_quick_chat_expression_prop",
        "id"
    );
    /// <summary>
    /// A table's file name must be unique in the catalogue, because MemoryTableFiles builds a
    /// dictionary by path from it, and a repeated path throws there.
    /// </summary>
    public readonly RowIndex<SurveyProp> m_SurveyProp = new("survey", "id");
    public readonly RowIndex<SurveyOption> m_SurveyOption = new("survey_option", "key");
}
