namespace Kelm.Game;

/// <summary>The parts that a clock text shows.</summary>
public enum ETimeStringType
{
    Hour_Min_Sec = 0,
    Min_Sec = 1,
}
