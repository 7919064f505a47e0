namespace Kelm.Game;

/// <summary>The animations that the game plays by itself; skills name their own.</summary>
public enum EAnimationType
{
    Idle = 0,
    Run = 1,
    Dead = 2,
    Stun = 3,
    Born = 4,
    Hit = 5,
    Spin = 6,
    Float = 7,
}
