namespace Kelm.Game;

/// <summary>The way round that the game has asked the screen to be.</summary>
public enum EScreenOrientationType
{
    None = 0,
    Landscape = 1,
    Portrait = 2,
}
