namespace Kelm.Game;

/// <summary>The lobby's seats from left to right; the player always has the middle one.</summary>
public enum ETeamerSlot
{
    Slot1,
    Slot2,
    Slot3,
    Max,
}
