namespace Kelm.Game;

/// <summary>The player's choice of frame rate.</summary>
public enum FrameRateLevel
{
    Normal = 0,
    High = 1,
}
