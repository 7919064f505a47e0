namespace Kelm.Game;

/// <summary>What the own side knows of a boss's refresh point.</summary>
public enum ERefreshItemShowType
{
    None = 0,
    Unknown = 1,

    /// <summary>The boss is on the own half, but nobody sees it.</summary>
    PositionUnknown = 2,
    Alive = 3,
    Dead = 4,
}
