/*
 * Gives typed access to the loaded tables by key: a method passes its arguments to Find on one m_
 * table and returns the answer unchanged. Keys are a single int, a string, or a pair of ints whose
 * order matters. Where a table is keyed by an enum, an int overload and an enum overload reach the
 * same row, the latter by a cast. Some names are shared with getters that return a whole group or
 * search by name or faction, so the number and types of the arguments decide which lookup runs. No
 * state is kept here, so results depend on the tables being loaded at the time of the call.
 */
using RES;

namespace Kelm.Data;

// Plain lookups: the shared row or null. They never log; callers report a missing row in their own words.
public sealed partial class Table
{
    /// <summary>
    /// The row is shared with other callers, so treat it as read-only: a change would be seen by
    /// whoever looks up the same hero.
    /// </summary>
    public HeroProp? GetHeroProp(int heroId) => m_HeroProp.Find(heroId);

    public LanConfigProp? GetLanConfigProp(int id) => m_LanConfigProp.Find(id);

    public FontProp? GetFontProp(int id) => m_FontProp.Find(id);

    /// <summary>
    /// One row of a group, found by the pair (groupId, id). With groupId alone, the overload that
    /// returns the whole group is chosen.
    /// </summary>
    public SoldierLineProp? GetSoldierLineProp(int groupId, int id) => m_SoldierLineProp.Find(groupId, id);

    public SoldierLineRefreshPointGroupProp? GetSoldierLineRefreshPointGroupProp(int id) =>
        m_SoldierLineRefreshPointGroupProp.Find(id);

    /// <summary>
    /// The second int is a subId. Passing a FactionType instead selects the overload that scans the
    /// point's rows for that faction, so casting a faction to int before the call changes what is
    /// looked up.
    /// </summary>
    public SoldierLineRefreshPointProp? GetSoldierLineRefreshPointProp(int id, int subId) =>
        m_SoldierLineRefreshPointProp.Find(id, subId);

    /// <summary>
    /// Needs both parts of the key; the overload with groupId alone returns the monsters of the
    /// whole group as a list.
    /// </summary>
    public SoldierLineMonsterProp? GetSoldierLineMonsterProp(int groupId, int id) =>
        m_SoldierLineMonsterProp.Find(groupId, id);

    public SoldierLineGuideLineProp? GetSoldierLineGuideLineProp(int id) => m_SoldierLineGuideLineProp.Find(id);

    /// <summary>
    /// Reads m_HeroPropertyProp, a different table from the one behind GetHeroProp, though both
    /// take a hero id. A row in one does not prove a row in the other.
    /// </summary>
    public HeroPropertyProp? GetHeroPropertyProp(int heroId) => m_HeroPropertyProp.Find(heroId);

    public NpcProp? GetNpcProp(int id) => m_NpcProp.Find(id);

    /// <summary>
    /// Both parts go to Find as given. When a pair has no row, nothing here tries a lower
    /// intensity, so the caller has to handle null.
    /// </summary>
    public NpcPropertyProp? GetNpcPropertyProp(int id, int intensity) => m_NpcPropertyProp.Find(id, intensity);

    /// <summary>
    /// The order of the types counts: they are not swapped or retried, so (1, 2) and (2, 1) are
    /// separate lookups.
    /// </summary>
    public CharElementProp? GetCharElementProp(int type1, int type2) => m_CharElementProp.Find(type1, type2);

    public CharElementProp? GetCharElementProp(CharElementType type1, CharElementType type2) =>
        m_CharElementProp.Find((int)type1, (int)type2);

    public SkillEffectProp? GetSkillEffectProp(int id) => m_SkillEffectProp.Find(id);

    public ShapeProp? GetShapeProp(int shapeId) => m_ShapeProp.Find(shapeId);

    public TriggerProp? GetTriggerProp(int id) => m_TriggerProp.Find(id);

    public SubSkillProp? GetSubSkillProp(int subSkillId) => m_SubSkillProp.Find(subSkillId);

    public SkillProp? GetSkillProp(int skillId) => m_SkillProp.Find(skillId);

    /// <summary>
    /// The row's MountPointEffectId is raw text with ids separated by '|'. GetModelMountEffect
    /// returns those ids already parsed, so callers need not split the text.
    /// </summary>
    public ModelProp? GetModelProp(int modelId) => m_ModelProp.Find(modelId);

    public ModelSkinProp? GetModelSkinProp(int skinId) => m_ModelSkinProp.Find(skinId);

    /// <summary>
    /// As with models, the mount effects in this row are unparsed text; GetAnimationMountEffect has
    /// the ids.
    /// </summary>
    public ModelAnimationProp? GetModelAnimationProp(int animationId) => m_ModelAnimationProp.Find(animationId);

    public StatusEffectProp? GetStatusEffectProp(int id) => m_StatusEffectProp.Find(id);

    public TriggerStatusEffectProp? GetTriggerStatusEffectProp(int id) => m_TriggerStatusEffectProp.Find(id);

    public DamageChangeStatusEffectProp? GetDamageChangeStatusEffectProp(int id) =>
        m_DamageChangeStatusEffectProp.Find(id);

    /// <summary>
    /// Finds the row by its key, while mFactionMatrix is indexed by the row's place in the table.
    /// The two agree only if the keys follow the row order from 0.
    /// </summary>
    public FactionProp? GetFactionProp(int faction) => m_FactionProp.Find(faction);

    public FactionProp? GetFactionProp(FactionType faction) => m_FactionProp.Find((int)faction);

    public DurationEffectProp? GetDurationEffectProp(int id) => m_DurationEffectProp.Find(id);

    public AreaMagicProp? GetAreaMagicProp(int id) => m_AreaMagicProp.Find(id);

    public LineTrackProp? GetLineTrackProp(int id) => m_LineTrackProp.Find(id);

    public SplineTrackProp? GetSplineTrackProp(int id) => m_SplineTrackProp.Find(id);

    public CircleTrackProp? GetCircleTrackProp(int id) => m_CircleTrackProp.Find(id);

    public FlyMagicProp? GetFlyMagicProp(int id) => m_FlyMagicProp.Find(id);

    public CharMoveMagicProp? GetCharMoveMagicProp(int id) => m_CharMoveMagicProp.Find(id);

    /// <summary>
    /// For one level by id; GetLevels lists the same rows in table order.
    /// </summary>
    public LevelProp? GetLevelProp(int id) => m_LevelProp.Find(id);

    /// <summary>
    /// One broadcast row by (id, subId). The overload with id alone returns the list of rows that
    /// share the id.
    /// </summary>
    public LevelBroadcastProp? GetLevelBroadcastProp(int id, int subId) => m_LevelBroadcastProp.Find(id, subId);

    public LevelMiniMapProp? GetLevelMiniMapProp(int id) => m_LevelMiniMapProp.Find(id);

    /// <summary>
    /// The key is a string here, passed on without trimming or a change of case.
    /// </summary>
    public AdaptDeviceProp? GetAdaptDeviceProp(string name) => m_AdaptDeviceProp.Find(name);

    /// <summary>
    /// GetEffectResource reads this row first: a missing row, or NotCreateLowRes at low quality,
    /// means that the effect is not shown.
    /// </summary>
    public EffectProp? GetEffectProp(int id) => m_EffectProp.Find(id);

    /// <summary>
    /// The id combines effect and skin as effect id * 100 + skin index: effect 2031 with skin 1 is
    /// 203101. Build it with ResourceIdToSkinResourceId; a bare effect id would look for a
    /// different row. The fallback to the default skin is in GetEffectResource, not here.
    /// </summary>
    public EffectSkinProp? GetEffectSkinProp(int id) => m_EffectSkinProp.Find(id);

    public GlobalProp? GetGlobalProp(int key) => m_GlobalProp.Find(key);

    /// <summary>
    /// The cast makes this the same lookup as the int overload. An enum member can still lack a
    /// row, so the result may be null.
    /// </summary>
    public GlobalProp? GetGlobalProp(GlobalType key) => m_GlobalProp.Find((int)key);

    public MonsterAiProp? GetMonsterAiProp(int id) => m_MonsterAiProp.Find(id);

    /// <summary>
    /// The raw row, with SkillList in the order of the table. GetCharAiSkillList holds the same
    /// entries grouped by priority and sorted by weight.
    /// </summary>
    public SkillListProp? GetSkillListProp(int id) => m_SkillListProp.Find(id);

    public AudioProp? GetAudioProp(int id) => m_AudioProp.Find(id);

    public AchievementBroadcastProp? GetAchievementBroadcastProp(int id) => m_AchievementBroadcastProp.Find(id);

    /// <summary>
    /// MaxHeroLevel is the largest key of this table, or 1 if the table is empty. In that case
    /// level 1 is within the cap and yet gives null here.
    /// </summary>
    public HeroLvProp? GetHeroLvProp(int level) => m_HeroLvProp.Find(level);

    public HeroAutoExpProp? GetHeroAutoExpProp(int id) => m_HeroAutoExpProp.Find(id);

    /// <summary>
    /// Both ids are needed, group first; swapping them compiles, since both are ints.
    /// </summary>
    public BossGroupProp? GetBossGroupProp(int groupId, int subId) => m_BossGroupProp.Find(groupId, subId);

    public CrystalOptionProp? GetCrystalOptionProp(int key) => m_CrystalOptionProp.Find(key);

    /// <summary>
    /// New members of CrystalOptionType need no change here, because the enum's number is the row
    /// key. Renumbering members would make them read other rows.
    /// </summary>
    public CrystalOptionProp? GetCrystalOptionProp(CrystalOptionType key) => m_CrystalOptionProp.Find((int)key);

    public CrystalProp? GetCrystalProp(int crystalType) => m_CrystalProp.Find(crystalType);

    public CrystalProp? GetCrystalProp(CrystalType crystalType) => m_CrystalProp.Find((int)crystalType);

    public BattleCameraOptionProp? GetBattleCameraOptionProp(int key) => m_BattleCameraOptionProp.Find(key);

    public BattleCameraOptionProp? GetBattleCameraOptionProp(BattleCameraOptionType key) =>
        m_BattleCameraOptionProp.Find((int)key);

    public InvadeOption? GetInvadeOption(int key) => m_InvadeOption.Find(key);

    public InvadeOption? GetInvadeOption(InvadeOptionType key) => m_InvadeOption.Find((int)key);

    public ExpOptionProp? GetExpOptionProp(int key) => m_ExpOptionProp.Find(key);

    public ExpOptionProp? GetExpOptionProp(ExpOptionType key) => m_ExpOptionProp.Find((int)key);

    public GoldOptionProp? GetGoldOptionProp(int key) => m_GoldOptionProp.Find(key);

    public GoldOptionProp? GetGoldOptionProp(GoldOptionType key) => m_GoldOptionProp.Find((int)key);

    public HeroAutoGoldProp? GetHeroAutoGoldProp(int id) => m_HeroAutoGoldProp.Find(id);

    /// <summary>
    /// Takes the event's own id, not its GroupId. For the events of a group, sorted by stage, use
    /// GetCharAiEventDic.
    /// </summary>
    public AiEventProp? GetAiEventProp(int id) => m_AiEventProp.Find(id);

    public OutlineProp? GetOutlineProp(int outlineId) => m_OutlineProp.Find(outlineId);

    public BuffItemProp? GetBuffItemProp(int id) => m_BuffItemProp.Find(id);

    public BuffItemGroupProp? GetBuffItemGroupProp(int id) => m_BuffItemGroupProp.Find(id);

    public BuffItemPointGroupProp? GetBuffItemPointGroupProp(int id) => m_BuffItemPointGroupProp.Find(id);

    public SkillWarningProp? GetSkillWarningProp(int id) => m_SkillWarningProp.Find(id);

    public FixedResProp? GetFixedResProp(int key) => m_FixedResProp.Find(key);

    public FixedResProp? GetFixedResProp(FixedResKeyType key) => m_FixedResProp.Find((int)key);

    public ChatOptionProp? GetChatOptionProp(int key) => m_ChatOptionProp.Find(key);

    public ChatOptionProp? GetChatOptionProp(ChatOptionType key) => m_ChatOptionProp.Find((int)key);

    public BattleQuickChatProp? GetBattleQuickChatProp(int id) => m_BattleQuickChatProp.Find(id);

    /// <summary>
    /// The row holds several paths by quality. GetEffectRes picks the first non-empty one for a
    /// quality, then falls back to DefaultRes, and turns a missing row into an empty string.
    /// </summary>
    public EffectResProp? GetEffectResProp(int id) => m_EffectResProp.Find(id);

    /// <summary>
    /// Looks up by the row's own id, while GetBossRefreshPropByGroup takes the GroupId column. Both
    /// are ints, so a mix-up compiles and may return an unrelated row.
    /// </summary>
    public BossRefreshProp? GetBossRefreshProp(int id) => m_BossRefreshProp.Find(id);

    public NpcRefreshProp? GetNpcRefreshProp(int id) => m_NpcRefreshProp.Find(id);

    /// <summary>
    /// The resource string is the whole key, so the caller has to pass it in the form the table
    /// uses.
    /// </summary>
    public ScanResLimitProp? GetScanResLimitProp(string res) => m_ScanResLimitProp.Find(res);

    public TeambaseStateProp? GetTeambaseStateProp(int id) => m_TeambaseStateProp.Find(id);

    public BossGhostIntensityProp? GetBossGhostIntensityProp(int id) => m_BossGhostIntensityProp.Find(id);

    public LevelSettlementCameraPointProp? GetLevelSettlementCameraPointProp(int id) =>
        m_LevelSettlementCameraPointProp.Find(id);

    public TeambaseInjuredStageProp? GetTeambaseInjuredStageProp(int id) => m_TeambaseInjuredStageProp.Find(id);

    public SkillEffectExeProp? GetSkillEffectExeProp(int id) => m_SkillEffectExeProp.Find(id);

    public SkillCardProp? GetSkillCardProp(int id) => m_SkillCardProp.Find(id);

    public SoldierLineBuffProp? GetSoldierLineBuffProp(int layer) => m_SoldierLineBuffProp.Find(layer);

    public ObjectModelProp? GetObjectModelProp(int modelId) => m_ObjectModelProp.Find(modelId);

    public HeroShowProp? GetHeroShowProp(int id) => m_HeroShowProp.Find(id);

    public BattleLayoutNameProp? GetBattleLayoutNameProp(int id) => m_BattleLayoutNameProp.Find(id);

    /// <summary>
    /// MaxRoleLevel is taken from the largest key here. It says nothing about gaps, so a level
    /// below it can still have no row.
    /// </summary>
    public RoleLevelProp? GetRoleLevelProp(int roleLevel) => m_RoleLevelProp.Find(roleLevel);

    public RolePortraitProp? GetRolePortraitProp(int portraitId) => m_RolePortraitProp.Find(portraitId);

    public CSMsgProp? GetCSMsgProp(int cmd) => m_CSMsgProp.Find(cmd);

    public CurrencyProp? GetCurrencyProp(int type) => m_CurrencyProp.Find(type);

    public CurrencyProp? GetCurrencyProp(CurrencyType type) => m_CurrencyProp.Find((int)type);

    public SkillCardGroupProp? GetSkillCardGroupProp(int id) => m_SkillCardGroupProp.Find(id);

    /// <summary>
    /// The amount is used as the key itself. No search for the nearest row at or below it happens
    /// here, so a caller with a value between two rows has to choose the row first.
    /// </summary>
    public RankExpProp? GetRankExpProp(int rankExp) => m_RankExpProp.Find(rankExp);

    public RankGradeProp? GetRankGradeProp(int rankGradeId) => m_RankGradeProp.Find(rankGradeId);

    /// <summary>
    /// Keyed by card and level together, so a known card with a level outside the table gives null.
    /// </summary>
    public SkillCardLevel? GetSkillCardLevel(int skillCardId, int level) => m_SkillCardLevel.Find(skillCardId, level);

    public SkillCardUpgradeCost? GetSkillCardUpgradeCost(int costId) => m_SkillCardUpgradeCost.Find(costId);

    public SkillCardGrade? GetSkillCardGrade(int id) => m_SkillCardGrade.Find(id);

    public SkillCardOption? GetSkillCardOption(int key) => m_SkillCardOption.Find(key);

    public SkillCardOption? GetSkillCardOption(SkillCardOptionType key) => m_SkillCardOption.Find((int)key);

    public SkillCardPiecesProp? GetSkillCardPiecesProp(int id) => m_SkillCardPiecesProp.Find(id);

    /// <summary>
    /// Keyed by the skill card level, with no clamping: a level beyond the table's rows is passed
    /// on as it is.
    /// </summary>
    public SoldierMonsterIntensityProp? GetSoldierMonsterIntensityProp(int skillCardLv) =>
        m_SoldierMonsterIntensityProp.Find(skillCardLv);

    public SocialOption? GetSocialOption(int key) => m_SocialOption.Find(key);

    public SocialOption? GetSocialOption(SocialOptionType key) => m_SocialOption.Find((int)key);

    /// <summary>
    /// By the refresh row's own id; GetTrainRefreshPropByGroup returns the rows that share a
    /// GroupId.
    /// </summary>
    public TrainRefreshProp? GetTrainRefreshProp(int id) => m_TrainRefreshProp.Find(id);

    public TrainLevelProp? GetTrainLevelProp(int level) => m_TrainLevelProp.Find(level);

    /// <summary>
    /// The kill count is the key and is not capped here, so counts past the last row need handling
    /// by the caller.
    /// </summary>
    public TrainIntensityProp? GetTrainIntensityProp(int killTimes) => m_TrainIntensityProp.Find(killTimes);

    public ConnectionProp? GetConnectionProp(int id) => m_ConnectionProp.Find(id);

    public TeamOption? GetTeamOption(int key) => m_TeamOption.Find(key);

    public TeamOption? GetTeamOption(TeamOptionType key) => m_TeamOption.Find((int)key);

    public ErrorCodeProp? GetErrorCodeProp(int id) => m_ErrorCodeProp.Find(id);

    public ChestOption? GetChestOption(int key) => m_ChestOption.Find(key);

    public ChestOption? GetChestOption(ChestOptionType key) => m_ChestOption.Find((int)key);

    public ChestProp? GetChestProp(int id) => m_ChestProp.Find(id);

    /// <summary>
    /// The pair is (chestId, rankId). GetChestProp takes the chest id alone and reads another
    /// table.
    /// </summary>
    public ChestRankGradeProp? GetChestRankGradeProp(int chestId, int rankId) =>
        m_ChestRankGradeProp.Find(chestId, rankId);

    public SkillCardBagProp? GetSkillCardBagProp(int id) => m_SkillCardBagProp.Find(id);

    public VoiceOverProp? GetVoiceOverProp(int id) => m_VoiceOverProp.Find(id);

    public VoiceOverOptionProp? GetVoiceOverOptionProp(int key) => m_VoiceOverOptionProp.Find(key);

    public VoiceOverOptionProp? GetVoiceOverOptionProp(VoiceOverOptionType key) => m_VoiceOverOptionProp.Find((int)key);

    public BattleMvpScoreOption? GetBattleMvpScoreOption(int key) => m_BattleMvpScoreOption.Find(key);

    public BattleMvpScoreOption? GetBattleMvpScoreOption(MvpScoreOptionType key) =>
        m_BattleMvpScoreOption.Find((int)key);

    public AiModelProp? GetAiModelProp(int id) => m_AiModelProp.Find(id);

    /// <summary>
    /// The raw row for a hero and model. GetHeroAiSkilllist uses the same pair but returns the
    /// cards grouped by priority and sorted by weight.
    /// </summary>
    public HeroSkillCardList? GetHeroSkillCardList(int heroId, int modelId) =>
        m_HeroSkillCardList.Find(heroId, modelId);

    public ChatLanguageProp? GetChatLanguageProp(int id) => m_ChatLanguageProp.Find(id);

    public ChatExpressionProp? GetChatExpressionProp(int id) => m_ChatExpressionProp.Find(id);

    /// <summary>
    /// One event by its own id, as opposed to GetGatherEventPropByGroup, which goes by GroupId.
    /// </summary>
    public GatherEventProp? GetGatherEventProp(int id) => m_GatherEventProp.Find(id);

    /// <summary>
    /// In spite of the word Group in its name, this returns a single row by id. The rows that form
    /// a group come from GetMonsterGroupPropByGroup.
    /// </summary>
    public MonsterGroupProp? GetMonsterGroupProp(int id) => m_MonsterGroupProp.Find(id);

    public GatherEventOption? GetGatherEventOption(int key) => m_GatherEventOption.Find(key);

    public GatherEventOption? GetGatherEventOption(GatherEventOptionType key) => m_GatherEventOption.Find((int)key);

    public BattleOption? GetBattleOption(int key) => m_BattleOption.Find(key);

    public BattleOption? GetBattleOption(BattleOptionType key) => m_BattleOption.Find((int)key);

    public MailOption? GetMailOption(int key) => m_MailOption.Find(key);

    public MailOption? GetMailOption(MailOptionType key) => m_MailOption.Find((int)key);

    public MailProp? GetMailProp(int id) => m_MailProp.Find(id);

    /// <summary>
    /// The score chest comes first and the chest group second; both are ints, so swapped arguments
    /// compile.
    /// </summary>
    public QuestScoreChestProp? GetQuestScoreChestProp(int scoreChestId, int chestGroupId) =>
        m_QuestScoreChestProp.Find(scoreChestId, chestGroupId);

    /// <summary>
    /// The argument is used as the key of m_QuestProp. Rows of chests come from GetChestProp.
    /// </summary>
    public QuestProp? GetQuestProp(int chestId) => m_QuestProp.Find(chestId);

    public QuestOption? GetQuestOption(int key) => m_QuestOption.Find(key);

    public QuestOption? GetQuestOption(QuestOptionType key) => m_QuestOption.Find((int)key);

    public GuideInitData? GetGuideInitData(int id) => m_GuideInitData.Find(id);

    public GuideSoldierLine? GetGuideSoldierLine(int id) => m_GuideSoldierLine.Find(id);

    /// <summary>
    /// The day is the key as given: it is not wrapped or clamped, so a day past the last row is for
    /// the caller to handle.
    /// </summary>
    public CumulativeLoginProp? GetCumulativeLoginProp(int day) => m_CumulativeLoginProp.Find(day);

    /// <summary>
    /// One step by (id, subId). The overload with id alone returns the steps of the whole process.
    /// </summary>
    public GuideProcessProp? GetGuideProcessProp(int id, int subId) => m_GuideProcessProp.Find(id, subId);

    /// <summary>
    /// Finds an event by its numeric group and event ids. GetGuideGroup gathers rows of the same
    /// table by Name instead, so the two do not take the same key.
    /// </summary>
    public GuideEventProp? GetGuideEventProp(int groupId, int eventId) => m_GuideEventProp.Find(groupId, eventId);

    /// <summary>
    /// The int overload uses the table key. The string overload goes through the name index and
    /// returns the first row with that name. The same split applies to triggers, buttons and calls
    /// below.
    /// </summary>
    public GuidePreconditionProp? GetGuidePreconditionProp(int id) => m_GuidePreconditionProp.Find(id);

    public GuideTriggerProp? GetGuideTriggerProp(int id) => m_GuideTriggerProp.Find(id);

    public GuideButtonProp? GetGuideButtonProp(int id) => m_GuideButtonProp.Find(id);

    public GuideCallProp? GetGuideCallProp(int id) => m_GuideCallProp.Find(id);

    /// <summary>
    /// One line of a dialogue by (id, subId); with id alone, the overload returns the list for the
    /// dialogue.
    /// </summary>
    public GuideDialogueProp? GetGuideDialogueProp(int id, int subId) => m_GuideDialogueProp.Find(id, subId);

    public GuideQuestProp? GetGuideQuestProp(int id) => m_GuideQuestProp.Find(id);

    public GuideTipsProp? GetGuideTipsProp(int id) => m_GuideTipsProp.Find(id);

    public GuideHUDTipsProp? GetGuideHUDTipsProp(int id) => m_GuideHUDTipsProp.Find(id);

    public GuideOptionProp? GetGuideOptionProp(int key) => m_GuideOptionProp.Find(key);

    public GuideOptionProp? GetGuideOptionProp(GuideOptionType key) => m_GuideOptionProp.Find((int)key);

    /// <summary>
    /// The country id is a string key and reaches Find unchanged, so its spelling and case must be
    /// those of the table.
    /// </summary>
    public LocationProp? GetLocationProp(string countryId) => m_LocationProp.Find(countryId);

    public IllustratedProp? GetIllustratedProp(int id) => m_IllustratedProp.Find(id);

    public GuideAwardProp? GetGuideAwardProp(int id) => m_GuideAwardProp.Find(id);

    public TimeOption? GetTimeOption(int key) => m_TimeOption.Find(key);

    public TimeOption? GetTimeOption(TimeOptionType key) => m_TimeOption.Find((int)key);

    public TimeProp? GetTimeProp(int timeId) => m_TimeProp.Find(timeId);

    public FreeGuideProcessProp? GetFreeGuideProcessProp(int id) => m_FreeGuideProcessProp.Find(id);

    /// <summary>
    /// Needs the pair (id, subId), unlike GetFreeGuideProcessProp above, which reads its table by a
    /// single id.
    /// </summary>
    public FreeGuideGroupProp? GetFreeGuideGroupProp(int id, int subId) => m_FreeGuideGroupProp.Find(id, subId);

    public BattleQuickChatExpressionProp? GetBattleQuickChatExpressionProp(int id) =>
        m_BattleQuickChatExpressionProp.Find(id);

    public SurveyProp? GetSurveyProp(int id) => m_SurveyProp.Find(id);

    public SurveyOption? GetSurveyOption(int key) => m_SurveyOption.Find(key);

    /// <summary>
    /// Relies on the enum's numbers matching the keys of m_SurveyOption, as the other enum
    /// overloads do for their tables.
    /// </summary>
    public SurveyOption? GetSurveyOption(SurveyOptionType key) => m_SurveyOption.Find((int)key);
}
