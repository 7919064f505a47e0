namespace Kelm.Game;

/// <summary>How a reward of the rank road stands with the player.</summary>
public enum EAwardState
{
    CannotAward,
    CanAward,
    AlreadyAward,
}
