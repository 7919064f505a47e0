/*
 * Numbers the pages of a list from 1: value n shows the page at index n - 1, and None shows none.
 */
namespace Kelm.Game;

/// <summary>The pages of <see cref="ViewGuideRuleDes"/>.</summary>
public enum EGuideRuleType
{
    None = 0,
    AttackCircle = 1,
    AttackBoss = 2,
    PickProps = 3,
    MonsterSpeedUp = 4,
    HeroDes = 5,
    MapChatSetting = 6,
    SkillCardGroupToHeroProp = 7,
    Invade = 8,
    Rank = 9,
    HeroSkillDes = 10,
    Map = 11,
    BattleSkillUpgrade = 12,
}
