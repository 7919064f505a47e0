namespace Kelm.Game;

/// <summary>The layout of an achievement's banner.</summary>
public enum EAchievenmentBroadcastType
{
    KillHero = 0,
    Ace = 1,
    KillBoss = 2,
}
