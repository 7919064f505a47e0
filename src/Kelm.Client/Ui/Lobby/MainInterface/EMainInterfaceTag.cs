namespace Kelm.Game;

/// <summary>The lobby's pages, from left to right.</summary>
public enum EMainInterfaceTag
{
    ShopTag = 0,
    HeroSelectionTag = 1,
    BattleTag = 2,
    ChatTag = 3,
    LeagueTag = 4,
    Max = 5,
}
