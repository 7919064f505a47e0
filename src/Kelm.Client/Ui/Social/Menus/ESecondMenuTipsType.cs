namespace Kelm.Game;

/// <summary>What the player menu was opened from, which decides its choices.</summary>
public enum ESecondMenuTipsType
{
    None = 0,
    FriendItem = 1,
    TeamItem = 2,
}
