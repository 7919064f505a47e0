namespace Kelm.Game;

/// <summary>What <see cref="ViewGuideStageTips"/> shows: two lines on a goal, or its title.</summary>
public enum EGuideStageTipsType
{
    None = 0,
    GuardStarDes = 1,
    InvadeDes = 2,
    GuardSelfStar = 3,
    InvadeEnemy = 4,
}
