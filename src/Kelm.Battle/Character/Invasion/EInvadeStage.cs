namespace Kelm.Battle;

/// <summary>Where a hero is in an invasion.</summary>
public enum EInvadeStage
{
    NotInvade = 0,

    /// <summary>Channelling at home, before the jump.</summary>
    Invading = 1,

    /// <summary>On the enemy half.</summary>
    InvadeSuccess = 2,

    /// <summary>On the enemy half, channelling the return.</summary>
    InvadeBacking = 3,
}
