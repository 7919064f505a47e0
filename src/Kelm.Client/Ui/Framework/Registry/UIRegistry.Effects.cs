/*
 * Lists the UI effects as data, each with its type, its resource path, a number and the screen or
 * item that it belongs to. The list is one half of a static class whose other half, SubItems,
 * describes the items. The two are linked: each item kind named here has a row of its own there.
 * Items ask for an effect through ItemBase.GetUIEffect, which passes the item's SubItemType along
 * to its view.
 */
namespace Kelm.Game;

public static partial class UIRegistry
{
    /// <summary>
    /// Built once, when the class is initialised, and not replaced afterwards. A row names a view
    /// or an item, never both, and ChestBgEffect names neither. The item is passed by name because
    /// the view comes before it among the arguments and is left out. The type tells rows apart, not
    /// the path: BattleMapBossCreateEffect and BattleMapBossGhostCreateEffect share one resource,
    /// the first for ViewBattleMap and the second for BattleMapBossGhostItem. The initialiser must
    /// not read SubItems, since the order in which the parts of a partial class initialise their
    /// static members is not defined.
    /// </summary>
    public static IReadOnlyList<EffectItem> Effects { get; } =
    [
        new(EUIEffectType.ChestBgEffect, "10_ui/baoxiang/fx_baoxiang_beijingxx", 1),
        new(EUIEffectType.PickupCrystalTailEffect, "10_ui/fx_ui_baoshifeixing", 20, EViewType.ViewBattle),
        new(EUIEffectType.CanInvadeLoopEffect, "10_ui/fx_common_invade_button_loop", 1, EViewType.ViewBattle),
        new(EUIEffectType.CanInvadeEffect, "10_ui/fx_common_invade_button_loop1", 1, EViewType.ViewBattle),
        new(EUIEffectType.ChangeMapAreaEffect1, "10_ui/fx_common_cut_in_01", 1, EViewType.ViewBattle),
        new(EUIEffectType.ChangeMapAreaEffect2, "10_ui/fx_common_cut_in_02", 1, EViewType.ViewBattle),
        new(EUIEffectType.BtnInvadeHighLight, "10_ui/yindao/ui_yindao_ruqin_tishi", 1, EViewType.ViewBattle),
        new(EUIEffectType.CrazyModeEffect, "10_ui/fx_ui_fengkuang_jingjie", 3, EViewType.ViewBattleInfo),
        new(EUIEffectType.ScoreHighLight, "10_ui/yindao/ui_yindao_bifen_tishi", 1, EViewType.ViewBattleInfo),
        new(EUIEffectType.TimeHighLight, "10_ui/yindao/ui_yindao_time_tishi", 1, EViewType.ViewBattleInfo),
        new(EUIEffectType.OneMinuteWarningEffect, "10_ui/fx_ui_fengkuang_daojishi", 2, EViewType.ViewBattleInfo),
        new(EUIEffectType.OneMinuteGameTimeEffect, "10_ui/fx_ui_fengkuang_daojishi_tishi", 1, EViewType.ViewBattleInfo),
        new(EUIEffectType.CrazyModeGameTimeEffect, "10_ui/fx_ui_fengkuang_crazy_tishi", 1, EViewType.ViewBattleInfo),
        new(EUIEffectType.SettlementVictoryEffect, "10_ui/fx_ui_victory", 1, EViewType.ViewScoreSettlement),
        new(EUIEffectType.SettlementDefeatedEffect, "10_ui/fx_ui_defeated", 1, EViewType.ViewScoreSettlement),
        new(EUIEffectType.MatchingEffect, "10_ui/pipei/fx_matching_cidai", 1, EViewType.ViewMainInterface),
        new(EUIEffectType.BattleMapBossCreateEffect, "10_ui/ui_xiaoditu_boss_huanxiang", 1, EViewType.ViewBattleMap),
        new(EUIEffectType.BattleMapHighLight, "10_ui/yindao/ui_yindao_xiaoditu_tishi", 1, EViewType.ViewBattleMap),
        new(EUIEffectType.BaseLowAlertEffect, "10_ui/ui_xiaoditu_jidiboss_tishi", 1, EViewType.ViewBattleMap),
        new(EUIEffectType.BaseHighAlertEffect, "10_ui/ui_xiaoditu_jidiboss_tishi_weak", 1, EViewType.ViewBattleMap),
        new(EUIEffectType.BossIconFlyEffect, "10_ui/fx_ui_boss_jishatuowei", 1, EViewType.ViewAchievementBroadcast),
        new(
            EUIEffectType.HeroSelectionLightEffect,
            "10_ui/zhujiemian/fx_beizhan_fenwei",
            1,
            EViewType.ViewHeroSelection
        ),
        new(EUIEffectType.BattleStartEffect, "10_ui/junei/fx_battle_start", 1, EViewType.ViewBattleStart),
        new(
            EUIEffectType.PrepareBattleTeamLeftEffect,
            "10_ui/zhujiemian/fx_zhujiemian_caidai_zuo",
            1,
            EViewType.ViewPrepareBattle
        ),
        new(
            EUIEffectType.PrepareBattleTeamRightEffect,
            "10_ui/zhujiemian/fx_zhujiemian_caidai_you",
            1,
            EViewType.ViewPrepareBattle
        ),
        new(
            EUIEffectType.StartMatchEffect,
            "10_ui/xinshouyindao/fx_ui_xinshouyindao_juwai_pipeitishi",
            1,
            EViewType.ViewPrepareBattle
        ),
        new(
            EUIEffectType.RankGradeAwardEffect,
            "10_ui/chengzhangzhilu/fx_ui_chengzhangzhilu_kelingqu01",
            1,
            EViewType.ViewRankGrade
        ),
        new(
            EUIEffectType.RankGradeBGEffect,
            "10_ui/chengzhangzhilu/fx_ui_chengzhangzhilu_beijing",
            1,
            EViewType.ViewRankGrade
        ),
        new(EUIEffectType.InkStartBlackEffect, "03_cardskills/wuzei/fx_wuzei_cover", 1, EViewType.ViewBattleScreenInk),
        new(
            EUIEffectType.InkStartYellowEffect,
            "03_cardskills/wuzei/fx_wuzei_01_cover",
            1,
            EViewType.ViewBattleScreenInk
        ),
        new(
            EUIEffectType.InkStartBlueEffect,
            "03_cardskills/wuzei/fx_wuzei_02_cover",
            1,
            EViewType.ViewBattleScreenInk
        ),
        new(
            EUIEffectType.InkStartPinkEffect,
            "03_cardskills/wuzei/fx_wuzei_03_cover",
            1,
            EViewType.ViewBattleScreenInk
        ),
        new(
            EUIEffectType.ChestFlyEffect1,
            "10_ui/baoxiang/fx_baoxiang_card_baoxiang_wanzheng1",
            1,
            EViewType.ViewChestAward
        ),
        new(
            EUIEffectType.ChestFlyEffect2,
            "10_ui/baoxiang/fx_baoxiang_card_baoxiang_wanzheng2",
            1,
            EViewType.ViewChestAward
        ),
        new(
            EUIEffectType.ChestFlyEffect3,
            "10_ui/baoxiang/fx_baoxiang_card_baoxiang_wanzheng3",
            1,
            EViewType.ViewChestAward
        ),
        new(
            EUIEffectType.ChestFlyEffect4,
            "10_ui/baoxiang/fx_baoxiang_card_baoxiang_wanzheng4",
            1,
            EViewType.ViewChestAward
        ),
        new(EUIEffectType.ChestSuperEffect, "10_ui/baoxiang/fx_baoxiang_surperise", 1, EViewType.ViewChestAward),
        new(EUIEffectType.GatherItemFlyEffect, "10_ui/caiji/fx_ui_caiji_born_tuowei", 1, EViewType.ViewBattleGather),
        new(EUIEffectType.GuideQuestGrowEffect, "10_ui/xinshouyindao/fx_guide_quest_2", 1, EViewType.ViewGuideQuest),
        new(EUIEffectType.GuideFingerEffect, "10_ui/xinshouyindao/fx_ui_xsyd_shouzhi_dianji", 1, EViewType.ViewGuide),
        new(
            EUIEffectType.GuideBlackBgEffect,
            "10_ui/xinshouyindao/fx_xinshouyindao_ruqin_zhezhao",
            1,
            EViewType.ViewGuide
        ),
        new(EUIEffectType.BattleTVEffect, "10_ui/junei/fx_common_jingzhongjing_bule", 1, EViewType.ViewBattleTV),
        new(EUIEffectType.GuideCharTipsEffect, "10_ui/xinshouyindao/ui_yindao_jiantou", 1, EViewType.ViewGuideCharTips),
        new(
            EUIEffectType.GiudeMapGlowEffect,
            "10_ui/xinshouyindao/fx_ui_guide_map_glow",
            1,
            EViewType.ViewGuideMapIntroduce
        ),
        new(
            EUIEffectType.MatchSucessCountdownEffect,
            "10_ui/pipei/fx_pipei_match_countdown",
            1,
            EViewType.ViewMatchSucessCountdown
        ),
        new(EUIEffectType.EnableLevelUpEffect, "10_ui/fx_ui_charge03", 1, item: ESubItemType.BattleSkillItem),
        new(EUIEffectType.SkillUpClickEffect, "10_ui/fx_ui_charge01", 1, item: ESubItemType.BattleSkillItem),
        new(EUIEffectType.SkillUpTailEffect, "10_ui/fx_ui_charge_trail", 1, item: ESubItemType.BattleSkillItem),
        new(EUIEffectType.SkillUpStarEffect, "10_ui/fx_ui_charge02", 1, item: ESubItemType.BattleSkillItem),
        new(EUIEffectType.SkillCDEndEffect, "10_ui/fx_ui_charge_cardjihuo", 1, item: ESubItemType.BattleSkillItem),
        new(EUIEffectType.SkillSubCDEffect, "10_ui/fx_ui_charge_cardspeed", 1, item: ESubItemType.BattleSkillItem),
        new(
            EUIEffectType.SkillHighLightEffect,
            "10_ui/xinshouyindao/ui_yindao_guangquan",
            1,
            item: ESubItemType.BattleSkillItem
        ),
        new(
            EUIEffectType.MoveJoystickEffect,
            "10_ui/xinshouyindao/fx_ui_xsyd_shouzhi_zhuanquan",
            1,
            item: ESubItemType.BattleSkillItem
        ),
        new(
            EUIEffectType.BattleMapQuickChatEffect,
            "10_ui/fx_common_liaotian_tx_glow",
            6,
            item: ESubItemType.BattleMapHeroItem
        ),
        new(
            EUIEffectType.BattleMapBossGhostCreateEffect,
            "10_ui/ui_xiaoditu_boss_huanxiang",
            1,
            item: ESubItemType.BattleMapBossGhostItem
        ),
        new(
            EUIEffectType.BattleMapNpcCreatorItemBlueEffect,
            "10_ui/fx_xiaoguai_shuaxindian_lan",
            1,
            item: ESubItemType.BattleMapNpcCreatorItem
        ),
        new(
            EUIEffectType.BattleMapNpcCreatorItemRedEffect,
            "10_ui/fx_xiaoguai_shuaxindian_hong",
            1,
            item: ESubItemType.BattleMapNpcCreatorItem
        ),
        new(
            EUIEffectType.BattleMapTeamBaseDamageEffect,
            "10_ui/fx_caveat_jidi_guangquan",
            1,
            item: ESubItemType.BattleMapTeamBaseItem
        ),
        new(
            EUIEffectType.FreeGuideItemEffect,
            "10_ui/xinshouyindao/ui_yindao_lvjiantou",
            1,
            item: ESubItemType.FreeGuideItem
        ),
    ];
}
