namespace Kelm.Game;

/// <summary>What lies behind a pop-up.</summary>
public enum ESecondViewBGType
{
    None = 0,
    Black = 1,
    BlurGameCamera = 2,
    BlurUIAndGameCamera = 3,
}
