namespace Kelm.Battle;

/// <summary>The first thing that keeps a hero from starting an invasion.</summary>
public enum InvadeObstacle
{
    None = 0,
    Cooldown = 1,
    CrystalsNotFull = 2,
    Controlled = 3,
    CastRecover = 4,
    TooManyInvaders = 5,
}
