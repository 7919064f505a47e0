namespace Kelm.Game;

/// <summary>The three marks that stand for a player's status.</summary>
public enum EPresence
{
    Offline,
    Online,
    Busy,
}
