namespace Kelm.Game;

/// <summary>The player's choice of graphics quality.</summary>
public enum QualityLevel
{
    Low = 1,
    Middle = 2,
    High = 3,
}
