/*
 * Lists the names that TraceEventMgr gives to Send, which passes them to the channel unchanged.
 * They are written out and not derived from the constants: BattleSkillCardLevUp is
 * battle_skillcard_lev_up, with "skillcard" as one word.
 */
namespace Kelm.Game;

/// <summary>The names of the analytics events.</summary>
public static class VnxEventType
{
    public const string Loading = "loading";
    public const string ResUpdate = "res_update";
    public const string NoviceGuide = "novice_guide";
    public const string Click = "click";
    public const string UpdateSetting = "update_setting";
    public const string UpdateSettingBattle = "update_setting_battle";
    public const string BattleQuickMsg = "battle_quick_msg";
    public const string BattleHeroLevUp = "battle_hero_lev_up";
    public const string BattleSkillCardLevUp = "battle_skillcard_lev_up";
    public const string BattleInvaderMonster = "battle_invader_monster";
    public const string BattleSettle = "battle_settle";
    public const string Client = "client";
}
