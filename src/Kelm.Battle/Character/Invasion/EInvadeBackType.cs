namespace Kelm.Battle;

/// <summary>How an invasion ends.</summary>
public enum EInvadeBackType
{
    /// <summary>Asked for, and broken by moving, casting or being controlled.</summary>
    Active = 0,

    /// <summary>Forced by time or kills; only death breaks it.</summary>
    Passive = 1,
    Killed = 2,
}
